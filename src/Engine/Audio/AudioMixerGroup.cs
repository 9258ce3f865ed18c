namespace Engine.Audio;

/// <summary>
/// A bus of the mixer: the voices routed to it and its child buses are summed, run through its effect (an optional
/// reverb), scaled by its volume and passed on to its parent; the master bus feeds the listener's filters. Made by
/// <see cref="AudioMixer.CreateGroup"/>. Properties are for the main thread; the audio thread picks changes up at its
/// next block.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly float[] buffer;
    private volatile float volumeDb;
    private volatile float gain = 1f;
    private volatile ReverbFilter? reverb;

    // Audio thread only.
    private float lastGain = -1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int blockFrames)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        buffer = new float[blockFrames * AudioEngine.Channels];
    }

    /// <summary>The mixer the bus belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The bus's name.</summary>
    public string Name { get; }

    /// <summary>The bus this one feeds; null for the master bus.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels, clamped to −80..20; −80 is silence. Main thread.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            var db = AudioMath.Sanitize(value, AudioMath.SilenceDecibels, AudioMath.MaxDecibels, volumeDb);
            volumeDb = db;
            gain = AudioMath.FromDecibel(db);
        }
    }

    /// <summary>The linear gain of <see cref="VolumeDb"/>. Any thread.</summary>
    public float Gain => gain;

    /// <summary>The bus's reverb, or null when it has none. Main thread.</summary>
    public ReverbFilter? Reverb => reverb;

    /// <summary>Gives the bus a reverb (enabled) or returns the one it has. Main thread.</summary>
    public ReverbFilter AddReverb()
    {
        var existing = reverb;
        if (existing is not null)
        {
            return existing;
        }
        var created = new ReverbFilter(Mixer.Engine.SampleRate) { Enabled = true };
        reverb = created;
        return created;
    }

    public override string ToString() => Name;

    /// <summary>Audio thread: the bus's sum for this block.</summary>
    internal Span<float> Buffer(int frames) => buffer.AsSpan(0, frames * AudioEngine.Channels);

    /// <summary>Audio thread: effect and volume, then into the parent's sum (the master keeps its result).</summary>
    internal void Finish(int frames)
    {
        var sum = Buffer(frames);
        reverb?.Process(sum);
        var target = gain;
        var from = lastGain < 0f ? target : lastGain;
        lastGain = target;
        var step = (target - from) / frames;
        var into = Parent is null ? sum : Parent.Buffer(frames);
        for (var f = 0; f < frames; f++)
        {
            var g = from + step * (f + 1);
            var l = sum[2 * f] * g;
            var r = sum[2 * f + 1] * g;
            if (Parent is null)
            {
                into[2 * f] = l;
                into[2 * f + 1] = r;
            }
            else
            {
                into[2 * f] += l;
                into[2 * f + 1] += r;
            }
        }
    }
}
