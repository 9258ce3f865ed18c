using BenchmarkDotNet.Attributes;
using Tests.Shared.Frames;

namespace Game.Bench;

/// <summary>
/// One frame of a busy world session (<see cref="WorldFrameScenario"/>): 200 incoming and 20 outgoing objects.
/// Goal: 0 bytes allocated per frame in steady state; the time is reported.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBench
{
    private WorldFrameScenario scenario = null!;

    [GlobalSetup]
    public void Setup() => scenario = new WorldFrameScenario();

    [GlobalCleanup]
    public void Cleanup() => scenario.Dispose();

    [Benchmark]
    public long ApplyAndSend() => scenario.ApplyAndSend();
}
