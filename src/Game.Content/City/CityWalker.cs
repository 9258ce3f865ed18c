using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Content.Humanoid;
using Game.Content.Shared;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// A person of the city, on the networked character template. On the device that owns it, it walks at the
/// character body's locomotion (the body reads the left stick and the look) over the city's ground and along its
/// walls, and publishes its pose;
/// on every other device it follows the pose the owner sends (smoothed by the parameters' prediction) and shows
/// the walk its speed implies. Either way it wears the built-in humanoid, made when the character is. Main thread.
/// </summary>
public sealed class CityWalker : Walker, IKinematicMover
{
    /// <summary>Replicated: whether the owner's character stands on the ground (the fall and the landing show on others).</summary>
    public const string GroundedParam = "grounded";

    /// <summary>The layer of every character's body: the ground ray looks past it.</summary>
    public const int CharacterLayer = 2;

    /// <summary>Beyond this many metres from the camera a person's feet no longer follow the ground's shape.</summary>
    public const float FootDetailDistance = 20f;

    /// <summary>Beyond this many metres from the camera a person is not drawn (nor animated).</summary>
    public const float DrawDistance = 120f;

    private static readonly HumanoidLook[] Looks = [.. HumanoidLook.All];

    private NetworkObject? net;
    private Rigidbody? body;
    private RootCharacter? root;
    private Animator? animator;
    private Vector3 lastShownPosition;
    private float shownSpeed;
    private bool jumpAsked;
    private int detail = -1;
    private Rigidbody? carrier;
    private Vector3 carrierPosition;
    private bool configured;

    /// <summary>The person walks at half pace (crouched): the walk and the figure's stride both slow.</summary>
    public bool WalkSlowly { get; set; }

    /// <summary>The body's radius against walls.</summary>
    public float Radius { get; set; } = 0.35f;

    /// <summary>What the feet step up without being stopped (a kerb, a step).</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Where a person who fell (into the water, off the world) is put back.</summary>
    [field: SerializeField]
    public Vector3 RespawnPoint { get; set; } = new(0, 1f, 0);

    /// <summary>The height below which the person has fallen and is put back at <see cref="RespawnPoint"/>.</summary>
    [field: SerializeField]
    public float FallLimit { get; set; } = -50f;

    /// <summary>The height of the water's surface, where a fall ends in the water (NaN: no water).</summary>
    [field: SerializeField]
    public float WaterLevel { get; set; } = float.NaN;

    /// <summary>This device's own person went under the water's surface; it is about to be brought back.</summary>
    public event Action<CityWalker>? Sinking;

    /// <summary>This device's own person fell and was put back at <see cref="RespawnPoint"/>.</summary>
    public event Action<CityWalker>? BroughtBack;

    /// <summary>The person the player sees.</summary>
    public HumanoidModel? Figure { get; private set; }

    /// <summary>The figure's body component (the character's body), or null on an object without a character root.</summary>
    public BaseCharacter? Body { get; private set; }

    private bool Owned => net is { IsLocallyOwned: true, IsMirror: false };

    /// <summary>
    /// The look of the person of <paramref name="accountId"/>: each person a little different, and one account the
    /// same on every screen and at every start, since it follows the account rather than the object's id, which is
    /// new at each spawn. A person of no known account takes its object's id.
    /// </summary>
    public static HumanoidLook LookFor(string? accountId, uint networkId)
    {
        if (string.IsNullOrEmpty(accountId))
        {
            return Looks[(int)(networkId % (uint)Looks.Length)];
        }
        // FNV-1a over the id's characters: the runtime's string hash differs from one process to the next.
        var hash = 2166136261u;
        foreach (var c in accountId)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return Looks[(int)(hash % (uint)Looks.Length)];
    }

    protected override void Awake()
    {
        net = GetComponent<NetworkObject>();
        body = GetComponent<Rigidbody>();
        root = GetComponent<RootCharacter>();
        if (root is not null)
        {
            // The root's physics step moves the body by the body's locomotion; the city says how far it may go.
            root.KinematicMover = this;
        }
        GameObject.Layer = CharacterLayer;
    }

