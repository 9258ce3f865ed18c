using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Data;

namespace Game.Vehicles;

/// <summary>
/// The engine's voice, made from one recorded run (<see cref="EngineSoundData"/>) and the body's revs: when the
/// engine comes on the start section plays once, then two loops — the idle section and the high idle section —
/// play side by side, each re-pitched by the revs and weighted between them by the revs, so the sound climbs and
/// falls smoothly with the engine. Each loop is read by two heads half a loop apart under a triangle window, so
/// its seam never clicks. The mixing runs on the audio thread; the frame hands it the revs and the level.
/// </summary>
public sealed class EngineSound : Behaviour, IAudioSampleProvider
{
    /// <summary>The level at full revs; idle plays at half of it.</summary>
    public float volume = 0.55f;

    private float[] samples = [];
    private int rate = 48_000;
    private int startBegin, startEnd, idleBegin, idleEnd, highBegin, highEnd;
    private double startCursor = -1;
    private double idleCursor;
    private double highCursor;
    private volatile float revs;
    private volatile float level;
    private volatile bool starting;
    private float shownLevel;
    private bool wasOn;
    private AudioSource? source;

    /// <summary>The recording and its sections; set before the first frame.</summary>
    public EngineSoundData? Data
    {
        get => data;
        set => data = value;
    }

    [SerializeField]
    private EngineSoundData? data;

    /// <summary>The body whose revs it plays; the one on its object or above when not set.</summary>
    public VehicleBase? Vehicle { get; set; }

    /// <summary>The level the audio thread mixes at now, 0 .. 1.</summary>
    public float Level => level;

    /// <summary>Reads the recording into the sections it plays; an absent or empty recording plays nothing.</summary>
    public void Load(EngineSoundData? data)
    {
        Data = data;
        if (data?.sampleClip is not { Samples: > 0 } clip)
        {
            samples = [];
            return;
        }

        var all = new float[clip.Samples * clip.Channels];
        clip.GetData(all, 0);
        var mono = new float[clip.Samples];
        for (var i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (var c = 0; c < clip.Channels; c++)
            {
                sum += all[i * clip.Channels + c];
            }

            mono[i] = sum / clip.Channels;
        }

        rate = clip.Frequency;
        (startBegin, startEnd) = Section(data.start_time_begin, data.start_time_end, mono.Length);
        (idleBegin, idleEnd) = Section(data.idle_time_begin, data.idle_time_end, mono.Length);
        (highBegin, highEnd) = Section(data.high_idle_time_begin, data.high_idle_time_end, mono.Length);
        samples = mono;
    }

    protected override void Start()
    {
        Vehicle ??= GetComponentInParent<VehicleBase>();
        if (samples.Length == 0)
        {
            Load(Data);
        }

        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.SampleProvider = this;
        source.Loop = true;
        source.SpatialBlend = 1f;
        source.MinDistance = 4f;
        source.MaxDistance = 60f;
    }

    protected override void Update()
    {
        var on = Vehicle is { EngineOn: true };
        var r = Vehicle?.Revs ?? 0f;
        if (on && !wasOn)
        {
            starting = true;
        }

        wasOn = on;
        var target = on ? volume * (0.5f + 0.5f * r) : 0f;
        shownLevel += (target - shownLevel) * Math.Min(Time.DeltaTime * 4f, 1f);
        revs = r;
        level = shownLevel;
        if (source is not null && samples.Length > 0)
        {
            if (shownLevel > 0.001f && !source.IsPlaying)
            {
                source.Play();
            }
            else if (shownLevel <= 0.001f && source.IsPlaying)
            {
                source.Stop();
            }
        }
    }

    /// <summary>Audio thread: adds the engine to the block.</summary>
    public void Read(Span<float> buffer, int channels, int sampleRate)
    {
        var data = samples;
        var gain = level;
        if (data.Length == 0 || gain <= 0f || channels <= 0)
        {
            return;
        }

        var r = Math.Clamp(revs, 0f, 1f);
        var step = (double)rate / Math.Max(sampleRate, 1);
        var idleRate = step * (0.85 + 0.9 * r);
        var highRate = step * (0.6 + 0.6 * r);
        var idleWeight = 1f - r;
        var highWeight = r;
        if (starting)
        {
            starting = false;
            startCursor = startBegin;
        }

        var frames = buffer.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            float value;
            if (startCursor >= 0 && startCursor < startEnd)
            {
                value = Sample(data, startCursor);
                startCursor += step;
            }
            else
            {
                startCursor = -1;
                value = Loop(data, idleBegin, idleEnd, ref idleCursor, idleRate) * idleWeight
                    + Loop(data, highBegin, highEnd, ref highCursor, highRate) * highWeight;
            }

            value *= gain;
            for (var c = 0; c < channels; c++)
            {
                buffer[f * channels + c] += value;
            }
        }
    }

    private static float Loop(float[] data, int begin, int end, ref double cursor, double advance)
    {
        var length = end - begin;
        if (length < 4)
        {
            return 0f;
        }

        cursor = (cursor + advance) % length;
        var half = length * 0.5;
        var other = (cursor + half) % length;
        // Two heads half a loop apart, each faded out at its seam.
        var w1 = 1.0 - Math.Abs(cursor / half - 1.0);
        var w2 = 1.0 - w1;
        return (float)(Sample(data, begin + cursor) * w1 + Sample(data, begin + other) * w2);
    }

    private static float Sample(float[] data, double position)
    {
        var i = (int)position;
        if (i < 0 || i >= data.Length - 1)
        {
            return 0f;
        }

        var t = (float)(position - i);
        return data[i] + (data[i + 1] - data[i]) * t;
    }

    private (int Begin, int End) Section(float begin, float end, int length)
    {
        if (!float.IsFinite(begin) || !float.IsFinite(end))
        {
            return (0, 0);
        }

        var b = Math.Clamp((int)(begin * rate), 0, length);
        var e = Math.Clamp((int)(end * rate), b, length);
        return (b, e);
    }
}
