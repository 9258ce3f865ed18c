using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.CityEnvironment;

namespace Game.Vehicles;

/// <summary>
/// A car on four raycast wheels: the front pair steers, the driven wheels (the record's drive type: 0 front,
/// 1 rear, 2 all four) pull with the record's acceleration, tapering to nothing at its top speed; the brake holds
/// every wheel, past a stop it backs up to the reverse speed, and the handbrake locks the rear pair.
/// Main thread.
/// </summary>
public class Car : VehicleBase
{
    /// <summary>Top speed in m/s when the vehicle has no record.</summary>
    public const float DefaultTopSpeed = 30f;

    /// <summary>Below this speed (m/s) a held brake with no throttle backs up instead.</summary>
    public const float ReverseBelow = 0.6f;

    /// <summary>The handbrake's torque on each rear wheel in N·m.</summary>
    public const float HandbrakeTorque = 5000f;

    /// <summary>Slip ratio past which a driven or braked tyre smokes.</summary>
    public const float SmokeSlip = 0.45f;

    /// <summary>Ground speed (m/s) under which no tyre smokes: a car settling on its springs slips without skidding.</summary>
    public const float SmokeSpeed = 3f;

    /// <summary>Sideways slip angle (radians) past which a tyre smokes.</summary>
    public const float SmokeSlide = 0.3f;

    [SerializeField]
    private List<RaycastWheel> wheels = new();

    [SerializeField]
    private List<Transform?> wheelModels = new();

    [SerializeField]
    private ParticleSystem? smoke;

    [SerializeField]
    private Color smokeColor = new(0.85f, 0.85f, 0.85f);

    [SerializeField]
    private float maxSteerAngle = 32f;
    private SurfaceTracker? surface;
    private bool surfaceLooked;
    private float smokeDue;

    /// <summary>The wheels in the order front left, front right, rear left, rear right (set by the content).</summary>
    public List<RaycastWheel> Wheels => wheels;

    /// <summary>The model of each wheel, in the order of <see cref="Wheels"/>; turned to the wheel's pose each frame.</summary>
    public List<Transform?> WheelModels => wheelModels;

    /// <summary>The tyre smoke, emitted where a tyre slips; none for no smoke.</summary>
    public ParticleSystem? Smoke
    {
        get => smoke;
        set => smoke = value;
    }

    /// <summary>The smoke's colour where the surface does not tint it.</summary>
    public Color SmokeColor
    {
        get => smokeColor;
        set => smokeColor = value;
    }

    /// <summary>The most the front wheels turn, in degrees, when the record gives none.</summary>
    public float MaxSteerAngle
    {
        get => maxSteerAngle;
        set => maxSteerAngle = value;
    }

    /// <summary>Top speed in m/s: the record's (km/h) at its level.</summary>
    public float TopSpeed => Data is { } d && d.TopSpeed > 0f ? d.TopSpeed / 3.6f : DefaultTopSpeed;

    /// <summary>The most the car backs up, in m/s.</summary>
    public float ReverseSpeed => Data is { } d && d.ReverseSpeed > 0f ? d.ReverseSpeed / 3.6f : DefaultTopSpeed / 3f;

    /// <summary>Acceleration at a standstill in m/s².</summary>
    public float Acceleration => Data is { } d && d.CurrentAcceleration > 0f ? d.CurrentAcceleration : 5f;

    /// <summary>Brake torque on each wheel at full brake, in N·m.</summary>
    public float BrakeTorque => Data is { breakPower: > 0f } d ? d.breakPower : 2400f;

