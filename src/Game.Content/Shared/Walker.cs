using Engine;
using Engine.Core;

namespace Game.Content.Shared;

/// <summary>
/// A person that walks its object over the ground: the tuning both walkers share and what they tell the rest of the
/// scene (the ground walked, whether it stands). How the walk moves the object is each walker's own. Main thread.
/// </summary>
public abstract class Walker : Behaviour
{
    /// <summary>Metres per second at full stick.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>How high above the ground the object's pivot stays (half the capsule), in metres.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Upward speed of a jump, in metres per second.</summary>
    public float JumpSpeed { get; set; } = 5.5f;

    /// <summary>The camera the walk's directions are taken from; the world axes without one.</summary>
    public Transform? View { get; set; }

    /// <summary>Ground distance walked so far by this device's own walk, in metres.</summary>
    public float DistanceWalked { get; private protected set; }

    /// <summary>False from a jump's start (or stepping off an edge) until it stands on the ground again.</summary>
    public abstract bool IsGrounded { get; }
}
