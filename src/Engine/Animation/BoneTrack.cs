using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Keys of one local value of one transform, named by the transform's name under the animated object (an empty
/// name is the animated object itself). Positions and scales are three floats a key, rotations four (x, y, z,
/// w). Rotations always turn the shorter way between keys; cubic tracks pass through their keys with
/// Catmull-Rom slopes. Immutable once made; any thread.
/// </summary>
public sealed class BoneTrack
{
    private readonly float[] times;
    private readonly float[] values;

    // Per segment between keys, what sampling inside it needs (its ends, the second aligned to the first, and
    // the slopes at them), worked out once on the first sample instead of at every sample. The same arithmetic
    // as working it out each time, so a sample is the same to the bit.
    private Vector4[]? segments;

    // Each rotation key on the unit sphere, for samples on a key (a track with one key holds still).
    private Quaternion[]? unitKeys;

    public BoneTrack(string bone, BoneProperty property, float[] times, float[] values, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(bone);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        Bone = bone;
        Property = property;
        this.times = times;
        this.values = values;
        Interpolation = interpolation;
    }

    public string Bone { get; }

    public BoneProperty Property { get; }

    public CurveInterpolation Interpolation { get; }

    public int Stride => Property == BoneProperty.Rotation ? 4 : 3;

    public int KeyCount => times.Length;

    public IReadOnlyList<float> Times => times;

    /// <summary>The packed key values, <see cref="Stride"/> floats a key.</summary>
    public IReadOnlyList<float> Values => values;

    public float Duration => times.Length == 0 ? 0f : times[^1];

    /// <summary>A position or scale track from keys.</summary>
    public static BoneTrack Vectors(string bone, BoneProperty property, ReadOnlySpan<(float Time, Vector3 Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        if (property == BoneProperty.Rotation)
        {
            throw new ArgumentException("rotation keys are quaternions", nameof(property));
        }
        var t = new float[keys.Length];
        var v = new float[keys.Length * 3];
        for (var i = 0; i < keys.Length; i++)
        {
            t[i] = keys[i].Time;
            v[i * 3] = keys[i].Value.X;
            v[i * 3 + 1] = keys[i].Value.Y;
            v[i * 3 + 2] = keys[i].Value.Z;
        }
        return new BoneTrack(bone, property, t, v, interpolation);
    }

    /// <summary>A rotation track from keys.</summary>
    public static BoneTrack Rotations(string bone, ReadOnlySpan<(float Time, Quaternion Value)> keys, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        var t = new float[keys.Length];
        var v = new float[keys.Length * 4];
        for (var i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Value);
            t[i] = keys[i].Time;
            v[i * 4] = q.X;
            v[i * 4 + 1] = q.Y;
            v[i * 4 + 2] = q.Z;
            v[i * 4 + 3] = q.W;
        }
        return new BoneTrack(bone, BoneProperty.Rotation, t, v, interpolation);
    }

