using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Protocol.Wire;
using Prefs = Engine.Preferences.Preferences;

namespace Game.Net.Session;

/// <summary>
/// A WebSocket with the game's wire layer on top: the URL marker, the hello/ack exchange, scrambling, compression,
/// checksum and padding, and small-packet mode. Its owner sees whole messages, an open, a close and an error.
/// </summary>
/// <remarks>
/// Made, opened, sent on and closed on the main thread of the engine host that was current when it was made. The
/// socket is read and written by background tasks; what they receive is handed to the host's main-thread context
/// and decoded there, so every callback runs on the main thread, once a frame, in the order the frames arrived.
/// A client serves one connection; make a new one for every attempt.
/// </remarks>
public sealed class SocketClient
{
    /// <summary>Stored setting: UTC ticks (invariant decimal text) until which new sockets send small packets.</summary>
    public const string SmallPacketsUntilKey = "wire_small_until";

    /// <summary>The platform client's receive buffer when the owner passes no size.</summary>
    public const int DefaultReceiveBufferSize = 8192;

    /// <summary>How long a close handshake may take before the socket is dropped.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(2);

    private const int LoggedDropsBeforeQuiet = 20;

    private readonly ClientWebSocket socket = new();
    private readonly WireSession wire;
    private readonly SynchronizationContext mainThread;
    private readonly CancellationTokenSource lifetime = new();
    private readonly ConcurrentQueue<Inbound> inbound = new();
    private readonly ConcurrentQueue<Outbound> outQueue = new();
    private readonly SemaphoreSlim outSignal = new(0);
    private readonly SendOrPostCallback drainCallback;
    private readonly int receiveChunk;
    private int drainScheduled;
    private int receivedCount;
    private int openState;
    private int closeRequested;
    private bool closing;
    private bool closeDelivered;
    private long droppedFrames;

    /// <summary>Makes the client; nothing connects before <see cref="Open"/>.</summary>
    /// <param name="url">The ws or wss address; the wire marker parameter is appended.</param>
    /// <param name="smallPackets">Cut outgoing messages into frames of at most 800 bytes.</param>
    /// <param name="bufferSize">The platform client's receive buffer; below 1 keeps the default of 8192 bytes.</param>
    /// <exception cref="UriFormatException">The address is not an absolute URI.</exception>
    /// <exception cref="InvalidOperationException">No engine host (nor synchronization context) is current.</exception>
    public SocketClient(string url, bool smallPackets, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = WireUrl.AddMarker(url);
        Uri = new Uri(Url, UriKind.Absolute);
        SmallPackets = smallPackets;
        mainThread = (SynchronizationContext?)EngineHost.Current?.MainThread ?? SynchronizationContext.Current
            ?? throw new InvalidOperationException("A socket client delivers its events on a main thread: make it on one.");
        wire = new WireSession(WireRole.Client, smallPackets);
        receiveChunk = bufferSize >= 1 ? bufferSize : DefaultReceiveBufferSize;
        if (bufferSize >= 1)
        {
            socket.Options.SetBuffer(bufferSize, Math.Max(bufferSize, 1024));
        }
        if (Uri.IsLoopback)
        {
            // A proxy from the environment must never stand between the game and a server on this machine.
            socket.Options.Proxy = null;
        }
        drainCallback = Drain;
    }

    /// <summary>The address with the marker, as connected.</summary>
    public string Url { get; }

    /// <summary><see cref="Url"/> as a URI.</summary>
    public Uri Uri { get; }

    /// <summary>The constructor's small-packet flag.</summary>
    public bool SmallPackets { get; }

    /// <summary>Raised when the hello exchange is done and messages can be sent.</summary>
    public Action? OnOpen { get; set; }

    /// <summary>Raised for every received message.</summary>
    public SocketMessageHandler? OnMessage { get; set; }

    /// <summary>Raised once when the connection has closed: the close status (1006 when none came) and reason.</summary>
    public Action<ushort, string>? OnClose { get; set; }

    /// <summary>Raised when the platform reported a failure; the close follows.</summary>
    public Action<Exception?, string>? OnError { get; set; }

    /// <summary>Changes whenever a frame arrives (any thread may read it).</summary>
    public int ReceivedCount => Volatile.Read(ref receivedCount);

    /// <summary>A value kept for the owner.</summary>
    public long OwnerValue1 { get; set; }

    /// <summary>A second value kept for the owner.</summary>
    public long OwnerValue2 { get; set; }

