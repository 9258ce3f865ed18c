using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using Engine;
using Engine.Core;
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
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The socket and the lifetime token are disposed when the client closes (see IsDisposed), which every owner does.")]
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
    private readonly SendOrPostCallback drainCallback;
    private readonly object lifeGate = new();
    private readonly int receiveChunk;
    private WireSocketPump? pump;
    private int drainScheduled;
    private int receivedCount;
    private long bytesSent;
    private long bytesReceived;
    private int openState;
    private int closeRequested;
    private bool disposed;
    private bool closing;
    private bool closeDelivered;
    private long droppedFrames;

    // Set on the main thread while a frame is decoded there, so a drop is told from one of the receive loop.
    [ThreadStatic]
    private static bool decoding;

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

    /// <summary>Message bytes handed to the wire and taken from it since the socket opened (the HUD's traffic read-out). Any thread.</summary>
    public long BytesTransferred => Interlocked.Read(ref bytesSent) + Interlocked.Read(ref bytesReceived);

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
    public bool IsReady => wire.IsReady && !closing && Volatile.Read(ref pump) is { IsReady: true };

    /// <summary>Set by <see cref="Detach"/>.</summary>
    public bool IsClosing => closing;

    /// <summary>The platform socket is open (the hello may still be on its way).</summary>
    public bool IsOpen
    {
        get
        {
            lock (lifeGate)
            {
                return !disposed && socket.State == WebSocketState.Open;
            }
        }
    }

    /// <summary>
    /// The platform socket and the attempt's cancellation were released: the connection has ended and its close
    /// was handed to the main thread.
    /// </summary>
    public bool IsDisposed
    {
        get
        {
            lock (lifeGate)
            {
                return disposed;
            }
        }
    }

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
            if (Volatile.Read(ref pump) is { } running)
            {
                // The close goes through the send loop, behind what is queued, so nothing is sent after it.
                running.Close((int)WebSocketCloseStatus.NormalClosure, string.Empty, CloseTimeout);
                return;
            }
            lock (lifeGate)
            {
                if (!disposed)
                {
                    lifetime.Cancel();
                }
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
        if (!IsReady || Volatile.Read(ref closeRequested) != 0 || Volatile.Read(ref pump) is not { } running)
        {
            return false;
        }
        if (!running.TrySend(payload, text, out var error))
        {
            if (error != WireError.None)
            {
                Log.Warning("wire message of " + payload.Length + " bytes not sent: " + error);
            }
            return false;
        }
        Interlocked.Add(ref bytesSent, payload.Length);
        return true;
    }

    private async Task RunAsync()
    {
        try
        {
            if (await ConnectAsync().ConfigureAwait(false))
            {
                var running = new WireSocketPump(socket, wire, receiveChunk)
                {
                    // The game's own sockets queue without a cap, as they always have; the send time limit still holds.
                    MaxQueuedBytes = long.MaxValue,
                };
                running.FrameReceived = OnFrameReceived;
                running.FrameDropped = OnFrameDropped;
                running.MessageReceived = OnMessageDecoded;
                running.Ready = OnReady;
                running.Closed = OnPumpClosed;
                Volatile.Write(ref pump, running);
                Volatile.Write(ref openState, 2);
                if (Volatile.Read(ref closeRequested) != 0)
                {
                    // Closed while connecting: the close now goes through the pump.
                    running.Close((int)WebSocketCloseStatus.NormalClosure, string.Empty, CloseTimeout);
                }
                await running.RunAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            Deliver(Inbound.Failed(e));
            Deliver(Inbound.Closed(1006, string.Empty));
        }
        finally
        {
            // One socket, one cancellation source per attempt: released as soon as the attempt ends, so a storm of
            // reconnects leaves nothing behind.
            lock (lifeGate)
            {
                disposed = true;
                socket.Dispose();
                lifetime.Dispose();
            }
        }
    }

    /// <summary>Connects the platform socket; false (with the failure and a close handed on) when that failed.</summary>
    private async Task<bool> ConnectAsync()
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
            return true;
        }
        catch (Exception e)
        {
            Deliver(Inbound.Failed(e));
            Deliver(Inbound.Closed(1006, string.Empty));
            return false;
        }
    }

    private ValueTask OnFrameReceived(ReadOnlyMemory<byte> frame)
    {
        Interlocked.Increment(ref receivedCount);
        Interlocked.Add(ref bytesReceived, frame.Length);
        var copy = ArrayPool<byte>.Shared.Rent(Math.Max(frame.Length, 1));
        frame.Span.CopyTo(copy);
        Deliver(Inbound.Frame(copy, frame.Length));
        return ValueTask.CompletedTask;
    }

    private void OnFrameDropped(WireError error)
    {
        if (!decoding)
        {
            // Dropped by the receive loop before decoding: counted as a received frame, noted on the main thread.
            Interlocked.Increment(ref receivedCount);
            Deliver(Inbound.Dropped(error));
            return;
        }
        NoteDrop(error == WireError.TooLarge ? "frame above " + WireConstants.MaxFrameLength + " bytes" : error.ToString());
    }

    private void OnPumpClosed(int code, string reason, Exception? failure)
    {
        if (failure is not null)
        {
            Deliver(Inbound.Failed(failure));
        }
        Deliver(Inbound.Closed((ushort)code, reason));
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
                case InboundKind.Dropped:
                    NoteDrop(item.Drop == WireError.TooLarge ? "frame above " + WireConstants.MaxFrameLength + " bytes" : item.Drop.ToString());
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
                    }
                    break;
            }
        }
    }

    private void HandleFrame(byte[] frame, int length)
    {
        if (Volatile.Read(ref pump) is not { } running)
        {
            return;
        }
        decoding = true;
        try
        {
            running.Decode(frame.AsSpan(0, length));
        }
        finally
        {
            decoding = false;
        }
    }

    private void OnMessageDecoded(ReadOnlyMemory<byte> message, bool text)
    {
        var onMessage = OnMessage;
        if (onMessage is null)
        {
            return;
        }
        var decoder = wire.Decoder;
        try
        {
            onMessage(decoder.MessageBuffer, decoder.MessageOffset, decoder.MessageLength, text);
        }
        catch (Exception e)
        {
            Log.Exception(e, "wire message handler failed:");
        }
    }

    private void OnReady()
    {
        var onOpen = OnOpen;
        if (onOpen is null)
        {
            return;
        }
        try
        {
            onOpen();
        }
        catch (Exception e)
        {
            Log.Exception(e, "wire open handler failed:");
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
        Dropped,
        Error,
        Closed,
    }

    private readonly record struct Inbound(InboundKind Kind, byte[]? Buffer, int Length, ushort Code, string? Reason, Exception? Error, WireError Drop)
    {
        public static Inbound Frame(byte[] buffer, int length) => new(InboundKind.Frame, buffer, length, 0, null, null, WireError.None);

        public static Inbound Dropped(WireError why) => new(InboundKind.Dropped, null, 0, 0, null, null, why);

        public static Inbound Failed(Exception e) => new(InboundKind.Error, null, 0, 0, null, e, WireError.None);

        public static Inbound Closed(ushort code, string reason) => new(InboundKind.Closed, null, 0, code, reason, null, WireError.None);
    }
}
