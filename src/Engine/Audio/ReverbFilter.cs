namespace Engine.Audio;

/// <summary>
/// A stereo reverb of parallel damped comb filters feeding series all-pass filters, behind a pre-delay. The listener's
/// mix has one (<see cref="AudioEngine.Reverb"/>) and any bus can get one (<see cref="AudioMixerGroup.AddReverb"/>).
/// Parameters are set on the main thread and picked up by the audio thread at its next block; the delay lines belong
/// to the audio thread.
/// </summary>
public sealed class ReverbFilter
{
    // Delay lengths at 48 kHz, chosen mutually prime so the echoes do not pile up on common periods.
    private static readonly int[] CombLengths = [1201, 1277, 1361, 1439, 1511, 1583, 1657, 1733];
    private static readonly int[] AllPassLengths = [587, 461, 353, 241];
    private const int StereoOffset = 31;
    private const float InputGain = 0.015f;
    private const float WetScale = 3f;
    private const float AllPassFeedback = 0.5f;
    private const float MaxPreDelay = 0.1f;

    // Far below hearing, but it keeps decaying feedback lines out of denormal numbers, which are very slow on most CPUs.
    private const float AntiDenormal = 1e-18f;

    private readonly int sampleRate;
    private readonly float[][] combs;
    private readonly float[] combStore;
    private readonly int[] combPos;
    private readonly float[] combFeedback;
    private readonly float[][] allPasses;
    private readonly int[] allPassPos;
    private readonly float[] preDelayLine;
    private int preDelayPos;

    private volatile bool enabled;
    private volatile ReverbPreset preset;
    private volatile float dryLevel;
    private volatile float room;
    private volatile float decayTime;
    private volatile float hfDamping;
    private volatile float preDelay;
    private volatile float width;

    // Audio thread only.
    private bool wasEnabled;
    private float coefDecay = -1f;

    internal ReverbFilter(int sampleRate)
    {
        this.sampleRate = sampleRate;
        var scale = sampleRate / 48_000.0;
        combs = new float[CombLengths.Length * 2][];
        combStore = new float[combs.Length];
        combPos = new int[combs.Length];
        combFeedback = new float[combs.Length];
        for (var i = 0; i < CombLengths.Length; i++)
        {
            combs[i] = new float[Math.Max(1, (int)(CombLengths[i] * scale))];
            combs[i + CombLengths.Length] = new float[Math.Max(1, (int)((CombLengths[i] + StereoOffset) * scale))];
        }
        allPasses = new float[AllPassLengths.Length * 2][];
        allPassPos = new int[allPasses.Length];
        for (var i = 0; i < AllPassLengths.Length; i++)
        {
            allPasses[i] = new float[Math.Max(1, (int)(AllPassLengths[i] * scale))];
            allPasses[i + AllPassLengths.Length] = new float[Math.Max(1, (int)((AllPassLengths[i] + StereoOffset) * scale))];
        }
        preDelayLine = new float[(int)(MaxPreDelay * sampleRate) + 1];
        Settings = ReverbSettings.ForPreset(ReverbPreset.Generic);
        preset = ReverbPreset.Generic;
    }

    /// <summary>Whether the reverb acts; a disabled reverb passes the mix through untouched. Main thread.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>
    /// The room preset; setting one loads its <see cref="Settings"/> (<see cref="ReverbPreset.User"/> keeps the current
    /// ones; a value outside the list is ignored). <see cref="ReverbPreset.Off"/> leaves the dry signal alone. Main thread.
    /// </summary>
    public ReverbPreset Preset
    {
        get => preset;
        set
        {
            if (!Enum.IsDefined(value))
            {
                return;
            }
            if (value != ReverbPreset.User)
            {
                Apply(ReverbSettings.ForPreset(value));
            }
            preset = value;
        }
    }

    /// <summary>All parameters at once; sets <see cref="Preset"/> to <see cref="ReverbPreset.User"/>. Main thread.</summary>
    public ReverbSettings Settings
    {
        get => new(dryLevel, room, decayTime, hfDamping, preDelay, width);
        set
        {
            Apply(value);
            preset = ReverbPreset.User;
        }
    }

    /// <summary>Level of the unprocessed signal in millibels, −10000..0. Main thread; switches to the user preset.</summary>
    public float DryLevel
    {
        get => dryLevel;
        set => Settings = Settings with { DryLevel = value };
    }

    /// <summary>Level of the reverberation in millibels, −10000..0. Main thread; switches to the user preset.</summary>
    public float Room
    {
        get => room;
        set => Settings = Settings with { Room = value };
    }

