using System.Numerics;
using Engine.Physics;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

public class WheelTests(ITestOutputHelper output)
{
    private const float Mass = 400f;
    private const float Spring = 40000f;
    private const float Travel = 0.3f;
    private const float Radius = 0.35f;

    [Fact]
    public void WheelsUnderABoxSettleAtTheirRestLengthAndDriveItForwardUnderMotorTorque()
    {
        using var scene = new PhysicsScene();
        scene.Ground(200f);
        var rb = scene.Body("car", new Vector3(0f, 1f, 0f), out var car, Mass);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);
        var wheels = new List<RaycastWheel>();
        foreach (var (x, z) in new[] { (-0.8f, 1.5f), (0.8f, 1.5f), (-0.8f, -1.5f), (0.8f, -1.5f) })
        {
            var mount = new GameObject("wheel");
            mount.Transform.SetParent(car.Transform, false);
            mount.Transform.LocalPosition = new Vector3(x, -0.25f, z);
            var wheel = mount.AddComponent<RaycastWheel>();
            wheel.Radius = Radius;
            wheel.SuspensionDistance = Travel;
            wheel.SuspensionSpring = new SuspensionSpring(Spring, 4000f);
            wheels.Add(wheel);
        }

        scene.Run(4f);

        // Each wheel carries a quarter of the weight: the spring is shorter than its travel by load / rate.
        var restLength = Travel - Mass * 9.81f / 4f / Spring;
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.Equal(restLength, wheel.SuspensionLength, 0.003f);
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Equal("ground", hit.Collider!.Name);
            Assert.Equal(Mass * 9.81f / 4f, hit.Force, Mass * 9.81f / 4f * 0.03f);
        }
        var restHeight = 0.25f + restLength + Radius;
        Assert.Equal(restHeight, car.Transform.Position.Y, 0.005f);
        Assert.True(rb.Velocity.Length() < 0.01f, $"at rest: {rb.Velocity}");
        var start = car.Transform.Position;

        foreach (var wheel in wheels)
        {
            wheel.MotorTorque = 200f;
        }
        scene.Run(2f);

        var moved = car.Transform.Position - start;
        output.WriteLine($"moved {moved}, velocity {rb.Velocity}, rpm {wheels[0].Rpm}");
        Assert.True(moved.Z > 3f, $"the car drives forward: {moved}");
        Assert.True(MathF.Abs(moved.X) < 0.05f, $"and straight: {moved}");
        Assert.True(rb.Velocity.Z > 2f);
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.True(wheel.Rpm > 0f);
            // Rolling, not spinning in place: the rim speed is close to the ground speed.
            Assert.Equal(rb.Velocity.Z, wheel.Rpm * 2f * MathF.PI / 60f * Radius, rb.Velocity.Z * 0.2f);
        }
    }
}
