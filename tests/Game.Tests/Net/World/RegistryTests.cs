/*
 * Tests how server messages change the client's registry of players, objects, owners, templates
 * and spawn handlers. A test builds a WorldKit, usually joins a session, delivers batches built
 * with ServerFrames and then reads the handler's state or the events it recorded. Spawns, object
 * states, owner changes, despawns and remote calls wait for the view clock, so they go through
 * Show, which sends a later server time and runs frames. Player messages, acknowledgement requests
 * and spawn orders are checked straight after delivery. Player 1 is the local player and player 2
 * is another one in the room.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>
/// Message times lie on the server's time scale, and most tests start from a join at 100. A spawn
/// at 100.1 is therefore not yet due, and Show's default of 101 releases it.
/// </summary>
public sealed class RegistryTests
{
    private static readonly Vector3 Where = new(1, 2, 3);

    /// <summary>Delivers <paramref name="frames"/> with a later server time and runs frames until the view clock has passed it.</summary>
    private static void Show(WorldKit kit, ServerFrames frames, double until = 101)
    {
        // The time must lie after the times of the batch, or its delayed messages stay queued. It
        // must also rise from one call to the next, since an earlier server time is ignored; that
        // is why later calls in a test pass 102 and then 103.
        kit.Deliver(frames.Time(until).Build());
        kit.Steps(90);
    }

    /// <summary>
    /// Returns the unbuilt batch, so a caller can add more messages before it is built. The time is
    /// used both for the message and for the record inside it, and the owner decides whether the
    /// object is the local player's (1) or not (2).
    /// </summary>
    private static ServerFrames SpawnMessage(uint id, uint owner, string template = WorldKit.Template, double time = 100.1, Action<WorldRecordWriter>? parameters = null) =>
        new ServerFrames().Add(ServerMessageKind.Spawn, time, w => ServerFrames.SpawnBody(w, ServerFrames.Record(id, template, owner, Where, time), parameters));

    /// <summary>
    /// Inactive objects are included so that a hidden leftover is counted too, and the alive check
    /// leaves out objects that are already destroyed but may still be found.
    /// </summary>
    private static int LiveCopies(string name) =>
        GameObject.FindObjectsOfType<NetworkObject>(includeInactive: true).Count(o => EngineObject.IsAlive(o) && o.GameObject.Name == name);

    [Fact]
    public void TheWelcomeStoresTheRoomAndPlayersAndSpawnsTheSnapshotWithItsState()
    {
        using var kit = new WorldKit();
        var spawned = new List<NetworkObject>();
        var appeared = 0;
        var joined = 0;
        // The listeners are added before the join because the snapshot's objects are spawned
        // during it.
        GameNetworkHandler.ObjectSpawned += spawned.Add;
        GameNetworkHandler.ObjectAppeared += _ => appeared++;
        GameNetworkHandler.SessionJoined += () => joined++;

        var handler = kit.Join(100, (ServerFrames.Record(5, WorldKit.Template, 2, Where, 99), ServerFrames.Params(("steer", 99, (object)0.5f))));

        Assert.Equal(1, joined);
        Assert.True(handler.IsJoined);
        Assert.Equal("city", handler.RoomName);
        Assert.Equal("1", handler.RoomId);
        Assert.Equal(1u, handler.LocalPlayerId);
        Assert.True(handler.LocalPlayer!.IsLocal);
        Assert.False(handler.FindPlayer(2)!.IsLocal);
        Assert.Same(handler.FindPlayer(2), handler.FindPlayerByAccount("acc-2"));
        Assert.Null(handler.FindPlayerByAccount(null));
        var obj = Assert.Single(spawned);
        // An object from the snapshot raises ObjectSpawned only. ObjectAppeared is for objects
        // that come up while the session runs, as the test of a later spawn shows.
        Assert.Equal(0, appeared);
        Assert.Equal("Cube 5", obj.GameObject.Name);
        Assert.Equal(7, obj.SpawnValue);
        Assert.Equal(9, obj.SpawnValue2);
        Assert.Equal(99, obj.SpawnTime);
        Assert.Same(handler.FindPlayer(2), obj.Owner);
        Assert.Equal(Where, obj.GetVector3(NetworkObject.PositionParam));
        Assert.Equal(0.5f, obj.GetParam("steer")!.Predictor.GetFloat(), 3);
        Assert.Equal(100, handler.ServerTime);
        // The view clock starts level with the server clock at the welcome; it does not begin with
        // a lag.
        Assert.Equal(100, handler.ViewTime);
    }

    [Fact]
    public void ASessionEndLeavesNoObjectBehindAndARejoinShowsEachObjectOnce()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        // Both joins use this same entry, so the second snapshot brings an id the first session
        // already had.
        var snapshot = (ServerFrames.Record(5, WorldKit.Template, 2), (Action<WorldRecordWriter>?)null);
        kit.Join(100, snapshot);
        // Object 6 comes from a message and object 5 from the snapshot, so the cleanup is checked
        // for both ways an object can arise.
        Show(kit, SpawnMessage(6, 2));
        Assert.Equal(1, LiveCopies("Cube 5"));
        Assert.Equal(1, LiveCopies("Cube 6"));

        // A rejoin with the room's snapshot: the objects of the first session do not stay beside the new ones.
        kit.Join(200, snapshot, (ServerFrames.Record(6, WorldKit.Template, 2), null));
        Assert.Equal(1, LiveCopies("Cube 5"));
        Assert.Equal(1, LiveCopies("Cube 6"));
        Assert.Equal(2, kit.Handler.NetObjects.Count);

        kit.Socket.ServerClose(1000, "bye");
        // The close takes effect in the next frame, so the objects and the handler are checked
        // only after a step.
        kit.Step();
        Assert.Equal(0, LiveCopies("Cube 5"));
        Assert.Equal(0, LiveCopies("Cube 6"));
        Assert.Null(GameNetworkHandler.Existing);
    }

    [Fact]
    public void ASpawnWaitsForTheViewClockThenMakesTheObjectWithItsPoseAndRaisesBothEvents()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var events = new List<string>();
        GameNetworkHandler.ObjectAppeared += o => events.Add("appeared " + o.NetworkId);
        GameNetworkHandler.ObjectSpawned += o => events.Add("spawned " + o.NetworkId);

        // The batch carries no server time, so the clock stays at 100 and the spawn at 100.1 is
        // held back.
        kit.Deliver(SpawnMessage(5, 2, parameters: ServerFrames.Params(("horn", 100.1, (object)true))).Build());
        Assert.Null(handler.FindObject(5));
        Assert.Equal(1, handler.DelayedCount);

        // An empty batch is enough: only its time of 101 is needed to let the waiting spawn
        // through.
        Show(kit, new ServerFrames());
        var obj = handler.FindObject(5)!;
        Assert.Equal(["appeared 5", "spawned 5"], events);
        Assert.Equal(Where, obj.GameObject.Transform.Position);
        Assert.True(obj.GetBool("horn", false));
        // The pose from the spawn counts as a received value of the position parameter and not as
        // its default.
        Assert.False(obj.GetParam(NetworkObject.PositionParam)!.IsDefault);
        Assert.Equal(1, obj.GetParam(NetworkObject.PositionParam)!.Predictor.PredictionType);
        Assert.Contains(obj, handler.FindPlayer(2)!.Objects);
        Assert.DoesNotContain(obj, handler.OwnObjects);
    }

    [Fact]
    public void AnUnknownTemplateIsLoggedAndTheRestOfTheBatchStillApplies()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        using var log = new LogCapture();
        var frames = SpawnMessage(5, 2, "Nothing");
        // This spawn stands behind the failing one in the same batch, so object 6 can exist only
        // if the failure ends with its own message.
        frames.Add(ServerMessageKind.Spawn, 100.1, w => ServerFrames.SpawnBody(w, ServerFrames.Record(6, WorldKit.Template, 2), ServerFrames.Params(("a", 1, (object)1))));

        Show(kit, frames);

        // The log names the template by its hash and not by its text, so the expected line is
        // built from the same hash function.
        Assert.Single(log.Containing($"Not found resource hash ({NetworkObject.GetNameHash("Nothing")})"));
        Assert.Null(handler.FindObject(5));
        Assert.Equal(1, handler.FindObject(6)!.GetInt("a", 0));
    }

    [Fact]
    public void InMirrorModeAnOwnObjectExistsTwiceAndItsEchoedStateMovesOnlyTheMirror()
    {
        using var kit = new WorldKit(mirrorMode: true);
        var handler = kit.Join();
        // Object 5 belongs to the local player and object 6 to player 2, which shows that only the
        // own object gets a mirror.
        Show(kit, SpawnMessage(5, 1).Add(ServerMessageKind.Spawn, 100.1, w => ServerFrames.SpawnBody(w, ServerFrames.Record(6, WorldKit.Template, 2), null)));

        var own = handler.FindObject(5)!;
        var mirror = handler.FindObject(5, preferMirror: true)!;
        Assert.Equal("Cube 5", own.GameObject.Name);
        Assert.Equal("Cube 5_mirror", mirror.GameObject.Name);
        Assert.True(mirror.IsMirror);
        Assert.True(mirror.Frozen);
        Assert.Same(mirror, own.Mirror);
        Assert.Null(handler.FindObject(6)!.Mirror);
        Assert.Equal([own], handler.OwnObjects);
        // Object 5, its mirror and object 6 make three: AllObjects counts mirrors as entries of
        // their own.
        Assert.Equal(3, handler.AllObjects.Count);

        own.SetInt("gear", 3);
        // The echo carries 4 while the local value is 3, so the two copies can be told apart: the
        // own object keeps what was written locally and the mirror takes what the server sent.
        Show(kit, new ServerFrames().Add(ServerMessageKind.ObjectState, 101.5, w => ServerFrames.State(w, 5, ServerFrames.Params(("gear", 101.5, (object)4)))), 102);

        Assert.Equal(3, own.GetInt("gear", 0));
        Assert.Equal(4, mirror.GetInt("gear", 0));

        // A mirror never publishes: its writes are ignored.
        mirror.SetInt("gear", 9);
        Assert.Equal(4, mirror.GetInt("gear", 0));
    }

    [Fact]
    public void TheGameSceneSetsMirrorModeOff()
    {
        using var kit = new WorldKit(mirrorMode: true);
        foreach (var s in GameObject.FindObjectsOfType<WorldSceneSettings>(includeInactive: true))
        {
            // Destroyed at once and not at the end of the frame, so that the settings which turn
            // mirror mode on are gone before the game scene's settings are added and the session
            // is joined.
            GameObject.DestroyImmediate(s.GameObject);
        }

        WorldSceneSettings.AddToGameScene();
        var handler = kit.Join();
        Show(kit, SpawnMessage(5, 1));

        Assert.False(handler.IsMirrorMode);
        Assert.Null(handler.FindObject(5)!.Mirror);
        Assert.Equal(0, LiveCopies("Cube 5_mirror"));
    }

    [Fact]
    public void PlayersJoinOnceAndALeaverRemovesTheAccountEntryOnlyWhenItIsTheirs()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var events = new List<string>();
        GameNetworkHandler.PlayerJoined += p => events.Add("joined " + p.PlayerId);
        GameNetworkHandler.PlayerPresent += p => events.Add("present " + p.PlayerId);
        GameNetworkHandler.PlayerLeft += p => events.Add("left " + p.PlayerId);
        GameNetworkHandler.PlayerUpdated += p => events.Add("updated " + p.PlayerId);
        // Sends a full player record, for the joined and present kinds; One sends a bare id, for
        // the updated and left kinds. Neither needs Show, because player messages do not wait for
        // the view clock.
        void Join(byte kind, uint id, string account) =>
            kit.Deliver(new ServerFrames().Add(kind, 100, w => new PlayerRecord(id, account, 100).Write(w)).Build());
        void One(byte kind, uint id) => kit.Deliver(new ServerFrames().Add(kind, 100, w => w.WriteUInt32(id)).Build());

        var two = handler.FindPlayer(2);
        // Id 2 is already in the room. The record is ignored as a whole: the player object stays
        // the same, its account is not overwritten and no event is raised.
        Join(ServerMessageKind.PlayerJoined, 2, "someone-else");
        Assert.Same(two, handler.FindPlayer(2));
        Assert.Equal("acc-2", handler.FindPlayer(2)!.AccountId);

        // The present form does not take an account entry another player holds.
        Join(ServerMessageKind.PlayerPresent, 3, "acc-2");
        Assert.Same(two, handler.FindPlayerByAccount("acc-2"));

        // A second session of the same account takes the entry; the first one leaving keeps it.
        Join(ServerMessageKind.PlayerJoined, 4, "acc-2");
        var four = handler.FindPlayer(4);
        One(ServerMessageKind.PlayerLeft, 2);
        Assert.Null(handler.FindPlayer(2));
        Assert.Same(four, handler.FindPlayerByAccount("acc-2"));
        One(ServerMessageKind.PlayerLeft, 4);
        Assert.Null(handler.FindPlayerByAccount("acc-2"));

        One(ServerMessageKind.PlayerUpdated, 3);
        // No player has id 77, so this update and the leave after it must pass without an event.
        One(ServerMessageKind.PlayerUpdated, 77);
        One(ServerMessageKind.PlayerLeft, 77);
        // The order is that of the messages. The repeated join of player 2 and both messages for
        // 77 are missing from it, which proves that they were ignored.
        Assert.Equal(["present 3", "joined 4", "left 2", "left 4", "updated 3"], events);
    }

    [Fact]
    public void TakingAnObjectOverRebasesItsParametersAndMovesTheRightToWrite()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        // The value is stamped 50, far behind the server time, so that a time line continued from
        // it cannot be mistaken for one based on the present.
        Show(kit, SpawnMessage(5, 2, parameters: ServerFrames.Params(("gear", 50, (object)2))));
        var obj = handler.FindObject(5)!;
        var changes = new List<(NetworkObject, NetPlayer?)>();
        var takenAt = 0.0;
        GameNetworkHandler.OwnerChanged += (o, p) =>
        {
            changes.Add((o, p));
            // Taken inside the event, because Show runs further frames after the change and the
            // clock would have moved on by the time it returns.
            takenAt = kit.Clock.Now;
        };
        // The object still belongs to player 2, so this write has no effect and the value stays 2.
        obj.SetInt("gear", 3);
        Assert.Equal(2, obj.GetInt("gear", 0));

        Show(kit, new ServerFrames().Add(ServerMessageKind.SetOwner, 101.2, w =>
        {
            w.WriteUInt32(5);
            w.WriteUInt32(1);
        }), 102);

        Assert.True(obj.IsMine);
        Assert.Equal([(obj, handler.LocalPlayer)], changes);
        Assert.Equal([obj], handler.OwnObjects);
        var gear = obj.GetParam("gear")!;
        // The offset turns local clock readings into times on the old owner's line. If the
        // take-over happens at local time 3, it is 50 - 3 = 47, and a change at 3.5 is stamped
        // 50.5.
        Assert.Equal(50 - takenAt, gear.AllocateSwitchOffset, 3);

        // The first local change continues the previous owner's time line from where its last value stood.
        obj.SetInt("gear", 3);
        Assert.Equal(3, obj.GetInt("gear", 0));
        Assert.Equal(50 + (kit.Clock.Now - takenAt), gear.LastChangeTime, 2);

        // Without an owner the right to write is gone as well: the object leaves both OwnObjects
        // and the local player's own list, and the event carries null as the player.
        Show(kit, new ServerFrames().Add(ServerMessageKind.ClearOwner, 102.2, w => w.WriteUInt32(5)), 103);
        Assert.Null(obj.Owner);
        Assert.Equal((obj, (NetPlayer?)null), changes[^1]);
        Assert.Empty(handler.OwnObjects);
        Assert.Empty(handler.LocalPlayer!.Objects);
    }

    [Theory]
    [InlineData(ServerMessageKind.DespawnBy, "removed by 2")]
    [InlineData(ServerMessageKind.Despawn, "removed by none")]
    [InlineData(ServerMessageKind.DespawnWithNotice, "removed 5")]
    public void EachDespawnFormRemovesAndDestroysTheObjectWithItsOwnEvent(byte kind, string expected)
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        Show(kit, SpawnMessage(5, 2));
        var obj = handler.FindObject(5)!;
        var events = new List<string>();
        // Two of the forms share this event. A plain Despawn names no player, which gives "none",
        // while DespawnWithNotice raises ObjectRemoved instead.
        GameNetworkHandler.ObjectRemovedBy += (o, p) => events.Add("removed by " + (p?.PlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"));
        GameNetworkHandler.ObjectRemoved += o => events.Add("removed " + o.NetworkId);

        Show(kit, new ServerFrames().Add(kind, 101.2, w =>
        {
            w.WriteUInt32(5);
            // Only this form carries the id of the player who removed the object; the others end
            // after the object id.
            if (kind == ServerMessageKind.DespawnBy)
            {
                w.WriteUInt32(2);
            }
        }), 102);

        Assert.Equal([expected], events);
        Assert.Null(handler.FindObject(5));
        Assert.Empty(handler.AllObjects);
        // The registry forgets the object at once, but the check that it is destroyed comes after
        // one more frame.
        kit.Step();
        Assert.False(EngineObject.IsAlive(obj));
    }

    [Fact]
    public void AStateForAnUnknownObjectOrWithABadLengthIsSkippedAndTheNextEntryApplies()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        Show(kit, SpawnMessage(5, 2));
        using var log = new LogCapture();
        var frames = new ServerFrames()
            .Add(ServerMessageKind.ObjectState, 101, w => ServerFrames.State(w, 99, ServerFrames.Params(("gear", 101, (object)1))))
            .Add(ServerMessageKind.ObjectState, 101, w =>
            {
                // A parameter count far beyond the bytes that follow.
                w.WriteUInt32(5);
                // The length of 2 covers just the count itself, so none of the 60000 announced
                // parameters has any bytes.
                w.WriteInt32(2);
                w.WriteUInt16(60000);
            })
            .Add(ServerMessageKind.ObjectState, 101, w =>
            {
                // A length beyond the message.
                w.WriteUInt32(5);
                // The largest int also tests the bounds check: added to a read position in plain
                // int arithmetic it would wrap around to a negative end.
                w.WriteInt32(int.MaxValue);
            })
            .Add(ServerMessageKind.ObjectState, 101, w => ServerFrames.State(w, 5, ServerFrames.Params(("gear", 101, (object)4))));

        Show(kit, frames, 102);

        Assert.Equal(4, handler.FindObject(5)!.GetInt("gear", 0));
        // Only the two malformed entries are logged as dropped. The one for object 99 is well
        // formed and is passed over without this line, and none of the three closes the
        // connection.
        Assert.Equal(2, log.Containing("[GameNetwork] A message of kind 1 is dropped").Count);
        Assert.Empty(kit.Closes);
    }

    [Fact]
    public void AnAcknowledgementRequestIsAnsweredWithItsValue()
    {
        using var kit = new WorldKit();
        kit.Join();
        // All four bytes of the value differ from zero and from each other, so a shortened or
        // reordered echo would not match.
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.AckRequest, 100, w => w.WriteUInt32(0xDEADBEEF)).Build());

        var (_, payload) = Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.AckEcho);
        Assert.Equal(0xDEADBEEF, BitConverter.ToUInt32(payload));
    }

    [Fact]
    public void ARemoteCallReachesItsHandlerWithTheSendersId()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        Show(kit, SpawnMessage(5, 2));
        var receiver = handler.FindObject(5)!.GetComponent<CallReceiver>()!;
        ServerFrames Call(uint sender) => new ServerFrames().Add(ServerMessageKind.RemoteCall, 101.2, w =>
        {
            w.WriteUInt32(sender);
            var at = w.BeginLength();
            new RemoteCallHead(5, NetworkObject.GetNameHash("NetPing"), RemoteCallTarget.All).Write(w);
            w.WriteArguments([7, "hi"]);
            w.EndLength(at);
        });

        Show(kit, Call(2), 102);
        // Player 42 is not in the room. The call still reaches the handler, with a sender that
        // carries the id, and the owner check is what tells it from a call by player 2.
        Show(kit, Call(42), 103);

        Assert.Equal(["ping 7 hi", "ping 7 hi"], receiver.Calls);
        Assert.Same(handler.FindPlayer(2), receiver.Senders[0]);
        Assert.True(handler.FindObject(5)!.IsFromOwner(receiver.Senders[0]));
        Assert.Equal(42u, receiver.Senders[1].PlayerId);
        Assert.False(handler.FindObject(5)!.IsFromOwner(receiver.Senders[1]));
    }

    [Fact]
    public void ASpawnOrderRunsTheHandlerOfItsKeyWithPoseDataAndPlayer()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var got = new List<(SpawnRequest Request, NetPlayer Player)>();
        handler.AddSpawnHandler("pet", (r, p) => got.Add((r, p)));
        // The orders are checked right after delivery, without a later server time, because this
        // kind does not wait for the view clock.
        void Order(byte sub, string key, uint player, string account) => kit.Deliver(new ServerFrames()
            .Add(ServerMessageKind.SpawnOrder, 100, w => new SpawnOrderMessage(sub, player, account, key, Where, 90, "{\"level\":3}").Write(w))
            .Build());

        Order(SpawnOrderKind.AtPose, "pet", 2, "acc-2");
        // Player 8 is not in the room, so the handler gets a player made up of the id and account
        // in the message.
        Order(SpawnOrderKind.ToPlayer, "pet", 8, "acc-8");
        // Neither this order, whose key has no handler, nor the next, whose sub kind 9 is not
        // accepted, may reach the "pet" handler; that leaves two calls out of four.
        Order(SpawnOrderKind.ToPlayer, "car", 2, "acc-2");
        Order(9, "pet", 2, "acc-2");

        Assert.Equal(2, got.Count);
        Assert.Equal(Where, got[0].Request.Pose.Position);
        Assert.Equal(90, got[0].Request.Pose.Angle);
        Assert.Equal(3, got[0].Request.Data.Child("level").GetInt());
        Assert.Same(handler.FindPlayer(2), got[0].Player);
        Assert.Equal(8u, got[1].Player.PlayerId);
        Assert.Equal("acc-8", got[1].Player.AccountId);

        handler.ClearSpawnHandler("pet");
        Order(SpawnOrderKind.AtPose, "pet", 2, "acc-2");
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void SpawnOrdersAndSpawnRequestsAreWrittenAsTheServerReadsThem()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        // An order without a key is not sent: only one SpawnOrder is found below, and it is the
        // one for the account.
        handler.SendSpawnOrder(null, Where, 1);
        handler.SendSpawnOrderToAccount("acc-2", "pet");
        handler.RequestSpawn(kit.CubeTemplate, Where, Quaternion.Identity, 4, true, 5, [new("gear", 2)]);
        kit.Step();

        var order = new WorldRecordReader(Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.SpawnOrder).Payload);
        Assert.Equal(SpawnOrderKind.ToAccount, order.ReadByte());
        Assert.Equal("pet", order.ReadShortString());
        Assert.Equal("acc-2", order.ReadShortString());
        // No data was given, and that is written as an empty JSON object, so the field is still
        // there for the reader.
        Assert.Equal("{}", order.ReadValueString());

        var spawn = new WorldRecordReader(Assert.Single(kit.Sent, s => s.Kind == ClientMessageKind.SpawnRequest).Payload);
        Assert.Equal(NetworkObject.GetNameHash(WorldKit.Template), spawn.ReadInt32());
        Assert.Equal(Where, spawn.ReadVector3());
        // The rotation travels as three numbers and not as a quaternion; the identity becomes zero
        // on each axis.
        Assert.Equal(Vector3.Zero, spawn.ReadVector3());
        Assert.Equal(4, spawn.ReadInt32());
        Assert.True(spawn.ReadBool());
        Assert.Equal(5, spawn.ReadInt32());
        Assert.Equal(1, spawn.ReadUInt16());
        // A start parameter is a name hash followed directly by its value. It has no time stamp,
        // unlike the parameters in a States message.
        Assert.Equal(NetworkObject.GetNameHash("gear"), spawn.ReadInt32());
        Assert.Equal(2, spawn.ReadValue().AsInt());
        // Nothing may be left over, which shows that the reads above cover the whole payload.
        Assert.Equal(0, spawn.Remaining);
    }

    [Fact]
    public void ResetWorldDestroysEveryObjectAndClearsPlayersListenersAndWaitingMessages()
    {
        // Mirror mode makes the own object exist twice, so the reset has two copies to destroy.
        using var kit = new WorldKit(mirrorMode: true);
        var handler = kit.Join();
        Show(kit, SpawnMessage(5, 1));
        var ticks = 0;
        handler.AddFixedTickListener(handler, () => ticks++);
        // The time of 150 lies far beyond the server clock, so this spawn is sure to be still
        // waiting when the reset comes.
        kit.Deliver(SpawnMessage(6, 2, time: 150).Build());
        Assert.Equal(1, handler.DelayedCount);

        handler.ResetWorld();
        kit.Step();

        Assert.Empty(handler.NetObjects);
        Assert.Empty(handler.AllObjects);
        Assert.Empty(handler.Players);
        Assert.Equal(0, handler.DelayedCount);
        Assert.Equal(0, LiveCopies("Cube 5"));
        Assert.Equal(0, LiveCopies("Cube 5_mirror"));
        // Ticks may have run before the reset, so the count is compared with this value and not
        // with zero. The later server time that follows would bring new ticks if the listener were
        // still registered.
        var before = ticks;
        kit.Deliver(new ServerFrames().Time(102).Build());
        kit.Steps(30);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void TwoTemplatesWithOneNameKeepTheFirst()
    {
        using var kit = new WorldKit();
        var second = GameObject.NewTemplate(WorldKit.Template);
        second.AddComponent<NetworkObject>();
        // The table is keyed by the hash of the name, so the two templates collide and the first
        // in the list wins. The null entry is skipped, which leaves a single template.
        kit.Handler.NetworkObjectsConfig = new NetworkObjectsConfig { networkObjects = { kit.CubeTemplate, second.GetComponent<NetworkObject>(), null } };

        Assert.Same(kit.CubeTemplate, kit.Handler.Templates[NetworkObject.GetNameHash(WorldKit.Template)]);
        Assert.Single(kit.Handler.Templates);
    }
}
