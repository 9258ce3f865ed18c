using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Core;
using Game.Core.World;
using Game.Effects;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The character's swimming: which water areas hold it, whether it swims at the surface or dives, how the swimming
/// body moves, the two replicated flags that copies follow, the water sounds, the wake under a swimmer and the wet
/// lens of the local player. The root drives its frame, late and physics steps. Main thread.
/// </summary>
public sealed class SwimController
{
    public const string SwimParam = "swim";
    public const string DiveParam = "dive";
    public const string SwimState = "swim";
    public const string SwimIdleState = "swim-idle";

    /// <summary>The figure's standing state a swimmer leaving the water fades to.</summary>
    public const string LandState = "idle";

    /// <summary>Depth (in reference heights) over the feet at which swimming starts, and the one it keeps up to.</summary>
    public const float StartDepth = 0.75f;
    public const float KeepDepth = 0.62f;

    /// <summary>Where a surface swimmer's feet float (in reference heights below the surface): between the two limits.</summary>
    public const float FloatDepth = 0.7f;

    /// <summary>How far below the surface a diver's head goes, metres.</summary>
    public const float DiveDepth = 1.5f;

    public const float SwimSpeed = 2.2f;
    public const float InputDeadZone = 0.1f;
    public const float VelocityRate = 6f;
    public const float MinVertical = -2f;
    public const float MaxVertical = 1.5f;
    public const float VerticalGain = 3f;
    public const float TurnRate = 3.83972f;
    public const float SplashFallSpeed = 3f;
    public const float DivePush = -4f;
    public const float HeightRate = 2f;
    public const float DefaultHeight = 1.8f;
    public const float LensWetRate = 1f / 1.5f;
    public const float LensDryRate = 1f / 20f;
    public const float LensShowFrom = 0.35f;
    public const float RippleMin = 0.18f;
    public const float RippleMax = 0.45f;
    public const float SwimPitchDegrees = 18f;
    public const float PostureRate = 4f;

    /// <summary>How far a diver holding still leans into the water beyond a surface swimmer, degrees: under water the body lies down rather than treads.</summary>
    public const float DiveLeanDegrees = 20f;

    /// <summary>The most a diver's body follows its way down (head first) and up (head up), degrees from level.</summary>
    public const float DiveDownDegrees = 45f;
    public const float DiveUpDegrees = -35f;

    /// <summary>How far above a swimmer's feet a step or landing ahead may be for it to pull itself out onto it, metres.</summary>
    public const float ClimbReach = 0.7f;

    /// <summary>The least speed toward a step at which a swimmer climbs out onto it: drifting against one does not.</summary>
    public const float ClimbMinSpeed = 0.5f;

    /// <summary>How far past the body's side the step ahead is looked for, metres.</summary>
    public const float ClimbProbeAhead = 0.2f;

    /// <summary>The forward speed a swimmer pulling itself out keeps onto the step.</summary>
    public const float ClimbForward = 1.2f;

    private static readonly RaycastHit[] Hits = new RaycastHit[8];

    private readonly RootCharacter owner;
    private readonly List<WaterArea> waterAreas = new();
    private readonly SwimPosture posture = new();
    private NetParam? swimParam;
    private NetParam? diveParam;
    private int raycastMask;
    private GameObject? wake;
    private WaterWake? wakeEffect;
    private BaseCharacter? body;
    private bool swimming;
    private bool diving;
    private float rippleTimer;
    private float lensWetness = 1f;
    private bool lensBeenUnder;
    private float referenceHeight = DefaultHeight;
    private float depth;
    private float swimHeight;
    private Vector3 lastPosition;
    private bool hasLastPosition;
    private InputFunction? diveInput;

    public SwimController(RootCharacter root) => owner = root;

    /// <summary>The character this controller serves.</summary>
    public RootCharacter Root => owner;

    /// <summary>Some water area holds the character.</summary>
    public bool InWater => waterAreas.Count > 0;

    /// <summary>The character swims (at the surface or below it); a copy shows what its owner replicates.</summary>
    public bool IsSwimming => owner.IsOwner() ? swimming : swimParam?.GetValue() is true;

