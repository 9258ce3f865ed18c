/*
 * Starts real servers on this machine and sends them raw account and world messages, to check that
 * records, caches, tickets, sockets and message sizes stay within limits and that bad input gets a
 * defined answer. Hash, SpawnAsync and SendStates build the world messages that several tests
 * share. Where expiry is tested with a manual clock, time moves only when the test advances it.
 * Where the server finishes work in its own time, the test polls until a deadline, so a failure
 * ends in an assertion and not in a hang.
 */
using System.Net.WebSockets;
using System.Numerics;
using System.Text.Json.Nodes;
using LocalServer.Tests.World;
using Protocol.Account;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.Tests;

/// <summary>A server that stays bounded in memory and time whatever clients send, and answers what it cannot do.</summary>
public sealed class BoundedServerTests
{
    /// <summary>
    /// 32-bit FNV-1a, taken over UTF-16 units instead of bytes: xor first, then multiply. The
    /// product is meant to wrap, and unchecked keeps that true in a checked build. The result is
    /// reinterpreted as signed because the messages carry it as an Int32.
    /// </summary>
    internal static int Hash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = unchecked((h ^ c) * 16777619u);
        }

        return unchecked((int)h);
    }

    /// <summary>
    /// Asks for one object and returns the id from the next Spawn message to reach the owner. A
    /// caller that uses the id must have no other spawn request outstanding, or it may get that
    /// one's id.
    /// </summary>
    internal static async Task<uint> SpawnAsync(RawWorldClient owner, string label)
    {
        // Counted before sending, so Spawn messages already received are skipped and a quick reply
        // is not missed.
        var before = owner.Count(ServerMessageKind.Spawn);
        owner.Send(ClientMessageKind.SpawnRequest, w =>
        {
            // The fields carry no names, so their order and types must match what the server
            // reads.
            w.WriteInt32(Hash("Crate"));
            w.WriteVector3(Vector3.One);
            w.WriteVector3(Vector3.Zero);
            w.WriteInt32(0);
            w.WriteBool(false);
            w.WriteInt32(0);
            w.WriteUInt16(1);
            w.WriteInt32(Hash("label"));
            w.WriteValue(label);
        });
        return SpawnRecord.Read((await owner.WaitFor(ServerMessageKind.Spawn, skip: before)).Reader()).ObjectId;
    }

    /// <summary>
    /// Packs one state record per time into a single message. The count goes out as a UInt16, so a
    /// call can hold at most 65,535 times.
    /// </summary>
    private static void SendStates(RawWorldClient from, uint id, params double[] times) => from.Send(ClientMessageKind.States, w =>
    {
        w.WriteUInt16((ushort)times.Length);
        foreach (var time in times)
        {
            // The record's length is not known yet, so its place is remembered and filled with 0
            // until the record is written.
            var at = w.Length;
            w.WriteInt32(0);
            w.WriteUInt32(id);
            w.WriteUInt16(1);
            w.WriteInt32(Hash("gear"));
            w.WriteDouble(time);
            w.WriteValue(3);
            // The length leaves out its own four bytes: a record that starts at 100 and ends at
            // 130 stores 26.
            w.PatchInt32(at, w.Length - at - 4);
        }
    });

    [Fact]
    public async Task RequestsAreNotKeptUnlessAskedForAndThenOnlyTheLatest()
    {
        await using (var quiet = await LocalGameServer.StartAsync(new LocalServerOptions()))
        {
            await using var client = await RawAccountClient.ConnectAsync(quiet);
            // Waiting for the reply makes sure the server has handled the request before the list
            // is found empty.
            await client.RequestAsync(RequestNames.Ping, [""]);
            Assert.Empty(quiet.ReceivedRequests);
        }

        await using var server = await ServerFixture.StartAsync();
        await using var recorded = await RawAccountClient.ConnectAsync(server);
        // MaxRecorded + 5 requests go out here and one more ping follows. That is six over the
        // limit, so ids 0 to 5 drop out and 6 is the oldest kept.
        for (var i = 0; i < LocalGameServer.MaxRecorded + 5; i++)
        {
            var id = i.ToString("D10", System.Globalization.CultureInfo.InvariantCulture);
            await recorded.SendJsonAsync("{\"type\":\"request\",\"data\":{\"id\":\"" + id + "\",\"name\":\"util.ping\",\"args\":[\"\"]}}");
        }

        // The sends above do not wait for replies; this awaited ping comes last on the same
        // socket, so its reply marks the point where the list can be read.
        await recorded.RequestAsync(RequestNames.Ping, [""]);
        var kept = server.ReceivedRequests;
        Assert.Equal(LocalGameServer.MaxRecorded, kept.Count);
        Assert.Equal("0000000006", kept[0].Id);
    }

    [Fact]
    public async Task PlayerReportsKeepTheLatestAndTheirIdsKeepCounting()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        JsonObject last = [];
        // Two reports more than are kept: t0 and t1 drop out and t2 comes first. The last id is
        // still the total submitted, so ids do not come from the length of the list.
        for (var i = 0; i < LocalGameServer.MaxRecorded + 2; i++)
        {
            last = await client.ScriptAsync(ScriptPaths.ReportManager, ScriptMethods.Submit, ["player", "t" + i, "chat", "spam"]);
        }

        Assert.Equal(LocalGameServer.MaxRecorded, server.Reports.Count);
        Assert.Equal("r" + (LocalGameServer.MaxRecorded + 2), (string?)last["result"]!["id"]);
        Assert.Equal("t2", server.Reports[0].TargetId);
    }

    [Fact]
    public async Task ExpiredCacheEntriesGoOnTheSweepWithoutBeingRead()
    {
        var clock = new ManualTimeProvider();
        await using var server = await ServerFixture.StartAsync(o => o.TimeProvider = clock);
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        for (var i = 0; i < 5; i++)
        {
            await client.ScriptAsync(ScriptPaths.WorldCache, ScriptMethods.CacheSet, ["s", "k" + i, "v", "00:00:01"]);
        }

        await client.ScriptAsync(ScriptPaths.WorldCache, ScriptMethods.CacheSet, ["s", "long", "v", "01:00:00"]);
        Assert.Equal(6, server.CacheEntryCount);

        // Eleven seconds outlast the five one-second entries but not the one-hour entry. None of
        // them is read, so only the sweep can bring the count from 6 to 1.
        clock.Advance(TimeSpan.FromSeconds(11));

        Assert.Equal(1, server.CacheEntryCount);
    }

    [Fact]
    public async Task TicketsThatExpireUnusedAreSweptAndUsedTicketsAreNotKeptForEver()
    {
        await using var server = await ServerFixture.StartAsync();

        // Any world socket starts the clock that sweeps.
        await using var world = await RawWorldClient.EnterAsync(server, "acc-2");
        // Shortened only after the first client has entered, so the tickets issued next expire at
        // once while that client's spare keeps its longer life.
        server.World.Options.TicketLifetime = TimeSpan.Zero;
        server.World.IssueTickets("acc-1");
        // The spare of the entered client and the two just issued to acc-1.
        Assert.Equal(3, server.World.OpenTicketCount);
        var deadline = DateTime.UtcNow + RawWorldClient.Timeout;
        while (server.World.OpenTicketCount > 1 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        // What is left is the spare of the socket that entered, still good for its retry.
        Assert.Equal(1, server.World.OpenTicketCount);
    }

    [Fact]
    public async Task SocketsThatNeverSignInOrEnterAreClosedAfterTheIdleTimeOut()
    {
        var clock = new ManualTimeProvider();
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.TimeProvider = clock;
            o.IdleTimeout = TimeSpan.FromSeconds(30);
        });
        var timersBefore = clock.TimerCount;
        await using var idleAccount = await RawAccountClient.ConnectAsync(server);
        await using var signedIn = await RawAccountClient.ConnectAsync(server);
        await signedIn.RegisterAsync();
        await using var idleWorld = await RawWorldClient.ConnectAsync(server.World.ConnectionString);
        await using var entered = await RawWorldClient.EnterAsync(server, "acc-1");
        var deadline = DateTime.UtcNow + RawAccountClient.Generous;
        // The timers must exist before the clock moves: a socket whose timer started later would
        // count its 30 s from the advanced time. The loop waits for four more timers, as many as
        // there are sockets.
        while (clock.TimerCount < timersBefore + 4 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        // Stops one second short of the 30 s limit; the next advance takes the total to 31 s.
        clock.Advance(TimeSpan.FromSeconds(29));
        Assert.False(idleAccount.Closed.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(2));

        await idleAccount.Closed.WaitAsync(RawAccountClient.Generous);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, idleAccount.CloseStatus);
        Assert.Equal(CloseReasons.Idle, idleAccount.CloseDescription);
        // 1008 is the WebSocket code for a policy violation, the same status the account socket
        // reports by its enum name.
        Assert.Equal((1008, CloseReasons.Idle), await idleWorld.Closed.WaitAsync(RawWorldClient.Timeout));
        Assert.False(signedIn.Closed.IsCompleted);
        Assert.False(entered.Closed.IsCompleted);
        Assert.Equal(1, server.World.PlayerCount);
    }

    [Fact]
    public async Task SocketsBeyondTheConnectionLimitAreRefused()
    {
        await using var server = await ServerFixture.StartAsync(o => o.MaxConnections = 2);
        await using var a = await RawAccountClient.ConnectAsync(server);
        await using var b = await RawAccountClient.ConnectAsync(server);
        // Both must be open on the server before the third try, or that try could be let in.
        await a.Opened.WaitAsync(RawAccountClient.Generous);
        await b.Opened.WaitAsync(RawAccountClient.Generous);

        await Assert.ThrowsAsync<WebSocketException>(() => RawAccountClient.ConnectAsync(server));

        // Two account sockets are already open, so letting in two world sockets shows that the
        // limit is counted separately for each side.
        await using var w1 = await RawWorldClient.ConnectAsync(server.World.ConnectionString);
        await using var w2 = await RawWorldClient.ConnectAsync(server.World.ConnectionString);
        await Assert.ThrowsAsync<WebSocketException>(() => RawWorldClient.ConnectAsync(server.World.ConnectionString));

        // A place that frees up is taken again.
        await a.CloseAsync();
        var deadline = DateTime.UtcNow + RawAccountClient.Generous;
        // The server may release the place a little after the client has closed, so wait until it
        // counts one connection before trying again.
        while (server.OpenConnectionCount > 1 && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
        }

        await using var c = await RawAccountClient.ConnectAsync(server);
        await c.Opened.WaitAsync(RawAccountClient.Generous);
    }

    /// <summary>
    /// With a limit of 1024 and 150 open, asking for 1000 or 2000 gives 618, while 500 fits and is
    /// left alone. A null limit caps nothing. A limit of 200 leaves too little room, and the result
    /// is then 1, not zero or less.
    /// </summary>
    [Theory]
    [InlineData(1000, 1024L, 150, 618)]
    [InlineData(2000, 1024L, 150, 618)]
    [InlineData(500, 1024L, 150, 500)]
    [InlineData(1000, 4096L, 150, 1000)]
    [InlineData(1000, null, 150, 1000)]
    [InlineData(1000, 200L, 150, 1)]
    public void ConnectionsLeaveRoomUnderTheDescriptorLimit(int wanted, long? limit, int open, int cap) =>
        Assert.Equal(cap, DescriptorLimit.ConnectionCap(wanted, limit, open));

    [Fact]
    public async Task ARoomTooBigForOneWelcomeStillAdmitsAPlayerAndShowsEveryObject()
    {
        await using var server = await ServerFixture.StartAsync(o => o.TimeProvider = TimeProvider.System);
        // Raised so that a single player can own all 2,500 objects.
        server.World.Options.MaxObjectsPerPlayer = 10_000;
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        const int count = 2500;
        var label = new string('x', 100);
        // Ten rounds of 249 unawaited requests and one awaited, 250 in each.
        for (var i = 0; i < count; i += 250)
        {
            // A batch of spawn requests at a time, then wait for the last one, so the test does not wait 2,500 times.
            for (var j = 0; j < 249; j++)
            {
                a.Send(ClientMessageKind.SpawnRequest, w =>
                {
                    w.WriteInt32(Hash("Crate"));
                    w.WriteVector3(Vector3.One);
                    w.WriteVector3(Vector3.Zero);
                    w.WriteInt32(0);
                    w.WriteBool(false);
                    w.WriteInt32(0);
                    w.WriteUInt16(1);
                    w.WriteInt32(Hash("label"));
                    w.WriteValue(label);
                });
            }

            await SpawnAsync(a, label);
        }

        var filled = DateTime.UtcNow + RawWorldClient.Timeout;
        while (server.World.ObjectCount < count && DateTime.UtcNow < filled)
        {
            await Task.Delay(10);
        }

        Assert.Equal(count, server.World.ObjectCount);

        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var welcome = (await b.WaitFor(ServerMessageKind.Welcome)).Reader();
        // The reader goes by position, so everything ahead of the object count has to be read in
        // order and dropped, including the player list of varying length.
        welcome.ReadUInt32();
        welcome.ReadInt32();
        welcome.ReadByte();
        welcome.ReadDouble();
        welcome.ReadInt32();
        welcome.ReadShortString();
        welcome.ReadShortString();
        var players = welcome.ReadInt32();
        for (var i = 0; i < players; i++)
        {
            welcome.ReadUInt32();
            welcome.ReadShortString();
            welcome.ReadDouble();
        }

        var inWelcome = welcome.ReadInt32();
        // At least one object but not all of them: a welcome that held the full room would not
        // exercise the split.
        Assert.InRange(inWelcome, 1, count - 1);
        var deadline = DateTime.UtcNow + RawWorldClient.Timeout;
        while (b.Count(ServerMessageKind.Spawn) < count - inWelcome && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        // An exact match shows that no object was lost between the welcome and the messages after
        // it, and that none had come twice by then.
        Assert.Equal(count - inWelcome, b.Count(ServerMessageKind.Spawn));
    }

    [Fact]
    public async Task ARelayedStateBatchTooBigForOneMessageArrivesWholeInSeveral()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await SpawnAsync(a, "car");

        // 9,000 small records fit the sender's message; relayed, each carries a server header and would not.
        var times = Enumerable.Range(1, 9_000).Select(i => (double)i).ToArray();
        SendStates(a, id, times);

        var deadline = DateTime.UtcNow + RawWorldClient.Timeout;
        while (b.Count(ServerMessageKind.ObjectState) < times.Length && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        Assert.Equal(times.Length, b.Count(ServerMessageKind.ObjectState));
    }

    [Fact]
    public async Task ChangeTimesThatAreNotFiniteNumbersAreNotRelayed()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await SpawnAsync(a, "car");

        // The bad times share a batch with 4.5, so the test also shows that dropping a record
        // leaves the rest of its batch alone.
        SendStates(a, id, double.NaN, double.PositiveInfinity, 4.5);
        // Serves as a marker: once 5.5 has reached the other player, a wrongly relayed earlier
        // record would be there too, so no fixed wait is needed.
        SendStates(a, id, 5.5);
        await b.WaitFor(ServerMessageKind.ObjectState, m => TimeOf(m) == 5.5);

        Assert.Equal([4.5, 5.5], b.Messages.Where(m => m.Kind == ServerMessageKind.ObjectState).Select(TimeOf));

        static double TimeOf(RawWorldClient.Message m)
        {
            var r = m.Reader();
            r.ReadUInt32();
            r.ReadInt32();
            r.ReadUInt16();
            r.ReadInt32();
            return r.ReadDouble();
        }
    }

    [Theory]
    [InlineData("""{"rrfx":"seven"}""")]
    [InlineData("""{"auth":5}""")]
    [InlineData("""{"deviceInfo":3}""")]
    [InlineData("""{"apiKey":{"a":1}}""")]
    public async Task AConnectWithAMistypedMemberIsAnsweredWithAClose(string data)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        // With two dollar signs only the doubled braces insert a value; the single ones are plain
        // JSON, including the last one, which closes the outer object.
        await client.SendJsonAsync($$"""{"type":"connect","data":{{data}}}""");

        await client.Closed.WaitAsync(RawAccountClient.Generous);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal(CloseReasons.BadConnect, client.CloseDescription);
    }

    [Fact]
    public async Task AResultThatCannotBeSerialisedGetsAnErrorReply()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        // The first increment stores 1e308, which still fits a double. The second makes 2e308,
        // beyond the largest double of about 1.8e308, so the sum becomes infinity, which plain
        // JSON has no number for.
        await client.ScriptAsync(ScriptPaths.WorldCache, ScriptMethods.CacheIncrement, ["s", "n", 1e308, "00:01:00"]);

        var reply = await client.ScriptAsync(ScriptPaths.WorldCache, ScriptMethods.CacheIncrement, ["s", "n", 1e308, "00:01:00"]);

        Assert.True((bool)reply["hasError"]!);
        Assert.Contains("cannot be sent", (string?)reply["result"]);

        // The connection goes on.
        Assert.Equal("pong", (string?)(await client.RequestAsync(RequestNames.Ping, [""]))["result"]);
    }
}
