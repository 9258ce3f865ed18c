using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;

namespace Game.Character.Body;

/// <summary>
/// Keeps a character's dynamic capsule on its feet while the physics moves it at the walk's velocity: finds the
/// ground under it, carries it with ground that moves, lifts it onto a kerb or a stair the solver would stop it at, holds it to the ground over small
/// drops and down slopes (so a walk does not hop off every edge), and says whether it stands. Gravity, walls and the
/// fall are the physics' own. Main thread (the root's physics step).
/// </summary>
public sealed class BodyFooting
{
    /// <summary>Ground steeper than this (degrees from level) is not stood on: the body slides or falls off it.</summary>
    public const float MaxSlope = 50f;

    // The probe starts a little above the feet so that ground the body already sinks into is still found.
    private const float ProbeLift = 0.05f;
    private const float Skin = 0.05f;
    private const float LevelTolerance = 0.02f;

    // Rising faster than this is a jump or a lift: the body is leaving the ground, not held to it.
    private const float RisingSpeed = 0.5f;

    // A body that stood and rises slower than this is pushed up by the edge of a step its capsule runs onto, not
    // launched: it stays on its feet and is lifted onto the step. Let go, that push grows step by step as the
    // capsule rides up the edge and throws the body into the air over a flight of stairs.
    private const float EdgePushSpeed = 2.5f;

    private static readonly float MinGroundUp = MathF.Cos(MaxSlope * MathF.PI / 180f);

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private Rigidbody? carrier;
    private Vector3 carrierPosition;

    /// <summary>What the feet step up onto without being stopped (a kerb, a stair), in metres.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>How far below the feet ground still holds a body that stood in the last step (a kerb down, a slope).</summary>
    public float SnapDistance { get; set; } = 0.3f;

    /// <summary>The body stood on the ground after the last step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The gap between the feet and the ground found below them (<see cref="float.PositiveInfinity"/> over nothing).</summary>
    public float GroundGap { get; private set; } = float.PositiveInfinity;

    /// <summary>The body that holds the ground it stands on (a ferry's deck), or null on the world's fixed ground.</summary>
    public Rigidbody? Ground { get; private set; }

    /// <summary>Times the body was lifted onto something in its way.</summary>
    public int StepsUp { get; private set; }

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds of <paramref name="rb"/> (shaped by <paramref name="capsule"/>)
    /// at <paramref name="velocity"/>: places the body where its footing holds it and returns the velocity to hand the
    /// physics. <paramref name="hold"/> false only reads the footing (a module moves the body now).
    /// </summary>
    public Vector3 Step(Rigidbody rb, CapsuleCollider capsule, Vector3 velocity, float dt, bool hold = true)
    {
        var shape = Shape.Of(rb, capsule);
        var wasGrounded = IsGrounded;
        var edgePush = wasGrounded && velocity.Y > RisingSpeed && velocity.Y < EdgePushSpeed;
        var rising = velocity.Y > RisingSpeed && !edgePush;
        var found = Probe(rb, shape.Bottom, shape.Radius, SnapDistance + StepHeight, out var gap, out var ground);
        GroundGap = found ? gap : float.PositiveInfinity;
        IsGrounded = found && !rising && (gap <= Skin || (hold && wasGrounded && gap <= SnapDistance));
        Ground = IsGrounded ? ground : null;
        if (!hold || !IsGrounded || !(dt > 0f))
        {
            carrier = null;
            return velocity;
        }

        var lift = 0f;
        if (gap > 0.005f)
        {
            // Down a kerb or a slope: to the ground at once rather than a short fall each time.
            lift = -gap;
        }

        var carried = Carried();
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        if (flat.LengthSquared() > 0.01f && StepUp(rb, shape with { Bottom = shape.Bottom + (Vector3.UnitY * lift) }, flat * dt) is > 0f and var rise)
        {
            lift += rise;
            StepsUp++;
        }

        if (lift != 0f || carried != Vector3.Zero)
        {
            rb.Position += carried + (Vector3.UnitY * lift);
        }

        // Standing: no fall speed is carried into the next step, nor an edge's push.
        return new Vector3(velocity.X, edgePush ? 0f : MathF.Max(0f, velocity.Y), velocity.Z);
    }

    /// <summary>
    /// How far the ground under the body moved since the last step when it is something the game moves (a ferry's
    /// deck): the body stands on it and goes with it, kept where it stood on the deck. Measured rather than asked
    /// of the deck, since a deck placed step by step reports no speed of its own; and placed rather than given as a
    /// speed, so that a deck that moves after the body's step does not leave it a step behind each time.
    /// </summary>
    private Vector3 Carried()
    {
        if (Ground is not { IsKinematic: true } deck)
        {
            carrier = null;
            return Vector3.Zero;
        }

        var moved = ReferenceEquals(deck, carrier) ? deck.Position - carrierPosition : Vector3.Zero;
        carrier = deck;
        carrierPosition = deck.Position;
        return new Vector3(moved.X, 0f, moved.Z);
    }