    /// <summary>The character is below the surface; a copy shows what its owner replicates.</summary>
    public bool IsDiving => owner.IsOwner() ? diving : diveParam?.GetValue() is true;

    /// <summary>Same as <see cref="IsSwimming"/>, for the root's and the body's checks.</summary>
    public bool Swimming => IsSwimming;

    /// <summary>The swimming speed the movement sound follows.</summary>
    public float Speed { get; private set; }

    /// <summary>How fast the character rises (positive) or sinks, m/s, from its movement between frames.</summary>
    public float VerticalSpeed { get; private set; }

    /// <summary>The forward lean the posture last gave the swimming body, degrees (positive leans the head down).</summary>
    public float Pitch => posture.Pitch;

    /// <summary>The water areas the character is in, in order of entry.</summary>
    public IReadOnlyList<WaterArea> Areas => waterAreas;

    /// <summary>Wetness of the local player's lens, 0..1.</summary>
    public float LensWetness => lensWetness;

    /// <summary>What the screen-edge effect shows of the wet lens: nothing below <see cref="LensShowFrom"/>, full at 1.</summary>
    public float LensStrength => Math.Clamp((lensWetness - LensShowFrom) / (1f - LensShowFrom), 0f, 1f);

    /// <summary>
    /// The strength the screen edge is given for the wet lens: <see cref="LensStrength"/> once the lens has been
    /// under water in this character's life, 0 before. The lens starts out fully wet, and a player who has not been
    /// in the water yet would otherwise look through water on every spawn until it dried.
    /// </summary>
    public float LensShown => lensBeenUnder ? LensStrength : 0f;

    /// <summary>The smoothed body-height measure the depth limits are taken from.</summary>
    public float ReferenceHeight => referenceHeight;

    /// <summary>Water over the feet at the last step, metres.</summary>
    public float Depth => depth;

    /// <summary>The wake spawned under this swimmer, or none.</summary>
    public GameObject? Wake => wake;

    /// <summary>The wake's effect, fed the swim speed; none when the area's template has no <see cref="WaterWake"/>.</summary>
    public WaterWake? WakeEffect => wakeEffect;

    /// <summary>The layers the ground casts see.</summary>
    public int RaycastMask => raycastMask;

    /// <summary>Test input: overrides the dive button (held = dive) when set.</summary>
    internal Func<bool>? DiveHeld { get; set; }

    /// <summary>Test input: overrides the movement stick when set.</summary>
    internal Func<Vector2>? MoveInput { get; set; }

    /// <summary>Water over the feet (in reference heights) from which a walk is slowed to a wade.</summary>
    public const float WadeDepth = 0.3f;

    /// <summary>
    /// Scales the walk in water the character wades through; 1 on land, in water below the knees and while swimming.
    /// Taken from the depth rather than from being in an area, so that a walk out of the water up steps does not
    /// change pace at the surface, where the body's touch of the water's volume comes and goes.
    /// </summary>
    public float SpeedFactor => InWater && !IsSwimming && depth > WadeDepth * referenceHeight ? 0.7f : 1f;

    /// <summary>The body the controller follows; looked up from the root on first use.</summary>
    public BaseCharacter? Body
    {
        get => body is not null && !body.IsDestroyed ? body : body = owner.Body;
        set => body = value;
    }

    public void Start() => Register();

    /// <summary>Declares "swim" and "dive" and builds the ground mask.</summary>
    public void Register()
    {
        if (owner.NetworkObject is { } net)
        {
            net.ConfigureParam(SwimParam, 0, 6, 0.001f);
            net.ConfigureParam(DiveParam, 0, 6, 0.001f);
            swimParam = net.GetParam(SwimParam, true);
            diveParam = net.GetParam(DiveParam, true);
        }

        raycastMask = ~(LayerBit(LayerMask.NameToLayer("Ignore Raycast")) | LayerBit(GameLayers.IgnoreRaycast)
            | LayerBit(LayerMask.NameToLayer("UI")) | LayerBit(LayerMask.NameToLayer("MiniMap"))
            | LayerBit(LayerMask.NameToLayer("Post-Processing")) | LayerBit(LayerMask.NameToLayer("UI3DRenderer"))
            | LayerBit(LayerMask.NameToLayer("VehicleBlock")) | LayerBit(LayerMask.NameToLayer("Character")));
    }

