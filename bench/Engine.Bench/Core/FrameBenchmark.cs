using BenchmarkDotNet.Attributes;
using Tests.Shared.Frames;

namespace Engine.Bench.Core;

/// <summary>One headless frame with 1,000 objects of two behaviours each (<see cref="EngineFrameScenario"/>). Goal: 0 bytes per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private EngineFrameScenario scenario = null!;

    [GlobalSetup]
    public void Setup() => scenario = new EngineFrameScenario();

    [GlobalCleanup]
    public void Cleanup() => scenario.Dispose();

    [Benchmark]
    public void Frame() => scenario.Frame();
}
