using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Items.Guitar;

namespace Game.Bench;

/// <summary>
/// One 1024-frame stereo block of the guitar with all six strings ringing and the drums playing, a strum every forty
/// blocks. The block is 21.3 ms of sound at 48 kHz; the goal is under 5 % of that (about 1.07 ms) and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class GuitarSynthBlockBench
{
    private readonly float[] block = new float[1024 * 2];
    private EngineHost host = null!;
    private GuitarSynth synth = null!;
    private int blocks;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        synth = new GameObject("guitar").AddComponent<GuitarSynth>();
        synth.SetChordHeld(true);
        synth.SetBeat(true);
        for (var i = 0; i < 200; i++)
        {
            Block();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Block()
    {
        if (blocks++ % 40 == 0)
        {
            for (var s = 0; s < 6; s++)
            {
                synth.Pluck(s, GuitarSynth.StringFrequency(s, s % 3), 1f - (0.04f * s), 0.0016f * s, false, false);
            }
        }
        Array.Fill(block, 1f);
        synth.Read(block, 2, synth.SampleRate);
    }
}
