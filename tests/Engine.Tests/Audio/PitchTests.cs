/*
 * Checks that pitch and clip rate together set how fast a voice moves through its clip, by
 * counting sounding frames and by reading a ramp back.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class PitchTests
{
    /// <summary>
    /// Output frames are 4800 × 48,000 / clip rate / pitch: a 24,000 Hz clip at pitch 2 lasts 4800
    /// frames, at pitch 1 it lasts 9600.
    /// </summary>
    [Theory]
    [InlineData(48_000, 1f, 4800)]
    [InlineData(48_000, 2f, 2400)]
    [InlineData(48_000, 0.5f, 9600)]
    [InlineData(24_000, 2f, 4800)]
    [InlineData(24_000, 1f, 9600)]
    public void ClipLastsItsLengthDividedByPitch(int clipRate, float pitch, int expectedFrames)
    {
        var rig = new AudioRig();
        var voice = rig.Voice(SynthClips.Constant("beep", 4800, 0.5f, clipRate));
        voice.Pitch = pitch;
        voice.Play();

        var output = rig.Mix(12);

        // The clip is a constant 0.5, so the first zero marks its end.
        var sounding = 0;
        while (sounding < output.Length / 2 && AudioRig.Channel(output, sounding, 0) != 0f)
        {
            sounding++;
        }
        Assert.Equal(expectedFrames, sounding);
        for (var f = sounding; f < output.Length / 2; f++)
        {
            Assert.Equal(0f, AudioRig.Channel(output, f, 0));
        }
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
    }

    [Fact]
    public void PitchTwoReadsEverySecondSample()
    {
        var rig = new AudioRig();
        var voice = rig.Voice(AudioRig.Mono(i => i / 4800f, 4800));
        voice.Pitch = 2f;
        voice.Play();

        var output = rig.Mix(1);

        for (var f = 0; f < AudioRig.Block; f++)
        {
            Assert.Equal(2 * f / 4800f, AudioRig.Channel(output, f, 0), 5);
        }
        // TimeSamples counts clip samples, not output frames, so it moves two for each frame here.
        Assert.Equal(2 * AudioRig.Block, voice.TimeSamples);
    }
}
