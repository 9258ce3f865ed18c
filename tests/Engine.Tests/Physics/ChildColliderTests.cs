using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A body carrying a collider on a child object: its shapes are built again only when the child really moves in it.</summary>
public class ChildColliderTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(400f)]
    [InlineData(3000f)]
    public void AMovingTurningBodyKeepsItsChildCollidersShapesWhereverItIs(float distance)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Body("car", new Vector3(distance, 10f, distance * 0.3f), out var car, mass: 1000f);
        rb.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.5f, 4.3f);
        var cabin = new GameObject("cabin");
        cabin.Transform.SetParent(car.Transform, false);
        cabin.Transform.LocalPosition = new Vector3(0.1f, 0.62f, -0.25f);
        cabin.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.55f, 2f);
        rb.Velocity = new Vector3(20f, 0f, 7f);
        rb.AngularVelocity = new Vector3(0.3f, 1.1f, 0.2f);
        scene.Run(0.2f);
        var built = scene.World.BodyBuilds;

        scene.Run(6f);
        Assert.True(Vector3.Distance(new Vector3(distance, 10f, distance * 0.3f), rb.Position) > 50f, $"the body travelled: {rb.Position}");
        Assert.Equal(built, scene.World.BodyBuilds);

        // A real move of the child in its body still rebuilds the shapes.
        cabin.Transform.LocalPosition += new Vector3(0f, 0.05f, 0f);
        scene.Run(0.04f);
        Assert.True(scene.World.BodyBuilds > built, "a moved child collider is built again");
    }
}
