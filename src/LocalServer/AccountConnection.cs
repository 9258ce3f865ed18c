using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer;

/// <summary>
/// One open account socket: the wire layer (through the shared socket pump), sign-in and requests. Messages are
/// handled one after another on the receive loop; sends from any thread are queued in order and each goes out within
/// the pump's send time limit, so a client that stops reading cannot hold a stop or another sender. A bad frame or
/// message is logged and skipped, never fatal.
/// </summary>
internal sealed class AccountConnection
{
    private const int LogPrefix = 120;

    private readonly WebSocket socket;
    private readonly LocalGameServer server;
    private readonly ILogger logger;
    private readonly ThrottledWarning warnings;
    private readonly object writerGate = new();
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly WireSession wire = new(WireRole.Server);
    private readonly WireSocketPump pump;
    private readonly AccountMessageWriter writer = new();
    private volatile bool stalled;
    private volatile string? accountId;
    private volatile bool helloSent;
    private byte[]? received;
    private bool decoding;

    private readonly ConnectionSlot? slot;

    public AccountConnection(long id, WebSocket socket, LocalGameServer server, string? instanceId, ConnectionSlot? slot = null)
    {
        Id = id;
        this.slot = slot;
        this.socket = socket;
        this.server = server;
        logger = server.Logger;
        warnings = server.Warnings;
        InstanceId = instanceId;
        pump = new WireSocketPump(socket, wire, 8192)
        {
            SharedBudget = server.SendBudget,
            // This side answers as soon as its hello is out, whether or not the client's ack came first.
            SendBeforeAck = true,
            FrameReceived = OnFrameAsync,
            FrameDropped = OnFrameDropped,
            MessageReceived = OnMessage,
            SendGate = GateFrameAsync,
            Closed = (_, _, failure) =>
            {
                if (failure is not null)
                {
                    logger.LogDebug(failure, "socket {Id} ended without a close", Id);
                }
            },
        };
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
        try
        {
            if (!Faults.Silent)
            {
                helloSent = pump.SendRaw(wire.CreateHello(WireKeys.CreateRandom(), server.WireOptions));
            }

            await pump.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            finished.TrySetResult();
            server.OnConnectionEnded(this);
        }
    }

    /// <summary>Queues one account message built by <paramref name="build"/>. False when nothing was queued.</summary>
    public Task<bool> SendAsync(Func<AccountMessageWriter, ReadOnlyMemory<byte>> build)
    {
        lock (writerGate)
        {
            if (Faults.Silent || stalled || !helloSent || socket.State != WebSocketState.Open)
            {
                return Task.FromResult(false);
            }

            var json = build(writer);
            if (!pump.TrySend(json.Span, text: true, out var error))
            {
                if (error != WireError.None)
                {
                    warnings.Log(logger, "wire socket {Id}: message not sent: {Error}", Id, error);
                }

                return Task.FromResult(false);
            }

            return Task.FromResult(true);
        }
    }

    /// <summary>Queues bytes as one binary frame, bypassing the wire layer (garbage for tests).</summary>
    public Task SendRawFrameAsync(ReadOnlyMemory<byte> frame)
    {
        if (socket.State == WebSocketState.Open)
        {
            pump.SendRaw(frame.ToArray());
        }

        return Task.CompletedTask;
    }

