using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Character.Animation;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Taking hold of an edge in front of the character, hanging there and leaving it: climbing up onto the top,
/// letting go or pushing off. The owner finds the edge with probes against the ground layers and tells the copies;
/// every client places the body and both hands on the same edge, carried along with whatever the edge belongs to.
/// A carrier every client knows by one id (a networked object, or a <see cref="SharedCarrier"/> that each client
/// moves itself) is named to the copies with the point in its own space, so a copy that hears of the grab late still
/// takes hold where the carrier is on its screen; such a carrier that goes away makes every client let go. Main thread.
/// </summary>
public sealed class LedgeBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 6;

    public const byte ExitCode = 1;
    public const byte EndCode = 2;
    public const byte CarrierCode = 3;
    public const byte ReleasedCode = 4;
    public const byte GrabCode = 0;

    /// <summary>Exit values travel in thousandths.</summary>
    public const float ExitScale = 1000f;

    /// <summary>Exit values a sender can mean: a let-go (0 or below) down to -1, a climb-up of up to 5 m onto the top.</summary>
    public const int MinExitPacked = -1000;

    public const int MaxExitPacked = 5000;

    /// <summary>The value the hold step climbs up with: how far onto the top the body goes when no top is found.</summary>
    public const float ClimbUpValue = 0.6f;

    public const float RetryDelay = 0.5f;
    public const float ReachTime = 0.22f;
    public const float ClimbTime = 1.2f;
    public const float LetGoTime = 0.45f;
    public const float HandsOffTime = 0.25f;
    public const float PushUp = 3.5f;
    public const float PushOut = 1.5f;

    /// <summary>The edge must be this high above the feet: lower ones are vaulted, higher ones are out of reach.</summary>
    public const float MinEdgeHeight = 1.3f;

    public const float MaxEdgeHeight = 2.4f;

    /// <summary>A copy takes a grab only this near to where it stands.</summary>
    public const float MaxGrabDistance = 6f;

    public const float AlongSpeed = 1f;
    public const int HandPriority = 500;

    /// <summary>A carrier that goes away drops the character straight down.</summary>
    public static readonly Vector3 LostCarrierVelocity = new(0, -1f, 0);

    /// <summary>The push-off's fixed direction.</summary>
    public static readonly Vector3 PushDirection = Vector3.UnitY;

    private const int InvalidCarrier = -1;

    private static int groundMask;

    private LedgeState state;
    private float stateTime;
    private float lastChangeTime = -10f;
    private float phaseTime;
    private float retryTime;
    private Vector3 grabPoint;
    private Vector3 grabNormal;
    private Vector3 bodyPoint;
    private Vector3 bodyNormal;
    private Vector3 previousNormal;
    private Transform? carrier;
    private NetworkObject? carrierObject;
    private SharedCarrier? sharedCarrier;
    private int carrierId;
    private Vector3 carrierPosition;
    private Quaternion carrierRotation = Quaternion.Identity;
    private float exitValue;
    private bool released;
    private bool exitFlag;
    private Vector3 exitPoint;
    private Vector3 exitNormal;
    private Vector3 holdVector;
    private float holdTimer;
    private float standHeight = float.MinValue;
    private float groundHeight = float.MinValue;
    private Vector3 lastGroundProbe = new(float.MaxValue, 0, 0);
    private readonly Vector3[] handPositions = new Vector3[2];
    private readonly Vector3[] handTargets = new Vector3[2];
    private readonly float[] handProgress = new float[2];
    private readonly Vector3[] handStarts = new Vector3[2];
    private int leadHand = 1;
    private Vector3 handShift;
    private readonly float[] handWeights = new float[2];
    private Vector3 climbOffset;
    private Quaternion startRotation = Quaternion.Identity;
    private float blend1;
    private float blend2;
    private float blend3;
    private float blend4;
    private float blend5;
    private float blend6;
    private float reachBlend = 1f;
    private float swayBlend;
    private float hipHeight = 0.9f;
    private float armReach;
    private BaseCharacter? reachBody;
    private float probeTimer;
    private BaseCharacter? probeBody;
    private Vector3 hipOffset = new(0, 0.9f, 0);
    private PhysicsAnchor? anchor;
    private Action? releaseHandler;
    private DynamicCharacterAnimator? animator;

    private Vector3 startFeet;
    private bool stickFreed;
    private Vector3 bodyRestLocal;
    private bool restoreKinematic;
    private bool restoreGravity;

    public LedgeBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    public LedgeState State => state;

    public Vector3 GrabPoint => grabPoint;

    public Vector3 GrabNormal => grabNormal;

    public Vector3 BodyPoint => bodyPoint;

    public Vector3 ExitPoint => exitPoint;

    public float RetryTime => retryTime;

    public float ExitValue => exitValue;

    public bool Released => released;

    public Transform? Carrier => carrier;

    public int CarrierId => carrierId;

    /// <summary>Where each hand holds the edge (0 left, 1 right).</summary>
    public IReadOnlyList<Vector3> HandTargets => handTargets;

    /// <summary>Test input, instead of the player's.</summary>
    internal Func<LedgeInput>? InputSource { get; set; }

    /// <summary>Test clock, instead of the game's.</summary>
    internal Func<float>? Clock { get; set; }

    private float Now => Clock?.Invoke() ?? Time.TimeSinceStart;

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>
    /// A copy holding on to an edge hangs where the edge is on this screen, carried with what carries it, not where
    /// the owner's position, a delay old, puts it.
    /// </summary>
    public override bool PlacesCopy() => state != LedgeState.Idle && carrier is not null;

    /// <summary>True while its state is not idle.</summary>
    public override bool IsInControl() => state != LedgeState.Idle;

    public override void OnEnabled()
    {
        if (groundMask == 0)
        {
            groundMask = (1 << GameLayers.Default) | (1 << GameLayers.Ground) | (1 << GameLayers.Road);
        }

        anchor ??= Owner?.NetworkPhysics?.Anchor;
    }

    public override void OnShutdown()
    {
        if (animator is { } a && EngineObject.IsAlive(a))
        {
            a.ClearPoseTargets();
        }

        if (anchor is not null && releaseHandler is not null)
        {
            anchor.Changed -= releaseHandler;
        }
    }

    // ---- packing ----

    /// <summary>An exit value as it travels: thousandths, rounded.</summary>
    public static int PackExit(float value) => float.IsFinite(value) ? (int)MathF.Round(Math.Clamp(value, MinExitPacked / ExitScale, MaxExitPacked / ExitScale) * ExitScale) : 0;

    /// <summary>A heading in hundredths of a degree from a flat direction, 0..35999.</summary>
    public static int PackHeading(Vector3 direction) => ClimbBehaviour.PackHeading(ClimbBehaviour.HeadingOf(direction));

    // ---- owner: probing ----

    public override void OnFixedUpdate()
    {
        if (Owner is not { } root || !root.IsOwner() || state != LedgeState.Idle || Now < retryTime || !CanProbe(root))
        {
            return;
        }

        if (!ReferenceEquals(probeBody, root.Body))
        {
            probeBody = root.Body;
            probeTimer = 0f;
        }

        probeTimer += Time.FixedDeltaTime;
        if (ProbeLedge(BodyFrame.Feet(root), BodyFrame.Facing(root), out var point, out var normal) && !OnAVehicle(point, normal))
        {
            GrabAndSend(point, normal);
        }
    }

    /// <summary>
    /// A vehicle's roof is no ledge: it is too low to hang from, so walking into a parked car would only take hold and
    /// let go again at once.
    /// </summary>
    private static bool OnAVehicle(Vector3 point, Vector3 normal) =>
        Physics.Raycast(point + normal * 0.1f - new Vector3(0, 0.05f, 0), -normal, out var hit, 0.2f, groundMask, QueryTriggerInteraction.Ignore)
        && hit.Collider is { } collider && collider.GameObject.GetComponentInParent<Contracts.IVehicleRoot>(true) is not null;

    private bool CanProbe(RootCharacter root)
    {
        if (root.Seat is not null || root.Swim is { IsSwimming: true } || root.Aiming || root.NetworkObject is { Frozen: true })
        {
            return false;
        }

        var modules = root.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (!ReferenceEquals(modules[i], this) && modules[i].Enabled && modules[i].IsInControl())
            {
                return false;
            }
        }

        // Only a character walking into the edge takes hold of it.
        var stick = ReadInput().Stick;
        return stick.Y > 0.5f;
    }

    /// <summary>
    /// Looks for an edge along <paramref name="facing"/> from <paramref name="feet"/>: a face ahead within a metre, a
    /// free path to it, a level top within reach and room on it. Gives the held point on the edge and the face's
    /// outward normal.
    /// </summary>
    public bool ProbeLedge(Vector3 feet, Vector3 facing, out Vector3 point, out Vector3 normal) =>
        ProbeEdge(feet, facing, BodyRadius(), out point, out normal);

    /// <summary>The edge probe of a body of <paramref name="radius"/> (see <see cref="ProbeLedge"/>).</summary>
    public static bool ProbeEdge(Vector3 feet, Vector3 facing, float radius, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        if (facing.LengthSquared() < 1e-8f)
        {
            return false;
        }

        EnsureMask();
        facing = Vector3.Normalize(new Vector3(facing.X, 0, facing.Z));
        var from = feet + new Vector3(0, 0.3f, 0);
        RaycastHit face = default;
        var found = false;
        for (var i = 1; i <= 4 && !found; i++)
        {
            found = Physics.Raycast(from, facing, out face, radius + i * 0.25f, groundMask, QueryTriggerInteraction.Ignore);
        }

        if (!found)
        {
            return false;
        }

        var faceNormal = new Vector3(face.Normal.X, 0, face.Normal.Z);
        if (faceNormal.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(faceNormal), -facing) < 0.7f)
        {
            return false;
        }

        faceNormal = Vector3.Normalize(faceNormal);
        if (!ProbeTop(face.Point, faceNormal, feet.Y, out var top))
        {
            return false;
        }

        // The way to the edge is free at the height the body will climb through.
        var pathFrom = new Vector3(feet.X, top.Y + radius + 0.1f, feet.Z) + facing * 0.1f;
        if (Physics.SphereCast(pathFrom, 0.8f * radius, facing, out _, MathF.Max(0f, face.Distance - radius - 0.1f), groundMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        point = top;
        normal = faceNormal;
        return true;
    }

    /// <summary>
    /// The top above a face hit at <paramref name="facePoint"/>: a ray down just behind the face finds a level top
    /// between <see cref="MinEdgeHeight"/> and <see cref="MaxEdgeHeight"/> over <paramref name="baseHeight"/>, with
    /// room to kneel on it. Gives the held point: on the face's line, at the top's height.
    /// </summary>
    public static bool ProbeTop(Vector3 facePoint, Vector3 faceNormal, float baseHeight, out Vector3 grab)
    {
        grab = default;
        EnsureMask();
        var down = facePoint - faceNormal * 0.15f;
        down.Y = baseHeight + MaxEdgeHeight + 0.35f;
        if (!Physics.Raycast(down, -Vector3.UnitY, out var topHit, MaxEdgeHeight + 0.35f - MinEdgeHeight + 0.05f, groundMask, QueryTriggerInteraction.Ignore)
            || topHit.Normal.Y < 0.7f || topHit.Distance <= 0.05f)
        {
            return false;
        }

        var height = topHit.Point.Y - baseHeight;
        if (height < MinEdgeHeight || height > MaxEdgeHeight)
        {
            return false;
        }

        // Room on the top to come up onto: a body-wide space a little in from the edge.
        var room = topHit.Point - faceNormal * 0.3f + new Vector3(0, 0.45f, 0);
        if (Physics.CheckSphere(room, 0.3f, groundMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        grab = new Vector3(facePoint.X, topHit.Point.Y, facePoint.Z);
        return true;
    }

    /// <summary>The edge still holds at <paramref name="at"/>: there is a face right under it and a top above.</summary>
    private bool EdgeHolds(Vector3 at, Vector3 normal)
    {
        EnsureMask();
        var probe = at + normal * 0.2f - new Vector3(0, 0.08f, 0);
        if (!Physics.Raycast(probe, -normal, out var face, 0.45f, groundMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }

        var topFrom = new Vector3(face.Point.X, at.Y + 0.3f, face.Point.Z) - normal * 0.12f;
        return Physics.Raycast(topFrom, -Vector3.UnitY, out var top, 0.45f, groundMask, QueryTriggerInteraction.Ignore)
               && MathF.Abs(top.Point.Y - at.Y) < 0.15f;
    }

    private static void EnsureMask()
    {
        if (groundMask == 0)
        {
            groundMask = (1 << GameLayers.Default) | (1 << GameLayers.Ground) | (1 << GameLayers.Road);
        }
    }

    /// <summary>The owner's grab: starts it here, then tells the copies which carrier and where.</summary>
    public void GrabAndSend(Vector3 point, Vector3 direction)
    {
        StartGrab(point, direction);
        var message = PackGrab(point, direction);
        SendInt(CarrierCode, message.CarrierId);
        SendVector(GrabCode, message.Heading, message.Point);
    }

    /// <summary>
    /// What the owner tells the copies of a grab at <paramref name="point"/> facing <paramref name="direction"/>
    /// with the carrier found at the grab: its id and the point and heading in its space when the copies know it by
    /// an id, else 0 and the point and heading in the world.
    /// </summary>
    public GrabMessage PackGrab(Vector3 point, Vector3 direction)
    {
        var (id, frame) = CarrierFrame();
        if (frame is null)
        {
            return new GrabMessage(0, PackHeading(direction), point);
        }

        // In the space of the object the id names, which the copies resolve: the collider the ray hit may be a part
        // of it placed elsewhere.
        var inverse = Quaternion.Inverse(frame.Rotation);
        return new GrabMessage(id, PackHeading(Vector3.Transform(direction, inverse)), Vector3.Transform(point - frame.Position, inverse));
    }

    /// <summary>The id the copies know the current carrier by, and the transform whose space that id stands for; (0, null) for none.</summary>
    private (int Id, Transform? Frame) CarrierFrame()
    {
        if (carrierObject is { } net && EngineObject.IsAlive(net) && SharedCarrier.IsNetworkedId(net.NetworkId))
        {
            return ((int)net.NetworkId, net.Transform);
        }

        if (sharedCarrier is { } shared && EngineObject.IsAlive(shared) && SharedCarrier.IsSharedId(shared.Id))
        {
            return (shared.Id, shared.Transform);
        }

        return (0, null);
    }

    /// <summary>The local start of a grab at <paramref name="point"/>, the edge's outward normal <paramref name="direction"/>.</summary>
    public void StartGrab(Vector3 point, Vector3 direction)
    {
        if (Owner is not { } root)
        {
            return;
        }

        direction.Y = 0f;
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        lastChangeTime = Now;
        grabPoint = point;
        grabNormal = direction;
        AttachCarrier();
        MeasureHips();
        animator = OwnerComponent<DynamicCharacterAnimator>();
        stateTime = 0f;
        phaseTime = 0f;
        swayBlend = 0f;
        state = LedgeState.Reaching;
        startRotation = root.Body?.Animator?.GetBoneTransform(HumanBone.Hips)?.Rotation ?? root.Transform.Rotation;
        startFeet = BodyFrame.Feet(root);
        bodyPoint = startFeet;
        bodyNormal = grabNormal;
        previousNormal = grabNormal;
        bodyRestLocal = root.Body?.Transform.LocalPosition ?? Vector3.Zero;
        if (root.IsOwner() && root.RigidBody is { } rb)
        {
            // Off the simulation while hanging: neither falling nor pushed.
            restoreKinematic = !rb.IsKinematic;
            restoreGravity = rb.UseGravity;
            rb.Velocity = restoreKinematic ? Vector3.Zero : rb.Velocity;
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }

        holdVector = grabNormal;
        stickFreed = false;
        lastGroundProbe = new Vector3(float.MaxValue, 0, 0);
        holdTimer = 0f;
        handShift = Vector3.Zero;
        released = false;
        exitFlag = false;
        var right = Vector3.Cross(Vector3.UnitY, -grabNormal);
        for (var h = 0; h < 2; h++)
        {
            var side = h == 0 ? -1f : 1f;
            handStarts[h] = startFeet + new Vector3(0, hipHeight + 0.3f, 0) + right * side * 0.25f;
            handPositions[h] = handStarts[h];
            handTargets[h] = grabPoint + right * side * 0.22f + new Vector3(0, 0.02f, 0);
            handProgress[h] = 0f;
            handWeights[h] = 0f;
        }

        climbOffset = grabPoint;
        Enabled = true;
    }

    // ---- carrier ----

    /// <summary>Finds what carries the edge: a short ray into the face just under the held point.</summary>
    public void AttachCarrier()
    {
        carrier = null;
        carrierObject = null;
        sharedCarrier = null;
        EnsureMask();
        var from = grabPoint + grabNormal * 0.1f - new Vector3(0, 0.05f, 0);
        if (!Physics.Raycast(from, -grabNormal, out var hit, 0.2f, groundMask, QueryTriggerInteraction.Ignore) || hit.Collider is not { } collider)
        {
            return;
        }

        carrier = collider.AttachedRigidbody?.Transform ?? collider.Transform;
        carrierPosition = carrier.Position;
        carrierRotation = carrier.Rotation;
        if (carrier.GameObject.GetComponentInParent<SharedCarrier>() is { } shared && EngineObject.IsAlive(shared))
        {
            sharedCarrier = shared;
        }

        if (Owner is { } root && root.IsOwner() && carrier.GameObject.GetComponentInParent<NetworkObject>() is { } net && !ReferenceEquals(net, root.NetworkObject))
        {
            carrierObject = net;
            if (anchor is not null)
            {
                anchor.SetCandidate(net);
                releaseHandler ??= OnCarrierLost;
                anchor.Changed -= releaseHandler;
                anchor.Changed += releaseHandler;
            }
        }
    }

    /// <summary>Carries every stored point and direction along with what the carrier moved and turned since last time.</summary>
    public void FollowCarrier()
    {
        if (carrier is null)
        {
            return;
        }

        if (!EngineObject.IsAlive(carrier))
        {
            carrier = null;
            return;
        }

        var position = carrier.Position;
        var rotation = carrier.Rotation;
        if (position == carrierPosition && rotation == carrierRotation)
        {
            return;
        }

        var d = rotation * Quaternion.Inverse(carrierRotation);
        Vector3 Move(Vector3 p) => position + Vector3.Transform(p - carrierPosition, d);
        Vector3 Turn(Vector3 v)
        {
            var t = Vector3.Transform(v, d);
            return t.LengthSquared() > 1e-10f ? Vector3.Normalize(t) : v;
        }

        grabPoint = Move(grabPoint);
        bodyPoint = Move(bodyPoint);
        exitPoint = Move(exitPoint);
        climbOffset = Move(climbOffset);
        startFeet = Move(startFeet);
        for (var h = 0; h < 2; h++)
        {
            handTargets[h] = Move(handTargets[h]);
            handStarts[h] = Move(handStarts[h]);
        }

        grabNormal = Turn(grabNormal);
        bodyNormal = Turn(bodyNormal);
        exitNormal = Turn(exitNormal);
        startRotation = d * startRotation;
        carrierPosition = position;
        carrierRotation = rotation;
    }

    /// <summary>The anchor's change: when the carrier's networked object has gone, the character lets go on every client.</summary>
    public void OnCarrierLost()
    {
        if (state == LedgeState.Idle || carrierObject is null)
        {
            return;
        }

        if (EngineObject.IsAlive(carrierObject) && (anchor is null || ReferenceEquals(anchor.Anchor, carrierObject)))
        {
            return;
        }

        EndGrab(LostCarrierVelocity);
        SendInt(EndCode, 0);
    }

    // ---- hanging ----

    /// <summary>From reaching to hanging, when the edge still holds; a body with the ground right below lets go at once.</summary>
    public void FinishReach()
    {
        if (state != LedgeState.Reaching || !EdgeHolds(grabPoint, grabNormal))
        {
            return;
        }

        state = LedgeState.Hanging;
        stateTime = 0f;
        if (Owner is { } root && root.IsOwner())
        {
            // Feet that would hang in the ground: the edge is too low to hang from.
            var from = grabPoint + grabNormal * (BodyRadius() + 0.4f);
            if (Physics.Raycast(from, -Vector3.UnitY, out _, HangDrop() + 0.1f, groundMask, QueryTriggerInteraction.Ignore))
            {
                BeginExit(0f);
                SendInt(ExitCode, 0);
            }
        }
    }

    /// <summary>How far the feet hang below the held point: hips, the trunk up to the shoulders, the arms.</summary>
    private float HangDrop() => hipHeight + 0.45f + ArmReach();

    /// <summary>The owner's hold step: stays on the edge, moves along it, or ends the hang as the player asks.</summary>
    public override void OnUpdate()
    {
        if (state != LedgeState.Hanging || Owner is not { } root)
        {
            return;
        }

        holdTimer += Time.DeltaTime;
        blend6 += Time.DeltaTime;
        if (blend6 > 0.1f)
        {
            blend2 = MathX.MoveTowards(blend2, 0f, Time.DeltaTime * 3f);
        }

        if (!EdgeHolds(grabPoint, grabNormal))
        {
            if (root.IsOwner())
            {
                EndGrab(grabNormal);
                SendInt(EndCode, 0);
            }

            return;
        }

        if (!root.IsOwner())
        {
            return;
        }

        var input = ReadInput();
        HoldStep(input, Time.DeltaTime);
    }

    internal void HoldStep(LedgeInput input, float dt)
    {
        if (state != LedgeState.Hanging)
        {
            return;
        }

        if (input.Jump && input.Stick.Y < -0.3f)
        {
            EndGrab(PushOut * grabNormal + PushUp * PushDirection);
            SendInt(EndCode, 0);
            return;
        }

        if (input.Drop)
        {
            EndGrab(grabNormal);
            SendInt(EndCode, 0);
            return;
        }

        // The push that walked the character into the wall does not climb on by itself: the stick is let go first.
        stickFreed |= input.Stick.Y < 0.3f;
        if (input.Jump || (stickFreed && input.Stick.Y > 0.5f))
        {
            BeginExit(ClimbUpValue);
            SendInt(ExitCode, PackExit(ClimbUpValue));
            return;
        }

        if (input.Stick.Y < -0.5f)
        {
            BeginExit(0f);
            SendInt(ExitCode, 0);
            return;
        }

        if (MathF.Abs(input.Stick.X) > 0.3f)
        {
            ProbeAlong(MathF.Sign(input.Stick.X), dt);
        }
    }

    /// <summary>Moves the hold sideways along the edge (right positive), where the edge goes on.</summary>
    private void ProbeAlong(float side, float dt)
    {
        var right = Vector3.Cross(Vector3.UnitY, -grabNormal);
        var next = grabPoint + right * side * AlongSpeed * dt;
        var look = next + right * side * 0.3f;
        if (!EdgeHolds(look, grabNormal))
        {
            return;
        }

        var shift = next - grabPoint;
        blend6 = 0f;
        blend2 = MathX.MoveTowards(blend2, side, dt * 4f);
        grabPoint = next;
        handShift += shift;
        holdVector = right * side;
        for (var h = 0; h < 2; h++)
        {
            handTargets[h] += shift;
        }

        var lead = side > 0 ? 1 : 0;
        if (leadHand != lead)
        {
            leadHand = lead;
            handStarts[lead] = handPositions[lead];
            handProgress[lead] = 0f;
        }
    }

    private LedgeInput ReadInput()
    {
        if (InputSource is { } source)
        {
            return source();
        }

        var stick = InputSystemManager.leftStick?.value_2d ?? Vector2.Zero;
        var jump = InputSystemManager.x is { down: true };
        var drop = InputSystemManager.Instance?.GetFunction("crouch") is { down: true };
        return new LedgeInput(stick, jump, drop);
    }

    /// <summary>Leaves the hang: a value above 0 climbs up onto the top, 0 or below lets go.</summary>
    public void BeginExit(float value)
    {
        exitValue = value;
        if (value > 0f)
        {
            var outward = grabNormal;
            if (ProbeTop(grabPoint + grabNormal * 0.05f - new Vector3(0, 0.05f, 0), grabNormal, grabPoint.Y - MaxEdgeHeight + 0.01f, out _))
            {
                // On the top a body's width in from the edge, standing.
                exitPoint = grabPoint - outward * (BodyRadius() + 0.15f);
                exitPoint.Y = grabPoint.Y;
            }
            else
            {
                // No top found: onto where the top should be, the value in from the edge (never out over the drop).
                exitPoint = grabPoint - outward * value;
            }

            exitNormal = -outward;
            state = LedgeState.ClimbingUp;
        }
        else
        {
            state = LedgeState.LettingGo;
        }

        released = false;
        exitFlag = false;
        stateTime = 0f;
        blend4 = 0f;
    }

    /// <summary>Back to idle; the owner's body is handed back to physics with <paramref name="velocity"/>.</summary>
    public void EndGrab(Vector3 velocity)
    {
        if (state == LedgeState.Idle || Owner is not { } root)
        {
            return;
        }

        if (animator is { } a && EngineObject.IsAlive(a))
        {
            a.ClearPoseTargets();
        }

        carrierObject = null;
        sharedCarrier = null;
        anchor?.SetCandidate(null);
        if (root.Body is { } body && EngineObject.IsAlive(body))
        {
            body.Transform.LocalPosition = bodyRestLocal;
        }

        state = LedgeState.Idle;
        lastChangeTime = Now;
        carrier = null;
        carrierId = 0;
        if (root.IsOwner())
        {
            retryTime = Now + RetryDelay;
            if (root.RigidBody is { } rb)
            {
                if (restoreKinematic)
                {
                    rb.IsKinematic = false;
                }

                rb.UseGravity = restoreGravity || restoreKinematic;
                if (!rb.IsKinematic)
                {
                    rb.Velocity = velocity;
                }
            }

            restoreKinematic = false;
        }
        else
        {
            Enabled = false;
        }
    }

    // ---- motion, every client ----

    public override void OnLateUpdate()
    {
        if (state == LedgeState.Idle || Owner is not { } root)
        {
            return;
        }

        MotionStep(root, Time.DeltaTime);
    }

    internal void MotionStep(RootCharacter root, float dt)
    {
        stateTime += dt;
        phaseTime += dt;
        FollowCarrier();
        if (root.IsOwner() && carrierObject is not null && !EngineObject.IsAlive(carrierObject))
        {
            // Also without a body anchor to say so: the networked carrier has left the world.
            OnCarrierLost();
            return;
        }

        if (root.IsOwner() && sharedCarrier is not null && !EngineObject.IsAlive(sharedCarrier))
        {
            // The copies were told of this carrier by its id and lose it too: every client lets go.
            EndGrab(LostCarrierVelocity);
            SendInt(EndCode, 0);
            return;
        }

        if (!root.IsOwner() && carrierId != 0 && (carrier is null || !EngineObject.IsAlive(carrier)))
        {
            // The carrier this copy was told of has gone here: nothing is left to hang from.
            EndGrab(LostCarrierVelocity);
            return;
        }

        var k = 1f - MathF.Exp(-10f * dt);
        previousNormal = bodyNormal;
        bodyPoint += (grabPoint - bodyPoint) * k;
        var n = bodyNormal + (grabNormal - bodyNormal) * k;
        bodyNormal = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : grabNormal;
        var hang = bodyPoint + bodyNormal * BodyRadius() - new Vector3(0, HangDrop(), 0);
        Vector3 feet;
        switch (state)
        {
            case LedgeState.Reaching:
            {
                var t = MathX.Clamp01(stateTime / ReachTime);
                reachBlend = t * t * (3f - 2f * t);
                feet = Vector3.Lerp(startFeet, hang, reachBlend);
                if (t >= 1f)
                {
                    FinishReach();
                }

                break;
            }
            case LedgeState.Hanging:
            {
                swayBlend += (1f - swayBlend) * k;
                // A little swing as the weight settles, then a breathing sway.
                var settle = MathF.Exp(-4.5f * stateTime) * MathF.Sin(stateTime * MathF.PI * 3f) * 0.06f;
                var breathe = MathF.Sin(phaseTime * MathF.PI * 0.4f) * 0.03f * swayBlend;
                // The body trails the hand that leads along the edge, and hangs closer once both hands hold.
                var right = Vector3.Cross(Vector3.UnitY, -bodyNormal);
                blend1 = swayBlend;
                blend3 = (handWeights[0] + handWeights[1]) * 0.5f;
                feet = hang + bodyNormal * (settle + breathe - 0.05f * blend3) - right * (blend2 * 0.05f);
                break;
            }
            case LedgeState.ClimbingUp:
            {
                var t = MathX.Clamp01(stateTime / ClimbTime);
                blend4 = t;
                // Pull up till the hips clear the edge, then over onto the top.
                var rise = MathX.Clamp01(t / 0.6f);
                var over = MathX.Clamp01((t - 0.45f) / 0.55f);
                ProbeGroundOnTop();
                var top = standHeight > float.MinValue ? groundHeight : exitPoint.Y;
                var y = MathX.LerpUnclamped(hang.Y, top + 0.05f, rise * rise * (3f - 2f * rise));
                var flat = Vector3.Lerp(hang, exitPoint, over * over * (3f - 2f * over));
                feet = new Vector3(flat.X, MathF.Max(y, over > 0.99f ? top : y), flat.Z);
                exitFlag = over > 0f;
                if (t >= 1f)
                {
                    BodyFrame.PlaceFeet(root, new Vector3(exitPoint.X, top, exitPoint.Z));
                    EndGrab(Vector3.Zero);
                    return;
                }

                break;
            }
            default:
            {
                var t = MathX.Clamp01(stateTime / LetGoTime);
                blend5 = t;
                if (root.IsOwner() && !released && stateTime >= HandsOffTime)
                {
                    released = true;
                    SendInt(ReleasedCode, 0);
                }

                exitFlag = released;
                feet = hang - new Vector3(0, released ? 0.5f * 9.81f * (stateTime - HandsOffTime) * (stateTime - HandsOffTime) : 0f, 0);
                if (t >= 1f)
                {
                    BodyFrame.PlaceFeet(root, feet);
                    EndGrab(grabNormal * 0.5f);
                    return;
                }

                break;
            }
        }

        BodyFrame.PlaceFeet(root, feet);
        if (root.Body is { } body && EngineObject.IsAlive(body))
        {
            body.Transform.Rotation = MathX.LookRotation(-bodyNormal);
        }

        PlaceHands(dt);
    }

    /// <summary>Each hand travels to its hold on the edge along the hand cycle, the lead hand first; then both go to the animator.</summary>
    private void PlaceHands(float dt)
    {
        var holding = state is LedgeState.Reaching or LedgeState.Hanging || (state == LedgeState.ClimbingUp && blend4 < 0.7f) || (state == LedgeState.LettingGo && !released);
        for (var h = 0; h < 2; h++)
        {
            var rate = h == leadHand ? 1f / ReachTime : 1f / (ReachTime * 1.5f);
            handProgress[h] = MathX.Clamp01(handProgress[h] + dt * rate);
            handPositions[h] = Vector3.Lerp(handStarts[h], handTargets[h], HandCycle(handProgress[h]));
            handPositions[h] += new Vector3(0, HandLift(handProgress[h]), 0);
            handWeights[h] = MathX.MoveTowards(handWeights[h], holding ? 1f : 0f, dt * 8f);
        }

        if (animator is not { } a || !EngineObject.IsAlive(a))
        {
            return;
        }

        var rotation = MathX.LookRotation(-grabNormal);
        var right = Vector3.Cross(Vector3.UnitY, -grabNormal);
        for (var h = 0; h < 2; h++)
        {
            var side = h == 0 ? -1f : 1f;
            var hint = handPositions[h] + grabNormal * 0.4f + right * side * 0.25f - new Vector3(0, 0.45f, 0);
            a.SetPoseTarget(2 + h, handPositions[h], rotation, hint, HandPriority, handWeights[h]);
        }
    }

    /// <summary>The hand cycle: slow off the mark, fast through the middle, settling onto the hold.</summary>
    public static float HandCycle(float t)
    {
        if (t <= 0.02f)
        {
            return 0f;
        }

        if (t >= 0.95f)
        {
            return 1f;
        }

        var u = (t - 0.02f) / 0.93f;
        return u * u * (3f - 2f * u);
    }

    /// <summary>How high a moving hand lifts over its path: off the edge and back down.</summary>
    private static float HandLift(float t) => t is > 0.02f and < 0.95f ? MathF.Sin((t - 0.02f) / 0.93f * MathF.PI) * 0.05f : 0f;

    // ---- wire ----

    public override void OnBehaviourInt(NetPlayer sender, byte code, int value)
    {
        if (Owner is not { } root || root.IsOwner())
        {
            return;
        }

        switch (code)
        {
            case ExitCode:
                if (value is < MinExitPacked or > MaxExitPacked)
                {
                    Refuse(root, code, value);
                    return;
                }

                if (state != LedgeState.Idle)
                {
                    BeginExit(value / ExitScale);
                }

                break;
            case EndCode:
                if (state != LedgeState.Idle)
                {
                    EndGrab(grabNormal);
                }

                break;
            case CarrierCode:
                if (value < 0)
                {
                    Refuse(root, code, value);
                    carrierId = InvalidCarrier;
                    return;
                }

                carrierId = value;
                break;
            case ReleasedCode:
                if (state == LedgeState.LettingGo)
                {
                    released = true;
                }

                break;
        }
    }

    public override void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector)
    {
        if (code != GrabCode || Owner is not { } root || root.IsOwner())
        {
            return;
        }

        if (!ClimbBehaviour.TryUnpackHeading(value, out var degrees) || carrierId == InvalidCarrier)
        {
            Refuse(root, code, value);
            carrierId = 0;
            return;
        }

        var direction = ClimbBehaviour.HeadingDirection(degrees);
        var point = vector;
        var id = carrierId;
        Transform? carried = null;
        if (id != 0)
        {
            if (FindCarrier(root, id) is not { } found)
            {
                // The carrier is not in this client's world: there is nothing to hang from. A hold this copy still
                // shows is over too, since the owner has moved on to this one.
                Log.Warning($"[Character] Ledge grab for character {root.NetworkObject?.NetworkId} names carrier {id}, which this client does not have; the copy lets go.");
                carrierId = 0;
                EndGrab(LostCarrierVelocity);
                return;
            }

            carried = found;
            point = carried.Position + Vector3.Transform(vector, carried.Rotation);
            direction = Vector3.Transform(direction, carried.Rotation);
        }

        if (Vector3.Distance(point, BodyFrame.Feet(root)) > MaxGrabDistance)
        {
            Log.Error($"[Character] Ledge grab for character {root.NetworkObject?.NetworkId} lies {Vector3.Distance(point, BodyFrame.Feet(root)):F1} m away; it is ignored.");
            return;
        }

        StartGrab(point, direction);
        carrierId = id;
        if (carried is not null)
        {
            // The copy rides the carrier it was told of, whatever its own ray met: that may be a part of it, or miss a
            // platform that stands a little off here.
            carrier = carried;
            carrierPosition = carried.Position;
            carrierRotation = carried.Rotation;
        }
    }

    /// <summary>The transform of the carrier a peer named by <paramref name="id"/>: a shared carrier or a networked object; null when this client has none.</summary>
    private static Transform? FindCarrier(RootCharacter root, int id)
    {
        if (SharedCarrier.IsSharedId(id))
        {
            return SharedCarrier.Find(id)?.Transform;
        }

        var handler = root.NetworkObject?.Handler ?? GameNetworkHandler.Existing;
        return handler?.FindObject(unchecked((uint)id)) is { } net && EngineObject.IsAlive(net) ? net.Transform : null;
    }

    private static void Refuse(RootCharacter root, byte code, int value) =>
        Log.Error($"[Character] Ledge event {code} for character {root.NetworkObject?.NetworkId} carries a value out of range ({value}); it is ignored.");

    // ---- measures ----

    /// <summary>The hips' place and height above the feet; 0.9 m without a humanoid.</summary>
    public void MeasureHips()
    {
        hipOffset = new Vector3(0, 0.9f, 0);
        hipHeight = 0.9f;
        if (Owner is not { } root || root.Body?.Animator?.GetBoneTransform(HumanBone.Hips) is not { } hips)
        {
            return;
        }

        var feet = BodyFrame.Feet(root);
        hipOffset = Vector3.Transform(hips.Position - root.Transform.Position, Quaternion.Inverse(root.Transform.Rotation));
        var h = hips.Position.Y - feet.Y;
        if (h > 0.2f && h < 3f)
        {
            hipHeight = h;
        }
    }

    /// <summary>The radius of the character's capsule, scaled; 0.3 m otherwise.</summary>
    public float BodyRadius()
    {
        if (Owner?.mainCollider is CapsuleCollider capsule)
        {
            return capsule.Radius * Owner.Transform.LocalScale.X;
        }

        return 0.3f;
    }

    /// <summary>How far the hands reach above the shoulders: the arm's two bones, a little short of straight.</summary>
    public float ArmReach()
    {
        var body = Owner?.Body;
        if (ReferenceEquals(body, reachBody) && armReach > 0f)
        {
            return armReach;
        }

        reachBody = body;
        armReach = 0.6f;
        if (body?.Animator is { } a && a.GetBoneTransform(HumanBone.LeftUpperArm) is { } upper
            && a.GetBoneTransform(HumanBone.LeftLowerArm) is { } lower && a.GetBoneTransform(HumanBone.LeftHand) is { } hand)
        {
            var length = Vector3.Distance(upper.Position, lower.Position) + Vector3.Distance(lower.Position, hand.Position);
            if (length > 0.1f)
            {
                armReach = MathF.Min(length * 0.88f, 0.9f);
            }
        }

        return armReach;
    }

    /// <summary>The ground on the top under the climbing body, probed again only once the body moved on.</summary>
    public void ProbeGroundOnTop()
    {
        if (Vector3.DistanceSquared(bodyPoint, lastGroundProbe) <= 0.0004f)
        {
            return;
        }

        lastGroundProbe = bodyPoint;
        EnsureMask();
        var from = exitPoint + new Vector3(0, hipHeight, 0);
        if (Physics.Raycast(from, -Vector3.UnitY, out var hit, 2f * hipHeight, groundMask, QueryTriggerInteraction.Ignore))
        {
            groundHeight = hit.Point.Y;
            standHeight = groundHeight + 0.92f * hipHeight;
        }
    }
}
