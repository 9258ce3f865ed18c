using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Content.Shared;

/// <summary>
/// A person that walks its object over the ground: the tuning both walkers share, the walk's step over the ground
/// (toward <see cref="Heading"/>, turning to face it) and the fall of <see cref="WalkMotion"/>. With a kinematic
/// rigid body on the object the walk goes through the body's moves (<see cref="MoveBody"/>), so what it walks into is
/// pushed. Main thread.
/// </summary>
public abstract class Walker : Behaviour
{
    /// <summary>The jump and the fall, between frames.</summary>
    private protected WalkMotion motion = new();

    /// <summary>Metres per second at full stick.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Degrees per second it turns toward the way it walks.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>How high above the ground the object's pivot stays (half the capsule), in metres.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Upward speed of a jump, in metres per second.</summary>
    public float JumpSpeed { get; set; } = 5.5f;

    public float Gravity { get; set; } = 18f;

    /// <summary>The camera the walk's directions are taken from; the world axes without one.</summary>
    public Transform? View { get; set; }

    /// <summary>Ground distance walked so far by this device's own walk, in metres.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>False from a jump's start (or stepping off an edge) until it stands on the ground again.</summary>
    public bool IsGrounded => motion.IsGrounded;

    /// <summary>The way to walk this frame, of length up to 1, flat on the ground.</summary>
    private protected Vector3 Heading { get; set; }

    /// <summary>The step of <paramref name="dt"/> seconds toward <see cref="Heading"/>, as far as <see cref="Unblocked"/> lets it, turning to face it.</summary>
    private protected (Vector3 Position, Quaternion Rotation) Advance(Vector3 position, Quaternion rotation, float dt)
    {
        var heading = Heading;
        if (heading != Vector3.Zero)
        {
            var step = Unblocked(position, heading * (Speed * dt));
            DistanceWalked += step.Length();
            position += step;
            rotation = MathX.RotateTowards(rotation, MathX.LookRotation(Vector3.Normalize(heading), Vector3.UnitY), TurnSpeed * dt);
        }
        return (position, rotation);
    }

    /// <summary>
    /// The step of <paramref name="dt"/> seconds at the flat part of <paramref name="velocity"/> (a body's own
    /// locomotion), as far as <see cref="Unblocked"/> lets it; the heading is left to whoever made the velocity.
    /// </summary>
    private protected Vector3 Travel(Vector3 position, Vector3 velocity, float dt)
    {
        var flat = new Vector3(velocity.X, 0f, velocity.Z) * dt;
        if (!(flat.LengthSquared() > 1e-12f))
        {
            return position;
        }
        var step = Unblocked(position, flat);
        DistanceWalked += step.Length();
        return position + step;
    }

    /// <summary>The part of <paramref name="step"/> that walls let through; all of it unless a walker looks for walls.</summary>
    private protected virtual Vector3 Unblocked(Vector3 position, Vector3 step) => step;

    /// <summary>Moves a kinematic body to the walk's pose, where it differs.</summary>
    private protected static void MoveBody(Rigidbody body, (Vector3 Position, Quaternion Rotation) pose)
    {
        if (pose.Position != body.Position)
        {
            body.MovePosition(pose.Position);
        }
        if (pose.Rotation != body.Rotation)
        {
            body.MoveRotation(pose.Rotation);
        }
    }
}