    /// <summary>Forgets the footing (a teleport, a seat): the next step finds it afresh.</summary>
    public void Reset()
    {
        IsGrounded = false;
        Ground = null;
        carrier = null;
        GroundGap = float.PositiveInfinity;
    }

    /// <summary>
    /// How far the body is lifted to go on by <paramref name="step"/>: the height of something low in the way whose
    /// top is flat enough to stand on and leaves room above it; 0 when nothing is in the way or it is a wall.
    /// </summary>
    private float StepUp(Rigidbody rb, Shape shape, Vector3 step)
    {
        var length = step.Length() + Skin;
        var direction = Vector3.Normalize(step);
        var up = Vector3.UnitY;
        // Something in the way just over the ground...
        var clear = up * 0.03f;
        if (!Cast(rb, shape.Bottom + clear, shape.Top + clear, shape.Radius, direction, length, out var low))
        {
            return 0f;
        }

        // ...that the body raised by a step's height passes over: a step, not a wall.
        var raised = up * (StepHeight + 0.02f);
        if (Cast(rb, shape.Bottom + raised, shape.Top + raised, shape.Radius, direction, length, out _))
        {
            return 0f;
        }

        // The top of what is in the way, just past where the body's front meets it.
        var feet = shape.Bottom.Y - shape.Radius;
        var ahead = shape.Bottom + (direction * (low + shape.Radius + 0.05f));
        var from = new Vector3(ahead.X, feet + StepHeight + 0.02f, ahead.Z);
        var count = Physics.RaycastNonAlloc(from, -Vector3.UnitY, hits, StepHeight + 0.02f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var top = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (!ReferenceEquals(hit.Rigidbody, rb) && hit.Distance > 0f && hit.Normal.Y >= MinGroundUp)
            {
                top = MathF.Max(top, hit.Point.Y);
            }
        }

        var rise = top - feet;
        return rise is > 0.01f && rise <= StepHeight + 0.005f ? rise : 0f;
    }

    /// <summary>Casts a sphere a little narrower than the body down from its lower end: the gap under the feet and what holds it.</summary>
    private bool Probe(Rigidbody rb, Vector3 bottom, float radius, float reach, out float gap, out Rigidbody? ground)
    {
        gap = 0f;
        ground = null;
        var probe = radius * 0.9f;
        var origin = bottom + (Vector3.UnitY * ProbeLift);
        var count = Physics.SphereCastNonAlloc(origin, probe, -Vector3.UnitY, hits, ProbeLift + (radius - probe) + reach,
            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            if (ReferenceEquals(hit.Rigidbody, rb) || (hit.Distance > 0f && hit.Normal.Y < MinGroundUp))
            {
                continue;
            }

            // Of two grounds level with each other (a deck moored at a quay), the one that moves carries the body.
            var d = MathF.Max(0f, hit.Distance);
            var moving = hit.Rigidbody is { } body && EngineObject.IsAlive(body) ? body : null;
            if (d < nearest - LevelTolerance || (d <= nearest + LevelTolerance && moving is not null && ground is null))
            {
                nearest = MathF.Min(nearest, d);
                ground = moving;
            }
        }

        if (float.IsPositiveInfinity(nearest))
        {
            return false;
        }

        gap = MathF.Max(0f, nearest - ProbeLift - (radius - probe));
        return true;
    }

    /// <summary>Casts the body's capsule: how far it goes to the nearest hit that is not the body itself nor the floor under it.</summary>
    private bool Cast(Rigidbody rb, Vector3 bottom, Vector3 top, float radius, Vector3 direction, float length, out float distance)
    {
        distance = float.PositiveInfinity;
        var count = Physics.CapsuleCastNonAlloc(bottom, top, radius, direction, hits, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            // The floor the body already touches is not in its way.
            if (ReferenceEquals(hit.Rigidbody, rb) || (hit.Distance <= 0f && hit.Normal.Y >= MinGroundUp))
            {
                continue;
            }

            distance = MathF.Min(distance, MathF.Max(0f, hit.Distance));
        }

        return !float.IsPositiveInfinity(distance);
    }

    /// <summary>The body's capsule in the world: the centres of its two end spheres and its radius.</summary>
    private readonly record struct Shape(Vector3 Bottom, Vector3 Top, float Radius)
    {
        public static Shape Of(Rigidbody rb, CapsuleCollider capsule)
        {
            var scale = capsule.Transform.LossyScale;
            var radius = MathF.Max(0.01f, capsule.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
            var half = MathF.Max(radius, capsule.Height * 0.5f * MathF.Abs(scale.Y));
            var centre = rb.Position + Vector3.Transform(capsule.Center * scale, rb.Rotation);
            var reach = Vector3.UnitY * (half - radius);
            return new Shape(centre - reach, centre + reach, radius);
        }
    }
}