    private static int LayerBit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    public void EnterWaterArea(WaterArea area)
    {
        if (area is not null && !waterAreas.Contains(area))
        {
            waterAreas.Add(area);
        }
    }

    public void ExitWaterArea(WaterArea area) => waterAreas.Remove(area);

    public void OnWaterAreaEnter(WaterArea area) => EnterWaterArea(area);

    public void OnWaterAreaExit(WaterArea area) => ExitWaterArea(area);

    /// <summary>
    /// The feet: the bottom of the body's capsule. Roots are placed either at the feet or at the capsule's middle,
    /// and the depth limits are measured from the feet either way.
    /// </summary>
    private Vector3 Feet
    {
        get
        {
            var at = owner.Transform.Position;
            if (owner.mainCollider is CapsuleCollider capsule)
            {
                at.Y += (capsule.Center.Y - (capsule.Height * 0.5f)) * owner.Transform.LocalScale.Y;
            }

            return at;
        }
    }

    /// <summary>The highest surface of the areas the character is in, or <see cref="WaterArea.NoWater"/>.</summary>
    public float SurfaceHeight()
    {
        var top = WaterArea.NoWater;
        foreach (var area in waterAreas)
        {
            if (!area.IsDestroyed)
            {
                top = MathF.Max(top, area.SurfaceHeight);
            }
        }

        return top;
    }

    /// <summary>Deep enough water lies below the character: a falling character dropping into it takes no hard landing.</summary>
    public bool WaterBelow()
    {
        var origin = Feet + new Vector3(0, 0.5f, 0);
        var surface = SurfaceHeight();
        var count = Physics.SphereCastNonAlloc(origin, 0.3f, -Vector3.UnitY, Hits, 100f, ~0, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            if (Hits[i].Collider?.GetComponent<WaterArea>() is { } area)
            {
                surface = MathF.Max(surface, area.SurfaceHeight);
            }
        }

        if (surface <= WaterArea.NoWater)
        {
            return false;
        }

        var ground = GroundBelow(origin, out var groundHeight) ? groundHeight : float.NegativeInfinity;
        return surface - ground > StartDepth * referenceHeight;
    }

    /// <summary>The highest ground hit straight below <paramref name="origin"/>; <paramref name="fixedOnly"/> passes over anything afloat (a crate, a boat).</summary>
    private bool GroundBelow(Vector3 origin, out float height, float reach = 100f, bool fixedOnly = false)
    {
        height = float.NegativeInfinity;
        var count = Physics.RaycastNonAlloc(origin, -Vector3.UnitY, Hits, reach, raycastMask, QueryTriggerInteraction.Ignore);
        var best = float.PositiveInfinity;
        var own = owner.RigidBody;
        for (var i = 0; i < count; i++)
        {
            if (Hits[i].Distance <= 0f || (own is not null && ReferenceEquals(Hits[i].Rigidbody, own)) || Hits[i].Distance >= best
                || (fixedOnly && Hits[i].Rigidbody is { IsKinematic: false }))
            {
                continue;
            }

            best = Hits[i].Distance;
            height = Hits[i].Point.Y;
        }

        return best < float.PositiveInfinity;
    }

    /// <summary>Keeps the area list in step with the water the feet stand in, for bodies the triggers do not report (a kinematic walker).</summary>
    private void TrackAreasByPoint()
    {
        var feet = Feet + new Vector3(0, 0.05f, 0);
        var enabled = WaterArea.EnabledAreas;
        for (var i = 0; i < enabled.Count; i++)
        {
            var area = enabled[i];
            if (area.Contains(feet))
            {
                EnterWaterArea(area);
            }
        }

        for (var i = waterAreas.Count - 1; i >= 0; i--)
        {
            var area = waterAreas[i];
            if (area.IsDestroyed || !area.Enabled)
            {
                waterAreas.RemoveAt(i);
                continue;
            }

            var b = area.WorldBounds;
            if (feet.X < b.Min.X - 0.5f || feet.X > b.Max.X + 0.5f || feet.Z < b.Min.Z - 0.5f || feet.Z > b.Max.Z + 0.5f || feet.Y > b.Max.Y + 0.5f)
            {
                waterAreas.RemoveAt(i);
            }
        }
    }

