using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Protocol.Wire;

namespace Protocol.Tests.Wire;

public sealed class WireCodecTests
{
    public static TheoryData<WireOptions, bool, bool, int, bool> Combinations()
    {
        var data = new TheoryData<WireOptions, bool, bool, int, bool>();
        WireOptions[] options = [WireOptions.None, WireOptions.Sum, WireOptions.Padding, WireOptions.Sum | WireOptions.Padding];
        int[] sizes = [0, 1, 511, 512, 797, 798, 799, 800, 801, 1598, 5000, WireConstants.MaxMessageSize];
        foreach (var option in options)
        {
            foreach (var small in new[] { false, true })
            {
                foreach (var text in new[] { false, true })
                {
                    foreach (var size in sizes)
                    {
                        data.Add(option, small, text, size, size % 2 == 0);
                    }
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Combinations))]
    public void MessagesRoundTripInBothDirections(WireOptions options, bool small, bool text, int size, bool compressible)
    {
        var pair = new WirePair(options, clientSmall: small, serverSmall: small);
        var payload = Payload(size, compressible, seed: size);

        foreach (var (from, to) in new[] { (pair.Client, pair.Server), (pair.Server, pair.Client) })
        {
            var frames = WirePair.Frames(from, payload, text);
            if (small)
            {
                Assert.All(frames, f => Assert.True(f.Length <= WireConstants.PieceSize));
            }

            var received = WirePair.Deliver(to, frames, out var isText);
            Assert.Equal(payload, received);
            Assert.Equal(text, isText);
        }
    }

    [Fact]
    public void SmallModeCutsIntoFirstMiddleAndLastPieces()
    {
        var pair = new WirePair(clientSmall: true);
        var payload = Payload(3000, compressible: false, seed: 7);

        var frames = WirePair.Frames(pair.Client, payload);

        Assert.Equal(4, frames.Count);
        Assert.Equal([1, 2, 2, 3], frames.Select(f => (int)f[0]));
        Assert.All(frames.Take(3), f => Assert.Equal(WireConstants.PieceSize, f.Length));
        Assert.Equal(payload, WirePair.Deliver(pair.Server, frames, out _));
    }

    [Fact]
    public void AFrameOfExactly800BytesIsNotCut()
    {
        var pair = new WirePair(clientSmall: true);
        var frames = WirePair.Frames(pair.Client, Payload(798, compressible: false, seed: 1));

        Assert.Single(frames);
        Assert.Equal(WireConstants.PieceSize, frames[0].Length);
        Assert.Equal(0, frames[0][0]);
    }

    [Fact]
    public void CompressiblePayloadsFromTheThresholdOnAreGzipped()
    {
        var pair = new WirePair();
        var below = WirePair.Frames(pair.Client, new byte[WireConstants.CompressThreshold - 1]);
        var at = WirePair.Frames(pair.Client, new byte[WireConstants.CompressThreshold]);
        var random = WirePair.Frames(pair.Client, Payload(4000, compressible: false, seed: 3));

        Assert.Equal(WireOptions.Text, (WireOptions)below[0][1]);
        Assert.Equal(WireOptions.Gzip | WireOptions.Text, (WireOptions)at[0][1]);
        Assert.True(at[0].Length < WireConstants.CompressThreshold);
        Assert.Equal(WireOptions.Text, (WireOptions)random[0][1]);
    }

    [Fact]
    public void PaddingFillsTheBodyToAMultipleOf16()
    {
        var pair = new WirePair(WireOptions.Padding | WireOptions.Sum);
        foreach (var size in new[] { 0, 11, 12, 13, 100 })
        {
            var frame = WirePair.Frames(pair.Client, Payload(size, false, size))[0];
            Assert.Equal(0, (frame.Length - WireConstants.HeaderSize) % WireConstants.PadBlock);
            Assert.True(frame.Length - WireConstants.HeaderSize > size + WireConstants.ChecksumSize);
        }
    }

    [Fact]
    public void TheScramblerHidesThePayloadAndDiffersPerDirection()
    {
        var pair = new WirePair();
        var payload = Encoding.UTF8.GetBytes("{\"type\":\"request\",\"data\":{\"id\":\"0123456789\"}}");

        var up = WirePair.Frames(pair.Client, payload)[0];
        var down = WirePair.Frames(pair.Server, payload)[0];

        Assert.False(up.AsSpan(2).SequenceEqual(payload));
        Assert.False(up.AsSpan(2).SequenceEqual(down.AsSpan(2)));
    }

    [Fact]
    public void AFrameReadWithTheWrongDirectionFailsItsChecksum()
    {
        var pair = new WirePair(WireOptions.Sum);
        var frame = WirePair.Frames(pair.Client, Encoding.UTF8.GetBytes("hello there"))[0];

        // The client's own decoder unscrambles with the server-to-client stream.
        Assert.Equal(WireDecodeStatus.Dropped, pair.Client.Receive(frame));
        Assert.Equal(WireError.BadChecksum, pair.Client.LastError);
        Assert.Equal(WireDecodeStatus.Message, pair.Server.Receive(frame));
    }

    [Fact]
    public void KeystreamAppliedTwiceRestoresTheBody()
    {
        var stream = new WireKeystream(12345u);
        var original = Payload(1001, false, 9);
        var copy = original.ToArray();

        stream.Apply(copy);
        Assert.NotEqual(original, copy);
        stream.Apply(copy);

        Assert.Equal(original, copy);
    }

    [Fact]
    public void Crc32MatchesThePublishedCheckValue()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        Assert.Equal(0u, Crc32.Compute([]));
        Assert.Equal(0x414FA339u, Crc32.Compute("The quick brown fox jumps over the lazy dog"u8));
    }

