/*
 * Checks the low-pass filter and the reverb by mixing generated clips through an AudioRig and
 * measuring what comes out. A test sets the effect, starts a voice, has the rig mix a number of
 * blocks, then compares the energy over a range of frames, or single samples, with the expected
 * level. The effect is set before the first block, so the whole output is made with one setting.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class LowPassTests
{
    [Theory]
    [InlineData(8_000f, 1_000f, 0.0, 0.05)]
    [InlineData(5_000f, 650f, 0.0, 0.05)]
    [InlineData(100f, 1_000f, 0.8, 1.2)]
    [InlineData(200f, 5_000f, 0.9, 1.1)]
    public void ListenerLowPassTakesHighTonesOutAndLeavesLowOnes(float tone, float cutoff, double minShare, double maxShare)
    {
        var rig = new AudioRig();
        rig.Engine.LowPass.CutoffFrequency = cutoff;
        rig.Engine.LowPass.Resonance = 1.2f;
        rig.Engine.LowPass.Enabled = true;
        var voice = rig.Voice(SynthClips.Tone(tone, 1f, 0.5f));
        voice.Play();

        var output = rig.Mix(6);

        // Skip the first block: the filter's own onset is not what is measured.
        var share = AudioRig.Energy(output, AudioRig.Block, 6 * AudioRig.Block) / (2 * 0.5 * 0.5 / 2);
        // A sine of amplitude 0.5 has a mean square of 0.125, so two untouched channels give the
        // divisor 0.25 and a share of 1.
        Assert.InRange(share, minShare, maxShare);
    }

    [Fact]
    public void DisabledLowPassLeavesTheMixAlone()
    {
        var rig = new AudioRig();
        // A 500 Hz cutoff would strip the 8 kHz tone if the filter ran, so a match with the clip
        // shows that Enabled decides, not the cutoff.
        rig.Engine.LowPass.CutoffFrequency = 500f;
        rig.Engine.LowPass.Enabled = false;
        var clip = SynthClips.Tone(8_000f, 1f, 0.5f);
        var voice = rig.Voice(clip);
        voice.Play();

        var output = rig.Mix(2);

        var samples = new float[2 * AudioRig.Block];
        clip.GetData(samples, 0);
        for (var f = 0; f < samples.Length; f++)
        {
            Assert.Equal(samples[f], AudioRig.Channel(output, f, 0), 6);
        }
    }

    public enum ReverbOn
    {
        Off,
        Listener,
        ListenerPresetOff,
        Bus,
    }

    [Theory]
    [InlineData(ReverbOn.Off)]
    [InlineData(ReverbOn.Listener)]
    [InlineData(ReverbOn.ListenerPresetOff)]
    [InlineData(ReverbOn.Bus)]
    public void ReverbLeavesADecayingTailAfterAClickAndKeepsTheDrySound(ReverbOn where)
    {
        var rig = new AudioRig();
        // The clip sounds for 48 frames and ends at frame 480, so energy measured from frame 2,000
        // on can come from the reverb alone.
        var voice = rig.Voice(AudioRig.Mono(i => i < 48 ? 0.5f : 0f, 480));
        switch (where)
        {
            case ReverbOn.Listener:
                rig.Engine.Reverb.Preset = ReverbPreset.StoneRoom;
                rig.Engine.Reverb.Enabled = true;
                break;
            case ReverbOn.ListenerPresetOff:
                rig.Engine.Reverb.Preset = ReverbPreset.Off;
                rig.Engine.Reverb.Enabled = true;
                break;
            case ReverbOn.Bus:
                var room = rig.Engine.Mixer.CreateGroup("Room");
                var reverb = room.AddReverb();
                reverb.Preset = ReverbPreset.StoneRoom;
                reverb.Enabled = true;
                voice.OutputGroup = room;
                break;
        }
        voice.Play();

        var output = rig.Mix(48);

        // The click itself comes through at full level (dry 0 mB) before the first echo returns.
        Assert.Equal(0.5f, AudioRig.Channel(output, 10, 0), 4);
        Assert.Equal(0.5f, AudioRig.Channel(output, 10, 1), 4);
        var early = AudioRig.Energy(output, 2_000, 12_000);
        var late = AudioRig.Energy(output, 36_000, 46_000);
        // An enabled reverb with the Off preset counts as dry: its tail must be exactly zero, as
        // with no reverb.
        var wet = where is ReverbOn.Listener or ReverbOn.Bus;
        if (wet)
        {
            Assert.True(early > 1e-7, $"a tail follows the click: {early}");
            Assert.True(late < early / 4, $"and dies away: {early} then {late}");
            Assert.True(late > 0, "but not at once (2.3 s decay)");
            // Feedback that grew instead of decaying would show here as samples at or over full
            // scale, infinities or NaN.
            Assert.All(output, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 1f));
        }
        else
        {
            Assert.Equal(0.0, early);
            Assert.Equal(0.0, late);
        }
    }

    /// <summary>
    /// Millibels are hundredths of a decibel: -600 mB is -6 dB, and 10^(-6/20) gives 0.5012. At
    /// -10,000 mB the gain is 0.00001, which is 0 to the three places compared.
    /// </summary>
    [Theory]
    [InlineData(-10_000f, 0f)]
    [InlineData(-600f, 0.5012f)]
    [InlineData(0f, 1f)]
    public void ReverbDryLevelScalesTheDirectSound(float dryMillibels, float gain)
    {
        var rig = new AudioRig();
        rig.Engine.Reverb.Settings = ReverbSettings.ForPreset(ReverbPreset.Room) with { DryLevel = dryMillibels };
        rig.Engine.Reverb.Enabled = true;
        // Assigning Settings makes the preset read User, although the values were taken from Room.
        Assert.Equal(ReverbPreset.User, rig.Engine.Reverb.Preset);
        rig.Voice(SynthClips.Constant("hum", 4096, 0.5f)).Play();

        var output = rig.Mix(1);

        Assert.Equal(0.5f * gain, AudioRig.Channel(output, 20, 0), 3);
    }
}
