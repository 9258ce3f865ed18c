using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Character.Contracts;
using Game.Character.Modules;
using Game.CityEnvironment;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Game.Places;
using Game.Ui.Hud;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The component at the top of every character object: the local player's own and the copies of other players'.
/// It owns the networked identity with the character's parameters and calls, the body model built from the
/// character record, the twelve behaviour modules in their fixed order (driven from its frame, late, physics and
/// contact calls), the look, the crouch and the name tag. The owner writes; copies read and play. Main thread.
/// </summary>
public sealed partial class RootCharacter : Behaviour, ICollisionReceiver, IWaterListener
{
    /// <summary>The number of behaviour modules; module events with a larger index are dropped.</summary>
    public const int ModuleCount = 12;

    /// <summary>The rigid body's turning-speed limit the character starts with, in radians per second.</summary>
    public const float MaxBodySpeed = 20f;

    /// <summary>How far the head point lies under the top of the body collider when the body has no skeleton.</summary>
    private const float HeadBelowTop = 0.15f;

    private static readonly int movingTagHash = Animator.StringToHash("moving");

    public float aimCamera;
    public float aimCameraFov;
    public Vector2 aimCameraShoulder;
    public float aimCameraDistance;
    public float baseCameraDistance = 1.9f;
    public float baseCameraDistanceLerpSpeed = 7f;
    public float fovCameraLerpSpeed = 7f;
    public float fovMul = 1f;

    /// <summary>Metres the camera's pivot is raised over its place on the body.</summary>
    public float cameraHeight;

    /// <summary>The follow camera's tuning.</summary>
    public CharacterCameraSettings cameraSettings = new();

    /// <summary>Look toward the camera instead of along its view.</summary>
    public bool cameraFlip;

    public float lookBodyWeight = 0.3f;
    public float lookHeadWeight = 0.6f;
    public float lookEyesWeight = 1f;
    public float lookClampWeight = 0.65f;
    public float lookMaxYaw = 65f;
    public float lookMaxPitch = 30f;
    public float lookFadeAngle = 40f;

    /// <summary>The footstep and movement sound player.</summary>
    public MovementSound? movementSound;

    /// <summary>The character's body collider.</summary>
    public Collider? mainCollider;

    /// <summary>The source that the body's animation sound events play through.</summary>
    public Engine.Audio.AudioSource? sfxAudioSource;

    /// <summary>The floating name tag.</summary>
    public CharacterInfoPoint? infoPointUI;

    /// <summary>Holder of the character's extra colliders.</summary>
    public GameObject? colliderRoot;

    /// <summary>Contacts below this height above the feet count as step contacts.</summary>
    public float stepContactHeight = 0.5f;

    /// <summary>Remaps the height component of the owner's look direction; none keeps it.</summary>
    public AnimationCurve? lookRotationYMap;

    /// <summary>Plays the flight effects of "NetFlyFx"; none plays nothing.</summary>
    public IFlyFxPlayer? flyFx;

    /// <summary>Takes the player-to-player packets; none drops them.</summary>
    public IInteractionHandler? interactionHandler;

    /// <summary>The HUD's input layouts; none leaves the layout as it is.</summary>
    public IInputLayouts? inputLayouts;

    /// <summary>Makes the worn-items controller of each built body; none leaves the body without one.</summary>
    public ICharacterOutfitFactory? outfitFactory;

    private readonly List<CharacterBehaviour> modules = new(ModuleCount);

    /// <summary>Lets tests put a recording module in a slot; null keeps the character's own modules.</summary>
    [ThreadStatic]
    internal static Func<RootCharacter, int, CharacterBehaviour?>? ModuleOverride;

