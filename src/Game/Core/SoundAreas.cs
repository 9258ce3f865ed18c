using Engine.Audio;
using Engine.Physics;

namespace Game.Core;

/// <summary>What the sound areas share: which collider carries the listener.</summary>
internal static class SoundAreas
{
    /// <summary>The collider's object, or the body it belongs to, holds the audio listener.</summary>
    public static bool IsListener(Collider other) =>
        other.GameObject.GetComponentInChildren<AudioListener>(includeInactive: false) is not null
        || other.AttachedRigidbody?.GameObject.GetComponentInChildren<AudioListener>(includeInactive: false) is not null;
}
