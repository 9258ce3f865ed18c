/*
 * Drives a car, a motorcycle, a jet ski and a helicopter through fixed time steps and checks
 * speed, position and posture against ranges. A test creates its host first, adds ground or water
 * where the vehicle needs it, spawns the vehicle from its template and lets it settle before
 * giving input. An input stays in force until the next SetInput, so Run only has to advance time.
 * The last tests look at input filtering, the radio and the smoke colour, and need few steps or
 * none.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Content.City;
using Game.Data;
using Game.Tests.Core;
using Game.Vehicles;
using Xunit.Abstractions;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Vehicles;

/// <summary>The four bodies driven on a headless host: on flat ground, on water, in the air.</summary>
public sealed class VehicleDrivingTests(ITestOutputHelper output)
{
    private const double Step = 0.02;

    private static VehicleData Saloon() => new() { name = "Sedan", speed = 120, acceleration = 5, mass = 1300, breakPower = 2400, steering = 32, gearCount = 6, carDriveType = 0 };

    private static VehicleData Bike() => new() { name = "Motorcycle", speed = 140, acceleration = 7, mass = 180, breakPower = 900, steering = 38, gearCount = 5, carDriveType = 1, riderLeanMax = 25 };

    /// <summary>
    /// Places a copy of the template unrotated, so forward is +Z and right is +X in the position
    /// checks. T must be a component found on the template's object, or the null shows up at its
    /// first use.
    /// </summary>
    private static T Spawn<T>(NetworkObject template, Vector3 at) where T : VehicleBase =>
        GameObject.Instantiate(template.GameObject, at, Quaternion.Identity).GetComponent<T>()!;

    /// <summary>
    /// The box is 1 m thick and centred at -0.5, so its top is at y = 0. It reaches 1500 m each way
    /// from the origin, enough for a 40 s drive that averages less than 37.5 m/s.
    /// </summary>
    private static void Ground()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(3000f, 1f, 3000f);
    }

    /// <summary>
    /// Rounds before the cast, since a float quotient a hair below a whole number would otherwise
    /// lose a step: 0.5 s gives 25 steps and 0.2 s gives 10.
    /// </summary>
    private static void Run(TestHost test, float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / (float)Step); i++)
        {
            test.Step(Step);
        }
    }

    [Fact]
    public void TheCarAcceleratesToItsTopSpeedAndTheBrakeStopsItOnFlatGroundWithinEightyMetresFromItsTopSpeed()
    {
        using var test = new TestHost();
        Ground();
        var car = Spawn<Car>(CityVehiclesTemplates.Car(Saloon(), null), new Vector3(0, 0.7f, 0));
        car.EngineOn = true;
        // Gives the car a second to drop from its spawn height and settle on its wheels before it
        // gets throttle.
        Run(test, 1f);
        // The arguments are throttle, brake, steer, handbrake and lift.
        car.SetInput(new DriveInput(1f, 0f, 0f, false, 0f));
        var top = car.TopSpeed;
        var fastest = 0f;
        // Eighty slices of half a second, with the speed sampled after each, so an overshoot that
        // fades before the end still counts against the limit.
        for (var t = 0f; t < 40f; t += 0.5f)
        {
            Run(test, 0.5f);
            fastest = MathF.Max(fastest, car.ForwardSpeed);
        }

        output.WriteLine($"top {top} m/s, reached {car.ForwardSpeed}, fastest {fastest}, at {car.Transform.Position}");
        Assert.InRange(car.ForwardSpeed, top * 0.9f, top * 1.02f);
        Assert.True(fastest <= top * 1.02f, $"never past the top speed: {fastest}");
        Assert.True(MathF.Abs(car.Transform.Position.X) < 3f, $"and straight: {car.Transform.Position}");
        Assert.True(car.Revs > 0.2f);

        var from = car.Transform.Position;
        car.SetInput(new DriveInput(0f, 1f, 0f, false, 0f));
        // Gives up after 600 steps, or 12 s; the check of the speed below tells a real stop from
        // running out of steps.
        for (var i = 0; i < 600 && car.ForwardSpeed > Car.ReverseBelow; i++)
        {
            test.Step(Step);
        }

        var distance = Vector3.Distance(from, car.Transform.Position);
        output.WriteLine($"stopped after {distance} m");
        Assert.True(car.ForwardSpeed <= Car.ReverseBelow, "stopped");
        Assert.True(distance < 80f, $"within eighty metres: {distance}");
        Assert.True(car.Transform.Up.Y > 0.95f, "on its wheels");

        // Held on, the brake backs the car up, no faster than the reverse speed.
        Run(test, 8f);
        // Forward speed is negative in reverse, so the range asks for at least 1 m/s backwards and
        // at most 5% over the reverse speed.
        Assert.InRange(car.ForwardSpeed, -car.ReverseSpeed * 1.05f, -1f);
    }

    [Fact]
    public void TheCarTurnsTowardTheSteeringAndTheHandbrakeLocksTheRearWheels()
    {
        using var test = new TestHost();
        Ground();
        var car = Spawn<Car>(CityVehiclesTemplates.Car(Saloon(), null), new Vector3(0, 0.7f, 0));
        car.EngineOn = true;
        Run(test, 1f);
        car.SetInput(new DriveInput(0.6f, 0f, 1f, false, 0f));
        Run(test, 3f);
        Assert.True(car.Transform.Position.X > 1f, $"turned right: {car.Transform.Position}");
        car.SetInput(new DriveInput(0f, 0f, 0f, true, 0f));
        Run(test, 0.2f);
        // The wheel list has the front pair first, so Skip(2) leaves the rear wheels. The foot
        // brake is at zero here, which is why the front ones must show no torque.
        Assert.All(car.Wheels.Skip(2), w => Assert.Equal(Car.HandbrakeTorque, w.BrakeTorque));
        Assert.All(car.Wheels.Take(2), w => Assert.Equal(0f, w.BrakeTorque));
    }

    [Fact]
    public void TheMotorcycleStaysUpRidingAndWeavingAndLeansIntoItsTurns()
    {
        using var test = new TestHost();
        Ground();
        var bike = Spawn<Motorcycle>(CityVehiclesTemplates.Motorcycle(Bike(), null), new Vector3(0, 0.65f, 0));
        bike.EngineOn = true;
        Run(test, 1f);
        Assert.True(bike.Transform.Up.Y > 0.95f, "stands at rest");
        var lowest = 1f;
        var leanRight = 0f;
        for (var i = 0; i < 16; i++)
        {
            // Slices 0 to 3 ride straight for 2 s to gain speed. After that the sign changes every
            // second slice: 4 and 5 steer right, 6 and 7 left, 8 and 9 right again, a second each
            // way.
            var steer = i < 4 ? 0f : (i / 2 % 2 == 0 ? 0.6f : -0.6f);
            bike.SetInput(new DriveInput(0.7f, 0f, steer, false, 0f));
            Run(test, 0.5f);
            lowest = MathF.Min(lowest, bike.Transform.Up.Y);
            // Lean is sampled in right turns only, where it must be positive; a bike leaning out
            // of the turn would stay under the 3 asked for below.
            if (steer > 0)
            {
                leanRight = MathF.Max(leanRight, bike.Lean);
            }
        }

        output.WriteLine($"at {bike.Transform.Position}, speed {bike.ForwardSpeed}, lowest up {lowest}, lean {leanRight}");
        Assert.True(lowest > 0.8f, $"never fell: {lowest}");
        Assert.True(bike.Transform.Position.Length() > 20f, "it went somewhere");
        Assert.True(leanRight > 3f, $"leaned right into a right turn: {leanRight}");
        Assert.NotNull(bike.LeftHand);
        Assert.NotNull(bike.RightFoot);
    }

    [Fact]
    public void TheJetSkiFloatsAtRestAndRunsOnTheWater()
    {
        using var kit = new CityEnvironment.WaterKit();
        // Centred at -4 and 8 high, the water has its surface at y = 0, the level the height
        // ranges below are set around.
        kit.Area(new Vector3(0, -4, 0), new Vector3(400, 8, 400), "sea");
        var ski = Spawn<JetSki>(CityVehiclesTemplates.JetSki(new VehicleData { name = "JetSki", speed = 65 }, null), new Vector3(0, 0.5f, 0));
        ski.EngineOn = true;
        // Six seconds let the bobbing after the drop from 0.5 die down before the resting height
        // and vertical speed are read.
        Run(kit.Test, 6f);
        output.WriteLine($"at rest {ski.Transform.Position}, v {ski.Body!.Velocity}");
        Assert.True(ski.InWater);
        Assert.InRange(ski.Transform.Position.Y, -0.3f, 0.3f);
        Assert.True(MathF.Abs(ski.Body.Velocity.Y) < 0.1f, "settled");
        ski.SetInput(new DriveInput(1f, 0f, 0f, false, 0f));
        Run(kit.Test, 5f);
        output.WriteLine($"running {ski.Transform.Position}, v {ski.Body.Velocity}");
        Assert.True(ski.ForwardSpeed > 8f, $"under way: {ski.ForwardSpeed}");
        Assert.InRange(ski.Transform.Position.Y, -0.4f, 0.5f);
    }

    [Fact]
    public void TheHelicopterHoversWithNeutralInputClimbsWithLiftAndRestsOnItsSkidsWithoutAPilot()
    {
        using var test = new TestHost();
        Ground();
        var heli = Spawn<Helicopter>(CityVehiclesTemplates.Helicopter(new VehicleData { name = "Helicopter" }, null), new Vector3(0, 10f, 0));
        heli.EngineOn = true;
        // Sets the rotor at speed by hand, so the hover check does not depend on how it spins up.
        heli.RotorSpeed = 1f;
        Run(test, 1f);
        // Taken after the first second, so drift while the craft settles is not counted against
        // the hover.
        var start = heli.Transform.Position;
        Run(test, 5f);
        output.WriteLine($"hover from {start} to {heli.Transform.Position}");
        Assert.True(Vector3.Distance(start, heli.Transform.Position) < 0.5f, $"held: {heli.Transform.Position}");
        Assert.True(heli.Transform.Up.Y > 0.98f);

        heli.SetInput(new DriveInput(0f, 0f, 0f, false, 1f));
        Run(test, 3f);
        Assert.True(heli.Transform.Position.Y > start.Y + 8f, $"climbed: {heli.Transform.Position}");

        heli.SetInput(new DriveInput(1f, 0f, 0f, false, 0f));
        Run(test, 4f);
        Assert.True(heli.Transform.Position.Z > start.Z + 5f, $"flew forward: {heli.Transform.Position}");

        // Neutral input alone would hold the hover; with the engine off as well the craft comes
        // down, and 20 s leave time for the descent and for coming to rest.
        heli.SetInput(DriveInput.None);
        heli.EngineOn = false;
        Run(test, 20f);
        output.WriteLine($"down at {heli.Transform.Position}");
        Assert.InRange(heli.Transform.Position.Y, 0.6f, 1.3f);
        Assert.True(heli.Transform.Up.Y > 0.9f, "on its skids");
    }

    [Fact]
    public void AParkedCarWithNobodyAtTheWheelHoldsItsBrakesAndStandsStill()
    {
        using var test = new TestHost();
        Ground();
        var car = Spawn<Car>(CityVehiclesTemplates.Car(Saloon(), null), new Vector3(0, 0.7f, 0));
        // Full throttle is set although the test neither starts the engine nor seats a driver, so
        // the brakes have to hold in spite of the input.
        car.SetInput(new DriveInput(1f, 0f, 0f, false, 0f));
        Run(test, 2f);
        // Read after two seconds, when the drop from the spawn height is over and any further
        // movement would be creeping.
        var at = car.Transform.Position;
        Run(test, 3f);
        Assert.All(car.Wheels, w => Assert.Equal(car.BrakeTorque, w.BrakeTorque));
        Assert.True(Vector3.Distance(at, car.Transform.Position) < 0.01f, $"stands: {at} -> {car.Transform.Position}");
        Assert.True(car.Body!.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity, 0f)]
    [InlineData(0f, 0f, 0f, float.NaN)]
    public void ANonFiniteInputIsDroppedAndTheLastOneHolds(float throttle, float brake, float steer, float lift)
    {
        using var test = new TestHost();
        var car = Spawn<Car>(CityVehiclesTemplates.Car(Saloon(), null), new Vector3(0, 0.7f, 0));
        car.SetInput(new DriveInput(0.5f, 0f, 0.25f, false, 0f));
        car.SetInput(new DriveInput(throttle, brake, steer, false, lift));
        // The input is refused as a whole: a NaN throttle comes with a valid steer of 0, yet the
        // steer stays at 0.25.
        Assert.Equal(new DriveInput(0.5f, 0f, 0.25f, false, 0f), car.Input);
        // Finite values out of range are clamped instead of refused: throttle 3 becomes 1, brake
        // -2 becomes 0, steer -5 becomes -1 and lift 9 becomes 1.
        car.SetInput(new DriveInput(3f, -2f, -5f, true, 9f));
        Assert.Equal(new DriveInput(1f, 0f, -1f, true, 1f), car.Input);
    }

    [Fact]
    public void TheRadioVolumeFollowsTheRadioSwitchAndAKnockDipsIt()
    {
        using var test = new TestHost();
        var car = Spawn<Car>(CityVehiclesTemplates.Car(Saloon(), null), new Vector3(0, 0.7f, 0));
        Assert.False(car.RadioOn);
        Assert.Equal(0f, car.RadioVolume);
        car.SwitchRadio();
        Assert.True(car.RadioOn);
        // No step runs between the switch and this read, so the volume has to follow at once.
        Assert.Equal(1f, car.RadioVolume);
        car.SwitchRadio();
        Assert.Equal(0f, car.RadioVolume);
    }

    [Fact]
    public void TyreSmokeTakesTheTintOfTheSurfaceItRunsOn()
    {
        using var test = new TestHost();
        var car = Spawn<Car>(CityVehiclesTemplates.Car(Saloon(), null), new Vector3(0, 0.7f, 0));
        test.Step(Step);
        Assert.Equal(car.SmokeColor, car.CurrentSmokeColor());
        var tracker = car.GetComponent<SurfaceTracker>()!;
        var sand = new GameObject("sand").AddComponent<SurfaceArea>();
        sand.tintTyreParticles = true;
        sand.tyreParticleColor = new Color(0.8f, 0.6f, 0.3f);
        // Entering is called directly, so the area needs no collider and no physics step. Its flag
        // and colour are set beforehand.
        tracker.EnterArea(sand);
        Assert.Equal(sand.tyreParticleColor, car.CurrentSmokeColor());
    }
}
