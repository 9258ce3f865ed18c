using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Character.Animation;
using Game.Core;
using Zyvel.GameNetwork.General;

namespace Game.Character.Modules;

/// <summary>
/// Getting over a low obstacle in a run: the owner probes ahead for a face, a top and free space behind it, then
/// sends the traversal as two vector events (heading and start; packed height and duration with the landing
/// point); every client moves the body along the same path over the obstacle. While a traversal runs the module
/// holds the body, so locomotion leaves it alone. Main thread.
/// </summary>
public sealed class ClimbBehaviour : CharacterBehaviour
{
    /// <summary>Position of this module in the root's list.</summary>
    public const byte Index = 8;

    public const byte StartCode = 0;
    public const byte TraverseCode = 1;

    public const float MinDuration = 0.3f;
    public const float MaxDuration = 1.5f;
    public const float MinSpeed = 3.5f;
    public const int MaxHeightCm = 999;
    public const int DurationField = 2000;

    /// <summary>The highest packed value: 999 cm and the longest duration.</summary>
    public const int MaxPacked = MaxHeightCm * DurationField + 1500;

    /// <summary>Lowest and highest obstacle the probe takes, metres over the feet.</summary>
    public const float MinObstacle = 0.3f;
    public const float MaxObstacle = 1.2f;

    /// <summary>How far a traversal may reach from its start; a farther landing from a peer is refused.</summary>
    public const float MaxReach = 6f;

    // Probe geometry: the face is looked for up to 0.7 m ahead; the top is probed 0.08 m past the face from 1.6 m
    // up; the body needs 0.2 m of free space over the top; steps of 0.2 m look for where the top ends; the top
    // must be level within 0.05 m; the path clears the top by 0.03 m.
    public const float FaceReach = 0.7f;
    public const float TopInset = 0.08f;
    public const float TopProbeHeight = 1.6f;
    public const float Headroom = 0.2f;
    public const float DepthStep = 0.2f;
    public const float LevelTolerance = 0.05f;
    public const float TopClearance = 0.03f;
    public const float MaxDrop = 1.2f;

    /// <summary>The hands' targets go in over a held item's (400): both hands are on the wall while crossing it.</summary>
    public const int HandPriority = 480;

    /// <summary>How far each hand is planted from the path's middle, sideways, metres.</summary>
    public const float HandSpread = 0.22f;

    /// <summary>Share of the landing over which the hands let go of the top.</summary>
    public const float HandRelease = 0.6f;

    private const int LeftHand = 2;
    private const int RightHand = 3;

    private static readonly RaycastHit[] Hits = new RaycastHit[8];
    private static readonly int Mask = ~(Bit(LayerMask.NameToLayer("Ignore Raycast")) | Bit(GameLayers.IgnoreRaycast)
        | Bit(LayerMask.NameToLayer("UI")) | Bit(LayerMask.NameToLayer("MiniMap")) | Bit(LayerMask.NameToLayer("Post-Processing"))
        | Bit(LayerMask.NameToLayer("UI3DRenderer")) | Bit(LayerMask.NameToLayer("VehicleBlock")) | Bit(LayerMask.NameToLayer("Character")));

    private bool climbing;
    private float elapsed;
    private float duration;
    private Vector3 startPoint;
    private Vector3 direction = Vector3.UnitZ;
    private Vector3 targetPoint;
    private Vector3 takeOff;
    private Vector3 overTop;
    private Quaternion startRotation = Quaternion.Identity;
    private float speed;
    private float riseEnd;
    private float crossEnd;
    private float height;
    private bool hasStart;
    private bool restoreKinematic;
    private Vector3 handPlant;
    private float handWeight;
    private DynamicCharacterAnimator? animator;

    public ClimbBehaviour(RootCharacter owner)
        : base(owner)
    {
    }

    /// <summary>What the module shows is seen on every client, so its frame hooks run on copies too.</summary>
    public override bool RunsOnCopies() => true;

