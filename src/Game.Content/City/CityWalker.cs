using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Character;
using Game.Content.Humanoid;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// A person of the city, on the networked character template. On the device that owns it, it walks by the left
/// stick of the input functions (relative to where the camera looks; the pad's "x" jumps) and publishes its pose;
/// on every other device it follows the pose the owner sends (smoothed by the parameters' prediction) and shows
/// the walk its speed implies. Either way it wears the built-in humanoid, made when the character is. Main thread.
/// </summary>
public sealed class CityWalker : Behaviour
{
    /// <summary>Replicated: whether the owner's character stands on the ground (the fall and the landing show on others).</summary>
    public const string GroundedParam = "grounded";

    /// <summary>The layer of every character's body: the ground ray looks past it.</summary>
    public const int CharacterLayer = 2;

    private static readonly HumanoidLook[] Looks = [.. HumanoidLook.All];

    private NetworkObject? net;
    private Rigidbody? body;
    private Animator? animator;
    private Vector3 heading;
    private Vector3 lastShownPosition;
    private float verticalSpeed;
    private float shownSpeed;
    private bool jumpAsked;
    private bool configured;

    /// <summary>Metres per second at full stick.</summary>
    public float Speed { get; set; } = 5f;

    public float TurnSpeed { get; set; } = 720f;

    /// <summary>Height of the pivot (the capsule's centre) above the feet.</summary>
    public float Height { get; set; } = 1f;

    public float JumpSpeed { get; set; } = 5.5f;

    public float Gravity { get; set; } = 18f;

    /// <summary>The camera the walk's directions are taken from; the world axes without one.</summary>
    public Transform? View { get; set; }

    public bool IsGrounded { get; private set; } = true;

    /// <summary>Ground distance walked so far by this device's own walk, in metres.</summary>
    public float DistanceWalked { get; private set; }

    /// <summary>The person the player sees.</summary>
    public HumanoidModel? Figure { get; private set; }

    private bool Owned => net is { IsLocallyOwned: true, IsMirror: false };

    protected override void Awake()
    {
        net = GetComponent<NetworkObject>();
        body = GetComponent<Rigidbody>();
        GameObject.Layer = CharacterLayer;
    }

    protected override void Start()
    {
        // Each person a little different, the same on every device: the look follows the object's id (given once the object is made).
        var look = Looks[(int)((net?.NetworkId ?? 0) % (uint)Looks.Length)];
        Figure = HumanoidBuilder.Build(look, "Figure", Transform);
        Figure.Transform.LocalPosition = new Vector3(0, -Height, 0);
        animator = Figure.Animator;
        lastShownPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (!Owned)
        {
            return;
        }
        heading = ReadHeading();
        jumpAsked |= InputSystemManager.x is { down: true };
        if (!Driven)
        {
            var (p, r) = Walk(Transform.Position, Transform.Rotation, Time.DeltaTime);
            Transform.Position = p;
            Transform.Rotation = r;
        }
    }

    protected override void FixedUpdate()
    {
        if (!Owned || !Driven)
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

    protected override void LateUpdate()
    {
        if (net is not null && EngineObject.IsAlive(net))
        {
            if (Owned)
            {
                Publish(net);
            }
            else if (!net.IsMine && net.NetworkId != 0)
            {
                Follow(net);
            }
        }
        Animate();
    }

    private bool Driven => body is { IsKinematic: true, Enabled: true } rb && EngineObject.IsAlive(rb);

    private void Publish(NetworkObject obj)
    {
        if (!configured)
        {
            configured = true;
            // A walk wants more than the default few updates a second to look smooth on other screens.
            obj.ConfigureParam(NetworkObject.PositionParam, 1, 10f, 0.01f);
            obj.ConfigureParam(NetworkObject.RotationParam, 1, 10f, 0.01f);
        }
        obj.SetVector3(NetworkObject.PositionParam, Transform.Position);
        obj.SetRotation(NetworkObject.RotationParam, Transform.Rotation);
        obj.SetBool(GroundedParam, IsGrounded);
    }

    private void Follow(NetworkObject obj)
    {
        var position = obj.GetVector3(NetworkObject.PositionParam);
        var rotation = obj.GetRotation(NetworkObject.RotationParam);
        if (body is { } rb && Driven)
        {
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
        IsGrounded = obj.GetBool(GroundedParam, true);
    }

    private void Animate()
    {
        if (animator is not { } a || !EngineObject.IsAlive(a))
        {
            return;
        }
        var now = Transform.Position;
        var moved = now - lastShownPosition;
        moved.Y = 0;
        lastShownPosition = now;
        var dt = Time.DeltaTime;
        var speed = dt > 1e-5f ? MathX.Clamp01(moved.Length() / dt / Speed) : 0f;
        a.ApplyRootMotion = false;
        shownSpeed += (speed - shownSpeed) * MathX.Clamp01(10f * dt);
        a.SetFloat(HumanoidController.Speed, shownSpeed);
        a.SetBool(HumanoidController.Grounded, IsGrounded);
    }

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
            animator?.SetTrigger(HumanoidController.Jump);
        }
        jumpAsked = false;
        var ground = GroundBelow(position);
        if (IsGrounded)
        {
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
        else if (ground is null && position.Y < -50f)
        {
            // Fell off the world's edge: back to where the city starts, rather than falling for ever.
            position = new Vector3(0, Height, 0);
            verticalSpeed = 0f;
            IsGrounded = true;
        }
        return (position, rotation);
    }

    private float? GroundBelow(Vector3 position)
    {
        if (EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return 0f;
        }
        var mask = Physics.DefaultRaycastLayers & ~(1 << CharacterLayer);
        var from = position + new Vector3(0, 0.5f, 0);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, Height + 20f, mask, QueryTriggerInteraction.Ignore) ? hit.Point.Y : null;
    }

    /// <summary>The way to walk this frame from the left stick, of length up to 1, flat on the ground.</summary>
    private Vector3 ReadHeading()
    {
        var input = InputSystemManager.leftStick?.value_2d ?? Vector2.Zero;
        if (input.LengthSquared() > 1f)
        {
            input = Vector2.Normalize(input);
        }
        if (input.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }
        var forward = View is { } view && EngineObject.IsAlive(view) ? view.Forward : Vector3.UnitZ;
        forward.Y = 0;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = new Vector3(forward.Z, 0, -forward.X);
        return forward * input.Y + right * input.X;
    }
}