    /// <summary>The module list itself, for tests that put a recording module in place after the character woke.</summary>
    internal List<CharacterBehaviour> ModuleSlots => modules;
    private readonly DataNode scratch = new("character");
    private NetworkObject? networkObject;
    private NetworkAudioFX? networkAudio;
    private NetworkPhysics? networkPhysics;
    private MovingPlatformTracker? platformTracker;
    private Rigidbody? rigidBody;
    private Animator? effectsAnimator;
    private Transform? infoPoint;
    private Transform? charPoint;
    private Transform? followCamera;
    private Transform? camTarget;
    private SwimController? swim;
    private WeaponController? weapons;
    private CharacterInputMap? inputMap;
    private CameraAnchor? cameraAnchor;
    private CharacterFollowRig? followRig;
    private Cameras.ThirdPersonFollow? thirdPersonFollow;
    private ICharacterOutfit? outfit;
    private BaseCharacter? body;
    private CharacterCrouch? crouch;
    private BaseCharacter? crouchBody;
    private Vector3 moveVelocity;
    private Vector3 appliedVelocity;
    private double holdVelocityUntil = double.NegativeInfinity;
    private Vector3 lookDirection;
    private Vector3 bodyLocalPosition;
    private Vector3 bodyLocalScale = Vector3.One;
    private Vector3 contactNormal;
    private bool hasStepContact;
    private float crouchAmount;
    private float infoHeight;
    private float currentCameraDistance;
    private float aimBlend;
    private bool destroyed;
    private bool registered;
    private Transform? suspendedFollowTarget;

    /// <summary>The visible body, or null before the first model is built.</summary>
    public BaseCharacter? Body => body is not null && EngineObject.IsAlive(body) ? body : null;

    /// <summary>The behaviour modules in their fixed order.</summary>
    public IReadOnlyList<CharacterBehaviour> Modules => modules;

    /// <summary>The character's networked object (on the same object), or null outside a world session.</summary>
    public NetworkObject? NetworkObject => networkObject is not null && EngineObject.IsAlive(networkObject)
        ? networkObject
        : networkObject = GetComponent<NetworkObject>();

    public NetworkPhysics? NetworkPhysics => networkPhysics;

    public NetworkAudioFX? NetworkAudio => networkAudio;

    public Rigidbody? RigidBody => rigidBody;

    /// <summary>The follow camera's transform (the child "Camera"), or null.</summary>
    public Transform? FollowCamera => followCamera;

    /// <summary>The follow camera's scene object, or null.</summary>
    public GameObject? CameraObject => followCamera?.GameObject;

    /// <summary>The follow camera component that places this character's view, or null.</summary>
    public Cameras.ThirdPersonFollow? ThirdPersonFollow => thirdPersonFollow;

    /// <summary>The solver of this character's follow camera (made at start), or null.</summary>
    public CharacterFollowRig? FollowRig => followRig;

    /// <summary>The camera anchor that ties the follow camera to the head.</summary>
    public CameraAnchor? CameraAnchor => cameraAnchor;

    /// <summary>The distance the follow camera is easing toward.</summary>
    public float CurrentCameraDistance
    {
        get => currentCameraDistance;
        set => currentCameraDistance = value;
    }

    /// <summary>The owner's aim blend (0..1) that eases toward <see cref="Aiming"/>.</summary>
    public float AimBlend => aimBlend;

    /// <summary>The owner aims: the aim blend moves toward 1 while set.</summary>
    public bool Aiming { get; set; }

    public SwimController? Swim => swim;

    public WeaponController? Weapons => weapons;

    public CharacterInputMap? InputMap => inputMap;

    public ICharacterOutfit? Outfit => outfit;

    /// <summary>The velocity the modules ask for this frame.</summary>
    public Vector3 MoveVelocity => moveVelocity;

    /// <summary>The velocity last applied while a hold was running (zero otherwise).</summary>
    public Vector3 AppliedVelocity => appliedVelocity;

    /// <summary>The owner's smoothed look direction.</summary>
    public Vector3 LookDirection => lookDirection;

    /// <summary>The blended crouch weight (0..1).</summary>
    public float CrouchAmount => crouchAmount;

    /// <summary>The normal of the last step contact, zero when none.</summary>
    public Vector3 ContactNormal => contactNormal;

    /// <summary>The character touches something low enough to step on.</summary>
    public bool HasStepContact => hasStepContact;

    /// <summary>Where the character stands.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The look pivot's world position, or the character's head height when it has none.</summary>
    public Vector3 CamTargetPosition => camTarget is not null ? camTarget.Position : Transform.Position + new Vector3(0, 1.6f, 0);

    /// <summary>This client owns the character.</summary>
    public bool IsOwner() => NetworkObject is { IsMine: true, IsMirror: false };

