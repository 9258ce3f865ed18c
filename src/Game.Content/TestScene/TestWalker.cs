using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Content.Shared;

namespace Game.Content.TestScene;

/// <summary>
/// Walks its object over the ground with the "Horizontal" and "Vertical" axes (WASD, arrows),
/// relative to where <see cref="View"/> looks, and turns it to face the way it goes; Space jumps. With a
/// kinematic rigid body on the object the walk goes through the body's moves, so what it walks into is
/// pushed. The object's pivot stays <see cref="Height"/> above the ground below it (found by a ray that
/// does not see the walker's own layer), so it walks up and down slopes.
/// </summary>
public sealed class TestWalker : Walker
{
    private Rigidbody? body;
    private bool jumpAsked;

    // The demo keeps a driver of its own: it has no character root, and a kinematic walk it can step headless.
    private WalkMotion motion = new();

    /// <summary>Degrees per second it turns toward the way it walks.</summary>
    public float TurnSpeed { get; set; } = 720f;

    public float Gravity { get; set; } = 18f;

    public override bool IsGrounded => motion.IsGrounded;

    /// <summary>The way to walk this frame, of length up to 1, flat on the ground.</summary>
    private Vector3 Heading { get; set; }

    /// <summary>How fast it goes over the ground now, 0 to 1 of <see cref="Speed"/>.</summary>
    public float SpeedFraction { get; private set; }

    /// <summary>Raised when a jump starts.</summary>
    public event Action? Jumped;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        Heading = ReadHeading();
        SpeedFraction = Heading.Length();
        jumpAsked |= Input.GetKeyDown(KeyCode.Space);
        if (Driven)
        {
            return;
        }
        var (position, rotation) = Walk(Transform.Position, Transform.Rotation, Time.DeltaTime);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    protected override void FixedUpdate()
    {
        if (!Driven)
        {
            return;
        }
        var rb = body!;
        MoveBody(rb, Walk(rb.Position, rb.Rotation, Time.FixedDeltaTime));
    }

    private bool Driven => body is { IsKinematic: true, Enabled: true } rb && EngineObject.IsAlive(rb);

    private (Vector3 Position, Quaternion Rotation) Walk(Vector3 position, Quaternion rotation, float dt)
    {
        (position, rotation) = Advance(position, rotation, dt);
        if (jumpAsked && motion.TryJump(JumpSpeed))
        {
            Jumped?.Invoke();
        }
        jumpAsked = false;
        position = motion.Follow(position, GroundBelow(position), Height, Gravity, dt);
        return (position, rotation);
    }

    /// <summary>The step of <paramref name="dt"/> seconds toward <see cref="Heading"/>, turning to face it.</summary>
    private (Vector3 Position, Quaternion Rotation) Advance(Vector3 position, Quaternion rotation, float dt)
    {
        var heading = Heading;
        if (heading != Vector3.Zero)
        {
            var step = heading * (Speed * dt);
            DistanceWalked += step.Length();
            position += step;
            rotation = MathX.RotateTowards(rotation, MathX.LookRotation(Vector3.Normalize(heading), Vector3.UnitY), TurnSpeed * dt);
        }
        return (position, rotation);
    }

    /// <summary>Moves a kinematic body to the walk's pose, where it differs.</summary>
    private static void MoveBody(Rigidbody body, (Vector3 Position, Quaternion Rotation) pose)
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

    /// <summary>The height of the ground under the object, if any lies within reach below it.</summary>
    private float? GroundBelow(Vector3 position)
    {
        if (EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return 0f;
        }
        var mask = Physics.DefaultRaycastLayers & ~(1 << GameObject.Layer);
        var from = position + new Vector3(0, 0.5f, 0);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, Height + 20f, mask, QueryTriggerInteraction.Ignore) ? hit.Point.Y : null;
    }

    /// <summary>The way to walk this frame, of length up to 1 (the stick's strength), flat on the ground.</summary>
    private Vector3 ReadHeading() => WalkMotion.Heading(new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")), View);
}
