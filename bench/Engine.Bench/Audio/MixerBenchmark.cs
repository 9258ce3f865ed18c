/*
 * Measures repeated calls that mix into one preallocated buffer while a fixed set of looping
 * voices plays. Setup builds the engine, buses, clips and voices, starts the voices and mixes a
 * few blocks before timing begins. The timed method then reuses that state and now and then lays a
 * one-shot over a voice. Voices with a sample callback pass through the nested synth, which keeps
 * its own phase between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;

namespace Engine.Bench.Audio;

/// <summary>
/// One 1,024-frame block of the mixer with 64 playing sources: mono and stereo clips, pitches around 1, half of them
/// positional, two buses (one with a reverb), a few sample callbacks and one-shots, with and without the listener's
/// low-pass and reverb. Goal: 0 bytes per block.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private const int Sources = 64;

    private AudioEngine engine = null!;
    private MixerVoice[] voices = null!;
    private AudioClip shot = null!;
    private float[] block = null!;
    private int blockCount;

    [Params(false, true)]
    public bool ListenerEffects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new AudioEngine(new NullAudioOutput(48_000, advanceWithTime: false));
        block = new float[engine.BlockFrames * AudioEngine.Channels];
        var music = engine.Mixer.CreateGroup("Music");
        var ambient = engine.Mixer.CreateGroup("Ambient");
        ambient.AddReverb().Preset = ReverbPreset.City;
        engine.Mixer.ExposeParameter("ambient_volume", ambient, AudioMixerParameter.Volume);
        engine.Mixer.SetFloat("ambient_volume", -6f);

        var mono = SynthClips.Tone(220f, 2f, 0.3f);
        var stereoSamples = new float[48_000 * 2];
        for (var i = 0; i < 48_000; i++)
        {
            // Samples are interleaved: frame i holds left at 2 * i and right at 2 * i + 1, so
            // 48,000 frames make one second.
            stereoSamples[2 * i] = MathF.Sin(i * 0.01f) * 0.2f;
            stereoSamples[2 * i + 1] = MathF.Sin(i * 0.013f) * 0.2f;
        }
        var stereo = AudioClip.FromSamples("stereo", stereoSamples, 2, 48_000);
        var lowRate = SynthClips.Tone(330f, 1f, 0.3f, 22_050);
        var constant = SynthClips.Constant("carrier", 1024, 1f);
        shot = SynthClips.Click();

        voices = new MixerVoice[Sources];
        for (var i = 0; i < Sources; i++)
        {
            var v = engine.CreateVoice();
            v.Clip = (i % 4) switch { 0 => mono, 1 => stereo, 2 => lowRate, _ => constant };
            if (i % 4 == 3)
            {
                v.SampleProvider = new Synth();
            }
            // The clips last two seconds at most, so without looping the voices would run out and
            // later blocks would mix less work.
            v.Loop = true;
            v.Volume = 0.2f;
            v.Pitch = 0.8f + (i % 7) * 0.1f;
            // Cycles of three buses and four clips share no factor, so every clip meets every bus
            // within twelve voices; voice 5 is stereo on ambient.
            v.OutputGroup = (i % 3) switch { 0 => null, 1 => music, _ => ambient };
            if (i % 2 == 0)
            {
                v.SpatialBlend = 1f;
                // Only even voices get here, so mono clips (i % 4 == 0) roll off logarithmically
                // and low-rate ones linearly.
                v.RolloffMode = i % 4 == 0 ? AudioRolloffMode.Logarithmic : AudioRolloffMode.Linear;
                v.MinDistance = 1f;
                v.MaxDistance = 50f;
                // A spiral, i radians round and i / 2 from the origin: voice 62 lies at 31, inside
                // MaxDistance.
                v.Position = new Vector3(MathF.Cos(i) * i * 0.5f, 0f, MathF.Sin(i) * i * 0.5f);
            }
            else
            {
                v.PanStereo = (i % 5 - 2) * 0.3f;
            }
            v.Play();
            voices[i] = v;
        }
        engine.Listener.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        engine.LowPass.CutoffFrequency = 1_200f;
        engine.LowPass.Resonance = 1.2f;
        engine.LowPass.Enabled = ListenerEffects;
        engine.Reverb.Preset = ReverbPreset.Underwater;
        engine.Reverb.Enabled = ListenerEffects;
        for (var i = 0; i < 8; i++)
        {
            engine.MixBlock(block);
        }
    }

    [Benchmark]
    public void MixBlock()
    {
        if ((++blockCount & 7) == 0)
        {
            // Runs on every eighth call, so the index is a multiple of 8: calls 8, 16 and 64 pick
            // voices 8, 16 and 0.
            voices[blockCount % Sources].PlayOneShot(shot, 0.5f);
        }
        engine.MixBlock(block);
    }

    private sealed class Synth : IAudioSampleProvider
    {
        private float phase;

        /// <summary>
        /// Multiplies the buffer in place, so the constant clip becomes a 440 Hz sine. Needs at
        /// least two channels, as each frame writes i and i + 1.
        /// </summary>
        public void Read(Span<float> buffer, int channels, int sampleRate)
        {
            var step = 2f * MathF.PI * 440f / sampleRate;
            for (var i = 0; i < buffer.Length; i += channels)
            {
                var s = MathF.Sin(phase);
                phase += step;
                // Wrapping keeps the phase small, so float precision holds over long runs.
                if (phase > 2f * MathF.PI)
                {
                    phase -= 2f * MathF.PI;
                }
                buffer[i] *= s;
                buffer[i + 1] *= s;
            }
        }
    }
}
