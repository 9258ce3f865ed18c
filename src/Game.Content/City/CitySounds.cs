/*
 * Builds each clip as mono float samples from sine waves and seeded noise, with no audio files.
 * The first read of a clip property forces the lazy Made field, whose Make call runs the recipe
 * methods for the whole set; later reads only fetch from the finished Set. A recipe allocates its
 * own buffer, adds sounds into it, often through Noise, Tone, Kick and Hat, and passes it to Clip,
 * which limits the peak and wraps the samples. The street, park, harbour and underpass recipes go
 * through Loop first, which shortens the buffer by half a second. Recipes share no mutable state,
 * so their order matters only for the positions in Set.
 */
using Engine.Audio;

namespace Game.Content.City;

/// <summary>
/// The city's sounds, synthesized once per run: the radio's music tracks, jingles, announcements and beds, the
/// ambient loops of the street, the park and the harbour, footsteps per surface and the splash. Mono at
/// <see cref="Rate"/>; the loops end where they begin, so they repeat without a click. Any thread (made once, then
/// only read).
/// </summary>
public static class CitySounds
{
    /// <summary>
    /// Samples per second; a time in seconds times this gives an index, so 0.5 s is 11025 samples.
    /// Step scales its filter by it, but the filter steps in Noise, Street, Harbour and SplashSound
    /// are per sample, so another rate would change their tone.
    /// </summary>
    public const int Rate = 22_050;

    /// <summary>
    /// One thread runs Make while others that ask meanwhile block until it is done. If Make throws,
    /// the exception is kept and thrown again on each later read; there is no retry.
    /// </summary>
    private static readonly Lazy<Set> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Music tracks of the radio's music phase.</summary>
    public static IReadOnlyList<AudioClip> MusicTracks => Made.Value.Music;

    /// <summary>Short spoken-sounding pieces of the talk phase.</summary>
    public static IReadOnlyList<AudioClip> TalkTracks => Made.Value.Talk;

    /// <summary>The station's opening chimes, one per phase.</summary>
    public static IReadOnlyList<AudioClip> OpeningJingles => Made.Value.Openings;

    /// <summary>Short announcements before each music track.</summary>
    public static IReadOnlyList<AudioClip> Announcements => Made.Value.Announcements;

    public static AudioClip ClosingJingle => Made.Value.Closing;

    /// <summary>The soft bed under the talk.</summary>
    public static AudioClip TalkBed => Made.Value.Bed;

    public static AudioClip StreetLoop => Made.Value.Street;

    public static AudioClip ParkLoop => Made.Value.Park;

    public static AudioClip HarbourLoop => Made.Value.Harbour;

    public static AudioClip UnderpassLoop => Made.Value.Underpass;

    public static AudioClip StepAsphalt => Made.Value.StepAsphalt;

    public static AudioClip StepGrass => Made.Value.StepGrass;

    public static AudioClip StepWood => Made.Value.StepWood;

    public static AudioClip Paddle => Made.Value.Paddle;

    public static AudioClip Splash => Made.Value.Splash;

    /// <summary>
    /// Arguments are matched to Set by position, and the single clips share one type, so two
    /// swapped lines would still compile and play the wrong sound. The last number in Song and
    /// Voice is the random seed: changing it gives another tune or other syllables.
    /// </summary>
    private static Set Make() => new(
        [Song("Harbour lights", 0, 96, 3), Song("Tram ride", 5, 112, 7), Song("Night bus", -3, 84, 11)],
        [Voice("Morning news", 6.5f, 0.9f, 21), Voice("Weather", 5f, 1.1f, 22)],
        [Chime("Station chime", [0, 4, 7, 12], 0.16f), Chime("Talk chime", [7, 4, 9], 0.2f)],
        [Voice("Up next", 1.6f, 1f, 31), Voice("You are listening", 1.9f, 1.05f, 32)],
        Chime("Sign-off", [12, 7, 4, 0], 0.18f),
        Bed("Talk bed", 6f),
        Street(),
        Park(),
        Harbour(),
        Underpass(),
        Step("Step asphalt", 2600f, 0.05f, 0f),
        Step("Step grass", 900f, 0.11f, 0f),
        Step("Step wood", 1400f, 0.07f, 170f),
        Step("Paddle", 700f, 0.18f, 0f),
        SplashSound());

