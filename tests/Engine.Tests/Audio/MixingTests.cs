using Engine.Audio;

namespace Engine.Tests.Audio;

public sealed class MixingTests
{
    [Fact]
    public void TwoSourcesSumSampleBySample()
    {
        var rig = new AudioRig();
        var ramp = AudioRig.Mono(i => i * 0.0005f, 3000);
        var stereo = new float[3000 * 2];
        for (var i = 0; i < 3000; i++)
        {
            stereo[2 * i] = MathF.Sin(i * 0.05f) * 0.4f;
            stereo[2 * i + 1] = MathF.Cos(i * 0.03f) * 0.3f;
        }
        var wave = AudioClip.FromSamples("wave", stereo, 2, AudioRig.Rate);
        var a = rig.Voice(ramp, volume: 0.5f);
        var b = rig.Voice(wave);
        a.Play();
        b.Play();

        var output = rig.Mix(3);

        for (var f = 0; f < 3 * AudioRig.Block; f++)
        {
            var fromA = f < 3000 ? 0.5f * f * 0.0005f : 0f;
            var left = fromA + (f < 3000 ? stereo[2 * f] : 0f);
            var right = fromA + (f < 3000 ? stereo[2 * f + 1] : 0f);
            Assert.Equal(left, AudioRig.Channel(output, f, 0), 5);
            Assert.Equal(right, AudioRig.Channel(output, f, 1), 5);
        }
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        var readBack = new float[AudioRig.Block * 2];
        rig.Engine.CopyLastOutput(readBack);
        Assert.Equal(output.AsSpan(2 * AudioRig.Block * 2).ToArray(), readBack);
    }

    [Fact]
    public void CallbackWithoutClipReachesTheOutputAtTheSourceLevel()
    {
        var rig = new AudioRig();
        var synth = new CountingSynth();
        var voice = rig.Voice(null, volume: 0.5f);
        voice.SampleProvider = synth;
        voice.Play();

        var output = rig.Mix(2);

        Assert.True(voice.IsPlaying);
        Assert.Equal(2, synth.Calls);
        Assert.Equal(AudioEngine.Channels, synth.Channels);
        Assert.Equal(AudioRig.Rate, synth.SampleRate);
        for (var f = 0; f < 2 * AudioRig.Block; f++)
        {
            Assert.Equal(0.5f * CountingSynth.Value(f), AudioRig.Channel(output, f, 0), 5);
            Assert.Equal(0.5f * CountingSynth.Value(f), AudioRig.Channel(output, f, 1), 5);
        }
        voice.Stop();
        Assert.All(rig.Mix(1), s => Assert.Equal(0f, s));
        Assert.Equal(2, synth.Calls);
    }

    [Fact]
    public void CallbackMultipliesIntoTheAttenuatedConstantClip()
    {
        var rig = new AudioRig();
        var voice = rig.Voice(SynthClips.Constant("guitar", 1024, 1f), volume: 0.8f);
        voice.Loop = true;
        voice.PanStereo = 0.5f;
        voice.SampleProvider = new MultiplyingSynth();
        voice.Play();

        var output = rig.Mix(3);

        for (var f = 0; f < 3 * AudioRig.Block; f++)
        {
            var s = MultiplyingSynth.Value(f);
            Assert.Equal(0.8f * 0.5f * s, AudioRig.Channel(output, f, 0), 5);
            Assert.Equal(0.8f * s, AudioRig.Channel(output, f, 1), 5);
        }
    }

    private sealed class CountingSynth : IAudioSampleProvider
    {
        private int frame;

        public int Calls { get; private set; }

        public int Channels { get; private set; }

        public int SampleRate { get; private set; }

        public static float Value(int frame) => MathF.Sin(frame * 0.01f) * 0.6f;

        public void Read(Span<float> buffer, int channels, int sampleRate)
        {
            Calls++;
            Channels = channels;
            SampleRate = sampleRate;
            for (var i = 0; i < buffer.Length; i += channels)
            {
                Assert.Equal(0f, buffer[i]);
                buffer[i] = buffer[i + 1] = Value(frame++);
            }
        }
    }

    private sealed class MultiplyingSynth : IAudioSampleProvider
    {
        private int frame;

        public static float Value(int frame) => MathF.Sin(frame * 0.02f);

        public void Read(Span<float> buffer, int channels, int sampleRate)
        {
            for (var i = 0; i < buffer.Length; i += channels)
            {
                var s = Value(frame++);
                buffer[i] *= s;
                buffer[i + 1] *= s;
            }
        }
    }
}
