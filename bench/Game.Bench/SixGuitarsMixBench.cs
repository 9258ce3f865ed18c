using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Items.Guitar;

namespace Game.Bench;

/// <summary>
/// One 1024-frame block of the mixer (21.3 ms of sound at 48 kHz) with six guitars round the listener, each strumming
/// every twentieth block with its drums on, against the same mixer with none. Goal: the six add under 10 % of a core,
/// that is under 2.13 ms a block more than the empty mixer, and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class SixGuitarsMixBench
{
    private readonly float[] block = new float[1024 * 2];
    private readonly List<GuitarSynth> guitars = new();
    private EngineHost host = null!;
    private AudioEngine audio = null!;
    private int blocks;

    [Params(0, 6)]
    public int Guitars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        host.MakeCurrent();
        audio = AudioEngine.ForHost(host);
        new GameObject("Listener").AddComponent<AudioListener>();
        for (var g = 0; g < Guitars; g++)
        {
            var go = new GameObject("Guitar " + g);
            go.SetActive(false);
            var a = g * MathF.Tau / 6f;
            go.Transform.Position = new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f);
            go.AddComponent<AudioSource>().SpatialBlend = 1f;
            var synth = go.AddComponent<GuitarSynth>();
            go.SetActive(true);
            synth.SetBeat(true);
            guitars.Add(synth);
        }

        audio.Update(0);
        for (var i = 0; i < 100; i++)
        {
            Block();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineHost.ClearCurrent();
        host.Dispose();
    }

    [Benchmark]
    public void Block()
    {
        if (blocks++ % 20 == 0)
        {
            for (var g = 0; g < guitars.Count; g++)
            {
                for (var s = 0; s < 6; s++)
                {
                    guitars[g].Pluck(s, GuitarSynth.StringFrequency(s, (s + g) % 4), 1f - (0.04f * s), 0.0016f * s, false, false);
                }
            }
        }

        audio.MixBlock(block);
    }
}
