using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Protocol.World;

/// <summary>
/// A growable little-endian writer of the world session's binary records. Reused: <see cref="Clear"/> empties it
/// without giving the buffer back. One thread at a time.
/// </summary>
public sealed class WorldRecordWriter
{
    /// <summary>Most arguments an argument list holds (its count is one byte).</summary>
    public const int MaxArguments = byte.MaxValue;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    // Values of kinds the tag table lacks travel as JSON; fields count, so vectors of two components serialise.
    private static readonly JsonSerializerOptions ObjectJson = new() { IncludeFields = true };

    private byte[] buffer;
    private int length;

    /// <summary>Makes a writer with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public WorldRecordWriter(int capacity = 256)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        buffer = new byte[Math.Max(capacity, 16)];
    }

    /// <summary>Bytes written so far; the next write goes here.</summary>
    public int Length => length;

    /// <summary>The buffer under the writer; valid until the next write that grows it.</summary>
    public byte[] Buffer => buffer;

    /// <summary>The bytes written, valid until the next write or <see cref="Clear"/>.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    /// <summary>The bytes written, valid until the next write or <see cref="Clear"/>.</summary>
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, length);

    /// <summary>Empties the writer (length and position 0), keeping its buffer.</summary>
    public void Clear() => length = 0;

    /// <summary>Forgets everything written after the first <paramref name="newLength"/> bytes.</summary>
    public void Truncate(int newLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newLength);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(newLength, length);
        length = newLength;
    }

    /// <summary>A copy of the bytes written.</summary>
    public byte[] ToArray() => WrittenSpan.ToArray();

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteVector3(Vector3 value)
    {
        var span = Reserve(12);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
    }

    public void WriteRotation(Quaternion value)
    {
        var span = Reserve(16);
        BinaryPrimitives.WriteSingleLittleEndian(span, value.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[4..], value.Y);
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], value.Z);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], value.W);
    }

    /// <summary>Raw bytes.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>A 7-bit variable-length count: low seven bits first, the high bit set on every byte but the last.</summary>
    public void Write7BitLength(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var v = (uint)value;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        WriteByte((byte)v);
    }

    /// <summary>Short string: 7-bit byte count, then UTF-8. Null is written as the empty string.</summary>
    public void WriteShortString(string? value)
    {
        value ??= string.Empty;
        var count = Utf8.GetByteCount(value);
        Write7BitLength(count);
        Utf8.GetBytes(value, Reserve(count));
    }

    /// <summary>Value string: int32 byte count, then UTF-8. Null is written as the empty string.</summary>
    public void WriteValueString(string? value)
    {
        value ??= string.Empty;
        var count = Utf8.GetByteCount(value);
        WriteInt32(count);
        Utf8.GetBytes(value, Reserve(count));
    }

    /// <summary>One character as UTF-8 (1 to 3 bytes; a lone surrogate becomes U+FFFD).</summary>
    public void WriteChar(char value)
    {
        Span<char> one = [value];
        Span<byte> bytes = stackalloc byte[4];
        var n = Utf8.GetBytes(one, bytes);
        WriteBytes(bytes[..n]);
    }

    /// <summary>A tagged value: the tag, then its payload. An in-memory object is written as tag 12 with its JSON text.</summary>
    public void WriteValue(in WorldValue value)
    {
        switch (value.Tag)
        {
            case WorldValueTag.None:
            case WorldValueTag.Null:
                WriteByte((byte)WorldValueTag.Null);
                break;
            case WorldValueTag.Bool:
                WriteByte(1);
                WriteBool(value.AsBool());
                break;
            case WorldValueTag.Int:
                WriteByte(2);
                WriteInt32(value.AsInt());
                break;
            case WorldValueTag.Float:
                WriteByte(3);
                WriteSingle(value.AsFloat());
                break;
            case WorldValueTag.String:
                WriteByte(4);
                WriteValueString(value.AsString());
                break;
            case WorldValueTag.Byte:
                WriteByte(5);
                WriteByte(value.AsByte());
                break;
            case WorldValueTag.Char:
                WriteByte(6);
                WriteChar(value.AsChar());
                break;
            case WorldValueTag.Double:
                WriteByte(7);
                WriteDouble(value.AsDouble());
                break;
            case WorldValueTag.Long:
                WriteByte(8);
                WriteInt64(value.AsLong());
                break;
            case WorldValueTag.Short:
                WriteByte(9);
                WriteInt16(value.AsShort());
                break;
            case WorldValueTag.Vector3:
                WriteByte(10);
                WriteVector3(value.AsVector3());
                break;
            case WorldValueTag.Rotation:
                WriteByte(11);
                WriteRotation(value.AsRotation());
                break;
            case WorldValueTag.Json:
                WriteByte(12);
                WriteValueString(value.JsonText);
                break;
            case WorldValueTag.Marker:
                WriteByte(100);
                break;
            case WorldValueTag.Object:
                var obj = value.ObjectValue;
                WriteByte(12);
                WriteValueString(obj is null ? "null" : JsonSerializer.Serialize(obj, obj.GetType(), ObjectJson));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(value), value.Tag, "unknown value kind");
        }
    }

    /// <summary>A run-time value, tagged by its type (see <see cref="WorldValue.FromObject"/>).</summary>
    public void WriteValue(object? value) => WriteValue(WorldValue.FromObject(value));

    /// <summary>An argument list: a count byte, then each argument as a tagged value.</summary>
    public void WriteArguments(ReadOnlySpan<object?> arguments)
    {
        if (arguments.Length > MaxArguments)
        {
            throw new ArgumentException($"an argument list holds at most {MaxArguments} values, not {arguments.Length}", nameof(arguments));
        }

        WriteByte((byte)arguments.Length);
        foreach (var argument in arguments)
        {
            WriteValue(argument);
        }
    }

    /// <summary>
    /// Opens an int32-length-prefixed section (the welcome's snapshot, a spawn's initial state, a state record's data):
    /// writes a place for the length and returns where it is. <see cref="EndLength"/> fills it in; the pair mirrors
    /// the reader's <see cref="WorldRecordReader.BeginSection"/> and <see cref="WorldRecordReader.EndSection"/>.
    /// </summary>
    public int BeginLength()
    {
        var at = length;
        WriteInt32(0);
        return at;
    }

    /// <summary>Closes the section opened at <paramref name="at"/>: its length becomes the bytes written since.</summary>
    public void EndLength(int at) => PatchInt32(at, length - at - 4);

    /// <summary>Overwrites four bytes at <paramref name="at"/> (a length written before its data).</summary>
    public void PatchInt32(int at, int value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)at, (uint)(length - 4));
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(at), value);
    }

    /// <summary>Overwrites two bytes at <paramref name="at"/> (a count written before its items).</summary>
    public void PatchUInt16(int at, ushort value)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)at, (uint)(length - 2));
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(at), value);
    }

    /// <summary>Room for <paramref name="count"/> more bytes; returns them and counts them as written.</summary>
    public Span<byte> Reserve(int count)
    {
        var needed = length + count;
        if (needed > buffer.Length)
        {
            Grow(needed);
        }

        var span = buffer.AsSpan(length, count);
        length = needed;
        return span;
    }

    private void Grow(int needed)
    {
        var size = Math.Max(needed, buffer.Length * 2);
        Array.Resize(ref buffer, size);
    }
}
