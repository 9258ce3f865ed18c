using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Humanoid;
using Game.Content.Shared;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// A person of the city, on the networked character template. On the device that owns it the physics moves its
/// body at the character body's locomotion (walls, kerbs, the ground and gravity are the physics' and the root's);
/// the city brings it back when it falls where nothing holds it (past the harbour's water, off the world's edge) and
/// publishes its pose. On every other device
/// it follows the pose the owner sends (smoothed by the parameters' prediction) on a kinematic body. Either way it
/// wears the built-in humanoid, made when the character is, and keeps less of it far from the camera. Main thread.
/// </summary>
public sealed class CityWalker : Walker
{
    /// <summary>Replicated: whether the owner's character stands on the ground (the fall and the landing show on others).</summary>
    public const string GroundedParam = "grounded";

    /// <summary>
    /// Replicated: the id of the shared carrier (a ferry) the owner's character stands on or holds on to, 0 for none;
    /// with it, the character's position in that carrier's space.
    /// </summary>
    public const string CarrierParam = "carrier";
    public const string CarrierPositionParam = "carrierPos";

    /// <summary>How long (seconds) a character off its feet (a jump on a deck) still counts as on the carrier it stood on.</summary>
    public const float CarrierAirHold = 1.5f;

    /// <summary>The layer of every character's body: the ground ray looks past it.</summary>
    public const int CharacterLayer = 2;

    /// <summary>Beyond this many metres from the camera a person's feet no longer follow the ground's shape.</summary>
    public const float FootDetailDistance = 20f;

    /// <summary>
    /// Beyond this many metres from the camera another person draws the lighter body; nearer, it does only while it
    /// is one of the <see cref="NearestBodies.Count"/> nearest.
    /// </summary>
    public const float FullBodyDistance = 12f;

    /// <summary>Beyond this many metres from the camera a person is not drawn (nor animated).</summary>
    public const float DrawDistance = 120f;

    private static readonly HumanoidLook[] Looks = [.. HumanoidLook.All];

    private NetworkObject? net;
    private Rigidbody? body;
    private RootCharacter? root;
    private Animator? animator;
    private Vector3 lastShownPosition;
    private float shownSpeed;
    private int detail = -1;
    private bool configured;
    private bool? physicsMoved;
    private bool copyGrounded = true;
    private SharedCarrier? ownCarrier;
    private float carrierAirTime;
    private Vector3 lastWalkedPosition;
    private bool sinkWarned;

    /// <summary>The person walks at half pace (crouched): the walk and the figure's stride both slow.</summary>
    public bool WalkSlowly { get; set; }

    /// <summary>How far above <see cref="FallLimit"/> a falling person's screen starts going dark at least, metres.</summary>
    public const float SinkWarning = 1.5f;

    /// <summary>How long before it reaches <see cref="FallLimit"/> at its speed a falling person's screen starts going dark at least, seconds.</summary>
    public const float SinkLead = 0.35f;

    /// <summary>Where a person who fell out of the world is put back.</summary>
    [field: SerializeField]
    public Vector3 RespawnPoint { get; set; } = new(0, 1f, 0);

    /// <summary>The height below which the person's feet have fallen (past anything that holds a body up, the water's swimming included) and it is put back at <see cref="RespawnPoint"/>.</summary>
    [field: SerializeField]
    public float FallLimit { get; set; } = -50f;

    /// <summary>This device's own person is falling its last <see cref="SinkWarning"/> metres (or <see cref="SinkLead"/> seconds) to <see cref="FallLimit"/>; it is about to be brought back.</summary>
    public event Action<CityWalker>? Sinking;

    /// <summary>This device's own person fell and was put back at <see cref="RespawnPoint"/>.</summary>
    public event Action<CityWalker>? BroughtBack;

    /// <summary>The person the player sees.</summary>
    public HumanoidModel? Figure { get; private set; }

    /// <summary>The figure's body component (the character's body), or null on an object without a character root.</summary>
    public BaseCharacter? Body { get; private set; }

    private bool Owned => net is { IsLocallyOwned: true, IsMirror: false };

    public CityWalker()
    {
        // Under the physics' own gravity: about a metre's jump, off the ground for under a second.
        JumpSpeed = 4.5f;
    }

