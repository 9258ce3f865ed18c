namespace Protocol.Wire;

/// <summary>
/// Both halves of the wire layer for one connection, with the hello/ack exchange.
/// The server calls <see cref="CreateHello"/> and sends the result first; the client feeds every frame to
/// <see cref="Receive"/>, and on the hello sends <see cref="PendingReply"/> (the ack) and becomes ready.
/// Receiving runs on one thread, sending on one thread (which may be another); neither may run twice at once.
/// </summary>
public sealed class WireSession
{
    private byte[]? pendingReply;

    /// <summary>Makes the codec of one end; <paramref name="smallPackets"/> cuts outgoing frames into pieces.</summary>
    public WireSession(WireRole role, bool smallPackets = false, int maxMessageSize = WireConstants.MaxMessageSize)
    {
        Role = role;
        MaxMessageSize = maxMessageSize;
        Encoder = new WireEncoder(smallPackets);
        Decoder = new WireDecoder(maxMessageSize);
    }

    /// <summary>Which end this is.</summary>
    public WireRole Role { get; }

    /// <summary>The largest payload this end accepts (its "size").</summary>
    public int MaxMessageSize { get; }

    /// <summary>The framing half.</summary>
    public WireEncoder Encoder { get; }

    /// <summary>The reading half; after a <see cref="WireDecodeStatus.Message"/> its message fields hold the payload.</summary>
    public WireDecoder Decoder { get; }

    /// <summary>The hello exchange has given both scramblers.</summary>
    public bool IsReady => Encoder.HasKeys && Decoder.HasKeys;

    /// <summary>Server only: the client's ack has arrived.</summary>
    public bool PeerAcknowledged { get; private set; }

    /// <summary>Why the last frame given to <see cref="Receive"/> was dropped.</summary>
    public WireError LastError { get; private set; }

    /// <summary>The checksum and padding options of the connection, from the hello.</summary>
    public WireOptions ConnectionOptions => Encoder.ConnectionOptions;

    /// <summary>Client only: the ack to send, set when the hello arrived; taking it clears it.</summary>
    public byte[]? TakePendingReply()
    {
        var reply = pendingReply;
        pendingReply = null;
        return reply;
    }

    /// <summary>Client only: the ack waiting to be sent, without taking it.</summary>
    public byte[]? PendingReply => pendingReply;

    /// <summary>Server only: keys and options for this connection; returns the hello frame to send before anything else.</summary>
    public byte[] CreateHello(WireKeys keys, WireOptions connectionOptions)
    {
        if (Role != WireRole.Server)
        {
            throw new InvalidOperationException("only the server sends the hello");
        }

        if (IsReady)
        {
            throw new InvalidOperationException("the hello was already made");
        }

        ApplyKeys(keys, connectionOptions);
        return WireControl.BuildHello(keys, connectionOptions, MaxMessageSize);
    }

    /// <summary>Reads one frame; a hello or ack is handled here and reported as <see cref="WireDecodeStatus.Control"/>.</summary>
    public WireDecodeStatus Receive(ReadOnlySpan<byte> frame)
    {
        var status = Decoder.Decode(frame);
        LastError = Decoder.LastError;
        if (status != WireDecodeStatus.Control)
        {
            return status;
        }

        var control = Decoder.LastControl;
        switch (control.Kind)
        {
            case WireControlKind.Hello when Role == WireRole.Client && !IsReady:
                ApplyKeys(control.Keys, control.Options);
                Encoder.PeerMaxSize = control.Size;
                pendingReply = WireControl.BuildAck(MaxMessageSize, Encoder.SmallPackets);
                return status;
            case WireControlKind.Ack when Role == WireRole.Server && IsReady && !PeerAcknowledged:
                PeerAcknowledged = true;
                Encoder.PeerMaxSize = control.Size;

                // A client on a network that stalls large frames needs the answers cut as well.
                Encoder.SmallPackets |= control.SmallPackets;
                return status;
            default:
                // A hello to the server, an ack to the client, or either one twice: never re-key a running connection.
                LastError = WireError.BadControl;
                return WireDecodeStatus.Dropped;
        }
    }

    /// <summary>Frames one outgoing message; see <see cref="WireEncoder.TryEncode"/>.</summary>
    public bool TryEncode(ReadOnlySpan<byte> payload, bool text, out EncodedFrames frames, out WireError error) =>
        Encoder.TryEncode(payload, text, out frames, out error);

    private void ApplyKeys(WireKeys keys, WireOptions connectionOptions)
    {
        Encoder.ConnectionOptions = connectionOptions & WireOptions.ConnectionOptions;
        Encoder.SetKeystream(keys.SendStream(Role));
        Decoder.SetKeystream(keys.ReceiveStream(Role));
    }
}
