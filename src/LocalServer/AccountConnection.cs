using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer;

/// <summary>
/// One open account socket: the wire layer, sign-in and requests. Messages are handled one after another on the
/// receive task; sends from any thread are serialised. A bad frame or message is logged and skipped, never fatal.
/// </summary>
internal sealed class AccountConnection
{
    private const int LogPrefix = 120;

    private readonly WebSocket socket;
    private readonly LocalGameServer server;
    private readonly ILogger logger;
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WireSession wire = new(WireRole.Server);
    private readonly AccountMessageWriter writer = new();
    private volatile bool stalled;
    private volatile string? accountId;
    private bool helloSent;

    public AccountConnection(long id, WebSocket socket, LocalGameServer server, string? instanceId)
    {
        Id = id;
        this.socket = socket;
        this.server = server;
        logger = server.Logger;
        InstanceId = instanceId;
    }

    public long Id { get; }

    /// <summary>The "instanceId" of the socket's URL, or null.</summary>
    public string? InstanceId { get; }

    /// <summary>The account signed in on this socket, or null.</summary>
    public string? AccountId => accountId;

    /// <summary>Completes when the receive loop has ended.</summary>
    public Task Finished => finished.Task;

    private FaultInjector Faults => server.Faults;

    public async Task RunAsync()
    {
        var buffer = ArrayPool<byte>.Shared.Rent(WireConstants.MaxFrameLength + 1);
        try
        {
            await SendHelloAsync().ConfigureAwait(false);
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                var (type, count, overflow) = await ReceiveFrameAsync(buffer).ConfigureAwait(false);
                if (type == WebSocketMessageType.Close)
                {
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        await SendCloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty).ConfigureAwait(false);
                    }

                    return;
                }

                if (Faults.Silent || stalled)
                {
                    continue;
                }

                var stallAt = Faults.StallFramesLargerThan;
                if (stallAt > 0 && count > stallAt)
                {
                    stalled = true;
                    logger.LogInformation("socket {Id}: frame of {Count} bytes stalls the connection", Id, count);
                    continue;
                }

                if (type == WebSocketMessageType.Text)
                {
                    logger.LogWarning("wire socket {Id}: text frame ignored", Id);
                    continue;
                }

                if (overflow)
                {
                    logger.LogWarning("wire socket {Id}: frame above {Max} bytes dropped", Id, WireConstants.MaxFrameLength);
                    continue;
                }

