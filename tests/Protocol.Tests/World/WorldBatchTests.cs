/*
 * Pins down the byte layout of message batches and how the writer and reader treat limits and
 * malformed input. A batch is the marker 0A, a two-byte little-endian count and then the entries,
 * each led by a four-byte length. Client entries hold kind, payload length and payload; server
 * entries put an eight-byte time before the kind. Writer tests go through Begin and End, or Add,
 * and then read Frame, while reader tests call TryNext until it returns false and look at Error
 * and SkippedCount to tell why.
 */
using Protocol.World;
using static Protocol.Tests.World.WorldValueCodecTests;

namespace Protocol.Tests.World;

public sealed class WorldBatchTests
{
    [Fact]
    public void AClientBatchHasMarkerCountAndLengthFramedMessages()
    {
        var batch = new WorldBatchWriter(serverForm: false, capacity: 8);
        batch.Begin(ClientMessageKind.Ping).WriteSingle(1);
        batch.End();
        batch.Add(ClientMessageKind.AckEcho, 0, Hex("07 00 00 00"));

        // Entry length 9 is one kind byte, four bytes of payload length and four of payload; it
        // leaves out its own four bytes. The float 1 is 00 00 80 3F in little-endian order.
        Assert.Equal(
            Hex("0A 02 00" + " 09 00 00 00 0C 04 00 00 00 00 00 80 3F" + " 09 00 00 00 1E 04 00 00 00 07 00 00 00"),
            batch.Frame.ToArray());
        Assert.Equal(2, batch.Count);
    }

