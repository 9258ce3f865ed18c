using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Protocol.Account;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.World;

/// <summary>
/// The world side of the local server: hands out tickets for "join-to-session", accepts the world socket at
/// <see cref="WorldPaths.Socket"/> with the wire layer, runs the room and its clocks, and injects faults for tests.
/// Every member is thread-safe.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The stopping token has no timer and no linked tokens: cancelling it when the server stops is all it needs.")]
public sealed class WorldServer
{
    private readonly Func<Uri> baseAddress;
    private readonly ILogger logger;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly ConcurrentDictionary<string, TicketEntry> tickets = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, WorldPeer> connections = new();
    private readonly BoundedList<string> usedTickets = new(LocalGameServer.MaxRecorded);
    private readonly Func<TimeSpan> idleTimeout;
    private readonly Func<int> maxConnections;
    private readonly TimeProvider timeProvider;
    private readonly CancellationTokenSource stopping = new();
    private readonly WorldRoom room;
    private readonly LocalGameServer server;
    private readonly ThrottledWarning warnings;
    private long nextConnectionId;
    private Task? ticking;
    private int started;

    /// <summary>The world side of <paramref name="server"/>: every sign-in there is answered with "join-to-session" while <see cref="WorldServerOptions.JoinOnSignIn"/> is set.</summary>
    internal WorldServer(LocalGameServer server)
    {
        baseAddress = () => server.BaseAddress;
        this.server = server;
        logger = server.Logger;
        warnings = server.Warnings;
        idleTimeout = () => server.IdleTimeout;
        maxConnections = () => server.MaxConnections;
        timeProvider = server.TimeProvider;
        Options = new WorldServerOptions();
        room = new WorldRoom(Options, logger, () => Now, Faults, warnings);
        room.DropLifted = server.Combat.NoteLifted;
        room.DropSpawning = server.Combat.ChargeDrop;
        server.SignedIn += accountId =>
        {
            if (Options.JoinOnSignIn && !stopping.IsCancellationRequested)
            {
                _ = server.SendJoinToSessionAsync(accountId, SessionInfoFor(accountId));
            }
        };
    }

    /// <summary>The settings in use.</summary>
    public WorldServerOptions Options { get; }

    /// <summary>Faults to inject.</summary>
    public WorldFaults Faults { get; } = new();

    /// <summary>The server clock (seconds since the world side was made): the time every message carries.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>ws://127.0.0.1:port/connect/world.</summary>
    public string ConnectionString => $"ws://127.0.0.1:{baseAddress().Port}{WorldPaths.Socket}";

    /// <summary>Players in the room.</summary>
    public int PlayerCount => room.PlayerCount;

    /// <summary>Objects in the room.</summary>
    public int ObjectCount => room.ObjectCount;

    /// <summary>World sockets open now (entered or not).</summary>
    public int ConnectionCount => connections.Count;

    /// <summary>Most tickets waiting to be used; beyond it the ones closest to expiring make room.</summary>
    public const int MaxOpenTickets = 10_000;

    /// <summary>The last <see cref="LocalGameServer.MaxRecorded"/> tickets that opened a session, in order.</summary>
    public IReadOnlyList<string> UsedTickets => usedTickets.ToList();

    /// <summary>Tickets issued and neither used nor expired yet (expired ones go within a second).</summary>
    public int OpenTicketCount => tickets.Count;

    /// <summary>The ids of the objects in the room.</summary>
    public IReadOnlyList<uint> ObjectIds => room.ObjectIds();

    /// <summary>Middleware that takes requests for the world socket and passes every other one on.</summary>
    public Func<RequestDelegate, RequestDelegate> Middleware => next => context =>
        context.Request.Path == WorldPaths.Socket ? HandleAsync(context) : next(context);

    /// <summary>
    /// Two fresh single-use tickets for <paramref name="accountId"/> (a ticket and a spare), valid for
    /// <see cref="WorldServerOptions.TicketLifetime"/>. The pair is one place in the room: the spare is for a retry
    /// of a join that stalled, so entering with it replaces the session the other ticket opened, and never adds a
    /// second player for the same sign-in.
    /// </summary>
    public WorldTicket IssueTickets(string accountId)
    {
        ArgumentException.ThrowIfNullOrEmpty(accountId);
        MakeRoomForTickets();
        var expires = Now + Options.TicketLifetime.TotalSeconds;
        var ticket = NewTicket();
        var spare = NewTicket();
        var pair = new TicketPair();
        tickets[ticket] = new TicketEntry(accountId, expires, pair);
        tickets[spare] = new TicketEntry(accountId, expires, pair);
        return new WorldTicket(accountId, ConnectionString, ticket, spare);
    }

    /// <summary>The "info" of "join-to-session" for <paramref name="accountId"/>: the world address and two fresh tickets.</summary>
    public SessionInfo SessionInfoFor(string accountId)
    {
        var t = IssueTickets(accountId);
        return new SessionInfo { ConnectionString = t.ConnectionString, Ticket = t.Ticket, SpareTicket = t.SpareTicket };
    }

