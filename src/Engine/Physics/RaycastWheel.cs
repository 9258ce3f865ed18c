using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Physics;

/// <summary>
/// A wheel for vehicles, found by a ray instead of a collider: each fixed step it looks down from its
/// mount for the ground, and when it finds it, pushes its body up with a spring and damper and drives,
/// brakes and steers it through tyre friction.
/// </summary>
/// <remarks>
/// <para>Put it on the vehicle's object or a child of it (the body is the nearest <see cref="Rigidbody"/>
/// above). The mount is <see cref="Center"/> in the wheel object's space; the suspension runs along the
/// wheel object's down axis, the wheel rolls toward its forward axis turned by <see cref="SteerAngle"/>.</para>
/// <para>The model: the ray is <see cref="SuspensionDistance"/> + <see cref="Radius"/> long. On ground, the
/// spring's length is the hit distance minus the radius (at most the travel), its compression is the travel
/// minus that length, and the suspension force is Spring × compression + Damper × compression speed (never
/// pulling). At rest under a load W the spring is therefore travel − W / Spring long. Spring and damper act
/// up to what one fixed step integrates steadily for the body's mass share m per wheel (Spring at most
/// ½ m / dt², Damper at most m / dt); stiffer settings are held there. The wheel spins with
/// its own inertia (½ <see cref="Mass"/> r²): motor torque speeds it up, brake torque slows it to a stop and, once it can, holds it still (the tyre then slides),
/// and the difference between its rim speed and the ground speed (the slip ratio) gives the rolling force
/// through <see cref="ForwardFriction"/>; the sideways slip angle gives the cornering force through
/// <see cref="SidewaysFriction"/>. Both forces are grip × load and never more than what stops the slip
/// within the step, which keeps the wheel steady at low speed. A spring at full compression stops the
/// body's fall at that wheel (a bump stop).</para>
/// <para>All members are for the main thread; the world runs the wheel at the start of each fixed step.</para>
/// </remarks>
public sealed class RaycastWheel : Behaviour, IRegistryEntry
{
    // Below this speed the slip ratio and angle are taken against this speed, so that a car at rest
    // does not see an infinite slip.
    private const float SlipSpeedFloor = 1f;

    [SerializeField]
    private float radius = 0.4f;

    [SerializeField]
    private float suspensionDistance = 0.3f;

    [SerializeField]
    private float mass = 20f;

    private float wheelAngle;
    private float angularVelocity;

    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private SuspensionSpring suspensionSpring = new(30000f, 3000f);

    [SerializeField]
    private WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;

    [SerializeField]
    private WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    [SerializeField]
    private float motorTorque;

    [SerializeField]
    private float brakeTorque;

    [SerializeField]
    private float steerAngle;

