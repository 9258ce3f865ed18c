using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Bench.Physics;

/// <summary>
/// One fixed step of 500 boxes standing in 100 stacks of five on a ground box: through our physics world
/// (transforms in, Jitter2 step, poses out, contact and trigger bookkeeping, event delivery) against
/// Jitter2's World.Step alone on the same scene. Sleeping is off in both so every step does the full work.
/// Goals: the wrapper at most 20 % slower than the bare step, and 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 0.02f;
    private const int Columns = 10;
    private const int Rows = 10;
    private const int Layers = 5;
    private const float Spacing = 2f;

    private EngineHost host = null!;
    private PhysicsWorld wrapped = null!;
    private World bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        wrapped = PhysicsWorld.For(host);
        wrapped.AllowSleeping = false;
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        foreach (var position in BoxPositions())
        {
            var box = new GameObject("box");
            box.Transform.Position = position;
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        bare = new World { AllowDeactivation = false };
        var floor = bare.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(60f, 1f, 60f), MassInertiaUpdateMode.Preserve);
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

        // Let both scenes settle into resting stacks, the steady state measured.
        for (var i = 0; i < 100; i++)
        {
            StepWrapper();
            StepBare();
        }
        if (wrapped.BodyCount != Columns * Rows * Layers)
        {
            throw new InvalidOperationException($"expected {Columns * Rows * Layers} bodies, got {wrapped.BodyCount}");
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
        for (var x = 0; x < Columns; x++)
        {
            for (var z = 0; z < Rows; z++)
            {
                for (var y = 0; y < Layers; y++)
                {
                    yield return new Vector3((x - Columns / 2) * Spacing, 0.5f + y * 1.001f, (z - Rows / 2) * Spacing);
                }
            }
        }
    }
}
