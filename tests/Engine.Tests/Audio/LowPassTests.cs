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
        Assert.InRange(share, minShare, maxShare);
    }

    [Fact]
    public void DisabledLowPassLeavesTheMixAlone()
    {
        var rig = new AudioRig();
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
}
