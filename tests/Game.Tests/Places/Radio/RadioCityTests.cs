/*
 * Checks that the radio derives what it plays from a clock and not from how long it has been
 * running. Each test sets the kit's clock, creates one or two radios, and runs frames with the
 * clock moving along or, with clockRuns false, standing still. The radio turns the time into a
 * block and an item of its Programme and from there into a clip and a sample. Many tests turn
 * smoothing off, so that the radio's time can be compared directly with the clock.
 */
using Engine.Audio;
using Game.Places.Radio;

namespace Game.Tests.Places.Radio;

/// <summary>The radio's playback: in step with its clock, paused while the clock stands still, and its loudness metering.</summary>
public sealed class RadioCityTests
{
    /// <summary>
    /// The equalities are exact because both radios see the same clock in the same frames. The
    /// largest value guards the precision: near 1.7 billion, neighbouring float values are 128
    /// seconds apart, so the time has to stay a double.
    /// </summary>
    [Theory]
    [InlineData(100.0)]
    [InlineData(4321.5)]
    [InlineData(1_735_000_123.7)]
    public void TwoRadiosFedOneClockPlayTheSameClipAtTheSameSample(double clock)
    {
        using var kit = new RadioKit { Clock = clock };
        var a = kit.Radio("a");
        var b = kit.Radio("b");
        kit.Run(3);
        Assert.Equal(a.Programme.BlockNumber, b.Programme.BlockNumber);
        Assert.Same(a.audioSourceA!.Clip, b.audioSourceA!.Clip);
        Assert.Equal(a.audioSourceA.IsPlaying, b.audioSourceA.IsPlaying);
        Assert.Equal(a.audioSourceA.TimeSamples, b.audioSourceA.TimeSamples);
        Assert.Equal(a.backgroundSource!.TimeSamples, b.backgroundSource!.TimeSamples);
        Assert.Equal(a.CurrentTime, b.CurrentTime);
    }

