using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Tests.Shared.Animation;

namespace Engine.Bench.Animation;

/// <summary>
/// The animation pass of one headless frame for 200 built-in characters (two layers, a blend tree, foot IK on the
/// ground). Goals: under 2 ms and 0 bytes per frame. The headless host has no renderer, so nothing is skinned. The
/// pass shares the animators' pose work with the frame workers (up to three threads), as in the game.
/// </summary>
[MemoryDiagnoser]
public class CrowdAnimationBenchmark
{
    private EngineHost host = null!;
    private AnimationSystem animation = null!;

    [Params(200)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        PhysicsWorld.For(host);
        Crowd.Build(Characters, new System.Numerics.Vector3(-20, 0, -20), 2.5f);
        host.RunFrames(5, 0.02);
        animation = AnimationSystem.For(host);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void AnimationPass()
    {
        host.MakeCurrent();
        host.TimeState.DeltaTime = 0.02f;
        animation.Evaluate(0.02f);
    }
}
