/*
 * Feeds the drum machine one sample at a time and checks its step length, its place in the bar and
 * its output. BeatInit comes first because steps are counted in samples of the given rate.
 * BeatSample(true) plays the pattern, while BeatSample(false) starts no hits and only lets
 * sounding ones fade.
 */
using Game.Items.Guitar;

namespace Game.Tests.Items.Guitar;

/// <summary>The drum machine: step length from the tempo, the first hits after a reset, and silence when off.</summary>
public sealed class GuitarBeatTests
{
    /// <summary>
    /// A step is rate × 15 / tempo: 48,000 × 15 / 90 = 8000. Tempos of 0 and -20 count as 30,
    /// giving 24,000, and 5512.5 rounds up to 5513.
    /// </summary>
    [Theory]
    [InlineData(90f, 48_000, 8000)]
    [InlineData(0f, 48_000, 24_000)]
    [InlineData(-20f, 48_000, 24_000)]
    [InlineData(120f, 44_100, 5513)]
    public void AStepIsASixteenthNoteAndTheTempoNeverDropsBelowThirty(float bpm, int rate, long step)
    {
        var beat = new GuitarBeat { bpm = bpm };
        beat.BeatInit(rate);
        Assert.Equal(step, beat.StepLength);
    }

    [Fact]
    public void ABarOfSixteenStepsLasts128000SamplesAt90Bpm()
    {
        var beat = new GuitarBeat();
        beat.BeatInit(48_000);
        beat.BeatReset();
        // Sixteen steps of 8000 samples make 128,000, so one sample short is still the last step
        // and the next wraps to 0.
        for (var i = 0; i < 128_000 - 1; i++)
        {
            beat.BeatSample(true);
        }
        Assert.Equal(15, beat.StepIndex);
        beat.BeatSample(true);
        Assert.Equal(0, beat.StepIndex);
    }

    [Fact]
    public void AfterAResetTheNextSampleStartsKickAndHatTogether()
    {
        var beat = new GuitarBeat { hats = 0f };
        beat.BeatInit(48_000);
        // The two machines differ only in hat level, so a difference between their samples must
        // come from the hat.
        var kickOnly = Enumerable.Range(0, 200).Select(_ => beat.BeatSample(true)).ToArray();
        var both = new GuitarBeat();
        both.BeatInit(48_000);
        var withHat = Enumerable.Range(0, 200).Select(_ => both.BeatSample(true)).ToArray();
        Assert.Contains(kickOnly, s => MathF.Abs(s) > 0.05f);
        Assert.Contains(Enumerable.Range(0, 200), i => MathF.Abs(withHat[i] - kickOnly[i]) > 1e-3f);
    }

    [Fact]
    public void OffAndSilentTheOutputIsExactlyZeroAndTheLastHitsRingOut()
    {
        var beat = new GuitarBeat();
        beat.BeatInit(48_000);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => beat.BeatSample(false)), s => Assert.Equal(0f, s));
        beat.BeatSample(true);
        var ringing = Enumerable.Range(0, 2000).Select(_ => beat.BeatSample(false)).ToArray();
        Assert.Contains(ringing, s => s != 0f);
        Assert.Equal(0, beat.StepIndex);
        // One more second of silence must bring the tail to exactly zero, not merely close to it.
        for (var i = 0; i < 48_000; i++)
        {
            beat.BeatSample(false);
        }
        Assert.Equal(0f, beat.BeatSample(false));
    }
}