                await OnFrameAsync(buffer.AsMemory(0, count)).ConfigureAwait(false);
            }
        }
        catch (WebSocketException ex)
        {
            logger.LogDebug(ex, "socket {Id} ended without a close", Id);
        }
        catch (OperationCanceledException)
        {
            // aborted
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            finished.TrySetResult();
            server.OnConnectionEnded(this);
        }
    }

    /// <summary>Sends one account message built by <paramref name="build"/> (called under the send lock). False when nothing was sent.</summary>
    public async Task<bool> SendAsync(Func<AccountMessageWriter, ReadOnlyMemory<byte>> build)
    {
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (Faults.Silent || stalled || socket.State != WebSocketState.Open || !helloSent)
            {
                return false;
            }

            var json = build(writer);
            if (!wire.TryEncode(json.Span, text: true, out var frames, out var error))
            {
                logger.LogWarning("wire socket {Id}: message not sent: {Error}", Id, error);
                return false;
            }

            try
            {
                for (var i = 0; i < frames.FrameCount; i++)
                {
                    var frame = frames.GetFrame(i);
                    if (!await SendFrameLockedAsync(frame).ConfigureAwait(false))
                    {
                        return false;
                    }
                }
            }
            finally
            {
                frames.Return();
            }

            return true;
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
            logger.LogDebug(ex, "send on socket {Id} failed", Id);
            return false;
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>Sends bytes as one binary frame, bypassing the wire layer (garbage for tests).</summary>
    public async Task SendRawFrameAsync(ReadOnlyMemory<byte> frame)
    {
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException)
        {
            logger.LogDebug(ex, "raw send on socket {Id} failed", Id);
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>Starts the close handshake and waits for the peer's answer, aborting the socket after <paramref name="timeout"/>.</summary>
    public async Task CloseAsync(WebSocketCloseStatus status, string reason, TimeSpan timeout)
    {
        await SendCloseAsync(status, reason).ConfigureAwait(false);
        try
        {
            await finished.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            logger.LogWarning("socket {Id} did not answer the close in time", Id);
            socket.Abort();
        }
    }

    /// <summary>Cuts the connection without a close handshake.</summary>
    public void Abort() => socket.Abort();

    private async Task<(WebSocketMessageType Type, int Count, bool Overflow)> ReceiveFrameAsync(byte[] buffer)
    {
        var count = 0;
        var overflow = false;
        while (true)
        {
            var space = overflow ? buffer.AsMemory() : buffer.AsMemory(count);
            var result = await socket.ReceiveAsync(space, CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return (result.MessageType, 0, false);
            }

            if (!overflow)
            {
                count += result.Count;
                overflow = count == buffer.Length && !result.EndOfMessage;
            }

            if (result.EndOfMessage)
            {
                return (result.MessageType, overflow ? buffer.Length : count, overflow);
            }
        }
    }

    private async Task SendHelloAsync()
    {
        if (Faults.Silent)
        {
            return;
        }

        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            var hello = wire.CreateHello(WireKeys.CreateRandom(), server.WireOptions);
            helloSent = await SendFrameLockedAsync(hello).ConfigureAwait(false);
        }
        finally
        {
            sendLock.Release();
        }
    }

    private async Task<bool> SendFrameLockedAsync(ReadOnlyMemory<byte> frame)
    {
        var stallAt = Faults.StallFramesLargerThan;
        if (stalled || (stallAt > 0 && frame.Length > stallAt))
        {
            stalled = true;
            return false;
        }

        var delay = Faults.SendDelay;
        if (delay > TimeSpan.Zero)
        {
            await Task.Delay(delay).ConfigureAwait(false);
        }

        await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
        return true;
    }

    private async Task OnFrameAsync(ReadOnlyMemory<byte> frame)
    {
        switch (wire.Receive(frame.Span))
        {
            case WireDecodeStatus.Message when wire.Decoder.MessageIsText:
                var message = wire.Decoder.Message.ToArray();
                await HandleMessageAsync(message).ConfigureAwait(false);
                break;
            case WireDecodeStatus.Message:
                logger.LogWarning("wire socket {Id}: binary message ignored on the account socket", Id);
                break;
            case WireDecodeStatus.Dropped:
                logger.LogWarning("wire socket {Id}: frame dropped: {Error}", Id, wire.LastError);
                break;
        }
    }

    private async Task HandleMessageAsync(byte[] message)
    {
        try
        {
            if (!AccountEnvelope.TryRead(message, out var envelope))
            {
                logger.LogWarning("socket {Id}: message is not a JSON object: {Text}", Id, Cut(message));
                return;
            }

            switch (envelope.Kind)
            {
                case AccountMessageKind.Connect:
                    await HandleConnectAsync(envelope.Data(message).ToArray()).ConfigureAwait(false);
                    break;
                case AccountMessageKind.Request:
                    await HandleRequestAsync(envelope.Data(message).ToArray()).ConfigureAwait(false);
                    break;
                default:
                    logger.LogWarning("socket {Id}: unexpected message: {Text}", Id, Cut(message));
                    break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The boundary of one message: whatever went wrong, the connection goes on.
            logger.LogWarning("socket {Id}: message failed: {Error}", Id, ex.Message);
        }
    }

    private async Task HandleConnectAsync(byte[] data)
    {
        if (accountId is not null)
        {
            logger.LogWarning("socket {Id}: second connect ignored", Id);
            return;
        }

        ConnectBody? body;
        try
        {
            body = data.Length == 0 ? null : JsonSerializer.Deserialize<ConnectBody>(data, ProtocolJson.Options);
        }
        catch (JsonException ex)
        {
            // The client would wait for an answer for ever; sending the same connect again cannot help, so say so and close.
            logger.LogWarning("socket {Id}: connect unreadable ({Error}); closed", Id, ex.Message);
            await SendCloseAsync(WebSocketCloseStatus.PolicyViolation, CloseReasons.BadConnect).ConfigureAwait(false);
            return;
        }

        if (body is null)
        {
            logger.LogWarning("socket {Id}: connect without a body ignored", Id);
            return;
        }

        if (Faults.CloseOnConnect is { } close)
        {
            await SendCloseAsync((WebSocketCloseStatus)close.Code, close.Reason).ConfigureAwait(false);
            return;
        }

        if (!server.ApiKeyMatches(body.ApiKey))
        {
            await SendCloseAsync(WebSocketCloseStatus.PolicyViolation, CloseReasons.Unauthorized).ConfigureAwait(false);
            return;
        }

        if (server.RequiredVersion is { } required && !string.Equals(required, body.Version, StringComparison.Ordinal))
        {
            await SendHintAsync(ServerHints.ForceUpdate, JsonSerializer.SerializeToNode(new ForceUpdateValue { ForceVersion = required }, ProtocolJson.Options)).ConfigureAwait(false);
            return;
        }

        AccountStore.Entry account;
        if (string.IsNullOrEmpty(body.Auth))
        {
            var registerId = IsRegisterId(body.RegisterId) ? body.RegisterId : null;
            (account, var token) = server.Store.Register(registerId);
            var registered = new JsonObject { ["refreshToken"] = token };
            await SendAsync(w => w.Main(MainMessageTypes.Registered, registered)).ConfigureAwait(false);
        }
        else
        {
            var found = server.Store.FindByToken(body.Auth);
            if (found is null)
            {
                await SendHintAsync(ServerHints.NotFoundUser, null).ConfigureAwait(false);
                return;
            }

            account = found;
        }

        var now = server.TimeProvider.GetUtcNow().UtcDateTime;
        if (account.RestrictionEndsUtc is { } ends && ends > now)
        {
            var value = new AccountRestrictionValue { Reason = account.RestrictionReason, ExpiryDateTime = ends };
            await SendHintAsync(ServerHints.AccountRestriction, JsonSerializer.SerializeToNode(value, ProtocolJson.Options)).ConfigureAwait(false);
            return;
        }

        if (server.RedirectConnect?.Invoke(InstanceId) is { } redirect)
        {
            // Sent to another instance: that socket signs the account in, this one stays unsigned.
            await SendAsync(w => w.Main(MainMessageTypes.Redirect, JsonSerializer.SerializeToNode(redirect, ProtocolJson.Options))).ConfigureAwait(false);
            return;
        }

        accountId = account.AccountId;
        var result = server.BuildSignInResult(account.AccountId, now);
        await SendAsync(w => w.Main(MainMessageTypes.SetOnline, result)).ConfigureAwait(false);
        server.OnSignedIn(this);
    }

    private async Task HandleRequestAsync(byte[] data)
    {
        if (JsonNode.Parse(data) is not JsonObject request
            || request["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id)
            || request["name"] is not JsonValue nameValue || !nameValue.TryGetValue<string>(out var name))
        {
            logger.LogWarning("socket {Id}: request without a text id and name ignored", Id);
            return;
        }

        var args = request["args"] as JsonArray ?? [];
        args = args.DeepClone().AsArray();
        var started = server.TimeProvider.GetTimestamp();
        if (server.RecordsRequests)
        {
            server.RecordRequest(new ReceivedRequest(accountId, id, name, args.DeepClone().AsArray(), server.TimeProvider.GetUtcNow()));
        }
        if (Faults.IgnoreRequests)
        {
            return;
        }

        var (hasError, result) = Faults.RefuseRequestsNamed == name
            ? (true, JsonValue.Create(FaultInjector.RefusedReply))
            : AccountRequests.Handle(server, accountId, name, args);
        var ms = (int)Math.Min(int.MaxValue, server.TimeProvider.GetElapsedTime(started).TotalMilliseconds);
        try
        {
            await SendAsync(w => w.Respond(id, hasError, ms, result)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or JsonException)
        {
            // A result JSON cannot carry (a number that is not finite): the caller still gets an answer.
            logger.LogWarning("socket {Id}: the result of {Name} cannot be sent: {Error}", Id, name, ex.Message);
            await SendAsync(w => w.Respond(id, true, ms, JsonValue.Create("the result cannot be sent: " + ex.Message))).ConfigureAwait(false);
        }
    }

    private Task<bool> SendHintAsync(string name, JsonNode? value)
    {
        var hint = new ServerHint { Name = name, Value = value };
        return SendAsync(w => w.ServerException([hint]));
    }

    private async Task SendCloseAsync(WebSocketCloseStatus status, string reason)
    {
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(status, reason, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or ArgumentException or OperationCanceledException or IOException)
        {
            logger.LogDebug(ex, "close of socket {Id} failed", Id);
        }
        finally
        {
            sendLock.Release();
        }
    }

    private static bool IsRegisterId(string? id) =>
        id is { Length: 32 } && id.All(char.IsAsciiHexDigit);

    /// <summary>A short, token-free prefix of a message for the log.</summary>
    private static string Cut(byte[] message)
    {
        var text = Encoding.UTF8.GetString(message, 0, Math.Min(message.Length, LogPrefix));
        return LogRedaction.Redact(text) + (message.Length > LogPrefix ? "…" : string.Empty);
    }
}
