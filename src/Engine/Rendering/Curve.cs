using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A value over 0..1 (a line's length, a particle's life) given by keys joined with straight lines and held
/// flat before the first and after the last. Main thread, or any thread once no longer changed.
/// </summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> keys = new();

    public Curve()
    {
    }

    public Curve(params ReadOnlySpan<(float Time, float Value)> points)
    {
        foreach (var (time, value) in points)
        {
            AddKey(time, value);
        }
    }

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    public static Curve Constant(float value) => new((0, value));

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Curve Linear(float start, float end) => new((0, start), (1, end));

    public int KeyCount => keys.Count;

    /// <summary>Adds a key in time order; a non-finite time or value is ignored.</summary>
    public void AddKey(float time, float value)
    {
        if (!float.IsFinite(time) || !float.IsFinite(value))
        {
            return;
        }
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time)
        {
            i--;
        }
        keys.Insert(i, (time, value));
    }

    /// <summary>The value at <paramref name="t"/>; 1 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0)
        {
            return 1f;
        }
        if (t <= keys[0].Time || n == 1)
        {
            return keys[0].Value;
        }
        if (t >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }
        for (var i = 1; i < n; i++)
        {
            var (t1, v1) = keys[i];
            if (t <= t1)
            {
                var (t0, v0) = keys[i - 1];
                var span = t1 - t0;
                return span <= 0 ? v1 : v0 + (v1 - v0) * ((t - t0) / span);
            }
        }
        return keys[n - 1].Value;
    }
}
