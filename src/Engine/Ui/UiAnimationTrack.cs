namespace Engine.Ui;

/// <summary>
/// Keyframes of one property of the animated object or of a child found by <see cref="Path"/> ("Panel/Icon").
/// Between keys the value eases (smooth start and stop); before the first and after the last it holds.
/// </summary>
public sealed class UiAnimationTrack
{
    private readonly List<UiKeyframe> keys = new();

    public UiAnimationTrack(UiAnimatedProperty property, string? path = null)
    {
        Property = property;
        Path = path;
    }

    public UiAnimatedProperty Property { get; }

    /// <summary>Child path from the animated object, or null for the object itself.</summary>
    public string? Path { get; }

    public IReadOnlyList<UiKeyframe> Keys => keys;

    /// <summary>Adds a key, kept in time order; a key at the same time replaces the old one.</summary>
    public UiAnimationTrack Key(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
        {
            throw new ArgumentException("keyframes need finite times and values");
        }
        keys.RemoveAll(k => k.Time == time);
        var i = keys.FindIndex(k => k.Time > time);
        keys.Insert(i < 0 ? keys.Count : i, new UiKeyframe(time, value));
        return this;
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return 0;
        }
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var t = (time - a.Time) / (b.Time - a.Time);
                t = t * t * (3 - 2 * t);
                return a.Value + (b.Value - a.Value) * t;
            }
        }
        return keys[^1].Value;
    }
}
