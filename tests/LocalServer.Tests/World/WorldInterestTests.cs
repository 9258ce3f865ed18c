/*
 * Runs a local server with raw world clients and checks who receives spawns, states, despawns and
 * remote calls as views and objects move. Tests place views with View, create and move objects
 * with SpawnAsync and Move, and then replay a client's recorded messages through Held to find the
 * copies it should have. Sends are not awaited, so SyncAsync gives the order: syncing the sender
 * first shows that its records were handled, and syncing the receiver afterwards shows that
 * whatever they caused has arrived. An assertion made before both would race with the server.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Protocol.World;

namespace LocalServer.Tests.World;

/// <summary>What each player receives of the room: the objects within its view radius, and always its own.</summary>
public sealed class WorldInterestTests
{
    /// <summary>
    /// Default radius of View; the distances in the tests are chosen around it.
    /// </summary>
    private const float Radius = 50f;

    /// <summary>
    /// The parameter that carries an object's position. Range follows its latest value, so a test
    /// moves an object simply by writing this parameter in a state record.
    /// </summary>
    private static readonly int Position = WorldNameHash.Of("__position");
    /// <summary>
    /// Serves as a marker: successive records get different gears, so the number found in a copy
    /// tells which record reached it last.
    /// </summary>
    private static readonly int Gear = WorldNameHash.Of("gear");

    /// <summary>
    /// Tells the server where the player looks from and how far. The call returns before the server
    /// has handled it; a SyncAsync on the same client shows that the view is in force.
    /// </summary>
    private static void View(RawWorldClient c, Vector3 at, float radius = Radius) =>
        c.Send(ClientMessageKind.View, w =>
        {
            w.WriteVector3(at);
            w.WriteSingle(radius);
        });

    /// <summary>
    /// Requests an object and returns the id the server gave it. The owner's own spawns are counted
    /// first and that many are skipped in the wait, so with one already recorded the wait ends at
    /// the second. Two calls for the same owner must not overlap, or both would wait for the same
    /// spawn.
    /// </summary>
    private static async Task<uint> SpawnAsync(RawWorldClient owner, Vector3 at, int gear)
    {
        // Spawns of other players' objects may still be on their way to this one: only its own count.
        bool Own(RawWorldClient.Message m) => SpawnRecord.Read(m.Reader()).OwnerId == owner.PlayerId;
        var before = owner.Messages.Count(m => !m.IsText && m.Kind == ServerMessageKind.Spawn && Own(m));
        owner.Send(ClientMessageKind.SpawnRequest, w =>
        {
            w.WriteInt32(WorldNameHash.Of("Person"));
            w.WriteVector3(at);
            w.WriteVector3(Vector3.Zero);
            w.WriteInt32(0);
            w.WriteBool(false);
            w.WriteInt32(0);
            // Two initial parameters follow, each a hash and a value. Unlike in a state record, no
            // time stands between them.
            w.WriteUInt16(2);
            w.WriteInt32(Position);
            w.WriteValue(at);
            w.WriteInt32(Gear);
            w.WriteValue(gear);
        });
        var spawn = await owner.WaitFor(ServerMessageKind.Spawn, Own, skip: before);
        return SpawnRecord.Read(spawn.Reader()).ObjectId;
    }

    /// <summary>The owner moves its object to <paramref name="at"/> and sets its gear, in one state record.</summary>
    private static void Move(RawWorldClient owner, uint id, Vector3 at, int gear, double time) =>
        owner.Send(ClientMessageKind.States, w =>
        {
            // The message starts with its number of object records, here one.
            w.WriteUInt16(1);
            var length = w.Length;
            // Holds the place of the record's length, which is known only once the record has been
            // written.
            w.WriteInt32(0);
            w.WriteUInt32(id);
            w.WriteUInt16(2);
            w.WriteInt32(Position);
            w.WriteDouble(time);
            w.WriteValue(at);
            w.WriteInt32(Gear);
            w.WriteDouble(time);
            w.WriteValue(gear);
            // The length counts only what follows its own four bytes: with the field at offset 2
            // and the end at 60, it is 60 - 2 - 4 = 54.
            w.PatchInt32(length, w.Length - length - 4);
        });

    /// <summary>
    /// Calls a method of the object without arguments; the closing zero byte is the argument count.
    /// The caller needs only the object's id, not a copy of the object.
    /// </summary>
    private static void Call(RawWorldClient from, uint id, byte target) => from.Send(ClientMessageKind.RemoteCall, w =>
    {
        new RemoteCallHead(id, WorldNameHash.Of("NetWave"), target).Write(w);
        w.WriteByte(0);
    });

    /// <summary>
    /// Static and only incremented, so each sync has an id of its own and a reply already in a
    /// client's history cannot end a later wait.
    /// </summary>
    private static int syncs;

    /// <summary>
    /// A round trip through the room: everything <paramref name="c"/> sent before has been handled, and everything
    /// posted to it before the reply has arrived.
    /// </summary>
    private static async Task SyncAsync(RawWorldClient c)
    {
        var id = Interlocked.Increment(ref syncs);
        c.Send(ClientMessageKind.Request, w =>
            w.WriteShortString(new JsonObject { ["id"] = id, ["name"] = WorldRequestNames.Echo, ["args"] = new JsonArray(id) }.ToJsonString()));
        await c.WaitFor(ServerMessageKind.Reply, m => JsonNode.Parse(m.Reader().ReadShortString())?["id"]?.GetValue<int>() == id);
    }

    /// <summary>The copies a client holds now, each with its latest values: welcome and spawns add, despawns remove, states update.</summary>
    private static Dictionary<uint, Dictionary<int, object?>> Held(RawWorldClient c)
    {
        // The replay starts empty and follows the order of arrival. It also checks the stream: a
        // second spawn of a held object, or a state or despawn of one not held, fails the test
        // that asked.
        var held = new Dictionary<uint, Dictionary<int, object?>>();
        // Reads a length and, unless it is zero, a count and that many parameters. Values are
        // overwritten by hash and the others stay, so a state that names only some parameters
        // updates a copy without clearing the rest.
        static Dictionary<int, object?> ReadState(WorldRecordReader r, Dictionary<int, object?> into)
        {
            var length = r.ReadInt32();
            if (length > 0)
            {
                var count = r.ReadUInt16();
                for (var i = 0; i < count; i++)
                {
                    var hash = r.ReadInt32();
                    // The time is read only to get past it; order of arrival decides which value
                    // is the latest.
                    r.ReadDouble();
                    into[hash] = r.ReadValue().ToObject();
                }
            }

            return into;
        }

        foreach (var m in c.Messages.Where(m => !m.IsText))
        {
            var r = m.Reader();
            switch (m.Kind)
            {
                case ServerMessageKind.Welcome:
                    // The player id, the length, the head and the player records are read only to
                    // reach the objects behind them.
                    r.ReadUInt32();
                    r.ReadInt32();
                    WelcomeHead.Read(r);
                    var players = r.ReadInt32();
                    for (var i = 0; i < players; i++)
                    {
                        PlayerRecord.Read(r);
                    }

                    var objects = r.ReadInt32();
                    for (var i = 0; i < objects; i++)
                    {
                        var id = SpawnRecord.Read(r).ObjectId;
                        // An object in the welcome has the layout of a Spawn message: the spawn
                        // record, then its state.
                        held[id] = ReadState(r, new Dictionary<int, object?>());
                    }

                    break;
                case ServerMessageKind.Spawn:
                    var spawned = SpawnRecord.Read(r).ObjectId;
                    Assert.False(held.ContainsKey(spawned), $"object {spawned} was spawned twice to player {c.PlayerId}");
                    held[spawned] = ReadState(r, new Dictionary<int, object?>());
                    break;
                case ServerMessageKind.ObjectState:
                    var moved = r.ReadUInt32();
                    Assert.True(held.TryGetValue(moved, out var values), $"a state of object {moved} reached player {c.PlayerId}, who has no copy of it");
                    ReadState(r, values);
                    break;
                // All three kinds begin with the object id, and the replay needs no more. Remove
                // returns false when there is no copy, which fails the assertion.
                case ServerMessageKind.Despawn or ServerMessageKind.DespawnBy or ServerMessageKind.DespawnWithNotice:
                    Assert.True(held.Remove(r.ReadUInt32()));
                    break;
            }
        }

        return held;
    }

    /// <summary>
    /// A looks from the origin with a radius of 50 and B's object stands on the x axis. The edge
    /// belongs to the view: 50 is seen, 50.5 is not.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(Radius, true)]
    [InlineData(Radius + 0.5f, false)]
    [InlineData(400f, false)]
    public async Task AnObjectWithinTheViewRadiusIsSeenAndOnePastItIsNot(float distance, bool seen)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var there = new Vector3(distance, 0, 0);
        View(a, Vector3.Zero);
        View(b, there);
        // Both views must be in force before the spawn. A player that has told no view sees the
        // whole room, so A would otherwise receive the object at 400 too.
        await SyncAsync(a);
        await SyncAsync(b);

        var id = await SpawnAsync(b, there, gear: 1);
        Move(b, id, there, gear: 2, time: 1);
        await SyncAsync(b);
        await SyncAsync(a);

        var held = Held(a);
        Assert.Equal(seen, held.ContainsKey(id));
        // Counts messages as well as copies: a player out of range is not even sent the state.
        Assert.Equal(seen ? 1 : 0, a.Count(ServerMessageKind.ObjectState));
        if (seen)
        {
            // Gear 2 comes from the state record; the spawn alone would have left 1.
            Assert.Equal(2, held[id][Gear]);
        }

        // Its owner holds it whatever the distance.
        Assert.True(Held(b).ContainsKey(id));
    }

    [Fact]
    public async Task AnObjectWalkingIntoRangeIsSpawnedWithItsCurrentValuesAndWalkingOutIsDespawned()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        View(a, Vector3.Zero);
        View(b, new Vector3(300, 0, 0));
        await SyncAsync(a);
        await SyncAsync(b);
        var id = await SpawnAsync(b, new Vector3(300, 0, 0), gear: 1);
        // Still 200 away from A's view, so neither the spawn nor this record concerns A.
        Move(b, id, new Vector3(200, 0, 0), gear: 2, time: 1);
        await SyncAsync(b);
        await SyncAsync(a);
        Assert.False(Held(a).ContainsKey(id));

        // The distance is now the root of 40² + 5², about 40.3, which is inside the 50 of A's
        // view.
        Move(b, id, new Vector3(40, 0, 5), gear: 3, time: 2);
        await SyncAsync(b);
        await SyncAsync(a);
        var spawn = (await a.WaitFor(ServerMessageKind.Spawn)).Reader();
        Assert.Equal(id, SpawnRecord.Read(spawn).ObjectId);
        var held = Held(a);
        Assert.Equal(3, held[id][Gear]);
        Assert.Equal(new Vector3(40, 0, 5), held[id][Position]);

        // Sent in a row without a sync between them; only the first, at 30, leaves the object in
        // A's view.
        Move(b, id, new Vector3(30, 0, 0), gear: 4, time: 3);
        Move(b, id, new Vector3(120, 0, 0), gear: 5, time: 4);
        Move(b, id, new Vector3(130, 0, 0), gear: 6, time: 5);
        await SyncAsync(b);
        await SyncAsync(a);
        var despawn = (await a.WaitFor(ServerMessageKind.Despawn)).Reader();
        Assert.Equal(id, despawn.ReadUInt32());
        Assert.False(Held(a).ContainsKey(id));

        // It heard the record that brought the object in and the one after; the one that took it out, and those
        // after, go only to the players still in range.
        Assert.Equal(2, a.Count(ServerMessageKind.ObjectState));
        // Moving from 40.3 to 30 stays within range and so causes no second spawn.
        Assert.Equal(1, a.Count(ServerMessageKind.Spawn));
        // Only A's copy went away; the room still has the object.
        Assert.Equal(id, server.World.ObjectIds.Single());
    }

    /// <summary>
    /// Players who send at once flush the same receivers from their own threads: nothing posted meanwhile may be
    /// lost or overtaken, so every player hears every other's states, each sender's in the order sent.
    /// </summary>
    [Fact]
    public async Task StatesSentAtOnceByManyPlayersAllReachEveryWatcherInEachSendersOrder()
    {
        // With six players and sixty records each, a watcher should hear 5 × 60 = 300 states.
        const int Players = 6;
        const int Records = 60;
        await using var server = await ServerFixture.StartAsync();
        var clients = new List<RawWorldClient>();
        // The clients live in a list, so the finally block disposes of those that entered, even
        // when a later one fails to.
        try
        {
            for (var i = 0; i < Players; i++)
            {
                clients.Add(await RawWorldClient.EnterAsync(server, "acc-" + i));
            }

            var ids = new uint[Players];
            for (var i = 0; i < Players; i++)
            {
                // The players stand one unit apart on the x axis, at most 5 from each other, so
                // everyone is in everyone's view throughout.
                View(clients[i], new Vector3(i, 0, 0));
                ids[i] = await SpawnAsync(clients[i], new Vector3(i, 0, 0), gear: -1);
            }

            // The spawns were all answered above; this pass makes sure they have also reached each
            // client before the states start.
            foreach (var c in clients)
            {
                await SyncAsync(c);
            }

            // One task per sender makes the senders overlap. A client's records all come from its
            // own task, so their order is defined; between senders there is none to check.
            await Task.WhenAll(Enumerable.Range(0, Players).Select(i => Task.Run(() =>
            {
                for (var k = 0; k < Records; k++)
                {
                    Move(clients[i], ids[i], new Vector3(i, 0, k * 0.01f), gear: k, time: 10 + k);
                }
            })));
            // The first pass shows that every client's own records were handled. Only then can the
            // second show that they have arrived everywhere: after a single pass, client 0 might
            // be checked before the last records of client 5 were handled.
            foreach (var c in clients)
            {
                await SyncAsync(c);
            }

            foreach (var c in clients)
            {
                await SyncAsync(c);
            }

            for (var watcher = 0; watcher < Players; watcher++)
            {
                var heard = clients[watcher].Messages.Where(m => !m.IsText && m.Kind == ServerMessageKind.ObjectState)
                    .Select(m =>
                    {
                        var r = m.Reader();
                        var id = r.ReadUInt32();
                        r.ReadInt32();
                        var count = r.ReadUInt16();
                        // Stays -2 if a state carries no gear. No expected sequence contains that
                        // number, so such a state fails the comparison.
                        var gear = -2;
                        for (var p = 0; p < count; p++)
                        {
                            var hash = r.ReadInt32();
                            r.ReadDouble();
                            var value = r.ReadValue().ToObject();
                            if (hash == Gear)
                            {
                                gear = (int)value!;
                            }
                        }

                        return (Id: id, Gear: gear);
                    })
                    .ToList();
                for (var sender = 0; sender < Players; sender++)
                {
                    var gears = heard.Where(h => h.Id == ids[sender]).Select(h => h.Gear).ToArray();
                    // A sender is not sent its own states, hence the empty array. For the others
                    // the gears must be exactly 0 to 59, so a lost, repeated or swapped record
                    // fails.
                    Assert.Equal(sender == watcher ? [] : Enumerable.Range(0, Records).ToArray(), gears);
                }
            }
        }
        finally
        {
            foreach (var c in clients)
            {
                await c.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task APlayerWhoseViewMovesGetsWhatComesIntoItAndLosesWhatLeavesIt()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        View(a, Vector3.Zero);
        View(b, new Vector3(500, 0, 500));
        await SyncAsync(a);
        await SyncAsync(b);
        var near = await SpawnAsync(b, new Vector3(500, 0, 500), gear: 7);
        // B's own view is about 566 away from this spot; it limits neither where B may spawn nor
        // that B hears of its own object.
        var far = await SpawnAsync(b, new Vector3(900, 0, 900), gear: 8);
        await SyncAsync(b);

        // The near object is now about 22 away and the far one about 587.
        View(a, new Vector3(480, 0, 490));
        await SyncAsync(a);
        Assert.Equal([near], Held(a).Keys.ToArray());
        Assert.Equal(7, Held(a)[near][Gear]);

        // One step swaps the two: the far object is 20 away, the near one about 552, so a spawn
        // and a despawn must both arrive.
        View(a, new Vector3(880, 0, 900));
        await SyncAsync(a);
        Assert.Equal([far], Held(a).Keys.ToArray());
    }

    [Fact]
    public async Task ARemoteCallToEveryoneReachesOnlyThoseInRangeAndTheSenderAndACallToTheOwnerAlwaysTheOwner()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var owner = await RawWorldClient.EnterAsync(server, "acc-owner");
        await using var near = await RawWorldClient.EnterAsync(server, "acc-near");
        await using var far = await RawWorldClient.EnterAsync(server, "acc-far");

        // The owner looks elsewhere: it holds its own object all the same.
        View(owner, new Vector3(-1000, 0, 0));
        View(near, new Vector3(10, 0, 0));
        View(far, new Vector3(600, 0, 0));
        foreach (var c in new[] { owner, near, far })
        {
            await SyncAsync(c);
        }

        var id = await SpawnAsync(owner, Vector3.Zero, gear: 1);
        await SyncAsync(owner);

        // Each call is synced before the next is sent. The sequences compared at the end rely on
        // this order.
        Call(near, id, RemoteCallTarget.All);
        await SyncAsync(near);
        Call(far, id, RemoteCallTarget.Owner);
        await SyncAsync(far);
        Call(far, id, RemoteCallTarget.All);
        await SyncAsync(far);
        // The syncs above covered only the callers; the calls must also have arrived at the
        // players who sent none.
        foreach (var c in new[] { owner, near, far })
        {
            await SyncAsync(c);
        }

        uint[] Senders(RawWorldClient c) =>
            c.Messages.Where(m => m.Kind == ServerMessageKind.RemoteCall).Select(m => m.Reader().ReadUInt32()).ToArray();

        // The owner gets all three; the near player its own call and the far one's call to everyone, which reaches
        // every copy in range; the far player, who has no copy, only its own call to everyone back.
        Assert.Equal([near.PlayerId, far.PlayerId, far.PlayerId], Senders(owner));
        Assert.Equal([near.PlayerId, far.PlayerId], Senders(near));
        Assert.Equal([far.PlayerId], Senders(far));
    }

    [Fact]
    public async Task ALateJoinerInRangeSeesEverythingInRangeWithItsCurrentValues()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        View(a, Vector3.Zero);
        View(b, new Vector3(1000, 0, 0));
        await SyncAsync(a);
        await SyncAsync(b);
        var mine = await SpawnAsync(a, Vector3.Zero, gear: 1);
        var near = await SpawnAsync(b, new Vector3(1000, 0, 0), gear: 2);
        var far = await SpawnAsync(b, new Vector3(1000, 0, 0), gear: 3);
        // Moves from 1000 to 20, into A's view as well; the other object goes to -300, outside
        // every view.
        Move(b, near, new Vector3(20, 0, 0), gear: 4, time: 1);
        Move(b, far, new Vector3(-300, 0, 0), gear: 5, time: 1);
        await SyncAsync(b);

        await using var late = await RawWorldClient.EnterAsync(server, "acc-late");
        // Until this is handled the newcomer sees the whole room. Afterwards only what lies within
        // 50 of x = 5 remains: A's object at 5 and the near one at 15, while the far one is 305
        // away.
        View(late, new Vector3(5, 0, 0));
        await SyncAsync(late);

        var held = Held(late);
        // Both sides are sorted because a dictionary promises no order of its keys.
        Assert.Equal(new[] { mine, near }.Order(), held.Keys.Order());
        Assert.Equal(1, held[mine][Gear]);
        Assert.Equal(4, held[near][Gear]);
        Assert.Equal(new Vector3(20, 0, 0), held[near][Position]);

        // And from then on it hears the objects in range move, and nothing of the others.
        Move(b, near, new Vector3(21, 0, 0), gear: 6, time: 2);
        Move(b, far, new Vector3(-301, 0, 0), gear: 7, time: 2);
        await SyncAsync(b);
        await SyncAsync(late);
        // This also covers the far object: Held fails on a state of an object the client has no
        // copy of.
        Assert.Equal(6, Held(late)[near][Gear]);
    }

    /// <summary>
    /// NaN needs a case of its own, since a comparison such as radius &lt;= 0 is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public async Task AViewWithoutAUsableRadiusTakesTheDefault(float radius)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        View(b, new Vector3(1000, 0, 0));
        await SyncAsync(b);
        // One unit to either side of the default, which is read from the server's options so that
        // the test follows a change of its value.
        var inside = await SpawnAsync(b, new Vector3(server.World.Options.DefaultViewRadius - 1, 0, 0), gear: 1);
        var outside = await SpawnAsync(b, new Vector3(server.World.Options.DefaultViewRadius + 1, 0, 0), gear: 1);
        await SyncAsync(b);

        // Before it tells its view a player sees the whole room; then as far as the default.
        await SyncAsync(a);
        Assert.Equal(new[] { inside, outside }.Order(), Held(a).Keys.Order());
        View(a, Vector3.Zero, radius);
        await SyncAsync(a);
        Assert.Equal([inside], Held(a).Keys.ToArray());
    }
}
