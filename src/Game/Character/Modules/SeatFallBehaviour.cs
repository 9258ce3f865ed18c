using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Character.Animation;
using Game.Character.Contracts;

namespace Game.Character.Modules;

/// <summary>
/// Blending onto seats and falling flat. While the character is bound to a vehicle's seat the module eases the body
/// from where it stood onto the seat's body anchor, and the hands and feet from where they were onto the seat's limb
/// targets; off the seat it eases the body back; thrown off, it runs the timed flat fall. The root decides when a
/// character sits down, stands up or is thrown off; this module carries out the motion. Main thread.
/// </summary>
public sealed class SeatFallBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 4;

    public const string FlatFallState = "flatFall";

    /// <summary>Limb targets of the seat go in above the seat's own (200) so the blend from the old pose shows.</summary>
    public const int LimbPriority = 250;

    /// <summary>Every layer but layer 2, for the ground casts.</summary>
    public const int DefaultGroundMask = -5;

    private static readonly RaycastHit[] Hits = new RaycastHit[16];
    private static readonly AvatarIKGoal[] Goals = [AvatarIKGoal.LeftFoot, AvatarIKGoal.RightFoot, AvatarIKGoal.LeftHand, AvatarIKGoal.RightHand];
    private static readonly HumanBone[] GoalBones = [HumanBone.LeftFoot, HumanBone.RightFoot, HumanBone.LeftHand, HumanBone.RightHand];

    private SeatFallState state;
    private float stateTime;
    private Rigidbody? characterBody;
    private Rigidbody? vehicleBody;
    public float enterDuration = 0.3f;
    public float fallDuration = 1.8f;
    public int groundMask = DefaultGroundMask;
    private CharacterSeat? seat;
    private int seatIndex;
    private Transform? seatAnchor;
    private Vector3 returnPosition;
    private Quaternion returnRotation = Quaternion.Identity;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;
    private Vector3 anchorPosition;
    private Quaternion anchorRotation = Quaternion.Identity;
    private Vector3 bodyOffset;
    private Quaternion bodyTurn = Quaternion.Identity;
    private readonly float[] weights = new float[9];
    private readonly CharacterIKHelper?[] limbHelpers = new CharacterIKHelper?[4];
    private readonly Vector3[] limbStarts = new Vector3[4];
    private readonly Vector3[] limbPositions = new Vector3[4];
    private readonly Quaternion[] limbRotations = new Quaternion[4];
    private readonly float[] limbWeights = new float[4];
    private DynamicCharacterAnimator? animator;
    private IVehicleRoot? vehicle;
    private bool physicsOff;

    public SeatFallBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    public SeatFallState State => state;

    public float StateTime => stateTime;

    public CharacterSeat? CurrentSeat => seat;

    public int SeatIndex => seatIndex;

    /// <summary>The blend weights of this frame, each 0..1.</summary>
    public IReadOnlyList<float> Weights => weights;

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>True while its state is not free.</summary>
    public override bool IsInControl() => state != SeatFallState.Free;

    /// <summary>The character is about to be bound to a seat: the blend onto it begins.</summary>
    public void OnSeating(IVehicleRoot target, CharacterSeat onSeat)
    {
        vehicle = target;
        SitOnSeat(onSeat, onSeat.seatId);
    }

    /// <summary>The root puts the body back under itself on leaving a seat; the module then only lets go of it.</summary>
    public bool KeepsBodyOnExit(IVehicleRoot? leaving, CharacterSeat? from) => false;

    private bool OnASeat => state is SeatFallState.Entering or SeatFallState.Seated;

    /// <summary>Binds the motion to a seat: the pose to return to and the blend's start are taken now.</summary>
    public void SitOnSeat(CharacterSeat onSeat, int index)
    {
        if (Owner is not { } root || onSeat is null)
        {
            return;
        }

        seat = onSeat;
        seatIndex = index;
        seatAnchor = onSeat.bodyHelper;
        // The pose to return to is the body's own under the root: wherever the root stands when it gets out.
        returnPosition = root.Body?.Transform.LocalPosition ?? Vector3.Zero;
        returnRotation = root.Body?.Transform.LocalRotation ?? Quaternion.Identity;
        CaptureStart(root);
        characterBody = root.RigidBody;
        for (var i = 0; i < 4; i++)
        {
            limbHelpers[i] = null;
            foreach (var helper in onSeat.ikHelpers)
            {
                if (helper is not null && EngineObject.IsAlive(helper) && helper.iKGoal == Goals[i])
                {
                    limbHelpers[i] = helper;
                }
            }
        }

        Enter(SeatFallState.Entering);
    }

    /// <summary>Puts the body back in its standing pose, at rest and on physics, and lets go of the seat.</summary>
    public void LeaveSeat()
    {
        if (Owner is { } root && root.Body is { } body && EngineObject.IsAlive(body))
        {
            body.Transform.LocalPosition = returnPosition;
            body.Transform.LocalRotation = returnRotation;
        }

        if (Owner?.RigidBody is { IsKinematic: false } moving)
        {
            moving.Velocity = Vector3.Zero;
        }

        PhysicsOn();
        animator?.ClearPoseTargets();
        state = SeatFallState.Free;
        stateTime = 0f;
        seat = null;
        seatAnchor = null;
        vehicle = null;
        Array.Clear(limbHelpers);
    }

    /// <summary>Thrown off: the flat fall begins from the body's pose now.</summary>
    public void FlatFall()
    {
        if (Owner is not { } root)
        {
            return;
        }

        characterBody = root.RigidBody;
        vehicleBody = vehicle?.GameObject.GetComponent<Rigidbody>();
        if (OnASeat)
        {
            // Thrown straight off a seat: the body goes back under the root with its physics on before it falls,
            // as when it gets off, since the seat's own check no longer runs once the fall has begun.
            LeaveSeat();
        }

        CaptureStart(root);
        animator ??= OwnerComponent<DynamicCharacterAnimator>();
        Enter(SeatFallState.FlatFall);
    }

    /// <summary>How far the fall has come, 0..1, over its middle (0.4..0.9 of its time); -1 when not falling.</summary>
    public float FallProgress()
    {
        if (state != SeatFallState.FlatFall)
        {
            return -1f;
        }

        var t = Math.Clamp(stateTime / fallDuration, 0f, 1f);
        return Math.Clamp((t - 0.4f) / 0.5f, 0f, 1f);
    }

    private void CaptureStart(RootCharacter root)
    {
        startPosition = root.Body?.Transform.Position ?? root.Transform.Position;
        startRotation = root.Body?.Transform.Rotation ?? root.Transform.Rotation;
        var bones = root.Body?.Animator;
        for (var i = 0; i < 4; i++)
        {
            limbStarts[i] = bones?.GetBoneTransform(GoalBones[i])?.Position ?? startPosition;
        }
    }

    private void Enter(SeatFallState next)
    {
        state = next;
        stateTime = 0f;
        Enabled = true;
    }

    /// <summary>Each frame while on a seat: a seat that has gone, or that the root no longer binds, lets the character go.</summary>
    public override void OnUpdate()
    {
        if (!OnASeat || Owner is not { } root)
        {
            return;
        }

        if (seatAnchor is null || !EngineObject.IsAlive(seatAnchor) || seat is null || !EngineObject.IsAlive(seat) || !ReferenceEquals(root.Seat, seat))
        {
            LeaveSeat();
        }
    }

    /// <summary>After the root has put the body on its seat this frame: the blend from where it was.</summary>
    public override void OnLateUpdate()
    {
        if (state == SeatFallState.Free || Owner is not { } root)
        {
            return;
        }

        Step(root, Time.DeltaTime);
    }

    internal void Step(RootCharacter root, float dt)
    {
        var duration = state == SeatFallState.FlatFall ? fallDuration : enterDuration;
        var t = duration > 0f ? Math.Clamp(stateTime / duration, 0f, 1f) : 1f;
        if (state == SeatFallState.FlatFall)
        {
            FallWeights(t);
        }
        else
        {
            SeatWeights(t);
        }

        var body = root.Body?.Transform;
        switch (state)
        {
            case SeatFallState.Entering or SeatFallState.Seated when seatAnchor is not null && EngineObject.IsAlive(seatAnchor):
                PhysicsOff(root);
                anchorPosition = body?.Position ?? root.SeatAnchorPosition();
                anchorRotation = seatAnchor.Rotation;
                if (state == SeatFallState.Entering)
                {
                    BlendBody(body, anchorPosition, anchorRotation);
                    BlendLimbs();
                    if (t >= 1f)
                    {
                        state = SeatFallState.Seated;
                        stateTime = 0f;
                        // Settled: the seat's own targets hold the limbs from here.
                        animator?.ClearPoseTargets();
                    }
                }

                break;
            case SeatFallState.FlatFall:
                ShowFall(root, body);
                if (stateTime >= fallDuration)
                {
                    if (body is not null)
                    {
                        body.Rotation = startRotation;
                    }

                    state = SeatFallState.Free;
                    stateTime = 0f;
                    return;
                }

                break;
        }

        stateTime += dt;
    }

    /// <summary>
    /// The per-frame ramps over the blend: the body's place, its turn, the hips settling, both feet, the hands
    /// reaching, the trunk's lean and its return.
    /// </summary>
    private void SeatWeights(float t)
    {
        weights[0] = Ramp(t, 0f, 0.3f);
        weights[1] = Ramp(t, 0f, 0.15f);
        weights[2] = Ramp(t, 0.15f, 0.6f);
        weights[3] = Ramp(t, 0.25f, 0.75f);
        weights[4] = Ramp(t, 0f, 0.3f);
        weights[5] = Ramp(t, 0.25f, 1f);
        weights[6] = Ramp(t, 0.6f, 0.95f);
        weights[7] = weights[5];
        weights[8] = 1f - weights[6];
    }

    /// <summary>The ramps of the flat fall: tipping, going down, the arms out, the impact, lying, getting up.</summary>
    private void FallWeights(float t)
    {
        weights[0] = Ramp(t, 0f, 0.3f);
        weights[1] = Ramp(t, 0.05f, 0.45f);
        weights[2] = Ramp(t, 0.35f, 0.8f);
        weights[3] = Ramp(t, 0.15f, 0.7f);
        weights[4] = Ramp(t, 0.25f, 0.85f);
        weights[5] = Ramp(t, 0.1f, 0.9f);
        weights[6] = Ramp(t, 0f, 1f);
        weights[7] = Ramp(t, 0.85f, 1f);
        weights[8] = weights[2] * (1f - weights[7]);
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, eased between.</summary>
    public static float Ramp(float t, float from, float to)
    {
        var u = to > from ? Math.Clamp((t - from) / (to - from), 0f, 1f) : t >= to ? 1f : 0f;
        return u * u * (3f - 2f * u);
    }

    private void BlendBody(Transform? body, Vector3 target, Quaternion turn)
    {
        bodyOffset = Vector3.Lerp(startPosition, target, weights[0]);
        // The hips come down onto the seat last.
        bodyOffset.Y = MathX.LerpUnclamped(startPosition.Y, target.Y, weights[2]);
        bodyTurn = Quaternion.Slerp(startRotation, turn, weights[1]);
        if (body is not null)
        {
            body.Position = bodyOffset;
            body.Rotation = bodyTurn;
        }
    }

    private void BlendLimbs()
    {
        animator ??= OwnerComponent<DynamicCharacterAnimator>();
        for (var i = 0; i < 4; i++)
        {
            var helper = limbHelpers[i];
            if (helper is null || !EngineObject.IsAlive(helper))
            {
                limbWeights[i] = 0f;
                continue;
            }

            var w = i < 2 ? weights[3 + i] : weights[5];
            limbPositions[i] = Vector3.Lerp(limbStarts[i], helper.Transform.Position, w);
            limbRotations[i] = helper.Transform.Rotation;
            limbWeights[i] = helper.weight;
            animator?.SetPoseTarget(i, limbPositions[i], limbRotations[i], limbPositions[i] + Vector3.Transform(new Vector3(0, 0.2f, 0.3f), anchorRotation), LimbPriority, limbWeights[i]);
        }
    }

    /// <summary>The fall: the body tips forward flat, lies, and rises again at the end, on the ground found under it.</summary>
    private void ShowFall(RootCharacter root, Transform? body)
    {
        if (body is null)
        {
            return;
        }

        var shown = root.Body?.Director is not { } director || director.IsIn(FlatFallState) || director.IsIn("flat fall");
        var tip = shown ? weights[2] * (1f - weights[7]) : 0f;
        var forward = Vector3.Transform(Vector3.UnitZ, startRotation);
        var axis = Vector3.Cross(Vector3.UnitY, forward);
        if (axis.LengthSquared() < 1e-6f)
        {
            axis = Vector3.UnitX;
        }

        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), tip * MathF.PI * 0.5f) * startRotation;
        var ground = startPosition.Y;
        var count = Physics.RaycastNonAlloc(startPosition + new Vector3(0, 1f, 0), -Vector3.UnitY, Hits, 3f, groundMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            if (Hits[i].Collider?.AttachedRigidbody is { } hitBody && (ReferenceEquals(hitBody, characterBody) || ReferenceEquals(hitBody, vehicleBody)))
            {
                continue;
            }

            ground = MathF.Max(ground - 3f, Hits[i].Point.Y);
            break;
        }

        var p = body.Position;
        body.Position = new Vector3(p.X, MathX.LerpUnclamped(p.Y, ground + 0.15f, tip), p.Z);
    }

    /// <summary>Seated, the body is carried, not simulated (the root may have seen to it already this frame).</summary>
    private void PhysicsOff(RootCharacter root)
    {
        if (root.RigidBody is not { } rb)
        {
            return;
        }

        characterBody = rb;
        if (!rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
            physicsOff = true;
        }
    }

    private void PhysicsOn()
    {
        if (physicsOff && characterBody is { } rb && EngineObject.IsAlive(rb))
        {
            rb.IsKinematic = false;
            rb.Velocity = Vector3.Zero;
        }

        physicsOff = false;
    }

    /// <summary>Whether this module took the character's own physics off while it sits.</summary>
    public bool PhysicsSwitchedOff => physicsOff;

    public override void OnShutdown()
    {
        animator?.ClearPoseTargets();
        state = SeatFallState.Free;
    }
}
