using System.Numerics;
using Engine.Core;

namespace Game.Vehicles;

/// <summary>
/// A helicopter: its rotor spins up while a pilot sits in it and down when the seat is left; the lift along its
/// mast then carries its weight, holds its height with neutral input and climbs or sinks with the vertical input;
/// forward and back pitch it, steering banks it and turns it about its mast, and the tilt of the lift moves it.
/// With the rotor stopped it rests on its skids. Main thread.
/// </summary>
public sealed class Helicopter : VehicleBase
{
    /// <summary>Fraction of full rotor speed gained per second while the engine runs.</summary>
    public const float SpinUpRate = 0.35f;

    /// <summary>Fraction lost per second with the engine off.</summary>
    public const float SpinDownRate = 0.2f;

    /// <summary>Rotor speed below which the lift carries nothing.</summary>
    public const float LiftFromRotor = 0.6f;

    /// <summary>The steepest pitch and bank the controls ask, in degrees.</summary>
    public const float MaxPitch = 18f;

    public const float MaxBank = 14f;

    /// <summary>Climb or sink rate at full vertical input, in m/s.</summary>
    public const float ClimbRate = 5f;

    /// <summary>Turn rate about the mast at full steering, in degrees a second.</summary>
    public const float YawRate = 55f;

    /// <summary>The main rotor's object, spun about its up axis.</summary>
    public Transform? MainRotor
    {
        get => mainRotor;
        set => mainRotor = value;
    }

    [SerializeField]
    private Transform? mainRotor;

    [SerializeField]
    private Transform? tailRotor;

    /// <summary>The tail rotor's object, spun about its right axis.</summary>
    public Transform? TailRotor
    {
        get => tailRotor;
        set => tailRotor = value;
    }

    /// <summary>Rotor speed 0 (still) .. 1 (flying).</summary>
    public float RotorSpeed { get; set; }

    private float rotorAngle;

    protected override void Simulate(in DriveInput step, float dt)
    {
        RotorSpeed = Math.Clamp(RotorSpeed + (EngineOn ? SpinUpRate : -SpinDownRate) * dt, 0f, 1f);
        var lift = Math.Clamp((RotorSpeed - LiftFromRotor) / (1f - LiftFromRotor), 0f, 1f);
        if (lift <= 0f)
        {
            return;
        }

        var rb = Body!;
        var mass = rb.Mass;
        var up = Transform.Up;
        var forward = Transform.Forward;
        var right = Transform.Right;
        var v = rb.Velocity;

        // The vertical part of the lift: the weight, plus what brings the climb rate to the one asked.
        var vertical = 9.81f + (step.Lift * ClimbRate - v.Y) * 2f;
        var tilt = Math.Max(up.Y, 0.5f);
        rb.AddForce(up * (mass * lift * Math.Max(vertical, 0f) / tilt));
        rb.AddForce(new Vector3(-v.X, 0f, -v.Z) * mass * 0.25f * lift);

        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var flatRight = Vector3.Cross(Vector3.UnitY, forward);
        var bank = flatRight.LengthSquared() > 1e-6f ? MathF.Asin(Math.Clamp(Vector3.Dot(up, Vector3.Normalize(flatRight)), -1f, 1f)) : 0f;
        const float Deg = MathF.PI / 180f;
        var wantPitch = (step.Throttle - step.Brake) * MaxPitch * Deg;
        var wantBank = step.Steer * MaxBank * Deg;
        // A spin about the right axis puts the nose down, one about the forward axis banks to the left.
        var wanted = right * ((wantPitch - pitch) * 3f) - forward * ((wantBank - bank) * 3f) + Vector3.UnitY * (step.Steer * YawRate * Deg);
        rb.AngularVelocity = Vector3.Lerp(rb.AngularVelocity, wanted, Math.Min(8f * dt, 1f) * lift);
    }

    protected override float ComputeRevs(in DriveInput step) => RotorSpeed * (0.55f + 0.3f * Math.Abs(step.Lift) + 0.15f * Math.Max(step.Throttle, step.Brake));

    protected override void CopyStep(float dt) => RotorSpeed = Math.Clamp(Revs / 0.55f, 0f, 1f);

    protected override void Update()
    {
        rotorAngle = (rotorAngle + RotorSpeed * 24f * Time.DeltaTime) % MathF.Tau;
        if (MainRotor is { } main && EngineObject.IsAlive(main))
        {
            main.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotorAngle);
        }

        if (TailRotor is { } tail && EngineObject.IsAlive(tail))
        {
            tail.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rotorAngle * 1.7f);
        }
    }
}
