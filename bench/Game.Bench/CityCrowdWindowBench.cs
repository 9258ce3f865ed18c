using BenchmarkDotNet.Attributes;
using Engine.Raylib;
using Tests.Shared.Frames;

namespace Game.Bench;

/// <summary>
/// Whole frames of the city in a real 1280×720 window, with the pacing off: empty, or with 200 other players'
/// characters walking, gathered round the start in front of the camera (the crowd of <see cref="CitySceneBench"/>).
/// The goal: the crowd's frame at most 1.3 times the empty city's. Needs a display: run it under xvfb-run -a, pinned to
/// four cores with LP_NUM_THREADS=4 as the city's frame figures are.
/// </summary>
[MemoryDiagnoser]
public class CityCrowdWindowBench
{
    private RaylibWindow window = null!;
    private RaylibRenderer renderer = null!;
    private CityCrowdScenario scenario = null!;

    [Params(0, 200)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibWindow.DisplayAvailable())
        {
            throw new InvalidOperationException("this benchmark draws into a window: run it under xvfb-run -a");
        }
        window = RaylibWindow.Open(1280, 720, "city crowd benchmark", targetFps: 0, resizable: false);
        scenario = new CityCrowdScenario(Characters, walking: true, spread: false, gpuSkinning: false, track: 4f, renderer: () => renderer = new RaylibRenderer(window));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scenario.Dispose();
        renderer.Dispose();
        window.Dispose();
    }

    [Benchmark]
    public int Frame() => scenario.Step();
}