    /// <summary>
    /// Starts the close handshake behind what is queued and waits for its end; the socket is aborted when it has not
    /// finished within <paramref name="timeout"/>, so a stop never waits longer than that.
    /// </summary>
    public async Task CloseAsync(WebSocketCloseStatus status, string reason, TimeSpan timeout)
    {
        pump.Close((int)status, reason, timeout);
        try
        {
            await finished.Task.WaitAsync(timeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            warnings.Log(logger, "socket {Id} did not answer the close in time", Id);
            pump.Abort();
        }
    }

    /// <summary>Cuts the connection without a close handshake.</summary>
    public void Abort() => pump.Abort();

    private async ValueTask OnFrameAsync(ReadOnlyMemory<byte> frame)
    {
        if (Faults.Silent || stalled)
        {
            return;
        }

        var stallAt = Faults.StallFramesLargerThan;
        if (stallAt > 0 && frame.Length > stallAt)
        {
            stalled = true;
            logger.LogInformation("socket {Id}: frame of {Count} bytes stalls the connection", Id, frame.Length);
            return;
        }

        received = null;
        decoding = true;
        try
        {
            pump.Decode(frame.Span);
        }
        finally
        {
            decoding = false;
        }

        if (received is { } message)
        {
            received = null;
            await HandleMessageAsync(message).ConfigureAwait(false);
        }
    }

    private void OnMessage(ReadOnlyMemory<byte> message, bool text)
    {
        if (text)
        {
            // Handled after the decoder is done with its buffer, so the handler may await.
            received = message.ToArray();
        }
        else
        {
            warnings.Log(logger, "wire socket {Id}: binary message ignored on the account socket", Id);
        }
    }

    private void OnFrameDropped(WireError error)
    {
        if (Faults.Silent || stalled)
        {
            return;
        }

        switch (error)
        {
            case WireError.TextMessage:
                warnings.Log(logger, "wire socket {Id}: text frame ignored", Id);
                break;
            case WireError.TooLarge when !decoding:
                warnings.Log(logger, "wire socket {Id}: frame above {Max} bytes dropped", Id, WireConstants.MaxFrameLength);
                break;
            default:
                warnings.Log(logger, "wire socket {Id}: frame dropped: {Error}", Id, error);
                break;
        }
    }

    private async ValueTask<bool> GateFrameAsync(ReadOnlyMemory<byte> frame)
    {
        var stallAt = Faults.StallFramesLargerThan;
        if (stalled || (stallAt > 0 && frame.Length > stallAt))
        {
            stalled = true;
            return false;
        }

        while (Faults.HoldSends && socket.State == WebSocketState.Open)
        {
            await Task.Delay(5).ConfigureAwait(false);
        }

        var delay = Faults.SendDelay;
        if (delay > TimeSpan.Zero)
        {
            await Task.Delay(delay).ConfigureAwait(false);
        }

        return true;
    }

    private async Task HandleMessageAsync(byte[] message)
    {
        try
        {
            if (!AccountEnvelope.TryRead(message, out var envelope))
            {
                warnings.Log(logger, "socket {Id}: message is not a JSON object: {Text}", Id, Cut(message));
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
                    warnings.Log(logger, "socket {Id}: unexpected message: {Text}", Id, Cut(message));
                    break;
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The boundary of one message: whatever went wrong, the connection goes on.
            warnings.Log(logger, "socket {Id}: message failed: {Error}", Id, ex.Message);
        }
    }

    private async Task HandleConnectAsync(byte[] data)
    {
        if (accountId is not null)
        {
            warnings.Log(logger, "socket {Id}: second connect ignored", Id);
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
            warnings.Log(logger, "socket {Id}: connect unreadable ({Error}); closed", Id, ex.Message);
            await SendCloseAsync(WebSocketCloseStatus.PolicyViolation, CloseReasons.BadConnect).ConfigureAwait(false);
            return;
        }

        if (body is null)
        {
            warnings.Log(logger, "socket {Id}: connect without a body ignored", Id);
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
            // The client keeps the token the moment it hears it: the account must outlive a crash from then on.
            if (!await server.Store.DurableAsync(server.Store.ChangeVersion).ConfigureAwait(false))
            {
                warnings.Log(logger, "socket {Id}: the new account could not be saved; closed", Id);
                await SendCloseAsync(WebSocketCloseStatus.InternalServerError, CloseReasons.StorageFailed).ConfigureAwait(false);
                return;
            }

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
        slot?.Prove();
        var result = server.BuildSignInResult(account.AccountId, now);
        lock (writerGate)
        {
            // Registered first and under the writer's lock: a push for the account that comes while "set-online" is
            // on its way finds this connection (a client may act on the sign-in at once) and, needing the same lock,
            // is queued after it.
            server.RegisterSignedIn(this);
            _ = SendAsync(w => w.Main(MainMessageTypes.SetOnline, result));
        }

        server.OnSignedIn(this);
    }

    private async Task HandleRequestAsync(byte[] data)
    {
        if (JsonNode.Parse(data) is not JsonObject request
            || request["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id)
            || request["name"] is not JsonValue nameValue || !nameValue.TryGetValue<string>(out var name))
        {
            warnings.Log(logger, "socket {Id}: request without a text id and name ignored", Id);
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

        var before = server.Store.ChangeVersion;
        var (hasError, result) = Faults.RefuseRequestsNamed == name
            ? (true, JsonValue.Create(FaultInjector.RefusedReply))
            : AccountRequests.Handle(server, accountId, name, args);
        var after = server.Store.ChangeVersion;
        if (after != before && !await server.Store.DurableAsync(after).ConfigureAwait(false))
        {
            // The reply would say the change is kept; it is not on disk, so it says so instead.
            (hasError, result) = (true, JsonValue.Create("the change could not be saved"));
        }

        var ms = (int)Math.Min(int.MaxValue, server.TimeProvider.GetElapsedTime(started).TotalMilliseconds);
        try
        {
            await SendAsync(w => w.Respond(id, hasError, ms, result)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or JsonException)
        {
            // A result JSON cannot carry (a number that is not finite): the caller still gets an answer.
            warnings.Log(logger, "socket {Id}: the result of {Name} cannot be sent: {Error}", Id, name, ex.Message);
            await SendAsync(w => w.Respond(id, true, ms, JsonValue.Create("the result cannot be sent: " + ex.Message))).ConfigureAwait(false);
        }
    }

    private Task<bool> SendHintAsync(string name, JsonNode? value)
    {
        var hint = new ServerHint { Name = name, Value = value };
        return SendAsync(w => w.ServerException([hint]));
    }

    private Task SendCloseAsync(WebSocketCloseStatus status, string reason)
    {
        pump.Close((int)status, reason, server.CloseTimeout);
        return Task.CompletedTask;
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
