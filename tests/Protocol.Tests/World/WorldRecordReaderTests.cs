/*
 * Exercises the record reader's bounds rules and the matching writer operations. Most tests build
 * a small buffer from hex or with the writer, then read it through a window or a nested section.
 * Data that does not fit must raise WorldRecordException, and the tests that look at the position
 * afterwards expect it unchanged. Wrong arguments from the calling code raise ordinary argument or
 * operation exceptions instead.
 */
using System.Numerics;
using Protocol.World;
using static Protocol.Tests.World.WorldValueCodecTests;

namespace Protocol.Tests.World;

public sealed class WorldRecordReaderTests
{
    [Fact]
    public void NumbersAreLittleEndianAndRoundTrip()
    {
        // The values come to 62 bytes, well past the 16 given here, so that argument must not cap
        // what can be written.
        var w = new WorldRecordWriter(16);
        w.WriteByte(1);
        w.WriteBool(true);
        w.WriteInt16(-2);
        w.WriteUInt16(0xFEDC);
        w.WriteInt32(-3);
        w.WriteUInt32(0xDEADBEEF);
        w.WriteInt64(long.MinValue);
        w.WriteSingle(float.NegativeInfinity);
        w.WriteDouble(Math.PI);
        w.WriteVector3(new Vector3(1, -2, 3));
        w.WriteRotation(new Quaternion(0.5f, -0.5f, 0.25f, 1));
        // The six integer and bool fields take 1 + 1 + 2 + 2 + 4 + 4 = 14 bytes, and their exact
        // order is checked here. The remaining fields are checked only by reading them back.
        Assert.Equal(Hex("01 01 FE FF DC FE FD FF FF FF EF BE AD DE"), w.WrittenSpan[..14].ToArray());

        var r = new WorldRecordReader(w.ToArray());
        Assert.Equal(1, r.ReadByte());
        Assert.True(r.ReadBool());
        Assert.Equal(-2, r.ReadInt16());
        Assert.Equal(0xFEDC, r.ReadUInt16());
        Assert.Equal(-3, r.ReadInt32());
        Assert.Equal(0xDEADBEEF, r.ReadUInt32());
        Assert.Equal(long.MinValue, r.ReadInt64());
        Assert.Equal(float.NegativeInfinity, r.ReadSingle());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal(new Vector3(1, -2, 3), r.ReadVector3());
        Assert.Equal(new Quaternion(0.5f, -0.5f, 0.25f, 1), r.ReadRotation());
        Assert.Equal(0, r.Remaining);
    }

    [Fact]
    public void AnyBoolByteButZeroReadsAsTrue()
    {
        var r = new WorldRecordReader(Hex("00 02 FF"));
        Assert.False(r.ReadBool());
        Assert.True(r.ReadBool());
        Assert.True(r.ReadBool());
    }

    [Fact]
    public void AWindowInTheMiddleOfABufferNeverReadsTheBytesAroundIt()
    {
        // 0xEE around the window: a read that leaves it would return them.
        var buffer = Hex("EE EE EE 01 02 03 04 EE EE EE");
        var r = new WorldRecordReader();
        r.Reset(buffer, 3, 4);
        Assert.Equal(3, r.Offset);
        Assert.Equal(4, r.Length);
        Assert.Equal(0x04030201u, r.ReadUInt32());
        // AbsolutePosition counts from the start of the buffer: offset 3 plus 4 bytes read.
        // Position counts from the start of the window.
        Assert.Equal(7, r.AbsolutePosition);
        Assert.Throws<WorldRecordException>(() => r.ReadByte());
        Assert.Equal(7, r.AbsolutePosition);

        // Two bytes remain from here, so each of the next four calls must fail. The final
        // ReadUInt16 still returns 03 04 as 0x0403, which shows that none of them moved the
        // reader.
        r.Position = 2;
        Assert.Throws<WorldRecordException>(() => r.ReadInt32());
        Assert.Equal(2, r.Position);
        Assert.Throws<WorldRecordException>(() => r.Skip(3));
        Assert.Throws<WorldRecordException>(() => r.Skip(-1));
        Assert.Throws<WorldRecordException>(() => r.ReadBytes(-1));
        Assert.Equal(0x0403, r.ReadUInt16());

        // The window covers absolute positions 3 to 7, so 2 and 8 are refused. Its end is a valid
        // place to stand, as Position = 4 shows below, with nothing left to read.
        Assert.Throws<WorldRecordException>(() => r.AbsolutePosition = 2);
        Assert.Throws<WorldRecordException>(() => r.AbsolutePosition = 8);
        Assert.Throws<WorldRecordException>(() => r.Position = -1);
        Assert.Throws<WorldRecordException>(() => r.Position = int.MaxValue);
        r.Position = 4;
        Assert.Equal(0, r.Remaining);
    }