    protected override void Simulate(in DriveInput step, float dt)
    {
        var rb = Body!;
        var speed = ForwardSpeed;
        var top = TopSpeed;
        var maxSteer = Data is { } d && d.CurrentSteering > 0f ? d.CurrentSteering : MaxSteerAngle;
        // Less lock at speed, or a full turn of the wheel at 100 km/h rolls the car.
        var steerAngle = step.Steer * maxSteer / (1f + Math.Abs(speed) / 12f);

        var driven = DrivenCount();
        var radius = wheels.Count > 0 ? wheels[0].Radius : 0.35f;
        float drive = 0f, brake = 0f;
        if (step.Throttle > 0f)
        {
            if (speed < -ReverseBelow)
            {
                brake = BrakeTorque * step.Throttle;
            }
            else
            {
                drive = WheelTorque(rb.Mass, radius, driven, speed / top) * step.Throttle;
            }
        }
        else if (step.Brake > 0f)
        {
            if (speed > ReverseBelow)
            {
                brake = BrakeTorque * step.Brake;
            }
            else
            {
                drive = -WheelTorque(rb.Mass, radius, driven, -speed / ReverseSpeed) * step.Brake;
            }
        }

        // Parked with nobody at the wheel, the car holds its brakes: it does not creep, and its copies see it stand.
        if (!EngineOn)
        {
            brake = BrakeTorque;
            drive = 0f;
        }

        for (var i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            var front = i < 2;
            wheel.SteerAngle = front ? steerAngle : 0f;
            wheel.MotorTorque = IsDriven(i) ? drive : 0f;
            wheel.BrakeTorque = brake + (step.Handbrake && !front ? HandbrakeTorque : 0f);
        }
    }

    protected override float ComputeRevs(in DriveInput step) =>
        GearRevs(ForwardSpeed, TopSpeed, Data?.gearCount ?? 5, Math.Max(step.Throttle, step.Brake), Data?.throttleRevs ?? 0.15f);

    protected override void CopyStep(float dt)
    {
        foreach (var wheel in wheels)
        {
            wheel.MotorTorque = 0f;
            wheel.BrakeTorque = 0f;
        }

        for (var i = 0; i < wheels.Count && i < 2; i++)
        {
            wheels[i].SteerAngle = Steer * MaxSteerAngle;
        }
    }

    protected override void LateUpdate()
    {
        EmitSmoke();
        for (var i = 0; i < wheels.Count && i < WheelModels.Count; i++)
        {
            if (WheelModels[i] is { } model && EngineObject.IsAlive(model))
            {
                wheels[i].GetWorldPose(out var position, out var rotation);
                model.Position = position;
                model.Rotation = rotation;
            }
        }
    }

    /// <summary>The colour of the smoke now: the surface's tyre tint where its area asks for one.</summary>
    public Color CurrentSmokeColor()
    {
        if (!surfaceLooked)
        {
            surfaceLooked = true;
            surface = SurfaceTracker.GetOrAdd(Body);
        }

        return surface?.CurrentArea is { tintTyreParticles: true } area ? area.tyreParticleColor : SmokeColor;
    }

    private void EmitSmoke()
    {
        if (Smoke is not { } smoke || !EngineObject.IsAlive(smoke))
        {
            return;
        }

        smokeDue -= Time.DeltaTime;
        if (smokeDue > 0f)
        {
            return;
        }

        smokeDue = 0.04f;
        foreach (var wheel in wheels)
        {
            if (wheel.GetGroundHit(out var hit) && (MathF.Abs(hit.ForwardSlip) > SmokeSlip || MathF.Abs(hit.SidewaysSlip) > SmokeSlide)
                && Body is { } rb && new Vector2(rb.Velocity.X, rb.Velocity.Z).LengthSquared() > SmokeSpeed * SmokeSpeed)
            {
                smoke.StartColor = new MinMaxGradient(CurrentSmokeColor());
                smoke.Transform.Position = hit.Point + Vector3.UnitY * 0.1f;
                smoke.Emit(1);
            }
        }
    }

    /// <summary>The torque on each driven wheel that gives the car its acceleration, falling to none at the top speed.</summary>
    private float WheelTorque(float mass, float radius, int driven, float speedFraction)
    {
        var f = Math.Clamp(speedFraction, 0f, 1f);
        var taper = 1f - f * f * f;
        return mass * Acceleration * radius / Math.Max(driven, 1) * taper;
    }

    private int DrivenCount() => (Data?.carDriveType ?? 1) == 2 || wheels.Count < 4 ? wheels.Count : 2;

    private bool IsDriven(int index) => (Data?.carDriveType ?? 1) switch
    {
        0 => index < 2,
        2 => true,
        _ => index >= 2 || wheels.Count < 4,
    };
}
