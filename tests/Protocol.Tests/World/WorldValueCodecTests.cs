/*
 * Pins the byte format of world values from both sides: WorldRecordWriter must produce exact
 * bytes, and WorldRecordReader must turn them back into equal values, skip them by the same length
 * and refuse broken input without moving its Position. A value is a one-byte tag and a body with
 * its numbers low byte first; a string value has a four-byte length, a short string a
 * variable-length one, an argument list a one-byte count. Most tests write to a fresh writer and
 * read a copy of its bytes, while broken input starts as hex text. The last tests check
 * WorldValue's comparison and typed getters without any bytes.
 */
using System.Numerics;
using Protocol.World;

namespace Protocol.Tests.World;

public sealed class WorldValueCodecTests
{
    /// <summary>Every tag of the table: the run-time value, the tag it must travel under and its exact bytes.</summary>
    public static TheoryData<string, object?, WorldValueTag, string> Tags() => new()
    {
        { "bool true", true, WorldValueTag.Bool, "01 01" },
        { "bool false", false, WorldValueTag.Bool, "01 00" },
        { "int32", -2, WorldValueTag.Int, "02 FE FF FF FF" },
        { "int32 max", int.MaxValue, WorldValueTag.Int, "02 FF FF FF 7F" },
        { "float", 1.5f, WorldValueTag.Float, "03 00 00 C0 3F" },
        { "string ascii", "ab", WorldValueTag.String, "04 02 00 00 00 61 62" },
        { "string empty", "", WorldValueTag.String, "04 00 00 00 00" },
        { "string two-byte character", "ض", WorldValueTag.String, "04 02 00 00 00 D8 B6" },
        { "string three-byte character", "€", WorldValueTag.String, "04 03 00 00 00 E2 82 AC" },
        { "string surrogate pair", "😀", WorldValueTag.String, "04 04 00 00 00 F0 9F 98 80" },
        { "byte", (byte)0xAB, WorldValueTag.Byte, "05 AB" },
        { "char one byte", 'A', WorldValueTag.Char, "06 41" },
        { "char two bytes", 'ض', WorldValueTag.Char, "06 D8 B6" },
        { "char three bytes", '€', WorldValueTag.Char, "06 E2 82 AC" },
        { "double", -0.5d, WorldValueTag.Double, "07 00 00 00 00 00 00 E0 BF" },
        { "int64", 0x0102030405060708L, WorldValueTag.Long, "08 08 07 06 05 04 03 02 01" },
        { "int16", (short)-300, WorldValueTag.Short, "09 D4 FE" },
        { "vector", new Vector3(1, 2, -1), WorldValueTag.Vector3, "0A 00 00 80 3F 00 00 00 40 00 00 80 BF" },
        { "rotation", new Quaternion(0, 0, 0, 1), WorldValueTag.Rotation, "0B 00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F" },
        { "json text", new WorldJson("{\"a\":1}"), WorldValueTag.Json, "0C 07 00 00 00 7B 22 61 22 3A 31 7D" },
        { "marker", WorldMarker.Instance, WorldValueTag.Marker, "64" },
        { "null", null, WorldValueTag.Null, "C8" },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void EveryTagWritesItsBytesReadsBackAndSkipsWhole(string name, object? value, WorldValueTag tag, string hex)
    {
        var expected = Hex(hex);
        var w = new WorldRecordWriter();
        w.WriteValue(value);
        Assert.True(expected.AsSpan().SequenceEqual(w.WrittenSpan), $"{name}: {Convert.ToHexString(w.WrittenSpan)}");
        // Checks the table itself: the first byte of each row must be the number of its tag, as 08
        // is for the int64 row.
        Assert.Equal((WorldValueTag)expected[0], tag);

        // Followed by a sentinel so that a read which runs long is seen.
        w.WriteByte(0x5A);
        var r = new WorldRecordReader(w.ToArray());
        var read = r.ReadValue();
        Assert.Equal(tag, read.Tag);
        Assert.Equal(value, read.ToObject());
        Assert.Equal(expected.Length, r.Position);

        // A skip must cover the same length as a read, without building the value; the sentinel
        // coming next shows that nothing of the value was left over.
        r.Position = 0;
        r.SkipValue();
        Assert.Equal(expected.Length, r.Position);
        Assert.Equal(0x5A, r.ReadByte());

        // The body alone, after a tag read with a parameter's head.
        r.Position = 1;
        // Position 1 is just past the one-byte tag. The marker and null rows have no body, so
        // there the reader must stay at 1, which is also their full length.
        Assert.Equal(value, r.ReadValueBody(tag).ToObject());
        Assert.Equal(expected.Length, r.Position);
        r.Position = 1;
        r.SkipValueBody(tag);
        Assert.Equal(expected.Length, r.Position);
    }

    [Fact]
    public void AValueOfAKindTheTableLacksTravelsAsItsJsonText()
    {
        var w = new WorldRecordWriter();
        w.WriteValue(new Vector2(1, 2));
        var r = new WorldRecordReader(w.ToArray());
        var read = r.ReadValue();
        // Vector2 has no tag of its own, so the type is lost on the way: the reader sees JSON text
        // and does not rebuild a Vector2.
        Assert.Equal(WorldValueTag.Json, read.Tag);
        Assert.Equal("{\"X\":1,\"Y\":2}", read.JsonText);
    }

    [Fact]
    public void ALoneSurrogateCharacterIsWrittenAsTheReplacementCharacter()
    {
        var w = new WorldRecordWriter();
        w.WriteValue('\uD800');
        // Half a surrogate pair has no UTF-8 form, so U+FFFD (EF BF BD) is written in its place
        // and the original character cannot be read back.
        Assert.Equal(Hex("06 EF BF BD"), w.ToArray());
        Assert.Equal('\uFFFD', new WorldRecordReader(w.ToArray()).ReadValue().AsChar());
    }

    /// <summary>
    /// Reading and skipping must reject the same input. The checks share one reader with no reset
    /// between them, so each throw has to leave Position where the call began, even when the tag or
    /// a length was already consumed.
    /// </summary>
    [Theory]
    [InlineData("06 80")] // a continuation byte cannot start a character
    [InlineData("06 F0 9F 98 80")] // four bytes are two UTF-16 units, not one character
    [InlineData("06 C0 80")] // overlong form
    [InlineData("06 ED A0 80")] // an encoded surrogate half
    [InlineData("06 E2 82")] // cut short
    [InlineData("07 00 00 00")] // double cut short
    [InlineData("0B 00 00 00 00 00 00 00 00 00 00 00 00 00 00 80")] // rotation one byte short
    [InlineData("04 05 00 00 00 61 62")] // string length past the end
    [InlineData("04 FF FF FF FF")] // negative string length
    [InlineData("0C 00 00 00 80")] // JSON text length of int.MinValue
    [InlineData("0D")] // unknown tag
    [InlineData("00")] // the in-memory "no value" never travels
    [InlineData("FA")] // the in-memory object kind never travels
    [InlineData("")]
    public void ABrokenValueThrowsAndLeavesTheReaderAtItsTag(string hex)
    {
        var bytes = Hex(hex);
        var r = new WorldRecordReader(bytes);
        Assert.Throws<WorldRecordException>(() => r.ReadValue());
        Assert.Equal(0, r.Position);
        Assert.Throws<WorldRecordException>(() => r.SkipValue());
        Assert.Equal(0, r.Position);
        // Without any bytes there is no tag to read, so the body checks below cannot run.
        if (bytes.Length == 0)
        {
            return;
        }

        // The body alone: it throws as well and leaves the reader where the body starts.
        var tag = (WorldValueTag)r.ReadByte();
        // The cast accepts numbers outside the table, so an unknown tag such as 0D reaches the
        // body methods, which must refuse it with the same exception.
        Assert.Throws<WorldRecordException>(() => r.ReadValueBody(tag));
        Assert.Equal(1, r.Position);
        Assert.Throws<WorldRecordException>(() => r.SkipValueBody(tag));
        Assert.Equal(1, r.Position);
    }

    /// <summary>
    /// Each byte carries seven bits, and its high bit says that another byte follows. 300 has the
    /// low seven bits 2C, written as AC with the high bit set, and 300 &gt;&gt; 7 = 2 gives the
    /// last byte 02. The rows sit on both sides of the points where a byte is added, 127/128 and
    /// 16383/16384.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "01")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(16383, "FF 7F")]
    [InlineData(16384, "80 80 01")]
    [InlineData(2097152, "80 80 80 01")]
    [InlineData(int.MaxValue, "FF FF FF FF 07")]
    public void VariableLengthCountsPutTheLowSevenBitsFirst(int value, string hex)
    {
        var w = new WorldRecordWriter();
        w.Write7BitLength(value);
        Assert.Equal(Hex(hex), w.ToArray());
    }

    [Theory]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(300)]
    [InlineData(16384)]
    [InlineData(70000)]
    public void ShortStringsOf128BytesAndMoreRoundTrip(int bytes)
    {
        // Mixed one-, two- and three-byte characters, padded with ASCII to the exact byte count.
        var text = string.Concat(Enumerable.Repeat("aض€", bytes / 6)) + new string('x', bytes % 6);
        // One repeat is 1 + 2 + 3 = 6 bytes, so 128 gives 21 repeats (126 bytes) and two x. The
        // length checks below rely on this exact count.
        Assert.Equal(bytes, System.Text.Encoding.UTF8.GetByteCount(text));

        var w = new WorldRecordWriter(16);
        w.WriteShortString(text);
        w.WriteValueString(text);
        var prefix = bytes < 16384 ? 2 : 3;
        // The short string has a prefix of two or three bytes, the value string a fixed four-byte
        // length and no tag. For 300 bytes that is 2 + 300 + 4 + 300 = 606.
        Assert.Equal(prefix + bytes + 4 + bytes, w.Length);

        var r = new WorldRecordReader(w.ToArray());
        Assert.Equal(text, r.ReadShortString());
        Assert.Equal(prefix + bytes, r.Position);
        Assert.Equal(text, r.ReadValueString());
        Assert.Equal(0, r.Remaining);
    }

