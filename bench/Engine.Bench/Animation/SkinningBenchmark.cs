using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tests.Shared.Animation;

namespace Engine.Bench.Animation;

/// <summary>
/// What CPU skinning adds to the animation pass for 50 built-in characters: the pass alone (a headless host, which
/// does not skin) against the pass that also moves every body's vertices (a host that draws).
/// </summary>
[MemoryDiagnoser]
public class SkinningBenchmark
{
    private EngineHost host = null!;
    private AnimationSystem animation = null!;
    private readonly RecordingRenderer recording = new();

    [Params(50)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        PhysicsWorld.For(host);
        Crowd.Build(Characters, new System.Numerics.Vector3(-10, 0, -10), 2.5f);
        host.Renderer = recording;
        host.RunFrames(5, 0.02);
        animation = AnimationSystem.For(host);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void AnimationOnly()
    {
        host.MakeCurrent();
        host.Renderer = null;
        host.TimeState.DeltaTime = 0.02f;
        animation.Evaluate(0.02f);
    }

    [Benchmark]
    public void AnimationAndSkinning()
    {
        host.MakeCurrent();
        host.Renderer = recording;
        host.TimeState.DeltaTime = 0.02f;
        animation.Evaluate(0.02f);
    }
}
