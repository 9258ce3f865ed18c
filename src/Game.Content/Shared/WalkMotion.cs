using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Content.Shared;

/// <summary>
/// What the city's people and the test scene's walker share of a walk: the way a stick points on the ground as seen
/// from a camera, a jump, and the fall: kept on the ground while it stays within half a metre below the feet, else
/// falling under gravity until it lands. Main thread.
/// </summary>
public struct WalkMotion
{
    /// <summary>Upward speed now, in metres per second (negative while falling).</summary>
    public float VerticalSpeed;

    /// <summary>False from a jump's start (or stepping off an edge) until it stands on the ground again.</summary>
    public bool IsGrounded;

    public WalkMotion()
    {
        IsGrounded = true;
    }

    /// <summary>The way to walk from a stick (each axis -1 to 1), of length up to 1, flat on the ground, relative to where <paramref name="view"/> looks (the world axes without one).</summary>
    public static Vector3 Heading(Vector2 input, Transform? view)
    {
        if (input.LengthSquared() > 1f)
        {
            input = Vector2.Normalize(input);
        }
        if (input.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }
        var forward = view is not null && EngineObject.IsAlive(view) ? view.Forward : Vector3.UnitZ;
        forward.Y = 0;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        // Right of forward about +Y in our X-right, Z-forward world.
        var right = new Vector3(forward.Z, 0, -forward.X);
        return forward * input.Y + right * input.X;
    }

    /// <summary>Starts a jump at <paramref name="speed"/> when standing; false (nothing changes) in the air.</summary>
    public bool TryJump(float speed)
    {
        if (!IsGrounded)
        {
            return false;
        }
        VerticalSpeed = speed;
        IsGrounded = false;
        return true;
    }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds over the ground at height <paramref name="ground"/> (null: none within
    /// reach): the pivot, <paramref name="height"/> above the feet, follows the ground or falls.
    /// </summary>
    public Vector3 Follow(Vector3 position, float? ground, float height, float gravity, float dt)
    {
        if (IsGrounded)
        {
            // Walking: stay on the ground, unless it falls away faster than a step down.
            if (ground is { } g && position.Y - height - g < 0.5f)
            {
                position.Y = g + height;
                return position;
            }
            IsGrounded = false;
            VerticalSpeed = 0f;
        }
        VerticalSpeed -= gravity * dt;
        position.Y += VerticalSpeed * dt;
        if (ground is { } floor && VerticalSpeed <= 0f && position.Y <= floor + height)
        {
            position.Y = floor + height;
            VerticalSpeed = 0f;
            IsGrounded = true;
        }
        return position;
    }
}
