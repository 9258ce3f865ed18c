using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A smooth open curve through its knots (a centripetal-free, uniform Catmull-Rom curve), read by the fraction of its
/// length travelled, so equal steps of t are equal steps along it. Points are in the space of whatever holds it (a
/// <see cref="SplineContainer"/>'s object). Main thread.
/// </summary>
public sealed class Spline
{
    private const int SamplesPerSegment = 16;

    private readonly List<Vector3> knots = new();
    private float[] lengths = [];
    private bool dirty = true;

    public Spline()
    {
    }

    public Spline(IEnumerable<Vector3> points)
    {
        knots.AddRange(points);
    }

    public int Count => knots.Count;

    public Vector3 this[int index]
    {
        get => knots[index];
        set
        {
            knots[index] = value;
            dirty = true;
        }
    }

    public void Add(Vector3 knot)
    {
        knots.Add(knot);
        dirty = true;
    }

    public void Clear()
    {
        knots.Clear();
        dirty = true;
    }

    /// <summary>Length along the curve; 0 with fewer than two knots.</summary>
    public float GetLength()
    {
        Measure();
        return lengths.Length == 0 ? 0f : lengths[^1];
    }

    /// <summary>The point at <paramref name="t"/> (0 the first knot, 1 the last) of the way along; clamped to the ends.</summary>
    public Vector3 EvaluatePosition(float t)
    {
        if (knots.Count == 0)
        {
            return Vector3.Zero;
        }
        if (knots.Count == 1)
        {
            return knots[0];
        }
        Measure();
        var total = lengths[^1];
        var target = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f) * total;
        // The sample at or just past the distance; then the curve parameter between it and the one before.
        var index = Array.BinarySearch(lengths, target);
        if (index < 0)
        {
            index = ~index;
        }
        index = Math.Clamp(index, 1, lengths.Length - 1);
        var span = lengths[index] - lengths[index - 1];
        var f = span > 1e-9f ? (target - lengths[index - 1]) / span : 0f;
        var u = (index - 1 + f) / SamplesPerSegment;
        return AtParameter(u);
    }

    /// <summary>The point at curve parameter <paramref name="u"/>: 0 .. knots - 1, knot i at i.</summary>
    private Vector3 AtParameter(float u)
    {
        var last = knots.Count - 1;
        var segment = Math.Clamp((int)MathF.Floor(u), 0, last - 1);
        var s = Math.Clamp(u - segment, 0f, 1f);
        var p1 = knots[segment];
        var p2 = knots[segment + 1];
        var p0 = segment > 0 ? knots[segment - 1] : p1 * 2 - p2;
        var p3 = segment + 2 <= last ? knots[segment + 2] : p2 * 2 - p1;
        float s2 = s * s, s3 = s2 * s;
        return 0.5f * (2 * p1 + (p2 - p0) * s + (2 * p0 - 5 * p1 + 4 * p2 - p3) * s2 + (3 * p1 - p0 - 3 * p2 + p3) * s3);
    }

    private void Measure()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        if (knots.Count < 2)
        {
            lengths = [];
            return;
        }
        var samples = (knots.Count - 1) * SamplesPerSegment + 1;
        lengths = new float[samples];
        var previous = knots[0];
        for (var i = 1; i < samples; i++)
        {
            var point = AtParameter(i / (float)SamplesPerSegment);
            lengths[i] = lengths[i - 1] + Vector3.Distance(previous, point);
            previous = point;
        }
    }
}