    private float MeasuredHeight()
    {
        if (owner.mainCollider is CapsuleCollider capsule)
        {
            return MathF.Max(0.5f, capsule.Height * owner.Transform.LocalScale.Y);
        }

        return DefaultHeight;
    }

    /// <summary>The owner's decision to start or stop swimming, and to dive or surface, from the depth at the feet.</summary>
    public void DecideState(float dt)
    {
        referenceHeight += (MeasuredHeight() - referenceHeight) * Math.Clamp(HeightRate * dt, 0f, 1f);
        var surface = SurfaceHeight();
        depth = surface <= WaterArea.NoWater ? 0f : surface - Feet.Y;
        if (!swimming)
        {
            if (InWater && depth > StartDepth * referenceHeight)
            {
                BeginSwimming();
            }

            return;
        }

        if (!InWater || depth < KeepDepth * referenceHeight)
        {
            EndSwimming();
            return;
        }

        // The water is shallow where the swimmer is headed when a step or landing there lies within reach above
        // its feet: it pulls itself out onto it, since floating at the surface it can never stand on it.
        if (StepAhead(out var step, out var heading, out var ahead) && surface - step < KeepDepth * referenceHeight)
        {
            EndSwimming();
            ClimbOut(step, heading, ahead);
            return;
        }

        var wantDive = DiveHeld?.Invoke() ?? (diveInput ??= InputSystemManager.Instance?.GetFunction(PCInputHandler.Crouch))?.pressed == true;
        if (wantDive && !diving)
        {
            Dive();
        }
        else if (!wantDive && diving)
        {
            Surface();
        }
    }

    /// <summary>Fixed ground within <see cref="ClimbReach"/> above the feet, <paramref name="ahead"/> metres ahead of a swimmer moving toward it.</summary>
    private bool StepAhead(out float height, out Vector3 heading, out float ahead)
    {
        height = float.NegativeInfinity;
        heading = Vector3.Zero;
        ahead = 0f;
        if (owner.RigidBody is not { IsKinematic: false } rb)
        {
            return false;
        }

        var travel = Flat(rb.Velocity);
        if (travel.Length() < ClimbMinSpeed)
        {
            return false;
        }

        heading = Vector3.Normalize(travel);
        var radius = owner.mainCollider is CapsuleCollider capsule ? capsule.Radius * owner.Transform.LocalScale.X : 0.3f;
        var feet = Feet;
        ahead = radius + ClimbProbeAhead;
        var origin = feet + (heading * ahead) + new Vector3(0, ClimbReach, 0);
        return GroundBelow(origin, out height, ClimbReach, fixedOnly: true) && height > feet.Y;
    }

    /// <summary>
    /// The swimmer pulls itself up onto the step: the body is set on it where the step was found, keeping a little of
    /// its way on. The physics steers the walk from there, so the body is placed rather than thrown: a hop would be
    /// lost to the walk's own velocity and drop the body back into the water.
    /// </summary>
    private void ClimbOut(float step, Vector3 heading, float ahead)
    {
        if (owner.RigidBody is not { } rb)
        {
            return;
        }

        var lift = step + 0.02f - Feet.Y;
        var to = rb.Position + (heading * ahead) + new Vector3(0, lift, 0);
        rb.Position = to;
        owner.Transform.Position = to;
        rb.Velocity = heading * ClimbForward;
        ClimbsOut++;
    }

    /// <summary>Times the swimmer pulled itself out onto a step.</summary>
    public int ClimbsOut { get; private set; }

