/*
 * Raises one event name with one shared payload on two buses, the global instance and a separate
 * component that Setup gives ten subscribers. The bus without listeners is the baseline, so the
 * other result reads as the added cost of delivery.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Core;

namespace Game.Bench;

/// <summary>Raising on the event bus: with nobody listening it must not allocate; with ten, one record per raise.</summary>
[MemoryDiagnoser]
public class EventRaiseBench
{
    private EngineHost host = null!;
    private EventManager silent = null!;
    private EventManager busy = null!;
    private readonly object payload = new();
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        silent = EventManager.Instance;
        busy = new GameObject("busy bus").AddComponent<EventManager>();
        for (var i = 0; i < 10; i++)
        {
            // The payload is never null here, so one raise to the ten handlers adds 10 to the
            // counter.
            busy.Subscribe(e => heard += e.Payload1 is null ? 0 : 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void RaiseWithoutListeners() => silent.Raise("ui.window.Game_window.open", payload);

    [Benchmark]
    public void RaiseToTenListeners() => busy.Raise("ui.window.Game_window.open", payload);
}