    /// <summary>True while a traversal runs.</summary>
    public override bool IsInControl() => climbing;

    /// <summary>A traversal runs.</summary>
    internal bool Busy => climbing;

    public float Duration => duration;

    public float Height => height;

    public Vector3 StartPoint => startPoint;

    public Vector3 TargetPoint => targetPoint;

    public Vector3 Direction => direction;

    public float Speed => speed;

    /// <summary>Where the hands are planted on the obstacle's top, between them.</summary>
    public Vector3 HandPlant => handPlant;

    /// <summary>The weight the hands' targets were given in the last frame.</summary>
    public float CurrentHandWeight => handWeight;

    /// <summary>Test input: the running speed the duration is taken from, instead of the body's.</summary>
    internal Func<float>? RunSpeed { get; set; }

    private static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    /// <summary>Height (clamped to 0..999 cm) and duration (clamped to 0.3..1.5 s) in one int: cm × 2000 + ms.</summary>
    public static int PackHeightDuration(float heightMetres, float seconds)
    {
        var cm = float.IsFinite(heightMetres) ? Math.Clamp((int)MathF.Round(heightMetres * 100f), 0, MaxHeightCm) : 0;
        var s = float.IsFinite(seconds) ? Math.Clamp(seconds, MinDuration, MaxDuration) : MinDuration;
        var ms = Math.Clamp((int)MathF.Round(s * 1000f), (int)(MinDuration * 1000), (int)(MaxDuration * 1000));
        return cm * DurationField + ms;
    }

    /// <summary>The packed value back as metres and seconds; false for a value no sender could have packed.</summary>
    public static bool TryUnpackHeightDuration(int value, out float heightMetres, out float seconds)
    {
        heightMetres = 0f;
        seconds = 0f;
        var ms = value % DurationField;
        if (value < 0 || value > MaxPacked || ms < MinDuration * 1000 || ms > MaxDuration * 1000)
        {
            return false;
        }

        heightMetres = value / DurationField / 100f;
        seconds = ms / 1000f;
        return true;
    }

    /// <summary>A heading in hundredths of a degree, 0..35999.</summary>
    public static int PackHeading(float degrees)
    {
        if (!float.IsFinite(degrees))
        {
            return 0;
        }

        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return (int)MathF.Round(d * 100f) % 36000;
    }

    public static bool TryUnpackHeading(int value, out float degrees)
    {
        degrees = value / 100f;
        return value is >= 0 and < 36000;
    }

