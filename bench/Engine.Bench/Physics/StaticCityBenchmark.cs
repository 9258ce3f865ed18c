using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Bench.Physics;

/// <summary>
/// One fixed step of a city at rest: 5,000 static box colliders (walls, kerbs, lamp posts) and a few bodies resting
/// on the ground, sleeping on, through our physics world against Jitter2's World.Step alone on the same scene.
/// A resting city must cost what Jitter2 costs, not a walk over every collider. Goal: at most 1.2 times the bare step,
/// 0 bytes per step.
/// </summary>
[MemoryDiagnoser]
public class StaticCityBenchmark
{
    private const float Dt = 0.02f;
    private const int Blocks = 50;
    private const int PerBlock = 100;
    private const int Bodies = 20;

    private EngineHost host = null!;
    private PhysicsWorld wrapped = null!;
    private World bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        wrapped = PhysicsWorld.For(host);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        foreach (var (center, size) in CityBoxes())
        {
            var piece = new GameObject("piece");
            piece.Transform.Position = center;
            piece.AddComponent<BoxCollider>().Size = size;
        }
        foreach (var position in BodyPositions())
        {
            var box = new GameObject("box");
            box.Transform.Position = position;
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }

        bare = new World();
        var floor = bare.CreateRigidBody();
        floor.MotionType = MotionType.Static;
        floor.Position = new Jitter2.LinearMath.JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(2000f, 1f, 2000f), MassInertiaUpdateMode.Preserve);
        foreach (var (center, size) in CityBoxes())
        {
            var body = bare.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = PhysicsConvert.ToJitter(center);
            body.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
        }
        var angularDamping = 1f - 1f / (1f + 0.05f * Dt);
        foreach (var position in BodyPositions())
        {
            var body = bare.CreateRigidBody();
            body.Position = PhysicsConvert.ToJitter(position);
            body.AddShape(new BoxShape(1f));
            body.SetMassInertia(1f);
            body.Damping = (0f, angularDamping);
        }

        for (var i = 0; i < 300; i++)
        {
            StepWrapper();
            StepBare();
        }
        if (wrapped.ColliderCount != Blocks * PerBlock + 1 + Bodies)
        {
            throw new InvalidOperationException($"expected {Blocks * PerBlock + 1 + Bodies} colliders, got {wrapped.ColliderCount}");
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

    /// <summary>Blocks of 100 thin pieces each, spread over a square kilometre.</summary>
    private static IEnumerable<(Vector3 Center, Vector3 Size)> CityBoxes()
    {
        for (var b = 0; b < Blocks; b++)
        {
            var origin = new Vector3((b % 10 - 5) * 150f, 0f, (b / 10 - 2) * 150f);
            for (var i = 0; i < PerBlock; i++)
            {
                var offset = new Vector3((i % 10) * 10f, 0f, (i / 10) * 10f);
                yield return (origin + offset + new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.4f));
            }
        }
    }

    private static IEnumerable<Vector3> BodyPositions()
    {
        for (var i = 0; i < Bodies; i++)
        {
            yield return new Vector3(-700f + i * 3f, 0.5f, -400f);
        }
    }
}
