using Engine.Audio;
using Game.Content.Records;

namespace Game.Content.Pets;

/// <summary>
/// The birds' voices, made from code once per process: the parrot's chatter, squawks and wing beats, the owl's hoots
/// and snores, and the wet splat of a dropping. Each set holds a few takes so that repeats do not sound alike. Any thread.
/// </summary>
internal static class BirdSounds
{
    private static readonly Lazy<Sets> Made = new(Make);

    public static AudioClip[] Talk => Made.Value.Talk;

    public static AudioClip[] Squawk => Made.Value.Squawk;

    public static AudioClip[] Wings => Made.Value.Wings;

    public static AudioClip[] Hoot => Made.Value.Hoot;

    public static AudioClip[] Snore => Made.Value.Snore;

    public static AudioClip[] Splat => Made.Value.Splat;

    private sealed record Sets(AudioClip[] Talk, AudioClip[] Squawk, AudioClip[] Wings, AudioClip[] Hoot, AudioClip[] Snore, AudioClip[] Splat);

    private static Sets Make() => new(
        [Chatter("parrot talk 1", 3, 21), Chatter("parrot talk 2", 4, 22), Chatter("parrot talk 3", 2, 23)],
        [Screech("parrot squawk 1", 1150, 31), Screech("parrot squawk 2", 980, 32)],
        [Flutter("parrot wings 1", 0.32f, 41), Flutter("parrot wings 2", 0.45f, 42)],
        [Hooting("owl hoot 1", 380, 51), Hooting("owl hoot 2", 340, 52)],
        [Snoring("owl snore 1", 61), Snoring("owl snore 2", 62)],
        [SplatSound("dropping splat 1", 71), SplatSound("dropping splat 2", 72)]);

    // Syllables of a nasal voice whose formant glides, as a parrot mimics speech.
    private static AudioClip Chatter(string name, int syllables, int seed)
    {
        var length = 0.14f * syllables + 0.05f;
        return SoundSynth.Make(name, length, seed, (t, noise) =>
        {
            var k = (int)(t / 0.14f);
            var u = t - k * 0.14f;
            var on = u < 0.11f ? MathF.Sin(MathF.PI * u / 0.11f) : 0f;
            var pitch = 620 + 180 * MathF.Sin(k * 2.1f + seed) + 240 * u;
            var carrier = MathF.Sin(2 * MathF.PI * pitch * t);
            var formant = MathF.Sin(2 * MathF.PI * (1500 + 600 * MathF.Sin(k + 9 * u)) * t);
            return (carrier * 0.45f + carrier * formant * 0.35f + noise * 0.04f) * on;
        });
    }

    // A harsh cry: a bright tone folded by a fast warble, rising then falling.
    private static AudioClip Screech(string name, float pitch, int seed) => SoundSynth.Make(name, 0.38f, seed, (t, noise) =>
    {
        var glide = pitch * (1 + 0.35f * MathF.Sin(MathF.PI * t / 0.38f));
        var tone = MathF.Sin(2 * MathF.PI * glide * t + 2.5f * MathF.Sin(2 * MathF.PI * 95 * t));
        var env = MathF.Min(1, t * 60) * MathF.Max(0, 1 - t / 0.38f);
        return MathF.Tanh(2.2f * tone + noise * 0.3f) * 0.5f * env;
    });

    // Wing beats: bursts of low breathy noise at about twelve beats a second.
    private static AudioClip Flutter(string name, float seconds, int seed)
    {
        var low = 0f;
        return SoundSynth.Make(name, seconds, seed, (t, noise) =>
        {
            low += (noise - low) * 0.08f;
            var beat = MathF.Pow(MathF.Max(0, MathF.Sin(2 * MathF.PI * 12 * t)), 3);
            return low * 2.2f * beat * MathF.Max(0, 1 - t / seconds);
        });
    }

    // Two soft low hoots, the second longer.
    private static AudioClip Hooting(string name, float pitch, int seed) => SoundSynth.Make(name, 1.1f, seed, (t, noise) =>
    {
        var first = t < 0.28f ? MathF.Sin(MathF.PI * t / 0.28f) : 0f;
        var second = t is > 0.42f and < 1.05f ? MathF.Sin(MathF.PI * (t - 0.42f) / 0.63f) : 0f;
        var bend = t < 0.42f ? 1f : 1 - 0.06f * (t - 0.42f);
        var tone = MathF.Sin(2 * MathF.PI * pitch * bend * t) + 0.25f * MathF.Sin(4 * MathF.PI * pitch * bend * t);
        return (tone * 0.45f + noise * 0.03f) * (first + second);
    });

    // A slow breath in, rattling, and out.
    private static AudioClip Snoring(string name, int seed)
    {
        var low = 0f;
        return SoundSynth.Make(name, 1.4f, seed, (t, noise) =>
        {
            low += (noise - low) * 0.03f;
            var breath = MathF.Pow(MathF.Sin(MathF.PI * t / 1.4f), 2);
            var rattle = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 28 * t);
            return (low * 3f * rattle + MathF.Sin(2 * MathF.PI * 95 * t) * 0.12f) * breath;
        });
    }

    // A short wet slap: a noise burst with a falling low body.
    private static AudioClip SplatSound(string name, int seed) => SoundSynth.Make(name, 0.16f, seed, (t, noise) =>
        (noise * 0.7f * MathF.Exp(-t * 45) + MathF.Sin(2 * MathF.PI * (260 - 900 * t) * t) * 0.4f * MathF.Exp(-t * 30)));
}
