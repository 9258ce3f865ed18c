using System.Net.WebSockets;
using System.Threading.Channels;

namespace Protocol.Wire;

/// <summary>
/// Runs the wire layer over one open WebSocket, for every socket of the system: the game client's account and world
/// sockets, the local server's account and world sockets, and the raw clients of the tests. A receive loop joins
/// WebSocket fragments into frames (text messages and frames above <see cref="WireConstants.MaxFrameLength"/> are
/// dropped) and either hands each frame to its owner (<see cref="FrameReceived"/>, which decodes it later with
/// <see cref="Decode"/>, on a thread of its choice) or decodes it at once; a send loop writes framed messages in the
/// order they were framed, each send within <see cref="SendTimeout"/>; a close goes behind what is queued and the
/// socket is aborted when the close handshake has not finished within its time-out.
/// </summary>
/// <remarks>
/// Threads: the receive-side callbacks run on the receive loop, one at a time; the decode-side callbacks
/// (<see cref="MessageReceived"/>, <see cref="Ready"/>, <see cref="FrameDropped"/>) run where <see cref="Decode"/> is
/// called (one thread at a time); <see cref="Closed"/> runs once, after both loops have ended.
/// <see cref="Send"/>, <see cref="SendRaw"/>, <see cref="Close"/> and <see cref="Abort"/> may be called from any thread.
/// </remarks>
public sealed class WireSocketPump
{
    /// <summary>A peer that lets this many framed bytes pile up unsent is cut off.</summary>
    public const int DefaultMaxQueuedBytes = 8 * 1024 * 1024;

    /// <summary>The close code reported when the socket ended without a close message.</summary>
    public const int AbnormalClosure = 1006;

    /// <summary>Longest one frame (or the close message) may take to go out before the socket is aborted.</summary>
    public static readonly TimeSpan DefaultSendTimeout = TimeSpan.FromSeconds(10);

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
    /// <param name="socket">An open socket; the owner disposes it after <see cref="RunAsync"/> has completed.</param>
    /// <param name="wire">The wire session of this socket alone.</param>
    /// <param name="receiveBufferSize">Bytes asked of the socket per read (the frame buffer grows from there).</param>
    public WireSocketPump(WebSocket socket, WireSession wire, int receiveBufferSize = 8192)
    {
        ArgumentNullException.ThrowIfNull(socket);
        ArgumentNullException.ThrowIfNull(wire);
        this.socket = socket;
        this.wire = wire;
        this.receiveBufferSize = Math.Clamp(receiveBufferSize, 256, WireConstants.MaxFrameLength + 1);
    }

    /// <summary>Framed bytes that may wait unsent before the peer is cut off. Set before <see cref="RunAsync"/>.</summary>
    public long MaxQueuedBytes { get; init; } = DefaultMaxQueuedBytes;

    /// <summary>A budget of queued bytes shared with other pumps (every socket of a server), or null. Set before <see cref="RunAsync"/>.</summary>
    public WireSendBudget? SharedBudget { get; init; }

    /// <summary>
    /// Messages may be sent once this side's hello is queued, without waiting for the peer's ack (a server that
    /// answers whatever it can decode). Off: a server sends only after the ack, a client only after it sent its ack.
    /// </summary>
    public bool SendBeforeAck { get; init; }

    /// <summary>Longest one send may take; a slower one aborts the socket. Set before <see cref="RunAsync"/>.</summary>
    public TimeSpan SendTimeout { get; init; } = DefaultSendTimeout;

    /// <summary>
    /// Takes each received frame (valid during the call and the task it returns) on the receive loop, which waits for
    /// the task before it reads on. When set, frames are not decoded here: the owner calls <see cref="Decode"/>.
    /// </summary>
    public Func<ReadOnlyMemory<byte>, ValueTask>? FrameReceived { get; set; }

    /// <summary>
    /// Asked on the send loop before each frame goes out (the hello and acks included): false drops the frame. Lets a
    /// test server delay or stall what it sends.
    /// </summary>
    public Func<ReadOnlyMemory<byte>, ValueTask<bool>>? SendGate { get; set; }

    /// <summary>One decoded message: its payload (valid during the call only) and whether it was sent as text.</summary>
    public Action<ReadOnlyMemory<byte>, bool>? MessageReceived { get; set; }

    /// <summary>The hello exchange finished: the client queued its ack, or the server received it.</summary>
    public Action? Ready { get; set; }

    /// <summary>
    /// A frame that was dropped and why: on the receive loop for a text message or a frame above the limit, else where
    /// <see cref="Decode"/> runs (bad checksum, scrambled garbage ...).
    /// </summary>
    public Action<WireError>? FrameDropped { get; set; }

