/*
 * Starts a session server for each test, connects a test client to it, breaks or uses the link,
 * and checks what ServerHandler reports: its events, its State and the [Disconnect] or [Server]
 * log lines. Code that touches the session runs inside client.Run, because the static
 * ServerHandler members belong to the client being run. PumpUntil drives that client until the
 * awaited result is there, and Advance moves its game clock on, so that a reconnect gets its
 * chance to happen. Listeners write into locals that the test reads after the pump.
 */
using System.Text.Json.Nodes;
using Game.Net.Session;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that carry the same collection name.
/// </summary>
[Collection(SessionServerCollection.Name)]
public sealed class ConnectionFaultTests
{
    /// <summary>
    /// Matches the lines written for the account link; tests count them to prove that one ending
    /// gives one line.
    /// </summary>
    private const string DisconnectLine = "[Disconnect] account:";

    /// <summary>
    /// The server is aborted with keepConnected on, so both halves show: the loss is reported once,
    /// and the client then signs in again by itself.
    /// </summary>
    [Fact]
    public async Task AServerKilledMidSessionGivesOneDisconnectLineThenAReconnect()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server), keepConnected: true));
        var closes = new List<CloseReason>();
        var signIns = 0;
        // Attached after the first sign-in, so signIns counts the reconnect alone and is expected
        // to reach 1, not 2.
        client.Run(() =>
        {
            ServerHandler.Closed += closes.Add;
            ServerHandler.SignedIn += () => signIns++;
        });

        server.Faults.AbortAll();
        Assert.True(await client.PumpUntil(() => closes.Count == 1));
        // 1006 is the WebSocket code for a link that ended without a close frame; it is not sent
        // by a peer but filled in on the receiving side.
        Assert.Equal(1006, closes[0].Code);
        Assert.Equal("Abnormal", closes[0].Reason);
        // Cut without a close handshake: the peer's reset, or the stream ending early, depending on the moment.
        var line = Assert.Single(client.Log.Containing(DisconnectLine));
        Assert.True(line.Contains("connection reset by server or network", StringComparison.Ordinal)
            || line.Contains("connection dropped without a close", StringComparison.Ordinal), line);
        Assert.Contains("who=socket code=1006 phase=online", line);

        // The keeper waits its pause on the game clock, then connects again.
        await client.Advance(2.5);
        Assert.True(await client.PumpUntil(() => signIns == 1));
        await client.Settle();
        // Counted again after the reconnect: a second line or a second Closed event would mean
        // that one loss was reported twice.
        Assert.Single(client.Log.Containing(DisconnectLine));
        Assert.Single(closes);
    }

    [Fact]
    public async Task AServerThatStopsIsNamedAsHavingClosedIt()
    {
        var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        CloseReason? reason = null;
        client.Run(() => ServerHandler.Closed += r => reason = r);

        // Not awaited yet: the client has to be pumped while the server closes, so that its side
        // of the close is handled too. The stop is awaited once the client has seen the end.
        var stopping = server.StopAsync();
        Assert.True(await client.PumpUntil(() => reason is not null));
        await stopping;

        // An orderly stop arrives as a normal close, 1000, in contrast to the 1006 of an abort;
        // the server's reason text is found in the log line.
        Assert.Equal(1000, reason!.Code);
        Assert.Contains("server closed it (server stopping)", Assert.Single(client.Log.Containing(DisconnectLine)));
    }

    [Fact]
    public async Task ACloseCodeAndReasonOfTheServerReachTheLine()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        CloseReason? reason = null;
        client.Run(() => ServerHandler.Closed += r => reason = r);

        await server.Faults.CloseAllAsync(4001, "kicked");
        Assert.True(await client.PumpUntil(() => reason is not null));

        // 4001 lies in the range that WebSocket leaves to applications and has no standard name,
        // so the event carries CloseStatusNames.Unknown, while the log line keeps the number
        // itself.
        Assert.Equal(CloseStatusNames.Unknown, reason!.Code);
        Assert.Contains("server closed it (kicked)  (who=socket code=4001", Assert.Single(client.Log.Containing(DisconnectLine)));
    }

    [Fact]
    public async Task DisconnectingOnRequestIsAWarningOfTheClientAndIsNotRetried()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        // With keepConnected off, the missing retry checked below would prove nothing.
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server), keepConnected: true));

        client.Run(() => ServerHandler.Instance.Disconnect());
        // A killed link is back after about 2.5 seconds of game time in the reconnect test, so 40
        // seconds leave ample room for an unwanted retry to show itself as a state other than
        // Offline.
        await client.Advance(40, 0.5);

        var line = Assert.Single(client.Log.Containing(DisconnectLine));
        Assert.Contains("closed by the app (disconnect requested)  (who=client code=1000", line);
        // The level is looked up through the very line found above. No error is announced to the
        // log beforehand, since a requested disconnect is a warning.
        Assert.Contains(client.Log.Lines, l => l.Message == line && l.Level == Engine.Diagnostics.LogLevel.Warning);
        Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task GarbageFramesAreDroppedAndTheLinkGoesOn()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        // The fixed seed makes the random frames the same in each run, so a failure can be
        // repeated.
        await server.Faults.SendGarbageAsync(300, seed: 7);
        string? pong = null;
        // The ping goes out after the garbage, so its reply shows that the same link still carries
        // requests and answers.
        client.Run(() => ServerHandler.Instance.Request<string>(RequestNames.Ping, r => pong = r.Value, string.Empty));
        Assert.True(await client.PumpUntil(() => pong is not null));

        Assert.Equal(RequestNames.PingReply, pong);
        Assert.Equal(ConnectionState.Online, client.Run(() => ServerHandler.Instance.State));
        // A range and not exactly 300: some random frames may not count as dropped, but at least
        // 200 of them must.
        Assert.InRange(client.Run(() => ServerHandler.Instance.Socket!.DroppedFrames), 200, 300);
        Assert.Empty(client.Log.Containing(DisconnectLine));
    }

    [Fact]
    public async Task PushesReachThePushedEventAndTheSubscribersOfTheirName()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("pushed listener broke");
        client.Log.Errors.Expect("first subscriber broke");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);

        var all = new List<string>();
        var named = new List<JsonNode?>();
        client.Run(() =>
        {
            // The throwing listener is attached before the recording one, and likewise for the
            // subscribers below. If an exception stopped the delivery, the second of each pair
            // would hear nothing.
            ServerHandler.Pushed += p => throw new InvalidOperationException("pushed listener broke on " + p.Name);
            ServerHandler.Pushed += p => all.Add(p.Name);
            ServerHandler.Instance.SubscribePush(PushNames.PhoneLink, p => throw new InvalidOperationException("first subscriber broke"));
            ServerHandler.Instance.SubscribePush(PushNames.PhoneLink, p => named.Add(p.Data));
        });

        // The server accepts the push without a name and returns true, yet the client raises no
        // event for it: the list below starts with "other".
        Assert.True(await server.EmitAsync(accountId, "", new JsonObject()));
        Assert.True(await server.EmitAsync(accountId, "other", null));
        Assert.True(await server.EmitAsync(accountId, PushNames.PhoneLink, new JsonObject { ["status"] = "linked" }));
        // The named push was sent last, so once its subscriber has heard it the earlier pushes
        // have been handled as well.
        Assert.True(await client.PumpUntil(() => named.Count == 1));

        Assert.Equal(["other", PushNames.PhoneLink], all);
        Assert.Equal("linked", (string?)named[0]?["status"]);
        Assert.Single(client.Log.Containing("first subscriber broke"));
        // The listener throws for "other" too, so the push name in its message is what narrows
        // this search to one line.
        Assert.Single(client.Log.Containing("pushed listener broke on " + PushNames.PhoneLink));
    }

    [Fact]
    public async Task AWorldHandOverReachesTheWorldSession()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);
        var joins = new List<(string, string, string)>();
        // Collects connection string, ticket and spare ticket, in the order in which the receiver
        // gets them.
        client.Run(() => ServerHandler.Instance.WorldJoinReceiver = (c, t, s) => joins.Add((c, t, s)));

        Assert.True(await server.SendJoinToSessionAsync(accountId, new SessionInfo { ConnectionString = "ws://127.0.0.1:1/world", Ticket = "t1", SpareTicket = "t2" }));
        // The second kind of hand-over reaches the same receiver. It carries no spare ticket, and
        // the receiver then gets an empty string, not null.
        Assert.True(await server.SendConnectionInfoAsync(accountId, new SessionInfo { ConnectionString = "ws://127.0.0.1:2/world", Ticket = "t3" }));
        Assert.True(await client.PumpUntil(() => joins.Count == 2));

        Assert.Equal(("ws://127.0.0.1:1/world", "t1", "t2"), joins[0]);
        Assert.Equal(("ws://127.0.0.1:2/world", "t3", ""), joins[1]);
        // The lines are split into words and compared whole, so text that merely has "t1" inside a
        // longer word does not count as the ticket.
        Assert.DoesNotContain("t1", string.Join(" ", client.Log.Containing("[Server]")).Split(' '));
    }

    [Fact]
    public async Task UnknownMessagesAreLoggedCutAndWithoutTheirSecrets()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);

        // A recognisable start and a long tail: the check for "rt-sss" below would find the token
        // even if the log had cut it short.
        var secret = "rt-" + new string('s', 40);
        // The 500 filler characters push the message past the logging limit, so this one message
        // tests both the cutting and the masking of the token.
        Assert.True(await server.SendRawTextAsync(accountId, "{\"type\":\"mystery\",\"data\":{\"refreshToken\":\"" + secret + "\",\"pad\":\"" + new string('p', 500) + "\"}}"));
        // The JSON ends in the middle, so this message fails to parse and is logged as unreadable,
        // whereas the one before parses but has an unknown type. Both raise DroppedMessages, hence
        // the 2 below.
        Assert.True(await server.SendRawTextAsync(accountId, "{\"type\":\"main\",\"data\":"));
        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.DroppedMessages == 2));

        var line = Assert.Single(client.Log.Containing("[Server] other type: "));
        Assert.DoesNotContain("rt-sss", line);
        Assert.Contains("\"refreshToken\":\"***\"", line);
        // The limit holds for the message text; the 40 extra characters leave room for the prefix
        // and the mark of a cut.
        Assert.True(line.Length < LogRedaction.MaxLogged + 40);
        Assert.Single(client.Log.Containing("[Server] unreadable message"));
        Assert.Equal(ConnectionState.Online, client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task ACloseForTheProtocolAsksForAnUpdate()
    {
        await using var server = await SessionServer.StartAsync();
        // Must be set before the client starts, because the close has to meet the first
        // connection. For the same reason the test calls SessionBootstrap.Start and listens
        // beforehand, and does not wait for a sign-in.
        server.Faults.CloseOnConnect = (1008, CloseReasons.Protocol);
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        CloseReason? reason = null;
        client.Run(() => ServerHandler.Closed += r => reason = r);
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: true));

        Assert.True(await client.PumpUntil(() => reason is not null));
        Assert.Equal(1008, reason!.Code);
        Assert.Equal("PolicyViolation", reason.Reason);
        // Without a ForceUpdate this expression would be null and the comparison would fail, so it
        // proves that the close itself set the update request, with an empty version.
        Assert.Equal(string.Empty, client.Run(() => ServerHandler.Instance.ForceUpdate?.ForceVersion));
        // An outdated client gains nothing from trying again: even with keepConnected on it must
        // still be offline after 40 seconds.
        await client.Advance(40, 0.5);
        Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task QuittingClosesTheConnection()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server), keepConnected: true));

        client.Run(() => client.Host.Quit());
        // Waits for the server's own count, so the connection is known to be gone at the far end
        // and not just marked closed in the client.
        Assert.True(await client.PumpUntil(() => server.OpenConnectionCount == 0));

        var line = Assert.Single(client.Log.Containing(DisconnectLine));
        Assert.Contains("closed by the app (app quit)", line);
        // A quit is what the player asked for: it is told, not warned about.
        Assert.Contains(client.Log.Lines, l => l.Message == line && l.Level == Engine.Diagnostics.LogLevel.Info);
        Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task TwoClientsInOneProcessKeepTheirSessionsApart()
    {
        await using var server = await SessionServer.StartAsync();
        using var one = new TestClient();
        using var two = new TestClient();
        var pushedOne = new List<string>();
        var pushedTwo = new List<string>();
        // The same static event is subscribed twice, but each time inside another client's Run, so
        // each list belongs to one client.
        one.Run(() => ServerHandler.Pushed += p => pushedOne.Add(p.Name));
        two.Run(() => ServerHandler.Pushed += p => pushedTwo.Add(p.Name));

        one.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));
        two.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));
        // PumpUntil drives client one and evaluates the condition in its context, which is why
        // ServerHandler.Instance means one's handler here. Client two has to be stepped by hand,
        // or it would not come online.
        Assert.True(await one.PumpUntil(() =>
        {
            two.Step();
            return ServerHandler.Instance.State == ConnectionState.Online && two.Run(() => ServerHandler.Instance.State) == ConnectionState.Online;
        }));

        var idOne = one.Run(() => ServerHandler.Instance.AccountId);
        var idTwo = two.Run(() => ServerHandler.Instance.AccountId);
        Assert.NotEqual(idOne, idTwo);
        Assert.NotSame(one.Run(() => ServerHandler.Instance), two.Run(() => ServerHandler.Instance));

        Assert.True(await server.EmitAsync(idTwo, "for-two", null));
        Assert.True(await two.PumpUntil(() => pushedTwo.Count == 1));
        // Gives client one the time to receive a push that was wrongly sent to it; without this
        // the empty list would prove little.
        await one.Settle();
        Assert.Empty(pushedOne);
        Assert.Equal(2, server.Accounts.Count);
    }
}