    /// <summary>This client owns the character (the same test as <see cref="IsOwner"/>).</summary>
    public bool IsMine => IsOwner();

    /// <summary>Adds to the velocity the body is steered with this frame.</summary>
    public void AddMove(Vector3 v) => moveVelocity += v;

    /// <summary>Keeps the applied velocity readable for the given time.</summary>
    public void HoldVelocity(float seconds) => holdVelocityUntil = Time.TimeAsDouble + seconds;

    /// <summary>Some enabled module holds the body.</summary>
    public bool IsAnyModuleInControl()
    {
        foreach (var module in modules)
        {
            if (module.Enabled && module.IsInControl())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>On a copy: some enabled module places the body itself (see <see cref="CharacterBehaviour.PlacesCopy"/>).</summary>
    public bool IsCopyPlacedByModule()
    {
        foreach (var module in modules)
        {
            if (module.Enabled && module.PlacesCopy())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The camera anchor's eye point for the follow rig.</summary>
    public Vector3 QueryCameraAnchor(Vector3 direction, float eyeUp, float eyeForward) =>
        cameraAnchor?.EyePoint(direction, eyeUp, eyeForward) ?? CamTargetPosition;

    /// <summary>The body's crouch weight, 0 without a crouch pose.</summary>
    public float CrouchWeight() => CrouchOf(Body)?.weight ?? 0f;

    public void OnWaterAreaEnter(WaterArea area) => swim?.OnWaterAreaEnter(area);

    public void OnWaterAreaExit(WaterArea area) => swim?.OnWaterAreaExit(area);

    void IWaterListener.OnWaterEnter(WaterArea area) => OnWaterAreaEnter(area);

    void IWaterListener.OnWaterExit(WaterArea area) => OnWaterAreaExit(area);

    /// <summary>Hands an entered place to every module, on the owner only.</summary>
    public void OnInteractionEnter(InteractionBase area)
    {
        if (!IsOwner())
        {
            return;
        }

        foreach (var module in modules)
        {
            module.OnInteractionEnter(area);
        }
    }

    /// <summary>Hands a left place to every module, on the owner only.</summary>
    public void OnInteractionExit(InteractionBase area)
    {
        if (!IsOwner())
        {
            return;
        }

        foreach (var module in modules)
        {
            module.OnInteractionExit(area);
        }
    }

    /// <summary>Stops or resumes the follow camera's following; the camera stays where it is meanwhile.</summary>
    public void SuspendCameraFollow(bool on)
    {
        if (thirdPersonFollow is not { } follow || !EngineObject.IsAlive(follow))
        {
            return;
        }

        if (on)
        {
            if (!FollowSuspended)
            {
                suspendedFollowTarget = follow.FollowTarget;
            }

            follow.FollowTarget = null;
            FollowSuspended = true;
        }
        else
        {
            follow.FollowTarget = suspendedFollowTarget ?? followRig?.Followed;
            FollowSuspended = false;
            suspendedFollowTarget = null;
            // The camera picks up where the character is now, not where it was when it stopped following.
            if (followRig is { } rig)
            {
                rig.ResetVertical(rig.PivotPosition());
            }
        }
    }

    /// <summary>
    /// Gives this character a follow camera that is not its own child (the scene's camera, made before the character
    /// existed): from then on the character's rig solves it. None lets the camera go.
    /// </summary>
    public void UseFollowCamera(Cameras.ThirdPersonFollow? follow)
    {
        thirdPersonFollow = follow;
        FollowSuspended = false;
        suspendedFollowTarget = null;
        followRig?.Bind(follow);
    }

    /// <summary>The follow camera does not follow at the moment.</summary>
    public bool FollowSuspended { get; private set; }

    /// <summary>Switches the follow camera's object on or off.</summary>
    public void SetCameraActive(bool on) => CameraObject?.SetActive(on);

    /// <summary>Shows the level of the character record's main card.</summary>
    public void RefreshLevel()
    {
        if (CharacterData?.main_card is { } card)
        {
            Level = card.Level;
        }

        infoPointUI?.ShowLevel(Level);
    }

    protected override void Awake()
    {
        scratch.Child("name").SetString(GameObject.Name);
        for (var i = 0; i < ModuleCount; i++)
        {
            modules.Add(ModuleOverride?.Invoke(this, i) ?? NewModule(i));
        }

        var runner = GetComponent<CharacterBehaviourRunner>() ?? GameObject.AddComponent<CharacterBehaviourRunner>();
        runner.InitBehaviours(this);
        effectsAnimator = GetComponent<Animator>();
        networkObject = GetComponent<NetworkObject>();
        networkAudio = GetComponent<NetworkAudioFX>();
        networkPhysics = GetComponent<NetworkPhysics>();
        platformTracker = GetComponent<MovingPlatformTracker>();
        DeclareParams();
        DeclareCrouch();
        DeclarePayload();
        inputMap = new CharacterInputMap(this);
        swim = new SwimController(this);
        swim.Start();
        weapons = new WeaponController(this);
        weapons.Start();
        cameraAnchor = new CameraAnchor(this);
        rigidBody = GetComponent<Rigidbody>();
        if (WorldManager.Instance is { } world)
        {
            world.RegisterCharacter(this);
            registered = true;
        }

        foreach (var module in modules)
        {
            module.OnStart();
        }
    }

    protected override void Start()
    {
        // A mirror copy (the server's echo of an own object) is no one in the world; it is known to be one only
        // once the session has made it, after it woke.
        if (NetworkObject is { IsMirror: true })
        {
            WorldManager.Instance?.UnregisterCharacter(this);
            registered = false;
            return;
        }

        if (!registered && WorldManager.Instance is { } world)
        {
            world.RegisterCharacter(this);
            registered = true;
        }

        currentCameraDistance = baseCameraDistance;
        if (IsOwner())
        {
            // The map is given the local character (copies get their markers from the map's own lookups).
            UIMapWindow.Instance?.MarkerOf(this);
        }

        infoPointUI?.SetCharacter(this);
        infoPoint = Transform.Find("infoPoint");
        charPoint = Transform.Find("charPoint");
        followCamera = Transform.Find("Camera");
        camTarget = FindDeep(Transform, "camTarget");
        if (followCamera is not null)
        {
            thirdPersonFollow ??= followCamera.GetComponent<Cameras.ThirdPersonFollow>();
            // The camera follows the look pivot on its own; as a child it would swing with every turn of the body.
            followCamera.SetParent(null, worldPositionStays: true);
        }

        followRig = new CharacterFollowRig(this, cameraSettings, camTarget);
        followRig.Bind(thirdPersonFollow);

        if (rigidBody is not null)
        {
            rigidBody.MaxAngularVelocity = MaxBodySpeed;
        }

        BuildBody();
        if (IsOwner())
        {
            NetworkObject?.SendRpc(BindCharacterCall, CharacterData?.name ?? string.Empty);
            PublishAccountValues();
        }

        StartHeldItems();
        if (infoPointUI is not null)
        {
            infoPointUI.ShowLevel(Level);
            infoPointUI.ShowNickname(Nickname);
            infoPointUI.ShowRoyalPass(RoyalPass);
            infoPointUI.Redraw();
        }

        if (IsOwner())
        {
            Game.Character.Modules.OwnerModules.Wake(this);
            foreach (var module in modules)
            {
                if (module.Enabled)
                {
                    module.OnRootStart();
                }
            }
        }

        weapons?.RootStart();
    }

    protected override void Update()
    {
        moveVelocity = Vector3.Zero;
        cameraAnchor?.FrameStep();
        var owner = IsOwner();
        if (owner)
        {
            LookStep();
            aimBlend = MoveTowards(aimBlend, Aiming ? 1f : 0f, Time.DeltaTime);
        }

        if (owner && NetworkObject is { Frozen: false })
        {
            inputMap?.FrameStep();
        }

        foreach (var module in modules)
        {
            if (module.ShouldRun(owner))
            {
                module.OnUpdate();
            }
        }

        swim?.FrameStep();
        CrouchStep(owner);
        SeatStep();
        weapons?.FrameStep();
    }

    protected override void LateUpdate()
    {
        swim?.LateStep();
        var owner = IsOwner();
        if (Body is { } b && movementSound is not null)
        {
            var inWater = swim?.InWater ?? false;
            float speed = 0;
            if (swim is { Swimming: true })
            {
                speed = swim.Speed;
            }
            else if (b.Animator is { } a && a.LayerCount > 0 && a.GetCurrentAnimatorStateInfo(0).TagHash == movingTagHash)
            {
                speed = b.speed;
            }

            movementSound.SetState(inWater, speed);
        }

        if (owner)
        {
            // The head is tracked while the camera follows; the skeleton is moved under the camera only in first person.
            cameraAnchor?.LateStep(this, !FollowSuspended, followRig is { Follow: not null, FirstPerson: true });
        }

        NameTagStep();
        foreach (var module in modules)
        {
            if (module.ShouldRun(owner))
            {
                module.OnLateUpdate();
            }
        }
    }

    protected override void FixedUpdate()
    {
        swim?.PhysicsStep();
        var owner = IsOwner();
        if (owner && rigidBody is { } rb)
        {
            // A swimmer's height is steered by its swim controller toward the surface or the dive depth.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            if (!rb.IsKinematic)
            {
                Vector3 velocity;
                // Only a swimmer: a body wading in the shallows walks on its footing.
                if (swim is { InWater: true, Swimming: true } s)
                {
                    velocity = s.WaterVelocity(rb.Velocity);
                    footing.Reset();
                    Body?.ClearAir();
                }
                else
                {
                    var vertical = MathF.Abs(moveVelocity.Y) > 0.001f ? moveVelocity.Y : rb.Velocity.Y;
                    velocity = FootedVelocity(rb, new Vector3(moveVelocity.X, vertical, moveVelocity.Z));
                }

                rb.Velocity = velocity;
                appliedVelocity = Time.TimeAsDouble < holdVelocityUntil ? velocity : Vector3.Zero;
            }
            else
            {
                // Held by a seat or a module: the footing is found afresh once the physics has the body again.
                footing.Reset();
                Body?.ClearAir();
            }
        }

        foreach (var module in modules)
        {
            if (module.ShouldRun(owner))
            {
                module.OnFixedUpdate();
            }
        }
    }

    void ICollisionReceiver.OnCollisionEnter(Collision collision)
    {
        if (!IsOwner())
        {
            return;
        }

        foreach (var module in modules)
        {
            module.OnContactBegin(collision);
        }
    }

    void ICollisionReceiver.OnCollisionStay(Collision collision)
    {
        if (!IsOwner())
        {
            return;
        }

        foreach (var module in modules)
        {
            module.OnContactStay(collision);
        }

        StepContactTest(collision);
    }

    void ICollisionReceiver.OnCollisionExit(Collision collision)
    {
        if (!IsOwner())
        {
            return;
        }

        foreach (var module in modules)
        {
            module.OnContactEnd(collision);
        }

        contactNormal = Vector3.Zero;
        hasStepContact = false;
    }

    protected override void OnDestroy()
    {
        cameraAnchor?.Release();
        followRig?.Destroy();
        weapons?.Release();
        swim?.Release();
        destroyed = true;
        WorldManager.Instance?.UnregisterCharacter(this);
        registered = false;
        LeaveVehicleOnDestroy();
        if (followCamera is not null && EngineObject.IsAlive(followCamera.GameObject))
        {
            GameObject.Destroy(followCamera.GameObject);
        }
    }

    /// <summary>Whether the step contact lies ahead of the movement on ground flat enough to stand on.</summary>
    public bool StepContactAhead { get; private set; }

    private void StepContactTest(Collision collision)
    {
        var feet = Transform.Position.Y;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            var point = collision.GetContact(i);
            if (point.Point.Y - feet >= stepContactHeight)
            {
                continue;
            }

            contactNormal = point.Normal;
            hasStepContact = true;
            var upAngle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(point.Normal), Vector3.UnitY), -1f, 1f)) * (180f / MathF.PI);
            var flatContact = new Vector2(point.Point.X - Transform.Position.X, point.Point.Z - Transform.Position.Z);
            var flatMove = new Vector2(moveVelocity.X, moveVelocity.Z);
            StepContactAhead = upAngle < 45f && Vector2.Dot(flatContact, flatMove) >= 0f;
            return;
        }
    }