    /// <summary>Raised once when the socket is closed: close code (1006 when none came), reason, and the failure if any.</summary>
    public Action<int, string, Exception?>? Closed { get; set; }

    /// <summary>The hello exchange allows sending (see <see cref="SendBeforeAck"/>), no close was asked for and the socket is open.</summary>
    public bool IsReady =>
        (ready || (SendBeforeAck && wire.Encoder.HasKeys)) && Volatile.Read(ref closeRequested) == 0 && socket.State == WebSocketState.Open;

    /// <summary>A close was asked for on this side, or the peer's close was answered.</summary>
    public bool IsClosing => Volatile.Read(ref closeRequested) != 0;

    /// <summary>Framed bytes waiting to be sent.</summary>
    public long QueuedBytes => Interlocked.Read(ref queuedBytes);

    /// <summary>Completes when both loops have ended and <see cref="Closed"/> was raised.</summary>
    public Task Finished => finished.Task;

    /// <summary>The wire session of this socket.</summary>
    public WireSession Wire => wire;

    /// <summary>
    /// Runs both loops until the socket closes; completes after <see cref="Closed"/> was raised. The send loop ends
    /// with the receive side: once nothing more can arrive, what is still queued goes out (within its time limits)
    /// and the loop completes.
    /// </summary>
    public async Task RunAsync()
    {
        SharedBudget?.Join();
        try
        {
            await RunLoopsAsync().ConfigureAwait(false);
        }
        finally
        {
            SharedBudget?.Leave();
        }
    }

    private async Task RunLoopsAsync()
    {
        using var sendTimer = new CancellationTokenSource();
        var sending = Task.Run(() => SendLoopAsync(sendTimer));
        Exception? failure = null;
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e;
        }

        lock (sendGate)
        {
            sendQueue.Writer.TryComplete();
        }

        if (failure is not null)
        {
            Abort();
        }