    /// <summary>Null when the track can be played, else what is wrong with it.</summary>
    public string? Validate()
    {
        if (values.Length != times.Length * Stride)
        {
            return $"{values.Length} values for {times.Length} keys of {Stride}";
        }
        for (var i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]))
            {
                return $"key {i} has no finite time";
            }
            if (i > 0 && times[i] < times[i - 1])
            {
                return $"key {i} at {times[i]} comes before key {i - 1} at {times[i - 1]}";
            }
        }
        for (var i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
            {
                return $"key {i / Stride} has a value that is not a finite number";
            }
        }
        if (Property == BoneProperty.Rotation)
        {
            for (var i = 0; i < times.Length; i++)
            {
                if (KeyQuaternion(i).LengthSquared() < 1e-8f)
                {
                    return $"key {i} is a zero quaternion";
                }
            }
        }
        return null;
    }

    /// <summary>The position or scale at <paramref name="time"/> seconds (clamped to the keys).</summary>
    public Vector3 SampleVector(float time)
    {
        if (times.Length == 0)
        {
            return Property == BoneProperty.Scale ? Vector3.One : Vector3.Zero;
        }
        var (i, s) = Locate(time);
        return SampleVector(i, s);
    }

    /// <summary>The position or scale at a place found by <see cref="Locate"/> (on this track or one with the same key times).</summary>
    internal Vector3 SampleVector(int i, float s)
    {
        var n = times.Length;
        if (n == 0)
        {
            return Property == BoneProperty.Scale ? Vector3.One : Vector3.Zero;
        }
        if (s <= 0f || i + 1 >= n || Interpolation == CurveInterpolation.Constant)
        {
            return KeyVector(i);
        }
        var segment = Segments();
        if (segment is null)
        {
            return SampleVectorSlow(i, s);
        }
        var k = i * 4;
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Vector3.Lerp(AsVector3(segment[k]), AsVector3(segment[k + 1]), s);
        }
        var (h00, h10, h01, h11) = HermiteBasis(s);
        return AsVector3(h00 * segment[k] + h10 * segment[k + 2] + h01 * segment[k + 1] + h11 * segment[k + 3]);
    }

    private Vector3 SampleVectorSlow(int i, float s)
    {
        var a = KeyVector(i);
        var b = KeyVector(i + 1);
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Vector3.Lerp(a, b, s);
        }
        var span = times[i + 1] - times[i];
        var (m0, m1) = (Slope(i, span), Slope(i + 1, span));
        return new Vector3(
            AnimationCurve.Hermite(a.X, m0.X, b.X, m1.X, s),
            AnimationCurve.Hermite(a.Y, m0.Y, b.Y, m1.Y, s),
            AnimationCurve.Hermite(a.Z, m0.Z, b.Z, m1.Z, s));
    }

    /// <summary>The rotation at <paramref name="time"/> seconds (clamped to the keys), turned the shorter way.</summary>
    public Quaternion SampleRotation(float time)
    {
        if (times.Length == 0)
        {
            return Quaternion.Identity;
        }
        var (i, s) = Locate(time);
        return SampleRotation(i, s);
    }

    /// <summary>The rotation at a place found by <see cref="Locate"/> (on this track or one with the same key times).</summary>
    internal Quaternion SampleRotation(int i, float s)
    {
        var n = times.Length;
        if (n == 0)
        {
            return Quaternion.Identity;
        }
        if (s <= 0f || i + 1 >= n || Interpolation == CurveInterpolation.Constant)
        {
            return UnitKeys() is { } keys ? keys[i] : Quaternion.Normalize(KeyQuaternion(i));
        }
        var segment = Segments();
        if (segment is null)
        {
            return SampleRotationSlow(i, s);
        }
        var k = i * 4;
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Quaternion.Normalize(Quaternion.Lerp(AsQuaternion(segment[k]), AsQuaternion(segment[k + 1]), s));
        }
        // Cubic: Hermite on the aligned components with Catmull-Rom slopes, then back onto the unit sphere.
        var (h00, h10, h01, h11) = HermiteBasis(s);
        return Quaternion.Normalize(AsQuaternion(h00 * segment[k] + h10 * segment[k + 2] + h01 * segment[k + 1] + h11 * segment[k + 3]));
    }

    private Quaternion SampleRotationSlow(int i, float s)
    {
        var (a, b, m0, m1) = RotationSegment(i);
        if (Interpolation == CurveInterpolation.Linear)
        {
            return Quaternion.Normalize(Quaternion.Lerp(AsQuaternion(a), AsQuaternion(b), s));
        }
        var r = new Vector4(
            AnimationCurve.Hermite(a.X, m0.X, b.X, m1.X, s),
            AnimationCurve.Hermite(a.Y, m0.Y, b.Y, m1.Y, s),
            AnimationCurve.Hermite(a.Z, m0.Z, b.Z, m1.Z, s),
            AnimationCurve.Hermite(a.W, m0.W, b.W, m1.W, s));
        return Quaternion.Normalize(new Quaternion(r.X, r.Y, r.Z, r.W));
    }

    /// <summary>The ends of rotation segment <paramref name="i"/> (the second aligned to the first) and the slopes at them.</summary>
    private (Vector4 A, Vector4 B, Vector4 M0, Vector4 M1) RotationSegment(int i)
    {
        var n = times.Length;
        var a = KeyQuaternion(i);
        var b = Align(a, KeyQuaternion(i + 1));
        var p = i > 0 ? Align(a, KeyQuaternion(i - 1)) : a;
        var q = i + 2 < n ? Align(b, KeyQuaternion(i + 2)) : b;
        var span = times[i + 1] - times[i];
        var m0 = i > 0 ? ToVector(b - p) * (span / (times[i + 1] - times[i - 1])) : ToVector(b - a);
        var m1 = i + 2 < n ? ToVector(q - a) * (span / (times[i + 2] - times[i])) : ToVector(b - a);
        return (ToVector(a), ToVector(b), m0, m1);
    }

    /// <summary>The segment table, made on first use; null for a track whose values do not fit its keys.</summary>
    private Vector4[]? Segments()
    {
        if (segments is { } made)
        {
            return made;
        }
        if (values.Length != times.Length * Stride || times.Length < 2)
        {
            return null;
        }
        var table = new Vector4[(times.Length - 1) * 4];
        for (var i = 0; i + 1 < times.Length; i++)
        {
            var k = i * 4;
            if (Property == BoneProperty.Rotation)
            {
                (table[k], table[k + 1], table[k + 2], table[k + 3]) = RotationSegment(i);
            }
            else
            {
                var span = times[i + 1] - times[i];
                table[k] = new Vector4(KeyVector(i), 0f);
                table[k + 1] = new Vector4(KeyVector(i + 1), 0f);
                table[k + 2] = new Vector4(Slope(i, span), 0f);
                table[k + 3] = new Vector4(Slope(i + 1, span), 0f);
            }
        }
        // Tracks are shared between threads; any thread that makes the table makes the same one.
        Volatile.Write(ref segments, table);
        return table;
    }

    /// <summary>The unit keys, made on first use; null for a track whose values do not fit its keys.</summary>
    private Quaternion[]? UnitKeys()
    {
        if (unitKeys is { } made)
        {
            return made;
        }
        if (Property != BoneProperty.Rotation || values.Length != times.Length * 4)
        {
            return null;
        }
        var keys = new Quaternion[times.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = Quaternion.Normalize(KeyQuaternion(i));
        }
        Volatile.Write(ref unitKeys, keys);
        return keys;
    }

    /// <summary>The Hermite weights of the two ends and the two slopes, as <see cref="AnimationCurve.Hermite"/> works them out.</summary>
    private static (float H00, float H10, float H01, float H11) HermiteBasis(float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1, s3 - 2 * s2 + s, -2 * s3 + 3 * s2, s3 - s2);
    }

    /// <summary>Whether <paramref name="other"/> has the very same key times, so one <see cref="Locate"/> serves both.</summary>
    internal bool SameKeyTimes(BoneTrack other) => ReferenceEquals(times, other.times) || times.AsSpan().SequenceEqual(other.times);

    private static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary><paramref name="q"/> or its negation, whichever lies on the same half of the sphere as <paramref name="reference"/>.</summary>
    internal static Quaternion Align(Quaternion reference, Quaternion q) => Quaternion.Dot(reference, q) < 0f ? Quaternion.Negate(q) : q;

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private Vector3 KeyVector(int i) => new(values[i * 3], values[i * 3 + 1], values[i * 3 + 2]);

    private Quaternion KeyQuaternion(int i) => new(values[i * 4], values[i * 4 + 1], values[i * 4 + 2], values[i * 4 + 3]);

    /// <summary>The Catmull-Rom slope at key <paramref name="i"/>, scaled to a segment <paramref name="span"/> seconds long.</summary>
    private Vector3 Slope(int i, float span)
    {
        var n = times.Length;
        var prev = Math.Max(0, i - 1);
        var next = Math.Min(n - 1, i + 1);
        var dt = times[next] - times[prev];
        return dt <= 0f ? Vector3.Zero : (KeyVector(next) - KeyVector(prev)) * (span / dt);
    }

    /// <summary>The key that starts the segment holding <paramref name="time"/>, and how far along it the time is (0..1).</summary>
    internal (int Index, float Along) Locate(float time)
    {
        var n = times.Length;
        if (n == 1 || time <= times[0])
        {
            return (0, 0f);
        }
        if (time >= times[n - 1])
        {
            return (n - 1, 0f);
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        var span = times[lo + 1] - times[lo];
        return (lo, span <= 0f ? 1f : (time - times[lo]) / span);
    }
}