    [Fact]
    public void AWindowThatDoesNotFitItsBufferIsRefused()
    {
        var r = new WorldRecordReader();
        // A bad window is the caller's mistake, not broken data, hence the different exception
        // type. Here 2 + 3 passes the 4 bytes; an offset of 5 is refused even for a length of 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Reset(new byte[4], 2, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Reset(new byte[4], -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Reset(new byte[4], 5, 0));
    }

    [Fact]
    public void AReleasedReaderKeepsNoBufferAndReadsNothing()
    {
        var r = new WorldRecordReader(new byte[8]);
        // Release swaps the window for an empty one, so a later read fails as a broken record and
        // not with a null reference.
        r.Release();
        Assert.Empty(r.Buffer);
        Assert.Throws<WorldRecordException>(() => r.ReadByte());
    }

    [Theory]
    [InlineData("00 00 00 00", 0, true)]
    [InlineData("02 00 00 00 AA BB", 2, true)]
    [InlineData("03 00 00 00 AA BB", 0, false)] // one more than remains
    [InlineData("FF FF FF FF AA BB", 0, false)] // negative
    [InlineData("00 00 00 80", 0, false)] // int.MinValue
    [InlineData("FF FF FF 7F", 0, false)] // int.MaxValue
    public void ALengthMustLieBetweenZeroAndTheBytesThatRemain(string hex, int expected, bool fits)
    {
        var r = new WorldRecordReader(Hex(hex));
        if (fits)
        {
            Assert.Equal(expected, r.ReadLength());
            Assert.Equal(4, r.Position);
        }
        else
        {
            // A refused length also gives back its own four bytes, so the position returns to 0.
            Assert.Throws<WorldRecordException>(() => r.ReadLength());
            Assert.Equal(0, r.Position);
        }
    }

    /// <summary>
    /// The count times the item size must not exceed the bytes after the count. Two items of 3 need
    /// 6 of the 4 that remain and fail, while two of 2 fit exactly. A count of zero fits any item
    /// size.
    /// </summary>
    [Theory]
    [InlineData("02 00 AA BB CC DD", 3, false)] // 2 x 3 > 4
    [InlineData("02 00 AA BB CC DD", 2, true)]
    [InlineData("FF FF", 1, false)]
    [InlineData("00 00", 1000, true)]
    public void AUint16CountTimesTheSmallestItemMustFit(string hex, int itemSize, bool fits)
    {
        var r = new WorldRecordReader(Hex(hex));
        if (fits)
        {
            r.ReadCount16(itemSize);
            Assert.Equal(2, r.Position);
        }
        else
        {
            Assert.Throws<WorldRecordException>(() => r.ReadCount16(itemSize));
            Assert.Equal(0, r.Position);
        }
    }

    /// <summary>
    /// The same rule with a four-byte count read as signed: FF FF FF FF is -1 and is refused. 65536
    /// items of one byte also fail when nothing follows the count.
    /// </summary>
    [Theory]
    [InlineData("01 00 00 00 AA", 1, true)]
    [InlineData("01 00 00 00 AA", 2, false)]
    [InlineData("FF FF FF FF AA", 1, false)] // negative
    [InlineData("FF FF FF 7F AA", 1, false)]
    [InlineData("00 00 01 00", 1, false)]
    public void AnInt32CountMustBePositiveAndFit(string hex, int itemSize, bool fits)
    {
        var r = new WorldRecordReader(Hex(hex));
        if (fits)
        {
            Assert.Equal(1, r.ReadCount32(itemSize));
        }
        else
        {
            Assert.Throws<WorldRecordException>(() => r.ReadCount32(itemSize));
            Assert.Equal(0, r.Position);
        }
    }