    /// <summary>
    /// Scales the caller's array in place, so the buffer must not be reused as unscaled data
    /// afterwards.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // Only turns down, never up: a peak of 1.8 gives a gain of 0.5, while a peak of 0.6 stays
        // as it is, which keeps quiet beds quiet. Silence has peak 0 and takes the gain of 1, so
        // nothing divides by zero.
        var gain = peak > 0.9f ? 0.9f / peak : 1f;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }

        return AudioClip.FromSamples(name, samples, 1, Rate);
    }

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 0 gives 440 Hz, 12 gives 880 Hz and
    /// -12 gives 220 Hz. Fractions and negative values work too.
    /// </summary>
    private static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>A short pop song: drums, bass, a soft chord pad and a pentatonic tune over I–V–vi–IV.</summary>
    private static AudioClip Song(string name, int key, float bpm, int seed)
    {
        var random = new Random(seed);
        var beat = 60f / bpm;
        var bars = 8;
        // Eight bars of four beats: at 96 bpm a beat is 0.625 s, so the song lasts 20 s, or 441000
        // samples.
        var length = (int)(bars * 4 * beat * Rate);
        var s = new float[length];
        int[][] chords = [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]];
        int[] scale = [0, 2, 4, 7, 9, 12, 14, 16];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % 4];
            // Computed from the bar number rather than by adding barLength, so the rounding down
            // to whole samples doesn't build up over the song.
            var barStart = (int)(bar * 4 * beat * Rate);
            var barLength = (int)(4 * beat * Rate);
            for (var i = 0; i < barLength && barStart + i < length; i++)
            {
                var t = i / (float)Rate;
                var pad = 0f;
                foreach (var n in chord)
                {
                    // Chord numbers are semitones above the key, played an octave down: with key 0
                    // the root sounds at 220 Hz. The bass below uses -24 and lands at 110 Hz,
                    // leaving the tune the octaves above.
                    var f = Note(key + n - 12);
                    pad += (MathF.Sin(MathF.Tau * f * t) + (0.3f * MathF.Sin(MathF.Tau * f * 2.003f * t))) * 0.06f;
                }

                // Ramps the pad up over the first quarter second of the bar and down over the
                // last, so the chord change happens near silence and doesn't click.
                var swell = MathF.Min(1f, t * 4f) * MathF.Min(1f, ((barLength - i) / (float)Rate) * 4f);
                s[barStart + i] += pad * swell;
            }

            for (var q = 0; q < 4; q++)
            {
                var at = barStart + (int)(q * beat * Rate);
                Kick(s, at, q % 2 == 0 ? 0.5f : 0.35f);
                // The hat falls half a beat after the kick. It draws its noise from the same
                // generator as the tune, so changing its length or moving this call also changes
                // which notes are played.
                Hat(s, at + (int)(beat * 0.5f * Rate), random, 0.08f);
                Tone(s, at, beat * 0.9f, Note(key + chord[0] - 24), 0.22f, 0.5f);
                // About four beats in five get a tune note; roughly a third of those are cut to
                // half a beat. The scale has no fourth or seventh degree.
                if (random.NextDouble() < 0.8)
                {
                    var n = scale[random.Next(scale.Length)];
                    Tone(s, at, beat * (random.NextDouble() < 0.3 ? 0.5f : 0.95f), Note(key + n), 0.13f, 3f);
                }
            }
        }

        FadeEnds(s, 0.05f, 0.6f);
        return Clip(name, s);
    }

    /// <summary>Speech-like syllables: a voiced buzz shaped by vowel formants, with a falling pitch over each phrase.</summary>
    private static AudioClip Voice(string name, float seconds, float pitch, int seed)
    {
        var random = new Random(seed);
        var s = new float[(int)(seconds * Rate)];
        (float F1, float F2)[] vowels = [(730, 1090), (530, 1840), (270, 2290), (570, 840), (440, 1020)];
        var at = (int)(0.1f * Rate);
        // Stops starting syllables within the last 0.3 s. A syllable lasts under 0.25 s, so it
        // ends inside the buffer.
        while (at < s.Length - (0.3f * Rate))
        {
            var phrase = 3 + random.Next(5);
            for (var k = 0; k < phrase && at < s.Length - (0.3f * Rate); k++)
            {
                var length = (int)((0.11f + (random.NextSingle() * 0.14f)) * Rate);
                var (f1, f2) = vowels[random.Next(vowels.Length)];
                // Pitch falls from 1.1 times the base towards 0.9: with pitch 1 and five syllables
                // it steps through 137.5, 132.5, 127.5, 122.5 and 117.5 Hz. The next phrase starts
                // high again.
                var f0 = 125f * pitch * (1.1f - (0.2f * k / phrase));
                for (var i = 0; i < length && at + i < s.Length; i++)
                {
                    var t = i / (float)Rate;
                    // Half a sine over the syllable, zero at its start and near zero at its end,
                    // so syllables join without clicks.
                    var env = MathF.Sin(MathF.PI * i / length);
                    var v = 0f;
                    for (var h = 1; h <= 24; h++)
                    {
                        var f = f0 * h;
                        // Harmonics near either formant come through strongly, which makes the
                        // vowel; the 0.02 keeps a trace of the others. Dividing by h below weakens
                        // the higher harmonics.
                        var weight = Formant(f, f1, 90f) + (0.6f * Formant(f, f2, 120f)) + 0.02f;
                        v += weight * MathF.Sin(MathF.Tau * f * t) / h;
                    }

                    s[at + i] += v * env * 0.35f;
                }

                at += length + (int)(random.NextSingle() * 0.04f * Rate);
            }

            at += (int)((0.18f + (random.NextSingle() * 0.25f)) * Rate);
        }

        FadeEnds(s, 0.02f, 0.1f);
        return Clip(name, s);
    }

    /// <summary>
    /// Resonance curve that is 1 at the centre and 0.5 one width away: for centre 730 and width 90,
    /// a harmonic at 820 Hz gets 0.5. The width must not be zero.
    /// </summary>
    private static float Formant(float f, float centre, float width)
    {
        var d = (f - centre) / width;
        return 1f / (1f + (d * d));
    }

    /// <summary>Bell-like notes, a little apart.</summary>
    private static AudioClip Chime(string name, int[] notes, float gap)
    {
        // Leaves 1.2 s beyond one gap per note for the ringing: four notes 0.16 s apart give 1.84
        // s.
        var s = new float[(int)(((notes.Length * gap) + 1.2f) * Rate)];
        for (var k = 0; k < notes.Length; k++)
        {
            var at = (int)(k * gap * Rate);
            // Note 0 is three semitones above A4, about 523 Hz.
            var f = Note(notes[k] + 3);
            // Has no length of its own: each note rings to the end of the buffer and overlaps the
            // later ones.
            for (var i = 0; at + i < s.Length; i++)
            {
                var t = i / (float)Rate;
                var env = MathF.Exp(-t * 3.5f) * MathF.Min(1f, t * 400f);
                // The upper partials are not whole multiples of the note, which gives the metallic
                // colour, and their extra decay leaves a purer tone as the note dies away.
                s[at + i] += env * ((0.5f * MathF.Sin(MathF.Tau * f * t)) + (0.2f * MathF.Sin(MathF.Tau * f * 2.76f * t) * MathF.Exp(-t * 6f)) + (0.1f * MathF.Sin(MathF.Tau * f * 5.4f * t) * MathF.Exp(-t * 9f)));
            }
        }

        FadeEnds(s, 0.002f, 0.2f);
        return Clip(name, s);
    }

    /// <summary>A soft major chord that breathes; every partial fits the loop a whole number of times.</summary>
    private static AudioClip Bed(string name, float seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        float[] partials = [130f, 164f, 196f, 261f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var v = 0f;
            foreach (var p in partials)
            {
                // Moves the partial to the nearest frequency with whole cycles in the loop. At 6 s
                // the listed values already fit; at 6.1 s, 164 Hz would become 1000 / 6.1, about
                // 163.9 Hz. This is why the bed needs no Loop call.
                var f = MathF.Round(p * seconds) / seconds;
                v += MathF.Sin(MathF.Tau * f * t) * 0.12f;
            }

            // One slow swell per loop, between half and full level, so it too ends where it began.
            s[i] = v * (0.75f + (0.25f * MathF.Sin(MathF.Tau * t / seconds)));
        }

        return Clip(name, s);
    }

    private static AudioClip Street()
    {
        var random = new Random(41);
        var s = Noise(8f, random, 0.015f, 0.4f);
        // Cars passing: swells of brighter noise with a slight whine.
        foreach (var (at, length) in new[] { (0.5f, 2.4f), (3.4f, 1.8f), (5.6f, 2.2f) })
        {
            var start = (int)(at * Rate);
            var n = (int)(length * Rate);
            var low = 0f;
            for (var i = 0; i < n && start + i < s.Length; i++)
            {
                var u = i / (float)n;
                var env = MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
                // A step of 0.25 against the background's 0.015 lets more high frequencies
                // through, so a car stands out from the rumble.
                low += (((random.NextSingle() * 2f) - 1f) - low) * 0.25f;
                // The falling factor multiplies the elapsed time, so the pitch heard drops twice
                // as fast as the factor: from 180 to about 60 Hz, not 120.
                var whine = MathF.Sin(MathF.Tau * (180f - (60f * u)) * i / Rate) * 0.05f;
                s[start + i] += (low * 0.5f + whine) * env;
            }
        }

        Tone(s, (int)(4.6f * Rate), 0.35f, 392f, 0.06f, 6f);
        Tone(s, (int)(4.6f * Rate), 0.35f, 494f, 0.05f, 6f);
        return Loop("Street", s);
    }

    private static AudioClip Park()
    {
        var random = new Random(42);
        var s = Noise(8f, random, 0.004f, 0.06f);
        for (var k = 0; k < 14; k++)
        {
            // The latest start is 7.4 s, and five notes 0.09 s apart take at most 0.43 s, so a
            // call ends before the 8 s buffer does.
            var at = (int)(random.NextSingle() * 7.4f * Rate);
            var f = 2600f + (random.NextSingle() * 1800f);
            var notes = 2 + random.Next(4);
            for (var j = 0; j < notes; j++)
            {
                var start = at + (int)(j * 0.09f * Rate);
                var n = (int)(0.07f * Rate);
                for (var i = 0; i < n && start + i < s.Length; i++)
                {
                    var u = i / (float)n;
                    var sweep = f * (1f + (0.25f * MathF.Sin(MathF.PI * u)));
                    s[start + i] += MathF.Sin(MathF.Tau * sweep * i / Rate) * MathF.Sin(MathF.PI * u) * 0.12f;
                }
            }
        }

        return Loop("Park", s);
    }

    private static AudioClip Harbour()
    {
        var random = new Random(43);
        var s = new float[8 * Rate];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            low += (((random.NextSingle() * 2f) - 1f) - low) * 0.08f;
            // A swell every 4 s between 0.35 and 1. The cube narrows the crests and lengthens the
            // quiet between them.
            var wave = 0.35f + (0.65f * MathF.Pow(0.5f + (0.5f * MathF.Sin((MathF.Tau * t / 4f) - 1f)), 3f));
            s[i] = low * wave * 0.9f;
        }

        // A gull far off.
        for (var j = 0; j < 3; j++)
        {
            var start = (int)((2.2f + (j * 0.35f)) * Rate);
            var n = (int)(0.28f * Rate);
            // Writes without a bounds test: the last cry starts at 2.9 s and ends near 3.18 s,
            // well inside 8 s. Later or longer cries must still fit the buffer.
            for (var i = 0; i < n; i++)
            {
                var u = i / (float)n;
                var f = 1900f - (700f * u);
                s[start + i] += MathF.Sin(MathF.Tau * f * i / Rate) * MathF.Sin(MathF.PI * u) * 0.06f * (1f + MathF.Sin(MathF.Tau * 30f * i / Rate));
            }
        }

        return Loop("Harbour", s);
    }

    private static AudioClip Underpass()
    {
        var random = new Random(44);
        var s = Noise(6f, random, 0.01f, 0.12f);
        // The taps alternate between 210 and 230 Hz. The last ends near 5.02 s, before the half
        // second from 5.5 s on that Loop folds back to the start.
        for (var k = 0; k < 9; k++)
        {
            // Footsteps echoing and a low hum under the deck.
            Tone(s, (int)(k * 0.62f * Rate), 0.06f, 210f + (k % 2 * 20f), 0.12f, 40f);
        }

        return Loop("Underpass", s);
    }

    private static AudioClip Step(string name, float brightness, float length, float knock)
    {
        // The seed is the length of the name, so renaming a step can change its noise.
        var random = new Random(name.Length);
        var s = new float[(int)((length + 0.05f) * Rate)];
        var low = 0f;
        // Turns a cutoff in Hz into a filter step: 900 Hz gives about 0.26 and 2600 Hz about 0.74.
        // The upper limit, reached near 3500 Hz, keeps the filter from overshooting its input.
        var a = Math.Clamp(brightness / Rate * MathF.Tau, 0.01f, 1f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            low += (((random.NextSingle() * 2f) - 1f) - low) * a;
            // A rise of about 1 ms avoids a click, then the noise decays to about 6% at the given
            // length; the extra 0.05 s of buffer holds the rest of the tail.
            var env = MathF.Exp(-t / (length * 0.35f)) * MathF.Min(1f, t * 800f);
            s[i] = low * env * 0.8f;
            if (knock > 0)
            {
                s[i] += MathF.Sin(MathF.Tau * knock * t) * MathF.Exp(-t * 30f) * 0.5f;
            }
        }

        return Clip(name, s);
    }

    private static AudioClip SplashSound()
    {
        var random = new Random(7);
        var s = new float[(int)(0.9f * Rate)];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The filter step shrinks from 0.5 to about 0.14 over the 0.9 s, so the splash darkens
            // as it fades. It would reach zero at 1.25 s, so a longer splash needs a slower slope.
            low += (((random.NextSingle() * 2f) - 1f) - low) * (0.5f - (0.4f * t));
            s[i] = low * MathF.Exp(-t * 5f) * MathF.Min(1f, t * 300f);
        }

        return Clip("Splash", s);
    }

    /// <summary>Filtered noise: <paramref name="smoothing"/> is the one-pole step (smaller is darker).</summary>
    private static float[] Noise(float seconds, Random random, float smoothing, float level)
    {
        var s = new float[(int)(seconds * Rate)];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            low += (((random.NextSingle() * 2f) - 1f) - low) * smoothing;
            // Heavier smoothing also makes the noise weaker, roughly by the square root of the
            // step. Dividing by that root keeps the loudness near the level asked for, whatever
            // the colour. Smoothing must be above zero.
            s[i] = low * level / MathF.Sqrt(smoothing);
        }

        return s;
    }

    /// <summary>Folds the last half second over the first, so the loop joins without a seam.</summary>
    private static AudioClip Loop(string name, float[] s)
    {
        var overlap = Rate / 2;
        // The result is half a second shorter than the input: 8 s becomes 7.5 s. The input must be
        // at least one second long, or the fold would run past the end of the new array.
        var n = s.Length - overlap;
        var looped = new float[n];
        Array.Copy(s, looped, n);
        for (var i = 0; i < overlap; i++)
        {
            var u = i / (float)overlap;
            // At i = 0 this is exactly s[n], the sample that followed s[n - 1], which is the
            // loop's last one; so the wrap continues the recording. Over the half second it blends
            // back into the start.
            looped[i] = (s[i] * u) + (s[n + i] * (1f - u));
        }

        return Clip(name, looped);
    }

    private static void Kick(float[] s, int at, float level)
    {
        var n = (int)(0.25f * Rate);
        var phase = 0f;
        for (var i = 0; i < n && at + i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The pitch drops from 140 Hz towards 50 Hz. Adding up the phase step by step keeps
            // the wave continuous while the frequency changes.
            phase += MathF.Tau * (50f + (90f * MathF.Exp(-t * 30f))) / Rate;
            s[at + i] += MathF.Sin(phase) * MathF.Exp(-t * 14f) * level;
        }
    }

    private static void Hat(float[] s, int at, Random random, float level)
    {
        var n = (int)(0.05f * Rate);
        var last = 0f;
        for (var i = 0; i < n && at + i < s.Length; i++)
        {
            var white = (random.NextSingle() * 2f) - 1f;
            // The difference between neighbouring noise samples removes the low frequencies and
            // leaves a hiss.
            var high = white - last;
            last = white;
            s[at + i] += high * MathF.Exp(-i / (float)Rate * 60f) * level;
        }
    }

    /// <summary>
    /// Adds to what is already in the buffer, so tones can overlap. One that runs past the end is
    /// cut there, without its release; the start index must not be negative.
    /// </summary>
    private static void Tone(float[] s, int at, float seconds, float f, float level, float decay)
    {
        var n = (int)(seconds * Rate);
        for (var i = 0; i < n && at + i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // Three factors: the decay, a 5 ms rise and a 10 ms release. The release prevents a
            // click where a slowly decaying tone stops, as with the bass.
            var env = MathF.Exp(-t * decay) * MathF.Min(1f, t * 200f) * MathF.Min(1f, (n - i) / (0.01f * Rate));
            s[at + i] += (MathF.Sin(MathF.Tau * f * t) + (0.25f * MathF.Sin(MathF.Tau * 2f * f * t))) * env * level;
        }
    }

    /// <summary>
    /// Brings the first and last samples to zero. A fade shorter than one sample is skipped, and
    /// fades longer than the buffer stop at its edges.
    /// </summary>
    private static void FadeEnds(float[] s, float fadeIn, float fadeOut)
    {
        var a = (int)(fadeIn * Rate);
        var b = (int)(fadeOut * Rate);
        for (var i = 0; i < a && i < s.Length; i++)
        {
            s[i] *= i / (float)a;
        }

        for (var i = 0; i < b && i < s.Length; i++)
        {
            s[s.Length - 1 - i] *= i / (float)b;
        }
    }

    /// <summary>
    /// Holds the finished clips for Made; the parameter order is the order of the arguments in
    /// Make.
    /// </summary>
    private sealed record Set(
        AudioClip[] Music,
        AudioClip[] Talk,
        AudioClip[] Openings,
        AudioClip[] Announcements,
        AudioClip Closing,
        AudioClip Bed,
        AudioClip Street,
        AudioClip Park,
        AudioClip Harbour,
        AudioClip Underpass,
        AudioClip StepAsphalt,
        AudioClip StepGrass,
        AudioClip StepWood,
        AudioClip Paddle,
        AudioClip Splash);
}
