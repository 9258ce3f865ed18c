using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Content.City;

/// <summary>
/// A crate floating in the harbour: once the current has carried it too far from the pier, or it went under and
/// out of the water, it is dropped in again from above its place. Main thread.
/// </summary>
public sealed class HarbourCrate : Behaviour
{
    /// <summary>How far the crate may drift from where it was dropped, metres.</summary>
    public const float MaxDrift = 30f;

    /// <summary>Below this it has left the water for good.</summary>
    public const float LostBelow = -20f;

    private Rigidbody? body;

    /// <summary>Where the crate is dropped from.</summary>
    public Vector3 Drop { get; set; }

    /// <summary>How many times it was dropped in again.</summary>
    public int Drops { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (body is null)
        {
            return;
        }

        var at = body.Position;
        var flat = new Vector2(at.X - Drop.X, at.Z - Drop.Z);
        if (at.Y < LostBelow || flat.Length() > MaxDrift)
        {
            Drops++;
            body.Position = Drop;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