    private void BeginSwimming()
    {
        swimming = true;
        swimParam?.SetValue(true);
        var rb = owner.RigidBody;
        if (rb is not null)
        {
            if (rb.Velocity.Y < -SplashFallSpeed)
            {
                owner.NetworkAudio?.PlayAudioFx("water_splash", 1f);
            }

            rb.UseGravity = false;
        }

        if (Body?.Director is { } d)
        {
            d.SetPublicBool("crouch", false);
        }
    }

    private void EndSwimming()
    {
        swimming = false;
        diving = false;
        swimParam?.SetValue(false);
        diveParam?.SetValue(false);
        if (owner.RigidBody is { } rb)
        {
            rb.UseGravity = true;
        }

        // Out of the water the body stands level again, facing the way it swam; nothing else takes the lean off.
        posture.Reset();
        if (Body is { } b)
        {
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(YawOf(b.Transform.Rotation), 0f, 0f);
        }
    }

    private void Dive()
    {
        diving = true;
        diveParam?.SetValue(true);
        owner.NetworkAudio?.PlayAudioFx("water_dive", 1f);
        if (owner.RigidBody is { IsKinematic: false } rb)
        {
            rb.Velocity = new Vector3(rb.Velocity.X, DivePush, rb.Velocity.Z);
        }
    }

    private void Surface()
    {
        diving = false;
        diveParam?.SetValue(false);
        owner.NetworkAudio?.PlayAudioFx("water_surface", 1f);
    }

    public void FrameStep()
    {
        var dt = Time.DeltaTime;
        var isOwner = owner.IsOwner();
        var swims = IsSwimming;
        var position = owner.Transform.Position;
        Speed = hasLastPosition && dt > 0f ? Flat(position - lastPosition).Length() / dt : 0f;
        VerticalSpeed = hasLastPosition && dt > 0f ? (position.Y - lastPosition.Y) / dt : 0f;
        lastPosition = position;
        hasLastPosition = true;
        if (Body is { } b)
        {
            if (b.Director is { } d && d.GetPublicBool("swim") != swims)
            {
                d.SetPublicBool("swim", swims);
            }

            // The figure's own "swim" value too, for as long as the character swims: without it the figure's
            // controller leaves the swim states for the standing idle as soon as they are entered, and the swimmer
            // flickers between the two, never lying down in the water.
            var stroke = swims;
            if (b.Animator is { } figure && figure.HasParameter(AnimatorSwimHash) && figure.GetBool(AnimatorSwimHash) != stroke)
            {
                figure.SetBool(AnimatorSwimHash, stroke);
                // Out of the water the stroke gives way at once: whoever climbs out is already walking on.
                var idle = Engine.Animation.Animator.StringToHash(LandState);
                if (!swims && figure is { Enabled: true, LayerCount: > 0 } && figure.HasState(0, idle))
                {
                    figure.CrossFadeInFixedTime(LandState, 0f, 0);
                }
            }

            if (swims && b.Animator is { Enabled: true, LayerCount: > 0 } a && !a.IsInTransition(0))
            {
                // The stroke follows the stick, as the figure's own fades do: a floater the current drifts along
                // treads water rather than fading between the two states each frame. A diver going down or up
                // strokes as well: sinking upright in the idle pose reads as standing in the water.
                var moving = b.speed > InputDeadZone || (IsDiving && MathF.Abs(VerticalSpeed) > 0.1f);
                var state = moving ? SwimState : SwimIdleState;
                var hash = Engine.Animation.Animator.StringToHash(state);
                if (a.GetCurrentAnimatorStateInfo(0).ShortNameHash != hash && a.HasState(0, hash))
                {
                    a.CrossFadeInFixedTime(state, 0.25f, 0);
                }
            }
        }

        WakeStep(swims, dt);
        if (isOwner)
        {
            var submerged = IsDiving;
            lensBeenUnder |= submerged;
            lensWetness = Math.Clamp(lensWetness + (submerged ? LensWetRate : -LensDryRate) * dt, 0f, 1f);
            ShowLens();
        }
    }

