using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;
using Tests.Shared.Animation;

namespace Engine.Bench.Animation;

/// <summary>
/// Whole frames in a real window with 50 built-in characters in view: animated (skinned on the CPU and uploaded
/// every frame) against standing still (their animators off, so nothing is skinned or uploaded again). Needs a
/// display: run it under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class WindowSkinningBenchmark
{
    private EngineHost host = null!;
    private RaylibWindow window = null!;
    private RaylibRenderer renderer = null!;

    [Params(true, false)]
    public bool Animated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            throw new InvalidOperationException("this benchmark draws into a window: run it under xvfb-run -a");
        }
        window = RaylibWindow.Open(960, 540, "skinning benchmark", targetFps: 0, resizable: false);
        renderer = new RaylibRenderer(window);
        host = new EngineHost(new ManualClock()) { Renderer = renderer };
        Engine.Physics.PhysicsWorld.For(host);
        var models = Crowd.Build(50, new Vector3(-9, 0, 4), 2.4f);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 9, -10);
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        new GameObject("sun").AddComponent<Light>().Type = LightType.Directional;
        host.RunFrames(5, 0.02);
        foreach (var m in models)
        {
            m.Animator.Enabled = Animated;
        }
        host.RunFrames(5, 0.02);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        renderer.Dispose();
        window.Dispose();
    }

    [Benchmark]
    public void Frame() => host.Step(0.02);
}
