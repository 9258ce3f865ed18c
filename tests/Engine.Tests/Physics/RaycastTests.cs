/*
 * Checks rays, shape casts, overlap queries and collider geometry against small scenes whose
 * answers can be worked out by hand. The theories take their cases from data tables: a row
 * describes the query and the expected collider names, distance and normal, and the test method
 * builds the scene, steps it and compares. The queries take no world argument, so each test keeps
 * its PhysicsScene open until its last query is done. Results that fill a buffer are sorted before
 * comparing, so the tests do not depend on the order in which hits are stored.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class RaycastTests
{
    /// <summary>
    /// A layer index, not a mask: 1 &lt;&lt; 8 selects just this layer and ~(1 &lt;&lt; 8) selects
    /// the others.
    /// </summary>
    private const int BoxLayer = 8;

    public enum Setup
    {
        Plain,
        BoxOnOwnLayer,
        BoxOnIgnoreRaycast,
        BoxIsTrigger,
    }

    /// <summary>
    /// The box fills -0.5 to 0.5 in x and z and 0 to 1 in y, which gives the distances: from y = 5
    /// down to its top is 4, from x = -5 to its side is 4.5, from z = 6 to its front is 5.5. A ray
    /// at x = 3 passes beside it and reaches the ground after 5. A null name means a miss, and the
    /// distance and normal of that row are not read.
    /// </summary>
    public static TheoryData<Setup, Vector3, Vector3, int, QueryTriggerInteraction, string?, float, Vector3> Rays => new()
    {
        // setup, origin, direction, mask, triggers, expected collider, distance, normal
        { Setup.Plain, new(0f, 5f, 0f), -Vector3.UnitY, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "box", 4f, Vector3.UnitY },
        { Setup.Plain, new(-5f, 0.5f, 0f), Vector3.UnitX, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "box", 4.5f, -Vector3.UnitX },
        { Setup.Plain, new(0.3f, 0.5f, 6f), -Vector3.UnitZ, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "box", 5.5f, Vector3.UnitZ },
        { Setup.Plain, new(3f, 5f, 0f), -Vector3.UnitY, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "ground", 5f, Vector3.UnitY },
        // The box's layer masked out: the ray from above goes through to the ground, the one from the side meets nothing.
        { Setup.BoxOnOwnLayer, new(0f, 5f, 0f), -Vector3.UnitY, ~(1 << BoxLayer), QueryTriggerInteraction.UseGlobal, "ground", 5f, Vector3.UnitY },
        { Setup.BoxOnOwnLayer, new(-5f, 0.5f, 0f), Vector3.UnitX, ~(1 << BoxLayer), QueryTriggerInteraction.UseGlobal, null, 0f, Vector3.Zero },
        { Setup.BoxOnOwnLayer, new(-5f, 0.5f, 0f), Vector3.UnitX, 1 << BoxLayer, QueryTriggerInteraction.UseGlobal, "box", 4.5f, -Vector3.UnitX },
        // "Ignore Raycast" is left out by the default mask only.
        { Setup.BoxOnIgnoreRaycast, new(-5f, 0.5f, 0f), Vector3.UnitX, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f, Vector3.Zero },
        { Setup.BoxOnIgnoreRaycast, new(-5f, 0.5f, 0f), Vector3.UnitX, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "box", 4.5f, -Vector3.UnitX },
        // Triggers are hit or passed as the query says.
        { Setup.BoxIsTrigger, new(-5f, 0.5f, 0f), Vector3.UnitX, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, 0f, Vector3.Zero },
        { Setup.BoxIsTrigger, new(-5f, 0.5f, 0f), Vector3.UnitX, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "box", 4.5f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void ARayHitsTheRestingBoxAtTheExpectedDistanceAndNormal(
        Setup setup, Vector3 origin, Vector3 direction, int mask, QueryTriggerInteraction triggers, string? expected, float distance, Vector3 normal)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var box = new GameObject("box");
        // With no Rigidbody the box is static, so it stays exactly here during the steps and the
        // distances in the table hold.
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var collider = box.AddComponent<BoxCollider>();
        // Plain has no case and leaves the box on its default layer as a solid collider.
        switch (setup)
        {
            case Setup.BoxOnOwnLayer:
                box.Layer = BoxLayer;
                break;
            case Setup.BoxOnIgnoreRaycast:
                box.Layer = LayerMask.NameToLayer("Ignore Raycast");
                break;
            case Setup.BoxIsTrigger:
                collider.IsTrigger = true;
                break;
        }
        scene.Run(0.1f);

        var found = Physics.Raycast(origin, direction, out var hit, 100f, mask, triggers);

        // A miss ends the test here, because the checks below need a collider.
        if (expected is null)
        {
            Assert.False(found, $"the ray should miss, but hit {hit.Collider?.Name} at {hit.Distance}");
            return;
        }
        Assert.True(found);
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.002f);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // This works because the directions in the table have unit length: (0, 5, 0) + (0, -1, 0)
        // * 4 gives (0, 1, 0), the middle of the box's top face.
        Assert.True(Vector3.Distance(origin + direction * distance, hit.Point) < 0.003f, $"point {hit.Point}");
    }

    [Fact]
    public void ARayFromAboveMeetsTheFallenBoxFirstAndTheGroundBehindIt()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Body("box", new Vector3(0f, 3f, 0f), out var box);
        box.AddComponent<BoxCollider>();
        scene.Run(3f);

        Assert.True(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Same(box.Transform, hit.Transform);
        // The distance is worked out from where the box really came to rest, since a resting box
        // may sink a little. With its centre at exactly 0.5 this would be 5 - 1 = 4.
        Assert.Equal(5f - (box.Transform.Position.Y + 0.5f), hit.Distance, 0.002f);

        // There is more room than hits, so the returned count, not the array length, tells which
        // entries are valid.
        var hits = new RaycastHit[4];
        var count = Physics.RaycastNonAlloc(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits);
        Assert.Equal(2, count);
        // Entries past the count were not filled and have no collider to name, so they are cut off
        // before sorting by distance.
        var names = hits.Take(count).OrderBy(h => h.Distance).Select(h => h.Collider!.Name);
        Assert.Equal(["box", "ground"], names);
    }

    public enum Query
    {
        SphereCast,
        SphereCastAll,
        CapsuleCast,
        CapsuleCastAll,
        CheckSphere,
        CheckCapsule,
        CheckBox,
        OverlapSphere,
        OverlapBox,
        OverlapCapsule,
    }

    /// <summary>
    /// The ground (top at y = 0), a static box on layer 8 standing on it at the origin, a trigger sphere "zone" at
    /// x = 5 and a kinematic capsule "pillar" (radius 0.5, 2 m tall) at x = -5.
    /// </summary>
    private static void QueryScene(PhysicsScene scene)
    {
        scene.Ground();
        var box = new GameObject("box");
        box.Layer = BoxLayer;
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.AddComponent<BoxCollider>();
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(5f, 0.5f, 0f);
        // The sphere's radius is 0.5, so the zone reaches from x = 4.5 to 5.5. Being a trigger, it
        // is found or passed over according to the query's trigger argument.
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var pillar = scene.Body("pillar", new Vector3(-5f, 1f, 0f), out var pillarObject);
        // Kinematic keeps the pillar standing from y = 0 to 2 when the step runs, while still
        // giving the queries a collider with a body to find.
        pillar.IsKinematic = true;
        pillarObject.AddComponent<CapsuleCollider>();
        scene.Run(PhysicsScene.FixedStep);
    }

    /// <summary>
    /// Cast distances are how far the shape travels before touching: a sphere of radius 0.25 from y
    /// = 5 meets the box top after 5 - 1 - 0.25 = 3.75, and from x = -10 meets the pillar's side at
    /// -5.5 after 4.25. The check rows sit just either side of contact: at y = 1.2, radius 0.3
    /// reaches the box top and 0.1 does not. Sideways casts stay above y = 0 so the ground is not
    /// hit. Names of multiple results must be listed alphabetically, because the test sorts what it
    /// finds.
    /// </summary>
    public static TheoryData<Query, Vector3, Vector3, float, int, QueryTriggerInteraction, string, float, Vector3> Queries => new()
    {
        // query, a (origin, centre or first point), b (direction, second point or half extents), radius, mask, triggers,
        // the colliders found (nearest first for single casts), distance and normal of a single cast
        { Query.SphereCast, new(0f, 5f, 0f), -Vector3.UnitY, 0.25f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "box", 3.75f, Vector3.UnitY },
        { Query.SphereCast, new(0f, 5f, 0f), -Vector3.UnitY, 0.25f, ~(1 << BoxLayer), QueryTriggerInteraction.UseGlobal, "ground", 4.75f, Vector3.UnitY },
        { Query.SphereCast, new(-10f, 1f, 0f), Vector3.UnitX, 0.25f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "pillar", 4.25f, -Vector3.UnitX },
        { Query.SphereCast, new(2.5f, 0.5f, 0f), Vector3.UnitX, 0.25f, Physics.AllLayers, QueryTriggerInteraction.Collide, "zone", 1.75f, -Vector3.UnitX },
        { Query.SphereCast, new(2.5f, 0.5f, 0f), Vector3.UnitX, 0.25f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "", 0f, Vector3.Zero },
        { Query.SphereCastAll, new(-10f, 0.6f, 0f), Vector3.UnitX, 0.25f, Physics.AllLayers, QueryTriggerInteraction.Collide, "box,pillar,zone", 0f, Vector3.Zero },
        { Query.SphereCastAll, new(-10f, 0.6f, 0f), Vector3.UnitX, 0.25f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "box,pillar", 0f, Vector3.Zero },
        { Query.CapsuleCast, new(0f, 5f, -0.3f), new(0f, 5f, 0.3f), 0.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "box", 3.8f, Vector3.UnitY },
        { Query.CapsuleCast, new(0f, 5f, -0.3f), new(0f, 5f, 0.3f), 0.2f, ~(1 << BoxLayer), QueryTriggerInteraction.UseGlobal, "ground", 4.8f, Vector3.UnitY },
        { Query.CapsuleCastAll, new(-10f, 0.5f, 0f), new(-10f, 1.5f, 0f), 0.2f, Physics.AllLayers, QueryTriggerInteraction.Collide, "box,pillar,zone", 0f, Vector3.Zero },
        { Query.CapsuleCastAll, new(-10f, 0.5f, 0f), new(-10f, 1.5f, 0f), 0.2f, ~(1 << BoxLayer), QueryTriggerInteraction.Ignore, "pillar", 0f, Vector3.Zero },
        { Query.CheckSphere, new(0f, 1.2f, 0f), Vector3.Zero, 0.3f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "box", 0f, Vector3.Zero },
        { Query.CheckSphere, new(0f, 1.2f, 0f), Vector3.Zero, 0.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "", 0f, Vector3.Zero },
        { Query.CheckSphere, new(0f, 1.2f, 0f), Vector3.Zero, 0.3f, ~(1 << BoxLayer), QueryTriggerInteraction.UseGlobal, "", 0f, Vector3.Zero },
        { Query.CheckCapsule, new(-5f, 2.1f, 0f), new(-5f, 3f, 0f), 0.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "pillar", 0f, Vector3.Zero },
        { Query.CheckCapsule, new(-5f, 2.3f, 0f), new(-5f, 3f, 0f), 0.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "", 0f, Vector3.Zero },
        { Query.CheckBox, new(5f, 0.5f, 0f), new(0.1f, 0.1f, 0.1f), 0f, Physics.AllLayers, QueryTriggerInteraction.Collide, "zone", 0f, Vector3.Zero },
        { Query.CheckBox, new(5f, 0.5f, 0f), new(0.1f, 0.1f, 0.1f), 0f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "", 0f, Vector3.Zero },
        { Query.OverlapSphere, new(0f, 0f, 0f), Vector3.Zero, 0.6f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "box,ground", 0f, Vector3.Zero },
        { Query.OverlapSphere, new(0f, 0f, 0f), Vector3.Zero, 0.6f, ~(1 << BoxLayer), QueryTriggerInteraction.UseGlobal, "ground", 0f, Vector3.Zero },
        { Query.OverlapBox, new(2.5f, 0.5f, 0f), new(3f, 0.2f, 0.2f), 0f, Physics.AllLayers, QueryTriggerInteraction.Collide, "box,zone", 0f, Vector3.Zero },
        { Query.OverlapBox, new(2.5f, 0.5f, 0f), new(3f, 0.2f, 0.2f), 0f, Physics.AllLayers, QueryTriggerInteraction.Ignore, "box", 0f, Vector3.Zero },
        { Query.OverlapCapsule, new(-5f, 0.5f, 0f), new(0f, 0.5f, 0f), 0.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "box,pillar", 0f, Vector3.Zero },
        { Query.OverlapCapsule, new(-5f, 0.5f, 0f), new(0f, 0.5f, 0f), 0.1f, 1 << BoxLayer, QueryTriggerInteraction.UseGlobal, "box", 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void ShapeQueriesFindTheCollidersTheirMaskAndTriggerChoiceLetThrough(
        Query query, Vector3 a, Vector3 b, float radius, int mask, QueryTriggerInteraction triggers, string expected, float distance, Vector3 normal)
    {
        using var scene = new PhysicsScene();
        QueryScene(scene);
        var hits = new RaycastHit[8];
        var colliders = new Collider[8];
        // Only the single casts assign this, so it needs a starting value for the compiler to
        // allow reading it after the switch.
        RaycastHit single = default;
        // Brings the different return types to one number: yes-or-no queries become 1 or 0, buffer
        // queries give their count. The meaning of b depends on the query: a direction for sphere
        // casts, the second end point for capsules, half extents for boxes. Capsule casts have no
        // column left for a direction, so the single one goes down and the buffered one along +X.
        var found = query switch
        {
            Query.SphereCast => Physics.SphereCast(a, radius, b, out single, 100f, mask, triggers) ? 1 : 0,
            Query.SphereCastAll => Physics.SphereCastNonAlloc(a, radius, b, hits, 100f, mask, triggers),
            Query.CapsuleCast => Physics.CapsuleCast(a, b, radius, -Vector3.UnitY, out single, 100f, mask, triggers) ? 1 : 0,
            Query.CapsuleCastAll => Physics.CapsuleCastNonAlloc(a, b, radius, Vector3.UnitX, hits, 100f, mask, triggers),
            Query.CheckSphere => Physics.CheckSphere(a, radius, mask, triggers) ? 1 : 0,
            Query.CheckCapsule => Physics.CheckCapsule(a, b, radius, mask, triggers) ? 1 : 0,
            Query.CheckBox => Physics.CheckBox(a, b, Quaternion.Identity, mask, triggers) ? 1 : 0,
            Query.OverlapSphere => Physics.OverlapSphereNonAlloc(a, radius, colliders, mask, triggers),
            Query.OverlapBox => Physics.OverlapBoxNonAlloc(a, b, colliders, Quaternion.Identity, mask, triggers),
            _ => Physics.OverlapCapsuleNonAlloc(a, b, radius, colliders, mask, triggers),
        };

        // Splitting an empty string would give one empty name rather than none, so rows that
        // expect nothing get an empty array explicitly.
        var names = expected.Length == 0 ? [] : expected.Split(',');
        switch (query)
        {
            case Query.SphereCast or Query.CapsuleCast:
                Assert.Equal(names.Length, found);
                // For a row that expects a miss, single holds no collider, so name, distance and
                // normal are compared only after a hit.
                if (found == 1)
                {
                    Assert.Equal(names[0], single.Collider!.Name);
                    Assert.Equal(distance, single.Distance, 0.01f);
                    Assert.True(Vector3.Distance(normal, single.Normal) < 0.01f, $"normal {single.Normal}");
                }
                break;
            case Query.SphereCastAll or Query.CapsuleCastAll:
                Assert.Equal(names, hits.Take(found).Select(h => h.Collider!.Name).Order());
                // These casts start clear of the colliders they find, so a distance of zero would
                // mean a hit lost its travel distance.
                Assert.All(hits.Take(found), h => Assert.True(h.Distance > 0f));
                break;
            case Query.CheckSphere or Query.CheckCapsule or Query.CheckBox:
                // A check cannot say which collider it met, so the names in the row count only as
                // something or nothing.
                Assert.Equal(names.Length > 0 ? 1 : 0, found);
                break;
            // The three overlap queries end up here. They fill a Collider buffer, which has no
            // distances or normals to compare.
            default:
                Assert.Equal(names, colliders.Take(found).Select(c => c.Name).Order());
                break;
        }
    }

    [Fact]
    public void AFullBufferKeepsTheNearestHitsAndOverlapsStopAtItsEnd()
    {
        using var scene = new PhysicsScene();
        QueryScene(scene);

        var hits = new RaycastHit[2];
        // The path crosses pillar, box and zone in that order, but the buffer holds two. The zone
        // is farthest and must be the one dropped; keeping whichever hits came first could lose a
        // nearer one.
        Assert.Equal(2, Physics.SphereCastNonAlloc(new Vector3(-10f, 0.6f, 0f), 0.25f, Vector3.UnitX, hits, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal(["box", "pillar"], hits.Select(h => h.Collider!.Name).Order());
        var one = new Collider[1];
        // The sphere overlaps both box and ground, yet one slot gives a count of 1: the count is
        // what was stored, not what was there. Which of the two is kept is left open.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.6f, one));
        Assert.Equal(0, Physics.OverlapSphereNonAlloc(Vector3.Zero, 0.6f, Span<Collider>.Empty));
        // Degenerate input must give no result rather than throw: a zero direction finds nothing,
        // and neither does an origin containing NaN.
        Assert.Equal(0, Physics.RaycastNonAlloc(new Vector3(0f, 5f, 0f), Vector3.Zero, hits));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX, out _));
    }

    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
        Mesh,
    }

    /// <summary>
    /// Bounds are world-space and axis-aligned. The turned box swaps its x and z sizes to 1 x 1 x
    /// 2, so its far face is at z = 3 + 1 = 4, where the probe at z = 10 lands. A probe inside the
    /// box comes back unchanged. The sphere's radius is 0.5 * 2 = 1. The capsule spans x from -1 to
    /// 1 including its caps, and the flat mesh has no height, so its probe drops straight to y = 0.
    /// </summary>
    public static TheoryData<Shape, Vector3, Vector3, Vector3, Vector3> Shapes => new()
    {
        // shape, bounds centre, bounds size, a probe point, its closest point on the collider
        // A 2 x 1 x 1 box at (1, 2, 3) turned a quarter about Y: long along Z.
        { Shape.Box, new(1f, 2f, 3f), new(1f, 1f, 2f), new(1f, 2f, 10f), new(1f, 2f, 4f) },
        { Shape.Box, new(1f, 2f, 3f), new(1f, 1f, 2f), new(1.2f, 2.1f, 3.5f), new(1.2f, 2.1f, 3.5f) },
        // A sphere of radius 0.5 scaled by 2 at the origin.
        { Shape.Sphere, Vector3.Zero, new(2f, 2f, 2f), new(5f, 0f, 0f), new(1f, 0f, 0f) },
        // A capsule 2 long, radius 0.5, along X, centred at (0, 0, 1) in its object.
        { Shape.Capsule, new(0f, 0f, 1f), new(2f, 1f, 1f), new(0f, 5f, 1f), new(0f, 0.5f, 1f) },
        { Shape.Capsule, new(0f, 0f, 1f), new(2f, 1f, 1f), new(4f, 0f, 1f), new(1f, 0f, 1f) },
        // Two triangles at y = 0 spanning 8 x 8.
        { Shape.Mesh, Vector3.Zero, new(8f, 0f, 8f), new(1f, 3f, -2f), new(1f, 0f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CollidersReportTheirWorldBoundsClosestPointAndBody(Shape shape, Vector3 center, Vector3 size, Vector3 probe, Vector3 closest)
    {
        using var scene = new PhysicsScene();
        var obj = new GameObject("shape");
        Collider collider;
        switch (shape)
        {
            case Shape.Box:
                obj.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 1f, 1f);
                collider = box;
                break;
            case Shape.Sphere:
                obj.Transform.LocalScale = new Vector3(2f);
                collider = obj.AddComponent<SphereCollider>();
                break;
            case Shape.Capsule:
                var capsule = obj.AddComponent<CapsuleCollider>();
                // Direction 0 lays the capsule along X, which is why the expected bounds are 2
                // long in x and 1 in y and z.
                capsule.Direction = 0;
                capsule.Center = new Vector3(0f, 0f, 1f);
                collider = capsule;
                break;
            default:
                var mesh = obj.AddComponent<MeshCollider>();
                // The two triangles share the diagonal from corner 0 to corner 2, so together they
                // cover the square without a gap.
                mesh.SetMesh([new(-4f, 0f, -4f), new(4f, 0f, -4f), new(4f, 0f, 4f), new(-4f, 0f, 4f)], [0, 2, 1, 0, 3, 2]);
                collider = mesh;
                break;
        }
        Assert.Null(collider.AttachedRigidbody);

        // No step has run yet, so bounds and closest point must already be right straight after
        // the collider is set up.
        var bounds = collider.Bounds;
        Assert.True(Vector3.Distance(center, bounds.Center) < 1e-3f, $"centre {bounds.Center}");
        Assert.True(Vector3.Distance(size, bounds.Size) < 2e-3f, $"size {bounds.Size}");
        var point = collider.ClosestPoint(probe);
        Assert.True(Vector3.Distance(closest, point) < 1e-3f, $"closest point {point}");

        // Given a body, the collider belongs to it and moves with it.
        var rb = obj.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not move the object during the step below and the bounds
        // centre must rise by exactly the 10 m added.
        rb.IsKinematic = true;
        Assert.Same(rb, collider.AttachedRigidbody);
        obj.Transform.Position += new Vector3(0f, 10f, 0f);
        scene.Run(PhysicsScene.FixedStep);
        Assert.True(Vector3.Distance(center + new Vector3(0f, 10f, 0f), collider.Bounds.Center) < 1e-3f, $"moved centre {collider.Bounds.Center}");
        // Disabling the body must release the collider at once; no step runs before the check.
        rb.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
    }
}
