/*
 * Checks reading and setting a voice's position before play, during play and while paused. The
 * clip is a ramp whose samples name their own index, so the first output frame of a block shows
 * where the voice really read, to be compared with TimeSamples.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class SamplePositionTests
{
    private const int Length = 48_000;

    /// <summary>
    /// Sample i has the value i / 48,000; an output of 0.5 therefore means position 24,000.
    /// </summary>
    private static AudioClip Ramp() => AudioRig.Mono(i => i / (float)Length, Length);

    /// <summary>
    /// Positions outside the clip are clamped to its first or last sample: -50 becomes 0 and 48,010
    /// becomes 47,999.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(0, 0)]
    [InlineData(-50, 0)]
    [InlineData(Length + 10, Length - 1)]
    public void PositionSetBeforePlayIsReadBackAndPlayStartsThere(int set, int expected)
    {
        var rig = new AudioRig();
        var voice = rig.Voice(Ramp());

        voice.TimeSamples = set;
        Assert.Equal(expected, voice.TimeSamples);
        voice.Play();
        Assert.Equal(expected, voice.TimeSamples);
        var output = rig.Mix(1);

        Assert.Equal(expected / (float)Length, AudioRig.Channel(output, 0, 0), 5);
        // From the last sample the clip runs out within the block, so the position after it is
        // checked for the other rows only.
        if (expected + AudioRig.Block < Length)
        {
            Assert.Equal(expected + AudioRig.Block, voice.TimeSamples);
            Assert.True(voice.IsPlaying);
        }
    }

    [Theory]
    [InlineData(30_000)]
    [InlineData(10)]
    public void PositionSetWhilePlayingJumpsAtTheNextBlock(int set)
    {
        var rig = new AudioRig();
        var voice = rig.Voice(Ramp());
        voice.Play();
        rig.Mix(1);
        Assert.Equal(AudioRig.Block, voice.TimeSamples);

        voice.TimeSamples = set;
        // The new position reads back at once, before a block has been mixed from it.
        Assert.Equal(set, voice.TimeSamples);
        var output = rig.Mix(1);

        Assert.Equal(set / (float)Length, AudioRig.Channel(output, 0, 0), 5);
        Assert.Equal(set + AudioRig.Block, voice.TimeSamples);
        Assert.Equal((set + AudioRig.Block) / (float)Length, voice.Time, 5);
    }

    [Fact]
    public void PausedVoiceHoldsItsPositionAndStopRewinds()
    {
        var rig = new AudioRig();
        var voice = rig.Voice(Ramp());
        voice.Play();
        rig.Mix(2);
        voice.Pause();
        var silent = rig.Mix(1);

        Assert.False(voice.IsPlaying);
        Assert.Equal(2 * AudioRig.Block, voice.TimeSamples);
        Assert.All(silent, s => Assert.Equal(0f, s));

        // A paused voice accepts a new position: 0.5 s of the one-second clip is sample 24,000,
        // and UnPause goes on from there.
        voice.Time = 0.5f;
        Assert.Equal(Length / 2, voice.TimeSamples);
        voice.UnPause();
        var resumed = rig.Mix(1);
        Assert.Equal(0.5f, AudioRig.Channel(resumed, 0, 0), 5);

        voice.Stop();
        Assert.Equal(0, voice.TimeSamples);
        Assert.False(voice.IsPlaying);
    }
}
