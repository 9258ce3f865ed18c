using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Character.Body;
using Game.Character.Modules;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Morik.StateMachine;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The body of every character, on the model object that carries the animator and the state machine's director.
/// On the owner it turns the input into animator values and root-motion velocity, turns the body, steers the look
/// pivot "camTarget" that the camera follows, and answers the states' body questions; on every other client it plays
/// the owner's replicated rotation, speed and inputs. Main thread.
/// </summary>
public sealed partial class BaseCharacter : Behaviour, IAnimatorMoveHandler, IAnimatorIKHandler, IAfterAnimationHandler
{
    /// <summary>Top walking speed of the strafe state at full forward input, metres per second.</summary>
    public const float StrafeTopSpeed = 5f;

    /// <summary>
    /// Seconds a body may be off its footing before it counts as in the air: a step up or a kerb down lifts it off
    /// for a step or two, and that is still a walk.
    /// </summary>
    public const float AirGrace = 0.2f;

    /// <summary>The speed a remote turn-in-place step is replicated with.</summary>
    public const float TurnStepSpeed = 0.3f;

    public const float MinPitch = -50f;
    public const float MaxPitch = 80f;
    public const float PitchReturnTarget = 10f;
    public const float PitchReturnStop = 10.5f;
    public const float LookSmoothTime = 0.45f;

    private static readonly int speedHash = Animator.StringToHash("speed");
    private static readonly int xInputHash = Animator.StringToHash("xInput");
    private static readonly int yInputHash = Animator.StringToHash("yInput");
    private static readonly int movingHash = Animator.StringToHash("moving");
    private static readonly int jumpRunHash = Animator.StringToHash("jump-run");
    private static readonly int jumpIdleHash = Animator.StringToHash("jump-idle");
    private static readonly int fallingIdleHash = Animator.StringToHash("FallingIdle");

    private static readonly RaycastHit[] groundHits = new RaycastHit[8];
    private static int groundMask;
    private static readonly HashSet<int> motionHashes = new();
    private static int motionListLength = -1;

    private static readonly string[] groundProbeSkips =
        ["Ignore Raycast", "UI", "MiniMap", "Post-Processing", "UI3DRenderer", "VehicleBlock", "Character"];

    public bool pitchReturnArmed;
    public float pitchReturnVelocity;
    private InputFunction? crouchInput;
    public bool auxFlagA;

    /// <summary>The character record the body was built from.</summary>
    public CharacterData_v2? data;

    private Transform? camTarget;
    private Animator? animator;
    private StateMachineDirector? director;
    private IBodyPuppeteer? puppeteer;
    private IDynamicBodyAnimator? dynamicAnimator;
    private readonly HandIKArbiter handIK = new();
    private Rigidbody? body;
    private Transform? rootTransform;
    public bool aiming;

    /// <summary>The body's movement magnitude (0..1), also the animator's "speed".</summary>
    public float speed;

    /// <summary>The owner's walk input relative to the body's facing, as the figure was last given it.</summary>
    private Vector2 bodyInput;

    /// <summary>The body, out of the water, is still turning from its way through it to the way the walk faces.</summary>
    private bool landTurn;

    /// <summary>How near (degrees) the walk's facing the body must come for its turn off the water to count as done.</summary>
    private const float LandTurnDone = 2f;

    public bool falling;
    public bool crouchEnabled = true;
    private bool idleFlag;
    public bool auxFlagB;
    private volatile bool facingTurn;
    private ThrowBehaviour? throwModule;
    private ToolBehaviour? toolModule;
    private bool turnAway;
    private float turnDirection;
    private float turnHold;
    private bool turnStepping;
    private Vector3 lastRootDelta;
    private Vector2 moveInput;
    private RootCharacter? root;
    private MotionData? motion;
    private float motionTimer;
    private float motionLength;
    private Transform? head;
    private float leanYaw;
    private float leanRate;
    private NetworkObject? networkObject;
    private float boostTimer;
    private Quaternion lookRotation = Quaternion.Identity;
    private bool yawSeeking;
    private float yawTarget;
    private float yawVelocity;
    public float speedMultiplier = 1f;
    public float airControl = 0.85f;
    public float airAcceleration = 25f;
    private bool airborne;
    private Vector3 airVelocity;
    public float lookWeight;

    private bool directorDestroyed;
    private bool faceCamera;
    private bool remoteTurnStep;

    /// <summary>The body walks slowly (half speed); set by the game where walking is asked for.</summary>
    public bool SlowWalk { get; set; }

    /// <summary>The head looks where the owner aims; on by default.</summary>
    public bool LookEnabled { get; set; } = true;