    [Fact]
    public void ASectionNarrowsReadingAndItsEndSkipsWhatWasLeft()
    {
        var r = new WorldRecordReader(Hex("02 00 00 00 AA BB CC"));
        var length = r.ReadLength();
        // The section starts at 4, after the length, and ends at 6. Remaining and the position
        // setter are then held to that end, not to the end of the window.
        var outer = r.BeginSection(length);
        Assert.Equal(2, r.Remaining);
        Assert.Equal(6, r.SectionEnd);
        Assert.Equal(0xAA, r.ReadByte());
        // One byte of the section is left. CC lies in the window, but a two-byte read may not
        // borrow it.
        Assert.Throws<WorldRecordException>(() => r.ReadUInt16());
        Assert.Throws<WorldRecordException>(() => r.AbsolutePosition = 7);
        // Ending the section jumps from 5 to 6, passing over the unread BB.
        r.EndSection(outer);
        Assert.Equal(6, r.Position);
        Assert.Equal(0xCC, r.ReadByte());
    }

    [Fact]
    public void SectionsNestAndNeverReachPastTheOuterOne()
    {
        var r = new WorldRecordReader(new byte[10]);
        var outer = r.BeginSection(6);
        r.Skip(1);
        // The outer section ends at 6 and the reader stands at 1, so six more bytes would end at
        // 7.
        Assert.Throws<WorldRecordException>(() => r.BeginSection(6));
        Assert.Throws<WorldRecordException>(() => r.BeginSection(-1));
        var inner = r.BeginSection(3);
        Assert.Equal(3, r.Remaining);
        // A value that BeginSection did not hand out is refused, and the open section survives:
        // the right value still closes it at 4 and brings back the outer end, leaving 6 - 4 = 2
        // bytes.
        Assert.Throws<InvalidOperationException>(() => r.EndSection(100));
        r.EndSection(inner);
        Assert.Equal(4, r.Position);
        Assert.Equal(2, r.Remaining);
        r.EndSection(outer);
        Assert.Equal(6, r.Position);
        Assert.Equal(4, r.Remaining);
    }

    [Fact]
    public void AParameterHeadReadsHashChangeTimeAndTagAtOnceAndOnlyWhenAllThirteenBytesRemain()
    {
        // A hash of 4 bytes, a time of 8 and the tag that WriteValue puts before the float make
        // the 13 bytes of the head.
        var w = new WorldRecordWriter();
        w.WriteInt32(-7);
        w.WriteDouble(12.25);
        w.WriteValue(3.5f);
        var bytes = w.ToArray();
        var r = new WorldRecordReader(bytes);
        Assert.Equal(WorldValueTag.Float, r.ReadParameterHead(out var hash, out var time));
        Assert.Equal((-7, 12.25), (hash, time));
        Assert.Equal(3.5f, r.ReadSingle());

        var cut = new WorldRecordReader();
        // Twelve bytes are one too few. The head must fail as a whole and not use up the hash
        // first.
        cut.Reset(bytes, 1, 12);
        Assert.Throws<WorldRecordException>(() => cut.ReadParameterHead(out _, out _));
        Assert.Equal(0, cut.Position);
    }

    [Fact]
    public void SpawnRecordsRoundTripInTheirFixedSize()
    {
        var record = new SpawnRecord(7, -5, 12.5, new Vector3(1, 2, 3), new Vector3(0, 90, 0), 11, true, -12, 3);
        var w = new WorldRecordWriter();
        record.Write(w);
        // Size must equal what Write produces, since other code may count on a fixed length.
        Assert.Equal(SpawnRecord.Size, w.Length);
        var r = new WorldRecordReader(w.ToArray());
        Assert.Equal(record, SpawnRecord.Read(r));
    }

    [Fact]
    public void PatchesOverwriteInPlaceAndRefuseAPlaceNotWritten()
    {
        var w = new WorldRecordWriter();
        w.WriteInt32(0);
        w.WriteUInt16(0);
        w.PatchInt32(0, 0x01020304);
        w.PatchUInt16(4, 0x0506);
        Assert.Equal(Hex("04 03 02 01 06 05"), w.ToArray());
        // Six bytes are written. Four bytes from 3 would end at 7, and so would two from 5, so
        // both patches are refused; a patch never extends the record.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.PatchInt32(3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.PatchUInt16(5, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.PatchInt32(-1, 1));
        w.Truncate(2);
        Assert.Equal(2, w.Length);
        // Truncate only shortens: once the length is 2, 3 is refused although six bytes were
        // written before.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Truncate(3));
        w.Clear();
        Assert.Equal(0, w.Length);
    }
}