    private WheelHit hit;
    private bool grounded;

    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>Tyre radius in metres.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Checked(value, radius, nameof(Radius), 0.01f);
    }

    /// <summary>Suspension travel in metres: how far the wheel can hang below full compression.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = Checked(value, suspensionDistance, nameof(SuspensionDistance), 0f);
    }

    /// <summary>Mass of the wheel in kilograms (its spin inertia is ½ m r²).</summary>
    public float Mass
    {
        get => mass;
        set => mass = Checked(value, mass, nameof(Mass), 0.01f);
    }

    /// <summary>The suspension mount in the wheel object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = PhysicsWorld.IsFinite(value) ? value : center;
    }

    /// <summary>The suspension's spring and damper.</summary>
    public SuspensionSpring SuspensionSpring
    {
        get => suspensionSpring;
        set => suspensionSpring = value;
    }

    /// <summary>Grip along the rolling direction against the slip ratio.</summary>
    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set => forwardFriction = value;
    }

    /// <summary>Grip across the wheel against the slip angle in radians.</summary>
    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set => sidewaysFriction = value;
    }

    /// <summary>Drive torque on the wheel in N·m; positive drives forward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set => motorTorque = float.IsFinite(value) ? value : motorTorque;
    }

    /// <summary>Brake torque in N·m (its sign is ignored).</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = float.IsFinite(value) ? value : brakeTorque;
    }

    /// <summary>Steering angle in degrees about the wheel object's up axis; positive turns toward its right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set => steerAngle = float.IsFinite(value) ? value : steerAngle;
    }

    /// <summary>Whether the wheel touched ground in the last fixed step.</summary>
    public bool IsGrounded => grounded;

    /// <summary>Spin speed in revolutions per minute; positive when rolling forward.</summary>
    public float Rpm => angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Current length of the spring (0 = fully compressed, <see cref="SuspensionDistance"/> = fully out).</summary>
    public float SuspensionLength { get; private set; }

    /// <summary>Current compression of the spring in metres (travel minus length).</summary>
    public float Compression => suspensionDistance - SuspensionLength;

    /// <summary>The body this wheel drives; null when there is none above it.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>The ground contact of the last fixed step; false (and a default hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the wheel's centre is and how it is turned (steering and spin), for drawing the tyre.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * SuspensionLength;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelAngle);
        rotation = t.Rotation * steer * spin;
    }

    private protected override HostSystem OwnerIn(EngineHost host) => PhysicsWorld.For(host);

    internal override void OnRemoved() => World?.RemoveWheel(this);

    /// <summary>One fixed step of the wheel: probe, suspension, friction, spin. Runs before the world step.</summary>
    internal void Simulate(PhysicsWorld world, float dt)
    {
        var body = Body!;
        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(t.Forward, steer);
        var inertia = 0.5f * mass * radius * radius;

        var rayLength = suspensionDistance + radius;
        if (!world.WheelProbe(this, mount, -up, rayLength, out var ground))
        {
            grounded = false;
            hit = default;
            SuspensionLength = suspensionDistance;
            SpinFree(inertia, dt);
            return;
        }

        grounded = true;
        var length = Math.Clamp(ground.Distance - radius, 0f, suspensionDistance);
        SuspensionLength = length;
        var compression = suspensionDistance - length;

        var groundBody = ground.Collider?.AttachedRigidbody;
        var pointVelocity = body.GetPointVelocity(ground.Point);
        if (groundBody is not null)
        {
            pointVelocity -= groundBody.GetPointVelocity(ground.Point);
        }
        var compressionSpeed = -Vector3.Dot(pointVelocity, up);
        var share = body.Mass / Math.Max(body.Wheels.Count, 1);
        // An explicit spring and damper blow up when they are too stiff for the mass they carry and the
        // step: both are held to rates one fixed step integrates steadily.
        var rate = Math.Min(suspensionSpring.Spring, 0.5f * share / (dt * dt));
        var damping = Math.Min(suspensionSpring.Damper, share / dt);
        var load = Math.Max(rate * compression + damping * compressionSpeed, 0f);

        var force = up * load;
        if (ground.Distance - radius <= 0f && compressionSpeed > 0f)
        {
            // Bump stop: the spring has no travel left, so the body's fall at this wheel ends within the step.
            force += up * (share * compressionSpeed / dt);
        }

        var normal = ground.Normal;
        var rolling = forward - normal * Vector3.Dot(forward, normal);
        rolling = rolling.LengthSquared() > 1e-8f ? Vector3.Normalize(rolling) : forward;
        var sideways = Vector3.Normalize(Vector3.Cross(normal, rolling));

        var longitudinalSpeed = Vector3.Dot(pointVelocity, rolling);
        var lateralSpeed = Vector3.Dot(pointVelocity, sideways);

        // Spin: the motor drives the wheel, the brake holds it; the tyre force below couples it to the ground.
        angularVelocity += MotorTorque / inertia * dt;
        var brakeImpulse = Math.Abs(BrakeTorque) * dt;
        // A brake that can stop the wheel within the step holds it still: the tyre then works against the
        // body alone, not against the light wheel, so a braked car comes to a stop instead of creeping.
        var held = brakeImpulse > 0f && Math.Abs(angularVelocity) * inertia <= brakeImpulse;
        if (held)
        {
            angularVelocity = 0f;
        }
        else
        {
            ApplyBrake(inertia, dt);
        }

        var slipSpeed = angularVelocity * radius - longitudinalSpeed;
        var reference = Math.Max(Math.Abs(longitudinalSpeed), SlipSpeedFloor);
        var slipRatio = slipSpeed / reference;
        var longitudinal = MathF.Sign(slipSpeed) * ForwardFriction.Evaluate(slipRatio) * load;
        // The force that would bring rim speed and ground speed together within this step.
        var reducedMass = held ? share : 1f / (radius * radius / inertia + 1f / share);
        var lockForce = Math.Abs(slipSpeed) * reducedMass / dt;
        longitudinal = Math.Clamp(longitudinal, -lockForce, lockForce);
        if (held)
        {
            // The brake takes the tyre's torque up to its own; only the excess turns the wheel.
            var excess = Math.Max(Math.Abs(longitudinal) * radius * dt - brakeImpulse, 0f);
            angularVelocity = -MathF.Sign(longitudinal) * excess / inertia;
        }
        else
        {
            angularVelocity -= longitudinal * radius / inertia * dt;
        }

        var slipAngle = MathF.Atan(lateralSpeed / reference);
        var lateral = -MathF.Sign(lateralSpeed) * SidewaysFriction.Evaluate(slipAngle) * load;
        var lateralLock = Math.Abs(lateralSpeed) * share / dt;
        lateral = Math.Clamp(lateral, -lateralLock, lateralLock);

        force += rolling * longitudinal + sideways * lateral;
        body.AddForceAtPosition(force, ground.Point);
        if (groundBody is not null && !groundBody.IsKinematic)
        {
            groundBody.AddForceAtPosition(-force, ground.Point);
        }

        wheelAngle = WrapAngle(wheelAngle + angularVelocity * dt);
        hit = new WheelHit
        {
            Point = ground.Point,
            Normal = normal,
            ForwardDir = rolling,
            SidewaysDir = sideways,
            Force = load,
            ForwardSlip = slipRatio,
            SidewaysSlip = slipAngle,
            Collider = ground.Collider,
        };
    }

    private void SpinFree(float inertia, float dt)
    {
        angularVelocity += MotorTorque / inertia * dt;
        ApplyBrake(inertia, dt);
        wheelAngle = WrapAngle(wheelAngle + angularVelocity * dt);
    }

    private void ApplyBrake(float inertia, float dt)
    {
        var brake = Math.Abs(BrakeTorque) / inertia * dt;
        if (Math.Abs(angularVelocity) <= brake)
        {
            angularVelocity = 0f;
        }
        else
        {
            angularVelocity -= MathF.Sign(angularVelocity) * brake;
        }
    }

    private static float WrapAngle(float angle)
    {
        const float TwoPi = 2f * MathF.PI;
        angle %= TwoPi;
        return angle < 0f ? angle + TwoPi : angle;
    }

    private float Checked(float value, float current, string what, float minimum)
    {
        if (float.IsFinite(value) && value >= minimum)
        {
            return value;
        }
        Log.Warning($"[Physics] refused {what} {value} for wheel \"{Name}\" (at least {minimum})");
        return current;
    }
}