        try
        {
            await sending.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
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
    /// Feeds one received frame to the wire session and raises what it gave (<see cref="Ready"/>,
    /// <see cref="MessageReceived"/>, <see cref="FrameDropped"/>); a client answers the hello here. One thread at a
    /// time: the receive loop when <see cref="FrameReceived"/> is not set, else the owner's.
    /// </summary>
    public WireDecodeStatus Decode(ReadOnlySpan<byte> frame)
    {
        var status = wire.Receive(frame);
        switch (status)
        {
            case WireDecodeStatus.Control:
                if (wire.Role == WireRole.Client)
                {
                    if (wire.TakePendingReply() is { } ack)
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

        return status;
    }

    /// <summary>Frames one message and queues it. False when the connection is not ready or is closing, or the wire layer refused it.</summary>
    public bool Send(ReadOnlySpan<byte> payload, bool text) => TrySend(payload, text, out _);

    /// <summary>As <see cref="Send"/>, with why the wire layer refused the message (<see cref="WireError.None"/> otherwise).</summary>
    public bool TrySend(ReadOnlySpan<byte> payload, bool text, out WireError error)
    {
        lock (sendGate)
        {
            error = WireError.None;
            if (!IsReady)
            {
                return false;
            }

            if (!wire.TryEncode(payload, text, out var frames, out error))
            {
                return false;
            }

            return Enqueue(new Item(frames, null, 0, null), frames.Length);
        }
    }

    /// <summary>Queues a frame made outside the encoder (the hello, the ack, or test garbage), in order with everything else.</summary>
    public bool SendRaw(byte[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        lock (sendGate)
        {
            return Enqueue(new Item(default, frame, 0, null), frame.Length);
        }
    }

    /// <summary>
    /// Asks for a close with <paramref name="code"/> after the frames already queued; the socket is aborted when the
    /// close has not finished within <paramref name="timeout"/>, so a peer that stopped reading cannot hold it open.
    /// A second call does nothing. Never throws.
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

    /// <summary>Under <see cref="sendGate"/>, so that the drain at the end never sees a count half taken back.</summary>
    private bool Enqueue(Item item, int bytes)
    {
        var own = Interlocked.Add(ref queuedBytes, bytes);
        if (own > MaxQueuedBytes)
        {
            Interlocked.Add(ref queuedBytes, -bytes);
            item.Frames.Return();
            Abort();
            return false;
        }

        if (SharedBudget is { } budget && !budget.TryTake(bytes, own - bytes))
        {
            // The server as a whole has too much waiting, and this peer holds more than its share of it.
            Interlocked.Add(ref queuedBytes, -bytes);
            item.Frames.Return();
            Abort();
            return false;
        }

        if (!sendQueue.Writer.TryWrite(item))
        {
            Interlocked.Add(ref queuedBytes, -bytes);
            SharedBudget?.Return(bytes);
            item.Frames.Return();
            return false;
        }

        return true;
    }

    /// <summary>An item left the queue: its bytes no longer wait, here or in the shared budget.</summary>
    private void Dequeued(int bytes)
    {
        Interlocked.Add(ref queuedBytes, -bytes);
        SharedBudget?.Return(bytes);
    }

    private async Task ReceiveLoopAsync()
    {
        var frame = new byte[Math.Max(receiveBufferSize, 4096)];
        while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
        {
            var filled = 0;
            var tooLarge = false;
            ValueWebSocketReceiveResult result;
            do
            {
                if (filled == frame.Length)
                {
                    if (frame.Length > WireConstants.MaxFrameLength)
                    {
                        // Past anything the wire layer takes: read the rest and throw it away.
                        tooLarge = true;
                        filled = 0;
                    }
                    else
                    {
                        Array.Resize(ref frame, Math.Min(frame.Length * 2, WireConstants.MaxFrameLength + 1));
                    }
                }

                var room = Math.Min(frame.Length - filled, receiveBufferSize);
                result = await socket.ReceiveAsync(frame.AsMemory(filled, room), CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    AnswerClose();
                    return;
                }

                filled += result.Count;
            }
            while (!result.EndOfMessage);

            if (tooLarge)
            {
                FrameDropped?.Invoke(WireError.TooLarge);
            }
            else if (result.MessageType == WebSocketMessageType.Text)
            {
                FrameDropped?.Invoke(WireError.TextMessage);
            }
            else if (FrameReceived is { } received)
            {
                await received(frame.AsMemory(0, filled)).ConfigureAwait(false);
            }
            else
            {
                Decode(frame.AsSpan(0, filled));
            }
        }
    }

    private void AnswerClose()
    {
        if (socket.State != WebSocketState.CloseReceived)
        {
            return;
        }

        // Answer the peer's close; the send loop may still be writing, so go through it.
        lock (sendGate)
        {
            Interlocked.Exchange(ref closeRequested, 1);
            var code = (int)(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure);
            sendQueue.Writer.TryWrite(new Item(default, null, code, socket.CloseStatusDescription ?? string.Empty));
            sendQueue.Writer.TryComplete();
        }
    }

    private async Task SendLoopAsync(CancellationTokenSource timer)
    {
        var reader = sendQueue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (reader.TryRead(out var item))
            {
                try
                {
                    if (item.CloseReason is not null)
                    {
                        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                        {
                            timer.CancelAfter(SendTimeout);
                            await socket.CloseOutputAsync((WebSocketCloseStatus)item.CloseCode, item.CloseReason, timer.Token).ConfigureAwait(false);
                            Rearm(timer);
                        }

                        continue;
                    }

                    if (item.Raw is { } raw)
                    {
                        Dequeued(raw.Length);
                        await SendFrameAsync(raw, timer).ConfigureAwait(false);
                        continue;
                    }

                    var frames = item.Frames;
                    Dequeued(frames.Length);
                    for (var i = 0; i < frames.FrameCount && socket.State == WebSocketState.Open; i++)
                    {
                        if (!await SendFrameAsync(frames.GetFrame(i), timer).ConfigureAwait(false))
                        {
                            break;
                        }
                    }
                }
                finally
                {
                    item.Frames.Return();
                }
            }
        }
    }

    private async ValueTask<bool> SendFrameAsync(ReadOnlyMemory<byte> frame, CancellationTokenSource timer)
    {
        if (SendGate is { } gate && !await gate(frame).ConfigureAwait(false))
        {
            return false;
        }

        if (socket.State != WebSocketState.Open)
        {
            return false;
        }

        // A cancelled send aborts the socket: a peer that stops reading is cut off instead of holding this loop.
        timer.CancelAfter(SendTimeout);
        await socket.SendAsync(frame, WebSocketMessageType.Binary, true, timer.Token).ConfigureAwait(false);
        Rearm(timer);
        return true;
    }

    private static void Rearm(CancellationTokenSource timer)
    {
        timer.CancelAfter(Timeout.InfiniteTimeSpan);
        timer.TryReset();
    }

    private void DrainQueue()
    {
        lock (sendGate)
        {
            while (sendQueue.Reader.TryRead(out var item))
            {
                item.Frames.Return();
            }

            var left = Interlocked.Exchange(ref queuedBytes, 0);
            SharedBudget?.Return(left);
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
