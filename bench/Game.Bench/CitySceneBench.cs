using BenchmarkDotNet.Attributes;
using Tests.Shared.Frames;

namespace Game.Bench;

/// <summary>
/// One frame of the city on the headless host with 200 other players' characters in view: each character's pose
/// arrives ten times a second (every sixth frame at 60 frames a second) and is smoothed by its parameters'
/// prediction; the characters stand still or walk. The frame covers the scene's every update, the figures'
/// animation, the skinning (on the GPU as in the window, where the frame works out the bones' matrices, or on the
/// CPU) and the draw lists. The crowd stands either all round the start, in front of the camera
/// (the worst case), or spread over the district's streets as players are. Goal: under 4 ms and 0 bytes per frame
/// in steady state.
/// </summary>
[MemoryDiagnoser]
public class CitySceneBench
{
    private const int Characters = 200;

    private CityCrowdScenario scenario = null!;

    /// <summary>Whether the characters walk (their poses change) or stand.</summary>
    [Params(false, true)]
    public bool Walking { get; set; }

    /// <summary>Whether the characters are spread over the district rather than gathered round the start.</summary>
    [Params(false, true)]
    public bool Spread { get; set; }

    /// <summary>
    /// Whether the bodies are skinned as the window does it, on the GPU (the frame works out the bones' matrices
    /// only), or on the CPU as a backend without that would.
    /// </summary>
    [Params(true, false)]
    public bool GpuSkinning { get; set; }

    [GlobalSetup]
    public void Setup() => scenario = new CityCrowdScenario(Characters, Walking, Spread, GpuSkinning);

    [GlobalCleanup]
    public void Cleanup() => scenario.Dispose();

    [Benchmark]
    public int Step() => scenario.Step();
}
