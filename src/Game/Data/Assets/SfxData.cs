using Engine.Audio;

namespace Game.Data;

/// <summary>
/// A set of takes of one sound ("Sfx/door"): each play draws a take, favouring those not heard lately, so a
/// repeated sound does not repeat itself. The history is shared by every player of the set. Main thread.
/// </summary>
public sealed class SfxData
{
    /// <summary>How many recent picks the history keeps.</summary>
    public const int HistoryLength = 5;

    /// <summary>What each recent pick of a take takes off its weight.</summary>
    public const float RepeatPenalty = 0.3f;

    /// <summary>The least weight a take keeps, however often it was picked.</summary>
    public const float MinWeight = 0.1f;

    private readonly List<int> history = [];

    public string name { get; set; } = "";

    public AudioClip[]? clips { get; set; }

    /// <summary>The random pitch range the player of the sound applies.</summary>
    public float randPitchGain { get; set; }

    /// <summary>The random source of the picks; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The indices of the last picks, oldest first.</summary>
    public IReadOnlyList<int> History => history;

    /// <summary>A text of the set for screens that list sounds: none.</summary>
    public string Text => string.Empty;

    /// <summary>The take to play: none without takes, the only one when there is one, else a weighted pick.</summary>
    public AudioClip? NextClip()
    {
        if (clips is not { Length: > 0 } takes)
        {
            return null;
        }
        if (takes.Length == 1)
        {
            return takes[0];
        }
        var index = PickIndex();
        history.Add(index);
        if (history.Count > HistoryLength)
        {
            history.RemoveAt(0);
        }
        return takes[index];
    }

    /// <summary>The same as <see cref="NextClip()"/>, for players that hand their source along.</summary>
    public AudioClip? NextClip(AudioSource? source) => NextClip();

    /// <summary>An index drawn by <see cref="Weights"/>.</summary>
    public int PickIndex() => WeightedPick(Weights());

    /// <summary>Each take's weight: 1, less 0.3 for each time it is in the history, never below 0.1.</summary>
    public float[] Weights()
    {
        var weights = new float[clips?.Length ?? 0];
        for (var i = 0; i < weights.Length; i++)
        {
            var seen = 0;
            foreach (var h in history)
            {
                if (h == i)
                {
                    seen++;
                }
            }
            weights[i] = MathF.Max(MinWeight, 1 - RepeatPenalty * seen);
        }
        return weights;
    }

    /// <summary>An index drawn in proportion to <paramref name="weights"/>; the last when rounding leaves none reached.</summary>
    public int WeightedPick(IReadOnlyList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (weights.Count == 0)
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
        for (var i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum >= r)
            {
                return i;
            }
        }
        return weights.Count - 1;
    }
}
