using Engine.Audio;

namespace Game.Content.Records;

/// <summary>Makes the game's sound effects from code: short takes of knocks, chirps, bangs and an engine run. Any thread.</summary>
public static class SoundSynth
{
    public const int Rate = 48_000;

    /// <summary>A knock: a low decaying tone with a soft noise attack, at <paramref name="pitch"/> Hz.</summary>
    public static AudioClip Knock(string name, float pitch, int seed) => Make(name, 0.22f, seed, (t, noise) =>
        (MathF.Sin(2 * MathF.PI * pitch * t) * 0.7f + noise * 0.3f * MathF.Exp(-t * 60)) * MathF.Exp(-t * 18));

    /// <summary>A chirp gliding from <paramref name="from"/> to <paramref name="to"/> Hz (up for collecting, down for dropping).</summary>
    public static AudioClip Chirp(string name, float from, float to, float seconds, int seed) => Make(name, seconds, seed, (t, _) =>
    {
        var f = from + (to - from) * (t / seconds);
        var phase = 2 * MathF.PI * (from * t + 0.5f * (to - from) * t * t / seconds);
        return MathF.Sin(phase) * 0.5f * Envelope(t, seconds) + MathF.Sin(phase * 2) * 0.1f * Envelope(t, seconds) * (f > 0 ? 1 : 0);
    });

    /// <summary>A bang: a burst of noise shaped by a fast decay and a low body.</summary>
    public static AudioClip Bang(string name, float body, float decay, int seed) => Make(name, 0.35f, seed, (t, noise) =>
        (noise * 0.8f + MathF.Sin(2 * MathF.PI * body * t) * 0.4f) * MathF.Exp(-t * decay));

    /// <summary>A dry click, as of a mechanism.</summary>
    public static AudioClip Tick(string name, float pitch, int seed) => Make(name, 0.05f, seed, (t, noise) =>
        (noise * 0.5f + MathF.Sin(2 * MathF.PI * pitch * t) * 0.5f) * MathF.Exp(-t * 120));

    /// <summary>A horn: two detuned square-ish tones.</summary>
    public static AudioClip Horn(string name, float pitch, int seed) => Make(name, 0.6f, seed, (t, _) =>
        (MathF.Tanh(3 * MathF.Sin(2 * MathF.PI * pitch * t)) + MathF.Tanh(3 * MathF.Sin(2 * MathF.PI * pitch * 1.26f * t))) * 0.22f * Envelope(t, 0.6f));

    /// <summary>
    /// One engine run of <see cref="EngineRunSeconds"/> s: start (0-1), idle (1-3), rising (3-5), high idle (5-7),
    /// falling (7-9). The revs drive a pulse train through a low rumble, as a four-stroke engine sounds.
    /// </summary>
    public static AudioClip EngineRun(string name)
    {
        var samples = new float[(int)(EngineRunSeconds * Rate)];
        var phase = 0f;
        var random = new Random(7);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)Rate;
            var revs = Revs(t);
            phase += 2 * MathF.PI * (revs / 60f * 2) / Rate;
            var pulse = MathF.Pow(MathF.Max(0, MathF.Sin(phase)), 6);
            var rumble = MathF.Sin(phase * 0.5f) * 0.3f;
            samples[i] = (pulse * 0.6f + rumble + (float)(random.NextDouble() * 2 - 1) * 0.05f) * 0.6f;
        }
        return AudioClip.FromSamples(name, samples, 1, Rate);
    }

    public const float EngineRunSeconds = 9;

    // Revolutions per minute along the run: crank, idle, rise, high idle, fall.
    private static float Revs(float t) => t switch
    {
        < 1 => 300 + 600 * t,
        < 3 => 900,
        < 5 => 900 + (t - 3) / 2 * 3600,
        < 7 => 4500,
        _ => 4500 - (t - 7) / 2 * 3600,
    };

    private static float Envelope(float t, float length) => MathF.Min(1, t * 200) * MathF.Max(0, 1 - t / length);

    /// <summary>A take of <paramref name="seconds"/> shaped sample by sample from the time and a seeded noise value.</summary>
    public static AudioClip Make(string name, float seconds, int seed, Func<float, float, float> shape)
    {
        var random = new Random(seed);
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(shape(i / (float)Rate, (float)(random.NextDouble() * 2 - 1)), -1, 1);
        }
        return AudioClip.FromSamples(name, samples, 1, Rate);
    }
}
