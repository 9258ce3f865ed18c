using System.Net.WebSockets;
using System.Threading.Channels;
using Protocol.Wire;

namespace Protocol.World;

/// <summary>
/// Runs the wire layer over one open world WebSocket, for the local server and the raw clients of its tests (the
/// game client speaks through its account connection's socket client): a receive loop that joins
/// WebSocket fragments, feeds the wire decoder and hands on whole messages, and a send loop that writes framed
/// messages in the order they were framed. Callbacks run on the receive loop's thread, never two at once.
/// <see cref="Send"/> may be called from any thread.
/// </summary>
public sealed class WorldSocketPump
{
    /// <summary>A peer that lets this many framed bytes pile up unsent is cut off.</summary>
    public const int MaxQueuedBytes = 8 * 1024 * 1024;

    private const int AbnormalClosure = 1006;

    private readonly WebSocket socket;
    private readonly WireSession wire;
    private readonly int receiveBufferSize;
    private readonly Channel<Item> sendQueue = Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object sendGate = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long queuedBytes;
    private int closeRequested;
    private int closedRaised;
    private volatile bool ready;

    /// <summary>Wraps an open WebSocket; nothing runs until <see cref="RunAsync"/>.</summary>
    public WorldSocketPump(WebSocket socket, WireSession wire, int receiveBufferSize = 2048)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentNullException.ThrowIfNull(wire);
        this.socket = socket;
        this.wire = wire;
        this.receiveBufferSize = Math.Max(receiveBufferSize, 256);
    }

    /// <summary>One received message: its payload (valid during the call only) and whether it was sent as text.</summary>
    public Action<ReadOnlyMemory<byte>, bool>? MessageReceived { get; set; }

    /// <summary>The hello exchange finished: the client sent its ack, or the server received it.</summary>
    public Action? Ready { get; set; }

    /// <summary>Raised once when the socket is closed: close code (1006 when none came), reason, and the failure if any.</summary>
    public Action<int, string, Exception?>? Closed { get; set; }

    /// <summary>A frame the wire layer dropped (bad checksum, scrambled garbage ...): the reason.</summary>
    public Action<WireError>? FrameDropped { get; set; }

    /// <summary>Both scramblers exist, the peer is acknowledged, no close was asked for and the socket is open.</summary>
    public bool IsReady => ready && Volatile.Read(ref closeRequested) == 0 && socket.State == WebSocketState.Open;

    /// <summary>Completes when both loops have ended.</summary>
    public Task Finished => finished.Task;

    /// <summary>The wire session of this socket.</summary>
    public WireSession Wire => wire;

    /// <summary>Runs both loops until the socket closes. Completes after <see cref="Closed"/> was raised.</summary>
    public async Task RunAsync()
    {
        var sending = Task.Run(SendLoopAsync);
        Exception? failure = null;
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            failure = e;
        }

        sendQueue.Writer.TryComplete();
        if (failure is not null)
        {
            socket.Abort();
        }

        try
        {
            await sending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            failure ??= e;
        }

        DrainQueue();
        var code = socket.CloseStatus is { } status ? (int)status : AbnormalClosure;
        var reason = socket.CloseStatusDescription ?? string.Empty;
        RaiseClosed(code, reason, socket.CloseStatus is null ? failure : null);
        finished.TrySetResult();
    }

    /// <summary>
    /// Frames one message and queues it. False when the connection is not ready or is closing, or the wire layer
    /// refused the message (too large).
    /// </summary>
    public bool Send(ReadOnlySpan<byte> payload, bool text)
    {
        lock (sendGate)
        {
            if (!IsReady)
            {
                return false;
            }

            if (!wire.TryEncode(payload, text, out var frames, out _))
            {
                return false;
            }

            return Enqueue(new Item(frames, null, 0, null), frames.Length);
        }
    }

    /// <summary>Queues a frame made outside the encoder (the hello or the ack), in order with everything else.</summary>
    public void SendRaw(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        lock (sendGate)
        {
            Enqueue(new Item(default, frame, 0, null), frame.Length);
        }
    }

    /// <summary>
    /// Asks for a close with <paramref name="code"/> after the frames already queued; the socket is aborted when the
    /// peer has not finished the close within <paramref name="timeout"/>. Never throws.
    /// </summary>
    public void Close(int code, string reason, TimeSpan timeout)
    {
        if (Interlocked.Exchange(ref closeRequested, 1) != 0)
        {
            return;
        }

        lock (sendGate)
        {
            sendQueue.Writer.TryWrite(new Item(default, null, code, reason ?? string.Empty));
            sendQueue.Writer.TryComplete();
        }

        _ = AbortLaterAsync(timeout);
    }

    /// <summary>Cuts the connection at once, without a close handshake. Never throws.</summary>
    public void Abort()
    {
        Interlocked.Exchange(ref closeRequested, 1);
        try
        {
            socket.Abort();
        }
        catch (ObjectDisposedException)
        {
            // already gone
        }
    }

    private async Task AbortLaterAsync(TimeSpan timeout)
    {
        try
        {
            await finished.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            Abort();
        }
    }

    private bool Enqueue(Item item, int bytes)
    {
        if (Interlocked.Add(ref queuedBytes, bytes) > MaxQueuedBytes)
        {
            item.Frames.Return();
            Abort();
            return false;
        }

        if (!sendQueue.Writer.TryWrite(item))
        {
            Interlocked.Add(ref queuedBytes, -bytes);
            item.Frames.Return();
            return false;
        }

        return true;
    }

    private async Task ReceiveLoopAsync()
    {
        var chunk = new byte[receiveBufferSize];
        var assembly = new byte[Math.Max(receiveBufferSize * 2, 4096)];
        var filled = 0;
        var tooLarge = false;
        while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var result = await socket.ReceiveAsync(chunk.AsMemory(), CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived)
                {
                    // Answer the peer's close; the send loop may still be writing, so go through it.
                    lock (sendGate)
                    {
                        Interlocked.Exchange(ref closeRequested, 1);
                        sendQueue.Writer.TryWrite(new Item(default, null, (int)(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure), socket.CloseStatusDescription ?? string.Empty));
                        sendQueue.Writer.TryComplete();
                    }
                }

                return;
            }

            if (!tooLarge)
            {
                if (filled + result.Count > WireConstants.MaxFrameLength + WireConstants.PieceSize)
                {
                    tooLarge = true;
                }
                else
                {
                    if (filled + result.Count > assembly.Length)
                    {
                        Array.Resize(ref assembly, Math.Max(assembly.Length * 2, filled + result.Count));
                    }

                    chunk.AsSpan(0, result.Count).CopyTo(assembly.AsSpan(filled));
                    filled += result.Count;
                }
            }

            if (!result.EndOfMessage)
            {
                continue;
            }

            if (tooLarge)
            {
                FrameDropped?.Invoke(WireError.TooLarge);
            }
            else
            {
                Deliver(assembly.AsSpan(0, filled));
            }

            filled = 0;
            tooLarge = false;
        }
    }

    private void Deliver(ReadOnlySpan<byte> frame)
    {
        var status = wire.Receive(frame);
        switch (status)
        {
            case WireDecodeStatus.Control:
                if (wire.Role == WireRole.Client)
                {
                    var ack = wire.TakePendingReply();
                    if (ack is not null)
                    {
                        SendRaw(ack);
                        ready = true;
                        Ready?.Invoke();
                    }
                }
                else if (wire.PeerAcknowledged && !ready)
                {
                    ready = true;
                    Ready?.Invoke();
                }

                break;
            case WireDecodeStatus.Message:
                var decoder = wire.Decoder;
                MessageReceived?.Invoke(decoder.MessageBuffer.AsMemory(decoder.MessageOffset, decoder.MessageLength), decoder.MessageIsText);
                break;
            case WireDecodeStatus.Dropped:
                FrameDropped?.Invoke(wire.LastError);
                break;
        }
    }

    private async Task SendLoopAsync()
    {
        var reader = sendQueue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item))
            {
                if (item.CloseReason is not null)
                {
                    if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                    {
                        await socket.CloseOutputAsync((WebSocketCloseStatus)item.CloseCode, item.CloseReason, CancellationToken.None).ConfigureAwait(false);
                    }

                    continue;
                }

                try
                {
                    if (item.Raw is { } raw)
                    {
                        Interlocked.Add(ref queuedBytes, -raw.Length);
                        if (socket.State == WebSocketState.Open)
                        {
                            await socket.SendAsync(raw, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                        }

                        continue;
                    }

                    var frames = item.Frames;
                    Interlocked.Add(ref queuedBytes, -frames.Length);
                    for (var i = 0; i < frames.FrameCount && socket.State == WebSocketState.Open; i++)
                    {
                        await socket.SendAsync(frames.GetFrame(i), WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
                    }
                }
                finally
                {
                    item.Frames.Return();
                }
            }
        }
    }

    private void DrainQueue()
    {
        while (sendQueue.Reader.TryRead(out var item))
        {
            item.Frames.Return();
        }
    }

    private void RaiseClosed(int code, string reason, Exception? failure)
    {
        if (Interlocked.Exchange(ref closedRaised, 1) != 0)
        {
            return;
        }

        Closed?.Invoke(code, reason, failure);
    }

    private readonly record struct Item(EncodedFrames Frames, byte[]? Raw, int CloseCode, string? CloseReason);
}