    /// <summary>
    /// The body is in the air: on the owner, off its footing since a jump's push or for longer than
    /// <see cref="AirGrace"/> (see <see cref="FootingStep"/>); the game may also set it.
    /// </summary>
    public bool Airborne { get; set; }

    private float unsupportedTime;
    private bool launched;
    private bool footingAir;

    /// <summary>The body's own aim request (a held item's or the game's).</summary>
    public bool OwnAim { get; set; }

    /// <summary>The clip the body was last cross-faded to, or null.</summary>
    public string? LastClip { get; private set; }

    /// <summary>How many cross-fades the body was asked for.</summary>
    public int CrossFades { get; private set; }

    /// <summary>The body asks to crouch: its director's "crouch" while it has one.</summary>
    public bool RequestsCrouch
    {
        get => Director is { } d ? d.GetPublicBool("crouch") : requestsCrouch;
        set
        {
            requestsCrouch = value;
            Director?.SetPublicBool("crouch", value);
        }
    }

    private bool requestsCrouch;

    /// <summary>The body's motion flag that animation events and the root set.</summary>
    public bool Flag
    {
        get => auxFlagA;
        set => auxFlagA = value;
    }

    public Transform? CamTarget
    {
        get => camTarget;
        set => camTarget = value;
    }

    public Animator? Animator => animator is not null && EngineObject.IsAlive(animator) ? animator : animator = GetComponent<Animator>();

    public StateMachineDirector? Director
    {
        get => director is not null && EngineObject.IsAlive(director) ? director : null;
        set => director = value;
    }

    public IBodyPuppeteer? Puppeteer
    {
        get => puppeteer;
        set => puppeteer = value;
    }

    public HandIKArbiter HandIK => handIK;

    public bool IdleFlag
    {
        get => idleFlag;
        set => idleFlag = value;
    }

    public bool AuxFlagA
    {
        get => auxFlagA;
        set => auxFlagA = value;
    }

    public bool AuxFlagB
    {
        get => auxFlagB;
        set => auxFlagB = value;
    }

    public Vector2 MoveInput
    {
        get => moveInput;
        set => moveInput = value;
    }

    public RootCharacter? Root
    {
        get => root is not null && EngineObject.IsAlive(root) ? root : null;
        set => root = value;
    }

    public MotionData? Motion => motion;

    public Transform? Head
    {
        get => head;
        set => head = value;
    }

    /// <summary>The look pivot's target rotation.</summary>
    public Quaternion LookRotation => lookRotation;

    /// <summary>The face-the-camera flag ("DirToCamOn").</summary>
    public bool FacesCamera => faceCamera;

    /// <summary>The body is turning to face the camera direction.</summary>
    public bool FacingTurn => facingTurn;

    /// <summary>A turn-in-place step plays (on the owner: its hold runs; on a copy: the replicated pair says so).</summary>
    public bool TurnInPlaceActive => turnHold > 0f || remoteTurnStep;

    public bool TurnStepping => turnStepping;

    public Vector3 LastRootDelta => lastRootDelta;

    public bool IsAirborne => airborne;

    public Vector3 AirVelocityValue => airVelocity;

    public float MotionTimer => motionTimer;

    public float MotionLength => motionLength;

    /// <summary>The character root's rigid body, or null.</summary>
    public Rigidbody? RootBody => body is not null && EngineObject.IsAlive(body)
        ? body
        : body = Root is { } r ? r.RigidBody ?? r.GetComponent<Rigidbody>() : null;

