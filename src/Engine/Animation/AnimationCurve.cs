namespace Engine.Animation;

/// <summary>
/// A float over time through keys in time order. Before the first key and after the last the end values hold;
/// a clip's wrap mode decides what time a curve is asked for. Immutable once made; any thread.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(IEnumerable<Keyframe> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = keys.ToArray();
        Interpolation = interpolation;
    }

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
        : this(keys, interpolation)
    {
    }

    public CurveInterpolation Interpolation { get; }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Time of the last key; 0 for an empty curve.</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve LinearRamp(float t0, float v0, float t1, float v1) =>
        new(CurveInterpolation.Linear, new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A curve that eases in and out between two keys (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(CurveInterpolation.Cubic, new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Null when the curve can be played, else what is wrong: a key that is not a number, or keys out of time order.</summary>
    public string? Validate()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value) || !float.IsFinite(k.InTangent) || !float.IsFinite(k.OutTangent))
            {
                return $"key {i} is not a finite number";
            }
            if (i > 0 && k.Time < keys[i - 1].Time)
            {
                return $"key {i} at {k.Time} comes before key {i - 1} at {keys[i - 1].Time}";
            }
        }
        return null;
    }

    /// <summary>The value at <paramref name="time"/> seconds; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var n = keys.Length;
        if (n == 0)
        {
            return 0f;
        }
        if (n == 1 || time <= keys[0].Time)
        {
            return keys[0].Value;
        }
        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }
        var i = Segment(keys, time);
        var a = keys[i];
        var b = keys[i + 1];
        var span = b.Time - a.Time;
        if (span <= 0f)
        {
            return b.Value;
        }
        var s = (time - a.Time) / span;
        return Interpolation switch
        {
            CurveInterpolation.Constant => a.Value,
            CurveInterpolation.Linear => a.Value + (b.Value - a.Value) * s,
            _ => Hermite(a.Value, a.OutTangent * span, b.Value, b.InTangent * span, s),
        };
    }

    /// <summary>Cubic Hermite between p0 and p1 with the tangents already scaled to the segment.</summary>
    internal static float Hermite(float p0, float m0, float p1, float m1, float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * p0 + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * p1 + (s3 - s2) * m1;
    }

    /// <summary>The index of the key that starts the segment holding <paramref name="time"/> (first &lt; time &lt; last).</summary>
    private static int Segment(Keyframe[] keys, float time)
    {
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }
}
