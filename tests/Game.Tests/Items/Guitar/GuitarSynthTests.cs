/*
 * Checks the guitar synth by queueing plucks and slides and rendering audio by hand through
 * SynthKit. A pluck just enters a queue; rendering a block takes it out and starts the string, so
 * tests render before they read delays, gains or mute states. Sleep spans two sides: rendering
 * marks the synth idle after enough silence, and a later host step stops the source. A new pluck
 * wakes both.
 */
using System.Reflection;
using Game.Items.Guitar;

namespace Game.Tests.Items.Guitar;

/// <summary>The guitar synth: tuning, decay, the event ring, sleeping and waking, and what reaches each channel.</summary>
public sealed class GuitarSynthTests
{
    /// <summary>
    /// Each fret multiplies the pitch by 2^(1/12). Twelve frets double the low string from 82.41 to
    /// 164.82 Hz, and five take 110 Hz to 146.83 Hz.
    /// </summary>
    [Theory]
    [InlineData(0, 12f, 164.82f)]
    [InlineData(5, 0f, 329.63f)]
    [InlineData(1, 5f, 146.83f)]
    public void AStringStoppedAtAFretSoundsItsEqualTemperedPitch(int stringIndex, float fret, float hertz) =>
        Assert.Equal(hertz, GuitarSynth.StringFrequency(stringIndex, fret), 0.01f);

    [Fact]
    public void At48KilohertzTheLowStringGetsADelayOf582AndABurstOf585Samples()
    {
        using var kit = new SynthKit();
        Assert.Equal(48_000, kit.Rate);
        Assert.Equal(1024, kit.Synth.LineLength);
        kit.Synth.Pluck(0, 82.41f, 1f, 0f, false, false);
        kit.Render(SynthKit.Block);
        // One period is 48000 / 82.41 = 582.45 samples; the delay line itself is set about 0.45
        // shorter.
        Assert.Equal(582.0f, kit.Synth.Delay(0), 0.01f);
        Assert.Equal(585, kit.Synth.LastExcitation);
    }

    /// <summary>
    /// The gain applies once per period, so a note passes it decay * hertz times while it falls to
    /// a thousandth. For 82.41 Hz and 5 s that is 10^(-3 / 412) = 0.983. Dividing by the loop
    /// filter's own gain makes up for its loss, and the cap of 0.99999 keeps the loop below 1. The
    /// two highest pitches share the same 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(329.63f, 4.0f)]
    [InlineData(82.41f, 5.0f)]
    [InlineData(82.41f * 8, 3.5f)]
    [InlineData(82.41f * 12, 3.5f)]
    public void ANoteRingsForItsPitchsDecayTimeAndTwiceAsLongWithAChordHeld(float hertz, float decay)
    {
        using var kit = new SynthKit();
        kit.Synth.Pluck(2, hertz, 1f, 0f, false, false);
        kit.Render(SynthKit.Block);
        var filter = kit.Synth.LoopFilterGain(hertz, 0.45f);
        Assert.Equal(MathF.Min(0.99999f, MathF.Pow(10f, -3f / (decay * hertz)) / filter), kit.Synth.LoopGain(2), 6);
        Assert.Equal(MathF.Min(0.99999f, MathF.Pow(10f, -3f / (2 * decay * hertz)) / filter), kit.Synth.HeldLoopGain(2), 6);
    }

    [Fact]
    public void AMutedPluckChokesTheOtherRingingStrings()
    {
        using var kit = new SynthKit();
        kit.Synth.Pluck(0, 82.41f, 1f, 0f, false, false);
        kit.Synth.Pluck(3, 196f, 1f, 0f, false, false);
        kit.Render(SynthKit.Block);
        // Two open plucks have been rendered by now, so an unmuted pluck leaves the others
        // ringing.
        Assert.False(kit.Synth.IsMuted(0));
        kit.Synth.Pluck(5, 329.63f, 1f, 0f, true, false);
        kit.Render(SynthKit.Block);
        Assert.True(kit.Synth.IsMuted(0));
        Assert.True(kit.Synth.IsMuted(3));
        // Choking swaps the 5 s decay for 0.2 s, which lowers the gain per period to about 0.66
        // before the filter is divided out.
        var choked = MathF.Pow(10f, -3f / (0.2f * 82.41f)) / kit.Synth.LoopFilterGain(82.41f, 0.45f);
        Assert.Equal(choked, kit.Synth.LoopGain(0), 6);
    }

    [Fact]
    public void TheSixtyFifthQueuedEventIsDropped()
    {
        using var kit = new SynthKit();
        for (var i = 0; i < 65; i++)
        {
            // Nothing is rendered inside the loop, so the queue fills up; the last of the 65 finds
            // all 64 places taken.
            kit.Synth.Pluck(i % 6, 110f, 1f, 0f, false, false);
        }
        Assert.Equal(GuitarSynth.RingSize, kit.Synth.Queued);
        kit.Render(SynthKit.Block);
        Assert.Equal(0, kit.Synth.Queued);
        // Once a block has drained the ring it accepts notes again, so overflow does not block it.
        kit.Synth.Pluck(0, 110f, 1f, 0f, false, false);
        Assert.Equal(1, kit.Synth.Queued);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-110f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(110f, float.NaN)]
    public void ANoteWithoutAUsablePitchOrVelocityIsDropped(float hertz, float velocity)
    {
        using var kit = new SynthKit();
        kit.Synth.Pluck(0, hertz, velocity, 0f, false, false);
        // Strings run from 0 to 5, so 7 is dropped too, although its pitch and velocity are
        // usable.
        kit.Synth.Pluck(7, 110f, 1f, 0f, false, false);
        Assert.Equal(0, kit.Synth.Queued);
        // A dropped note must not wake the synth either.
        Assert.True(kit.Synth.IsIdle);
    }