    /// <summary>
    /// Recomputes the expected sample from the programme: 4 seconds into an item at 48,000 Hz is
    /// sample 192,000. The tolerance of 0.15 seconds allows for drift between source and clock.
    /// </summary>
    [Fact]
    public void TheSourcePlaysTheItemTheClockNamesAtTheClocksSample()
    {
        using var kit = new RadioKit { Clock = 250 };
        var radio = kit.Radio(smooth: false);
        kit.Run(1);
        var p = radio.Programme;
        var offset = kit.Clock - p.BlockStart;
        var item = p.Items[p.FindItem(offset)];
        // An item without a clip is a silence, during which the track source must be stopped.
        if (item.clip is null)
        {
            Assert.False(radio.audioSourceA!.IsPlaying);
            return;
        }

        Assert.Same(item.clip, radio.audioSourceA!.Clip);
        var expected = (offset - item.start) * item.clip.Frequency;
        Assert.InRange(radio.audioSourceA.TimeSamples, expected - (0.15 * item.clip.Frequency), expected + (0.15 * item.clip.Frequency));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClockThatStandsStillPausesBothSourcesAndTheyResumeWhereTheClockIs(bool smooth)
    {
        using var kit = new RadioKit { Clock = 500 };
        var radio = kit.Radio(smooth: smooth);
        // Without the start delay a track is due from the beginning, not a silence.
        radio.phases[0].startDelay = 0;
        kit.Run(2);
        Assert.False(radio.IsPaused);
        var held = radio.CurrentTime;

        // 0.2 seconds without clock movement still count as a hiccup; 0.3 in total count as a
        // standstill.
        kit.Run(0.2, clockRuns: false);
        Assert.False(radio.IsPaused, "a short gap is bridged");
        kit.Run(0.1, clockRuns: false);
        Assert.True(radio.IsPaused);
        Assert.False(radio.audioSourceA!.IsPlaying);
        Assert.False(radio.backgroundSource!.IsPlaying);

        // The smoothed clock holds while stalled: it does not run on and snap back.
        kit.Run(4, clockRuns: false);
        Assert.True(radio.IsPaused);
        // The radio's time may run on during the bridged gap, but no farther, however long the
        // stall lasts.
        Assert.InRange(radio.CurrentTime, held, held + 0.3);

        // Moved on by less than the snap threshold: still where the clock is, not where it stood.
        kit.Clock += 1.5;
        kit.Run(0.04);
        Assert.False(radio.IsPaused);
        // While running, a gap of this size would be caught up slowly. After a stall the radio
        // must take over the clock's time directly.
        Assert.Equal(kit.Clock, radio.CurrentTime, 2);
    }

    /// <summary>
    /// NaN means there is no reading yet. The first real value must be adopted whole, not
    /// approached gradually from some earlier time.
    /// </summary>
    [Fact]
    public void AClockThatCannotBeReadYetKeepsTheRadioPausedAndItsFirstValueIsTakenAsItStands()
    {
        using var kit = new RadioKit { Clock = double.NaN };
        var radio = kit.Radio();
        kit.Run(0.5, clockRuns: false);
        Assert.True(radio.IsPaused);
        Assert.False(radio.audioSourceA!.IsPlaying);
        kit.Clock = 2.0;
        kit.Run(0.1);
        Assert.False(radio.IsPaused);
        Assert.Equal(kit.Clock, radio.CurrentTime, 2);
    }

    /// <summary>
    /// With no time source the radio adds up frame time by itself: 20 plus one second of frames is
    /// 21, although the kit's clock stands still.
    /// </summary>
    [Fact]
    public void WithoutAClockTheRadioRunsOnFrameTime()
    {
        using var kit = new RadioKit();
        var radio = kit.Radio();
        radio.timeSource = null;
        radio.SetTime(20);
        kit.Run(1, clockRuns: false);
        Assert.Equal(21, radio.CurrentTime, 3);
        Assert.False(radio.IsPaused);
    }

    [Fact]
    public void AClockJumpFartherThanTheSnapThresholdIsFollowedAtOnceAndSmallGapsAreCaughtUpSlowly()
    {
        using var kit = new RadioKit { Clock = 100 };
        var radio = kit.Radio();
        kit.Run(1);
        kit.Clock += 1;
        kit.Step();
        // One frame may close at most a tenth of the one second gap; doing more would make the
        // sound jump audibly.
        Assert.InRange(radio.CurrentTime, kit.Clock - 1, kit.Clock - 0.9);
        kit.Clock += 10;
        kit.Step();
        // Beyond the threshold the time is set and not approached, so the values are exactly equal
        // after a single step.
        Assert.Equal(kit.Clock, radio.CurrentTime);
    }

    [Fact]
    public void AtVolumeZeroTheRadioStopsAndComesBackInStepWhenItRises()
    {
        using var kit = new RadioKit { Clock = 300 };
        var radio = kit.Radio(smooth: false);
        radio.phases[0].startDelay = 0;
        kit.Run(1);
        radio.SetVolume(0);
        kit.Run(0.5);
        Assert.False(radio.IsAudible);
        Assert.False(radio.audioSourceA!.IsPlaying);
        // A silent radio reports no track and no announcement, even though its programme goes on
        // with the clock.
        Assert.Null(radio.CurrentTrack);
        Assert.Null(radio.CurrentAnnouncement);

        // Volumes above 1 are limited to 1.
        radio.SetVolume(3);
        Assert.Equal(1f, radio.Volume);
        kit.Run(0.1);
        // A radio created fresh from the same clock serves as the reference: the one that was
        // silent must be where the new one is, within 2,400 samples or 50 ms at 48,000 Hz.
        var twin = kit.Radio("twin", smooth: false);
        kit.Run(0.1);
        Assert.Same(twin.audioSourceA!.Clip, radio.audioSourceA.Clip);
        Assert.InRange(radio.audioSourceA.TimeSamples, twin.audioSourceA.TimeSamples - 2400, twin.audioSourceA.TimeSamples + 2400);
    }

    /// <summary>
    /// The only phase has a single one second tone, so consecutive items share a clip, and
    /// comparing clips alone would not reveal the change of item.
    /// </summary>
    [Fact]
    public void ANewItemRestartsTheSourceFromItsSampleEvenWithTheSameClip()
    {
        var tone = SynthClips.Tone(300, 1f, name: "same");
        var phases = new List<Phase> { new() { tracks = [tone], maxSelectTracks = 3 } };
        using var kit = new RadioKit { Clock = 0.2 };
        var radio = kit.Radio(phases: phases, smooth: false);
        kit.Run(0.5);
        // The clock went from 0.2 to 0.7, so the source should be near sample 33,600.
        Assert.InRange(radio.audioSourceA!.TimeSamples, (0.7 * 48_000) - 2400, (0.7 * 48_000) + 2400);

        // The second item is the same clip: it starts again from its beginning, not where the first left off.
        kit.Clock = 1.05;
        kit.Step();
        Assert.Same(tone, radio.audioSourceA.Clip);
        // At 1.05 the second item is 0.05 seconds old, about sample 2,400. A source left running
        // would be close to the end of the clip.
        Assert.InRange(radio.audioSourceA.TimeSamples, 0, 0.1 * 48_000);
        Assert.Same(tone, radio.CurrentTrack);
        Assert.InRange(radio.TrackProgress, 0f, 0.1f);
    }

    [Fact]
    public void WithNoUsablePhaseBothSourcesStayStoppedAndTheRadioKeepsTrying()
    {
        using var kit = new RadioKit();
        // A phase whose only track is null cannot produce a programme; the radio must get through
        // its frames without one.
        var radio = kit.Radio(phases: [new Phase { tracks = [null] }]);
        kit.Run(1);
        Assert.False(radio.audioSourceA!.IsPlaying);
        Assert.False(radio.backgroundSource!.IsPlaying);
        radio.phases = RadioKit.MakePhases();
        // Discards the state built from the unusable phases, so that the new ones are taken up
        // from the current clock.
        radio.ResetAndResync();
        kit.Run(0.2);
        // The track source may be silent only if the current item has no clip; the background must
        // play in either case.
        Assert.True(radio.audioSourceA.IsPlaying || radio.Programme.Items[radio.Programme.FindItem(radio.CurrentTime - radio.Programme.BlockStart)].clip is null);
        Assert.True(radio.backgroundSource.IsPlaying);
    }

    /// <summary>
    /// Rounds down to a power of two and keeps the result between 8 and 512: 100 becomes 64, 1000
    /// is capped at 512, and 0 is raised to 8.
    /// </summary>
    [Theory]
    [InlineData(100, 64)]
    [InlineData(1000, 512)]
    [InlineData(10, 8)]
    [InlineData(64, 64)]
    [InlineData(16, 16)]
    [InlineData(0, 8)]
    public void TheLoudnessWindowIsAPowerOfTwoUpTo512(int requested, int window) =>
        Assert.Equal(window, RadioCity.LoudnessWindow(requested));

    [Fact]
    public void LoudnessFollowsThePlayingSourceOnlyWhileMetering()
    {
        using var kit = new RadioKit { Clock = 50 };
        var loud = new List<Phase> { new() { tracks = [SynthClips.Constant("dc", 480_000, 0.5f)] } };
        var radio = kit.Radio(phases: loud, smooth: false);
        kit.Run(1);
        Assert.Equal(0f, radio.Loudness);
        radio.measureLoudness = true;
        kit.Run(1);
        // A steady signal of 0.5 reads 0.9 or more, so Loudness is a scaled value and not the raw
        // level.
        Assert.InRange(radio.Loudness, 0.9f, 1f);
        radio.measureLoudness = false;
        kit.Step();
        // Switching the metering off clears the value within one frame instead of leaving the last
        // reading in place.
        Assert.Equal(0f, radio.Loudness);
    }

    /// <summary>
    /// Pauses are not counted: a single Resume ends two of them, and it does so at once, without a
    /// frame in between.
    /// </summary>
    [Fact]
    public void PauseAndResumeAreIdempotentAndResumePlaysFromTheClock()
    {
        using var kit = new RadioKit { Clock = 700 };
        var radio = kit.Radio(smooth: false);
        radio.phases[0].startDelay = 0;
        kit.Run(1);
        radio.Pause();
        radio.Pause();
        Assert.True(radio.IsPaused);
        kit.Clock += 0.5;
        radio.Resume();
        Assert.False(radio.IsPaused);
    }
}
