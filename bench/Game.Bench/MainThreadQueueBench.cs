using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Zyvel.Core;

namespace Game.Bench;

/// <summary>
/// One frame of 10,000 handed-over actions: queued, then drained on the main thread. Goal: within 1.5 times the
/// plain concurrent queue, with no bytes per drained action beyond the action itself (the action is made once
/// here, so the allocation column must read 0).
/// </summary>
[MemoryDiagnoser]
public class MainThreadQueueBench
{
    private const int ActionsPerFrame = 10_000;

    private readonly ConcurrentQueue<Action> concurrent = new();
    private EngineHost host = null!;
    private MainThreadProcess process = null!;
    private Action work = null!;
    private long done;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        process = Util.Process!;
        work = () => done++;
        // Warm both queues to their steady-state size, as after the first busy frame.
        QueueAndDrain();
        ConcurrentQueueAndDrain();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = ActionsPerFrame)]
    public void ConcurrentQueueAndDrain()
    {
        for (var i = 0; i < ActionsPerFrame; i++)
        {
            concurrent.Enqueue(work);
        }
        while (concurrent.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception)
            {
                // Same per-action guard as the main-thread queue, so the two measure the same work.
            }
        }
    }

    [Benchmark(OperationsPerInvoke = ActionsPerFrame)]
    public void QueueAndDrain()
    {
        for (var i = 0; i < ActionsPerFrame; i++)
        {
            process.Enqueue(work);
        }
        process.Drain();
    }
}