    /// <summary>The hello switched on checksums for the connection.</summary>
    public bool ChecksumOption => (wire.ConnectionOptions & WireOptions.Sum) != 0;

    /// <summary>The hello switched on padding for the connection.</summary>
    public bool PaddingOption => (wire.ConnectionOptions & WireOptions.Padding) != 0;

    /// <summary>Frames the wire layer threw away on this connection.</summary>
    public long DroppedFrames => droppedFrames;

    /// <summary>The hello gave the scramblers, the client is not closing and the socket is open.</summary>
    public bool IsReady => wire.IsReady && !closing && socket.State == WebSocketState.Open;

    /// <summary>Set by <see cref="Detach"/>.</summary>
    public bool IsClosing => closing;

    /// <summary>The platform socket is open (the hello may still be on its way).</summary>
    public bool IsOpen => socket.State == WebSocketState.Open;

    /// <summary>
    /// Longest wait for the platform socket to connect (the upgrade included); a slower connect fails with a
    /// <see cref="TimeoutException"/> and a close 1006. Infinite unless the owner sets it before <see cref="Open"/>.
    /// </summary>
    public TimeSpan ConnectTimeout { get; set; } = Timeout.InfiniteTimeSpan;

    /// <summary>True while the current UTC time is before the stored "wire_small_until". Main thread.</summary>
    public static bool SmallPacketsActive
    {
        get
        {
            var text = Prefs.GetString(SmallPacketsUntilKey, string.Empty);
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var until)
                && SessionServices.Current.UtcNow().Ticks < until;
        }
    }

    /// <summary>Keeps small-packet mode on for every new socket for <paramref name="days"/> days; saved at once. Main thread.</summary>
    public static void EnableSmallPackets(double days)
    {
        var now = SessionServices.Current.UtcNow();
        var span = TimeSpan.FromDays(Math.Clamp(days, 0, 3650));
        var until = now.Ticks > DateTime.MaxValue.Ticks - span.Ticks ? DateTime.MaxValue.Ticks : now.Ticks + span.Ticks;
        Prefs.SetString(SmallPacketsUntilKey, until.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>A zeroed buffer of <paramref name="length"/> + 2 bytes for <see cref="SendBinary(byte[])"/>; fill it from offset 2.</summary>
    public static byte[] AllocateBinary(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new byte[length + WireConstants.HeaderSize];
    }

    /// <summary>Starts connecting. A second call does nothing.</summary>
    public void Open()
    {
        if (Interlocked.Exchange(ref openState, 1) != 0)
        {
            return;
        }
        _ = Task.Run(RunAsync);
    }

    /// <summary>Closes the socket (gracefully when it is open, within <see cref="CloseTimeout"/>). Never throws.</summary>
    public void Close()
    {
        try
        {
            if (Interlocked.Exchange(ref closeRequested, 1) != 0)
            {
                return;
            }
            if (socket.State == WebSocketState.Open && Volatile.Read(ref openState) == 2)
            {
                // The close goes through the send task, behind what is queued, so nothing is sent after it.
                outQueue.Enqueue(Outbound.CloseFrame);
                outSignal.Release();
                lifetime.CancelAfter(CloseTimeout);
            }
            else
            {
                lifetime.Cancel();
            }
        }
        catch (Exception e)
        {
            Log.Warning("wire close failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Marks the client closing and unbinds the owner's callbacks: nothing more is raised.</summary>
    public void Detach()
    {
        closing = true;
        OnOpen = null;
        OnMessage = null;
        OnClose = null;
        OnError = null;
    }

    /// <summary>Sends the text's UTF-8 bytes as one message. False (and nothing sent) when the client is not ready.</summary>
    public bool SendText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var n = Encoding.UTF8.GetBytes(text, bytes);
            return Send(bytes.AsSpan(0, n), text: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Sends UTF-8 text bytes as one message. False (and nothing sent) when the client is not ready.</summary>
    public bool SendText(ReadOnlySpan<byte> utf8) => Send(utf8, text: true);

    /// <summary>Sends a buffer made by <see cref="AllocateBinary"/>: the payload is everything after its first two bytes.</summary>
    public bool SendBinary(byte[] buffer) => SendBinary(buffer, buffer?.Length ?? 0);

    /// <summary>Sends the first <paramref name="length"/> bytes of such a buffer (two reserved bytes included).</summary>
    public bool SendBinary(byte[] buffer, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfLessThan(length, WireConstants.HeaderSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        return Send(buffer.AsSpan(WireConstants.HeaderSize, length - WireConstants.HeaderSize), text: false);
    }

    /// <summary>Sends the bytes as one binary message, without reserved header bytes. False (and nothing sent) when the client is not ready.</summary>
    public bool SendBinary(ReadOnlySpan<byte> payload) => Send(payload, text: false);

    private bool Send(ReadOnlySpan<byte> payload, bool text)
    {
        if (!IsReady || Volatile.Read(ref closeRequested) != 0)
        {
            return false;
        }
        if (!wire.TryEncode(payload, text, out var frames, out var error))
        {
            Log.Warning("wire message of " + payload.Length + " bytes not sent: " + error);
            return false;
        }
        outQueue.Enqueue(new Outbound(frames, null));
        outSignal.Release();
        return true;
    }

    private async Task RunAsync()
    {
        var ct = lifetime.Token;
        var limit = ConnectTimeout;
        try
        {
            using var connecting = CancellationTokenSource.CreateLinkedTokenSource(ct);
            if (limit != Timeout.InfiniteTimeSpan)
            {
                connecting.CancelAfter(limit);
            }
            try
            {
                await socket.ConnectAsync(Uri, connecting.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (connecting.IsCancellationRequested && !ct.IsCancellationRequested && e is OperationCanceledException or WebSocketException)
            {
                // Our own limit, not a close asked for on this device: the trace must not call it an abort.
                throw new TimeoutException("connecting took longer than " + limit.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s");
            }
        }
        catch (Exception e)
        {
            Deliver(Inbound.Failed(e));
            Deliver(Inbound.Closed(1006, string.Empty));
            return;
        }

        Volatile.Write(ref openState, 2);
        _ = Task.Run(SendLoopAsync);
        var buffer = ArrayPool<byte>.Shared.Rent(receiveChunk);
        try
        {
            while (true)
            {
                var length = 0;
                var tooLarge = false;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        if (buffer.Length > WireConstants.MaxFrameLength)
                        {
                            // Past anything the wire layer takes: read the rest and throw it away.
                            tooLarge = true;
                            length = 0;
                        }
                        else
                        {
                            var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, WireConstants.MaxFrameLength + 1));
                            buffer.AsSpan(0, length).CopyTo(bigger);
                            ArrayPool<byte>.Shared.Return(buffer);
                            buffer = bigger;
                        }
                    }
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), ct).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        await AnswerCloseAsync().ConfigureAwait(false);
                        Deliver(Inbound.Closed((ushort)(socket.CloseStatus ?? WebSocketCloseStatus.Empty), socket.CloseStatusDescription ?? string.Empty));
                        return;
                    }
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                Interlocked.Increment(ref receivedCount);
                if (tooLarge)
                {
                    Deliver(Inbound.Oversized());
                    continue;
                }
                var frame = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
                buffer.AsSpan(0, length).CopyTo(frame);
                Deliver(Inbound.Frame(frame, length));
            }
        }
        catch (Exception e)
        {
            Deliver(Inbound.Failed(e));
            Deliver(Inbound.Closed(1006, string.Empty));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            outSignal.Release();
        }
    }

    private async Task AnswerCloseAsync()
    {
        if (socket.State != WebSocketState.CloseReceived)
        {
            return;
        }
        try
        {
            using var timeout = new CancellationTokenSource(CloseTimeout);
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The peer's close already told us everything; our answer is a courtesy.
        }
    }

    private async Task SendLoopAsync()
    {
        var ct = lifetime.Token;
        try
        {
            while (true)
            {
                await outSignal.WaitAsync(ct).ConfigureAwait(false);
                if (socket.State != WebSocketState.Open)
                {
                    return;
                }
                if (!outQueue.TryDequeue(out var item))
                {
                    continue;
                }
                if (item.IsClose)
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, ct).ConfigureAwait(false);
                    return;
                }
                if (item.Raw is { } raw)
                {
                    await socket.SendAsync(raw, WebSocketMessageType.Binary, true, ct).ConfigureAwait(false);
                    continue;
                }
                try
                {
                    for (var i = 0; i < item.Frames.FrameCount; i++)
                    {
                        await socket.SendAsync(item.Frames.GetFrame(i), WebSocketMessageType.Binary, true, ct).ConfigureAwait(false);
                    }
                }
                finally
                {
                    item.Frames.Return();
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The socket is gone; the receive task reports the close.
        }
        finally
        {
            while (outQueue.TryDequeue(out var left))
            {
                left.Frames.Return();
            }
        }
    }

    private void Deliver(Inbound item)
    {
        inbound.Enqueue(item);
        if (Interlocked.Exchange(ref drainScheduled, 1) == 0)
        {
            mainThread.Post(drainCallback, null);
        }
    }

    private void Drain(object? state)
    {
        Volatile.Write(ref drainScheduled, 0);
        while (inbound.TryDequeue(out var item))
        {
            switch (item.Kind)
            {
                case InboundKind.Frame:
                    try
                    {
                        if (!closing)
                        {
                            HandleFrame(item.Buffer!, item.Length);
                        }
                    }
                    finally
                    {
                        ArrayPool<byte>.Shared.Return(item.Buffer!);
                    }
                    break;
                case InboundKind.Oversized:
                    NoteDrop("frame above " + WireConstants.MaxFrameLength + " bytes");
                    break;
                case InboundKind.Error:
                    Raise(OnError, item.Error, Describe(item.Error));
                    break;
                case InboundKind.Closed:
                    if (!closeDelivered)
                    {
                        closeDelivered = true;
                        var onClose = OnClose;
                        if (onClose is not null)
                        {
                            try
                            {
                                onClose(item.Code, item.Reason ?? string.Empty);
                            }
                            catch (Exception e)
                            {
                                Log.Exception(e, "wire close handler failed:");
                            }
                        }
                        lifetime.Cancel();
                    }
                    break;
            }
        }
    }

    private void HandleFrame(byte[] frame, int length)
    {
        var status = wire.Receive(frame.AsSpan(0, length));
        switch (status)
        {
            case WireDecodeStatus.Message:
                var onMessage = OnMessage;
                if (onMessage is null)
                {
                    return;
                }
                var decoder = wire.Decoder;
                try
                {
                    onMessage(decoder.MessageBuffer, decoder.MessageOffset, decoder.MessageLength, decoder.MessageIsText);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "wire message handler failed:");
                }
                return;
            case WireDecodeStatus.Control:
                if (wire.TakePendingReply() is { } ack)
                {
                    outQueue.Enqueue(new Outbound(default, ack));
                    outSignal.Release();
                    var onOpen = OnOpen;
                    if (onOpen is not null)
                    {
                        try
                        {
                            onOpen();
                        }
                        catch (Exception e)
                        {
                            Log.Exception(e, "wire open handler failed:");
                        }
                    }
                }
                return;
            case WireDecodeStatus.Dropped:
                NoteDrop(wire.LastError.ToString());
                return;
            default:
                return;
        }
    }

    private void NoteDrop(string why)
    {
        var n = ++droppedFrames;
        if (n <= LoggedDropsBeforeQuiet || n % 1000 == 0)
        {
            Log.Warning("wire dropped a frame: " + why + " (" + n + " on this connection)");
        }
    }

    private static void Raise(Action<Exception?, string>? handler, Exception? error, string message)
    {
        if (handler is null)
        {
            return;
        }
        try
        {
            handler(error, message);
        }
        catch (Exception e)
        {
            Log.Exception(e, "wire error handler failed:");
        }
    }

    /// <summary>The failure's message, with the socket's own error name when it gives one (it names causes the text leaves out).</summary>
    private static string Describe(Exception? error) => error switch
    {
        null => string.Empty,
        WebSocketException ws => ws.Message + " (" + ws.WebSocketErrorCode + ")",
        _ => error.Message,
    };

    private enum InboundKind
    {
        Frame,
        Oversized,
        Error,
        Closed,
    }

    private readonly record struct Inbound(InboundKind Kind, byte[]? Buffer, int Length, ushort Code, string? Reason, Exception? Error)
    {
        public static Inbound Frame(byte[] buffer, int length) => new(InboundKind.Frame, buffer, length, 0, null, null);

        public static Inbound Oversized() => new(InboundKind.Oversized, null, 0, 0, null, null);

        public static Inbound Failed(Exception e) => new(InboundKind.Error, null, 0, 0, null, e);

        public static Inbound Closed(ushort code, string reason) => new(InboundKind.Closed, null, 0, code, reason, null);
    }

    private readonly record struct Outbound(EncodedFrames Frames, byte[]? Raw)
    {
        public static readonly Outbound CloseFrame = new(default, null) { IsClose = true };

        public bool IsClose { get; init; }
    }
}
