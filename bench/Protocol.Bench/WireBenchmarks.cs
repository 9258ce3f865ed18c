/*
 * Measures a client session encoding one payload and a server session receiving the resulting
 * frames. Setup completes the handshake between the two, then encodes the payload once to get the
 * frames that the decode benchmark replays. Both sessions live on across invocations.
 */
using BenchmarkDotNet.Attributes;
using Protocol.Wire;

namespace Protocol.Bench;

/// <summary>The wire layer per message: frame (compress, checksum, scramble) and read back. Goal: no allocation on the plain path.</summary>
[MemoryDiagnoser]
public class WireBenchmarks
{
    private WireSession client = null!;
    private WireSession server = null!;
    private byte[] payload = [];
    private byte[][] frames = [];

    [Params(1024, 65536)]
    public int Size { get; set; }

    /// <summary>JSON-like text compresses (gzip path); random bytes do not (plain path).</summary>
    [Params(false, true)]
    public bool Compressible { get; set; }

    [Params(false, true)]
    public bool SmallPackets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        client = new WireSession(WireRole.Client, SmallPackets);
        server = new WireSession(WireRole.Server);
        // The order matters: the client needs the hello before it has a reply to give, and the
        // server needs that reply before it is sent any frames.
        client.Receive(server.CreateHello(new WireKeys(0x1122334455667788UL, 0x99AABBCCu), WireOptions.Sum));
        server.Receive(client.TakePendingReply());

        payload = new byte[Size];
        if (Compressible)
        {
            const string text = "{\"type\":\"main\",\"data\":{\"type\":\"sync-change\",\"data\":{\"name\":\"clientFlexData\",\"value\":{\"economy\":{\"coins\":\"12\"}}}}}";
            for (var i = 0; i < Size; i++)
            {
                payload[i] = (byte)text[i % text.Length];
            }
        }
        else
        {
            // The fixed seed gives the same bytes on each run.
            new Random(1).NextBytes(payload);
        }

        client.TryEncode(payload, true, out var encoded, out _);
        // Each frame is copied to its own array because the encoded result is handed back on the
        // next line.
        frames = Enumerable.Range(0, encoded.FrameCount).Select(i => encoded.GetFrame(i).ToArray()).ToArray();
        encoded.Return();
    }

    [Benchmark]
    public int Encode()
    {
        client.TryEncode(payload, true, out var encoded, out _);
        // Read before Return, after which the result is no longer ours to use.
        var length = encoded.Length;
        encoded.Return();
        return length;
    }

    [Benchmark]
    public int Decode()
    {
        // The last frame decides the outcome, as a message may span several frames.
        var status = WireDecodeStatus.Dropped;
        foreach (var frame in frames)
        {
            status = server.Receive(frame);
        }

        return status == WireDecodeStatus.Message ? server.Decoder.MessageLength : -1;
    }
}