    [Fact]
    public void MessagesAboveTheLimitAreRefusedByTheEncoder()
    {
        var pair = new WirePair();

        Assert.False(pair.Client.TryEncode(new byte[WireConstants.MaxMessageSize + 1], true, out _, out var error));
        Assert.Equal(WireError.TooLarge, error);
    }

    [Fact]
    public void AnUncompressedFrameAboveTheLimitIsRefusedByTheDecoder()
    {
        var pair = new WirePair();
        var frame = RawFrame(pair, WireOptions.None, new byte[WireConstants.MaxMessageSize + 1]);

        Assert.Equal(WireDecodeStatus.Dropped, pair.Server.Receive(frame));
        Assert.Equal(WireError.TooLarge, pair.Server.LastError);
    }

    [Fact]
    public void PiecesJoiningToMoreThanTheLimitAreRefusedAndTheNextMessageStillArrives()
    {
        var pair = new WirePair();
        var first = new byte[WireConstants.PieceSize];
        first[0] = (byte)WireFrameKind.First;
        var middle = new byte[WireConstants.PieceSize];
        middle[0] = (byte)WireFrameKind.Middle;
        var last = new byte[] { (byte)WireFrameKind.Last, 1, 2, 3 };

        Assert.Equal(WireDecodeStatus.Partial, pair.Server.Receive(first));
        var refused = 0;
        for (var i = 0; i < 400; i++)
        {
            if (pair.Server.Receive(middle) == WireDecodeStatus.Dropped)
            {
                refused++;
                Assert.Equal(WireError.TooLarge, pair.Server.LastError);
            }
        }

        Assert.Equal(1, refused);
        Assert.Equal(WireDecodeStatus.Partial, pair.Server.Receive(last));

        var payload = Encoding.UTF8.GetBytes("still here");
        Assert.Equal(payload, WirePair.Deliver(pair.Server, WirePair.Frames(pair.Client, payload), out _));
    }

    [Fact]
    public void AGzipBombIsCappedOnItsInflatedSize()
    {
        var pair = new WirePair(WireOptions.Sum);
        var bomb = Gzip(new byte[16 * 1024 * 1024]);
        Assert.True(bomb.Length < WireConstants.MaxMessageSize, "the bomb itself is small on the wire");
        var frame = RawFrame(pair, WireOptions.Gzip, bomb);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(WireDecodeStatus.Dropped, pair.Server.Receive(frame));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(WireError.InflatedTooLarge, pair.Server.LastError);
        Assert.True(allocated < 4 * 1024 * 1024, $"allocated {allocated} bytes");
    }

    [Fact]
    public void AGzipBodyInflatingToExactlyTheLimitIsAccepted()
    {
        var pair = new WirePair();
        var payload = new byte[WireConstants.MaxMessageSize];
        payload.AsSpan().Fill((byte)'a');

        Assert.Equal(WireDecodeStatus.Message, pair.Server.Receive(RawFrame(pair, WireOptions.Gzip, Gzip(payload))));
        Assert.Equal(WireConstants.MaxMessageSize, pair.Server.Decoder.MessageLength);
        Assert.Equal(WireDecodeStatus.Dropped, pair.Server.Receive(RawFrame(pair, WireOptions.Gzip, Gzip(new byte[WireConstants.MaxMessageSize + 1]))));
    }

    [Theory]
    [InlineData(new byte[] { }, WireError.Empty)]
    [InlineData(new byte[] { 0 }, WireError.Truncated)]
    [InlineData(new byte[] { 9, 0, 0 }, WireError.UnknownKind)]
    [InlineData(new byte[] { 0, 0x40, 0 }, WireError.UnknownOptions)]
    [InlineData(new byte[] { 2, 1, 2 }, WireError.PieceWithoutStart)]
    [InlineData(new byte[] { 3, 1, 2 }, WireError.PieceWithoutStart)]
    [InlineData(new byte[] { 4, (byte)'{', (byte)'}' }, WireError.BadControl)]
    public void MalformedFramesAreDroppedWithTheirReason(byte[] frame, WireError expected)
    {
        var pair = new WirePair();

        Assert.Equal(WireDecodeStatus.Dropped, pair.Server.Receive(frame));
        Assert.Equal(expected, pair.Server.LastError);
    }

