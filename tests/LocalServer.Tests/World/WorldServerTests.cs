/*
 * Drives the world server over raw sockets, from entering with a ticket to leaving: welcome,
 * spawns, states, remote calls, clocks, ownership, requests, spawn orders and malformed input.
 * Each test starts its own server, sends hand-written messages and reads the answers field by
 * field, so the order of the reads spells out the wire layout. WaitFor covers messages that must
 * come; a short delay followed by a count covers those that must not. No client tells a view here,
 * so distance plays no part in who receives what.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Protocol.World;

namespace LocalServer.Tests.World;

public sealed class WorldServerTests
{
    /// <summary>
    /// The 32-bit FNV-1a hash taken over the name's UTF-16 units, with the XOR before the
    /// multiplication. It is computed here without WorldNameHash, so the tests also notice when the
    /// server's side reads or writes a name's hash differently. An empty name gives the start
    /// value, which is -2128831035 as an int.
    /// </summary>
    private static int Hash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            // The product must wrap at 32 bits; unchecked keeps it from throwing in a build that
            // checks arithmetic.
            h = unchecked((h ^ c) * 16777619u);
        }

        return unchecked((int)h);
    }

    /// <summary>
    /// Writes parameters as a state record holds them: a 16-bit count, then hash, time and value
    /// for each. A spawn request has no times, which is why SpawnRequest writes its own list.
    /// </summary>
    private static void WriteParams(WorldRecordWriter w, params (string Name, double Time, object? Value)[] values)
    {
        w.WriteUInt16((ushort)values.Length);
        foreach (var (name, time, value) in values)
        {
            w.WriteInt32(Hash(name));
            w.WriteDouble(time);
            w.WriteValue(value);
        }
    }

    /// <summary>
    /// Sends a request and does not wait for the spawn. The angles and the numbers 4 and 5 are
    /// fixed, as they come back in the spawn record as Angles, Value and Value2, where a test
    /// compares them.
    /// </summary>
    private static void SpawnRequest(RawWorldClient c, Vector3 at, params (string Name, object? Value)[] initial) =>
        c.Send(ClientMessageKind.SpawnRequest, w =>
        {
            w.WriteInt32(Hash("Cube"));
            w.WriteVector3(at);
            w.WriteVector3(new Vector3(0, 90, 0));
            w.WriteInt32(4);
            w.WriteBool(true);
            w.WriteInt32(5);
            w.WriteUInt16((ushort)initial.Length);
            foreach (var (name, value) in initial)
            {
                w.WriteInt32(Hash(name));
                w.WriteValue(value);
            }
        });

    /// <summary>
    /// Spawns at (1, 1, 1) and returns the new object's id. It skips as many spawns as the owner
    /// has received so far, whoever asked for them, so it may be used only while no other player's
    /// spawn can arrive in between.
    /// </summary>
    private static async Task<uint> SpawnAsync(RawWorldClient owner, params (string Name, object? Value)[] initial)
    {
        var before = owner.Count(ServerMessageKind.Spawn);
        SpawnRequest(owner, Vector3.One, initial);
        var spawn = await owner.WaitFor(ServerMessageKind.Spawn, skip: before);
        return SpawnRecord.Read(spawn.Reader()).ObjectId;
    }

    [Fact]
    public async Task ATicketOpensOneSessionOnceAndABadOneClosesTheSocket()
    {
        await using var server = await ServerFixture.StartAsync();
        var t = server.World.IssueTickets("acc-1");

        await using var good = await RawWorldClient.ConnectAsync(t.ConnectionString);
        good.SendText(WorldEnvelope.Enter(t.Ticket));
        await good.WaitFor(ServerMessageKind.Welcome);

        // The second socket still opens; it is the enter message with the used ticket that gets it
        // closed.
        await using var reused = await RawWorldClient.ConnectAsync(t.ConnectionString);
        reused.SendText(WorldEnvelope.Enter(t.Ticket));
        var (code, _) = await reused.Closed.WaitAsync(RawWorldClient.Timeout);
        // 1008 is the WebSocket close code for a policy violation.
        Assert.Equal(1008, code);

        // The spare is for the retry of a stalled join: it takes the place of the first session, never a second one.
        await using var spare = await RawWorldClient.ConnectAsync(t.ConnectionString);
        spare.SendText(WorldEnvelope.Enter(t.SpareTicket));
        await spare.WaitFor(ServerMessageKind.Welcome);
        // Both tickets are listed in the order they were used, and the refused second use adds no
        // entry.
        Assert.Equal([t.Ticket, t.SpareTicket], server.World.UsedTickets);
        Assert.Equal(1, server.World.PlayerCount);
        // 1000 is a normal closure: giving way to the spare is no error, unlike the reuse above.
        Assert.Equal((1000, "replaced"), await good.Closed.WaitAsync(RawWorldClient.Timeout));
    }

    [Fact]
    public async Task ASignInIsAnsweredWithJoinToSessionWhenAsked()
    {
        await using var server = await ServerFixture.StartAsync();
        // Switched on before the account registers, because the join message answers that sign-in.
        server.World.Options.JoinOnSignIn = true;
        await using var account = await RawAccountClient.ConnectAsync(server);
        await account.RegisterAsync();

        // The filter passes over whatever else the account socket receives.
        var join = await account.NextAsync(m => (string?)m["type"] == "join-to-session");
        var info = join["data"]!["info"]!;
        Assert.Equal(server.World.ConnectionString, (string?)info["connectionString"]);
        // Thirty-two upper-case hex digits, which is 16 bytes.
        Assert.Matches("^[0-9A-F]{32}$", (string?)info["ticket"]);
        // The spare must differ, since a ticket opens a session only once.
        Assert.NotEqual((string?)info["ticket"], (string?)info["spareTicket"]);
    }

    [Fact]
    public async Task TheWelcomeListsTheRoomPlayersAndObjectsAndTheOthersHearOfTheNewcomer()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        var id = await SpawnAsync(a, ("gear", 2));
        // Changes gear from 2 to 3 and adds steer, which the spawn did not have. The welcome can
        // therefore show only current values, not the initial ones.
        a.Send(ClientMessageKind.States, w =>
        {
            w.WriteUInt16(1);
            var at = w.Length;
            w.WriteInt32(0);
            w.WriteUInt32(id);
            WriteParams(w, ("gear", 3.0, 3), ("steer", 3.0, 0.5f));
            // The length leaves out its own four bytes, hence the 4.
            w.PatchInt32(at, w.Length - at - 4);
        });
        // The owner is not sent its own states, so nothing tells A that this one was handled. The
        // pause gives the server time before B enters.
        await Task.Delay(100);

        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var welcome = (await b.WaitFor(ServerMessageKind.Welcome)).Reader();
        Assert.Equal(b.PlayerId, welcome.ReadUInt32());
        var length = welcome.ReadInt32();
        // The length counts what follows it, which is exactly what the reader has left.
        Assert.Equal(welcome.Remaining, length);
        welcome.ReadByte();
        Assert.True(welcome.ReadDouble() > 0);
        welcome.ReadInt32();
        Assert.Equal("city", welcome.ReadShortString());
        Assert.Equal("1", welcome.ReadShortString());
        // Two players, because the newcomer is listed in its own welcome.
        Assert.Equal(2, welcome.ReadInt32());
        // Collected by id, so the test does not depend on the order in which the players are
        // listed.
        var players = new Dictionary<uint, string>();
        for (var i = 0; i < 2; i++)
        {
            players[welcome.ReadUInt32()] = welcome.ReadShortString();
            welcome.ReadDouble();
        }

        Assert.Equal("acc-a", players[a.PlayerId]);
        Assert.Equal("acc-b", players[b.PlayerId]);
        Assert.Equal(1, welcome.ReadInt32());
        var record = SpawnRecord.Read(welcome);
        Assert.Equal(id, record.ObjectId);
        Assert.Equal(a.PlayerId, record.OwnerId);
        var stateLength = welcome.ReadInt32();
        // With a single object its state ends the message, so this length too equals the rest.
        Assert.Equal(welcome.Remaining, stateLength);
        var count = welcome.ReadUInt16();
        var values = new Dictionary<int, object?>();
        for (var i = 0; i < count; i++)
        {
            var hash = welcome.ReadInt32();
            welcome.ReadDouble();
            values[hash] = welcome.ReadValue().ToObject();
        }

        Assert.Equal(3, values[Hash("gear")]);
        Assert.Equal(0.5f, values[Hash("steer")]);

        var joined = (await a.WaitFor(ServerMessageKind.PlayerJoined)).Reader();
        Assert.Equal(b.PlayerId, joined.ReadUInt32());
        Assert.Equal("acc-b", joined.ReadShortString());

        // A second session of an account already in the room is announced as present.
        await using var b2 = await RawWorldClient.EnterAsync(server, "acc-b");
        var present = (await a.WaitFor(ServerMessageKind.PlayerPresent)).Reader();
        // The new session has a player id of its own although the account is the same.
        Assert.Equal(b2.PlayerId, present.ReadUInt32());
    }

    [Fact]
    public async Task ASpawnRequestGetsAnIdAndItsRequesterAsOwnerAndReachesEveryoneWithItsInitialParameters()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");

        // One value is a number and the other a text outside ASCII, so the trip is checked for
        // both types and for the encoding of strings.
        SpawnRequest(a, new Vector3(1, 2, 3), ("gear", 2), ("name", "سلام"));
        SpawnRequest(a, Vector3.Zero);

        // Read from B, who did not ask for the object. The first spawn to arrive is the first
        // requested.
        var first = (await b.WaitFor(ServerMessageKind.Spawn)).Reader();
        var record = SpawnRecord.Read(first);
        Assert.Equal(Hash("Cube"), record.TemplateHash);
        Assert.Equal(new Vector3(1, 2, 3), record.Position);
        Assert.Equal(new Vector3(0, 90, 0), record.Angles);
        Assert.Equal(4, record.Value);
        Assert.Equal(5, record.Value2);
        Assert.Equal(a.PlayerId, record.OwnerId);
        Assert.True(record.Time > 0);
        var initialLength = first.ReadInt32();
        Assert.Equal(first.Remaining, initialLength);
        // The spawn carries its parameters in the form of a state, with a time for each, although
        // the request sent none.
        Assert.Equal(2, first.ReadUInt16());
        Assert.Equal(Hash("gear"), first.ReadInt32());
        first.ReadDouble();
        Assert.Equal(2, first.ReadValue().AsInt());
        Assert.Equal(Hash("name"), first.ReadInt32());
        first.ReadDouble();
        Assert.Equal("سلام", first.ReadValue().AsString());

        // The requester gets its spawns as well, so the first one is skipped to reach the second.
        var second = SpawnRecord.Read((await a.WaitFor(ServerMessageKind.Spawn, skip: 1)).Reader());
        Assert.NotEqual(record.ObjectId, second.ObjectId);
        Assert.Equal(a.PlayerId, server.World.OwnerOf(second.ObjectId));
        Assert.Equal(2, server.World.ObjectCount);
    }

    [Fact]
    public async Task StatesOfTheOwnerReachTheOthersAndStatesOfAnyoneElseGoNowhere()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await SpawnAsync(a);
        // Each message holds two records, the first for id 999, which the room is not expected to
        // know. It has to be passed over without losing the record behind it.
        void States(RawWorldClient from, int gear) => from.Send(ClientMessageKind.States, w =>
        {
            w.WriteUInt16(2);
            foreach (var obj in new[] { 999u, id })
            {
                var at = w.Length;
                w.WriteInt32(0);
                w.WriteUInt32(obj);
                WriteParams(w, ("gear", 7.5, gear));
                w.PatchInt32(at, w.Length - at - 4);
            }
        });

        // B does not own the object. Its gear 9 goes out before A's 3, so a relayed copy would
        // show up in the counts at the end.
        States(b, 9);
        States(a, 3);

        var state = (await b.WaitFor(ServerMessageKind.ObjectState)).Reader();
        Assert.Equal(id, state.ReadUInt32());
        var stateLength = state.ReadInt32();
        Assert.Equal(state.Remaining, stateLength);
        Assert.Equal(1, state.ReadUInt16());
        Assert.Equal(Hash("gear"), state.ReadInt32());
        Assert.Equal(7.5, state.ReadDouble());
        Assert.Equal(3, state.ReadValue().AsInt());
        // A message that must not come cannot be awaited, so a stray one gets 200 ms to turn up
        // before the counts.
        await Task.Delay(200);
        Assert.Equal(1, b.Count(ServerMessageKind.ObjectState));
        // Zero covers two things: B's attempt was not relayed, and A gets no echo of its own
        // state.
        Assert.Equal(0, a.Count(ServerMessageKind.ObjectState));
    }

    /// <summary>
    /// A owns the object, B calls it and C only listens. The owner receives the call in all three
    /// cases; Others leaves out the caller, not the owner, and Owner leaves out both B and C.
    /// </summary>
    [Theory]
    [InlineData(RemoteCallTarget.All, true, true)]
    [InlineData(RemoteCallTarget.Others, false, true)]
    [InlineData(RemoteCallTarget.Owner, false, false)]
    public async Task RemoteCallsAreRelayedWithTheirSenderToTheirTarget(byte target, bool senderGets, bool otherGets)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        await using var c = await RawWorldClient.EnterAsync(server, "acc-c");
        var id = await SpawnAsync(a);

        b.Send(ClientMessageKind.RemoteCall, w =>
        {
            w.WriteUInt32(id);
            w.WriteInt32(Hash("NetPing"));
            w.WriteByte(target);
            // The number of arguments, each of which then follows as a value.
            w.WriteByte(2);
            w.WriteValue(7);
            w.WriteValue("hi");
        });

        // B calls A's object; C stands by.
        var call = (await a.WaitFor(ServerMessageKind.RemoteCall)).Reader();
        // The relay puts the sender's id and a length in front; behind them the call stands as B
        // wrote it.
        Assert.Equal(b.PlayerId, call.ReadUInt32());
        var callLength = call.ReadInt32();
        Assert.Equal(call.Remaining, callLength);
        Assert.Equal(id, call.ReadUInt32());
        Assert.Equal(Hash("NetPing"), call.ReadInt32());
        Assert.Equal(target, call.ReadByte());
        var args = new List<WorldValue>();
        call.ReadArguments(args);
        Assert.Equal(7, args[0].AsInt());
        Assert.Equal("hi", args[1].AsString());
        // Gives copies that should not exist time to arrive, since the counts are exact.
        await Task.Delay(200);
        Assert.Equal(1, a.Count(ServerMessageKind.RemoteCall));
        Assert.Equal(senderGets ? 1 : 0, b.Count(ServerMessageKind.RemoteCall));
        Assert.Equal(otherGets ? 1 : 0, c.Count(ServerMessageKind.RemoteCall));
    }

    [Fact]
    public async Task PingsAreAnsweredAtOnceAndTheClocksArriveInTime()
    {
        await using var server = await ServerFixture.StartAsync();
        // Shortened before the client enters, so that the probe and the request for an
        // acknowledgement come soon enough for the waits below.
        server.World.Options.ProbeInterval = TimeSpan.FromMilliseconds(200);
        server.World.Options.AckInterval = TimeSpan.FromMilliseconds(200);
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");

        a.Send(ClientMessageKind.Ping, w => w.WriteSingle(12.25f));
        var pong = await a.WaitFor(ServerMessageKind.Pong);
        // The pong returns the number unchanged. 12.25 has an exact binary form, so comparing for
        // equality is sound.
        Assert.Equal(12.25f, pong.Reader().ReadSingle());
        Assert.Equal(1, server.World.PingsAnswered(a.PlayerId));

        // Skipping four waits for the fifth clock, which leaves at least four intervals to
        // compare.
        await a.WaitFor(ServerMessageKind.ServerTime, skip: 4);
        var times = a.Messages.Where(m => m.Kind == ServerMessageKind.ServerTime).Select(m => m.Reader().ReadDouble()).ToArray();
        for (var i = 1; i < times.Length; i++)
        {
            // The clock must strictly rise, and two messages in a row may not lie a second or more
            // apart.
            Assert.True(times[i] > times[i - 1]);
            Assert.True(times[i] - times[i - 1] < 1.0);
        }

        var probe = await a.WaitFor(ServerMessageKind.Probe);
        // Each echo returns the value it was sent. After both, the player must still be in the
        // room.
        a.Send(ClientMessageKind.ProbeEcho, w => w.WriteSingle(probe.Reader().ReadSingle()));
        var ack = await a.WaitFor(ServerMessageKind.AckRequest);
        a.Send(ClientMessageKind.AckEcho, w => w.WriteUInt32(ack.Reader().ReadUInt32()));
        await Task.Delay(100);
        Assert.Equal(1, server.World.PlayerCount);
    }

    [Fact]
    public async Task OwnershipMovesOnlyAsTheOwnerAllowsAndEveryPlayerHearsOfIt()
    {
        await using var server = await ServerFixture.StartAsync();
        // With a limit of one, the second spawn by A further down works only if the object given
        // away has left A's count.
        server.World.Options.MaxObjectsPerPlayer = 1;
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await SpawnAsync(a);
        // Sends a text request under a fresh id and returns the output of the response with that
        // id. A refusal is also a response, with false as its output, so the callers look at the
        // output alone.
        async Task<JsonNode?> Ask(RawWorldClient c, string name, JsonObject input)
        {
            var requestId = Guid.NewGuid().ToString();
            c.SendText(WorldEnvelope.Request(requestId, name, input));
            var response = await c.WaitForText(o => (string?)o["id"] == requestId);
            Assert.Equal("response", (string?)response["type"]);
            return response["output"];
        }

        // B may not take what A owns. The same request from A then succeeds, so the refusal
        // changed nothing.
        Assert.False((bool)(await Ask(b, WorldRequestNames.SetOwner, new JsonObject { ["id"] = id, ["playerId"] = b.PlayerId }))!);
        Assert.True((bool)(await Ask(a, WorldRequestNames.SetOwner, new JsonObject { ["id"] = id, ["playerId"] = b.PlayerId }))!);
        var moved = (await a.WaitFor(ServerMessageKind.SetOwner)).Reader();
        Assert.Equal(id, moved.ReadUInt32());
        Assert.Equal(b.PlayerId, moved.ReadUInt32());
        // The new owner is told as well, not just the one who asked.
        await b.WaitFor(ServerMessageKind.SetOwner);
        Assert.Equal(b.PlayerId, server.World.OwnerOf(id));

        // An object handed away no longer counts against its first owner's limit.
        Assert.Equal(a.PlayerId, server.World.OwnerOf(await SpawnAsync(a)));

        // Having owned the object before gives A no right to it: only B, its owner now, may clear
        // it.
        Assert.False((bool)(await Ask(a, WorldRequestNames.ClearOwner, new JsonObject { ["id"] = id }))!);
        Assert.True((bool)(await Ask(b, WorldRequestNames.ClearOwner, new JsonObject { ["id"] = id }))!);
        Assert.Equal(id, (await a.WaitFor(ServerMessageKind.ClearOwner)).Reader().ReadUInt32());
        // Zero is the owner id of an object that belongs to nobody.
        Assert.Equal(0u, server.World.OwnerOf(id));

        // An object without owner may be claimed, by the claimer only.
        Assert.False((bool)(await Ask(a, WorldRequestNames.SetOwner, new JsonObject { ["id"] = id, ["playerId"] = b.PlayerId }))!);
        Assert.True((bool)(await Ask(a, WorldRequestNames.SetOwner, new JsonObject { ["id"] = id, ["playerId"] = a.PlayerId }))!);
        // An id that is not a number gives an object with an error, where a well-formed request
        // gives true or false.
        var error = await Ask(a, WorldRequestNames.SetOwner, new JsonObject { ["id"] = "x" });
        Assert.NotNull(error!["error"]);
    }

    [Fact]
    public async Task BinaryRequestsAreAnsweredWithAReplyOfTheirId()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        // The binary form carries its request as JSON in a short string, with a number as id and
        // an array of arguments.
        void Request(int id, string name, JsonArray args) => a.Send(ClientMessageKind.Request, w =>
            w.WriteShortString(new JsonObject { ["id"] = id, ["name"] = name, ["args"] = args }.ToJsonString()));

        Request(1, WorldRequestNames.Echo, [5]);
        Request(2, "no.such", []);
        Request(3, WorldRequestNames.Info, []);
        // Skipping two waits for the third reply. The replies are then looked up by id, so their
        // order does not matter.
        await a.WaitFor(ServerMessageKind.Reply, skip: 2);

        var replies = a.Messages.Where(m => m.Kind == ServerMessageKind.Reply)
            .Select(m => JsonNode.Parse(m.Reader().ReadShortString())!.AsObject())
            .ToDictionary(o => (int)o["id"]!);
        // Echo returns the argument itself, 5, not the array around it.
        Assert.Equal(5, (int)replies[1]["value"]!);
        Assert.Null(replies[1]["error"]);
        // An unknown name is answered with an error under its id; the request after it still gets
        // its reply.
        Assert.Equal("unknown request no.such", (string?)replies[2]["error"]);
        Assert.Equal(1, (int)replies[3]["value"]!["players"]!);
    }

    [Fact]
    public async Task ALeavingPlayerTakesTheirObjectsAndTheOthersHearIt()
    {
        await using var server = await ServerFixture.StartAsync();
        // Declared without await using, because the test disposes of A halfway to make it leave.
        var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await SpawnAsync(a);
        var idA = a.PlayerId;

        await a.DisposeAsync();

        // This kind of despawn names the object first and then the player whose leaving caused it.
        var despawn = (await b.WaitFor(ServerMessageKind.DespawnBy)).Reader();
        Assert.Equal(id, despawn.ReadUInt32());
        Assert.Equal(idA, despawn.ReadUInt32());
        Assert.Equal(idA, (await b.WaitFor(ServerMessageKind.PlayerLeft)).Reader().ReadUInt32());
        // Read only after PlayerLeft has come, so the departure is already under way through the
        // room when the counts are compared.
        Assert.Equal(0, server.World.ObjectCount);
        Assert.Equal(1, server.World.PlayerCount);
    }

    [Fact]
    public async Task SpawnOrdersReachTheAccountThePlayerOrEveryoneWithTheSendersIds()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        await using var c = await RawWorldClient.EnterAsync(server, "acc-c");
        // Tells the orders of this test from those the room sends itself, such as "status". The
        // kind, the sender's id and the sender's account stand before the key and must be read
        // first.
        bool IsPet(RawWorldClient.Message m)
        {
            var r = m.Reader();
            r.ReadByte();
            r.ReadUInt32();
            r.ReadShortString();
            return r.ReadShortString() == "pet";
        }

        a.Send(ClientMessageKind.SpawnOrder, w =>
        {
            w.WriteByte(SpawnOrderKind.ToAccount);
            w.WriteShortString("pet");
            w.WriteShortString("acc-b");
            w.WriteValueString("{\"n\":1}");
        });
        // The relayed order keeps its kind, but the sender's id and account take the place of the
        // target that A wrote.
        var order = (await b.WaitFor(ServerMessageKind.SpawnOrder, IsPet)).Reader();
        Assert.Equal(SpawnOrderKind.ToAccount, order.ReadByte());
        Assert.Equal(a.PlayerId, order.ReadUInt32());
        Assert.Equal("acc-a", order.ReadShortString());
        Assert.Equal("pet", order.ReadShortString());
        Assert.Equal("{\"n\":1}", order.ReadValueString());

        // The field after the key depends on the kind: an account name above, a player id here, a
        // position and an angle below.
        a.Send(ClientMessageKind.SpawnOrder, w =>
        {
            w.WriteByte(SpawnOrderKind.ToPlayer);
            w.WriteShortString("pet");
            w.WriteUInt32(c.PlayerId);
            w.WriteValueString("{}");
        });
        await c.WaitFor(ServerMessageKind.SpawnOrder, IsPet);

        // A pose names no receiver, so the order goes to everyone, the sender included.
        a.Send(ClientMessageKind.SpawnOrder, w =>
        {
            w.WriteByte(SpawnOrderKind.AtPose);
            w.WriteShortString("pet");
            w.WriteVector3(new Vector3(1, 2, 3));
            w.WriteSingle(45);
            w.WriteValueString("{}");
        });
        var pose = (await a.WaitFor(ServerMessageKind.SpawnOrder, IsPet)).Reader();
        Assert.Equal(SpawnOrderKind.AtPose, pose.ReadByte());
        pose.ReadUInt32();
        pose.ReadShortString();
        pose.ReadShortString();
        Assert.Equal(new Vector3(1, 2, 3), pose.ReadVector3());
        Assert.Equal(45, pose.ReadSingle());
        // B and C each already have one order with this key, by account and by player id, so the
        // pose is their second.
        await b.WaitFor(ServerMessageKind.SpawnOrder, IsPet, skip: 1);
        await c.WaitFor(ServerMessageKind.SpawnOrder, IsPet, skip: 1);
        await Task.Delay(100);
        // B has the account order and the pose, two in all; A has only the pose. So neither order
        // with a target strayed to another player counted here.
        Assert.Equal(2, b.Messages.Count(m => !m.IsText && m.Kind == ServerMessageKind.SpawnOrder && IsPet(m)));
        Assert.Equal(1, a.Messages.Count(m => !m.IsText && m.Kind == ServerMessageKind.SpawnOrder && IsPet(m)));

        // The room also tells everyone how many are online, under the key "status".
        var status = a.Messages.Last(m => !m.IsText && m.Kind == ServerMessageKind.SpawnOrder && !IsPet(m)).Reader();
        status.ReadByte();
        status.ReadUInt32();
        status.ReadShortString();
        Assert.Equal("status", status.ReadShortString());
        // The latest status is the one to read, as it counts all three sessions.
        Assert.Equal(3, (int)JsonNode.Parse(status.ReadValueString())!["online"]!);
    }

    [Fact]
    public async Task BrokenMessagesAreDroppedAndTheConnectionAndTheNextEntriesStay()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");

        a.SendBinary([10, 3, 0, 255, 255, 255, 127]);
        a.SendBinary([42]);
        // Three broken messages and a sound ping share one frame. The pong can come only if the
        // server gets past each broken entry to the next one.
        var batch = new WorldBatchWriter(serverForm: false);
        // Announces 60000 records and then ends without a single one.
        batch.Begin(ClientMessageKind.States).WriteUInt16(60000);
        batch.End();
        // A spawn order cut short after its kind: no key, target or value follows.
        batch.Begin(ClientMessageKind.SpawnOrder).WriteByte(9);
        batch.End();
        batch.Begin(ClientMessageKind.Request).WriteShortString("{not json");
        batch.End();
        batch.Begin(ClientMessageKind.Ping).WriteSingle(3);
        batch.End();
        a.SendBinary(batch.Frame.ToArray());

        // The 3 is the number of the last entry in the batch, so the whole frame was worked
        // through.
        Assert.Equal(3f, (await a.WaitFor(ServerMessageKind.Pong)).Reader().ReadSingle());
        Assert.Equal(1, server.World.PlayerCount);
    }
}
