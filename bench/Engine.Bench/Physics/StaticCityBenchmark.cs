using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tests.Shared.Physics;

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
    private const int Blocks = 50;
    private const int PerBlock = 100;
    private const int Bodies = 20;

    private TwinPhysicsScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new TwinPhysicsScene(allowSleeping: true);
        scene.AddGround(new Vector3(2000f, 1f, 2000f));
        foreach (var (center, size) in CityBoxes())
        {
            scene.AddStatic(center, size);
        }
        foreach (var position in BodyPositions())
        {
            scene.AddBody(position);
        }
        scene.Settle(300);
        if (scene.Wrapped.ColliderCount != Blocks * PerBlock + 1 + Bodies)
        {
            throw new InvalidOperationException($"expected {Blocks * PerBlock + 1 + Bodies} colliders, got {scene.Wrapped.ColliderCount}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Baseline = true)]
    public void StepBare() => scene.StepBare();

    [Benchmark]
    public void StepWrapper() => scene.StepWrapper();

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