    /// <summary>The own person stands on its footing; another player's as its owner last said.</summary>
    public override bool IsGrounded => Owned && root is not null ? root.Footing.IsGrounded || root.Seat is not null : copyGrounded;

    /// <summary>
    /// Whether the person is shown standing, on its own figure and on other screens: the own person unless its body
    /// is in the air, so that a step up or a kerb down, which lifts it off its footing for a moment, plays no fall.
    /// </summary>
    private bool ShownGrounded => Owned && root is not null && Body is { } b && EngineObject.IsAlive(b)
        ? !b.Airborne || root.Seat is not null
        : IsGrounded;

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
        lastWalkedPosition = Transform.Position;
    }

    /// <summary>The owner's body has a behaviour director: the jump is its to start.</summary>
    private bool Directed => Body is { Director: not null };

    private void OnBehaviourState(Morik.StateMachine.NodeState state)
    {
        if (state.Name is CharacterBehaviourClip.RunJump or CharacterBehaviourClip.StandJump)
        {
            Lift();
        }
    }

    /// <summary>A jump's lift is the body's own upward speed; the physics' gravity brings it down again.</summary>
    private void Lift()
    {
        if (Body is { } b && EngineObject.IsAlive(b) && body is { IsKinematic: false } && IsGrounded)
        {
            b.ApplyForce(new Vector3(0f, JumpSpeed, 0f));
        }
    }

    protected override void Update()
    {
        MoveByPhysics(Owned);
        if (Owned && !Directed && InputSystemManager.x is { down: true } && IsGrounded)
        {
            // A body without a behaviour director jumps on the button itself.
            Lift();
            animator?.SetTrigger(HumanoidController.Jump);
        }
    }

    /// <summary>
    /// The own person's body is the physics' to move; everyone else's follows its owner's pose and is kinematic.
    /// Set when the ownership is first known or changes, so that a seat or a module that holds the body for a while
    /// keeps it held.
    /// </summary>
    private void MoveByPhysics(bool owned)
    {
        if (physicsMoved == owned || body is not { } rb || !EngineObject.IsAlive(rb))
        {
            return;
        }
        physicsMoved = owned;
        if (owned)
        {
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        rb.IsKinematic = !owned;
    }

    protected override void FixedUpdate()
    {
        if (!Owned || body is not { IsKinematic: false } rb || root is null)
        {
            return;
        }
        var position = rb.Position;
        var walked = position - lastWalkedPosition;
        lastWalkedPosition = position;
        if (root.Footing.IsGrounded)
        {
            DistanceWalked += new Vector2(walked.X, walked.Z).Length();
        }
        // Warned once a fall, early enough at its speed for the screen to be dark when the person is moved.
        var warning = FallLimit + MathF.Max(SinkWarning, -rb.Velocity.Y * SinkLead);
        if (position.Y - Height >= warning)
        {
            sinkWarned = false;
        }
        else if (!sinkWarned && walked.Y < 0f)
        {
            sinkWarned = true;
            Tell(Sinking, "sinking");
        }
        if (position.Y - Height < FallLimit)
        {
            // Fell where nothing holds it up (out past the harbour's water, off the world's edge): back at the start,
            // rather than falling for ever.
            rb.Position = RespawnPoint;
            rb.Velocity = Vector3.Zero;
            lastWalkedPosition = RespawnPoint;
            root.Footing.Reset();
            sinkWarned = false;
            Tell(BroughtBack, "brought back");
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
        var whole = true;
        if (!Owned && Camera.Main is { } view)
        {
            var d = Vector3.DistanceSquared(view.Transform.Position, Transform.Position);
            level = d > DrawDistance * DrawDistance ? 2 : d > FootDetailDistance * FootDetailDistance ? 1 : 0;
            // Every other person is counted, so that the nearest few are found however the crowd stands.
            var near = EngineHost.Current is not { } host || NearestBodies.For(host).IsNear(Time.FrameCount, d);
            whole = near && d <= FullBodyDistance * FullBodyDistance;
        }
        if (figure.Body.LowDetail == whole)
        {
            figure.Body.LowDetail = !whole;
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

    /// <summary>Whether the figure draws its lighter body (far off, or beyond the nearest few).</summary>
    public bool LightBody => Figure?.Body.LowDetail == true;

    /// <summary>The body is kinematic: a copy's follows the owner's pose through it.</summary>
    private bool Driven => body is { IsKinematic: true, Enabled: true } rb && EngineObject.IsAlive(rb);

    private void Publish(NetworkObject obj)
    {
        if (!configured)
        {
            configured = true;
            // A walk wants more than the default few updates a second to look smooth on other screens.
            obj.ConfigureParam(NetworkObject.PositionParam, 1, 10f, 0.01f);
            obj.ConfigureParam(NetworkObject.RotationParam, 1, 10f, 0.01f);
            obj.ConfigureParam(CarrierParam, 0, 10f, 0.001f);
            obj.ConfigureParam(CarrierPositionParam, 1, 10f, 0.01f);
        }
        obj.SetVector3(NetworkObject.PositionParam, Transform.Position);
        obj.SetRotation(NetworkObject.RotationParam, Transform.Rotation);
        obj.SetBool(GroundedParam, ShownGrounded);
        // On a carrier every client moves alike by itself, the place on it is what others need: the world position
        // reaches them late by the delay times the carrier's speed, and a rider would lag behind on their deck.
        var carrier = OwnCarrier();
        obj.SetInt(CarrierParam, carrier?.Id ?? 0);
        if (carrier is not null)
        {
            obj.SetVector3(CarrierPositionParam, Vector3.Transform(Transform.Position, WorldToCarrier(carrier)));
        }
    }

    /// <summary>The shared carrier the own character stands on, holds on to, or jumped from a moment ago; null for none.</summary>
    private SharedCarrier? OwnCarrier()
    {
        if (root is null)
        {
            return ownCarrier = null;
        }

        var held = root.Modules.Count > LedgeBehaviour.Index && root.Modules[LedgeBehaviour.Index] is LedgeBehaviour { State: not LedgeState.Idle, Carrier: { } hold } ? hold : null;
        var under = root.Footing.Ground?.Transform ?? held;
        if (under is not null && EngineObject.IsAlive(under.GameObject))
        {
            carrierAirTime = 0f;
            return ownCarrier = under.GameObject.GetComponentInParent<SharedCarrier>() is { } found && SharedCarrier.IsSharedId(found.Id) ? found : null;
        }

        // Off its feet over the deck (a jump, a stumble) the body still goes along with it; on anything else, in the
        // water or long in the air it is on no carrier.
        carrierAirTime += Time.DeltaTime;
        if (ownCarrier is not null && (root.Footing.IsGrounded || root.Swim?.Swimming == true || carrierAirTime > CarrierAirHold || !EngineObject.IsAlive(ownCarrier)))
        {
            ownCarrier = null;
        }

        return ownCarrier;
    }

    private static Matrix4x4 WorldToCarrier(SharedCarrier carrier) =>
        Matrix4x4.Invert(carrier.Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Where a copy stands: on the carrier its owner names, at the owner's place on it, when this client has that
    /// carrier; else at the owner's world position.
    /// </summary>
    private static Vector3 CopyPosition(NetworkObject obj, Vector3 world)
    {
        var id = obj.GetInt(CarrierParam, 0);
        if (id == 0 || SharedCarrier.Find(id) is not { } carrier)
        {
            return world;
        }

        var local = obj.GetVector3(CarrierPositionParam, Vector3.Zero);
        var placed = Vector3.Transform(local, carrier.Transform.LocalToWorldMatrix);
        return float.IsFinite(placed.X) && float.IsFinite(placed.Y) && float.IsFinite(placed.Z) ? placed : world;
    }

    private void Follow(NetworkObject obj)
    {
        var position = CopyPosition(obj, obj.GetVector3(NetworkObject.PositionParam));
        var rotation = obj.GetRotation(NetworkObject.RotationParam);
        copyGrounded = obj.GetBool(GroundedParam, true);
        // A person standing still costs nothing to place again.
        if (position == Transform.Position && rotation == Transform.Rotation)
        {
            return;
        }
        if (root is not null && root.IsCopyPlacedByModule())
        {
            // Hanging on to something that moves: the module keeps the body on it; the owner's position is stale by
            // the delay times the carrier's speed.
            Transform.Rotation = rotation;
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
        a.SetBool(HumanoidController.Grounded, ShownGrounded);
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
}
