using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Items;

/// <summary>
/// Keeps a rigid body from being flung: after each physics step a change of velocity larger than
/// <see cref="maxAcceleration"/> is cut back to that size along the same direction, so a hit, an explosion or a
/// deep contact can push the body but never launch it. A kinematic body is left alone. Main thread.
/// </summary>
public sealed class AccelerationLimiter : Behaviour
{
    /// <summary>The largest change of velocity allowed in one physics step, units per second.</summary>
    public float maxAcceleration = 20f;

    private Rigidbody? body;
    private Vector3 lastVelocity;

    public Vector3 LastVelocity => lastVelocity;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        lastVelocity = body?.Velocity ?? Vector3.Zero;
    }

    protected override void FixedUpdate() => Limit();

    /// <summary>One physics step's check.</summary>
    public void Limit()
    {
        if (body is null || !EngineObject.IsAlive(body) || body.IsKinematic)
        {
            return;
        }

        var velocity = body.Velocity;
        var change = velocity - lastVelocity;
        var size = change.Length();
        if (size > maxAcceleration && float.IsFinite(size))
        {
            // The body gets the cut change in place of the one the step gave it.
            velocity = lastVelocity + (change / size * MathF.Max(0f, maxAcceleration));
            body.Velocity = velocity;
        }
        else if (!float.IsFinite(size))
        {
            body.Velocity = velocity = lastVelocity;
        }

        lastVelocity = velocity;
    }
}