    [Fact]
    public void AServerBatchCarriesTheServerTimeBeforeTheKind()
    {
        var batch = new WorldBatchWriter(serverForm: true);
        batch.Add(ServerMessageKind.Pong, 2.0, Hex("AA"));
        // Here the entry length is 0E, or 14: eight bytes for the time as a double, one for the
        // kind, four for the payload length and one of payload.
        Assert.Equal(
            Hex("0A 01 00" + " 0E 00 00 00" + " 00 00 00 00 00 00 00 40" + " 0E" + " 01 00 00 00" + " AA"),
            batch.Frame.ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BatchesReadBackEntryByEntry(bool serverForm)
    {
        var batch = new WorldBatchWriter(serverForm);
        // 300 entries need both bytes of the count. Payloads run from 0 to 6 bytes, so empty ones
        // are covered, and the fill byte wraps: entry 256 is filled with 0.
        for (var i = 0; i < 300; i++)
        {
            var w = serverForm ? batch.Begin((byte)(i % 40), i * 0.5) : batch.Begin((byte)(i % 40));
            for (var k = 0; k < i % 7; k++)
            {
                w.WriteByte((byte)i);
            }

            batch.End();
        }

        var frame = batch.Frame.ToArray();
        var reader = new WorldBatchReader(frame, 0, frame.Length, serverForm);
        Assert.True(reader.IsBatch);
        Assert.Equal(300, reader.DeclaredCount);
        var n = 0;
        while (reader.TryNext(out var e))
        {
            Assert.Equal((byte)(n % 40), e.Kind);
            // Client entries carry no time on the wire, so the reader reports 0 for them.
            Assert.Equal(serverForm ? n * 0.5 : 0, e.Time);
            Assert.Equal(n % 7, e.PayloadLength);
            Assert.All(frame.AsSpan(e.PayloadOffset, e.PayloadLength).ToArray(), b => Assert.Equal((byte)n, b));
            n++;
        }

        Assert.Equal(300, n);
        Assert.Null(reader.Error);
        Assert.Equal(0, reader.SkippedCount);
    }

    [Fact]
    public void ABatchReadFromAWindowStaysInTheWindow()
    {
        var batch = new WorldBatchWriter(serverForm: false);
        batch.Add(ClientMessageKind.AckEcho, 0, Hex("01 02 03 04"));
        var frame = batch.Frame.ToArray();
        var buffer = new byte[frame.Length + 20];
        frame.CopyTo(buffer, 10);

        var reader = new WorldBatchReader(buffer, 10, frame.Length, serverForm: false);
        Assert.True(reader.TryNext(out var e));
        // The offset counts from the start of the array, not of the window: 10 bytes before the
        // frame, 3 of batch header, 4 of entry length and 5 for kind and payload length make 22.
        Assert.Equal(10 + 3 + 4 + 5, e.PayloadOffset);

        // The same frame seen one byte short: its only entry no longer fits.
        var cut = new WorldBatchReader(buffer, 10, frame.Length - 1, serverForm: false);
        // The entry claims 9 bytes and only 8 are left in the window. The missing byte is still
        // there in the array, so the reader has to check against the window's length rather than
        // the array's.
        Assert.False(cut.TryNext(out _));
        Assert.NotNull(cut.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0A")]
    [InlineData("0A 01")]
    [InlineData("0B 01 00 00 00 00 00")]
    [InlineData("00 00 00")]
    public void AFrameThatIsNotABatchYieldsNothing(string hex)
    {
        var frame = Hex(hex);
        // The rows are either shorter than the three-byte header or start with a byte other than
        // 0A. Both count as "not a batch", which leaves Error null, unlike a batch that breaks
        // off.
        var reader = new WorldBatchReader(frame, 0, frame.Length, serverForm: true);
        Assert.False(reader.IsBatch);
        Assert.False(reader.TryNext(out _));
        Assert.Null(reader.Error);
    }

    [Fact]
    public void AnEntryTooShortForItsHeaderIsSkippedAndTheNextOneStillReads()
    {
        var frame = Hex(
            "0A 03 00" +
            " 02 00 00 00 AA BB" + // two bytes cannot hold kind and payload length
            " 06 00 00 00 0C 05 00 00 00 FF" + // payload length 5 but one byte in the entry
            " 06 00 00 00 0D 01 00 00 00 42");
        var reader = new WorldBatchReader(frame, 0, frame.Length, serverForm: false);
        // One call passes over both bad entries. Their entry lengths, 2 and 6, do fit the frame,
        // so the reader still knows where the next entry starts.
        Assert.True(reader.TryNext(out var e));
        Assert.Equal(0x0D, e.Kind);
        Assert.Equal(0x42, frame[e.PayloadOffset]);
        // All three declared entries are used up, so this is a normal end and Error stays null.
        Assert.False(reader.TryNext(out _));
        Assert.Equal(2, reader.SkippedCount);
        Assert.Null(reader.Error);
    }

    [Theory]
    [InlineData("0A 02 00 05 00 00 00 0C 00 00 00 00 FF FF FF FF")] // negative entry length
    [InlineData("0A 02 00 05 00 00 00 0C 00 00 00 00 40 00 00 00 0C")] // entry length past the frame
    [InlineData("0A 02 00 05 00 00 00 0C 00 00 00 00 01 00")] // frame ends inside an entry length
    [InlineData("0A 02 00 05 00 00 00 0C 00 00 00 00")] // second entry missing
    public void AnEntryLengthThatDoesNotFitEndsTheBatchWithAnError(string hex)
    {
        var frame = Hex(hex);
        var reader = new WorldBatchReader(frame, 0, frame.Length, serverForm: false);
        // Each row opens with a sound entry of length 5, a kind and an empty payload, so the
        // failure comes from the second entry that the count of 2 promises.
        Assert.True(reader.TryNext(out var first));
        Assert.Equal(0x0C, first.Kind);
        Assert.False(reader.TryNext(out _));
        Assert.NotNull(reader.Error);
        // Once the entry length is unusable there is no way to find a next entry, so the reader
        // must stay ended when asked again.
        Assert.False(reader.TryNext(out _));
    }

    [Fact]
    public void PayloadLengthNegativeIsSkippedNotTrusted()
    {
        var frame = Hex("0A 01 00 05 00 00 00 0C FF FF FF FF");
        var reader = new WorldBatchReader(frame, 0, frame.Length, serverForm: false);
        // The payload length reads as -1, but the entry length of 5 fits, so the entry is skipped
        // and counted instead of ending the batch with an error.
        Assert.False(reader.TryNext(out _));
        Assert.Equal(1, reader.SkippedCount);
    }

    [Fact]
    public void ACancelledMessageLeavesNoTraceAndTheFormsAreKeptApart()
    {
        var client = new WorldBatchWriter(serverForm: false);
        client.Begin(ClientMessageKind.View).WriteInt32(5);
        Assert.True(client.InMessage);
        // While a message is open its lengths are not settled, so the frame cannot be taken, nor a
        // second message begun, until End or Cancel.
        Assert.Throws<InvalidOperationException>(() => client.Frame);
        Assert.Throws<InvalidOperationException>(() => client.Begin(ClientMessageKind.View));
        client.Cancel();
        Assert.False(client.HasMessages);
        // Cancel also removes the kind and the four payload bytes already written: only the header
        // with a count of 0 is left.
        Assert.Equal(Hex("0A 00 00"), client.Frame.ToArray());
        Assert.Throws<InvalidOperationException>(() => client.End());
        // The overload with a time belongs to the server form and the one without to the client
        // form; mixing them throws instead of writing an entry the other side would misread.
        Assert.Throws<InvalidOperationException>(() => client.Begin(ClientMessageKind.View, 1.0));

        var server = new WorldBatchWriter(serverForm: true);
        Assert.Throws<InvalidOperationException>(() => server.Begin(ServerMessageKind.Pong));
    }

    [Fact]
    public void ABatchCountsAsFullPastItsSoftSizeAndResetsEmpty()
    {
        var batch = new WorldBatchWriter(serverForm: false);
        // The payload alone has the soft size, so header and entry fields push the batch past it.
        // Add still accepts it: the limit is a signal to the caller through IsFull, not a refusal.
        batch.Add(ClientMessageKind.States, 0, new byte[WorldBatch.SoftMaxBytes]);
        Assert.True(batch.IsFull);
        batch.Reset();
        Assert.False(batch.IsFull);
        Assert.Equal(0, batch.Count);
        Assert.Equal(WorldBatch.HeaderSize, batch.Length);
    }

    [Fact]
    public void ABatchHoldsAtMost65535Messages()
    {
        var batch = new WorldBatchWriter(serverForm: false);
        // Fills the batch to the largest number its two-byte count can hold, using empty payloads
        // to keep the entries at 9 bytes.
        for (var i = 0; i < WorldBatch.MaxEntries; i++)
        {
            batch.Add(ClientMessageKind.Ping, 0, []);
        }

        Assert.True(batch.IsFull);
        // One more message would make the count wrap to 0, so this limit, unlike the soft size, is
        // enforced by throwing.
        Assert.Throws<InvalidOperationException>(() => batch.Begin(ClientMessageKind.Ping));
        var frame = batch.Frame.ToArray();
        var reader = new WorldBatchReader(frame, 0, frame.Length, serverForm: false);
        Assert.Equal(ushort.MaxValue, reader.DeclaredCount);
    }
}