    /// <summary>World forward turned about the vertical by <paramref name="degrees"/>.</summary>
    public static Vector3 HeadingDirection(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    public static float HeadingOf(Vector3 flat) => MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;

    /// <summary>The duration of a traversal covering <paramref name="distance"/> at <paramref name="runSpeed"/> (taken as at least 3.5 m/s), 0.3..1.5 s.</summary>
    public static float DurationFor(float distance, float runSpeed) =>
        Math.Clamp(distance / MathF.Max(MinSpeed, float.IsFinite(runSpeed) ? runSpeed : 0f), MinDuration, MaxDuration);

    public override void OnBehaviourVector(NetPlayer sender, byte code, int value, Vector3 vector)
    {
        if (Owner is not { } root || root.IsOwner())
        {
            return;
        }

        if (!float.IsFinite(vector.X) || !float.IsFinite(vector.Y) || !float.IsFinite(vector.Z))
        {
            Refuse(root, code, value);
            return;
        }

        switch (code)
        {
            case StartCode:
                if (!TryUnpackHeading(value, out var degrees))
                {
                    Refuse(root, code, value);
                    return;
                }

                startPoint = vector;
                direction = HeadingDirection(degrees);
                hasStart = true;
                break;
            case TraverseCode:
                if (!TryUnpackHeightDuration(value, out var h, out var seconds))
                {
                    Refuse(root, code, value);
                    return;
                }

                if (!hasStart)
                {
                    startPoint = root.Transform.Position;
                }

                if (Vector3.Distance(startPoint, vector) > MaxReach)
                {
                    Refuse(root, code, value);
                    return;
                }

                hasStart = false;
                Begin(startPoint, direction, vector, h, seconds, MinSpeed);
                break;
        }
    }

    private static void Refuse(RootCharacter root, byte code, int value) =>
        Log.Error($"[Character] Climb event {code} for character {root.NetworkObject?.NetworkId} carries a value out of range ({value}); it is ignored.");

    public override void OnUpdate()
    {
        if (Owner is not { } root)
        {
            return;
        }

        if (climbing)
        {
            Advance(root, Time.DeltaTime);
        }
    }

    /// <summary>The body's jump press while running: a low obstacle ahead is got over instead of jumped at.</summary>
    public static bool TryClimb(RootCharacter? root) =>
        root is not null && root.Modules.Count > Index && root.Modules[Index] is ClimbBehaviour module && module.TryClimb();

    /// <summary>The owner's attempt: probes ahead and, when there is something to get over, sends and starts the traversal.</summary>
    public bool TryClimb()
    {
        if (climbing || Owner is not { } root || !root.IsOwner() || root.Seat is not null || root.Swim is { IsSwimming: true })
        {
            return false;
        }

        var heading = root.Body is { } b ? b.Transform.Forward : root.Transform.Forward;
        heading.Y = 0f;
        if (heading.LengthSquared() < 1e-6f)
        {
            return false;
        }

        heading = Vector3.Normalize(heading);
        var feet = root.Transform.Position;
        if (!Probe(feet, heading, out var top, out var target))
        {
            return false;
        }

        var run = RunSpeed?.Invoke() ?? root.Body?.speed ?? 0f;
        var seconds = DurationFor(Vector3.Distance(feet, target), run);
        var degrees = PackHeading(HeadingOf(heading)) / 100f;
        var packed = PackHeightDuration(top, seconds);
        TryUnpackHeightDuration(packed, out var sentHeight, out var sentSeconds);
        SendVector(StartCode, PackHeading(degrees), feet);
        SendVector(TraverseCode, packed, target);
        Begin(feet, HeadingDirection(degrees), target, sentHeight, sentSeconds, MathF.Max(MinSpeed, run));
        return true;
    }

    /// <summary>
    /// Looks for a face within reach ahead, a level top 0.3..1.2 m over the feet with room over it, and where to land:
    /// the ground behind a thin wall, or the top itself for a block too deep to vault.
    /// </summary>
    public bool Probe(Vector3 feet, Vector3 heading, out float obstacleHeight, out Vector3 target)
    {
        obstacleHeight = 0f;
        target = feet;
        var own = Owner?.RigidBody;
        if (!Cast(feet + new Vector3(0, MinObstacle * 0.5f, 0), heading, FaceReach, own, out var face))
        {
            return false;
        }

        var faceDistance = face.Distance;
        var topOrigin = feet + heading * (faceDistance + TopInset) + new Vector3(0, TopProbeHeight, 0);
        if (!Cast(topOrigin, -Vector3.UnitY, TopProbeHeight, own, out var topHit))
        {
            return false;
        }

        var top = topHit.Point.Y;
        obstacleHeight = top - feet.Y;
        if (obstacleHeight < MinObstacle || obstacleHeight > MaxObstacle)
        {
            return false;
        }

        // Room for the body over the top: nothing across the path just above it.
        if (Cast(feet + new Vector3(0, obstacleHeight + Headroom, 0), heading, faceDistance + FaceReach, own, out _))
        {
            return false;
        }

        for (var along = faceDistance + TopInset + DepthStep; along <= faceDistance + TopInset + FaceReach + 1e-4f; along += DepthStep)
        {
            var over = feet + heading * along + new Vector3(0, obstacleHeight + Headroom, 0);
            var found = Cast(over, -Vector3.UnitY, Headroom + obstacleHeight + MaxDrop, own, out var below);
            if (found && MathF.Abs(below.Point.Y - top) <= LevelTolerance)
            {
                continue;
            }

            if (!found || below.Point.Y < feet.Y - MaxDrop)
            {
                return false;
            }

            // The top ended: land on the ground behind, a step beyond the far face.
            var land = feet + heading * (along + DepthStep);
            if (!Cast(new Vector3(land.X, top + Headroom, land.Z), -Vector3.UnitY, Headroom + obstacleHeight + MaxDrop, own, out var ground)
                || ground.Point.Y > top - LevelTolerance)
            {
                return false;
            }

            target = ground.Point;
            return true;
        }

        // Too deep to vault: climb onto it.
        target = new Vector3(feet.X, top + TopClearance, feet.Z) + heading * (faceDistance + TopInset + DepthStep);
        return true;
    }

    private static bool Cast(Vector3 origin, Vector3 dir, float length, Rigidbody? own, out RaycastHit hit)
    {
        hit = default;
        var count = Physics.RaycastNonAlloc(origin, dir, Hits, length, Mask, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var h = Hits[i];
            if (h.Distance <= 0f || (own is not null && ReferenceEquals(h.Rigidbody, own)) || (found && h.Distance >= hit.Distance))
            {
                continue;
            }

            hit = h;
            found = true;
        }

        return found;
    }

    /// <summary>Starts the path from <paramref name="from"/> over an obstacle <paramref name="obstacle"/> high to <paramref name="to"/>.</summary>
    internal void Begin(Vector3 from, Vector3 heading, Vector3 to, float obstacle, float seconds, float runSpeed)
    {
        if (Owner is not { } root)
        {
            return;
        }

        startPoint = from;
        direction = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        targetPoint = to;
        height = obstacle;
        duration = Math.Clamp(seconds, MinDuration, MaxDuration);
        speed = runSpeed;
        elapsed = 0f;
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        var topY = from.Y + obstacle + TopClearance;
        takeOff = from + flat * 0.35f;
        takeOff.Y = topY;
        overTop = from + flat * 0.65f;
        overTop.Y = MathF.Max(topY, to.Y);
        var rise = Vector3.Distance(from, takeOff);
        var cross = Vector3.Distance(takeOff, overTop);
        var land = Vector3.Distance(overTop, to);
        var total = MathF.Max(rise + cross + land, 1e-4f);
        riseEnd = rise / total;
        crossEnd = (rise + cross) / total;
        handPlant = FindHandPlant(from, flat, obstacle, root.RigidBody);
        startRotation = root.Body is { } b ? b.Transform.Rotation : root.Transform.Rotation;
        if (root.RigidBody is { IsKinematic: false } rb && root.IsOwner())
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
            restoreKinematic = true;
        }

        climbing = true;
        Enabled = true;
        Place(root, from);
    }

