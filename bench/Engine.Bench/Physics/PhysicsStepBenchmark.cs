using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tests.Shared.Physics;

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
    private const int Columns = 10;
    private const int Rows = 10;
    private const int Layers = 5;
    private const float Spacing = 2f;

    private TwinPhysicsScene scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new TwinPhysicsScene(allowSleeping: false);
        scene.AddGround(new Vector3(60f, 1f, 60f));
        foreach (var position in BoxPositions())
        {
            scene.AddBody(position);
        }
        // Let both scenes settle into resting stacks, the steady state measured.
        scene.Settle(100);
        if (scene.Wrapped.BodyCount != Columns * Rows * Layers)
        {
            throw new InvalidOperationException($"expected {Columns * Rows * Layers} bodies, got {scene.Wrapped.BodyCount}");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    [Benchmark(Baseline = true)]
    public void StepBare() => scene.StepBare();

    [Benchmark]
    public void StepWrapper() => scene.StepWrapper();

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
