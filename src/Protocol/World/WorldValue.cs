using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Protocol.World;

/// <summary>
/// One tagged value of the world session, held without boxing: numbers in place, strings, JSON text and other
/// objects by reference. The typed getters fail with <see cref="InvalidCastException"/> on a value of another kind,
/// as a cast of the boxed value would. Immutable; safe from any thread.
/// </summary>
[StructLayout(LayoutKind.Auto)]
public readonly struct WorldValue : IEquatable<WorldValue>
{
    private readonly Vector4 numbers;
    private readonly long bits;
    private readonly object? reference;

    private WorldValue(WorldValueTag tag, Vector4 numbers, long bits, object? reference)
    {
        Tag = tag;
        this.numbers = numbers;
        this.bits = bits;
        this.reference = reference;
    }

    /// <summary>The value's kind; <see cref="WorldValueTag.None"/> for the default (no value).</summary>
    public WorldValueTag Tag { get; }

    /// <summary>True for the default value.</summary>
    public bool IsNone => Tag == WorldValueTag.None;

    /// <summary>The null value (tag 200).</summary>
    public static WorldValue Null => new(WorldValueTag.Null, default, 0, null);

    /// <summary>The marker value (tag 100).</summary>
    public static WorldValue Marker => new(WorldValueTag.Marker, default, 0, null);

    public static WorldValue FromBool(bool value) => new(WorldValueTag.Bool, default, value ? 1 : 0, null);

    public static WorldValue FromInt(int value) => new(WorldValueTag.Int, default, value, null);

    public static WorldValue FromFloat(float value) => new(WorldValueTag.Float, new Vector4(value, 0, 0, 0), 0, null);

    /// <summary>A string; null gives <see cref="Null"/>.</summary>
    public static WorldValue FromString(string? value) =>
        value is null ? Null : new(WorldValueTag.String, default, 0, value);

    public static WorldValue FromByte(byte value) => new(WorldValueTag.Byte, default, value, null);

    public static WorldValue FromChar(char value) => new(WorldValueTag.Char, default, value, null);

    public static WorldValue FromDouble(double value) => new(WorldValueTag.Double, default, BitConverter.DoubleToInt64Bits(value), null);

    public static WorldValue FromLong(long value) => new(WorldValueTag.Long, default, value, null);

    public static WorldValue FromShort(short value) => new(WorldValueTag.Short, default, value, null);

    public static WorldValue FromVector3(Vector3 value) => new(WorldValueTag.Vector3, new Vector4(value, 0), 0, null);

    public static WorldValue FromRotation(Quaternion value) =>
        new(WorldValueTag.Rotation, new Vector4(value.X, value.Y, value.Z, value.W), 0, null);

    /// <summary>A tag-12 value from its JSON text.</summary>
    public static WorldValue FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new(WorldValueTag.Json, default, 0, new WorldJson(json));
    }

    /// <summary>
    /// The tagged form of a run-time value: the kinds of the tag table by their type, null as <see cref="Null"/>,
    /// <see cref="WorldJson"/> as tag 12, <see cref="WorldMarker"/> as the marker, anything else kept as an
    /// <see cref="WorldValueTag.Object"/> that the writer turns into JSON.
    /// </summary>
    public static WorldValue FromObject(object? value) => value switch
    {
        null => Null,
        WorldValue v => v,
        bool b => FromBool(b),
        int i => FromInt(i),
        float f => FromFloat(f),
        string s => FromString(s),
        byte b => FromByte(b),
        char c => FromChar(c),
        double d => FromDouble(d),
        long l => FromLong(l),
        short s => FromShort(s),
        Vector3 v => FromVector3(v),
        Quaternion q => FromRotation(q),
        WorldJson j => new(WorldValueTag.Json, default, 0, j),
        WorldMarker => Marker,
        _ => new(WorldValueTag.Object, default, 0, value),
    };

    public bool AsBool() => Tag == WorldValueTag.Bool ? bits != 0 : throw Mismatch(nameof(Boolean));

    public int AsInt() => Tag == WorldValueTag.Int ? (int)bits : throw Mismatch(nameof(Int32));

    public float AsFloat() => Tag == WorldValueTag.Float ? numbers.X : throw Mismatch(nameof(Single));

    /// <summary>The string of a tag-4 value; null for <see cref="Null"/> (as a cast of null to string gives).</summary>
    public string? AsString() => Tag switch
    {
        WorldValueTag.String => (string)reference!,
        WorldValueTag.Null => null,
        _ => throw Mismatch(nameof(String)),
    };

    public byte AsByte() => Tag == WorldValueTag.Byte ? (byte)bits : throw Mismatch(nameof(Byte));

    public char AsChar() => Tag == WorldValueTag.Char ? (char)bits : throw Mismatch(nameof(Char));

    public double AsDouble() => Tag == WorldValueTag.Double ? BitConverter.Int64BitsToDouble(bits) : throw Mismatch(nameof(Double));

    public long AsLong() => Tag == WorldValueTag.Long ? bits : throw Mismatch(nameof(Int64));

    public short AsShort() => Tag == WorldValueTag.Short ? (short)bits : throw Mismatch(nameof(Int16));

    public Vector3 AsVector3() =>
        Tag == WorldValueTag.Vector3 ? new Vector3(numbers.X, numbers.Y, numbers.Z) : throw Mismatch(nameof(System.Numerics.Vector3));

    public Quaternion AsRotation() =>
        Tag == WorldValueTag.Rotation ? new Quaternion(numbers.X, numbers.Y, numbers.Z, numbers.W) : throw Mismatch(nameof(Quaternion));

    /// <summary>The JSON text of a tag-12 value, or null for any other kind.</summary>
    public string? JsonText => Tag == WorldValueTag.Json ? ((WorldJson)reference!).Text : null;

    /// <summary>The object of an <see cref="WorldValueTag.Object"/> value, or null for any other kind.</summary>
    public object? ObjectValue => Tag == WorldValueTag.Object ? reference : null;

    /// <summary>
    /// The boxed run-time value: the number or vector in its own type, the string, a <see cref="WorldJson"/> for
    /// tag 12, <see cref="WorldMarker.Instance"/> for the marker, the kept object, or null.
    /// </summary>
    public object? ToObject() => Tag switch
    {
        WorldValueTag.Bool => bits != 0,
        WorldValueTag.Int => (int)bits,
        WorldValueTag.Float => numbers.X,
        WorldValueTag.String => reference,
        WorldValueTag.Byte => (byte)bits,
        WorldValueTag.Char => (char)bits,
        WorldValueTag.Double => BitConverter.Int64BitsToDouble(bits),
        WorldValueTag.Long => bits,
        WorldValueTag.Short => (short)bits,
        WorldValueTag.Vector3 => AsVector3(),
        WorldValueTag.Rotation => AsRotation(),
        WorldValueTag.Json => reference,
        WorldValueTag.Marker => WorldMarker.Instance,
        WorldValueTag.Object => reference,
        _ => null,
    };

    /// <summary>
    /// Whether two values are the same within <paramref name="accuracy"/>: values of different kinds never are;
    /// vectors by distance, floats and doubles by difference, rotations by the angle between them in degrees,
    /// strings and JSON text ordinally, kept objects by <paramref name="objectComparer"/> (their own equality
    /// when none is given), everything else exactly.
    /// </summary>
    public static bool NearlyEqual(in WorldValue a, in WorldValue b, float accuracy, Func<object?, object?, float, bool>? objectComparer = null)
    {
        if (a.Tag != b.Tag)
        {
            return false;
        }

        switch (a.Tag)
        {
            case WorldValueTag.Vector3:
                return Vector3.DistanceSquared(a.AsVector3(), b.AsVector3()) < accuracy * accuracy;
            case WorldValueTag.Float:
                return MathF.Abs(a.numbers.X - b.numbers.X) < accuracy;
            case WorldValueTag.Double:
                return Math.Abs(a.AsDouble() - b.AsDouble()) < accuracy;
            case WorldValueTag.Rotation:
                return AngleDegrees(a.AsRotation(), b.AsRotation()) < accuracy;
            case WorldValueTag.String:
                return string.Equals((string)a.reference!, (string)b.reference!, StringComparison.Ordinal);
            case WorldValueTag.Json:
                return ((WorldJson)a.reference!).Equals((WorldJson)b.reference!);
            case WorldValueTag.Object:
                return objectComparer is not null ? objectComparer(a.reference, b.reference, accuracy) : Equals(a.reference, b.reference);
            default:
                return a.bits == b.bits;
        }
    }

    /// <summary>The angle in degrees of the rotation that turns <paramref name="a"/> into <paramref name="b"/>.</summary>
    public static float AngleDegrees(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    public bool Equals(WorldValue other) =>
        Tag == other.Tag && numbers.Equals(other.numbers) && bits == other.bits && Equals(reference, other.reference);

    public override bool Equals(object? obj) => obj is WorldValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Tag, numbers, bits, reference);

    public static bool operator ==(WorldValue left, WorldValue right) => left.Equals(right);

    public static bool operator !=(WorldValue left, WorldValue right) => !left.Equals(right);

    public override string ToString() =>
        Tag + ": " + Convert.ToString(ToObject(), CultureInfo.InvariantCulture);

    private InvalidCastException Mismatch(string target) =>
        new($"A world value of kind {Tag} is not a {target}.");
}