    /// <summary>
    /// The local player's wet lens on the screen edge, asked for again each frame while it shows. Nothing is asked
    /// once it has dried below what shows, so a dry lens leaves the edge overlay idle and costs no frame time.
    /// </summary>
    private void ShowLens()
    {
        var strength = LensShown;
        if (strength > 0f && ReferenceEquals(WorldManager.Instance?.LocalCharacter, owner))
        {
            ScreenEdge.Hold(ScreenEdgeStyle.WetLens, strength);
        }
    }

    private void WakeStep(bool swims, float dt)
    {
        var area = waterAreas.Count > 0 ? waterAreas[0] : WaterAreaUnder();
        if (!swims || area?.wakePrefab is null)
        {
            DropWake();
            return;
        }

        var at = Feet;
        var surfacePoint = new Vector3(at.X, area.SurfaceHeight, at.Z);
        if (wake is null || wake.IsDestroyed)
        {
            wake = GameObject.Instantiate(area.wakePrefab, surfacePoint, Quaternion.Identity);
            wakeEffect = wake.GetComponent<WaterWake>();
            rippleTimer = NextRipple();
        }

        if (wakeEffect is { } effect && EngineObject.IsAlive(effect))
        {
            effect.Place(surfacePoint);
            effect.Feed(Speed, IsDiving);
        }
        else
        {
            wake.Transform.Position = surfacePoint;
        }

        rippleTimer -= dt;
        if (rippleTimer <= 0f)
        {
            rippleTimer = NextRipple();
            Ripples++;
            wakeEffect?.Ripple();
        }
    }

    /// <summary>Ripple bursts the wake has thrown.</summary>
    public int Ripples { get; private set; }

    private static float NextRipple() => RippleMin + (float)Random.Shared.NextDouble() * (RippleMax - RippleMin);

    private WaterArea? WaterAreaUnder()
    {
        var feet = Feet;
        var enabled = WaterArea.EnabledAreas;
        for (var i = 0; i < enabled.Count; i++)
        {
            var area = enabled[i];
            var b = area.WorldBounds;
            if (feet.X >= b.Min.X && feet.X <= b.Max.X && feet.Z >= b.Min.Z && feet.Z <= b.Max.Z)
            {
                return area;
            }
        }

        return null;
    }

    private void DropWake()
    {
        if (wake is not null && !wake.IsDestroyed)
        {
            GameObject.Destroy(wake);
        }

        wake = null;
        wakeEffect = null;
    }

    /// <summary>The animator's walking-speed value a diver going down or up is given at least, so its stroke is not faded back to the idle.</summary>
    public const float DiveStrokeSpeed = 0.2f;

    private static readonly int AnimatorSpeedHash = Engine.Animation.Animator.StringToHash("speed");
    private static readonly int AnimatorSwimHash = Engine.Animation.Animator.StringToHash("swim");

    /// <summary>
    /// Before the animation pass: the figure's speed value follows the stick, which a diver sinking or rising does
    /// not touch, and the figure would fade its stroke back to the upright idle. On every client, from the
    /// movement each sees.
    /// </summary>
    public void LateStep()
    {
        if (!IsDiving || MathF.Abs(VerticalSpeed) <= 0.1f || Body?.Animator is not { Enabled: true } a || !a.HasParameter(AnimatorSpeedHash))
        {
            return;
        }

        if (a.GetFloat(AnimatorSpeedHash) < DiveStrokeSpeed)
        {
            a.SetFloat(AnimatorSpeedHash, DiveStrokeSpeed);
        }
    }

    /// <summary>The owner's physics step: the area list and the swim state.</summary>
    public void PhysicsStep()
    {
        if (!owner.IsOwner())
        {
            return;
        }

        TrackAreasByPoint();
        DecideState(Time.FixedDeltaTime);
    }