    protected override void Start()
    {
        var look = LookFor(net?.Owner?.AccountId, net?.NetworkId ?? 0);
        Figure = HumanoidBuilder.Build(look, "Figure", Transform);
        // On the person's own layer, which the map camera leaves out: on the map a person is its marker.
        Array.ForEach(Figure.Transform.GetComponentsInChildren<Transform>(includeInactive: true), t => t.GameObject.Layer = CharacterLayer);
        Figure.Transform.LocalPosition = new Vector3(0, -Height, 0);
        animator = Figure.Animator;
        // A person the camera does not see is not animated: nobody sees the pose.
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        // The figure is the character's body: it publishes the walk's values on the owner and plays them on copies,
        // and the character's replicated crouch bends it on every screen.
        Body = GetComponent<RootCharacter>()?.AdoptBody(Figure.Root);
        if (Game.Core.Shared.ShareResource.IfPresent?.characterStateMachineClip is not null)
        {
            // The behaviour clip's bodies face the look and walk every way from there: the figure strafes, on its
            // owner's screen and on every other (the sideways and backward inputs are replicated).
            animator.SetBool(HumanoidController.Strafe, true);
        }
        if (Body?.Director is { } director)
        {
            // The behaviour clip decides when the person jumps (its jump button, standing up first when crouched);
            // the walk gives the jump its lift.
            director.OnStateEnter.Add(OnBehaviourState);
        }
        lastShownPosition = Transform.Position;
    }

    /// <summary>The owner's body has a behaviour director: the jump is its to start.</summary>
    private bool Directed => Body is { Director: not null };

    private void OnBehaviourState(Morik.StateMachine.NodeState state)
    {
        if (state.Name is CharacterBehaviourClip.RunJump or CharacterBehaviourClip.StandJump)
        {
            jumpAsked = true;
        }
    }

    protected override void Update()
    {
        if (!Owned)
        {
            return;
        }
        jumpAsked |= !Directed && InputSystemManager.x is { down: true };
        if (!Driven)
        {
            var (p, r) = Walk(Transform.Position, Transform.Rotation, root?.MoveVelocity ?? Vector3.Zero, Time.DeltaTime);
            Transform.Position = p;
            Transform.Rotation = r;
        }
    }

    protected override void FixedUpdate()
    {
        // Without a character root nothing else steps the body: it still stands on the ground and falls.
        if (root is null)
        {
            PhysicsStep(Vector3.Zero, Time.FixedDeltaTime);
        }
    }

    /// <summary>The root's physics step: the walk at <paramref name="velocity"/> over the city's ground and along its walls.</summary>
    public void PhysicsStep(Vector3 velocity, float dt)
    {
        if (!Owned || !Driven)
        {
            return;
        }
        var rb = body!;
        MoveBody(rb, Walk(rb.Position, rb.Rotation, velocity, dt));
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
        UpdateDetail();
        Animate();
    }

    /// <summary>How much of the figure is kept up: everything near the camera, no foot placement and half the animation rate further off, nothing far away. The own person is always whole.</summary>
    private void UpdateDetail()
    {
        if (Figure is not { } figure)
        {
            return;
        }
        // The own person's walk is its animation's (the body's locomotion comes out of the animation pass), so it
        // is animated whether the camera sees it or not; everyone else only while seen.
        var culling = Owned ? AnimatorCullingMode.AlwaysAnimate : AnimatorCullingMode.CullCompletely;
        if (figure.Animator.CullingMode != culling)
        {
            figure.Animator.CullingMode = culling;
        }
        var level = 0;
        if (!Owned && Camera.Main is { } view)
        {
            var d = Vector3.DistanceSquared(view.Transform.Position, Transform.Position);
            level = d > DrawDistance * DrawDistance ? 2 : d > FootDetailDistance * FootDetailDistance ? 1 : 0;
        }
        // The body is skinned only while the camera sees it (once skinned, the drawing keeps the last pose, which
        // is what tells whether it is seen): skinning is the dearest part of a person on screen.
        var skin = level < 2 && (figure.Renderer.IsVisible || figure.Body.SkinCount == 0 || level != detail);
        if (figure.Body.Enabled != skin)
        {
            figure.Body.Enabled = skin;
        }
        if (level == detail)
        {
            return;
        }
        detail = level;
        figure.FootIK.Enabled = level == 0;
        // Past foot placement range a walk at half the frame rate reads the same and costs half.
        figure.Animator.FrameInterval = level == 1 ? 2 : 1;
        figure.Renderer.Enabled = level < 2;
    }

    /// <summary>0 whole, 1 without foot placement, 2 not drawn.</summary>
    public int Detail => detail;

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
        motion.IsGrounded = obj.GetBool(GroundedParam, true);
        // A person standing still costs nothing to place again.
        if (position == Transform.Position && rotation == Transform.Rotation)
        {
            return;
        }
        if (body is { } rb && Driven)
        {
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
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
        a.SetBool(HumanoidController.Grounded, IsGrounded);
        if (Body is { } b && EngineObject.IsAlive(b))
        {
            // The body writes the walk's speed: the owner's input, or the owner's replicated values on a copy.
            b.SlowWalk = WalkSlowly;
            return;
        }

        var speed = dt > 1e-5f ? MathX.Clamp01(moved.Length() / dt / Speed) : 0f;
        a.ApplyRootMotion = false;
        shownSpeed += (speed - shownSpeed) * MathX.Clamp01(10f * dt);
        a.SetFloat(HumanoidController.Speed, shownSpeed);
    }

