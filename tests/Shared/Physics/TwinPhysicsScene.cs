using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tests.Shared.Physics;

/// <summary>
/// One scene of boxes built twice, through our physics world and through Jitter2's World alone, body for body in the
/// same order, so a benchmark measures the wrapper's step against the bare step on the very same work. Main thread.
/// </summary>
public sealed class TwinPhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    // The same body settings our world gives a default body: mass 1, angular drag 0.05 per second.
    private static readonly float AngularDamping = 1f - 1f / (1f + 0.05f * Dt);

    private readonly HashSet<RigidBodyShape> sensors = [];

    /// <param name="allowSleeping">Bodies at rest fall asleep in both worlds.</param>
    /// <param name="sensorFilter">The bare world drops the contacts of trigger shapes in a narrow-phase filter, Jitter2's own
    /// way of a sensor (a scene with triggers needs it; one without may have it to compare like with like).</param>
    public TwinPhysicsScene(bool allowSleeping, bool sensorFilter = false)
    {
        Host = new EngineHost(new ManualClock());
        Wrapped = PhysicsWorld.For(Host);
        Wrapped.AllowSleeping = allowSleeping;
        Bare = new Jitter2.World { AllowDeactivation = allowSleeping };
        if (sensorFilter)
        {
            Bare.NarrowPhaseFilter = new SensorFilter(sensors);
        }
    }

    public EngineHost Host { get; }

    /// <summary>Our world.</summary>
    public PhysicsWorld Wrapped { get; }

    /// <summary>Jitter2's world alone.</summary>
    public Jitter2.World Bare { get; }

    /// <summary>A static ground box of <paramref name="size"/> whose top is at y = 0.</summary>
    public void AddGround(Vector3 size) => AddStatic(new Vector3(0f, -0.5f, 0f), size, name: "ground");

    /// <summary>A static box (a trigger when <paramref name="trigger"/>); returns our world's object for listeners.</summary>
    public GameObject AddStatic(Vector3 center, Vector3 size, bool trigger = false, string name = "piece")
    {
        var obj = new GameObject(name);
        obj.Transform.Position = center;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = trigger;

        var body = Bare.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = PhysicsConvert.ToJitter(center);
        var shape = new BoxShape(size.X, size.Y, size.Z);
        if (trigger)
        {
            sensors.Add(shape);
        }
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        return obj;
    }

    /// <summary>A unit box body of mass 1 at <paramref name="position"/>; returns our world's object for listeners.</summary>
    public GameObject AddBody(Vector3 position)
    {
        var obj = new GameObject("box");
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>();
        obj.AddComponent<Rigidbody>();

        var body = Bare.CreateRigidBody();
        body.Position = PhysicsConvert.ToJitter(position);
        body.AddShape(new BoxShape(1f));
        body.SetMassInertia(1f);
        body.Damping = (0f, AngularDamping);
        return obj;
    }

    /// <summary>Steps both worlds <paramref name="steps"/> times, so the scene is measured at rest.</summary>
    public void Settle(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            StepWrapper();
            StepBare();
        }
    }

    public void StepBare() => Bare.Step(Dt, multiThread: false);

    /// <summary>Our world's step with its event delivery, as the frame loop runs it.</summary>
    public void StepWrapper()
    {
        Wrapped.Step(Dt);
        Wrapped.DeliverEvents();
    }

    public void Dispose()
    {
        Wrapped.Dispose();
        Bare.Dispose();
        Host.Dispose();
    }

    private sealed class SensorFilter(HashSet<RigidBodyShape> sensors) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !sensors.Contains(shapeA) && !sensors.Contains(shapeB);
    }
}
