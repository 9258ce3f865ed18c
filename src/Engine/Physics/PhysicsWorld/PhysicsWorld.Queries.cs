/*
 * Answers ray, sweep and overlap questions about colliders by searching Jitter2's dynamic tree and
 * turning what it reports into RaycastHit values or Collider references. A public query first
 * passes BeginRay or BeginOverlap, which check the input and store the filter settings in shared
 * fields; the tree then calls back into Accepts, which reads those fields. Nearest-hit queries let
 * the tree pick the winner, while the NonAlloc casts gather hits in a scratch array between
 * BeginCollect and EndCollect. Overlap queries take candidates from the tree by bounding box and
 * confirm each with an exact test. InitQueries must run before any cast that goes through the
 * tree, since it fills the callback fields.
 */
using System.Numerics;
using Engine.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast": what queries test unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerMask.IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// The callbacks are stored once and reused, because passing instance methods such as
    /// CollectRay directly would create a delegate on each query.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayNearestPost = null!;
    private DynamicTree.RayCastFilterPost rayCollectPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepNearestPost = null!;
    private DynamicTree.SweepCastFilterPost sweepCollectPost = null!;

    // State of the query under way. Queries run on the main thread one at a time.
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Set only by WheelProbe; null means that no body is left out.
    /// </summary>
    private Rigidbody? queryIgnoredBody;
    /// <summary>
    /// CollectRay needs the origin and direction to rebuild hit points, since the tree hands it
    /// only a distance and a normal. CollectSweep uses only the direction.
    /// </summary>
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    /// <summary>
    /// Only the first hitCount entries are meaningful. The array may be longer than the caller's
    /// span, so hitCapacity, not its length, limits how many hits are kept.
    /// </summary>
    private RaycastHit[] hitScratch = new RaycastHit[16];
    private int hitCount;
    private int hitCapacity;

    // ---- rays ---------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider a ray meets within <paramref name="maxDistance"/>. Colliders the ray starts inside
    /// are not reported. Main thread.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // From here on dir has length one, so the lambda the tree returns is a distance in world
        // units and can be compared with maxDistance.
        if (!BeginRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out var dir))
        {
            hit = default;
            return false;
        }
        return NearestRay(origin, dir, maxDistance, out hit);
    }

    /// <summary>
    /// Every collider a ray meets within <paramref name="maxDistance"/>, one hit per collider (its nearest),
    /// into <paramref name="results"/>; returns how many were written. When more colliders are met than fit,
    /// the nearest ones are kept. The order is not sorted. Main thread; allocates nothing.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // An empty span returns before BeginRay, so such a call neither logs nor touches the query
        // state.
        if (results.Length == 0 || !BeginRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out var dir))
        {
            return 0;
        }
        BeginCollect(results.Length);
        // The tree's own results are discarded: CollectRay refuses each hit, and what it gathered
        // is waiting in hitScratch.
        world.DynamicTree.RayCast(PhysicsConvert.ToJitter(origin), PhysicsConvert.ToJitter(dir), maxDistance,
            rayPre, rayCollectPost, out _, out _, out _);
        EndQuery();
        return EndCollect(results);
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>. Main thread.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        var length = delta.Length();
        // Written as a negated comparison so that a NaN length is refused along with zero.
        if (!(length > 0f))
        {
            hit = default;
            return false;
        }
        // The segment becomes a ray limited to its own length: from (0,0,0) to (0,0,4) gives
        // direction (0,0,1) and maximum distance 4.
        return Raycast(start, delta / length, out hit, length, layerMask, queryTriggerInteraction);
    }

    // ---- sweeps -------------------------------------------------------------------------------

    /// <summary>
    /// The first collider a sphere of <paramref name="radius"/> touches when moved from <paramref name="origin"/>
    /// along <paramref name="direction"/> up to <paramref name="maxDistance"/>. Colliders it overlaps at the
    /// start are not reported. Main thread.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // The negated comparison refuses a zero, negative or NaN radius, and does so before any
        // query state is set.
        if (!(radius > 0f) || !BeginRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out var dir))
        {
            return false;
        }
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(dir);
        // sweepNearestPost refuses hits at lambda zero, so a collider already overlapped does not
        // hide one further along the path.
        var found = world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepNearestPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        EndQuery();
        if (!found || proxy is not IOwnedShape owned)
        {
            return false;
        }
        hit = MakeSweepHit(owned.Owner, dir, pointB, normal, lambda);
        return true;
    }

    /// <summary>
    /// Every collider a moving sphere touches, one hit per collider, into <paramref name="results"/>. Colliders
    /// it overlaps at the start are reported with distance 0, point zero and the normal opposite to the
    /// direction. Main thread; allocates nothing.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius > 0f) || !BeginRay(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out var dir))
        {
            return 0;
        }
        BeginCollect(results.Length);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(dir);
        // Unlike SphereCast this passes sweepCollectPost, which also takes hits at lambda zero;
        // that is how starting overlaps get into the results.
        world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepCollectPost, out _, out _, out _, out _, out _);
        EndQuery();
        return EndCollect(results);
    }

    /// <summary>
    /// The first collider a capsule touches when moved along <paramref name="direction"/>; the capsule runs
    /// between the centres of its end spheres <paramref name="point1"/> and <paramref name="point2"/>. Colliders it
    /// overlaps at the start are not reported. Main thread.
    /// </summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // BeginRay checks only the point it is given, so point2 needs its own finite check here.
        if (!(radius > 0f) || !IsFinite(point2) || !BeginRay(point1, direction, maxDistance, layerMask, queryTriggerInteraction, out var dir))
        {
            return false;
        }
        CapsulePose(point1, point2, out var center, out var orientation, out var halfLength);
        var d = PhysicsConvert.ToJitter(dir);
        var found = world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, center, d, maxDistance, sweepPre, sweepNearestPost,
            out var proxy, out _, out var pointB, out var normal, out var lambda);
        EndQuery();
        if (!found || proxy is not IOwnedShape owned)
        {
            return false;
        }
        hit = MakeSweepHit(owned.Owner, dir, pointB, normal, lambda);
        return true;
    }

    /// <summary>Every collider a moving capsule touches, like <see cref="SphereCastNonAlloc"/>. Main thread; allocates nothing.</summary>
    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius > 0f) || !IsFinite(point2) || !BeginRay(point1, direction, maxDistance, layerMask, queryTriggerInteraction, out var dir))
        {
            return 0;
        }
        // The stored queryOrigin is point1, not this centre. That does no harm, because sweep hits
        // take their point from the tree and not from the origin.
        CapsulePose(point1, point2, out var center, out var orientation, out var halfLength);
        BeginCollect(results.Length);
        var d = PhysicsConvert.ToJitter(dir);
        world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, center, d, maxDistance, sweepPre, sweepCollectPost,
            out _, out _, out _, out _, out _);
        EndQuery();
        return EndCollect(results);
    }

    // ---- overlaps -----------------------------------------------------------------------------

    /// <summary>Whether any collider overlaps the sphere. Main thread.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !BeginOverlap(position, layerMask, queryTriggerInteraction))
        {
            return false;
        }
        var support = SupportPrimitives.CreateSphere(radius);
        // An empty span is enough here: with stopAtFirst set, Overlap returns 1 at the first
        // confirmed collider and never writes to results.
        return Overlap(support, JQuaternion.Identity, PhysicsConvert.ToJitter(position), Span<Collider>.Empty, stopAtFirst: true) > 0;
    }

    /// <summary>Whether any collider overlaps the capsule between the end-sphere centres <paramref name="start"/> and <paramref name="end"/>. Main thread.</summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius > 0f) || !IsFinite(end) || !BeginOverlap(start, layerMask, queryTriggerInteraction))
        {
            return false;
        }
        CapsulePose(start, end, out var center, out var orientation, out var halfLength);
        var support = SupportPrimitives.CreateCapsule(radius, halfLength);
        return Overlap(support, orientation, center, Span<Collider>.Empty, stopAtFirst: true) > 0;
    }

    /// <summary>Whether any collider overlaps the box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>. Main thread.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!IsFinite(halfExtents) || !BeginOverlap(center, layerMask, queryTriggerInteraction))
        {
            return false;
        }
        // Abs lets negative half extents stand for the same box, and Max raises each to at least
        // MinimumExtent so that a flat box keeps some thickness.
        var support = SupportPrimitives.CreateBox(PhysicsConvert.ToJitter(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinimumExtent))));
        return Overlap(support, PhysicsConvert.ToJitter(Quaternion.Normalize(orientation)), PhysicsConvert.ToJitter(center), Span<Collider>.Empty, stopAtFirst: true) > 0;
    }

    /// <summary>The colliders overlapping a sphere, each once, into <paramref name="results"/>; returns how many. Main thread; allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The default mask for the NonAlloc overlaps is AllLayers, so they also see the "Ignore
        // Raycast" layer, which the Check methods skip by default.
        if (results.Length == 0 || !(radius > 0f) || !BeginOverlap(position, layerMask, queryTriggerInteraction))
        {
            return 0;
        }
        var support = SupportPrimitives.CreateSphere(radius);
        return Overlap(support, JQuaternion.Identity, PhysicsConvert.ToJitter(position), results, stopAtFirst: false);
    }

    /// <summary>The colliders overlapping a turned box, each once, into <paramref name="results"/>; returns how many. Main thread; allocates nothing.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !IsFinite(halfExtents) || !BeginOverlap(center, layerMask, queryTriggerInteraction))
        {
            return 0;
        }
        var support = SupportPrimitives.CreateBox(PhysicsConvert.ToJitter(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinimumExtent))));
        // The orientation is normalised first, so a quaternion that has drifted slightly from unit
        // length still gives a pure rotation.
        return Overlap(support, PhysicsConvert.ToJitter(Quaternion.Normalize(orientation)), PhysicsConvert.ToJitter(center), results, stopAtFirst: false);
    }

    /// <summary>The colliders overlapping a capsule, each once, into <paramref name="results"/>; returns how many. Main thread; allocates nothing.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point1, Vector3 point2, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius > 0f) || !IsFinite(point2) || !BeginOverlap(point1, layerMask, queryTriggerInteraction))
        {
            return 0;
        }
        CapsulePose(point1, point2, out var center, out var orientation, out var halfLength);
        var support = SupportPrimitives.CreateCapsule(radius, halfLength);
        return Overlap(support, orientation, center, results, stopAtFirst: false);
    }

    // ---- engine-internal queries --------------------------------------------------------------

    /// <summary>The ground under a wheel: solid colliders its layer collides with, its own body left out.</summary>
    internal bool WheelProbe(RaycastWheel wheel, Vector3 origin, Vector3 direction, float length, out RaycastHit hit)
    {
        // The query state is set by hand instead of through BeginRay, because the mask comes from
        // the wheel's layer and a body has to be ignored. The direction is used as given, so the
        // caller must pass a finite one of length one for hit.Distance to be a true length.
        EnsureBuilt();
        queryMask = GetLayerCollisionMask(wheel.GameObject.Layer);
        queryTriggers = false;
        // NearestRay clears this again through EndQuery, so the wheel's body is not left out of
        // the next query.
        queryIgnoredBody = wheel.Body;
        queryOrigin = origin;
        queryDirection = direction;
        return NearestRay(origin, direction, length, out hit);
    }

    /// <summary>
    /// Tests one collider's shapes directly, without the tree, so layer masks and trigger settings
    /// play no part. The nearest hit over the shapes wins.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(origin) || !IsFinite(direction) || !(direction.LengthSquared() > 0f) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        var dir = Vector3.Normalize(direction);
        var o = PhysicsConvert.ToJitter(origin);
        var d = PhysicsConvert.ToJitter(dir);
        // Starting at maxDistance makes one comparison serve both as range limit and as nearest
        // test. With a limit of 10 and shapes met at 5 and then 3, best goes 10, 5, 3; a hit at
        // exactly 10 is not reported.
        var best = maxDistance;
        var found = false;
        foreach (var shape in c.Shapes)
        {
            // A lambda of zero with a zero normal means the ray began inside the shape, which does
            // not count as a hit.
            if (shape.RayCast(o, d, out var normal, out var lambda) && lambda < best && !(lambda <= 0f && normal.LengthSquared() == 0f))
            {
                best = lambda;
                hit = MakeRayHit(c, origin, dir, lambda, normal);
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Finds the point nearest to position over the collider's shapes. The position itself comes
    /// back when it is not finite, when it lies within a shape, or when no shape has a body.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        if (!IsFinite(position))
        {
            return position;
        }
        var p = PhysicsConvert.ToJitter(position);
        var point = SupportPrimitives.CreatePoint();
        var best = position;
        var bestDistance = float.PositiveInfinity;
        foreach (var shape in c.Shapes)
        {
            var body = shape.RigidBody;
            if (body is null)
            {
                continue;
            }
            JVector nearest;
            if (shape is TriangleShape triangle)
            {
                // The vertices are already in world space, so the body's pose is not applied to
                // them again.
                triangle.GetWorldVertices(out var a, out var b, out var v);
                nearest = new JTriangle(a, b, v).ClosestPoint(p);
            }
            else if (!NarrowPhase.Distance(point, shape, JQuaternion.Identity, body.Orientation, p, body.Position, out _, out nearest, out _, out _))
            {
                // Distance returns false when the two shapes overlap. The position is then inside
                // this shape and is its own closest point, so no other shape can do better.
                return position;
            }
            // Squared distances order the same way as distances, so no square root is needed. On a
            // tie the earlier shape's point is kept.
            var distance = (nearest - p).LengthSquared();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = PhysicsConvert.ToNumerics(nearest);
            }
        }
        return best;
    }

    // ---- plumbing -----------------------------------------------------------------------------

    private void InitQueries()
    {
        // The pre filters decide whether a shape is tested at all; the post filters judge a hit
        // already computed, and returning false makes the tree go on as if it had not happened.
        rayPre = Accepts;
        sweepPre = Accepts;
        // Only zero lambda together with a zero normal marks a start inside the shape, so a ray
        // starting on a surface with a real normal still hits it.
        rayNearestPost = static result => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);
        rayCollectPost = CollectRay;
        sweepNearestPost = static result => result.Lambda > 0f;
        sweepCollectPost = CollectSweep;
    }

    /// <summary>
    /// Checks the input and sets the state for a ray or sweep. On false nothing has been stored and
    /// the caller must report no hit; on true the caller must run its tree search and then
    /// EndQuery.
    /// </summary>
    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out Vector3 dir)
    {
        owner?.AssertMainThread("A physics query");
        dir = default;
        // An infinite maxDistance is allowed, being the default for the casts; only NaN is
        // refused.
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning($"[Physics] query from {origin} along {direction} ignored: not finite");
            return false;
        }
        var lengthSquared = direction.LengthSquared();
        // A zero direction or a negative distance is an ordinary miss, so unlike non-finite input
        // it is not logged.
        if (!(lengthSquared > 0f) || maxDistance < 0f)
        {
            return false;
        }
        EnsureBuilt();
        // For example (0,3,4) has squared length 25 and becomes (0,0.6,0.8).
        dir = direction / MathF.Sqrt(lengthSquared);
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        queryIgnoredBody = null;
        queryOrigin = origin;
        queryDirection = dir;
        return true;
    }

    /// <summary>The nearest hit of the ray query set up by the caller, which this ends.</summary>
    private bool NearestRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var found = world.DynamicTree.RayCast(PhysicsConvert.ToJitter(origin), PhysicsConvert.ToJitter(dir), maxDistance,
            rayPre, rayNearestPost, out var proxy, out var normal, out var lambda);
        // Runs before the result is examined, so the ignored body is cleared on a miss as well.
        EndQuery();
        if (!found || proxy is not IOwnedShape owned)
        {
            return false;
        }
        hit = MakeRayHit(owned.Owner, origin, dir, lambda, normal);
        return true;
    }

    /// <summary>
    /// The overlap counterpart of BeginRay. It checks only the position, so callers check radius,
    /// second point or extents themselves. It also resets the ignored body, which is why overlaps
    /// need no EndQuery.
    /// </summary>
    private bool BeginOverlap(Vector3 position, int layerMask, QueryTriggerInteraction triggers)
    {
        owner?.AssertMainThread("A physics query");
        if (!IsFinite(position))
        {
            Log.Warning($"[Physics] overlap query at {position} ignored: not finite");
            return false;
        }
        EnsureBuilt();
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        queryIgnoredBody = null;
        return true;
    }

    /// <summary>
    /// Only the ignored body is reset, which also releases the reference to it. The mask and
    /// trigger flag can stay, because the next query overwrites them before they are read.
    /// </summary>
    private void EndQuery() => queryIgnoredBody = null;

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => QueriesHitTriggers,
    };

    /// <summary>
    /// The shared filter: the tree calls it for rays and sweeps, and Overlap calls it directly on
    /// its candidates. It depends on the query fields having been set beforehand.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape owned)
        {
            return false;
        }
        var c = owned.Owner;
        if (c.IsTrigger && !queryTriggers)
        {
            return false;
        }
        if (queryIgnoredBody is not null && ReferenceEquals(c.Body, queryIgnoredBody))
        {
            return false;
        }
        var layer = c.GameObject.Layer;
        // The cast to uint turns a negative layer into a huge number, so one comparison refuses
        // both ends of the range. The check must come first because C# uses only the low five bits
        // of a shift count, so layer 33 would pass for layer 1. Layer 3 tests bit 8: mask 12
        // accepts it, mask 4 does not.
        return (uint)layer < LayerMask.LayerCount && (queryMask & (1 << layer)) != 0;
    }

    private void BeginCollect(int capacity)
    {
        if (hitScratch.Length < capacity)
        {
            // At least doubling keeps regrowth rare: from 16 entries, a request for 20 gives 32
            // and one for 100 gives 100. The old contents are not copied, since a new collection
            // starts empty.
            hitScratch = new RaycastHit[Math.Max(capacity, hitScratch.Length * 2)];
        }
        hitCount = 0;
        hitCapacity = capacity;
    }

    /// <summary>
    /// The copy fits because AddHit never lets hitCount pass the capacity taken from this same
    /// span.
    /// </summary>
    private int EndCollect(Span<RaycastHit> results)
    {
        var n = hitCount;
        hitScratch.AsSpan(0, n).CopyTo(results);
        // Clearing the used entries stops the scratch array from keeping colliders alive between
        // queries.
        Array.Clear(hitScratch, 0, n);
        hitCount = 0;
        return n;
    }

    private bool CollectRay(DynamicTree.RayCastResult result)
    {
        if (result.Entity is IOwnedShape owned && !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f))
        {
            AddHit(MakeRayHit(owned.Owner, queryOrigin, queryDirection, result.Lambda, result.Normal));
        }
        // Refusing every hit keeps the tree search going to the end of the ray.
        return false;
    }

    private bool CollectSweep(DynamicTree.SweepCastResult result)
    {
        // There is no lambda test here, in contrast to CollectRay: MakeSweepHit turns a hit at
        // zero into the fixed form for starting overlaps.
        if (result.Entity is IOwnedShape owned)
        {
            AddHit(MakeSweepHit(owned.Owner, queryDirection, result.PointB, result.Normal, result.Lambda));
        }
        // Refused for the same reason as in CollectRay, so the sweep runs its full distance.
        return false;
    }

    /// <summary>Keeps one hit per collider (the nearest) and, when full, the nearest hits.</summary>
    private void AddHit(in RaycastHit hit)
    {
        // One pass looks for an earlier hit on the same collider and also finds the farthest kept
        // hit, in case it must make room. With capacity 2 holding A at 5 and B at 9, C at 7
        // replaces B, D at 8 is then dropped, and A at 4 updates its own entry.
        var farthest = -1;
        var farthestDistance = -1f;
        for (var i = 0; i < hitCount; i++)
        {
            ref var existing = ref hitScratch[i];
            if (ReferenceEquals(existing.Collider, hit.Collider))
            {
                if (hit.Distance < existing.Distance)
                {
                    existing = hit;
                }
                // Returning even when the new hit is farther is what keeps each collider to a
                // single entry.
                return;
            }
            if (existing.Distance > farthestDistance)
            {
                farthestDistance = existing.Distance;
                farthest = i;
            }
        }
        if (hitCount < hitCapacity)
        {
            hitScratch[hitCount++] = hit;
        }
        else if (farthest >= 0 && hit.Distance < farthestDistance)
        {
            hitScratch[farthest] = hit;
        }
    }

    /// <summary>
    /// The point is right only if direction has length one: origin (0,2,0), direction (0,-1,0) and
    /// distance 2 give (0,0,0). If the normal is unusable, the hit faces back along the ray.
    /// </summary>
    private static RaycastHit MakeRayHit(Collider c, Vector3 origin, Vector3 direction, float distance, in JVector normal) => new()
    {
        Point = origin + direction * distance,
        Normal = SafeNormal(PhysicsConvert.ToNumerics(normal), -direction),
        Distance = distance,
        Collider = c,
    };

    private static RaycastHit MakeSweepHit(Collider c, Vector3 direction, in JVector pointB, in JVector normal, float distance)
    {
        // A shape that already overlaps has no first contact, so the point and normal from the
        // sweep are replaced by fixed values.
        if (distance <= 0f)
        {
            return new RaycastHit { Point = Vector3.Zero, Normal = -direction, Distance = 0f, Collider = c };
        }
        // Jitter2 gives the normal from the moving shape toward the one it met; a hit normal points out of the surface.
        return new RaycastHit
        {
            Point = PhysicsConvert.ToNumerics(pointB),
            Normal = SafeNormal(-PhysicsConvert.ToNumerics(normal), -direction),
            Distance = distance,
            Collider = c,
        };
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        var lengthSquared = n.LengthSquared();
        // The limit on the squared length means a length of one millionth. A NaN length fails the
        // comparison too and yields the fallback.
        return lengthSquared > 1e-12f ? n / MathF.Sqrt(lengthSquared) : fallback;
    }

    /// <summary>
    /// Turns two end-sphere centres into the pose Jitter2 expects of a capsule, which lies along
    /// its local Y axis. halfLength leaves out the round caps: (0,0,0) and (0,4,0) give centre
    /// (0,2,0), half length 2 and no rotation.
    /// </summary>
    private static void CapsulePose(Vector3 point1, Vector3 point2, out JVector center, out JQuaternion orientation, out float halfLength)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        center = PhysicsConvert.ToJitter((point1 + point2) * 0.5f);
        halfLength = length * 0.5f;
        // Coinciding points give no axis, and dividing by their length would produce NaN. The
        // capsule is then practically a sphere, so any orientation serves.
        orientation = length > 1e-6f
            ? JQuaternion.CreateFromToRotation(JVector.UnitY, PhysicsConvert.ToJitter(axis / length))
            : JQuaternion.Identity;
    }

    /// <summary>Tests a query shape against the colliders whose boxes it reaches; writes each overlapping collider once.</summary>
    private int Overlap<T>(in T support, JQuaternion orientation, JVector position, Span<Collider> results, bool stopAtFirst)
        where T : ISupportMappable
    {
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out var box);
        overlapSink.Clear();
        // Query takes its sink by reference, hence the local. The candidates are read back through
        // overlapSink, so both must refer to the same object.
        var sink = overlapSink;
        world.DynamicTree.Query(ref sink, box);
        var count = 0;
        try
        {
            for (var i = 0; i < overlapSink.Count; i++)
            {
                // The cheap checks come first and the exact shape test last. A shape without a
                // body is skipped because the exact test needs the body's pose.
                if (!Accepts(overlapSink[i]) || overlapSink[i] is not RigidBodyShape shape || shape.RigidBody is not { } body)
                {
                    continue;
                }
                var c = ((IOwnedShape)shape).Owner;
                // A collider may own several shapes, and once one of them has put it in results
                // the others need no test. When stopping at the first hit nothing is written, so
                // there is nothing to search.
                if (!stopAtFirst && Contains(results, count, c))
                {
                    continue;
                }
                if (!NarrowPhase.Overlap(support, shape, orientation, body.Orientation, position, body.Position))
                {
                    continue;
                }
                if (stopAtFirst)
                {
                    return 1;
                }
                // The first write is within bounds because callers that collect refuse an empty
                // span, and the check below stops before the span overflows. With too little room
                // the colliders kept are those the tree gave first, not the nearest.
                results[count++] = c;
                if (count == results.Length)
                {
                    break;
                }
            }
            return count;
        }
        finally
        {
            // Also runs on the early return, so the sink does not hold on to shapes after the
            // query.
            overlapSink.Clear();
        }
    }

    /// <summary>
    /// Looks only at the first count entries, since whatever the caller left in the rest of the
    /// span is not part of this result.
    /// </summary>
    private static bool Contains(Span<Collider> results, int count, Collider c)
    {
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(results[i], c))
            {
                return true;
            }
        }
        return false;
    }
}