    private void LookStep()
    {
        if (CameraSystem.Instance is not { } cam)
        {
            return;
        }

        Vector3 wanted;
        if (cameraFlip)
        {
            var toCamera = cam.Position - (Body?.Transform.Position ?? Transform.Position);
            wanted = toCamera.LengthSquared() > 1e-8f ? Vector3.Normalize(toCamera) : Vector3.UnitZ;
        }
        else
        {
            wanted = cam.Transform.Forward;
        }

        if (lookRotationYMap is { } curve)
        {
            wanted.Y = curve.Evaluate(wanted.Y);
        }

        lookDirection = lookDirection.Length() < 0.001f
            ? wanted
            : Vector3.Lerp(lookDirection, wanted, Math.Clamp(10f * Time.DeltaTime, 0f, 1f));
        if (lookDirection.LengthSquared() > 1e-12f)
        {
            LookPoint = Vector3.Normalize(lookDirection);
        }
    }

    private void CrouchStep(bool owner)
    {
        var b = Body;
        if (owner)
        {
            SetBoolNotify(CrouchParam, b is { RequestsCrouch: true } && Seat is null);
        }

        var crouching = NetworkObject?.GetBool(CrouchParam, false) ?? false;
        crouchAmount = MoveTowards(crouchAmount, crouching ? 1f : 0f, 4f * Time.DeltaTime);
        if (CrouchOf(b) is { } pose)
        {
            pose.weight = SmoothStep(crouchAmount);
        }
    }

