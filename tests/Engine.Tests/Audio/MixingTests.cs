/*
 * Checks how voices, sample providers, one-shots and source components add up in the mixed output.
 * Most tests build an AudioRig, start voices on clips of known samples, mix whole blocks and
 * compare frames with a level worked out by hand. State such as pause or stop is changed between
 * blocks, and the next block shows its effect. The component test instead attaches an engine to a
 * host, where a frame has to run before the block is mixed. Two small providers at the end
 * generate or scale samples, and keep a frame counter so that their signal runs on across blocks.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class MixingTests
{
    /// <summary>
    /// The sum must come out unclipped: near frame 2,920 the left channel is about 0.73 from the
    /// ramp plus 0.40 from the sine, 1.13 in all. The mono ramp goes to both channels at the
    /// voice's volume, and both clips end at frame 3,000, within the three blocks.
    /// </summary>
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
        // CopyLastOutput yields just the newest block, so it is compared with the third one, which
        // starts after two blocks of two interleaved channels.
        Assert.Equal(output.AsSpan(2 * AudioRig.Block * 2).ToArray(), readBack);
    }

    /// <summary>
    /// Without a clip the provider is the whole signal. It overwrites the buffer, so the volume of
    /// 0.5 has to be applied after Read for the expected level to appear.
    /// </summary>
    [Fact]
    public void CallbackWithoutClipReachesTheOutputAtTheSourceLevel()
    {
        var rig = new AudioRig();
        var synth = new CountingSynth();
        var voice = rig.Voice(null, volume: 0.5f);
        voice.SampleProvider = synth;
        voice.Play();

        var output = rig.Mix(2);

        // With no clip there is no end to reach, so the voice keeps playing until Stop.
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
        // A stopped voice no longer asks its provider for samples: the count stays at one call for
        // each of the two earlier blocks.
        Assert.Equal(2, synth.Calls);
    }

    /// <summary>
    /// The provider finds the clip's samples in the buffer and scales them. With clip level 1,
    /// volume 0.8 and pan 0.5 to the right, the right channel keeps 0.8 and the left drops to 0.8 ×
    /// 0.5 = 0.4, both times the synth's value.
    /// </summary>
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

    /// <summary>
    /// Selects the setup before the first block and the action after it in the playback test.
    /// </summary>
    public enum Playback
    {
        Once,
        Loop,
        Mute,
        PauseThenUnPause,
        OneShotsOverlap,
        OneShotScaled,
        StopEndsOneShots,
    }

    [Theory]
    // what the test does, then the level at the start of blocks 0, 1 and 2 (a two-block clip of 0.25, voice volume 1)
    [InlineData(Playback.Once, 0.25f, 0.25f, 0f)]
    [InlineData(Playback.Loop, 0.25f, 0.25f, 0.25f)]
    [InlineData(Playback.Mute, 0f, 0f, 0f)]
    [InlineData(Playback.PauseThenUnPause, 0.25f, 0f, 0.25f)]
    [InlineData(Playback.OneShotsOverlap, 0.5f, 0.5f, 0f)]
    [InlineData(Playback.OneShotScaled, 0.125f, 0.125f, 0f)]
    [InlineData(Playback.StopEndsOneShots, 0.25f, 0f, 0f)]
    public void PlaybackControlsShapeWhatReachesTheOutput(Playback what, float block0, float block1, float block2)
    {
        var rig = new AudioRig();
        var clip = SynthClips.Constant("tone", 2 * AudioRig.Block, 0.25f);
        var voice = rig.Voice(clip);
        voice.Loop = what == Playback.Loop;
        voice.Mute = what == Playback.Mute;
        switch (what)
        {
            // One-shots start without Play. Two of them on one voice add up: 0.25 + 0.25 = 0.5.
            case Playback.OneShotsOverlap:
                voice.PlayOneShot(clip);
                voice.PlayOneShot(clip);
                break;
            case Playback.OneShotScaled:
                voice.PlayOneShot(clip, 0.5f);
                break;
            case Playback.StopEndsOneShots:
                voice.PlayOneShot(clip);
                break;
            default:
                voice.Play();
                break;
        }

        var levels = new float[3];
        for (var b = 0; b < 3; b++)
        {
            var output = rig.Mix(1);
            // The clip is constant, so the first frame of a block stands for the block. It also
            // shows that a change made between blocks acts from the very start of the next one.
            levels[b] = AudioRig.Channel(output, 0, 0);
            if (b == 0)
            {
                switch (what)
                {
                    case Playback.PauseThenUnPause:
                        voice.Pause();
                        Assert.True(voice.IsPaused);
                        break;
                    case Playback.StopEndsOneShots:
                        voice.Stop();
                        break;
                }
            }
            if (b == 1 && what == Playback.PauseThenUnPause)
            {
                // The pause fell after one of the clip's two blocks. Block 2 is therefore expected
                // at 0.25; had the position moved on during the pause, the clip would be over and
                // the level 0.
                voice.UnPause();
            }
        }

        Assert.Equal(block0, levels[0], 5);
        Assert.Equal(block1, levels[1], 5);
        Assert.Equal(block2, levels[2], 5);
    }

    /// <summary>
    /// The level is 1 m divided by the distance, held at 1 when nearer: 10 m gives 0.1 and a peak
    /// of 0.5 × 0.8 × 0.1 = 0.04, while 0.5 m gives full level.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(10f, 0.1f)]
    [InlineData(0.5f, 1f)]
    public void AClipPlayedAtAPointFadesWithItsDistanceAndFreesItsVoice(float distance, float level)
    {
        var rig = new AudioRig();
        var clip = SynthClips.Constant("bang", 512, 0.5f);

        var voice = rig.Engine.PlayClipAtPoint(clip, new Vector3(0f, 0f, distance), 0.8f);

        Assert.NotNull(voice);
        Assert.Equal(1f, voice!.SpatialBlend);
        var output = rig.Mix(1);
        // Straight ahead: both ears alike; logarithmic roll-off from 1 m.
        Assert.Equal(0.5f * 0.8f * level, AudioRig.Channel(output, 100, 0), 4);
        Assert.Equal(AudioRig.Channel(output, 100, 0), AudioRig.Channel(output, 100, 1), 5);
        Assert.Equal(0f, AudioRig.Channel(output, 600, 0));
        Assert.False(voice.IsPlaying);
        // The finished voice is handed out again for the next clip, so a caller that keeps the
        // reference may later be holding a voice that plays something else. A null clip yields no
        // voice.
        Assert.Same(voice, rig.Engine.PlayClipAtPoint(clip, Vector3.Zero));
        Assert.Null(rig.Engine.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void EngineOneShotsPlayFlatWhereverTheListenerIsAndOverlap()
    {
        var rig = new AudioRig();
        // At 900 m a positioned sound would be faint; the clicks must still arrive at full level,
        // 2 × 0.5 × 0.5 = 0.5.
        rig.Engine.Listener.Position = new Vector3(900f, 0f, 0f);
        var click = SynthClips.Constant("click", 100, 0.5f);

        rig.Engine.PlayOneShot(click, 0.5f);
        rig.Engine.PlayOneShot(click, 0.5f);
        rig.Engine.PlayOneShot(null);
        var output = rig.Mix(1);

        Assert.Equal(0.5f, AudioRig.Channel(output, 50, 0), 5);
        Assert.Equal(0.5f, AudioRig.Channel(output, 50, 1), 5);
        Assert.Equal(0f, AudioRig.Channel(output, 100, 0));
    }

    [Fact]
    public void ASourceComponentPlaysOnItsBusAndStopsWhenDisabled()
    {
        using var host = new EngineHost(new ManualClock());
        // With advanceWithTime off, the test asks for its blocks itself through MixBlock.
        var engine = AudioEngine.Attach(host, new NullAudioOutput(AudioRig.Rate, advanceWithTime: false));
        var sfx = engine.Mixer.CreateGroup("Sfx");
        // Half gain is about -6.02 dB, so the bus turns the clip's 0.4 into 0.2.
        sfx.VolumeDb = AudioMath.ToDecibel(0.5f);
        var obj = new GameObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = SynthClips.Constant("hum", 48_000, 0.4f);
        source.Loop = true;
        source.OutputAudioMixerGroup = sfx;
        source.Play();
        host.RunFrames(1, 0.02);

        var output = new float[AudioRig.Block * 2];
        engine.MixBlock(output);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f * 0.5f, AudioRig.Channel(output, 10, 0), 4);

        source.Enabled = false;
        // The frame has to run before the next block is mixed, so that the disabled source has
        // been stopped by then.
        host.RunFrames(1, 0.02);
        engine.MixBlock(output);
        Assert.False(source.IsPlaying);
        Assert.All(output, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Writes a sine over the buffer and records what it was called with, so a test can check the
    /// calls, channel count and rate.
    /// </summary>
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
                // With no clip on the voice the buffer must arrive cleared; leftovers from an
                // earlier block would fail here.
                Assert.Equal(0f, buffer[i]);
                // One value goes to both channels and the counter moves once per frame, so
                // Value(f) matches output frame f across block borders. The buffer needs at least
                // two channels.
                buffer[i] = buffer[i + 1] = Value(frame++);
            }
        }
    }

    /// <summary>
    /// Scales what is already in the buffer, so a silent buffer would stay silent.
    /// </summary>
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
