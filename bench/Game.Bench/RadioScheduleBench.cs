using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Game.Places.Radio;

namespace Game.Bench;

/// <summary>
/// The radio's schedule lookup as a frame does it: the block that holds the programme time (walking on to the next
/// block when the time leaves it) and the item in it, for a clock counting seconds since an epoch. Goal: 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class RadioScheduleBench
{
    private readonly RadioProgramme programme = new();
    private double time = 1_735_000_000;

    [GlobalSetup]
    public void Setup()
    {
        AudioClip Clip(string name, float seconds) => SynthClips.Constant(name, (int)(seconds * 8000), 0.1f, 8000);
        programme.Phases =
        [
            new Phase
            {
                beginTrack = [Clip("a", 0.5f), Clip("b", 0.4f)],
                prePerTrack = [Clip("p", 0.3f)],
                tracks = [Clip("s1", 20f), Clip("s2", 18f), Clip("s3", 25f), Clip("s4", 22f)],
                endTrack = [Clip("e", 0.6f)],
                minDelayPerTrack = 0.2f,
                maxDelayPerTrack = 1f,
                backgroundAudioLoop = [Clip("bed", 4f)],
            },
            new Phase { tracks = [Clip("t1", 9f), Clip("t2", 11f)], maxSelectTracks = 1 },
        ];
        programme.EnsureBlock(time);
        for (var i = 0; i < 100_000; i++)
        {
            Lookup();
        }
    }

    /// <summary>One frame's lookup, the clock moving on a sixtieth of a second (blocks are rebuilt as it leaves them).</summary>
    [Benchmark]
    public int Lookup()
    {
        time += 1.0 / 60;
        programme.EnsureBlock(time);
        return programme.FindItem(time - programme.BlockStart);
    }
}
