using System.Numerics;
using Engine.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace CrowdHarness;

/// <summary>
/// The remote calls a game bot's car takes, as the game's own vehicle takes them: its owner answers a seat request
/// for the sender's own character with the driver's seat to everyone when it is free, and a leave request with the
/// release to everyone; a binding or a release counts only from the car's owner. The bot reads
/// <see cref="Occupant"/> each frame. Main thread of the bot's host.
/// </summary>
public sealed class BotCarSeats : Behaviour
{
    /// <summary>The character object in the driver's seat, 0 for none.</summary>
    public uint Occupant { get; private set; }

    private NetworkObject? Net => GetComponent<NetworkObject>();

    [NetRpc]
    public void NetSeatRequest(NetPlayer sender, int characterId)
    {
        if (Net is not { IsMine: true } net || !Asks(net, sender, characterId))
        {
            return;
        }

        if (Occupant == 0)
        {
            net.SendRpc(BotScript.BindCall, RemoteCallTarget.All, characterId, BotScript.DriverSeat);
        }
    }

    [NetRpc]
    public void NetBindCharacterToSeat(NetPlayer sender, int characterId, int seatId)
    {
        if (Net is { } net && net.IsFromOwner(sender) && seatId == BotScript.DriverSeat)
        {
            Occupant = unchecked((uint)characterId);
        }
    }

    [NetRpc]
    public void NetUnBindCharacter(NetPlayer sender, int characterId)
    {
        if (Net is { IsMine: true } net && Asks(net, sender, characterId))
        {
            net.SendRpc(BotScript.ReleaseCall, RemoteCallTarget.All, characterId);
        }
    }

    [NetRpc]
    public void NetReleaseCharacter(NetPlayer sender, int characterId)
    {
        if (Net is { } net && net.IsFromOwner(sender) && Occupant == unchecked((uint)characterId))
        {
            Occupant = 0;
        }
    }

    // Only a player asks for its own character, as the game's vehicle checks.
    private static bool Asks(NetworkObject car, NetPlayer sender, int characterId) =>
        car.Handler?.FindObject(unchecked((uint)characterId)) is { } character && character.IsFromOwner(sender);
}

/// <summary>The character's calls a game bot hears: another bot's throw (the game's module call) counts as heard.</summary>
public sealed class BotCharacterCalls : Behaviour
{
    private static long heard;

    /// <summary>Throws of other bots heard by every game bot of this process since the last call.</summary>
    public static long TakeHeard() => Interlocked.Exchange(ref heard, 0);

    [NetRpc]
    public void NetBehaviourVector(NetPlayer sender, byte module, byte code, int value, Vector3 vector)
    {
        if (!sender.IsLocal && module == BotScript.ThrowModule && code == BotScript.ThrowCode)
        {
            Interlocked.Increment(ref heard);
        }
    }
}
