using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics.Physics;

public class RaycastTests
{
    private const int BoxLayer = 8;

    public enum Setup
    {
        Plain,
        BoxOnOwnLayer,
        BoxOnIgnoreRaycast,
        BoxIsTrigger,
    }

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
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var collider = box.AddComponent<BoxCollider>();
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

        if (expected is null)
        {
            Assert.False(found, $"the ray should miss, but hit {hit.Collider?.Name} at {hit.Distance}");
            return;
        }
        Assert.True(found);
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.002f);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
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
        Assert.Equal(5f - (box.Transform.Position.Y + 0.5f), hit.Distance, 0.002f);

        var hits = new RaycastHit[4];
        var count = Physics.RaycastNonAlloc(new Vector3(0f, 5f, 0f), -Vector3.UnitY, hits);
        Assert.Equal(2, count);
        var names = hits.Take(count).OrderBy(h => h.Distance).Select(h => h.Collider!.Name);
        Assert.Equal(["box", "ground"], names);
    }
}
