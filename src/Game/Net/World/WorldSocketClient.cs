/*
 * Runs one world connection from connect to close, with worker threads on one side and the main
 * thread on the other. Open starts a task that connects a ClientWebSocket, wraps it in a pump and
 * stays in the pump's loop until that ends. The pump's callbacks and the connect failures only add
 * entries to a shared queue, and handlers run when DispatchEvents drains it, so it has to be
 * called regularly. Sends go straight to the pump and are dropped while there is none. Open works
 * once per instance, so another attempt needs a new object.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Engine.Diagnostics;
using Protocol.Wire;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The world socket over the platform's WebSocket client and the shared wire layer. Connecting, receiving and
/// sending run on worker threads; everything they report is queued and delivered on the main thread by
/// <see cref="DispatchEvents"/>. Send from the main thread.
/// </summary>
public sealed class WorldSocketClient : IWorldSocket
{
    /// <summary>How long connecting may take before the attempt counts as failed.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(15);

    /// <summary>How long a close may wait for the server before the socket is cut.</summary>
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);

    private const ushort AbnormalClosure = 1006;

    private readonly string url;
    private readonly int bufferSize;
    private readonly ConcurrentQueue<SocketEvent> events = new();
    private readonly CancellationTokenSource connecting = new();
    private ClientWebSocket? socket;
    /// <summary>
    /// Null until the connect task has succeeded, and not cleared afterwards. The worker writes it
    /// and the main thread reads it, hence volatile.
    /// </summary>
    private volatile WorldSocketPump? pump;
    /// <summary>
    /// Set by both Close and Detach. It makes IsReady false at once, even while the pump is still
    /// finishing its close.
    /// </summary>
    private volatile bool closing;
    private int opened;

    /// <summary>Makes the client for <paramref name="url"/>; the wire marker is added to it. Nothing connects until <see cref="Open"/>.</summary>
    public WorldSocketClient(string url, bool smallPackets, int bufferSize)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = WireUrl.AddMarker(url);
        SmallPackets = smallPackets;
        this.bufferSize = bufferSize;
    }

    public Action? OnOpen { get; set; }

    public Action<byte[], int, int, bool>? OnMessage { get; set; }

    public Action<ushort, string>? OnClose { get; set; }

    public Action<Exception?, string>? OnError { get; set; }

    public bool SmallPackets { get; }

    /// <summary>The address connected to, marker included.</summary>
    public string Url => url;

    public bool IsReady => !closing && pump is { IsReady: true };

    public bool IsOpen => socket is { State: WebSocketState.Open };

    /// <summary>Known close codes: the ones RFC 6455 defines; any other is reported to the session as 65534.</summary>
    public static bool IsKnownCloseCode(int code) =>
        code is 1000 or 1001 or 1002 or 1003 or 1005 or 1006 or 1007 or 1008 or 1009 or 1010 or 1011 or 1015;

    public void Open()
    {
        // The exchange returns the old value, so the first call sees 0 and goes on, while a later
        // one sees 1 and leaves.
        if (Interlocked.Exchange(ref opened, 1) != 0)
        {
            return;
        }

        _ = Task.Run(ConnectAndRunAsync);
    }

    public void Close()
    {
        try
        {
            // Set before pump is read, while the connect task publishes pump before it reads this
            // flag. Reversing either order could lose a close that lands just as connecting
            // finishes.
            closing = true;
            if (pump is { } p)
            {
                p.Close(1000, string.Empty, CloseTimeout);
            }
            else
            {
                // With no pump yet, cancelling makes a running connect fail, which still queues an
                // error and a close with code 1006. A later Open would fail the same way.
                connecting.Cancel();
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or WebSocketException)
        {
            Log.Warning("[GameNetwork] closing the world socket failed: " + e.Message);
        }
    }

    public void Detach()
    {
        // Detach leaves the connection itself running. The flag and the four cleared handlers
        // together tell DispatchEvents to discard what is queued.
        closing = true;
        OnOpen = null;
        OnMessage = null;
        OnClose = null;
        OnError = null;
    }

    public void SendText(string text)
    {
        if (text is null || pump is not { } p)
        {
            return;
        }

        var count = System.Text.Encoding.UTF8.GetByteCount(text);
        var bytes = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            // The rented array may be longer than asked for, so only the n bytes written are sent.
            var n = System.Text.Encoding.UTF8.GetBytes(text, bytes);
            p.Send(bytes.AsSpan(0, n), text: true);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    public void SendBinary(ReadOnlySpan<byte> payload) => pump?.Send(payload, text: false);

    public void DispatchEvents()
    {
        // Entries queued while a callback runs are delivered in this same call.
        while (events.TryDequeue(out var e))
        {
            try
            {
                // Checked per event, since a callback may detach midway. After Close alone the
                // handlers remain and the close event still arrives. The continue passes through
                // the finally, so a skipped message returns its buffer too.
                if (closing && OnOpen is null && OnMessage is null && OnClose is null && OnError is null)
                {
                    continue;
                }

                switch (e.Kind)
                {
                    case EventKind.Open:
                        OnOpen?.Invoke();
                        break;
                    case EventKind.Message:
                        // The array is pooled and goes back right after this call, so a handler
                        // must copy what it keeps and read only Count bytes.
                        OnMessage?.Invoke(e.Buffer!, 0, e.Count, e.Text);
                        break;
                    case EventKind.Error:
                        OnError?.Invoke(e.Error, e.Reason ?? string.Empty);
                        break;
                    case EventKind.Close:
                        OnClose?.Invoke(e.Code, e.Reason ?? string.Empty);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "[GameNetwork] A world socket callback failed:");
            }
            finally
            {
                if (e.Buffer is not null)
                {
                    ArrayPool<byte>.Shared.Return(e.Buffer);
                }
            }
        }
    }

    private async Task ConnectAndRunAsync()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
        {
            events.Enqueue(SocketEvent.Failure(null, "bad world address"));
            events.Enqueue(SocketEvent.Closed(AbnormalClosure, "bad world address"));
            return;
        }

        var ws = new ClientWebSocket();
        if (bufferSize >= 1)
        {
            // Sizes under 256 are raised here: 100 gives 256. Zero or less keeps the platform's
            // default, and the pump then gets 8192.
            ws.Options.SetBuffer(Math.Max(bufferSize, 256), Math.Max(bufferSize, 256));
        }

        // Zero turns off the platform's own keep-alive frames.
        ws.Options.KeepAliveInterval = TimeSpan.Zero;
        socket = ws;
        try
        {
            // The linked token ends the connect on whichever comes first, Close or the time-out.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(connecting.Token);
            timeout.CancelAfter(ConnectTimeout);
            await ws.ConnectAsync(uri, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or System.Net.Http.HttpRequestException or IOException)
        {
            // The error is queued before the close, so OnError runs ahead of OnClose, as it does
            // when the pump ends with a failure.
            events.Enqueue(SocketEvent.Failure(e, e.Message));
            events.Enqueue(SocketEvent.Closed(AbnormalClosure, string.Empty));
            ws.Dispose();
            return;
        }

        var p = new WorldSocketPump(ws, new WireSession(WireRole.Client, SmallPackets), bufferSize >= 1 ? bufferSize : 8192)
        {
            Ready = () => events.Enqueue(SocketEvent.Opened()),
            MessageReceived = (message, text) =>
            {
                // The copy belongs to the queued event until DispatchEvents returns it to the
                // pool.
                var copy = ArrayPool<byte>.Shared.Rent(Math.Max(message.Length, 1));
                message.Span.CopyTo(copy);
                events.Enqueue(SocketEvent.Received(copy, message.Length, text));
            },
            FrameDropped = error => Log.Warning("wire world frame dropped: " + error),
            Closed = (code, reason, failure) =>
            {
                if (failure is not null)
                {
                    events.Enqueue(SocketEvent.Failure(failure, failure.Message));
                }

                // Clamped because a plain cast would wrap: 65536 would become 0, but here becomes
                // 65535.
                events.Enqueue(SocketEvent.Closed((ushort)Math.Clamp(code, 0, ushort.MaxValue), reason));
            },
        };
        pump = p;
        if (closing)
        {
            // Handles a Close or Detach that came before the pump was published.
            p.Close(1000, string.Empty, CloseTimeout);
        }

        try
        {
            await p.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            ws.Dispose();
        }
    }

    private enum EventKind
    {
        Open,
        Message,
        Error,
        Close,
    }

    private readonly record struct SocketEvent(EventKind Kind, byte[]? Buffer, int Count, bool Text, ushort Code, string? Reason, Exception? Error)
    {
        public static SocketEvent Opened() => new(EventKind.Open, null, 0, false, 0, null, null);

        public static SocketEvent Received(byte[] buffer, int count, bool text) => new(EventKind.Message, buffer, count, text, 0, null, null);

        public static SocketEvent Failure(Exception? error, string message) => new(EventKind.Error, null, 0, false, 0, message, error);

        public static SocketEvent Closed(ushort code, string reason) => new(EventKind.Close, null, 0, false, code, reason, null);
    }
}
