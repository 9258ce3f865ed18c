using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Items.Guitar;
using Game.Items.Guitar;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One strum that another player sent, as a copy of that player receives it: the tool module hands the packed event to
/// the guitar's play mode, which takes the chord, strokes the hands and queues six strings on the synth's ring; a
/// 32-frame read then takes them off the ring as the audio thread would. Goal: under 50 µs and 0 bytes a strum.
/// </summary>
[MemoryDiagnoser]
public class GuitarStrumEventBench
{
    private static readonly NetPlayer Sender = new() { PlayerId = 2, AccountId = "player" };
    private readonly float[] block = new float[32 * 2];
    private EngineHost host = null!;
    private ToolBehaviour tools = null!;
    private GuitarSynth synth = null!;
    private int strums;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.MakeCurrent();
        GuitarTemplate.Register();
        var go = new GameObject("Player");
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = 900;
        net.Owner = Sender;
        var root = go.AddComponent<RootCharacter>();
        tools = (ToolBehaviour)root.Modules[ToolBehaviour.Index];
        var tool = net.GetParam(ToolBehaviour.ToolParam, true)!;
        tool.SetValueFromNet(WorldValue.FromString(GuitarTemplate.Name), 0);
        tool.IsDefault = false;
        tool.OnNetChangeParam();
        for (var i = 0; i < 10; i++)
        {
            host.Step(1.0 / 60);
        }

        synth = ((GuitarItem)tools.CurrentTool!).synth!;
        for (var i = 0; i < 200; i++)
        {
            Strum();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.ClearCurrent();
        host.Dispose();
    }

    [Benchmark]
    public void Strum()
    {
        var n = strums++;
        tools.OnBehaviourInt(Sender, GuitarPlayMode.StrumCode, GuitarPlayMode.PackStrum(n % 8, (n & 1) == 0, false, false, false, 0.8f));
        Array.Fill(block, 1f);
        synth.Read(block, 2, synth.SampleRate);
    }
}
