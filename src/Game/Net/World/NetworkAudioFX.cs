using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Plays a sound effect on the object's own source and has every other client play the very same clip on its copy
/// of the object: the audio manager draws the clip and names it in a short id, which travels as the argument of
/// the remote call "NetPlayAudioFx". Main thread (remote calls run while the session's messages are applied).
/// </summary>
public sealed class NetworkAudioFX : Behaviour
{
    /// <summary>The remote call that carries a sound id.</summary>
    public const string PlayCall = "NetPlayAudioFx";

    // Collaborators, resolved once (again only if the one found has gone).
    private AudioManager? audio;

    private NetworkObject? networkObject;

    /// <summary>Where every sound of this component plays; set in the scene.</summary>
    [SerializeField]
    public AudioSource? targetAudioSource;

    private AudioManager Audio => audio is { } found && EngineObject.IsAlive(found) ? found : audio = AudioManager.Instance;

    /// <summary>A collision between the two tags at this volume, when a collision rule gives a sound.</summary>
    public void PlayCollisionFx(string? ownTag, string? otherTag, float volume) =>
        PlayAndSend(Audio.CollisionSfxId(ownTag, otherTag, volume));

    /// <summary>The named effect at this volume, here and on every other client.</summary>
    public void PlayAudioFx(string? name, float volume) => PlayAndSend(Audio.SfxId(name, volume));

    /// <summary>The named effect at this volume, here only.</summary>
    public void PlayAudioFxLocal(string? name, float volume)
    {
        if (Audio.SfxId(name, volume) is { } id)
        {
            Audio.PlaySfxIdOn(targetAudioSource, id);
        }
    }

    /// <summary>The remote call: the sender played it already, everyone else plays it now.</summary>
    [NetRpc]
    public void NetPlayAudioFx(NetPlayer sender, string id)
    {
        if (sender is { IsLocal: true })
        {
            return;
        }

        Audio.PlaySfxIdOn(targetAudioSource, id);
    }

    /// <summary>A remote call without a sender test.</summary>
    [NetRpc]
    public void NetPlayAudioFx_all(string id) => Audio.PlaySfxIdOn(targetAudioSource, id);

    protected override void Awake() => networkObject = GetComponent<NetworkObject>();

    private void PlayAndSend(string? id)
    {
        if (id is null)
        {
            return;
        }

        Audio.PlaySfxIdOn(targetAudioSource, id);
        (networkObject ??= GetComponent<NetworkObject>())?.SendRpc(PlayCall, RemoteCallTarget.All, id);
    }
}
