/*
 * Checks the binary layout of player records, welcome heads, remote call heads and spawn orders
 * against expected hex. Each round trip goes through WriteAndCheck, which compares the written
 * bytes, adds the sentinel and returns a reader placed at the start. The test then reads the
 * record, compares it by value and expects the sentinel as the next byte. Further tests cover
 * refused records and the writer's nested length pairs.
 */
using System.Numerics;
using Protocol.World;

namespace Protocol.Tests.World;

/// <summary>
/// Each message codec writes the bytes the protocol page gives, reads back what it wrote, and stops exactly at its
/// end (a sentinel byte follows every record).
/// </summary>
public sealed class WorldMessageCodecTests
{
    private const byte Sentinel = 0x5A;

    /// <summary>
    /// The layout is a little-endian uint32 id, a length-prefixed UTF-8 account and a double. The
    /// prefix counts bytes, not characters: the single Persian letter has length 02. For id 7 the
    /// first four bytes are 07 00 00 00.
    /// </summary>
    public static TheoryData<string, uint, string, double, string> Players() => new()
    {
        { "empty account", 0, "", 0, "00000000 00 0000000000000000" },
        { "ascii", 7, "acc-7", 1.5, "07000000 05 6163632D37 000000000000F83F" },
        { "persian, long id", uint.MaxValue, "ض", -2, "FFFFFFFF 02 D8B6 00000000000000C0" },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void APlayerRecordRoundTrips(string name, uint id, string account, double joinTime, string hex)
    {
        var record = new PlayerRecord(id, account, joinTime);
        var r = WriteAndCheck(name, hex, record.Write);
        Assert.Equal(record, PlayerRecord.Read(r));
        Assert.Equal(Sentinel, r.ReadByte());
    }

    /// <summary>
    /// The leading 00 byte and the four zero bytes after the time come from the record itself,
    /// since no argument supplies them. The 128-character name shows the length growing to two
    /// bytes: seven bits go into each byte, low bits first, so 128 becomes 80 01.
    /// </summary>
    public static TheoryData<string, double, string, string, string> Heads() => new()
    {
        { "plain", 100, "city", "1", "00 0000000000005940 00000000 04 63697479 01 31" },
        { "empty names", 0, "", "", "00 0000000000000000 00000000 00 00" },
        { "long room name", 0.25, new string('x', 128), "r", "00 000000000000D03F 00000000 8001 " + string.Concat(Enumerable.Repeat("78", 128)) + " 01 72" },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void AWelcomeHeadRoundTrips(string name, double serverTime, string roomName, string roomId, string hex)
    {
        var head = new WelcomeHead(serverTime, roomName, roomId);
        var r = WriteAndCheck(name, hex, head.Write);
        Assert.Equal(head, WelcomeHead.Read(r));
        Assert.Equal(Sentinel, r.ReadByte());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void AWelcomeHeadWithAServerTimeThatIsNotFiniteBreaksItsRecord(double serverTime)
    {
        // Writing accepts a time that is not finite; the check sits in Read. Only the read is
        // inside the assertion, so an exception from Write would fail the test.
        var w = new WorldRecordWriter();
        new WelcomeHead(serverTime, "city", "1").Write(w);
        var r = new WorldRecordReader(w.ToArray());
        Assert.Throws<WorldRecordException>(() => WelcomeHead.Read(r));
    }

    /// <summary>
    /// The head is 4 + 4 + 1 = 9 bytes: object id, call hash, target. The hash 0x01020304 shows the
    /// byte order, as it is laid out 04 03 02 01.
    /// </summary>
    [Theory]
    [InlineData("to everyone", 5u, 0x01020304, RemoteCallTarget.All, "05000000 04030201 00")]
    [InlineData("to the owner", uint.MaxValue, -1, RemoteCallTarget.Owner, "FFFFFFFF FFFFFFFF 01")]
    [InlineData("to the others", 0u, int.MinValue, RemoteCallTarget.Others, "00000000 00000080 02")]
    public void ARemoteCallHeadRoundTrips(string name, uint objectId, int callHash, byte target, string hex)
    {
        var head = new RemoteCallHead(objectId, callHash, target);
        var r = WriteAndCheck(name, hex, head.Write);
        Assert.Equal(head, RemoteCallHead.Read(r));
        Assert.Equal(RemoteCallHead.Size, r.Position);
        Assert.Equal(Sentinel, r.ReadByte());
    }

    /// <summary>
    /// Fields run sub-kind, player id, account, key, then the data text. Position and angle are
    /// present only for AtPose, between key and data, so the other two orders must read back with a
    /// zero pose to compare equal. Account and key have a short length prefix, but the data has a
    /// four-byte one: "{}" is 02000000 7B7D.
    /// </summary>
    public static TheoryData<string, SpawnOrderMessage, string> ServerOrders() => new()
    {
        {
            "to an account",
            new SpawnOrderMessage(SpawnOrderKind.ToAccount, 2, "acc-2", "pet", Vector3.Zero, 0, "{}"),
            "01 02000000 05 6163632D32 03 706574 02000000 7B7D"
        },
        {
            "to a player, no data",
            new SpawnOrderMessage(SpawnOrderKind.ToPlayer, 0, "", "status", Vector3.Zero, 0, ""),
            "02 00000000 00 06 737461747573 00000000"
        },
        {
            "with a pose",
            new SpawnOrderMessage(SpawnOrderKind.AtPose, 3, "a", "k", new Vector3(1, 2, 3), 90, "ض"),
            "03 03000000 01 61 01 6B 0000803F 00000040 00004040 0000B442 02000000 D8B6"
        },
    };

    [Theory]
    [MemberData(nameof(ServerOrders))]
    public void AServerSpawnOrderRoundTrips(string name, SpawnOrderMessage order, string hex)
    {
        var r = WriteAndCheck(name, hex, order.Write);
        Assert.True(SpawnOrderMessage.TryRead(r, out var read));
        Assert.Equal(order, read);
        Assert.Equal(Sentinel, r.ReadByte());
    }

    /// <summary>
    /// The client form differs from the server form: the key comes first, and only the target that
    /// the sub-kind needs follows it. That is an account, a player id, or a pose with neither of
    /// them.
    /// </summary>
    public static TheoryData<string, SpawnOrderRequest, string> ClientOrders() => new()
    {
        { "to an account", SpawnOrderRequest.ToAccount("pet", "acc-2", "{}"), "01 03 706574 05 6163632D32 02000000 7B7D" },
        { "to a player", SpawnOrderRequest.ToPlayer("pet", 8, ""), "02 03 706574 08000000 00000000" },
        { "with a pose", SpawnOrderRequest.AtPose("k", new Vector3(1, 2, 3), 90, "x"), "03 01 6B 0000803F 00000040 00004040 0000B442 01000000 78" },
    };

    [Theory]
    [MemberData(nameof(ClientOrders))]
    public void AClientSpawnOrderRoundTrips(string name, SpawnOrderRequest order, string hex)
    {
        var r = WriteAndCheck(name, hex, order.Write);
        Assert.True(SpawnOrderRequest.TryRead(r, out var read));
        Assert.Equal(order, read);
        Assert.Equal(Sentinel, r.ReadByte());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(255)]
    public void ASpawnOrderOfAnUnknownSubKindIsRefusedAfterItsFirstByte(byte sub)
    {
        // Refusal is a false result, not an exception, and uses up just the sub-kind byte. The
        // position is set back to 0 so that the second reader type meets the same bytes.
        var r = new WorldRecordReader([sub, 1, 2, 3, 4]);
        Assert.False(SpawnOrderMessage.TryRead(r, out _));
        Assert.Equal(1, r.Position);
        r.Position = 0;
        Assert.False(SpawnOrderRequest.TryRead(r, out _));
        Assert.Equal(1, r.Position);
    }

    [Fact]
    public void ALengthPairFillsInTheBytesWrittenBetweenAndNests()
    {
        // BeginLength reserves four bytes and EndLength fills in how many bytes came after them.
        // The inner pair holds 2 bytes; the outer one holds 1 + 4 + 2 = 7, as it counts the inner
        // length field too. Pairs close in reverse order, and an empty pair gives 0.
        var w = new WorldRecordWriter();
        w.WriteByte(9);
        var outer = w.BeginLength();
        w.WriteByte(1);
        var inner = w.BeginLength();
        w.WriteUInt16(0xBEEF);
        w.EndLength(inner);
        w.EndLength(outer);
        var empty = w.BeginLength();
        w.EndLength(empty);

        Assert.Equal(Hex("09 07000000 01 02000000 EFBE 00000000"), w.ToArray());
        var r = new WorldRecordReader(w.ToArray());
        r.ReadByte();
        // ReadLength yields the byte count and BeginSection narrows the reader to it. The value
        // BeginSection returns must go back to the matching EndSection, inner before outer.
        var section = r.BeginSection(r.ReadLength());
        r.ReadByte();
        var nested = r.BeginSection(r.ReadLength());
        Assert.Equal(0xBEEF, r.ReadUInt16());
        r.EndSection(nested);
        r.EndSection(section);
        Assert.Equal(0, r.ReadLength());
    }

    /// <summary>
    /// Compares what the delegate writes with the expected hex, then returns a reader over the same
    /// bytes plus the sentinel. The name serves only to label a failure.
    /// </summary>
    private static WorldRecordReader WriteAndCheck(string name, string hex, Action<WorldRecordWriter> write)
    {
        var w = new WorldRecordWriter();
        write(w);
        var expected = Hex(hex);
        Assert.True(expected.AsSpan().SequenceEqual(w.WrittenSpan), $"{name}: {Convert.ToHexString(w.WrittenSpan)}");
        // Added after the comparison, so the expected hex must not include it.
        w.WriteByte(Sentinel);
        return new WorldRecordReader(w.ToArray());
    }

    private static byte[] Hex(string hex) => WorldValueCodecTests.Hex(hex);
}