    /// <summary>Closes every world socket with <paramref name="code"/>.</summary>
    public void CloseAll(int code, string reason)
    {
        foreach (var peer in connections.Values)
        {
            peer.Close(code, reason);
        }
    }

    /// <summary>Closes the world socket of one player with <paramref name="code"/>; false when there is none.</summary>
    public bool Close(uint playerId, int code, string reason)
    {
        var peer = connections.Values.FirstOrDefault(p => p.Entered && p.PlayerId == playerId);
        peer?.Close(code, reason);
        return peer is not null;
    }

    /// <summary>Cuts the world socket of one player without a close; false when there is none.</summary>
    public bool Abort(uint playerId)
    {
        var peer = connections.Values.FirstOrDefault(p => p.Entered && p.PlayerId == playerId);
        peer?.Abort();
        return peer is not null;
    }

    /// <summary>The player id that entered with the account, or null.</summary>
    public uint? PlayerOf(string accountId) =>
        room.Peers().FirstOrDefault(p => p.AccountId == accountId) is { } peer ? peer.PlayerId : null;

    /// <summary>
    /// Where a player's person stands (its object that carries a "nickname") and the player's account; null
    /// when the player has no person in the room.
    /// </summary>
    public (Vector3 Position, string AccountId)? PersonOf(uint playerId) => room.OwnedHolding(playerId, PersonParamHash);

    private static readonly int PersonParamHash = WorldNameHash.Of("nickname");

    /// <summary>Owner of an object (0: none), or null when there is no such object.</summary>
    public uint? OwnerOf(uint objectId) => room.OwnerOf(objectId);

    /// <summary>Clock pings the server answered for a player.</summary>
    public int PingsAnswered(uint playerId) => room.Peers().FirstOrDefault(p => p.PlayerId == playerId)?.PingsAnswered ?? 0;

    /// <summary>Removes an object announcing it with <paramref name="kind"/> (13 by default, 30 or 31).</summary>
    public bool Despawn(uint objectId, byte kind = ServerMessageKind.DespawnBy) => room.Despawn(objectId, kind);

    /// <summary>Sends one message of any kind and payload to every player: injected updates and garbage.</summary>
    public void SendToAll(byte kind, ReadOnlySpan<byte> payload) => room.SendToAll(kind, payload);

    /// <summary>Sends arbitrary bytes as one binary message to every player, past the batch layer.</summary>
    public void SendRawToAll(byte[] frame)
    {
        foreach (var peer in room.Peers())
        {
            peer.SendRaw(frame);
        }
    }

