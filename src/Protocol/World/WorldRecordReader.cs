using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Protocol.World;

/// <summary>
/// A read-only, seekable little-endian view over a window (buffer, offset, length) of a received frame. Its
/// <see cref="Position"/> counts from the window's start; <see cref="AbsolutePosition"/> is window offset plus
/// position. Every length and count it reads is checked against the bytes that remain, and every read that would
/// leave the window (or the current section) throws <see cref="WorldRecordException"/> without moving: the reader
/// never touches a byte outside its window and never allocates from an unchecked size. One thread at a time.
/// </summary>
public sealed class WorldRecordReader
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] buffer = [];
    private int start;
    private int windowEnd;
    private int limit;
    private int position;

    /// <summary>An empty reader; give it a window with <see cref="Reset(byte[], int, int)"/>.</summary>
    public WorldRecordReader()
    {
    }

    /// <summary>A reader over the whole of <paramref name="data"/>.</summary>
    public WorldRecordReader(byte[] data)
    {
        Reset(data, 0, data.Length);
    }

    /// <summary>Start of the window in the buffer.</summary>
    public int Offset => start;

    /// <summary>Length of the window.</summary>
    public int Length => windowEnd - start;

    /// <summary>The buffer under the window.</summary>
    public byte[] Buffer => buffer;

    /// <summary>Position from the window's start.</summary>
    public int Position
    {
        get => position - start;
        set => AbsolutePosition = start + value;
    }

    /// <summary>Position in the buffer: window offset plus <see cref="Position"/>. Set only within the current section.</summary>
    public int AbsolutePosition
    {
        get => position;
        set
        {
            if (value < start || value > limit)
            {
                throw new WorldRecordException($"position {value} is outside the window {start}..{limit}");
            }

            position = value;
        }
    }

    /// <summary>Bytes left before the end of the current section (the window's end outside any section).</summary>
    public int Remaining => limit - position;

    /// <summary>End of the current section, absolute.</summary>
    public int SectionEnd => limit;

    /// <summary>Views <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="offset"/>.</summary>
    public void Reset(byte[] data, int offset, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        if ((uint)offset > (uint)data.Length || (uint)length > (uint)(data.Length - offset))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"window {offset}+{length} does not fit a buffer of {data.Length}");
        }

        buffer = data;
        start = offset;
        windowEnd = offset + length;
        limit = windowEnd;
        position = offset;
    }

    /// <summary>Drops the buffer (a released reader keeps no frame alive).</summary>
    public void Release()
    {
        buffer = [];
        start = windowEnd = limit = position = 0;
    }

    /// <summary>
    /// Narrows reading to the next <paramref name="length"/> bytes, which must remain. Returns the outer end for
    /// <see cref="EndSection"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int BeginSection(int length)
    {
        if ((uint)length > (uint)(limit - position))
        {
            ThrowSectionTooLong(length);
        }

        var outer = limit;
        limit = position + length;
        return outer;
    }

    /// <summary>Moves to the end of the current section (whatever was left unread) and widens back to <paramref name="outerEnd"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EndSection(int outerEnd)
    {
        if (outerEnd < limit || outerEnd > windowEnd)
        {
            ThrowSectionsOutOfOrder();
        }

        position = limit;
        limit = outerEnd;
    }

    /// <summary>Skips <paramref name="count"/> bytes, which must remain.</summary>
    public void Skip(int count)
    {
        Need(count);
        position += count;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte ReadByte() => At(1);

    /// <summary>One byte; any value but 0 reads as true.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool ReadBool() => At(1) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short ReadInt16() => (short)ReadUInt16();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort ReadUInt16()
    {
        var v = Unsafe.ReadUnaligned<ushort>(ref At(2));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadInt32() => (int)ReadUInt32();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint ReadUInt32()
    {
        var v = Unsafe.ReadUnaligned<uint>(ref At(4));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ReadInt64()
    {
        var v = Unsafe.ReadUnaligned<long>(ref At(8));
        return BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ReadDouble() => BitConverter.Int64BitsToDouble(ReadInt64());

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ReadVector3()
    {
        ref var at = ref At(12);
        if (BitConverter.IsLittleEndian)
        {
            return Unsafe.ReadUnaligned<Vector3>(ref at);
        }

        var span = MemoryMarshal.CreateReadOnlySpan(ref at, 12);
        return new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Quaternion ReadRotation()
    {
        ref var at = ref At(16);
        if (BitConverter.IsLittleEndian)
        {
            return Unsafe.ReadUnaligned<Quaternion>(ref at);
        }

        var span = MemoryMarshal.CreateReadOnlySpan(ref at, 16);
        return new Quaternion(
            BinaryPrimitives.ReadSingleLittleEndian(span),
            BinaryPrimitives.ReadSingleLittleEndian(span[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(span[12..]));
    }

    /// <summary>
    /// The fixed head of one parameter of a state record, name hash, change time and the value's tag, in one read:
    /// the tight loop over a record's parameters moves the position once for the three.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public WorldValueTag ReadParameterHead(out int nameHash, out double changeTime)
    {
        ref var at = ref At(StateRecordLayout.MinParameterSize);
        var hash = Unsafe.ReadUnaligned<int>(ref at);
        var time = Unsafe.ReadUnaligned<long>(ref Unsafe.Add(ref at, 4));
        if (!BitConverter.IsLittleEndian)
        {
            hash = BinaryPrimitives.ReverseEndianness(hash);
            time = BinaryPrimitives.ReverseEndianness(time);
        }

        nameHash = hash;
        changeTime = BitConverter.Int64BitsToDouble(time);
        return (WorldValueTag)Unsafe.Add(ref at, 12);
    }

    /// <summary>The next <paramref name="count"/> bytes, which must remain; valid while the buffer is.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count) => Take(count);

    /// <summary>An int32 length that must lie between 0 and the bytes that remain.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadLength()
    {
        var n = ReadInt32();
        if ((uint)n > (uint)(limit - position))
        {
            ThrowLength(n);
        }

        return n;
    }

    /// <summary>
    /// A uint16 count of items of at least <paramref name="minItemSize"/> bytes each, checked against the bytes
    /// that remain.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int ReadCount16(int minItemSize)
    {
        int n = ReadUInt16();
        if ((long)n * minItemSize > limit - position)
        {
            ThrowCount(n, 2);
        }

        return n;
    }

    /// <summary>An int32 count of items of at least <paramref name="minItemSize"/> bytes each, checked against the bytes that remain.</summary>
    public int ReadCount32(int minItemSize)
    {
        var at = position;
        var n = ReadInt32();
        if (n < 0 || (long)n * minItemSize > Remaining)
        {
            position = at;
            throw new WorldRecordException($"count {n} at {at} cannot fit the {limit - at - 4} bytes that remain");
        }

        return n;
    }

    /// <summary>A 7-bit variable-length count (at most five bytes) that must fit the bytes that remain.</summary>
    public int Read7BitLength()
    {
        var at = position;
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (position >= limit)
            {
                position = at;
                ThrowShort(1);
            }

            var b = buffer[position++];
            if (shift == 28 && b > 0x07)
            {
                position = at;
                throw new WorldRecordException($"variable-length count at {at} is larger than 31 bits");
            }

            value |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (value > (uint)Remaining)
                {
                    position = at;
                    throw new WorldRecordException($"string length {value} at {at} does not fit the {limit - at} bytes that remain");
                }

                return (int)value;
            }
        }

        position = at;
        throw new WorldRecordException($"variable-length count at {at} runs over five bytes");
    }

    /// <summary>Short string: 7-bit byte count, then UTF-8 (invalid bytes read as U+FFFD).</summary>
    public string ReadShortString()
    {
        var n = Read7BitLength();
        return n == 0 ? string.Empty : Utf8.GetString(Take(n));
    }

    /// <summary>Value string: int32 byte count, then UTF-8 (invalid bytes read as U+FFFD).</summary>
    public string ReadValueString()
    {
        var n = ReadLength();
        return n == 0 ? string.Empty : Utf8.GetString(Take(n));
    }

    /// <summary>One UTF-16 character as 1 to 3 UTF-8 bytes.</summary>
    public char ReadChar()
    {
        var at = position;
        var lead = ReadByte();
        var n = lead < 0x80 ? 1 : (lead & 0xE0) == 0xC0 ? 2 : (lead & 0xF0) == 0xE0 ? 3 : 0;
        if (n == 0)
        {
            position = at;
            throw new WorldRecordException($"byte 0x{lead:X2} at {at} does not start a character of one to three UTF-8 bytes");
        }

        position = at;
        var bytes = Take(n);
        Span<char> chars = stackalloc char[2];
        if (Utf8.GetCharCount(bytes) != 1)
        {
            position = at;
            throw new WorldRecordException($"the bytes at {at} are not one character");
        }

        Utf8.GetChars(bytes, chars);
        return chars[0];
    }

    /// <summary>A tagged value. An unknown tag throws, leaving the reader at the tag.</summary>
    public WorldValue ReadValue()
    {
        var at = position;
        var tag = (WorldValueTag)ReadByte();
        try
        {
            return ReadValueBody(tag);
        }
        catch (WorldRecordException)
        {
            position = at;
            throw;
        }
    }

    /// <summary>
    /// The value that follows a tag already read (by <see cref="ReadParameterHead"/>). A body that does not fit, or
    /// an unknown tag, throws and leaves the reader where the body starts.
    /// </summary>
    public WorldValue ReadValueBody(WorldValueTag tag)
    {
        var at = position;
        try
        {
            return tag switch
            {
                WorldValueTag.Bool => WorldValue.FromBool(ReadBool()),
                WorldValueTag.Int => WorldValue.FromInt(ReadInt32()),
                WorldValueTag.Float => WorldValue.FromFloat(ReadSingle()),
                WorldValueTag.String => WorldValue.FromString(ReadValueString()),
                WorldValueTag.Byte => WorldValue.FromByte(ReadByte()),
                WorldValueTag.Char => WorldValue.FromChar(ReadChar()),
                WorldValueTag.Double => WorldValue.FromDouble(ReadDouble()),
                WorldValueTag.Long => WorldValue.FromLong(ReadInt64()),
                WorldValueTag.Short => WorldValue.FromShort(ReadInt16()),
                WorldValueTag.Vector3 => WorldValue.FromVector3(ReadVector3()),
                WorldValueTag.Rotation => WorldValue.FromRotation(ReadRotation()),
                WorldValueTag.Json => WorldValue.FromJson(ReadValueString()),
                WorldValueTag.Marker => WorldValue.Marker,
                WorldValueTag.Null => WorldValue.Null,
                _ => throw UnknownTag(tag, at),
            };
        }
        catch (WorldRecordException)
        {
            position = at;
            throw;
        }
    }

    /// <summary>Steps over one tagged value without decoding it; an unknown tag throws, leaving the reader at the tag.</summary>
    public void SkipValue()
    {
        var at = position;
        var tag = (WorldValueTag)ReadByte();
        try
        {
            SkipValueBody(tag);
        }
        catch (WorldRecordException)
        {
            position = at;
            throw;
        }
    }

    /// <summary>
    /// Steps over the value that follows a tag already read, without decoding it. A body that does not fit, or an
    /// unknown tag, throws and leaves the reader where the body starts.
    /// </summary>
    public void SkipValueBody(WorldValueTag tag)
    {
        var at = position;
        try
        {
            switch (tag)
            {
                case WorldValueTag.Bool:
                case WorldValueTag.Byte:
                    Skip(1);
                    break;
                case WorldValueTag.Int:
                case WorldValueTag.Float:
                    Skip(4);
                    break;
                case WorldValueTag.Short:
                    Skip(2);
                    break;
                case WorldValueTag.Double:
                case WorldValueTag.Long:
                    Skip(8);
                    break;
                case WorldValueTag.Vector3:
                    Skip(12);
                    break;
                case WorldValueTag.Rotation:
                    Skip(16);
                    break;
                case WorldValueTag.String:
                case WorldValueTag.Json:
                    Skip(ReadLength());
                    break;
                case WorldValueTag.Char:
                    ReadChar();
                    break;
                case WorldValueTag.Marker:
                case WorldValueTag.Null:
                    break;
                default:
                    throw UnknownTag(tag, at);
            }
        }
        catch (WorldRecordException)
        {
            position = at;
            throw;
        }
    }

    /// <summary>An argument list (count byte, tagged values) into <paramref name="into"/>, which is cleared first.</summary>
    public void ReadArguments(List<WorldValue> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var count = ReadByte();
        if (count > Remaining)
        {
            position--;
            throw new WorldRecordException($"{count} arguments cannot fit the {Remaining + 1} bytes that remain");
        }

        for (var i = 0; i < count; i++)
        {
            into.Add(ReadValue());
        }
    }

    /// <summary>Steps over an argument list.</summary>
    public void SkipArguments()
    {
        var at = position;
        var count = ReadByte();
        if (count > Remaining)
        {
            position = at;
            throw new WorldRecordException($"{count} arguments cannot fit the {Remaining + 1} bytes that remain");
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                SkipValue();
            }
        }
        catch (WorldRecordException)
        {
            position = at;
            throw;
        }
    }

    /// <summary>
    /// The first of the next <paramref name="count"/> bytes (a small constant), which must remain. The one check
    /// against the section's end is enough: start, position, section end and window end never leave the buffer
    /// (<see cref="Reset"/> checks the window, every move checks the section), so the read that follows stays inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte At(int count)
    {
        var p = position;
        if (count > limit - p)
        {
            ThrowShort(count);
        }

        position = p + count;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), (nint)(uint)p);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<byte> Take(int count)
    {
        var p = position;
        if ((uint)count > (uint)(limit - p))
        {
            ThrowShort(count);
        }

        position = p + count;
        return new ReadOnlySpan<byte>(buffer, p, count);
    }

    private void Need(int count)
    {
        if ((uint)count > (uint)(limit - position))
        {
            ThrowShort(count);
        }
    }

    // Both callers read the tag just before the body.
    private static WorldRecordException UnknownTag(WorldValueTag tag, int bodyAt) =>
        new($"unknown value tag {(byte)tag} at {bodyAt - 1}");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowSectionTooLong(int length) =>
        throw new WorldRecordException($"a section of {length} bytes does not fit the {Remaining} that remain");

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowSectionsOutOfOrder() =>
        throw new InvalidOperationException("sections must be ended in the order they were begun");

    // The length or count was read already: the reader goes back to it, and the message says where it stands.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowLength(int n)
    {
        var at = position -= 4;
        throw new WorldRecordException($"length {n} at {at} does not fit the {limit - at - 4} bytes that remain");
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowCount(int n, int size)
    {
        var at = position -= size;
        throw new WorldRecordException($"count {n} at {at} cannot fit the {limit - at - size} bytes that remain");
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowShort(int count) =>
        throw new WorldRecordException($"{count} bytes wanted at {position}, {limit - position} remain");
}