    private void NameTagStep()
    {
        if (!ReferenceEquals(lastVehicle, vehicle))
        {
            lastVehicle = vehicle;
            infoYOffset = vehicle?.VehicleData?.characterInfoYOffset ?? 0f;
        }

        if (infoPoint is null)
        {
            return;
        }

        var head = HeadPoint();
        var extra = outfit?.ExtraHeight(head) ?? 0f;
        infoHeight = MoveTowards(infoHeight, float.IsFinite(extra) ? extra : 0f, 3f * Time.DeltaTime);
        infoPoint.Position = head + (Vector3.UnitY * (infoYOffset + infoHeight));
    }

    /// <summary>The head point of the body setup: the head bone raised by the badge offset and half a metre in the body's frame.</summary>
    private Vector3 HeadPoint()
    {
        var setupOffset = BadgeOffset();
        var b = Body;
        var head = b?.Animator?.GetBoneTransform(HumanBone.Head);
        if (head is not null)
        {
            return head.Position + Vector3.Transform(new Vector3(0, setupOffset + 0.5f, 0), b!.Transform.Rotation);
        }

        // A body without a skeleton: the head sits just under the top of the body collider.
        var top = mainCollider is not null && EngineObject.IsAlive(mainCollider) ? mainCollider.Bounds.Max.Y : Transform.Position.Y + 1.8f;
        return new Vector3(Transform.Position.X, top - HeadBelowTop + setupOffset + 0.5f, Transform.Position.Z);
    }