    [Fact]
    public void AfterOneAndAHalfQuietSecondsTheEngineSleepsTheSourceStopsAndAPluckWakesIt()
    {
        using var kit = new SynthKit();
        Assert.True(kit.Synth.IsIdle);
        // A muted note dies away sooner, which keeps the loop below short.
        kit.Synth.Pluck(1, 110f, 1f, 0f, true, false);
        Assert.False(kit.Synth.IsIdle);
        Assert.True(kit.Source.IsPlaying);
        var frames = 0;
        var lastLoud = 0;
        // The limit of 30 rendered seconds ends the loop if the synth does not fall asleep; the
        // assert after it then fails.
        while (!kit.Synth.IsIdle && frames < 30 * kit.Rate)
        {
            var block = kit.Render(SynthKit.Block);
            frames += SynthKit.Block;
            // A block with a peak of 0.0002 or more counts as loud. lastLoud holds the end of the
            // latest such block, so silence is measured from there.
            if (SynthKit.Channel(block, 2, 0).Max(MathF.Abs) >= 0.0002f)
            {
                lastLoud = frames;
            }
        }
        Assert.True(kit.Synth.IsIdle);
        var quietSeconds = (frames - lastLoud) / (float)kit.Rate;
        // Time is counted in whole blocks, so two blocks of slack are allowed: 2 * 1024 / 48000 =
        // 0.043 s.
        Assert.InRange(quietSeconds, 1.5f, 1.5f + (2f * SynthKit.Block / kit.Rate));
        // Falling asleep during rendering does not stop the source; the next host step does.
        Assert.True(kit.Source.IsPlaying);
        kit.Test.Step(0.02);
        Assert.False(kit.Source.IsPlaying);
        // A slide while asleep is ignored: nothing rings.
        kit.Synth.Slide(1.05f);
        Assert.Equal(0, kit.Synth.Queued);
        kit.Synth.Pluck(0, 82.41f, 1f, 0f, false, false);
        Assert.False(kit.Synth.IsIdle);
        Assert.True(kit.Source.IsPlaying);
    }

    [Fact]
    public void ANoteQueuedJustBeforeTheAudioThreadFellAsleepIsNotLost()
    {
        using var kit = new SynthKit();
        kit.Synth.Pluck(0, 82.41f, 1f, 0f, false, false);
        kit.Render(SynthKit.Block);
        // This note stays in the queue, because no block is rendered before the flag is set.
        kit.Synth.Pluck(3, 196f, 1f, 0f, false, false);
        // The audio thread looked before this note arrived and sets its flag now.
        typeof(GuitarSynth).GetField("idle", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(kit.Synth, true);
        // The step finds a note still queued, so it clears the flag and keeps the source playing.
        kit.Test.Step(0.02);
        Assert.True(kit.Source.IsPlaying);
        Assert.False(kit.Synth.IsIdle);
        kit.Render(SynthKit.Block);
        Assert.Equal(0, kit.Synth.Queued);
        // 48000 / 196 is about 245 samples, so a delay above 200 shows that string 3 was really
        // started.
        Assert.True(kit.Synth.Delay(3) > 200f);
    }

    [Fact]
    public void ASlideOfRatioOneLeavesThePitchAlone()
    {
        using var kit = new SynthKit();
        kit.Synth.Pluck(0, 110f, 1f, 0f, false, false);
        kit.Render(SynthKit.Block);
        var before = kit.Synth.Delay(0);
        kit.Synth.Slide(1f);
        kit.Render(SynthKit.Block);
        // Compared without a tolerance: ratio 1 may not shift the delay even by rounding.
        Assert.Equal(before, kit.Synth.Delay(0));
        kit.Synth.Slide(2f);
        // Ratio 2 raises the pitch an octave, which halves the delay. Eight blocks, about 0.17 s,
        // pass before it is compared.
        kit.Render(8 * SynthKit.Block);
        Assert.Equal(before / 2f, kit.Synth.Delay(0), 0.5f);
    }

    [Fact]
    public void TwoChannelsDifferAndOneOrMoreThanTwoChannelsGetTheirAverage()
    {
        // A fresh synth per channel count plays the same two notes, so the renders can be compared
        // sample by sample.
        float[] Play(int channels)
        {
            using var kit = new SynthKit();
            kit.Synth.Pluck(0, 82.41f, 1f, 0f, false, false);
            kit.Synth.Pluck(4, 246.94f, 0.8f, 0.004f, false, false);
            return kit.Render(4 * SynthKit.Block, channels);
        }
        var stereo = Play(2);
        var mono = Play(1);
        var quad = Play(4);
        var left = SynthKit.Channel(stereo, 2, 0);
        var right = SynthKit.Channel(stereo, 2, 1);
        // Without a real difference between left and right, the average checks below would prove
        // nothing.
        Assert.Contains(Enumerable.Range(0, left.Length), i => MathF.Abs(left[i] - right[i]) > 1e-4f);
        for (var i = 0; i < mono.Length; i++)
        {
            var average = 0.5f * (left[i] + right[i]);
            Assert.Equal(average, mono[i], 5);
            // With four channels the first two carry left and right, and the other two their
            // average.
            Assert.Equal(left[i], quad[i * 4], 5);
            Assert.Equal(right[i], quad[(i * 4) + 1], 5);
            Assert.Equal(average, quad[(i * 4) + 2], 5);
            Assert.Equal(average, quad[(i * 4) + 3], 5);
        }
    }
}
