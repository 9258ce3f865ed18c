using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Protocol.Wire;

/// <summary>
/// Frames outgoing messages: optional gzip, checksum and padding, the scrambler, then one whole frame or,
/// in small-packet mode, pieces of at most <see cref="WireConstants.PieceSize"/> bytes. One encoder per connection,
/// used by one thread at a time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The compressed stream writes into the encoder's own buffer and holds nothing to free.")]
public sealed class WireEncoder
{
    private readonly PooledBuffer compressed = new();
    private readonly PooledWriteStream compressedStream;
    private WireKeystream keystream;

    /// <summary>Makes an encoder; it cannot frame data until <see cref="SetKeystream"/> gave it the send scrambler.</summary>
    public WireEncoder(bool smallPackets = false)
    {
        SmallPackets = smallPackets;
        compressedStream = new PooledWriteStream(compressed);
    }

    /// <summary>Cut frames longer than <see cref="WireConstants.PieceSize"/> into pieces.</summary>
    public bool SmallPackets { get; set; }

    /// <summary>Compress payloads from <see cref="WireConstants.CompressThreshold"/> bytes on, when that makes them smaller.</summary>
    public bool Compress { get; set; } = true;

    /// <summary>Checksum and padding, as the hello set them for the connection.</summary>
    public WireOptions ConnectionOptions { get; set; }

    /// <summary>The largest payload the peer takes (its "size"); bigger messages are refused here.</summary>
    public int PeerMaxSize { get; set; } = WireConstants.MaxMessageSize;

    /// <summary>True once the send scrambler is known.</summary>
    public bool HasKeys { get; private set; }

    /// <summary>Sets the send scrambler (from the hello).</summary>
    public void SetKeystream(WireKeystream stream)
    {
        keystream = stream;
        HasKeys = true;
    }

    /// <summary>
    /// Frames one message. On success the caller sends every frame of <paramref name="frames"/> in order and then returns it.
    /// </summary>
    public bool TryEncode(ReadOnlySpan<byte> payload, bool text, out EncodedFrames frames, out WireError error)
    {
        frames = default;
        if (!HasKeys)
        {
            error = WireError.NotReady;
            return false;
        }

        if (payload.Length > Math.Min(PeerMaxSize, WireConstants.MaxMessageSize))
        {
            error = WireError.TooLarge;
            return false;
        }

        var options = ConnectionOptions & WireOptions.ConnectionOptions;
        if (text)
        {
            options |= WireOptions.Text;
        }

        var data = payload;
        if (Compress && payload.Length >= WireConstants.CompressThreshold && LooksCompressible(payload) && TryCompress(payload, out var packedLength))
        {
            data = compressed.Array.AsSpan(0, packedLength);
            options |= WireOptions.Gzip;
        }

        var bodyLength = data.Length + ((options & WireOptions.Sum) != 0 ? WireConstants.ChecksumSize : 0);
        var padCount = (options & WireOptions.Padding) != 0 ? WireConstants.PadBlock - (bodyLength % WireConstants.PadBlock) : 0;
        bodyLength += padCount;
        var frameLength = WireConstants.HeaderSize + bodyLength;

        var frame = ArrayPool<byte>.Shared.Rent(frameLength);
        frame[0] = (byte)WireFrameKind.Whole;
        frame[1] = (byte)options;
        var body = frame.AsSpan(WireConstants.HeaderSize, bodyLength);
        data.CopyTo(body);
        var at = data.Length;
        if ((options & WireOptions.Sum) != 0)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(body[at..], Crc32.Compute(payload));
            at += WireConstants.ChecksumSize;
        }

        body.Slice(at, padCount).Fill((byte)padCount);
        keystream.Apply(body);

        if (!SmallPackets || frameLength <= WireConstants.PieceSize)
        {
            frames = new EncodedFrames(frame, frameLength, 0);
            error = WireError.None;
            return true;
        }

        frames = Cut(frame, frameLength);
        ArrayPool<byte>.Shared.Return(frame);
        error = WireError.None;
        return true;
    }

    private static EncodedFrames Cut(byte[] frame, int frameLength)
    {
        // Everything after the kind byte (option byte and body) is cut into chunks; each chunk gets a kind byte of its own.
        const int chunk = WireConstants.PieceSize - 1;
        var rest = frameLength - 1;
        var count = (rest + chunk - 1) / chunk;
        var total = rest + count;
        var pieces = ArrayPool<byte>.Shared.Rent(total);
        for (var i = 0; i < count; i++)
        {
            var from = 1 + (i * chunk);
            var n = Math.Min(chunk, frameLength - from);
            var to = i * WireConstants.PieceSize;
            pieces[to] = (byte)(i == 0 ? WireFrameKind.First : i == count - 1 ? WireFrameKind.Last : WireFrameKind.Middle);
            frame.AsSpan(from, n).CopyTo(pieces.AsSpan(to + 1));
        }

        return new EncodedFrames(pieces, total, WireConstants.PieceSize);
    }

    /// <summary>
    /// Starting a gzip stream costs more than framing a small message, and random-looking data does not shrink: a
    /// sample that uses more than <see cref="WireConstants.CompressSampleDistinct"/> different byte values is sent as it is.
    /// </summary>
    internal static bool LooksCompressible(ReadOnlySpan<byte> payload)
    {
        var sample = payload[..Math.Min(payload.Length, WireConstants.CompressSample)];
        Span<bool> seen = stackalloc bool[256];
        var distinct = 0;
        foreach (var b in sample)
        {
            if (!seen[b])
            {
                seen[b] = true;
                if (++distinct > WireConstants.CompressSampleDistinct)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool TryCompress(ReadOnlySpan<byte> payload, out int length)
    {
        compressedStream.Reset(0);
        compressedStream.Limit = payload.Length - 1;
        using (var gzip = new GZipStream(compressedStream, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(payload);
        }

        length = compressedStream.Written;
        return !compressedStream.Overflowed;
    }
}