    private CharacterCrouch? CrouchOf(BaseCharacter? b)
    {
        if (!ReferenceEquals(b, crouchBody))
        {
            crouchBody = b;
            crouch = b?.GetComponent<CharacterCrouch>();
        }

        return crouch is not null && EngineObject.IsAlive(crouch) ? crouch : null;
    }

    private CharacterBehaviour NewModule(int i) => i switch
    {
        FootballBehaviour.Index => new FootballBehaviour(this),
        ThrowBehaviour.Index => new ThrowBehaviour(this),
        DazeBehaviour.Index => new DazeBehaviour(this),
        LadderBehaviour.Index => new LadderBehaviour(this),
        SeatFallBehaviour.Index => new SeatFallBehaviour(this),
        InteractionAllocationBehaviour.Index => new InteractionAllocationBehaviour(this),
        LedgeBehaviour.Index => new LedgeBehaviour(this),
        SlideBehaviour.Index => new SlideBehaviour(this),
        ClimbBehaviour.Index => new ClimbBehaviour(this),
        ItemDropBehaviour.Index => new ItemDropBehaviour(this),
        ToolBehaviour.Index => new ToolBehaviour(this),
        _ => new PetChannelBehaviour(this),
    };

    private static Transform? FindDeep(Transform parent, string name)
    {
        if (parent.Find(name) is { } direct)
        {
            return direct;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (FindDeep(parent.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    private static float SmoothStep(float t) => t * t * (3f - (2f * t));
}