    private (Vector3 Position, Quaternion Rotation) Walk(Vector3 position, Quaternion rotation, Vector3 velocity, float dt)
    {
        if (root is { SuspendsLocomotion: true }) return (position, rotation); // a module (a vault, a climb) moves the person now
        // The character's body walks the person: its locomotion (the clip's travel, the input's pace, the modules'
        // reshaping) is what the root was handed in the last animation pass; the walls and the ground are the
        // city's. The body turns the figure itself, so the root keeps its heading and the look pivot under it is
        // not carried round with each step.
        position = Travel(position, velocity, dt);
        if (jumpAsked && motion.TryJump(JumpSpeed) && !Directed)
        {
            animator?.SetTrigger(HumanoidController.Jump);
        }
        jumpAsked = false;
        var ground = GroundBelow(position, out var under);
        // Standing on something that moves (a ferry): carried along by what it moved since the last step.
        if (IsGrounded && under is not null && ReferenceEquals(under, carrier))
        {
            var carried = under.Position - carrierPosition;
            position += new Vector3(carried.X, 0, carried.Z);
        }
        carrier = IsGrounded ? under : null;
        carrierPosition = under?.Position ?? Vector3.Zero;
        var wasAbove = position.Y - Height >= WaterLevel;
        position = motion.Follow(position, ground, Height, Gravity, dt);
        if (wasAbove && position.Y - Height < WaterLevel)
        {
            Tell(Sinking, "sinking");
        }
        if (!IsGrounded && position.Y < FallLimit)
        {
            // Fell into the water or off the world's edge: back ashore, rather than falling for ever.
            position = RespawnPoint;
            motion.VerticalSpeed = 0f;
            motion.IsGrounded = true;
            Tell(BroughtBack, "brought back");
        }
        return (position, rotation);
    }

    // A listener's fault must not stop the walk that raised it.
    private void Tell(Action<CityWalker>? listeners, string what)
    {
        try
        {
            listeners?.Invoke(this);
        }
        catch (Exception e)
        {
            Engine.Diagnostics.Log.Exception(e, "[City] a listener of " + what);
        }
    }

    /// <summary>The height of the ground under <paramref name="position"/>; <paramref name="moving"/> is the body it belongs to when that body moves (kinematic).</summary>
    private float? GroundBelow(Vector3 position, out Rigidbody? moving)
    {
        moving = null;
        if (EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return 0f;
        }
        var mask = Physics.DefaultRaycastLayers & ~(1 << CharacterLayer);
        var from = position + new Vector3(0, 0.5f, 0);
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, Height + 20f, mask, QueryTriggerInteraction.Ignore))
        {
            return null;
        }
        if (hit.Collider?.AttachedRigidbody is { IsKinematic: true } rb && !ReferenceEquals(rb, body))
        {
            moving = rb;
        }
        return hit.Point.Y;
    }

    /// <summary>
    /// The part of <paramref name="step"/> the walls let through: up to a wall in the way, then along it. Kerbs and
    /// steps below <see cref="StepHeight"/> do not stop the walk; a body that already stands in a wall may walk out.
    /// </summary>
    private protected override Vector3 Unblocked(Vector3 position, Vector3 step)
    {
        if (EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return step;
        }
        const float skin = 0.05f;
        var mask = Physics.DefaultRaycastLayers & ~(1 << CharacterLayer);
        var feet = position - new Vector3(0, Height, 0);
        var low = feet + new Vector3(0, StepHeight + Radius, 0);
        var high = feet + new Vector3(0, MathF.Max(StepHeight + Radius, 2f * Height - Radius), 0);
        var moved = Vector3.Zero;
        // Twice: into the wall, then along it (a corner stops the second).
        for (var i = 0; i < 2; i++)
        {
            var length = step.Length();
            if (length < 1e-6f)
            {
                break;
            }
            var direction = step / length;
            if (!Physics.CapsuleCast(low + moved, high + moved, Radius, direction, out var hit, length + skin, mask, QueryTriggerInteraction.Ignore)
                || hit.Distance <= 0f)
            {
                moved += step;
                break;
            }
            var free = MathF.Max(0f, hit.Distance - skin);
            moved += direction * free;
            var normal = new Vector3(hit.Normal.X, 0, hit.Normal.Z);
            if (normal.LengthSquared() < 1e-6f)
            {
                break;
            }
            normal = Vector3.Normalize(normal);
            var rest = step - (direction * free);
            step = rest - (normal * Vector3.Dot(rest, normal));
        }
        return moved;
    }

}