    [Fact]
    public void APersianShortStringCountsBytesNotCharacters()
    {
        var w = new WorldRecordWriter();
        w.WriteShortString("سلام");
        // Four characters of two bytes each give the count 08, not 04.
        Assert.Equal(Hex("08 D8 B3 D9 84 D8 A7 D9 85"), w.ToArray());
        Assert.Equal("سلام", new WorldRecordReader(w.ToArray()).ReadShortString());
    }

    [Fact]
    public void InvalidUtf8InAStringReadsAsReplacementCharacters()
    {
        // FF cannot occur in UTF-8. Strings are lenient here and replace it, whereas a char value
        // with bad bytes throws.
        var r = new WorldRecordReader(Hex("03 61 FF 62"));
        Assert.Equal("a\uFFFDb", r.ReadShortString());
    }

    /// <summary>
    /// The fifth byte starts at bit 28, so only its low three bits fit a non-negative int: 07
    /// completes int.MaxValue, while 08 would set the sign bit. The last row is therefore a
    /// well-formed count and fails only against the bytes that remain.
    /// </summary>
    [Theory]
    [InlineData("05 61 62")] // longer than the bytes that remain
    [InlineData("80")] // continuation without a next byte
    [InlineData("80 80 80 80 80 01")] // more than five bytes
    [InlineData("FF FF FF FF 08")] // more than 31 bits
    [InlineData("FF FF FF FF 0F")]
    [InlineData("FF FF FF FF 07")] // int.MaxValue, far more than remains
    public void AVariableLengthCountThatCannotBeTrueThrowsWithoutMoving(string hex)
    {
        var r = new WorldRecordReader(Hex(hex));
        Assert.Throws<WorldRecordException>(() => r.ReadShortString());
        Assert.Equal(0, r.Position);
    }

