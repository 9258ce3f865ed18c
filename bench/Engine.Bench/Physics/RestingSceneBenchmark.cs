using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Tests.Shared.Physics;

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
    private const int Side = 20;
    private const int Rows = 10;
    private const float Spacing = 2f;

    private TwinPhysicsScene scene = null!;

    [Params(false, true)]
    public bool Listeners { get; set; }

    [Params(0, 20)]
    public int Triggers { get; set; }

    [Params(false, true)]
    public bool Asleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        scene = new TwinPhysicsScene(allowSleeping: Asleep, sensorFilter: true);
        scene.AddGround(new Vector3(80f, 1f, 80f));
        foreach (var position in BoxPositions())
        {
            var box = scene.AddBody(position);
            if (Listeners)
            {
                box.AddComponent<Listener>();
            }
        }
        foreach (var (center, size) in TriggerBoxes())
        {
            var trigger = scene.AddStatic(center, size, trigger: true, name: "trigger");
            if (Listeners)
            {
                trigger.AddComponent<Listener>();
            }
        }
        // Long enough for the boxes to settle and, with sleeping on, to fall asleep.
        scene.Settle(300);
        if (scene.Wrapped.BodyCount != Side * Rows)
        {
            throw new InvalidOperationException($"expected {Side * Rows} bodies, got {scene.Wrapped.BodyCount}");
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
}
