/*
 * Checks the ways to keep colliders from meeting, and the layer names and masks behind them. The
 * first theory shoots two spheres at each other under one rule and tells from their positions
 * whether they passed through or met. The other tests need no simulation: one maps layer names to
 * numbers and bit masks, the other reads and writes the collision matrix of a single world.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CollisionFilterTests
{
    public enum Rule
    {
        None,
        IgnorePair,
        IgnoreLayers,
        IgnoreThenRestore,
        DetectCollisionsOff,
    }

    [Theory]
    [InlineData(Rule.None, false)]
    [InlineData(Rule.IgnorePair, true)]
    [InlineData(Rule.IgnoreLayers, true)]
    [InlineData(Rule.IgnoreThenRestore, false)]
    [InlineData(Rule.DetectCollisionsOff, true)]
    public void TwoBodiesPassThroughEachOtherOnlyWhenTheirPairIsIgnored(Rule rule, bool pass)
    {
        using var scene = new PhysicsScene();
        var left = scene.Body("left", new Vector3(-2f, 0f, 0f), out var leftObject);
        var right = scene.Body("right", new Vector3(2f, 0f, 0f), out var rightObject);
        var leftCollider = leftObject.AddComponent<SphereCollider>();
        var rightCollider = rightObject.AddComponent<SphereCollider>();
        // The layers are set after the colliders were added, so the filter has to go by the layer
        // in force when the spheres meet.
        leftObject.Layer = 9;
        rightObject.Layer = 10;
        foreach (var rb in new[] { left, right })
        {
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
        }
        switch (rule)
        {
            case Rule.IgnorePair:
                // Inside this namespace a bare Physics would mean the namespace
                // Engine.Tests.Physics, hence the full name.
                Engine.Physics.Physics.IgnoreCollision(leftCollider, rightCollider);
                break;
            case Rule.IgnoreLayers:
                Engine.Physics.Physics.IgnoreLayerCollision(9, 10);
                break;
            case Rule.IgnoreThenRestore:
                Engine.Physics.Physics.IgnoreCollision(leftCollider, rightCollider);
                Engine.Physics.Physics.IgnoreCollision(leftCollider, rightCollider, false);
                break;
            case Rule.DetectCollisionsOff:
                left.DetectCollisions = false;
                break;
        }
        // Only the pair rule may show up here: switching off DetectCollisions or ignoring layers
        // must not mark the pair itself, and the restored pair must read as not ignored.
        Assert.Equal(rule == Rule.IgnorePair, Engine.Physics.Physics.GetIgnoreCollision(leftCollider, rightCollider));
        // Asked with the layers the other way round from the call above, since the order must not
        // matter.
        Assert.Equal(rule == Rule.IgnoreLayers, Engine.Physics.Physics.GetIgnoreLayerCollision(10, 9));
        left.Velocity = new Vector3(4f, 0f, 0f);
        right.Velocity = new Vector3(-4f, 0f, 0f);

        scene.Run(1f);

        if (pass)
        {
            // At speed 4 for one second each sphere covers 4 units, so the left one goes from -2
            // to 2 and the right one from 2 to -2, with no speed lost on the way.
            Assert.Equal(2f, leftObject.Transform.Position.X, 0.02f);
            Assert.Equal(-2f, rightObject.Transform.Position.X, 0.02f);
            Assert.Equal(4f, left.Velocity.X, 0.01f);
        }
        else
        {
            // The centres would cross at x = 0 after half a second, so by now the spheres have met
            // and must still be in their starting order.
            Assert.True(leftObject.Transform.Position.X < rightObject.Transform.Position.X - 0.95f, "the spheres met and stayed apart");
            Assert.True(left.Velocity.X <= 0.01f, $"the left sphere bounced or stopped: {left.Velocity}");
        }
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("ignore raycast", -1)]
    [InlineData("", -1)]
    [InlineData("NoSuchLayer", -1)]
    public void LayersAreFoundByName(string name, int layer)
    {
        // The lookup is case-sensitive, so "ignore raycast" is not found although "Ignore Raycast"
        // is layer 2.
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0)
        {
            Assert.Equal(name, LayerMask.LayerToName(layer));
            // An unknown name adds no bit instead of failing: for layer 2 the mask is 1 << 2 = 4
            // with or without it.
            Assert.Equal(1 << layer, LayerMask.GetMask(name, "NoSuchLayer"));
            Assert.True(new LayerMask(LayerMask.GetMask(name)).Contains(layer));
        }
        else
        {
            Assert.Equal(0, LayerMask.GetMask(name));
        }
        Assert.Equal(string.Empty, LayerMask.LayerToName(32));
        Assert.Equal(string.Empty, LayerMask.LayerToName(-1));
        // Layer 2 exists but its name is fixed, so this is a plain ArgumentException;
        // Assert.Throws wants the exact type, not the out-of-range one derived from it.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(2, "Other"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Other"));
    }

    [Fact]
    public void TheCollisionMatrixIsSymmetricAndRefusesLayersOutOfRange()
    {
        using var scene = new PhysicsScene();
        var world = scene.World;
        // All 32 bits set reads as -1: a layer starts out colliding with every layer.
        Assert.Equal(-1, world.GetLayerCollisionMask(5));

        world.IgnoreLayerCollision(5, 7);
        Assert.True(world.GetIgnoreLayerCollision(7, 5));
        // One call clears a bit on both sides: bit 7 in the mask of layer 5 (-129) and bit 5 in
        // the mask of layer 7 (-33).
        Assert.Equal(~(1 << 7), world.GetLayerCollisionMask(5));
        Assert.Equal(~(1 << 5), world.GetLayerCollisionMask(7));
        world.IgnoreLayerCollision(7, 5, false);
        Assert.False(world.GetIgnoreLayerCollision(5, 7));
        Assert.Equal(-1, world.GetLayerCollisionMask(5));

        Assert.Throws<ArgumentOutOfRangeException>(() => world.IgnoreLayerCollision(32, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.IgnoreLayerCollision(0, -1));
        // Reading with a layer out of range gives a neutral answer, while writing with one throws.
        Assert.False(world.GetIgnoreLayerCollision(40, 0));
        Assert.Equal(0, world.GetLayerCollisionMask(40));
    }
}
