using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Bench.Physics;

/// <summary>
/// One fixed step of a scene at rest: 200 boxes lying on a ground box, with or without a contact listener on every
/// box, with 0 or 20 static trigger boxes that each hold 4 of them (80 trigger pairs), awake (sleeping off) or asleep
/// (the engine's default). Through our physics world against Jitter2's World.Step alone on the same scene, where the
/// triggers are bodies whose contacts a narrow-phase filter drops. Goal: the wrapper at most 1.2 times the bare step
/// in every row, and 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class RestingSceneBenchmark
{
    private const float Dt = 0.02f;
    private const int Side = 20;
    private const int Rows = 10;
    private const float Spacing = 2f;

    private EngineHost host = null!;
    private PhysicsWorld wrapped = null!;
    private World bare = null!;

    [Params(false, true)]
    public bool Listeners { get; set; }

    [Params(0, 20)]
    public int Triggers { get; set; }

    [Params(false, true)]
    public bool Asleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        wrapped = PhysicsWorld.For(host);
        wrapped.AllowSleeping = Asleep;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        foreach (var position in BoxPositions())
        {
            var box = new GameObject("box");
            box.Transform.Position = position;
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            if (Listeners)
            {
                box.AddComponent<Listener>();
            }
        }
        foreach (var (center, size) in TriggerBoxes())
        {
            var trigger = new GameObject("trigger");
            trigger.Transform.Position = center;
            var collider = trigger.AddComponent<BoxCollider>();
            collider.Size = size;
            collider.IsTrigger = true;
            if (Listeners)
            {
                trigger.AddComponent<Listener>();
            }
        }

        bare = new World { AllowDeactivation = Asleep };
        var sensors = new HashSet<RigidBodyShape>();
        bare.NarrowPhaseFilter = new SensorFilter(sensors);
        var floor = bare.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(80f, 1f, 80f), MassInertiaUpdateMode.Preserve);
        // The same body settings our world gives a default body: mass 1, angular drag 0.05 per second.
        var angularDamping = 1f - 1f / (1f + 0.05f * Dt);
        foreach (var position in BoxPositions())
        {
            var body = bare.CreateRigidBody();
            body.Position = PhysicsConvert.ToJitter(position);
            body.AddShape(new BoxShape(1f));
            body.SetMassInertia(1f);
            body.Damping = (0f, angularDamping);
        }
        foreach (var (center, size) in TriggerBoxes())
        {
            var body = bare.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = PhysicsConvert.ToJitter(center);
            var shape = new BoxShape(size.X, size.Y, size.Z);
            sensors.Add(shape);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        // Long enough for the boxes to settle and, with sleeping on, to fall asleep.
        for (var i = 0; i < 300; i++)
        {
            StepWrapper();
            StepBare();
        }
        if (wrapped.BodyCount != Side * Rows)
        {
            throw new InvalidOperationException($"expected {Side * Rows} bodies, got {wrapped.BodyCount}");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        wrapped.Dispose();
        bare.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepBare() => bare.Step(Dt, multiThread: false);

    [Benchmark]
    public void StepWrapper()
    {
        wrapped.Step(Dt);
        wrapped.DeliverEvents();
    }

    private static IEnumerable<Vector3> BoxPositions()
    {
        for (var x = 0; x < Side; x++)
        {
            for (var z = 0; z < Rows; z++)
            {
                yield return new Vector3((x - Side / 2) * Spacing, 0.5f, (z - Rows / 2) * Spacing);
            }
        }
    }

    /// <summary>Each trigger covers a 2 by 2 block of boxes.</summary>
    private IEnumerable<(Vector3 Center, Vector3 Size)> TriggerBoxes()
    {
        for (var i = 0; i < Triggers; i++)
        {
            var x = (i % (Side / 2)) * 2;
            var z = (i / (Side / 2)) * 2;
            var center = new Vector3((x - Side / 2 + 0.5f) * Spacing, 0.5f, (z - Rows / 2 + 0.5f) * Spacing);
            yield return (center, new Vector3(Spacing + 0.5f, 0.5f, Spacing + 0.5f));
        }
    }

    /// <summary>Hears every contact and trigger call and does nothing with them.</summary>
    private sealed class Listener : Behaviour, ICollisionReceiver, ITriggerReceiver
    {
    }

    /// <summary>Jitter2's own way of a sensor: the pair is found and tested, and its contact dropped.</summary>
    private sealed class SensorFilter(HashSet<RigidBodyShape> sensors) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            !sensors.Contains(shapeA) && !sensors.Contains(shapeB);
    }
}
