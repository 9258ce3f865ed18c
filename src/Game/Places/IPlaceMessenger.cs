using Game.Character;

namespace Game.Places;

/// <summary>How a place's messages leave this client: a remote call on a character's networked object. Main thread.</summary>
public interface IPlaceMessenger
{
    /// <summary>Sends <paramref name="call"/> through <paramref name="via"/>'s networked object to <paramref name="target"/> (0 all, 1 its owner).</summary>
    void Send(RootCharacter via, string call, byte target, int placeHash, object key, object value);
}

/// <summary>The characters' networked objects carry the messages.</summary>
public sealed class NetworkPlaceMessenger : IPlaceMessenger
{
    public static readonly NetworkPlaceMessenger Instance = new();

    public void Send(RootCharacter via, string call, byte target, int placeHash, object key, object value) =>
        via.NetworkObject?.SendRpc(call, target, placeHash, key, value);
}
