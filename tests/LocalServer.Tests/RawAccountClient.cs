/*
 * Gives the tests direct control over one account connection, from raw frames up to whole
 * requests. ConnectAsync opens the socket and starts a background loop that decodes frames,
 * answers the server's hello and queues JSON messages; sends wait until that answer has gone out.
 * Received messages go both into a list that keeps them and into a channel that the Next methods
 * consume, so a message skipped by one wait is found again only through SeenOrNextAsync. Sending
 * is serialised by one lock, which the loop shares for its ack. Disposing closes the socket, waits
 * for the loop and only then releases the socket.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer.Tests;

/// <summary>A bare test client: a ClientWebSocket speaking the wire layer and the account messages, nothing more.</summary>
internal sealed class RawAccountClient : IAsyncDisposable
{
    /// <summary>
    /// An upper limit for waits that should end quickly. A passing test does not spend this time; a
    /// missing message fails the test after 20 seconds instead of hanging it.
    /// </summary>
    public static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    private readonly ClientWebSocket socket = new();
    private readonly WireSession wire;
    /// <summary>
    /// Unbounded, so the receive loop is not held up by a test that is slow to read or does not
    /// read at all.
    /// </summary>
    private readonly Channel<JsonObject> messages = Channel.CreateUnbounded<JsonObject>();
    /// <summary>
    /// Continuations run asynchronously so that a test waiting on this does not resume inside the
    /// receive loop and block its reading. The same holds for the closed signal.
    /// </summary>
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// A WebSocket allows one send at a time, and the test and the receive loop's ack can both want
    /// to send.
    /// </summary>
    private readonly SemaphoreSlim sendLock = new(1, 1);
    /// <summary>
    /// Filled by the receive loop and searched by the test, so access goes through a lock on the
    /// list itself.
    /// </summary>
    private readonly List<JsonObject> seen = [];
    private Task? receiving;
    /// <summary>
    /// Null while reading is allowed. It is volatile because the test sets it and the receive loop
    /// checks it on another thread.
    /// </summary>
    private volatile TaskCompletionSource? readGate;

    private RawAccountClient(bool smallPackets) => wire = new WireSession(WireRole.Client, smallPackets);

    /// <summary>
    /// Counts complete WebSocket messages other than the close, including control frames and those
    /// the wire layer drops.
    /// </summary>
    public int FramesReceived { get; private set; }

    /// <summary>
    /// Measured in bytes as they came off the socket, before the wire layer decodes them.
    /// </summary>
    public int LargestFrameReceived { get; private set; }

    public List<WireError> DroppedFrames { get; } = [];

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    public string? CloseDescription => socket.CloseStatusDescription;

    /// <summary>Completes when the socket has closed (normally or not).</summary>
    public Task Closed => closed.Task;

    /// <summary>Completes when the hello arrived and the ack went out.</summary>
    public Task Opened => opened.Task;

    /// <summary>
    /// Returns as soon as the socket is open; the hello may still be on its way and nothing is
    /// signed in. The query is given without its question mark, and turning the marker off leaves
    /// the address unmarked.
    /// </summary>
    public static async Task<RawAccountClient> ConnectAsync(LocalGameServer server, bool smallPackets = false, string? query = null, bool marker = true)
    {
        var client = new RawAccountClient(smallPackets);
        var url = server.AccountSocketAddress.ToString() + (query is null ? string.Empty : "?" + query);
        using var timeout = new CancellationTokenSource(Generous);
        await client.socket.ConnectAsync(new Uri(marker ? WireUrl.AddMarker(url) : url), timeout.Token);
        // Started only after connecting, because a socket that is not open cannot receive.
        client.receiving = Task.Run(client.ReceiveLoopAsync);
        return client;
    }

    /// <summary>From the next frame on, nothing more is read: the server's sends pile up in the socket buffers.</summary>
    public void StopReading() => readGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The options the server's hello switched on.</summary>
    public WireOptions ConnectionOptions => wire.ConnectionOptions;

    /// <summary>Cuts the socket without a close.</summary>
    public void Abort()
    {
        // The socket is cut before the gate opens, so a loop held by StopReading wakes to a dead
        // socket and ends without reading what had piled up. Nothing else opens the gate: after
        // StopReading, call this before disposing.
        socket.Abort();
        readGate?.TrySetResult();
    }

    public Task SendJsonAsync(string json) => SendPayloadAsync(Encoding.UTF8.GetBytes(json), text: true);

    /// <summary>Sends raw bytes as one binary WebSocket frame, past the wire layer.</summary>
    public async Task SendRawFrameAsync(byte[] frame)
    {
        // Even raw frames wait for the ack, so they arrive on an established connection. If the
        // hello never comes, this throws a TimeoutException.
        await opened.Task.WaitAsync(Generous);
        await sendLock.WaitAsync();
        try
        {
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        finally
        {
            sendLock.Release();
        }
    }

    public async Task SendPayloadAsync(byte[] payload, bool text)
    {
        await opened.Task.WaitAsync(Generous);
        await sendLock.WaitAsync();
        try
        {
            // Encoding happens inside the lock, so the session produces frames in the order they
            // are sent. A payload may become several frames, and holding the lock over the loop
            // keeps another payload's frames from falling between them.
            Assert.True(wire.TryEncode(payload, text, out var frames, out var error), error.ToString());
            try
            {
                for (var i = 0; i < frames.FrameCount; i++)
                {
                    await socket.SendAsync(frames.GetFrame(i), WebSocketMessageType.Binary, true, CancellationToken.None);
                }
            }
            finally
            {
                // Handed back only after the last send, because the sends read from these frames,
                // and also when a send fails.
                frames.Return();
            }
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>
    /// A null auth asks for a new account and carries a register id, random unless given; with a
    /// token the register id is left out even if one was passed. Only sends: the answer must be
    /// awaited separately.
    /// </summary>
    public Task SendConnectAsync(string? auth, string? registerId = null, string apiKey = "test-key", string version = "1.0.0", string deviceName = "bench")
    {
        var body = new ConnectBody
        {
            Auth = auth,
            ApiKey = apiKey,
            Version = version,
            BuildName = "tests",
            DeviceInfo = new DeviceInfo { DeviceModel = "test box", OperatingSystem = "Linux", ProcessorCount = 4, DeviceName = deviceName },
            DeviceId = "device-1",
            DeviceId2 = "device-2",
            RegisterId = auth is null ? registerId ?? Guid.NewGuid().ToString("N") : null,
        };
        var writer = new AccountMessageWriter();
        return SendJsonAsync(Encoding.UTF8.GetString(writer.Connect(body).Span));
    }

    /// <summary>Registers: returns the refresh token and the sign-in result.</summary>
    public async Task<(string Token, JsonObject Result)> RegisterAsync(string? registerId = null)
    {
        await SendConnectAsync(null, registerId);
        // Relies on the server sending "registered" before "set online". The other order would
        // lose the second message, since a wait discards what it skips.
        var registered = await NextMainAsync(MainMessageTypes.Registered);
        var online = await NextMainAsync(MainMessageTypes.SetOnline);
        return (registered["data"]!["refreshToken"]!.GetValue<string>(), online["data"]!.AsObject());
    }

    public async Task<JsonObject> SignInAsync(string token)
    {
        await SendConnectAsync(token);
        return (await NextMainAsync(MainMessageTypes.SetOnline))["data"]!.AsObject();
    }

    /// <summary>Sends a request and returns the "data" of its "respond".</summary>
    public async Task<JsonObject> RequestAsync(string name, JsonArray args)
    {
        // Ten hex characters are enough to tell the requests of a test apart; the reply is
        // recognised by this id, not by the request's name.
        var id = Guid.NewGuid().ToString("N")[..10];
        var writer = new AccountMessageWriter();
        // A JsonNode can have only one parent, so the arguments are cloned out of the caller's
        // array. Null arguments stay null.
        await SendJsonAsync(Encoding.UTF8.GetString(writer.Request(id, name, [.. args.Select(a => (object?)a?.DeepClone())]).Span));
        var respond = await NextAsync(m => m["type"]?.GetValue<string>() == AccountMessageTypes.Respond && m["data"]?["id"]?.GetValue<string>() == id);
        return respond["data"]!.AsObject();
    }

    /// <summary>
    /// Adds the script extension to the path. A test that wants to send a path without it must use
    /// RequestAsync. The returned object still has "hasError" beside "result", so callers check for
    /// failure themselves.
    /// </summary>
    public Task<JsonObject> ScriptAsync(string path, string method, JsonArray args) =>
        RequestAsync(RequestNames.LiveScriptRpc, [new JsonObject { ["path"] = ScriptPaths.WithExtension(path), ["method"] = method, ["args"] = args }]);

    /// <summary>The "data" of the next "main" message of that type.</summary>
    public async Task<JsonObject> NextMainAsync(string mainType) =>
        (await NextAsync(m => m["type"]?.GetValue<string>() == AccountMessageTypes.Main && m["data"]?["type"]?.GetValue<string>() == mainType))["data"]!.AsObject();

    /// <summary>A message already received that matches (even one a wait skipped), else the next one that does.</summary>
    public async Task<JsonObject> SeenOrNextAsync(Func<JsonObject, bool> match)
    {
        lock (seen)
        {
            // Searches from the oldest message and removes nothing, so repeating the call gives
            // the same message again, and a message already returned by NextAsync can match too.
            if (seen.FirstOrDefault(match) is { } earlier)
            {
                return earlier;
            }
        }
        return await NextAsync(match);
    }

    /// <summary>The next message that matches, skipping others (they stay seen); fails after a generous time-out.</summary>
    public async Task<JsonObject> NextAsync(Func<JsonObject, bool> match)
    {
        // One deadline covers the whole search, so a stream of messages that do not match cannot
        // extend it. Time running out cancels the read; if the socket ends first, the completed
        // channel makes the read throw at once.
        using var timeout = new CancellationTokenSource(Generous);
        while (true)
        {
            var message = await messages.Reader.ReadAsync(timeout.Token);
            if (match(message))
            {
                return message;
            }
        }
    }

    /// <summary>Whether a message arrives within <paramref name="wait"/> (used to show that nothing comes).</summary>
    public async Task<bool> AnyMessageWithinAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            // Only looks and leaves the message in the queue. An unread earlier message makes this
            // true immediately, and a connection that has ended with an empty queue gives false.
            return await messages.Reader.WaitToReadAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public async Task CloseAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            using var timeout = new CancellationTokenSource(Generous);
            // Sends only the close frame. The server's answer is read by the receive loop, which
            // is the one reader of this socket, and its end completes the wait below.
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
        }

        await closed.Task.WaitAsync(Generous);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                await CloseAsync();
            }
        }
        catch (Exception ex) when (ex is WebSocketException or OperationCanceledException or TimeoutException)
        {
            // An unanswered close must not keep the receive loop waiting in a read, so the socket
            // is cut before the loop is awaited.
            socket.Abort();
        }

        if (receiving is not null)
        {
            await receiving.WaitAsync(Generous);
        }

        socket.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        // One byte over the limit, so a frame that is too long by one still fits and shows up in
        // LargestFrameReceived at its real size.
        var buffer = new byte[WireConstants.MaxFrameLength + 1];
        try
        {
            while (true)
            {
                // Checked only between messages. A read that was already waiting when StopReading
                // was called still takes one more message.
                if (readGate is { } gate)
                {
                    await gate.Task;
                }

                var count = 0;
                WebSocketReceiveResult result;
                do
                {
                    // One message may arrive in several reads, each stored behind the last: reads
                    // of 4000 and 96 bytes give a count of 4096.
                    result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, count, buffer.Length - count), CancellationToken.None);
                    count += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // True only when the server closed first and is owed an answer. After our own
                    // CloseAsync this is the answer, and nothing more is sent.
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None);
                    }

                    return;
                }

                FramesReceived++;
                LargestFrameReceived = Math.Max(LargestFrameReceived, count);
                switch (wire.Receive(buffer.AsSpan(0, count)))
                {
                    case WireDecodeStatus.Control:
                        var ack = wire.TakePendingReply();
                        // Not every control frame calls for a reply; without one there is nothing
                        // to send and the connection is not marked as opened.
                        if (ack is not null)
                        {
                            await sendLock.WaitAsync();
                            try
                            {
                                await socket.SendAsync(ack, WebSocketMessageType.Binary, true, CancellationToken.None);
                            }
                            finally
                            {
                                sendLock.Release();
                            }

                            // Set after the ack has been sent, so no payload can overtake it.
                            // TrySetResult tolerates a later control frame that needs a reply as
                            // well.
                            opened.TrySetResult();
                        }

                        break;
                    case WireDecodeStatus.Message:
                        // JSON that is not an object is ignored, while text that is not JSON
                        // throws and ends the loop.
                        if (JsonNode.Parse(wire.Decoder.Message) is JsonObject message)
                        {
                            lock (seen)
                            {
                                // Added here before the channel gets it. A message that
                                // SeenOrNextAsync just misses in the list is therefore still to
                                // come through the channel.
                                seen.Add(message);
                            }
                            await messages.Writer.WriteAsync(message);
                        }

                        break;
                    case WireDecodeStatus.Dropped:
                        // The reason is kept for the test and reading goes on; a dropped frame
                        // does not end the connection.
                        DroppedFrames.Add(wire.LastError);
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is WebSocketException or JsonException or ObjectDisposedException)
        {
            // the socket ended; Closed reports it
        }
        finally
        {
            // Completing the channel makes a waiting NextAsync fail right away instead of running
            // into its time-out. Messages already queued can still be read.
            messages.Writer.TryComplete();
            closed.TrySetResult();
        }
    }
}