    [Fact]
    public void ArgumentListsRoundTripAndHoldAtMost255Values()
    {
        var w = new WorldRecordWriter();
        w.WriteArguments(new object?[] { 3, "x", null, new Vector3(1, 2, 3), 'ض' });
        var r = new WorldRecordReader(w.ToArray());
        // The list starts with a stray value, so the comparison holds only if ReadArguments
        // replaces the contents instead of appending.
        var list = new List<WorldValue> { WorldValue.FromInt(99) };
        r.ReadArguments(list);
        Assert.Equal(new object?[] { 3, "x", null, new Vector3(1, 2, 3), 'ض' }, list.Select(v => v.ToObject()));
        r.Position = 0;
        r.SkipArguments();
        Assert.Equal(0, r.Remaining);

        var empty = new WorldRecordWriter();
        empty.WriteArguments([]);
        Assert.Equal(Hex("00"), empty.ToArray());

        // The count is a single byte, so 256 values must be refused rather than wrap round to a
        // count of 0. With 255 nulls the length is one count byte plus one tag byte each, 256.
        Assert.Throws<ArgumentException>(() => new WorldRecordWriter().WriteArguments(new object?[256]));
        var full = new WorldRecordWriter();
        full.WriteArguments(new object?[255]);
        Assert.Equal(256, full.Length);
    }

