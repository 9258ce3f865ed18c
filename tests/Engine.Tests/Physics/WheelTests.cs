/*
 * Drives a box car on four RaycastWheels and compares suspension, rolling, braking, steering and
 * side grip with simple mechanics. Car builds the same vehicle for each driving test, and the
 * constants below go both into it and into the expected values. Those tests first let the car
 * settle on its springs, then set torques, steering or a velocity and run on. The friction curve
 * is tested alone, without a scene, and the airborne wheel high above the ground.
 */
using System.Numerics;
using Engine.Core;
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
        var (rb, car, wheels) = Car(scene, groundSize: 200f);

        scene.Run(4f);

        // Each wheel carries a quarter of the weight: the spring is shorter than its travel by load / rate.
        var restLength = Travel - Mass * 9.81f / 4f / Spring;
        // The load is 400 × 9.81 / 4 = 981 per wheel, which presses the spring by 981 / 40000,
        // about 0.025, and leaves a length of about 0.275.
        foreach (var wheel in wheels)
        {
            Assert.True(wheel.IsGrounded);
            Assert.Equal(restLength, wheel.SuspensionLength, 0.003f);
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.Equal("ground", hit.Collider!.Name);
            Assert.Equal(Mass * 9.81f / 4f, hit.Force, Mass * 9.81f / 4f * 0.03f);
        }
        // Adds up from the ground: wheel radius, spring length, and the 0.25 by which Car mounts
        // the wheels below the centre of the box. That makes about 0.875.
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

    /// <summary>A 400 kg box on four wheels standing on a wide ground, front wheels first in the list.</summary>
    private static (Rigidbody Body, GameObject Car, List<RaycastWheel> Wheels) Car(PhysicsScene scene, float height = 1f, float groundSize = 400f)
    {
        scene.Ground(groundSize);
        var rb = scene.Body("car", new Vector3(0f, height, 0f), out var car, Mass);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 4f);
        var wheels = new List<RaycastWheel>();
        // The first two have z = 1.5 and are the front wheels. The steering test picks them by
        // index, so this order must stay.
        foreach (var (x, z) in new[] { (-0.8f, 1.5f), (0.8f, 1.5f), (-0.8f, -1.5f), (0.8f, -1.5f) })
        {
            var mount = new GameObject("wheel");
            mount.Transform.SetParent(car.Transform, false);
            // -0.25 is the underside of the box, which is 0.5 high; the resting height expected
            // above counts on it.
            mount.Transform.LocalPosition = new Vector3(x, -0.25f, z);
            var wheel = mount.AddComponent<RaycastWheel>();
            wheel.Radius = Radius;
            wheel.SuspensionDistance = Travel;
            wheel.SuspensionSpring = new SuspensionSpring(Spring, 4000f);
            wheels.Add(wheel);
        }
        return (rb, car, wheels);
    }

    /// <summary>
    /// Grip grows from 0 to 1 at a slip of 0.2, falls to 0.6 at a slip of 1 and stays there. A slip
    /// of 0.6 is halfway down, so it gives 0.8. The sign of the slip does not matter, stiffness
    /// scales the result, and a negative stiffness counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.1f, 1f, 0.5f)]
    [InlineData(-0.1f, 1f, 0.5f)]
    [InlineData(0.2f, 1f, 1f)]
    [InlineData(0.2f, 0.5f, 0.5f)]
    [InlineData(0.6f, 1f, 0.8f)]
    [InlineData(5f, 1f, 0.6f)]
    [InlineData(5f, -1f, 0f)]
    public void TheFrictionCurveRisesToItsExtremumAndSettlesOnItsAsymptote(float slip, float stiffness, float grip)
    {
        var curve = new WheelFrictionCurve(0.2f, 1f, 1f, 0.6f, stiffness);
        Assert.Equal(grip, curve.Evaluate(slip), 1e-4f);
    }

    [Fact]
    public void TheBrakeStopsARollingCarAndHoldsItsWheels()
    {
        using var scene = new PhysicsScene();
        var (rb, _, wheels) = Car(scene);
        scene.Run(1f);
        wheels.ForEach(w => w.MotorTorque = 200f);
        scene.Run(2f);
        var speed = rb.Velocity.Z;
        Assert.True(speed > 2f, $"rolling at {speed} m/s");

        wheels.ForEach(w => (w.MotorTorque, w.BrakeTorque) = (0f, 600f));
        // Gives the brakes at most 150 steps, 3 seconds, and leaves early once the car is nearly
        // still. If it never slows enough, the assertion after the loop fails.
        for (var i = 0; i < 150 && rb.Velocity.Length() > 0.05f; i++)
        {
            scene.Run(PhysicsScene.FixedStep);
        }

        Assert.True(rb.Velocity.Length() < 0.05f, $"stopped: {rb.Velocity}");
        Assert.All(wheels, w => Assert.Equal(0f, w.Rpm, 0.5f));
        var stopped = rb.Position;
        scene.Run(0.5f);
        Assert.True(Vector3.Distance(stopped, rb.Position) < 0.01f, "and stays put");
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void SteeredFrontWheelsTurnTheCarToTheirSide(float steer)
    {
        using var scene = new PhysicsScene();
        var (rb, car, wheels) = Car(scene);
        scene.Run(1f);
        // Taken before the drive, because the car's own right turns with it and could not serve as
        // a fixed direction.
        var right = car.Transform.Right;
        var start = rb.Position;
        wheels.ForEach(w => w.MotorTorque = 150f);
        wheels[0].SteerAngle = wheels[1].SteerAngle = steer;

        scene.Run(3f);

        var moved = rb.Position - start;
        output.WriteLine($"moved {moved}, yaw rate {rb.AngularVelocity.Y}");
        Assert.True(moved.Z > 2f, $"forward: {moved}");
        // Multiplying by the sign of the steering lets one check serve both rows: positive angles
        // must lead to the right, negative ones to the left.
        Assert.True(MathF.Sign(steer) * Vector3.Dot(moved, right) > 0.5f, $"toward the steered side: {moved}");
        Assert.True(MathX.Angle(Quaternion.Identity, car.Transform.Rotation) > 10f, "the car's heading turned");
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, "and it stays on its wheels");
    }

    /// <summary>
    /// With grip the slide is about v² / 2g = 9 / 19.62, or 0.46 units, inside 0.2 to 0.8. Without
    /// it, 3 units per second for one second give almost 3.
    /// </summary>
    [Theory]
    // About 1 g of grip takes 3 m/s out in a third of a second; without grip nothing slows the slide.
    [InlineData(1f, 0.2f, 0.8f)]
    [InlineData(0f, 2.95f, 3.01f)]
    public void SidewaysFrictionStopsASideSlide(float stiffness, float minSlide, float maxSlide)
    {
        using var scene = new PhysicsScene();
        var (rb, car, wheels) = Car(scene);
        scene.Run(1f);
        foreach (var w in wheels)
        {
            // The curve is read, changed and assigned back, so that the wheel itself receives the
            // new stiffness.
            var curve = w.SidewaysFriction;
            curve.Stiffness = stiffness;
            w.SidewaysFriction = curve;
        }
        var start = rb.Position;
        rb.Velocity = new Vector3(3f, 0f, 0f);

        scene.Run(1f);

        var slide = rb.Position.X - start.X;
        Assert.InRange(slide, minSlide, maxSlide);
        Assert.True(MathF.Abs(rb.Position.Z - start.Z) < 0.05f, "the wheels roll freely along their own axis only");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void AWheelInTheAirHangsAtFullTravelAndSpinsUpUnderMotorTorque()
    {
        using var scene = new PhysicsScene();
        // At a height of 50 the ground is far beyond the wheels' reach, and with gravity off the
        // car stays up there.
        var (rb, _, wheels) = Car(scene, height: 50f);
        rb.UseGravity = false;
        var wheel = wheels[0];
        wheel.Mass = 20f;
        wheel.MotorTorque = 12f;

        scene.Run(1f);

        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out var hit));
        Assert.Null(hit.Collider);
        Assert.Equal(Travel, wheel.SuspensionLength);
        Assert.Equal(0f, wheel.Compression);
        Assert.Same(rb, wheel.AttachedRigidbody);
        // Spin inertia ½ m r²: ω = T t / I.
        var inertia = 0.5f * 20f * Radius * Radius;
        // The inertia is 0.5 × 20 × 0.35² = 1.225, so a torque of 12 over one second gives about
        // 9.8 radians per second, or 93.5 turns per minute.
        Assert.Equal(12f / inertia * 60f / (2f * MathF.PI), wheel.Rpm, 1f);
        Assert.True(rb.Velocity.Length() < 1e-4f, "a wheel in the air does not push its body");
        wheel.GetWorldPose(out var centre, out _);
        // The car has not tilted, so the full travel lies straight down from the mount along world
        // Y.
        Assert.Equal(wheel.Transform.Position.Y - Travel, centre.Y, 1e-3f);
    }
}
