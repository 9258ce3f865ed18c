using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// The engine's tree of buses, rooted at <see cref="Master"/>, and its named exposed parameters ("ambient_volume" …)
/// that game code sets by name. Main thread.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, Exposed> exposed = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private volatile AudioMixerGroup[] mixOrder;

    internal AudioMixer(AudioEngine engine)
    {
        Engine = engine;
        Master = new AudioMixerGroup(this, "Master", null, engine.BlockFrames);
        groups.Add(Master);
        mixOrder = [Master];
    }

    /// <summary>The engine this mixer belongs to.</summary>
    public AudioEngine Engine { get; }

    /// <summary>The bus every other bus ends in; voices without a bus feed it.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every bus, the master first, in creation order. Main thread.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The names of the exposed parameters. Main thread.</summary>
    public IReadOnlyCollection<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a bus under <paramref name="parent"/> (the master when null). Main thread.</summary>
    /// <exception cref="ArgumentException">A parent of another mixer.</exception>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        parent ??= Master;
        if (parent.Mixer != this)
        {
            throw new ArgumentException("The parent bus belongs to another mixer.", nameof(parent));
        }
        var group = new AudioMixerGroup(this, name, parent, Engine.BlockFrames);
        groups.Add(group);
        // A bus is always created after its parent, so reverse creation order sums every child before its parent.
        var order = new AudioMixerGroup[groups.Count];
        for (var i = 0; i < groups.Count; i++)
        {
            order[i] = groups[groups.Count - 1 - i];
        }
        mixOrder = order;
        return group;
    }

    /// <summary>The first bus with this name, or null. Main thread.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups)
        {
            if (g.Name == name)
            {
                return g;
            }
        }
        return null;
    }

    /// <summary>
    /// Exposes a bus's volume or one of its reverb's settings under <paramref name="name"/>. Main thread.
    /// </summary>
    /// <exception cref="ArgumentException">The name is taken, the bus belongs to another mixer, or a reverb setting is exposed on a bus without a reverb.</exception>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerParameter target)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException("The bus belongs to another mixer.", nameof(group));
        }
        if (exposed.ContainsKey(name))
        {
            throw new ArgumentException($"The mixer already exposes \"{name}\".", nameof(name));
        }
        if (target != AudioMixerParameter.Volume && group.Reverb is null)
        {
            throw new ArgumentException($"Bus \"{group.Name}\" has no reverb to expose {target} of.", nameof(target));
        }
        if (!Enum.IsDefined(target))
        {
            throw new ArgumentOutOfRangeException(nameof(target));
        }
        var entry = new Exposed(group, target);
        entry.Default = Read(entry);
        exposed.Add(name, entry);
    }

    /// <summary>
    /// Sets an exposed parameter (decibels for volumes, millibels for reverb levels, seconds for decay), clamped to its
    /// range. Returns false, and logs once per name, when nothing is exposed under the name; a NaN or infinite value is
    /// refused and logged. Main thread.
    /// </summary>
    public bool SetFloat(string name, float value)
    {
        if (!exposed.TryGetValue(name, out var entry))
        {
            ReportMissing(name);
            return false;
        }
        if (!float.IsFinite(value))
        {
            Log.Warning($"[Audio] mixer parameter \"{name}\" refused the value {value}");
            return false;
        }
        Write(entry, value);
        return true;
    }

    /// <summary>Reads an exposed parameter's current value; false when nothing is exposed under the name. Main thread.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!exposed.TryGetValue(name, out var entry))
        {
            value = 0f;
            return false;
        }
        value = Read(entry);
        return true;
    }

    /// <summary>Puts an exposed parameter back to the value it had when it was exposed. Main thread.</summary>
    public bool ClearFloat(string name)
    {
        if (!exposed.TryGetValue(name, out var entry))
        {
            return false;
        }
        Write(entry, entry.Default);
        return true;
    }

    /// <summary>Audio thread: buses with every child before its parent.</summary>
    internal AudioMixerGroup[] MixOrder => mixOrder;

    private void ReportMissing(string name)
    {
        if (reportedMissing.Add(name))
        {
            Log.Warning($"[Audio] mixer has no exposed parameter \"{name}\"");
        }
    }

    private static float Read(Exposed entry) => entry.Target switch
    {
        AudioMixerParameter.Volume => entry.Group.VolumeDb,
        AudioMixerParameter.ReverbDryLevel => entry.Group.Reverb!.DryLevel,
        AudioMixerParameter.ReverbRoom => entry.Group.Reverb!.Room,
        _ => entry.Group.Reverb!.DecayTime,
    };

    private static void Write(Exposed entry, float value)
    {
        switch (entry.Target)
        {
            case AudioMixerParameter.Volume:
                entry.Group.VolumeDb = value;
                break;
            case AudioMixerParameter.ReverbDryLevel:
                entry.Group.Reverb!.DryLevel = value;
                break;
            case AudioMixerParameter.ReverbRoom:
                entry.Group.Reverb!.Room = value;
                break;
            default:
                entry.Group.Reverb!.DecayTime = value;
                break;
        }
    }

    private sealed class Exposed(AudioMixerGroup group, AudioMixerParameter target)
    {
        public AudioMixerGroup Group { get; } = group;

        public AudioMixerParameter Target { get; } = target;

        public float Default { get; set; }
    }
}
