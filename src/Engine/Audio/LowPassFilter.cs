namespace Engine.Audio;

/// <summary>
/// A resonant two-pole low-pass on a stereo mix (12 dB per octave above the cut-off). The listener's mix has one
/// (<see cref="AudioEngine.LowPass"/>). Parameters are set on the main thread and picked up by the audio thread at its
/// next block; the filter state is the audio thread's own.
/// </summary>
public sealed class LowPassFilter
{
    /// <summary>Lowest cut-off accepted, hertz.</summary>
    public const float MinCutoff = 10f;

    /// <summary>Highest cut-off accepted, hertz.</summary>
    public const float MaxCutoff = 22_000f;

    // Far below hearing, but it keeps a decaying filter state out of denormal numbers, which are very slow on most CPUs.
    private const float AntiDenormal = 1e-18f;

    private volatile float cutoff = 5_000f;
    private volatile float resonance = 1f;
    private volatile bool enabled;

    // Audio thread only.
    private bool wasEnabled;
    private float coefCutoff = -1f;
    private float coefResonance = -1f;
    private int coefRate;
    private float b0, b1, b2, a1, a2;
    private float l1, l2, r1, r2;

    /// <summary>Cut-off frequency in hertz, clamped to 10..22000 (and below half the output rate when mixing). Main thread.</summary>
    public float CutoffFrequency
    {
        get => cutoff;
        set => cutoff = AudioMath.Sanitize(value, MinCutoff, MaxCutoff, cutoff);
    }

    /// <summary>Resonance (the filter's Q), clamped to 0.1..10; 0.707 is flat, higher values peak at the cut-off. Main thread.</summary>
    public float Resonance
    {
        get => resonance;
        set => resonance = AudioMath.Sanitize(value, 0.1f, 10f, resonance);
    }

    /// <summary>Whether the filter acts; a disabled filter passes the mix through untouched. Main thread.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Audio thread: filters interleaved stereo frames in place.</summary>
    internal void Process(Span<float> stereo, int sampleRate)
    {
        if (!enabled)
        {
            wasEnabled = false;
            return;
        }
        if (!wasEnabled)
        {
            // State left from an earlier enabled period would replay a stale tail.
            l1 = l2 = r1 = r2 = 0f;
            wasEnabled = true;
        }
        var fc = cutoff;
        var q = resonance;
        if (fc != coefCutoff || q != coefResonance || sampleRate != coefRate)
        {
            Design(fc, q, sampleRate);
        }
        float c0 = b0, c1 = b1, c2 = b2, d1 = a1, d2 = a2;
        float sl1 = l1, sl2 = l2, sr1 = r1, sr2 = r2;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var xl = stereo[i] + AntiDenormal;
            var yl = c0 * xl + sl1;
            sl1 = c1 * xl - d1 * yl + sl2;
            sl2 = c2 * xl - d2 * yl;
            stereo[i] = yl;

            var xr = stereo[i + 1] + AntiDenormal;
            var yr = c0 * xr + sr1;
            sr1 = c1 * xr - d1 * yr + sr2;
            sr2 = c2 * xr - d2 * yr;
            stereo[i + 1] = yr;
        }
        if (!float.IsFinite(sl1 + sl2 + sr1 + sr2))
        {
            // A NaN fed in once would otherwise circulate in the state forever.
            sl1 = sl2 = sr1 = sr2 = 0f;
        }
        l1 = sl1; l2 = sl2; r1 = sr1; r2 = sr2;
    }

    private void Design(float fc, float q, int sampleRate)
    {
        coefCutoff = fc;
        coefResonance = q;
        coefRate = sampleRate;
        var f = Math.Min(fc, 0.45 * sampleRate);
        var w0 = 2.0 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2.0 * q);
        var a0 = 1.0 + alpha;
        b0 = (float)((1.0 - cos) / 2.0 / a0);
        b1 = (float)((1.0 - cos) / a0);
        b2 = b0;
        a1 = (float)(-2.0 * cos / a0);
        a2 = (float)((1.0 - alpha) / a0);
    }
}
