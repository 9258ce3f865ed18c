using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Game.Content.TestScene;

/// <summary>
/// Walks its object over the ground with the "Horizontal" and "Vertical" axes (WASD, arrows),
/// relative to where <see cref="View"/> looks, and turns it to face the way it goes; Space jumps. With a
/// kinematic rigid body on the object the walk goes through the body's moves, so what it walks into is
/// pushed. The object's pivot stays <see cref="Height"/> above the ground below it (found by a ray that
/// does not see the walker's own layer), so it walks up and down slopes.
/// </summary>
public sealed class TestWalker : Behaviour
{
    private Vector3 heading;
    private Rigidbody? body;
    private float verticalSpeed;
    private bool jumpAsked;

    /// <summary>Metres per second at full stick.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Degrees per second it turns toward the way it walks.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>How high above the ground the object's pivot stays (half the capsule), in metres.</summary>
    public float Height { get; set; } = 1f;

    /// <summary>Upward speed of a jump, in metres per second.</summary>
    public float JumpSpeed { get; set; } = 5.5f;

    public float Gravity { get; set; } = 18f;

    /// <summary>The camera the directions are taken from; the world axes without one.</summary>
    public Transform? View { get; set; }

    /// <summary>Ground distance walked so far, in metres.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>How fast it goes over the ground now, 0 to 1 of <see cref="Speed"/>.</summary>
    public float SpeedFraction { get; private set; }

    /// <summary>False from a jump's start (or stepping off an edge) until it stands on the ground again.</summary>
    public bool IsGrounded { get; private set; } = true;

    /// <summary>Raised when a jump starts.</summary>
    public event Action? Jumped;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        heading = ReadHeading();
        SpeedFraction = heading.Length();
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
        var (position, rotation) = Walk(rb.Position, rb.Rotation, Time.FixedDeltaTime);
        if (position != rb.Position)
        {
            rb.MovePosition(position);
        }
        if (rotation != rb.Rotation)
        {
            rb.MoveRotation(rotation);
        }
    }

    private bool Driven => body is { IsKinematic: true, Enabled: true } rb && EngineObject.IsAlive(rb);

    private (Vector3 Position, Quaternion Rotation) Walk(Vector3 position, Quaternion rotation, float dt)
    {
        if (heading != Vector3.Zero)
        {
            var step = heading * (Speed * dt);
            DistanceWalked += step.Length();
            position += step;
            rotation = MathX.RotateTowards(rotation, MathX.LookRotation(Vector3.Normalize(heading), Vector3.UnitY), TurnSpeed * dt);
        }
        if (jumpAsked && IsGrounded)
        {
            verticalSpeed = JumpSpeed;
            IsGrounded = false;
            Jumped?.Invoke();
        }
        jumpAsked = false;
        var ground = GroundBelow(position);
        if (IsGrounded)
        {
            // Walking: stay on the ground, unless it falls away faster than a step down.
            if (ground is { } g && position.Y - Height - g < 0.5f)
            {
                position.Y = g + Height;
                return (position, rotation);
            }
            IsGrounded = false;
            verticalSpeed = 0f;
        }
        verticalSpeed -= Gravity * dt;
        position.Y += verticalSpeed * dt;
        if (ground is { } floor && verticalSpeed <= 0f && position.Y <= floor + Height)
        {
            position.Y = floor + Height;
            verticalSpeed = 0f;
            IsGrounded = true;
        }
        return (position, rotation);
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
    private Vector3 ReadHeading()
    {
        var input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (input.LengthSquared() > 1f)
        {
            input = Vector2.Normalize(input);
        }
        if (input.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }
        var forward = Flat(View is { } view && EngineObject.IsAlive(view) ? view.Forward : Vector3.UnitZ, Vector3.UnitZ);
        // Right of forward about +Y in our X-right, Z-forward world.
        var right = new Vector3(forward.Z, 0, -forward.X);
        return forward * input.Y + right * input.X;
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-8f ? fallback : Vector3.Normalize(v);
    }
}