    /// <summary>Decay time in seconds, 0.1..20. Main thread; switches to the user preset.</summary>
    public float DecayTime
    {
        get => decayTime;
        set => Settings = Settings with { DecayTime = value };
    }

    /// <summary>Audio thread: processes interleaved stereo frames in place.</summary>
    internal void Process(Span<float> stereo)
    {
        if (!enabled)
        {
            wasEnabled = false;
            return;
        }
        if (!wasEnabled)
        {
            Clear();
            wasEnabled = true;
        }
        var dry = AudioMath.FromMillibel(dryLevel);
        var wet = AudioMath.FromMillibel(room) * WetScale;
        if (wet <= 0f)
        {
            if (dry != 1f)
            {
                for (var i = 0; i < stereo.Length; i++)
                {
                    stereo[i] *= dry;
                }
            }
            return;
        }
        var decay = decayTime;
        if (decay != coefDecay)
        {
            coefDecay = decay;
            for (var c = 0; c < combs.Length; c++)
            {
                // Each comb loses 60 dB over the decay time, whatever its length.
                combFeedback[c] = MathF.Pow(10f, -3f * combs[c].Length / (decay * sampleRate));
            }
        }
        var damp = hfDamping * 0.6f;
        var undamp = 1f - damp;
        var w = width;
        var wet1 = wet * (w * 0.5f + 0.5f);
        var wet2 = wet * ((1f - w) * 0.5f);
        var delayFrames = Math.Clamp((int)(preDelay * sampleRate), 0, preDelayLine.Length - 1);
        var half = CombLengths.Length;
        var halfAp = AllPassLengths.Length;

        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var inL = stereo[i];
            var inR = stereo[i + 1];
            var input = (inL + inR) * InputGain + AntiDenormal;
            if (delayFrames > 0)
            {
                var readPos = preDelayPos - delayFrames;
                if (readPos < 0)
                {
                    readPos += preDelayLine.Length;
                }
                preDelayLine[preDelayPos] = input;
                input = preDelayLine[readPos];
                if (++preDelayPos == preDelayLine.Length)
                {
                    preDelayPos = 0;
                }
            }

            float outL = 0f, outR = 0f;
            for (var c = 0; c < half; c++)
            {
                outL += Comb(c, input, damp, undamp);
                outR += Comb(c + half, input, damp, undamp);
            }
            for (var a = 0; a < halfAp; a++)
            {
                outL = AllPass(a, outL);
                outR = AllPass(a + halfAp, outR);
            }
            stereo[i] = inL * dry + outL * wet1 + outR * wet2;
            stereo[i + 1] = inR * dry + outR * wet1 + outL * wet2;
        }

        var check = 0f;
        for (var c = 0; c < combStore.Length; c++)
        {
            check += combStore[c];
        }
        if (!float.IsFinite(check))
        {
            // One NaN in the input would otherwise ring in the feedback lines forever.
            Clear();
        }
    }

    private float Comb(int c, float input, float damp, float undamp)
    {
        var line = combs[c];
        var pos = combPos[c];
        var y = line[pos];
        var store = y * undamp + combStore[c] * damp;
        combStore[c] = store;
        line[pos] = input + store * combFeedback[c];
        combPos[c] = pos + 1 == line.Length ? 0 : pos + 1;
        return y;
    }

    private float AllPass(int a, float input)
    {
        var line = allPasses[a];
        var pos = allPassPos[a];
        var buffered = line[pos];
        line[pos] = input + buffered * AllPassFeedback;
        allPassPos[a] = pos + 1 == line.Length ? 0 : pos + 1;
        return buffered - input;
    }

    private void Clear()
    {
        foreach (var line in combs)
        {
            Array.Clear(line);
        }
        foreach (var line in allPasses)
        {
            Array.Clear(line);
        }
        Array.Clear(combStore);
        Array.Clear(preDelayLine);
    }

    private void Apply(ReverbSettings s)
    {
        dryLevel = AudioMath.Sanitize(s.DryLevel, ReverbSettings.MinLevel, 0f, dryLevel);
        room = AudioMath.Sanitize(s.Room, ReverbSettings.MinLevel, 0f, room);
        decayTime = AudioMath.Sanitize(s.DecayTime, 0.1f, 20f, decayTime > 0f ? decayTime : 1f);
        hfDamping = AudioMath.Sanitize(s.HfDamping, 0f, 1f, hfDamping);
        preDelay = AudioMath.Sanitize(s.PreDelay, 0f, MaxPreDelay, preDelay);
        width = AudioMath.Sanitize(s.Width, 0f, 1f, width);
    }
}
