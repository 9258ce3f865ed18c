using Engine.Audio;

namespace Game.Data;

/// <summary>
/// A set of sound-effect clips that its players draw from. A clip heard recently is drawn less often: the last five
/// picks are remembered for the life of the asset, shared by every player of the sound. Main thread.
/// </summary>
public sealed class SfxData
{
    /// <summary>How many picks the history remembers.</summary>
    public const int HistoryLength = 5;

    /// <summary>The asset's name: its identifier and the first part of a sound id.</summary>
    public string name { get; set; } = "";

    /// <summary>The clips to draw from.</summary>
    public AudioClip?[]? clips { get; set; }

    /// <summary>Random pitch range that the player of the sound applies.</summary>
    public float randPitchGain { get; set; }

    /// <summary>The last picked indices, oldest first.</summary>
    public List<int> history { get; } = new();

    /// <summary>Source of the uniform draws; shared unless a test needs a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Answers the empty string: the set has no text of its own.</summary>
    public string Text => string.Empty;

    /// <summary>The next clip: nothing without clips, the only clip when there is one, else a weighted pick.</summary>
    public AudioClip? NextClip()
    {
        if (clips is not { Length: > 0 } list)
        {
            return null;
        }

        if (list.Length == 1)
        {
            return list[0];
        }

        var index = PickIndex();
        history.Add(index);
        if (history.Count > HistoryLength)
        {
            history.RemoveAt(0);
        }

        return list[index];
    }

    /// <summary>The same as <see cref="NextClip()"/>, for players that name the source they play on.</summary>
    public AudioClip? NextClip(AudioSource? source) => NextClip();

    /// <summary>An index weighted against the history: 1 less 0.3 for each time it occurs there, at least 0.1.</summary>
    public int PickIndex()
    {
        var count = clips?.Length ?? 0;
        if (count == 0)
        {
            return 0;
        }

        Span<float> weights = count <= 64 ? stackalloc float[count] : new float[count];
        for (var i = 0; i < count; i++)
        {
            weights[i] = Weight(i);
        }

        return WeightedPick(weights);
    }

    /// <summary>The weight of clip <paramref name="index"/> against the history.</summary>
    public float Weight(int index)
    {
        var seen = 0;
        foreach (var h in history)
        {
            if (h == index)
            {
                seen++;
            }
        }

        return MathF.Max(1f - (0.3f * seen), 0.1f);
    }

    /// <summary>The first index whose running sum of weights reaches a uniform draw from 0 to the total; the last when none does.</summary>
    public int WeightedPick(ReadOnlySpan<float> weights)
    {
        if (weights.IsEmpty)
        {
            return 0;
        }

        var total = 0f;
        foreach (var w in weights)
        {
            total += w;
        }

        var r = (float)(Random.NextDouble() * total);
        var sum = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (sum >= r)
            {
                return i;
            }
        }

        return weights.Length - 1;
    }

    /// <summary><see cref="WeightedPick(ReadOnlySpan{float})"/> over an array.</summary>
    public int WeightedPick(float[] weights) => WeightedPick(weights.AsSpan());
}
