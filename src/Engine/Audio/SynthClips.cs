namespace Engine.Audio;

/// <summary>Small clips synthesized in code (clicks, tones, constants). Main thread (they allocate).</summary>
public static class SynthClips
{
    /// <summary>
    /// A short percussive click: a decaying sine burst with a little noise on its attack, mono.
    /// </summary>
    /// <param name="frequency">The click's pitch in hertz.</param>
    /// <param name="durationSeconds">Length of the clip; the burst has decayed by about 60 dB at its end.</param>
    /// <param name="amplitude">Peak level, 0..1.</param>
    /// <param name="sampleRate">Sample rate of the clip.</param>
    public static AudioClip Click(float frequency = 1800f, float durationSeconds = 0.035f, float amplitude = 0.6f, int sampleRate = 48_000)
    {
        var frames = Math.Max(1, (int)(durationSeconds * sampleRate));
        var samples = new float[frames];
        // Decay to about -60 dB over the clip, so it ends in silence without a cut.
        var decay = MathF.Log(1000f) / frames;
        var attack = Math.Max(1, sampleRate / 2000);
        uint noise = 0x9E3779B9u;
        for (var i = 0; i < frames; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var white = (noise / (float)uint.MaxValue) * 2f - 1f;
            var env = MathF.Exp(-decay * i) * MathF.Min(1f, (i + 1) / (float)attack);
            var tone = MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
            var noiseShare = MathF.Exp(-i * 20f / frames);
            samples[i] = amplitude * env * (tone * (1f - 0.3f * noiseShare) + white * 0.3f * noiseShare);
        }
        return AudioClip.FromSamples("click", samples, 1, sampleRate);
    }

    /// <summary>A mono sine tone.</summary>
    public static AudioClip Tone(float frequency, float durationSeconds, float amplitude = 0.5f, int sampleRate = 48_000, string name = "tone")
    {
        var frames = Math.Max(1, (int)(durationSeconds * sampleRate));
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / sampleRate);
        }
        return AudioClip.FromSamples(name, samples, 1, sampleRate);
    }

    /// <summary>
    /// A mono clip whose every sample is <paramref name="value"/>. Looped under a sample callback it carries the
    /// source's volume, distance and panning into the callback's buffer.
    /// </summary>
    public static AudioClip Constant(string name, int lengthSamples, float value, int sampleRate = 48_000)
    {
        var clip = AudioClip.Create(name, lengthSamples, 1, sampleRate);
        var samples = new float[lengthSamples];
        Array.Fill(samples, value);
        clip.SetData(samples, 0);
        return clip;
    }
}
