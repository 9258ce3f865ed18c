/*
 * Synthesises a drum loop one sample at a time. BeatInit turns tempo and decay times into a step
 * length and per-sample factors, so it must run before BeatSample and again after bpm or kickTail
 * changes; the level fields are read live. BeatSample starts the hits due on the first sample of a
 * step, then sums three decaying voices whose state carries over between calls.
 */
namespace Game.Items.Guitar;

/// <summary>
/// The small drum machine under the guitar: kick, snare and hi-hat playing one fixed bar of sixteen steps. Owned and
/// driven by <see cref="GuitarSynth"/>; everything but the tuning fields runs on the AUDIO THREAD and allocates nothing.
/// </summary>
public sealed class GuitarBeat
{
    private static readonly float[] KickPattern = [1f, 0, 0, 0.8f, 0, 0, 0, 0, 1f, 0, 0.9f, 0, 0, 0, 0, 0];
    private static readonly float[] SnarePattern = [0, 0, 0, 0, 1f, 0, 0, 0, 0, 0, 0, 0, 1f, 0, 0, 0.35f];
    private static readonly float[] HatPattern = [1f, 0, 0.6f, 0, 1f, 0, 0.6f, 0, 1f, 0, 0.6f, 0, 1f, 0, 0.7f, 0.5f];

    /// <summary>
    /// Amplitude, about -80 dB, below which a voice is skipped; the multiplied decay alone would
    /// only creep towards zero.
    /// </summary>
    private const float Silent = 0.0001f;

    public float bpm = 90f;
    public float level = 0.65f;
    public float kick = 1f;
    public float snare = 0.8f;
    public float hats = 0.35f;

    /// <summary>Kick decay to -60 dB, seconds.</summary>
    public float kickTail = 0.45f;

    private float sr = 48_000f;
    private long stepLength = 1;
    private long position;
    private int stepIndex;
    private float kickPhase;
    private float kickPitch;
    private float kickAmp;
    private float snarePhase;
    private float snareTone;
    private float snareNoise;
    private float hatAmp;
    private float snarePrev;
    private float hatPrev;
    private float kickAmpFactor;
    private float kickPitchFactor;
    private float snareNoiseFactor;
    private float snareToneFactor;
    private float hatFactor;
    private XorShift32 noise = new(777);

    /// <summary>Samples per sixteenth note.</summary>
    public long StepLength => stepLength;

    /// <summary>The step that plays next.</summary>
    public int StepIndex => Volatile.Read(ref stepIndex);

    public void BeatInit(int sampleRate)
    {
        sr = sampleRate;
        // A step is a quarter of a beat: 48000 Hz at 90 bpm gives 8000 samples. Tempos under 30
        // count as 30, which also keeps the division away from zero.
        stepLength = Math.Max(1, (long)Math.Round(sr * 60.0 / Math.Max(30f, bpm) * 0.25, MidpointRounding.AwayFromZero));
        kickAmpFactor = Decay(kickTail);
        kickPitchFactor = (float)Math.Exp(-1.0 / (0.03 * sr));
        snareNoiseFactor = Decay(0.18f);
        snareToneFactor = Decay(0.08f);
        hatFactor = Decay(0.045f);
    }

    /// <summary>
    /// Per-sample factor that falls to e^-6.9, about 0.001 or -60 dB, after t60 seconds.
    /// </summary>
    private float Decay(float t60) => (float)Math.Exp(-1.0 / (t60 / 6.9 * sr));

    /// <summary>
    /// Rewinds to the bar's first step but leaves the amplitudes alone, so hits already sounding
    /// ring out.
    /// </summary>
    public void BeatReset()
    {
        Volatile.Write(ref position, 0);
        Volatile.Write(ref stepIndex, 0);
    }

    /// <summary>The next sample; with <paramref name="on"/> false no new hits start and the position stands still.</summary>
    public float BeatSample(bool on)
    {
        if (on)
        {
            // Zero only on a step's first sample, so each hit starts once; a pause in mid-step
            // resumes without repeating it.
            if (position == 0)
            {
                if (KickPattern[stepIndex] > 0)
                {
                    kickPitch = 1f;
                    kickPhase = 0f;
                    kickAmp = KickPattern[stepIndex];
                }
                if (SnarePattern[stepIndex] > 0)
                {
                    snareNoise = SnarePattern[stepIndex];
                    snareTone = SnarePattern[stepIndex] * 0.5f;
                }
                if (HatPattern[stepIndex] > 0)
                {
                    hatAmp = HatPattern[stepIndex];
                }
            }
            if (++position >= stepLength)
            {
                position = 0;
                // The mask wraps step 15 to 0 and relies on patterns of sixteen entries.
                stepIndex = (stepIndex + 1) & 15;
            }
        }
        var s = 0f;
        if (kickAmp > Silent)
        {
            kickPitch *= kickPitchFactor;
            // The pitch envelope sweeps the kick from about 155 Hz down towards 45 Hz.
            kickPhase += ((110f * kickPitch) + 45f) / sr;
            if (kickPhase > 1f)
            {
                kickPhase -= 1f;
            }
            s += MathF.Sin(2f * MathF.PI * kickPhase) * kickAmp * kick;
            kickAmp *= kickAmpFactor;
        }
        if (snareNoise > Silent || snareTone > Silent)
        {
            var n = Noise();
            // Subtracting the previous noise sample is a simple high-pass that thins out the lows.
            var hp = n - snarePrev;
            snarePrev = n;
            snarePhase += 190f / sr;
            if (snarePhase > 1f)
            {
                snarePhase -= 1f;
            }
            s += ((hp * 0.6f * snareNoise) + (MathF.Sin(2f * MathF.PI * snarePhase) * snareTone)) * snare;
            snareNoise *= snareNoiseFactor;
            snareTone *= snareToneFactor;
        }
        if (hatAmp > Silent)
        {
            var n = Noise();
            var h = n - hatPrev - (0.3f * n);
            hatPrev = n;
            s += h * hatAmp * hats * 0.5f;
            hatAmp *= hatFactor;
        }
        // Soft limiting keeps the sum within ±2 before level: 1 becomes 0.67, and 0.43 at level
        // 0.65.
        return s / (1f + (0.5f * MathF.Abs(s))) * level;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    private float Noise() => (noise.Next24() * (1f / (1 << 23))) - 1f;
}
