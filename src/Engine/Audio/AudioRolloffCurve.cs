namespace Engine.Audio;

/// <summary>
/// A custom roll-off: level against distance ÷ max distance (0..1), linear between points, held flat outside them.
/// Immutable, so the audio thread can read a source's curve while the main thread swaps it for another.
/// </summary>
public sealed class AudioRolloffCurve
{
    private readonly float[] x;
    private readonly float[] y;

    /// <summary>Builds the curve from (normalized distance, level) points; they are sorted by distance. Main thread.</summary>
    /// <exception cref="ArgumentException">No points, or a point that is not a finite number.</exception>
    public AudioRolloffCurve(ReadOnlySpan<(float Distance, float Level)> points)
    {
        if (points.IsEmpty)
        {
            throw new ArgumentException("A roll-off curve needs at least one point.", nameof(points));
        }
        var sorted = points.ToArray();
        foreach (var (d, l) in sorted)
        {
            if (!float.IsFinite(d) || !float.IsFinite(l))
            {
                throw new ArgumentException("Roll-off curve points must be finite numbers.", nameof(points));
            }
        }
        Array.Sort(sorted, static (a, b) => a.Distance.CompareTo(b.Distance));
        x = new float[sorted.Length];
        y = new float[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            x[i] = sorted[i].Distance;
            y[i] = MathF.Max(0f, sorted[i].Level);
        }
    }

    /// <summary>Number of points.</summary>
    public int Count => x.Length;

    /// <summary>The point at <paramref name="index"/>. Any thread.</summary>
    public (float Distance, float Level) this[int index] => (x[index], y[index]);

    /// <summary>The level at a normalized distance. Any thread; allocates nothing.</summary>
    public float Evaluate(float normalizedDistance)
    {
        if (normalizedDistance <= x[0])
        {
            return y[0];
        }
        var last = x.Length - 1;
        if (normalizedDistance >= x[last])
        {
            return y[last];
        }
        var i = 1;
        while (x[i] < normalizedDistance)
        {
            i++;
        }
        var span = x[i] - x[i - 1];
        var t = span > 0f ? (normalizedDistance - x[i - 1]) / span : 1f;
        return y[i - 1] + (y[i] - y[i - 1]) * t;
    }
}
