using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Game.Content.TestScene;

/// <summary>
/// Walks its object over the ground with the "Horizontal" and "Vertical" axes (WASD, arrows),
/// relative to where <see cref="View"/> looks, and turns it to face the way it goes. With a kinematic
/// rigid body on the object the walk goes through the body's moves, so what it walks into is pushed.
/// </summary>
public sealed class TestWalker : Behaviour
{
    private Vector3 heading;
    private Rigidbody? body;

    /// <summary>Metres per second at full stick.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Degrees per second it turns toward the way it walks.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>The camera the directions are taken from; the world axes without one.</summary>
    public Transform? View { get; set; }

    /// <summary>Ground distance walked so far, in metres.</summary>
    public float DistanceWalked { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        heading = ReadHeading();
        if (Driven || heading == Vector3.Zero)
        {
            return;
        }
        var (position, rotation) = Walk(Transform.Position, Transform.Rotation, Time.DeltaTime);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    protected override void FixedUpdate()
    {
        if (!Driven || heading == Vector3.Zero)
        {
            return;
        }
        var rb = body!;
        var (position, rotation) = Walk(rb.Position, rb.Rotation, Time.FixedDeltaTime);
        rb.MovePosition(position);
        rb.MoveRotation(rotation);
    }

    private bool Driven => body is { IsKinematic: true, Enabled: true } rb && EngineObject.IsAlive(rb);

    private (Vector3 Position, Quaternion Rotation) Walk(Vector3 position, Quaternion rotation, float dt)
    {
        var step = heading * (Speed * dt);
        DistanceWalked += step.Length();
        var facing = MathX.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        return (position + step, MathX.RotateTowards(rotation, facing, TurnSpeed * dt));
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