    /// <summary>
    /// Every value takes at least its tag byte, so a count above the bytes left cannot be true. In
    /// the first row two valid nulls follow the count; the empty list shows that the count is
    /// checked before they are read.
    /// </summary>
    [Theory]
    [InlineData("03 C8 C8")] // three arguments, two bytes left
    [InlineData("FF")]
    public void AnArgumentCountLargerThanTheBytesLeftThrowsBeforeAnythingIsRead(string hex)
    {
        var r = new WorldRecordReader(Hex(hex));
        var list = new List<WorldValue>();
        Assert.Throws<WorldRecordException>(() => r.ReadArguments(list));
        Assert.Empty(list);
        Assert.Equal(0, r.Position);
        Assert.Throws<WorldRecordException>(() => r.SkipArguments());
        Assert.Equal(0, r.Position);
    }

    /// <summary>
    /// The accuracy is 0.1 in each case, with differences well to either side of it so that float
    /// rounding cannot decide the result. Tags other than Vector3 and Float take the double arm of
    /// the switch, so a row for a further tag needs an arm of its own.
    /// </summary>
    [Theory]
    [InlineData(WorldValueTag.Vector3, 0.01f, true)]
    [InlineData(WorldValueTag.Vector3, 0.2f, false)]
    [InlineData(WorldValueTag.Float, 0.01f, true)]
    [InlineData(WorldValueTag.Float, 0.2f, false)]
    [InlineData(WorldValueTag.Double, 0.01f, true)]
    [InlineData(WorldValueTag.Double, 0.2f, false)]
    public void NearlyEqualComparesNumbersWithinTheAccuracy(WorldValueTag tag, float difference, bool equal)
    {
        (WorldValue a, WorldValue b) = tag switch
        {
            WorldValueTag.Vector3 => (WorldValue.FromVector3(new Vector3(1, 1, 1)), WorldValue.FromVector3(new Vector3(1 + difference, 1, 1))),
            WorldValueTag.Float => (WorldValue.FromFloat(1), WorldValue.FromFloat(1 + difference)),
            _ => (WorldValue.FromDouble(1), WorldValue.FromDouble(1 + difference)),
        };

        Assert.Equal(equal, WorldValue.NearlyEqual(a, b, 0.1f));
    }

    [Fact]
    public void NearlyEqualNeverMatchesValuesOfTwoKindsAndComparesRotationsByAngle()
    {
        // The tolerance of 10 would cover any numeric difference here, so only the kinds can make
        // these unequal.
        Assert.False(WorldValue.NearlyEqual(WorldValue.FromInt(1), WorldValue.FromFloat(1), 10));
        Assert.False(WorldValue.NearlyEqual(WorldValue.FromString("a"), WorldValue.Null, 10));
        var a = WorldValue.FromRotation(Quaternion.Identity);
        var b = WorldValue.FromRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 180 * 5));
        // For rotations the accuracy is an angle in degrees: b is turned by 5, which 6 accepts and
        // 4 refuses.
        Assert.True(WorldValue.NearlyEqual(a, b, 6));
        Assert.False(WorldValue.NearlyEqual(a, b, 4));

        // q and -q are the same rotation.
        Assert.True(WorldValue.NearlyEqual(a, WorldValue.FromRotation(new Quaternion(0, 0, 0, -1)), 0.01f));
    }

    [Fact]
    public void TypedGettersRefuseAValueOfAnotherKind()
    {
        // Getters do not convert, not even from the int 1 to the float 1. AsString is looser in
        // one case: it returns null for the null value, which is also what FromString(null) makes.
        Assert.Throws<InvalidCastException>(() => WorldValue.FromInt(1).AsFloat());
        Assert.Throws<InvalidCastException>(() => WorldValue.FromFloat(1).AsVector3());
        Assert.Null(WorldValue.Null.AsString());
        Assert.Equal(WorldValue.Null, WorldValue.FromString(null));
    }

    /// <summary>
    /// Convert.FromHexString takes no separators, so the spaces are removed first; an odd number of
    /// digits throws FormatException.
    /// </summary>
    internal static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", string.Empty, StringComparison.Ordinal));
}