    /// <summary>Where the path is at normalised time <paramref name="t"/>: rising to the top, crossing it, landing.</summary>
    public Vector3 PathPoint(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t < riseEnd)
        {
            return Vector3.Lerp(startPoint, takeOff, SmoothStep(t / MathF.Max(riseEnd, 1e-4f)));
        }

        if (t < crossEnd)
        {
            return Vector3.Lerp(takeOff, overTop, (t - riseEnd) / MathF.Max(crossEnd - riseEnd, 1e-4f));
        }

        var u = (t - crossEnd) / MathF.Max(1f - crossEnd, 1e-4f);
        var flat = Vector3.Lerp(overTop, targetPoint, u);
        // The landing falls away faster than it travels, as a body dropping off a wall does.
        flat.Y = overTop.Y + (targetPoint.Y - overTop.Y) * u * u;
        return flat;
    }

    /// <summary>
    /// Where the hands go on the top: just past the near edge of the face in the way, found by one cast along the
    /// path a hand's breadth under the top; the middle of the path when this client finds no face there (a copy
    /// whose world differs a little).
    /// </summary>
    private Vector3 FindHandPlant(Vector3 from, Vector3 flat, float obstacle, Rigidbody? own)
    {
        var top = from.Y + obstacle;
        var length = flat.Length();
        var along = length * 0.5f;
        if (length > 1e-3f && obstacle > 0.1f && Cast(new Vector3(from.X, top - 0.1f, from.Z), direction, length, own, out var face))
        {
            along = MathF.Min(face.Distance + TopInset, length);
        }

        return new Vector3(from.X, top, from.Z) + (direction * along);
    }

    /// <summary>
    /// The weight of the hands' targets at normalised time <paramref name="t"/>: reaching up over the rise, planted
    /// on the top while the body crosses it, letting go over the first part of the landing.
    /// </summary>
    public float HandWeight(float t)
    {
        if (!(t > 0f) || t >= 1f)
        {
            return 0f;
        }

        var reach = SmoothStep(t / MathF.Max(riseEnd, 1e-4f));
        var release = SmoothStep((t - crossEnd) / MathF.Max((1f - crossEnd) * HandRelease, 1e-4f));
        return reach * (1f - release);
    }

    /// <summary>The planted point of a hand (0 left, 1 right) on the top.</summary>
    public Vector3 HandPoint(int hand) => handPlant + (Vector3.Cross(Vector3.UnitY, direction) * (hand == 0 ? -HandSpread : HandSpread));

    /// <summary>Both hands through the procedural animator's pose targets: palms on the top, elbows back and out.</summary>
    private void ReachHands(float t)
    {
        handWeight = HandWeight(t);
        animator ??= OwnerComponent<DynamicCharacterAnimator>();
        if (animator is not { } a || !EngineObject.IsAlive(a))
        {
            return;
        }

        var rotation = MathX.LookRotation(direction, Vector3.UnitY);
        var right = Vector3.Cross(Vector3.UnitY, direction);
        for (var h = 0; h < 2; h++)
        {
            var side = h == 0 ? -1f : 1f;
            var point = HandPoint(h);
            var hint = point - (direction * 0.35f) + (right * (side * 0.3f)) + new Vector3(0, 0.25f, 0);
            a.SetPoseTarget(h == 0 ? LeftHand : RightHand, point, rotation, hint, HandPriority, handWeight);
        }
    }

    /// <summary>Lets go of the procedural animator's targets.</summary>
    private void ReleaseHands()
    {
        handWeight = 0f;
        if (animator is { } a && EngineObject.IsAlive(a))
        {
            a.ClearPoseTargets();
        }
    }

    private static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    internal void Advance(RootCharacter root, float dt)
    {
        elapsed += dt;
        var t = duration > 0f ? elapsed / duration : 1f;
        if (t >= 1f)
        {
            Finish(root);
            return;
        }

        Place(root, PathPoint(t));
        ReachHands(t);
        if (root.Body is { } b)
        {
            var want = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
            var ease = MathF.Sin(MathF.Min(1f, t * 2f) * MathF.PI * 0.5f);
            b.Transform.Rotation = Quaternion.Slerp(startRotation, want, ease);
        }
    }

    private void Place(RootCharacter root, Vector3 at)
    {
        root.Transform.Position = at;
        if (root.RigidBody is { IsKinematic: true } rb && root.IsOwner())
        {
            rb.Position = at;
        }
    }

    private void Finish(RootCharacter root)
    {
        Place(root, targetPoint);
        climbing = false;
        Enabled = false;
        ReleaseHands();
        if (restoreKinematic && root.RigidBody is { } rb)
        {
            rb.IsKinematic = false;
            rb.Velocity = direction * MathF.Min(speed, MinSpeed);
        }

        restoreKinematic = false;
    }

    public override void OnShutdown()
    {
        climbing = false;
        restoreKinematic = false;
        ReleaseHands();
    }
}
