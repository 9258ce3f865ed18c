using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench.Core;

/// <summary>One headless frame with 1,000 objects of two behaviours each. Goal: 0 bytes per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        for (var i = 0; i < 1000; i++)
        {
            var obj = new GameObject("o" + i);
            obj.AddComponent<Spinner>();
            obj.AddComponent<Follower>();
        }
        host.RunFrames(10, 1.0 / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step(1.0 / 60);

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
    }

    private sealed class Follower : Behaviour
    {
        private Vector3 velocity;

        protected override void FixedUpdate() => velocity += new Vector3(0, -9.81f, 0) * Time.DeltaTime;

        protected override void LateUpdate() => Transform.LocalPosition += velocity * Time.DeltaTime * 0.001f;
    }
}