    /// <summary>Closes every socket and stops the clocks.</summary>
    public async Task StopAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        CloseAll((int)WebSocketCloseStatus.NormalClosure, "server stopping");
        if (ticking is not null)
        {
            try
            {
                await ticking.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is TimeoutException or OperationCanceledException)
            {
                logger.LogDebug("world: the clock loop ended with {Error}", e.GetType().Name);
            }
        }
    }

    /// <summary>Serves one request for the world socket.</summary>
    public async Task HandleAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!context.WebSockets.IsWebSocketRequest || !WireUrl.HasMarker(context.Request.QueryString.Value))
        {
            LocalGameServer.Refuse(context, StatusCodes.Status400BadRequest);
            return;
        }

        if (stopping.IsCancellationRequested)
        {
            LocalGameServer.Refuse(context, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        if (connections.Count >= maxConnections())
        {
            warnings.Log(logger, "world: {Count} sockets are open; a further one is refused", connections.Count);
            LocalGameServer.Refuse(context, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        EnsureTicking();
        WebSocket accepted;
        try
        {
            accepted = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        }
        catch (InvalidOperationException e)
        {
            // Others took the last places at the same moment.
            warnings.Log(logger, "world: a socket is refused: {Error}", e.Message);
            return;
        }

        using var socket = accepted;
        var wire = new WireSession(WireRole.Server);
        var pump = new WireSocketPump(socket, wire, 8192) { SharedBudget = server.SendBudget };
        var id = Interlocked.Increment(ref nextConnectionId);
        var peer = new WorldPeer(id, pump, Faults, () => Now, server.CloseTimeout, logger, warnings) { Slot = LocalGameServer.SlotOf(context) };
        pump.MessageReceived = (message, text) => OnMessage(peer, message, text);
        pump.FrameDropped = error => warnings.Log(logger, "world: connection {Id} dropped a frame: {Error}", id, error);
        connections[id] = peer;
        try
        {
            // The same options as the account socket: one configuration for every socket of this server.
            pump.SendRaw(wire.CreateHello(WireKeys.CreateRandom(), server.WireOptions));
            _ = CloseIfIdleAsync(peer, pump);
            await pump.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            connections.TryRemove(id, out _);
            room.Leave(peer);
            server.WorldSessionLeft(peer.AccountId);
        }
    }

    private void OnMessage(WorldPeer peer, ReadOnlyMemory<byte> message, bool text)
    {
        try
        {
            if (text)
            {
                OnText(peer, Encoding.UTF8.GetString(message.Span));
            }
            else if (!Faults.Deaf)
            {
                room.HandleBinary(peer, message);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The boundary of one message: whatever went wrong, the connection goes on.
            warnings.Log(logger, "world: a message of connection {Id} failed: {Error}", peer.ConnectionId, e.Message);
        }
    }

    private void OnText(WorldPeer peer, string text)
    {
        if (!WorldEnvelope.TryParse(text, out var envelope, out var error))
        {
            warnings.Log(logger, "world: connection {Id} sent text that is no envelope: {Error}", peer.ConnectionId, error);
            return;
        }

        switch (envelope!.Type)
        {
            case WorldEnvelope.EnterType when !peer.Entered:
                var ticket = envelope.Ticket ?? string.Empty;
                if (!tickets.TryRemove(ticket, out var entry) || entry.Expires < Now)
                {
                    warnings.Log(logger, "world: connection {Id} entered with a ticket that is unknown, used or expired", peer.ConnectionId);
                    peer.Close((int)WebSocketCloseStatus.PolicyViolation, "bad ticket");
                    return;
                }

                peer.Ticket = ticket;
                usedTickets.Add(ticket);
                WorldPeer? replaced;
                lock (entry.Pair)
                {
                    replaced = entry.Pair.Peer;
                    entry.Pair.Peer = peer;
                }

                if (replaced is not null && !replaced.Left)
                {
                    // The retry of a stalled join: the earlier socket of this sign-in gives up its place.
                    logger.LogInformation("world: connection {Id} takes over the place of connection {Old}", peer.ConnectionId, replaced.ConnectionId);
                    room.Leave(replaced);
                    replaced.Close((int)WebSocketCloseStatus.NormalClosure, "replaced");
                }

                peer.Slot?.Prove();
                room.Enter(peer, entry.AccountId);
                break;
            case WorldEnvelope.RequestType when peer.Entered && envelope.Id is not null:
                var (value, failure) = room.HandleRequest(peer, envelope.Name ?? string.Empty, envelope.Input, null);
                peer.SendText(WorldEnvelope.Response(envelope.Id, failure is null ? value : new System.Text.Json.Nodes.JsonObject { ["error"] = failure }));
                break;
        }
    }

    private void EnsureTicking()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            return;
        }

        ticking = Task.Run(TickLoopAsync);
    }

    private async Task TickLoopAsync()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(10));
        var ticks = 0L;
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    Faults.TickCrash();
                    room.Tick(Now, Environment.TickCount64);
                    if (++ticks % 100 == 0)
                    {
                        SweepTickets();
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException and not OperationCanceledException)
                {
                    // One failed tick must not end server time, probes and acknowledgements for every player.
                    logger.LogError(e, "world: a clock tick failed: {Error}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // stopping
        }
    }

    private static string NewTicket() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>A socket that has not entered within the idle time-out is closed: it only holds a descriptor and buffers.</summary>
    private async Task CloseIfIdleAsync(WorldPeer peer, WireSocketPump pump)
    {
        try
        {
            await Task.WhenAny(pump.Finished, Task.Delay(idleTimeout(), timeProvider, stopping.Token)).ConfigureAwait(false);
        }
        catch (ObjectDisposedException)
        {
            return;
        }

        if (!pump.Finished.IsCompleted && !peer.Entered && !stopping.IsCancellationRequested)
        {
            logger.LogInformation("world: connection {Id} did not enter within {Timeout}; closed", peer.ConnectionId, idleTimeout());
            peer.Close((int)WebSocketCloseStatus.PolicyViolation, CloseReasons.Idle);
        }
    }

    private void SweepTickets()
    {
        var now = Now;
        foreach (var (ticket, entry) in tickets)
        {
            if (entry.Expires < now)
            {
                tickets.TryRemove(ticket, out _);
            }
        }
    }

    private void MakeRoomForTickets()
    {
        if (tickets.Count + 2 <= MaxOpenTickets)
        {
            return;
        }

        SweepTickets();
        var excess = tickets.Count + 2 - MaxOpenTickets;
        if (excess <= 0)
        {
            return;
        }

        warnings.Log(logger, "world: {Count} tickets wait unused; the oldest make room", tickets.Count);
        foreach (var (ticket, _) in tickets.OrderBy(t => t.Value.Expires).Take(excess).ToList())
        {
            tickets.TryRemove(ticket, out _);
        }
    }

    private readonly record struct TicketEntry(string AccountId, double Expires, TicketPair Pair);

    /// <summary>The two tickets of one sign-in share this: the peer that entered with either.</summary>
    private sealed class TicketPair
    {
        public WorldPeer? Peer { get; set; }
    }
}
