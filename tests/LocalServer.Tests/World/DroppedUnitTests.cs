/*
 * Tests how the server accounts for units a player drops into the world and picks up again. Two
 * sockets are in play: the account client syncs the backpack and collects drops, while the world
 * client spawns and despawns the ground objects. Tests seed the backpack, spawn a drop together
 * with a marker object that shows when the server has dealt with it, and then compare the server's
 * own backpack and object count with what was expected.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Protocol.Account;
using Protocol.World;

namespace LocalServer.Tests.World;

/// <summary>A dropped unit's ground object is paid for from the server's backpack, and a pick-up gains only what was dropped.</summary>
public sealed class DroppedUnitTests
{
    /// <summary>
    /// 32-bit FNV-1a over the name's characters, the form in which templates and parameters are
    /// named on the wire. The multiplication must wrap, hence unchecked; "a" gives 0xE40C292C,
    /// which as an int is -468965076. It has to agree with the server's hash, or the server will
    /// not recognise the name.
    /// </summary>
    private static int Hash(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = unchecked((h ^ c) * 16777619u);
        }

        return unchecked((int)h);
    }

    /// <summary>
    /// Writes one spawn request. The fields carry no names, so their order and widths must match
    /// what the server reads, with the number of parameters ahead of the name and value pairs. The
    /// value argument is what tells a player's drop (0) from a world-made one in these tests.
    /// </summary>
    private static void Spawn(RawWorldClient c, string template, int value, params (string Name, object? Value)[] initial) =>
        c.Send(ClientMessageKind.SpawnRequest, w =>
        {
            w.WriteInt32(Hash(template));
            w.WriteVector3(Vector3.One);
            w.WriteVector3(Vector3.Zero);
            w.WriteInt32(value);
            w.WriteBool(false);
            w.WriteInt32(0);
            w.WriteUInt16((ushort)initial.Length);
            foreach (var (name, v) in initial)
            {
                w.WriteInt32(Hash(name));
                w.WriteValue(v);
            }
        });

    /// <summary>Spawns a drop, then a plain marker object; answers the ids the player was told of, in order (the marker last).</summary>
    private static async Task<uint[]> SpawnDropAsync(RawWorldClient c, int value, params (string Name, object? Value)[] initial)
    {
        bool IsMarker(RawWorldClient.Message m) => SpawnRecord.Read(m.Reader()).TemplateHash == Hash("Marker");
        // Both counts are taken before anything is sent, so spawns and markers from earlier calls
        // on the same client are skipped below.
        var before = c.Count(ServerMessageKind.Spawn);
        var markers = c.Messages.Count(m => !m.IsText && m.Kind == ServerMessageKind.Spawn && IsMarker(m));
        Spawn(c, CombatRequests.DroppedResourceTemplate, value, initial);
        Spawn(c, "Marker", 0);
        // Spawns are answered in order: once the marker is there, the drop was either spawned before it or never.
        await c.WaitFor(ServerMessageKind.Spawn, IsMarker, skip: markers);
        // Two ids mean the drop appeared and the marker followed; a single id is the marker's, so
        // the drop was refused.
        return c.Messages.Where(m => !m.IsText && m.Kind == ServerMessageKind.Spawn).Skip(before)
            .Select(m => SpawnRecord.Read(m.Reader())).Select(r => r.ObjectId).ToArray();
    }

    /// <summary>
    /// The apple count is set on the server before the player enters the world. The caller disposes
    /// all three objects.
    /// </summary>
    private static async Task<(LocalGameServer Server, RawAccountClient Account, RawWorldClient World, string Id)> Start(int apples)
    {
        var server = await ServerFixture.StartAsync();
        var account = await RawAccountClient.ConnectAsync(server);
        var id = (await account.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, Backpack("apple", apples));
        var world = await RawWorldClient.EnterAsync(server, id);
        return (server, account, world, id);
    }

    private static JsonObject Backpack(string resource, int count) =>
        new() { ["backpack"] = new JsonObject { ["main"] = new JsonObject { [resource] = new JsonObject { ["count"] = count } } } };

    /// <summary>
    /// A missing node at any level reads as 0.
    /// </summary>
    private static int Count(LocalGameServer server, string id, string resource) =>
        (int?)server.GetClientData(id)?["backpack"]?["main"]?[resource]?["count"] ?? 0;

    /// <summary>
    /// Sends the change as the game would, through the account socket, unlike the direct server
    /// call in Start.
    /// </summary>
    private static async Task Sync(RawAccountClient account, JsonObject changes)
    {
        var reply = await account.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = changes }]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
    }

    /// <summary>
    /// Returns an empty string when the unit was gained, otherwise the refusal's word.
    /// </summary>
    private static async Task<string?> Collect(RawAccountClient account, string resource)
    {
        var reply = await account.RequestAsync(CombatRequests.CollectDrop, [resource, CombatRequests.MainSource]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
        return (string?)reply["result"];
    }

    /// <summary>
    /// The request id is always 7 and the reply's id is not checked. The answer is taken to be the
    /// first reply after those already received, so requests must go one at a time.
    /// </summary>
    private static async Task<bool> Despawn(RawWorldClient world, uint id)
    {
        var before = world.Count(ServerMessageKind.Reply);
        world.Send(ClientMessageKind.Request, w =>
            w.WriteShortString(new JsonObject { ["id"] = 7, ["name"] = WorldRequestNames.Despawn, ["args"] = new JsonArray(id) }.ToJsonString()));
        var reply = await world.WaitFor(ServerMessageKind.Reply, skip: before);
        return (bool)JsonNode.Parse(reply.Reader().ReadShortString())!["value"]!;
    }

    // The game lowers its own count and spawns the unit; the sync and the spawn travel on different sockets and
    // arrive in either order, or (a modified game) the sync never comes. The unit leaves the backpack once.
    [Theory]
    [InlineData("spawn only")]
    [InlineData("sync, then spawn")]
    [InlineData("spawn, then sync")]
    [InlineData("two drops, sync between")]
    public async Task ADroppedUnitLeavesTheBackpackOnceWhateverTheGameSyncs(string order)
    {
        // With one drop the count goes from 3 to 2 in all three orders: a sync to 2 before or
        // after the spawn must not cost a second apple. With two drops the first spawn leaves 2,
        // the sync between already reports 1, and the second spawn must leave it at 1.
        var (server, account, world, id) = await Start(apples: 3);
        await using (server)
        await using (account)
        await using (world)
        {
            var drops = order.StartsWith("two", StringComparison.Ordinal) ? 2 : 1;
            if (order.StartsWith("sync", StringComparison.Ordinal))
            {
                await Sync(account, Backpack("apple", 2));
            }

            Assert.Equal(2, (await SpawnDropAsync(world, 0, (CombatRequests.DropResourceParam, "apple"))).Length);
            if (order.Contains("then sync", StringComparison.Ordinal) || drops == 2)
            {
                await Sync(account, Backpack("apple", 3 - drops));
            }

            if (drops == 2)
            {
                Assert.Equal(2, (await SpawnDropAsync(world, 0, (CombatRequests.DropResourceParam, "apple"))).Length);
            }

            Assert.Equal(3 - drops, Count(server, id, "apple"));
            // Each drop was spawned with its own marker, so two objects per drop remain in the
            // world.
            Assert.Equal(2 * drops, server.World.ObjectCount);
        }
    }

    /// <summary>
    /// The columns are the spawn's value, the apples held, whether the drop appears, and the apples
    /// left. A player's drop (0) needs an apple and costs one, so 2 becomes 1. A world-made drop
    /// appears even with an empty backpack and costs nothing, so 2 stays 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(0, 2, true, 1)]
    [InlineData(CombatRequests.WorldMadeDrop, 0, true, 0)]
    [InlineData(CombatRequests.WorldMadeDrop, 2, true, 2)]
    public async Task APlayersDropItsBackpackDoesNotHoldIsRefusedAndNothingAppears(int value, int apples, bool appears, int left)
    {
        var (server, account, world, id) = await Start(apples);
        await using (server)
        await using (account)
        await using (world)
        {
            var ids = await SpawnDropAsync(world, value, (CombatRequests.DropResourceParam, "apple"));
            Assert.Equal(appears ? 2 : 1, ids.Length);
            Assert.Equal(ids.Length, server.World.ObjectCount);
            Assert.Equal(left, Count(server, id, "apple"));

            // Nothing lay there, so nothing can be picked: not even after the game asks to take it away.
            if (!appears)
            {
                // The marker is the world's sole object, so the id after it belongs to nothing and
                // the despawn must answer false.
                Assert.False(await Despawn(world, ids[0] + 1));
                Assert.Equal("nothing_to_pick", await Collect(account, "apple"));
                Assert.Equal(0, Count(server, id, "apple"));
            }
        }
    }

    [Fact]
    public async Task ADropThatNamesNoResourceIsRefused()
    {
        var (server, account, world, id) = await Start(apples: 2);
        await using (server)
        await using (account)
        await using (world)
        {
            // The single id is the marker's. The first drop has no resource parameter, the second
            // an empty name; neither may cost an apple.
            Assert.Single(await SpawnDropAsync(world, 0));
            Assert.Single(await SpawnDropAsync(world, 0, (CombatRequests.DropResourceParam, "")));
            Assert.Equal(2, Count(server, id, "apple"));
        }
    }

    // The owner may rewrite the unit's parameter after the spawn; a pick-up still gains the kind that was paid for,
    // and a unit that goes with its leaving owner was never picked up.
    [Theory]
    [InlineData(false, "apple", "")]
    [InlineData(false, "stone", "nothing_to_pick")]
    [InlineData(true, "apple", "nothing_to_pick")]
    public async Task APickUpGainsOnlyTheKindThatWasDroppedAndTakenAway(bool ownerLeaves, string asked, string error)
    {
        var (server, account, world, id) = await Start(apples: 1);
        await using (server)
        await using (account)
        await using (world)
        {
            // Ids come in spawn order with the marker last, so the first is the drop.
            var drop = (await SpawnDropAsync(world, 0, (CombatRequests.DropResourceParam, "apple")))[0];
            // One state record that renames the dropped apple to "stone": a record count, a
            // length, the object id, a parameter count, then the parameter's hash, a double and
            // the new value.
            world.Send(ClientMessageKind.States, w =>
            {
                w.WriteUInt16(1);
                var at = w.Length;
                w.WriteInt32(0);
                w.WriteUInt32(drop);
                w.WriteUInt16(1);
                w.WriteInt32(Hash(CombatRequests.DropResourceParam));
                w.WriteDouble(1.0);
                w.WriteValue("stone");
                // The length was written as 0 and is filled in once the value's size is known. It
                // leaves out its own four bytes, so it covers the 18 bytes from object id to
                // double plus the value.
                w.PatchInt32(at, w.Length - at - 4);
            });
            if (ownerLeaves)
            {
                // Leaving takes both the drop and the marker out of the world. Waiting for the
                // count to reach 0 makes sure the server has finished that before the collect is
                // sent.
                await world.DisposeAsync();
                while (server.World.ObjectCount > 0)
                {
                    await Task.Delay(10);
                }
            }
            else
            {
                // The unit has to be taken away before it can be collected, so the despawn's
                // answer is awaited first.
                Assert.True(await Despawn(world, drop));
            }

            // Compared with the count before the collect, not with 0, so stones the account
            // already holds do not matter.
            var stones = Count(server, id, "stone");
            Assert.Equal(error, await Collect(account, asked));
            // The single apple was paid for the drop, so the count is 0 until a successful collect
            // brings it back to 1.
            Assert.Equal(error.Length == 0 ? 1 : 0, Count(server, id, "apple"));
            Assert.Equal(stones, Count(server, id, "stone"));
        }
    }
}
