using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Character.Animation;
using Game.Places.Benches;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Follows the shared object the world assigns the character ("allocatedUniversalGameObjectHashId") on every client
/// and binds the body to it: on a bench the character walks the last steps to a free place on the seat line, sits
/// down, stays seated while the bench moves and stands up when the assignment ends. Places along a bench are shared
/// out among the sitters of this client's world, so two never share one. Main thread.
/// </summary>
public sealed class InteractionAllocationBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 5;

    /// <summary>The rate at which the sitting pose comes and goes, per second.</summary>
    public const float StepFactor = 0.85f;

    /// <summary>The bench counts as reached within this distance of its seat line, the seat within this of its place.</summary>
    public const float BenchReach = 0.6f;

    public const float SeatReach = 0.25f;

    /// <summary>Farther than this from the bench, the character does not walk to it: the assignment is given up.</summary>
    public const float MaxApproach = 4f;

    public const float ApproachSpeed = 1.4f;

    /// <summary>Beyond this angle from the bench's facing the character turns before it sits.</summary>
    public const float ApproachAngle = 100f;

    /// <summary>Two places closer than this along a bench are the same place.</summary>
    public const float SeatTolerance = 0.001f;

    public const int FootPriority = 350;

    private static readonly ServiceKey<List<TakenSeat>> Taken = new("InteractionAllocationBehaviour.Taken");

    private Bench? bench;
    private Bench? pendingBench;
    private Bench? passedThrough;
    private Action? onAllocationChanged;
    private AllocationState state;
    private float stateTime;
    private float sitProgress;
    private PhysicsAnchor? anchor;
    private float seatAlong;
    private Vector3 seatPoint;
    private Vector3 startPosition;
    private Quaternion startRotation = Quaternion.Identity;
    private Vector3 bodyRestLocal;
    private bool approached;
    private DynamicCharacterAnimator? animator;
    private NetworkObject? listenedTo;

    public InteractionAllocationBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    public AllocationState State => state;

    public Bench? CurrentBench => bench;

    public float SitProgress => sitProgress;

    /// <summary>The place on the bench's seat line this character takes (world).</summary>
    public Vector3 SeatPoint => seatPoint;

    /// <summary>How far along its bench's seat line the place is, metres from the bench's first end.</summary>
    public float SeatAlong => seatAlong;

    /// <summary>The character's allocation module, or null.</summary>
    public static InteractionAllocationBehaviour? Of(RootCharacter? root) =>
        root is not null && root.Modules.Count > Index ? root.Modules[Index] as InteractionAllocationBehaviour : null;

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>The busy value is the state: not free while sitting down, seated or standing up.</summary>
    public override bool IsInControl() => state != AllocationState.Free;

    /// <summary>
    /// Follows the assignment from the start, on every client, whether or not the module's frame hooks run: they are
    /// switched on only while there is a bench to sit on.
    /// </summary>
    public override void OnStart()
    {
        onAllocationChanged ??= OnAllocationChanged;
        listenedTo = Owner?.NetworkObject;
        listenedTo?.AddParamListener(RootCharacter.AllocatedObjectParam, onAllocationChanged);
    }

    public override void OnEnabled() => anchor ??= Owner?.NetworkPhysics?.Anchor;

    public override void OnShutdown()
    {
        if (listenedTo is { } net && EngineObject.IsAlive(net))
        {
            net.RemoveParamListener(RootCharacter.AllocatedObjectParam, onAllocationChanged);
        }

        listenedTo = null;
        FreeSeat();
        LetThrough(null);
        if (animator is { } a && EngineObject.IsAlive(a))
        {
            a.ClearPoseTargets();
        }
    }

    /// <summary>The assignment changed: a bench is sat on, anything else (or nothing) stands the character up.</summary>
    public void OnAllocationChanged()
    {
        if (Owner is not { } root)
        {
            return;
        }

        var hash = root.NetworkObject?.GetInt(RootCharacter.AllocatedObjectParam, 0) ?? 0;
        var resolved = Bench.ByHash(hash);
        if (resolved is not null && !resolved.HasSeatLine)
        {
            Log.Warning($"[Character] Bench {resolved.GameObject.Name} has no seat line; character {root.NetworkObject?.NetworkId} is not seated on it.");
            resolved = null;
        }

        if (resolved is null)
        {
            pendingBench = null;
            StandUp();
            return;
        }

        if (ReferenceEquals(resolved, bench) && state is AllocationState.SittingDown or AllocationState.Seated)
        {
            return;
        }

        if (!CanSit(resolved) || !FreeSeatPoint(resolved, BodyFrame.Feet(root), out var along, out var point))
        {
            pendingBench = null;
            StandUp();
            return;
        }

        FreeSeat();
        pendingBench = resolved;
        bench = resolved;
        LetThrough(resolved);
        seatAlong = along;
        seatPoint = point;
        TakeSeat(resolved, along);
        if (state == AllocationState.Free)
        {
            startPosition = BodyFrame.Feet(root);
            startRotation = root.Body?.Transform.Rotation ?? root.Transform.Rotation;
            bodyRestLocal = root.Body?.Transform.LocalPosition ?? Vector3.Zero;
        }

        approached = false;
        SetState(AllocationState.SittingDown);
        Enabled = true;
        if (root.IsOwner() && anchor is not null && resolved.GameObject.GetComponentInParent<NetworkObject>() is { } carrier)
        {
            anchor.SetCandidate(carrier);
        }
    }

    /// <summary>Whether the character may sit on <paramref name="on"/>: not swimming, not in another seat, not held by another module, and the bench whole.</summary>
    public bool CanSit(Bench on)
    {
        if (Owner is not { } root || on is null || !on.HasSeatLine || root.Swim is { IsSwimming: true } || root.Seat is not null)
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

        return true;
    }

    /// <summary>
    /// The free place on <paramref name="on"/>'s seat line nearest to <paramref name="position"/>: the line is cut
    /// into places a seat width apart; one that another sitter of this world holds is passed over. False when every
    /// place is taken.
    /// </summary>
    public bool FreeSeatPoint(Bench on, Vector3 position, out float along, out Vector3 point)
    {
        along = 0f;
        point = position;
        if (on is null || !on.HasSeatLine)
        {
            return false;
        }

        var a = on.from!.Position;
        var b = on.to!.Position;
        var line = b - a;
        var length = line.Length();
        var dir = length > 1e-5f ? line / length : Vector3.UnitX;
        var count = Math.Max(1, (int)MathF.Floor(length / MathF.Max(on.seatWidth, 0.05f) + 1e-3f));
        var step = length / count;
        var wanted = Math.Clamp(Vector3.Dot(position - a, dir), 0f, length);
        var best = float.MaxValue;
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var at = (i + 0.5f) * step;
            if (IsTaken(on, at))
            {
                continue;
            }

            var d = MathF.Abs(at - wanted);
            if (d < best)
            {
                best = d;
                along = at;
                found = true;
            }
        }

        if (found)
        {
            point = a + dir * along;
        }

        return found;
    }

    private bool IsTaken(Bench on, float along)
    {
        if (Taken.Value is not { } list)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (ReferenceEquals(t.Bench, on) && !ReferenceEquals(t.Sitter, this) && MathF.Abs(t.Along - along) <= SeatTolerance)
            {
                return true;
            }
        }

        return false;
    }

    private void TakeSeat(Bench on, float along)
    {
        if (EngineHost.Current is null)
        {
            return;
        }

        Taken.GetOrCreate(static () => new List<TakenSeat>()).Add(new TakenSeat(on, along, this));
    }

    private void FreeSeat()
    {
        if (Taken.Value is { } list)
        {
            list.RemoveAll(t => ReferenceEquals(t.Sitter, this));
        }
    }

    /// <summary>Reverses into standing up from wherever the sitting has come to.</summary>
    private void StandUp()
    {
        if (state is AllocationState.SittingDown or AllocationState.Seated)
        {
            SetState(AllocationState.StandingUp);
        }
    }

    private void SetState(AllocationState next)
    {
        state = next;
        stateTime = 0f;
    }

    /// <summary>
    /// The owner's approach, in the physics steps that move its body: the last steps to the place, turning to sit; a
    /// bench out of reach is given up.
    /// </summary>
    public override void OnFixedUpdate()
    {
        if (state != AllocationState.SittingDown || approached || Owner is not { } root || !root.IsOwner() || bench is null)
        {
            return;
        }

        Approach(root, Time.FixedDeltaTime);
    }

    internal void Approach(RootCharacter root, float dt)
    {
        if (bench is not { } on || !on.HasSeatLine)
        {
            return;
        }

        UpdateSeatPoint(on);
        var feet = BodyFrame.Feet(root);
        var a = on.from!.Position;
        var line = on.to!.Position - a;
        var t = line.LengthSquared() > 1e-8f ? Math.Clamp(Vector3.Dot(feet - a, line) / line.LengthSquared(), 0f, 1f) : 0f;
        var toLine = Flat(feet - (a + line * t)).Length();
        if (toLine > MaxApproach)
        {
            // Too far to walk to: the assignment ends here and on every other client.
            root.AllocatedObject = null;
            return;
        }

        var ground = GroundUnder(on);
        var flat = Flat(ground - feet);
        var facing = BodyFrame.Facing(root);
        var cos = Math.Clamp(Vector3.Dot(facing, on.Facing), -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        var reached = toLine <= BenchReach && flat.Length() <= SeatReach;
        if (!reached)
        {
            var step = MathF.Min(flat.Length(), ApproachSpeed * dt);
            var next = feet + (flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * step : Vector3.Zero);
            next.Y = MathX.LerpUnclamped(feet.Y, ground.Y, MathX.Clamp01(dt * 8f));
            BodyFrame.PlaceFeet(root, next);
            if (angle > ApproachAngle || flat.LengthSquared() > 1e-4f)
            {
                BodyFrame.TurnBody(root, angle > ApproachAngle ? on.Facing : flat, 540f * dt);
            }

            return;
        }

        approached = true;
        startPosition = BodyFrame.Feet(root);
        startRotation = root.Body?.Transform.Rotation ?? root.Transform.Rotation;
    }

    /// <summary>Where the sitter's feet stand under its place: on the ground below the seat line.</summary>
    private Vector3 GroundUnder(Bench on) => seatPoint - new Vector3(0, on.seatHeight, 0);

    private void UpdateSeatPoint(Bench on)
    {
        var a = on.from!.Position;
        var line = on.to!.Position - a;
        var length = line.Length();
        seatPoint = a + (length > 1e-5f ? line / length : Vector3.UnitX) * seatAlong;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Every client: the sitting pose comes and goes, the body held on its place while seated.</summary>
    public override void OnLateUpdate()
    {
        if (state == AllocationState.Free || Owner is not { } root)
        {
            return;
        }

        SitStep(root, Time.DeltaTime);
    }

    internal void SitStep(RootCharacter root, float dt)
    {
        stateTime += dt;
        var sitting = state is AllocationState.SittingDown or AllocationState.Seated;
        // Copies do not approach: their owner's position brings them, and they sit where they stand.
        var ready = approached || !root.IsOwner();
        var target = sitting && ready ? 1f : sitting ? sitProgress : 0f;
        sitProgress = MathX.MoveTowards(sitProgress, target, StepFactor * dt);
        if (bench is { } on && on.HasSeatLine && EngineObject.IsAlive(on))
        {
            UpdateSeatPoint(on);
            Pose(root, on);
        }

        if (state == AllocationState.SittingDown && sitProgress >= 1f)
        {
            SetState(AllocationState.Seated);
        }
        else if (state == AllocationState.StandingUp && sitProgress <= 0f)
        {
            Release(root);
        }
    }

    /// <summary>
    /// The body between standing and seated by the progress: it turns to the bench's facing first, moves over the place,
    /// then lowers onto the seat, the feet put down in front.
    /// </summary>
    private void Pose(RootCharacter root, Bench on)
    {
        var p = sitProgress;
        var turn = Phase(p, 0.15f, 0.55f);
        var over = Phase(p, 0.15f, 0.75f);
        var lower = Phase(p, 0.35f, 1.1f) / Phase(1f, 0.35f, 1.1f);
        var ground = GroundUnder(on);
        if (root.IsOwner() && approached)
        {
            // The owner's place is published; copies are brought there by it.
            BodyFrame.PlaceFeet(root, Vector3.Lerp(startPosition, ground, over));
        }

        if (root.Body is not { } body || !EngineObject.IsAlive(body))
        {
            return;
        }

        body.Transform.Rotation = Quaternion.Slerp(startRotation, MathX.LookRotation(on.Facing), turn);
        var hips = body.Animator?.GetBoneTransform(Engine.Animation.HumanBone.Hips);
        var hipHeight = hips is not null ? MathF.Max(0.4f, hips.Position.Y - BodyFrame.Feet(root).Y - (body.Transform.LocalPosition.Y - bodyRestLocal.Y)) : 0.9f;
        var drop = MathF.Max(0f, hipHeight - on.seatHeight - 0.05f);
        // Sitting back onto the seat line: the hips go a little behind the feet as they come down.
        body.Transform.LocalPosition = bodyRestLocal + new Vector3(0, -drop * lower, 0);
        body.Transform.Position -= on.Facing * (0.12f * lower);
        animator ??= OwnerComponent<DynamicCharacterAnimator>();
        if (animator is not { } a || !EngineObject.IsAlive(a))
        {
            return;
        }

        var right = Vector3.Cross(Vector3.UnitY, on.Facing);
        for (var foot = 0; foot < 2; foot++)
        {
            var side = foot == 0 ? -1f : 1f;
            var at = ground + on.Facing * (on.footAhead * lower) + right * side * 0.12f + new Vector3(0, 0.08f, 0);
            a.SetPoseTarget(foot, at, MathX.LookRotation(on.Facing), at + on.Facing * 0.5f + new Vector3(0, 0.4f, 0), FootPriority, lower);
        }
    }

    private static float Phase(float p, float from, float to)
    {
        var u = Math.Clamp((p - from) / (to - from), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    private void Release(RootCharacter root)
    {
        FreeSeat();
        if (root.Body is { } body && EngineObject.IsAlive(body))
        {
            body.Transform.LocalPosition = bodyRestLocal;
        }

        if (animator is { } a && EngineObject.IsAlive(a))
        {
            a.ClearPoseTargets();
        }

        if (root.IsOwner())
        {
            anchor?.SetCandidate(null);
        }

        bench = null;
        LetThrough(null);
        SetState(AllocationState.Free);
        Enabled = false;
    }

    /// <summary>
    /// The sitter's body and the solid parts of the bench it sits on let each other through, from the assignment
    /// until it has stood up again: its place is over the seat, which the bench's solid covers, so without this the
    /// body is held off at the seat's front and never gets there. Trigger volumes are left alone (the bench's offer
    /// and its end listen to them).
    /// </summary>
    private void LetThrough(Bench? on)
    {
        if (ReferenceEquals(on, passedThrough))
        {
            return;
        }

        if (passedThrough is { } before && EngineObject.IsAlive(before))
        {
            SetBenchCollisions(before, ignore: false);
        }

        passedThrough = on;
        if (on is not null)
        {
            SetBenchCollisions(on, ignore: true);
        }
    }

    private void SetBenchCollisions(Bench on, bool ignore)
    {
        if (Owner is not { } root || !EngineObject.IsAlive(root))
        {
            return;
        }

        try
        {
            var own = new List<Collider>();
            var theirs = new List<Collider>();
            root.GameObject.GetComponentsInChildren(own, includeInactive: true);
            on.GameObject.GetComponentsInChildren(theirs, includeInactive: true);
            foreach (var a in own)
            {
                if (a.IsTrigger)
                {
                    continue;
                }

                foreach (var b in theirs)
                {
                    if (!b.IsTrigger)
                    {
                        Physics.IgnoreCollision(a, b, ignore);
                    }
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            Log.Exception(e, "[Character] Collisions between the character and its bench could not be switched:");
        }
    }

    private readonly record struct TakenSeat(Bench Bench, float Along, InteractionAllocationBehaviour Sitter);
}
