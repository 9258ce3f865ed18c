using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>An engine on the null output that only mixes when a test asks, and small signal helpers.</summary>
internal sealed class AudioRig
{
    public const int Rate = 48_000;
    public const int Block = 1024;

    public AudioRig()
    {
        Engine = new AudioEngine(new NullAudioOutput(Rate, advanceWithTime: false), Block);
    }

    public AudioEngine Engine { get; }

    /// <summary>Mixes <paramref name="blocks"/> blocks and returns them back to back, interleaved stereo.</summary>
    public float[] Mix(int blocks)
    {
        var output = new float[blocks * Block * 2];
        for (var b = 0; b < blocks; b++)
        {
            Engine.MixBlock(output.AsSpan(b * Block * 2, Block * 2));
        }
        return output;
    }

    public MixerVoice Voice(AudioClip? clip, float volume = 1f)
    {
        var voice = Engine.CreateVoice();
        voice.Clip = clip;
        voice.Volume = volume;
        return voice;
    }

    public static AudioClip Mono(Func<int, float> sample, int frames, int rate = Rate)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            data[i] = sample(i);
        }
        return AudioClip.FromSamples("test", data, 1, rate);
    }

    public static float Channel(float[] interleaved, int frame, int channel) => interleaved[2 * frame + channel];

    /// <summary>Mean square of both channels over frames [from, to).</summary>
    public static double Energy(float[] interleaved, int from, int to)
    {
        double sum = 0;
        for (var f = from; f < to; f++)
        {
            sum += interleaved[2 * f] * (double)interleaved[2 * f] + interleaved[2 * f + 1] * (double)interleaved[2 * f + 1];
        }
        return sum / (to - from);
    }
}
