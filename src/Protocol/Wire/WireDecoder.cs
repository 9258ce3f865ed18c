using System.Buffers.Binary;
using System.IO.Compression;

namespace Protocol.Wire;

/// <summary>
/// Reads incoming frames: joins pieces, unscrambles, checks padding and checksum, inflates with a cap on the
/// inflated size, and recognises control frames. Never throws on bad input: a bad frame is dropped with a
/// <see cref="WireError"/> and the next frame is read as if nothing happened. One decoder per connection, one thread at a time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The source stream reads the decoder's own managed segments and holds nothing to free.")]
public sealed class WireDecoder
{
    private readonly PooledBuffer work = new();
    private readonly PooledBuffer inflated = new();
    private readonly SegmentReadStream source = new();
    private readonly int maxMessageSize;
    private WireKeystream keystream;
    private int assemblyLength;
    private bool assembling;
    private bool discarding;
    private byte[] messageBuffer = [];

    /// <summary>Makes a decoder that refuses messages above <paramref name="maxMessageSize"/> bytes (after decompression).</summary>
    public WireDecoder(int maxMessageSize = WireConstants.MaxMessageSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxMessageSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxMessageSize, WireConstants.MaxMessageSize);
        this.maxMessageSize = maxMessageSize;
    }

    /// <summary>True once the receive scrambler is known.</summary>
    public bool HasKeys { get; private set; }

    /// <summary>Why the last frame was dropped; <see cref="WireError.None"/> after a good one.</summary>
    public WireError LastError { get; private set; }

    /// <summary>The control message of the last <see cref="WireDecodeStatus.Control"/> result.</summary>
    public WireControlMessage LastControl { get; private set; }

    /// <summary>Unfinished cut messages thrown away because a new message started before their last piece.</summary>
    public int InterruptedCount { get; private set; }

    /// <summary>Buffer of the last message; valid until the next <see cref="Decode"/>.</summary>
    public byte[] MessageBuffer => messageBuffer;

    /// <summary>Start of the last message in <see cref="MessageBuffer"/>.</summary>
    public int MessageOffset { get; private set; }

    /// <summary>Length of the last message.</summary>
    public int MessageLength { get; private set; }

    /// <summary>The last message was sent as text: the receiver's message flag.</summary>
    public bool MessageIsText { get; private set; }

    /// <summary>The last message's payload; valid until the next <see cref="Decode"/>.</summary>
    public ReadOnlySpan<byte> Message => messageBuffer.AsSpan(MessageOffset, MessageLength);

    /// <summary>Sets the receive scrambler (from the hello).</summary>
    public void SetKeystream(WireKeystream stream)
    {
        keystream = stream;
        HasKeys = true;
    }

    /// <summary>Reads one frame (one WebSocket message).</summary>
    public WireDecodeStatus Decode(ReadOnlySpan<byte> frame)
    {
        MessageLength = 0;
        LastError = WireError.None;
        if (frame.IsEmpty)
        {
            return Drop(WireError.Empty);
        }

        switch ((WireFrameKind)frame[0])
        {
            case WireFrameKind.Control:
                if (!WireControl.TryParse(frame[1..], out var control))
                {
                    return Drop(WireError.BadControl);
                }

                LastControl = control;
                return WireDecodeStatus.Control;

            case WireFrameKind.Whole:
                EndAssembly();
                if (frame.Length < WireConstants.HeaderSize)
                {
                    return Drop(WireError.Truncated);
                }

                if (frame.Length > WireConstants.MaxFrameLength)
                {
                    return Drop(WireError.TooLarge);
                }

                var length = frame.Length - 1;
                frame[1..].CopyTo(work.Ensure(length));
                return Complete(length);

            case WireFrameKind.First:
                EndAssembly();
                if (frame.Length < WireConstants.HeaderSize)
                {
                    return Drop(WireError.Truncated);
                }

                assembling = true;
                assemblyLength = 0;
                return Append(frame[1..]) ? WireDecodeStatus.Partial : Drop(WireError.TooLarge);

            case WireFrameKind.Middle:
            case WireFrameKind.Last:
                var last = frame[0] == (byte)WireFrameKind.Last;
                if (discarding)
                {
                    discarding = !last;
                    return WireDecodeStatus.Partial;
                }

                if (!assembling)
                {
                    return Drop(WireError.PieceWithoutStart);
                }

                if (!Append(frame[1..]))
                {
                    discarding = !last;
                    return Drop(WireError.TooLarge);
                }

                if (!last)
                {
                    return WireDecodeStatus.Partial;
                }

                assembling = false;
                return Complete(assemblyLength);

            default:
                return Drop(WireError.UnknownKind);
        }
    }

    /// <summary>Forgets a half-joined message (for a new connection) and keeps the keys.</summary>
    public void Reset()
    {
        assembling = false;
        discarding = false;
        assemblyLength = 0;
    }

    private void EndAssembly()
    {
        if (assembling)
        {
            InterruptedCount++;
        }

        assembling = false;
        discarding = false;
    }

    private bool Append(ReadOnlySpan<byte> chunk)
    {
        // The joined bytes are the option byte and the body, so the limit is one below the frame limit.
        if (assemblyLength + chunk.Length > WireConstants.MaxFrameLength - 1)
        {
            assembling = false;
            discarding = true;
            return false;
        }

        work.Ensure(assemblyLength + chunk.Length, assemblyLength);
        chunk.CopyTo(work.Array.AsSpan(assemblyLength));
        assemblyLength += chunk.Length;
        return true;
    }

    /// <summary>The option byte and body lie in the work buffer from 0 for <paramref name="length"/> bytes.</summary>
    private WireDecodeStatus Complete(int length)
    {
        var buffer = work.Array;
        var options = (WireOptions)buffer[0];
        if ((options & ~WireOptions.Known) != 0)
        {
            return Drop(WireError.UnknownOptions);
        }

        if (!HasKeys)
        {
            return Drop(WireError.NotReady);
        }

        var body = buffer.AsSpan(1, length - 1);
        keystream.Apply(body);

        var dataLength = body.Length;
        if ((options & WireOptions.Padding) != 0)
        {
            if (dataLength == 0)
            {
                return Drop(WireError.BadPadding);
            }

            int pad = body[dataLength - 1];
            if (pad is 0 or > WireConstants.PadBlock || pad > dataLength || body.Slice(dataLength - pad, pad).ContainsAnyExcept((byte)pad))
            {
                return Drop(WireError.BadPadding);
            }

            dataLength -= pad;
        }

        uint expected = 0;
        if ((options & WireOptions.Sum) != 0)
        {
            if (dataLength < WireConstants.ChecksumSize)
            {
                return Drop(WireError.Truncated);
            }

            dataLength -= WireConstants.ChecksumSize;
            expected = BinaryPrimitives.ReadUInt32LittleEndian(body[dataLength..]);
        }

        if ((options & WireOptions.Gzip) != 0)
        {
            var error = Inflate(buffer, 1, dataLength, out var inflatedLength);
            if (error != WireError.None)
            {
                return Drop(error);
            }

            messageBuffer = inflated.Array;
            MessageOffset = 0;
            MessageLength = inflatedLength;
        }
        else
        {
            if (dataLength > maxMessageSize)
            {
                return Drop(WireError.TooLarge);
            }

            messageBuffer = buffer;
            MessageOffset = 1;
            MessageLength = dataLength;
        }

        if ((options & WireOptions.Sum) != 0 && Crc32.Compute(Message) != expected)
        {
            MessageLength = 0;
            return Drop(WireError.BadChecksum);
        }

        MessageIsText = (options & WireOptions.Text) != 0;
        return WireDecodeStatus.Message;
    }

    private WireError Inflate(byte[] buffer, int offset, int count, out int length)
    {
        length = 0;
        var output = inflated.Ensure(maxMessageSize + 1);
        source.Reset(buffer, offset, count);
        try
        {
            using var gzip = new GZipStream(source, CompressionMode.Decompress, leaveOpen: true);

            // Read one byte past the cap: the limit holds for what the stream inflates to, not for what came over the wire.
            while (length <= maxMessageSize)
            {
                var n = gzip.Read(output, length, maxMessageSize + 1 - length);
                if (n == 0)
                {
                    break;
                }

                length += n;
            }
        }
        catch (InvalidDataException)
        {
            return WireError.BadGzip;
        }
        catch (IOException)
        {
            return WireError.BadGzip;
        }

        if (length > maxMessageSize)
        {
            length = 0;
            return WireError.InflatedTooLarge;
        }

        return WireError.None;
    }

    private WireDecodeStatus Drop(WireError error)
    {
        LastError = error;
        MessageLength = 0;
        return WireDecodeStatus.Dropped;
    }
}
