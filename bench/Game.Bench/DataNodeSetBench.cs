using BenchmarkDotNet.Attributes;
using Game.Core;

namespace Game.Bench;

/// <summary>One leaf set three levels down in a tree whose changes are recorded, as the client data is.</summary>
[MemoryDiagnoser]
public class DataNodeSetBench
{
    private DataNode root = null!;
    private DataNode record = null!;
    private DataNode fuel = null!;
    private int next;
    private int same = 7;

    [GlobalSetup]
    public void Setup()
    {
        root = DataNode.FromJson("""{"vehicles":{"Pickup":{"fuel":0,"level":1}},"economy":{"coins":10}}""");
        record = new DataNode();
        root.RecordRoot = record;
        root.Changed += (_, _, _) => { };
        fuel = root.Child("vehicles").Child("Pickup").Child("fuel");
        fuel.SetInt(same);
    }

    /// <summary>A new value: stored, copied into the record tree and announced up to the root.</summary>
    [Benchmark(Baseline = true)]
    public void SetWithRecord() => fuel.SetInt(next++ & 1023);

    /// <summary>The value the node holds already: one comparison, no allocation.</summary>
    [Benchmark]
    public void SetSameValue() => fuel.SetInt(same);
}