    [Fact]
    public void DataBeforeTheHelloIsDroppedAsNotReady()
    {
        var client = new WireSession(WireRole.Client);

        Assert.Equal(WireDecodeStatus.Dropped, client.Receive([0, 0, 1, 2, 3]));
        Assert.Equal(WireError.NotReady, client.LastError);
        Assert.False(client.TryEncode("x"u8, true, out _, out var error));
        Assert.Equal(WireError.NotReady, error);
    }

    [Fact]
    public void ASecondHelloDoesNotRekeyTheClient()
    {
        var pair = new WirePair();
        var other = new WireSession(WireRole.Server).CreateHello(new WireKeys(1, 2), WireOptions.None);

        Assert.Equal(WireDecodeStatus.Dropped, pair.Client.Receive(other));
        Assert.Equal(WireError.BadControl, pair.Client.LastError);
        var payload = Encoding.UTF8.GetBytes("same keys");
        Assert.Equal(payload, WirePair.Deliver(pair.Client, WirePair.Frames(pair.Server, payload), out _));
    }

    [Fact]
    public void TheHelloCarriesKeysSizeAndOptions()
    {
        var keys = new WireKeys(0xFEDCBA9876543210UL, 0x13572468u);
        var hello = new WireSession(WireRole.Server).CreateHello(keys, WireOptions.Sum | WireOptions.Padding);

        Assert.Equal((byte)WireFrameKind.Control, hello[0]);
        Assert.True(WireControl.TryParse(hello.AsSpan(1), out var parsed));
        Assert.Equal(new WireControlMessage(WireControlKind.Hello, WireConstants.MaxMessageSize, keys, WireOptions.Sum | WireOptions.Padding), parsed);
        Assert.Contains("\"kind\":\"hello\"", Encoding.UTF8.GetString(hello, 1, hello.Length - 1));
    }

    [Fact]
    public void ASmallPacketClientMakesTheServerCutItsFramesToo()
    {
        var pair = new WirePair(clientSmall: true);
        var frames = WirePair.Frames(pair.Server, Payload(2000, compressible: false, seed: 4));

        Assert.True(pair.Server.Encoder.SmallPackets);
        Assert.True(frames.Count > 1);
        Assert.All(frames, f => Assert.True(f.Length <= WireConstants.PieceSize));
    }

    [Fact]
    public void AWholeFrameClientLeavesTheServerSendingWholeFrames()
    {
        var pair = new WirePair();

        Assert.Single(WirePair.Frames(pair.Server, Payload(2000, compressible: false, seed: 4)));
    }

    [Fact]
    public void TheClientTakesThePeerSizeFromTheHello()
    {
        var server = new WireSession(WireRole.Server, maxMessageSize: 1000);
        var client = new WireSession(WireRole.Client);
        client.Receive(server.CreateHello(new WireKeys(5, 6), WireOptions.None));

        Assert.True(client.TryEncode(new byte[1000], false, out var ok, out _));
        ok.Return();
        Assert.False(client.TryEncode(new byte[1001], false, out _, out var error));
        Assert.Equal(WireError.TooLarge, error);
    }

    [Theory]
    [InlineData("ws://127.0.0.1:5000/connect/account", "ws://127.0.0.1:5000/connect/account?p=2")]
    [InlineData("wss://host:443/connect/account?instanceId=a%20b", "wss://host:443/connect/account?instanceId=a%20b&p=2")]
    public void TheUrlMarkerIsAppended(string url, string expected)
    {
        Assert.Equal(expected, WireUrl.AddMarker(url));
        Assert.True(WireUrl.HasMarker(new Uri(expected).Query));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("?p=1", false)]
    [InlineData("?p=22", false)]
    [InlineData("?instanceId=x&p=2", true)]
    public void TheMarkerIsRecognisedExactly(string? query, bool expected) => Assert.Equal(expected, WireUrl.HasMarker(query));

    internal static byte[] Payload(int size, bool compressible, int seed)
    {
        var payload = new byte[size];
        if (compressible)
        {
            for (var i = 0; i < size; i++)
            {
                payload[i] = (byte)"{\"name\":\"value\",\"n\":12}"[i % 23];
            }
        }
        else
        {
            new Random(seed).NextBytes(payload);
        }

        return payload;
    }

    internal static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return output.ToArray();
    }

    /// <summary>A whole client-to-server frame built by hand, bypassing the encoder's own limits.</summary>
    internal static byte[] RawFrame(WirePair pair, WireOptions options, byte[] data)
    {
        _ = pair;
        var body = data.ToList();
        if ((options & WireOptions.Sum) != 0)
        {
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(crc, 0);
            body.AddRange(crc);
        }

        var frame = new byte[2 + body.Count];
        frame[1] = (byte)options;
        body.CopyTo(frame, 2);
        new WireKeys(0x0123456789ABCDEFUL, 0xCAFEBABEu).SendStream(WireRole.Client).Apply(frame.AsSpan(2));
        return frame;
    }
}