    /// <summary>The velocity of a swimming body from its current one; a body that only wades keeps its own.</summary>
    public Vector3 WaterVelocity(Vector3 current)
    {
        if (!swimming)
        {
            return current;
        }

        var dt = Time.FixedDeltaTime;
        var input = MoveInput?.Invoke() ?? InputSystemManager.leftStick?.value_2d ?? Vector2.Zero;
        var strength = MathF.Min(1f, input.Length());
        var direction = Vector3.Zero;
        if (strength >= InputDeadZone)
        {
            var yaw = Body?.CamTarget is { } cam ? cam.Rotation : owner.Transform.Rotation;
            direction = Flat(Vector3.Transform(new Vector3(input.X, 0, input.Y), yaw));
            direction = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.Zero;
        }
        else
        {
            strength = 0f;
        }

        var flow = waterAreas.Count > 0 ? waterAreas[0].flow : Vector3.Zero;
        var target = direction * (SwimSpeed * strength) + Flat(flow);
        var horizontal = Vector3.Lerp(Flat(current), target, Math.Clamp(VelocityRate * dt, 0f, 1f));
        var surface = SurfaceHeight();
        swimHeight = diving ? surface - referenceHeight - DiveDepth : surface - FloatDepth * referenceHeight;
        var vertical = Math.Clamp((swimHeight - Feet.Y) * VerticalGain, MinVertical, MaxVertical);
        if (diving && current.Y < vertical && Feet.Y > swimHeight)
        {
            // The dive's push carries the body down until the steering catches up with it; once down at the dive's
            // depth the steering holds it there, else the push would never end and the diver sink to the bottom.
            vertical = MathF.Max(current.Y, MinVertical);
        }

        TurnBody(horizontal, vertical, dt);
        return new Vector3(horizontal.X, vertical, horizontal.Z);
    }

    /// <summary>
    /// The forward lean (degrees, positive head down) the posture eases a swimming body toward: a surface swimmer
    /// leans with its speed; a diver lies further into the water and follows its way down head first or up head
    /// up, the more the faster it goes, its own lean giving way as it does.
    /// </summary>
    public static float PostureAngle(float horizontalSpeed, float verticalSpeed, bool diving)
    {
        var want = SwimPitchDegrees * Math.Clamp(horizontalSpeed / SwimSpeed, 0f, 1f);
        if (!diving)
        {
            return want;
        }

        // The stroke itself lies the figure down once it moves, so the diver's own lean gives way to its way
        // through the water as it speeds up.
        var speed = MathF.Sqrt((horizontalSpeed * horizontalSpeed) + (verticalSpeed * verticalSpeed));
        var share = float.IsFinite(speed) ? Math.Clamp(speed / SwimSpeed, 0f, 1f) : 0f;
        want += DiveLeanDegrees * (1f - share);
        if (speed > 0.05f && share > 0f)
        {
            var travel = MathF.Atan2(-verticalSpeed, horizontalSpeed) * 180f / MathF.PI;
            want += Math.Clamp(travel, DiveUpDegrees, DiveDownDegrees) * share;
        }

        return want;
    }

    private void TurnBody(Vector3 travel, float vertical, float dt)
    {
        if (Body is not { } b)
        {
            return;
        }

        var speed = travel.Length();
        var yaw = YawOf(b.Transform.Rotation);
        if (speed > 0.1f)
        {
            var want = MathF.Atan2(travel.X, travel.Z);
            yaw = StepAngle(yaw, want, TurnRate * dt);
        }

        b.Transform.Rotation = posture.Blend(yaw, PostureAngle(speed, vertical, diving), dt);
    }

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> (radians) by at most <paramref name="maxStep"/>, the short way round.</summary>
    public static float StepAngle(float from, float to, float maxStep)
    {
        var delta = MathF.IEEERemainder(to - from, MathF.Tau);
        return from + Math.Clamp(delta, -maxStep, maxStep);
    }

    private static float YawOf(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>When the character is destroyed: the wake goes.</summary>
    public void Release()
    {
        DropWake();
        waterAreas.Clear();
    }

    /// <summary>Eases the swimming body's forward lean toward the posture's angle so it never snaps.</summary>
    private sealed class SwimPosture
    {
        private float pitch;

        public float Pitch => pitch;

        public Quaternion Blend(float yaw, float want, float dt)
        {
            pitch += (want - pitch) * Math.Clamp(PostureRate * dt, 0f, 1f);
            return Quaternion.CreateFromYawPitchRoll(yaw, pitch * MathF.PI / 180f, 0f);
        }

        public void Reset() => pitch = 0f;
    }
}
