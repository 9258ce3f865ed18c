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
    }

    [Theory]
    [InlineData(Rule.None, false)]
    [InlineData(Rule.IgnorePair, true)]
    [InlineData(Rule.IgnoreLayers, true)]
    [InlineData(Rule.IgnoreThenRestore, false)]
    public void TwoBodiesPassThroughEachOtherOnlyWhenTheirPairIsIgnored(Rule rule, bool pass)
    {
        using var scene = new PhysicsScene();
        var left = scene.Body("left", new Vector3(-2f, 0f, 0f), out var leftObject);
        var right = scene.Body("right", new Vector3(2f, 0f, 0f), out var rightObject);
        var leftCollider = leftObject.AddComponent<SphereCollider>();
        var rightCollider = rightObject.AddComponent<SphereCollider>();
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
                Engine.Physics.Physics.IgnoreCollision(leftCollider, rightCollider);
                break;
            case Rule.IgnoreLayers:
                Engine.Physics.Physics.IgnoreLayerCollision(9, 10);
                break;
            case Rule.IgnoreThenRestore:
                Engine.Physics.Physics.IgnoreCollision(leftCollider, rightCollider);
                Engine.Physics.Physics.IgnoreCollision(leftCollider, rightCollider, false);
                break;
        }
        Assert.Equal(rule == Rule.IgnorePair, Engine.Physics.Physics.GetIgnoreCollision(leftCollider, rightCollider));
        Assert.Equal(rule == Rule.IgnoreLayers, Engine.Physics.Physics.GetIgnoreLayerCollision(10, 9));
        left.Velocity = new Vector3(4f, 0f, 0f);
        right.Velocity = new Vector3(-4f, 0f, 0f);

        scene.Run(1f);

        if (pass)
        {
            Assert.Equal(2f, leftObject.Transform.Position.X, 0.02f);
            Assert.Equal(-2f, rightObject.Transform.Position.X, 0.02f);
            Assert.Equal(4f, left.Velocity.X, 0.01f);
        }
        else
        {
            Assert.True(leftObject.Transform.Position.X < rightObject.Transform.Position.X - 0.95f, "the spheres met and stayed apart");
            Assert.True(left.Velocity.X <= 0.01f, $"the left sphere bounced or stopped: {left.Velocity}");
        }
    }
}
