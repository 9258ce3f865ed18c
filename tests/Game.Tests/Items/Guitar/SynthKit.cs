using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Items.Guitar;
using Game.Tests.Core;

namespace Game.Tests.Items.Guitar;

/// <summary>A guitar synth with its source on a headless host, rendered block by block the way its source's callback runs it.</summary>
internal sealed class SynthKit : IDisposable
{
    public const int Block = 1024;

    public SynthKit(Action<GuitarSynth>? tune = null)
    {
        Test = new TestHost();
        var obj = new GameObject("guitar");
        obj.SetActive(false);
        Source = obj.AddComponent<AudioSource>();
        Synth = obj.AddComponent<GuitarSynth>();
        tune?.Invoke(Synth);
        obj.SetActive(true);
    }

    public TestHost Test { get; }

    public GuitarSynth Synth { get; }

    public AudioSource Source { get; }

    public int Rate => Synth.SampleRate;

    /// <summary>Renders <paramref name="frames"/> frames of <paramref name="channels"/> channels over a constant 1.0 input.</summary>
    public float[] Render(int frames, int channels = 2)
    {
        var output = new float[frames * channels];
        for (var at = 0; at < frames; at += Block)
        {
            var span = output.AsSpan(at * channels, Math.Min(Block, frames - at) * channels);
            span.Fill(1f);
            Synth.Read(span, channels, Rate);
        }
        return output;
    }

    public static float[] Channel(float[] interleaved, int channels, int channel)
    {
        var result = new float[interleaved.Length / channels];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = interleaved[(i * channels) + channel];
        }
        return result;
    }

    public void Dispose() => Test.Dispose();
}