    private bool Drives => Root is { } r && r.IsOwner();

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        director = GetComponent<StateMachineDirector>();
        puppeteer ??= GetComponent<IBodyPuppeteer>();
    }

    protected override void Start()
    {
        // The crouch brings a puppeteer along after this body woke.
        puppeteer ??= GetComponent<IBodyPuppeteer>();
        rootTransform = Transform.Parent;
        if (rootTransform is not null)
        {
            root ??= rootTransform.GameObject.GetComponentInParent<RootCharacter>();
            camTarget ??= rootTransform.Find("camTarget");
        }

        root ??= GetComponentInParent<RootCharacter>();
        networkObject = Root?.NetworkObject;
        body = Root?.RigidBody;
        head ??= Animator?.GetBoneTransform(HumanBone.Head);
        leanYaw = MathX.ToEuler(Transform.Rotation).Y;
        if (Root is { } r && !r.IsOwner() && networkObject is not null)
        {
            // Copies never run the behaviour state machine: they follow the replicated values and cross-fades.
            if (Director is { } d)
            {
                GameObject.Destroy(d);
            }

            director = null;
            directorDestroyed = true;
            if (MathF.Abs(networkObject.GetFloat(RootCharacter.SpeedParam, 0f)) > 0.1f)
            {
                CrossFadeLocal("moving", 0.1f, 0);
            }
        }

        if (camTarget is not null)
        {
            lookRotation = camTarget.Rotation;
        }
    }

    /// <summary>The director was taken away because the body started as a copy.</summary>
    public bool DirectorRemoved => directorDestroyed;

    protected override void Update()
    {
        if (!Drives)
        {
            return;
        }

        OwnerTick(Time.DeltaTime);
    }

    /// <summary>After animation: the owner's look, a copy's replicated pose.</summary>
    public void OnAfterAnimation()
    {
        if (Root is null)
        {
            return;
        }

        if (Drives)
        {
            OwnerLook(Time.DeltaTime);
        }
        else
        {
            ApplyRemote();
        }
    }

    /// <summary>Cross-fades the body's animator to a clip in fixed time (the root's replicated cross-fades land here).</summary>
    public void CrossFade(string clip, float fade, int layer)
    {
        if (string.IsNullOrEmpty(clip) || !float.IsFinite(fade))
        {
            return;
        }

        LastClip = clip;
        CrossFades++;
        if (Animator is { } a && a.LayerCount > layer)
        {
            a.CrossFadeInFixedTime(clip, fade, layer);
        }
    }

    /// <summary>Cross-fades the animator only (no network traffic); nothing without an animator.</summary>
    public void CrossFadeLocal(string state, float fade, int layer) => CrossFade(state, fade, layer);

    /// <summary>Executes one action word of a state's entry or exit list; other words do nothing.</summary>
    public void RunCharacterActions(string word)
    {
        switch (word)
        {
            case "DirToCamOn":
                faceCamera = true;
                break;
            case "DirToCamOff":
                faceCamera = false;
                break;
            case "DirToDeltaMove":
                FaceDirection(lastRootDelta);
                break;
            case "FootIKOn":
                if (puppeteer is not null)
                {
                    puppeteer.FootIKWeight = 1f;
                }

                break;
            case "FootIKOff":
                if (puppeteer is not null)
                {
                    puppeteer.FootIKWeight = 0f;
                }

                break;
            case "CrouchOn":
                crouchEnabled = true;
                break;
            case "CrouchOff":
                crouchEnabled = false;
                break;
        }
    }

    /// <summary>An animation event: every behaviour module of the root hears its text.</summary>
    public void AnimEvent(string text)
    {
        if (Root is not { } r)
        {
            return;
        }

        var modules = r.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i].Enabled)
            {
                modules[i].OnAnimationEvent(text);
            }
        }
    }

    public void StartMotion(MotionData clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        motion = clip;
        motionTimer = 0f;
        motionLength = clip.duration;
        Director?.SetPublicBool("motion", true);
    }

    public bool HasMotion() => motion is not null;

    public float MotionProgress() => motionLength > 0f ? Math.Clamp(motionTimer / motionLength, 0f, 1f) : 0f;

    public void SetMining(bool on) => Director?.SetPublicBool("mining", on);

    public void SetCrafting(bool on) => Director?.SetPublicBool("crafting", on);

    public void ApplyForce(Vector3 force)
    {
        if (RootBody is { } rb && IsFinite(force))
        {
            rb.Velocity += force;
            // An upward push is a jump: the body is in the air from the moment it leaves the ground, with no grace.
            launched |= force.Y > 0f;
        }
    }

    /// <summary>
    /// The owner's physics step read the footing: <paramref name="grounded"/> is whether the body stands after it.
    /// Off the ground the body is <see cref="Airborne"/> at once after a jump's push, otherwise only once it has
    /// been off for longer than <see cref="AirGrace"/>; on the ground it is not.
    /// </summary>
    public void FootingStep(bool grounded, float dt)
    {
        if (grounded)
        {
            unsupportedTime = 0f;
            launched = false;
            footingAir = false;
            Airborne = false;
            return;
        }

        if (float.IsFinite(dt) && dt > 0f)
        {
            unsupportedTime += dt;
        }

        footingAir = launched || unsupportedTime > AirGrace;
        Airborne = footingAir;
    }

    /// <summary>
    /// Something else holds the body (a seat, a module, the water): the footing's air time and a jump's push are
    /// spent. A flag the game set itself is left to the game.
    /// </summary>
    public void ClearAir()
    {
        unsupportedTime = 0f;
        launched = false;
        if (footingAir)
        {
            footingAir = false;
            Airborne = false;
        }
    }

    /// <summary>Turns the body to look along the direction flattened to the ground; the look pivot keeps its world rotation.</summary>
    public void FaceDirection(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f || !IsFinite(direction))
        {
            return;
        }

        var kept = camTarget?.Rotation;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        if (kept is { } k && camTarget is not null)
        {
            camTarget.Rotation = k;
        }
    }

    public void ResetLook()
    {
        if (camTarget is not null)
        {
            lookRotation = camTarget.Rotation;
        }
    }

    public void AddLook(float pitchDelta, float yawDelta)
    {
        var e = MathX.ToEuler(lookRotation);
        lookRotation = MathX.Euler(e.X - pitchDelta, e.Y + yawDelta, 0f);
    }

    public void LookAtPoint(Vector3 point)
    {
        var from = camTarget?.Position ?? Transform.Position;
        var dx = point.X - from.X;
        var dz = point.Z - from.Z;
        if ((dx * dx) + (dz * dz) < 1f)
        {
            return;
        }

        yawTarget = MathF.Atan2(dx, dz) * 57.29578f;
        yawVelocity = 0f;
        yawSeeking = true;
    }

    public void ArmPitchReturn()
    {
        pitchReturnArmed = true;
        pitchReturnVelocity = 0f;
    }

    public static bool IsJumpOrFallHash(int hash) => hash == jumpIdleHash || hash == jumpRunHash || hash == fallingIdleHash;

    public bool InJumpOrFall() => Animator is { LayerCount: > 0 } a && IsJumpOrFallHash(LayerZeroState(a));

    public bool IsInMotionClip()
    {
        if (Animator is not { LayerCount: > 0 } a || ShareResource.IfPresent?.motions is not { } list)
        {
            return false;
        }

        if (list.Count != motionListLength)
        {
            motionHashes.Clear();
            foreach (var m in list)
            {
                if (!string.IsNullOrEmpty(m?.animationName))
                {
                    motionHashes.Add(Animator.StringToHash(m.animationName));
                }
            }

            motionListLength = list.Count;
        }

        return motionHashes.Contains(LayerZeroState(a));
    }

    public float InputMagnitude() => InputMagnitude(moveInput);

    /// <summary>Length of (x × 0.7, y, halved when negative): backward and sideways walk slower than forward.</summary>
    public static float InputMagnitude(Vector2 input)
    {
        var y = input.Y < 0f ? input.Y * 0.5f : input.Y;
        return new Vector2(input.X * 0.7f, y).Length();
    }

    public float TurnStepRate() => TurnStepRate(IsAiming());

    public static float TurnStepRate(bool aiming) => aiming ? 0.9f : 0.55f;

    /// <summary>How copies recognise an owner's turn-in-place step: speed exactly 0.3 and a full sideways input.</summary>
    public static bool IsRemoteTurnStep(float speed, float xInput) => MathX.Approximately(speed, TurnStepSpeed) && MathF.Abs(xInput) > 0.99f;

    public bool IsAiming() => ThrowModule?.IsAiming() == true || Root?.Weapons?.IsAiming == true || aiming;

    public bool ToolModuleFlag() => ToolModule?.IsUsing() == true;

    /// <summary>Hands the body's hand and foot requests to the arbiter of this IK pass.</summary>
    public void LeaveVehicle()
    {
        if (Root is { } r && r.IsOwner() && r.Vehicle?.NetworkObject is { } vehicleNet && r.NetworkObject is { } own)
        {
            vehicleNet.SendRpc("NetUnBindCharacter", RemoteCallTarget.Owner, (int)own.NetworkId);
        }
    }

    /// <summary>The head looks where the owner aims: it is enabled, the body is not in a motion clip and not seated.</summary>
    public bool LookCondition() => LookEnabled && motion is null && Root?.Seat is null;

    private ThrowBehaviour? ThrowModule => throwModule ??= FindModule<ThrowBehaviour>();

    private ToolBehaviour? ToolModule => toolModule ??= FindModule<ToolBehaviour>();

    private T? FindModule<T>() where T : CharacterBehaviour
    {
        if (Root is not { } r)
        {
            return null;
        }

        var modules = r.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i] is T t)
            {
                return t;
            }
        }

        return null;
    }

    private static int LayerZeroState(Animator a) =>
        a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0).ShortNameHash : a.GetCurrentAnimatorStateInfo(0).ShortNameHash;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The ground probe's layers: everything but the helper, interface and character layers.</summary>
    internal static int GroundMask
    {
        get
        {
            if (groundMask == 0)
            {
                var skip = 0;
                foreach (var name in groundProbeSkips)
                {
                    var layer = LayerMask.NameToLayer(name);
                    if (layer >= 0)
                    {
                        skip |= 1 << layer;
                    }
                }

                groundMask = ~skip;
            }

            return groundMask;
        }
    }
}
