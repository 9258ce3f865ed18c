/*
 * Runs joining, spawning, parameter updates, remote calls, ownership, removal, clocks and
 * rejoining between two headless clients and an in-process server. Each test starts its own
 * TwoClientWorld and must await JoinBoth before it spawns or calls anything, since StartAsync
 * leaves both clients signed out. Actions and reads go through a client's Run, and the effect on
 * the other side is then awaited with WorldPump, because the clients' clocks are manual and move
 * only when stepped. WorldPump.Until waits for something to happen; WorldPump.Settle gives
 * unwanted messages time to show up before a check that nothing changed.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>Two real clients and the local server over loopback.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientWorldTests
{
    /// <summary>A asks for a cube; waits until both clients hold it and returns its id.</summary>
    private static async Task<uint> SpawnByA(WorldClient a, WorldClient b, Vector3 at, int gear = 2) =>
        (await TwoClientWorld.SpawnSeen(a, b, h => h.RequestSpawn(a.Template, at, Quaternion.Identity, 0, false, 0, [new("gear", gear)]), because: "both hold the spawned object"))[0];

    [Fact]
    public async Task BothJoinByTicketAndSeeEachOtherThenASpawnReachesBWithItsInitialState()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();

        // Each join uses up one ticket, so two joins leave two entries; the rejoin test below
        // counts a third.
        Assert.Equal(2, server.World.UsedTickets.Count);
        var idA = a.PlayerId;
        var idB = b.PlayerId;
        Assert.NotEqual(idA, idB);
        // JoinBoth returns as soon as B itself is in, which may be before A has heard of B, so A's
        // view has to be awaited.
        Assert.True(await WorldPump.Until(() => a.Run(h => h.FindPlayer(idB)) is not null, [a, b]));
        Assert.Equal(a.AccountId, b.Run(h => h.FindPlayer(idA)!.AccountId));
        Assert.Equal(b.AccountId, a.Run(h => h.FindPlayer(idB)!.AccountId));
        Assert.True(b.Run(h => h.LocalPlayer!.IsLocal));

        // Gear 5 differs from the fallback 0 given to GetInt below, so a parameter lost on the way
        // would read 0 and fail instead of passing by chance.
        var id = await SpawnByA(a, b, new Vector3(3, 0, 4), gear: 5);

        b.Run(h =>
        {
            var seen = h.FindObject(id)!;
            Assert.Equal(idA, seen.Owner!.PlayerId);
            Assert.False(seen.IsMine);
            Assert.Equal(5, seen.GetInt("gear", 0));
            Assert.Equal(new Vector3(3, 0, 4), seen.GameObject.Transform.Position);
            // The spawned name is the template's name, a space and the network id.
            // WorldClient.LiveObjects and LiveCopies count by this name, so a change of the format
            // breaks them too.
            Assert.Equal("Cube " + id, seen.GameObject.Name);
        });
        a.Run(h =>
        {
            Assert.True(h.FindObject(id)!.IsMine);
            Assert.Contains(h.FindObject(id)!, h.OwnObjects);
        });
        // A asked for the spawn and also hears of it from the server, so this catches a second
        // copy made on the asking client.
        Assert.Equal(1, a.LiveCopies("Cube " + id));
    }

    [Fact]
    public async Task PositionReachesBAtItsSendRateAndOnlyWhenItMovedBeyondItsAccuracy()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        await world.JoinBoth();
        var id = await SpawnByA(a, b, Vector3.Zero);
        // Counts notifications on B. The listener is added after SpawnByA has seen the object on
        // B, so the count covers the movement and not the wait for the spawn.
        var received = 0;
        b.Run(h => h.FindObject(id)!.AddParamListener(NetworkObject.PositionParam, () => received++));

        // Two seconds of A's clock, moving every frame: at 4 sends a second B hears about eight.
        var start = a.Client.Clock.Now;
        var frame = 0;
        // Steps of 1/60 s make 120 frames in two seconds. The 1e-9 keeps a rounding error in the
        // summed clock from adding one more frame.
        while (a.Client.Clock.Now - start < 2.0 - 1e-9)
        {
            var x = ++frame * 0.01f;
            a.Run(h => h.FindObject(id)!.SetVector3(NetworkObject.PositionParam, new Vector3(x, 0, 0)));
            a.Client.Step(1.0 / 60);
            b.Client.Step(1.0 / 60);
            // Stepping a manual clock takes hardly any real time, so this pause lets the sockets
            // deliver between frames.
            await Task.Delay(1);
        }

        var lastX = frame * 0.01f;
        // After 120 frames lastX is 1.2, so B's predicted X must reach 1.0. The margin of 0.2 is
        // there because the predictor's value need not land exactly on the last one written.
        Assert.True(await WorldPump.Until(() => b.Run(h => h.FindObject(id)!.GetParam(NetworkObject.PositionParam)!.Predictor.GetVector3().X) >= lastX - 0.2f, [a, b]));
        await WorldPump.Settle([a, b], 500);
        // Two seconds at 4 sends give 8, and the range leaves room for one fewer or two more at
        // the edges. Sending on every frame would give about 120 and fail clearly.
        Assert.InRange(received, 7, 10);

        // Writes within the accuracy of what was sent are no change: nothing more travels.
        var heard = received;
        for (var i = 0; i < 60; i++)
        {
            // The offset cycles through 0, 0.0002 and 0.0004, so the written value differs from
            // frame to frame yet stays within 0.0004 of lastX, which B received before the count
            // was taken.
            var drift = 0.0002f * (i % 3);
            a.Run(h => h.FindObject(id)!.SetVector3(NetworkObject.PositionParam, new Vector3(lastX + drift, 0, 0)));
            a.Client.Step(1.0 / 60);
            b.Client.Step(1.0 / 60);
            await Task.Delay(1);
        }

        await WorldPump.Settle([a, b], 500);
        Assert.Equal(heard, received);
    }

    [Fact]
    public async Task ARemoteCallFromAReachesBWithAsIdAndTheOwnerTestHolds()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        await world.JoinBoth();
        var id = await SpawnByA(a, b, Vector3.Zero);

        // The non-ASCII text is part of the string compared on B, so a loss in encoding would show
        // there as well as a wrong number.
        a.Run(h => h.FindObject(id)!.SendRpc("NetPing", RemoteCallTarget.Others, 7, "سلام"));

        CallReceiver Receiver(WorldClient c) => c.Run(h => h.FindObject(id)!.GetComponent<CallReceiver>()!);
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Receiver(b).Calls.Count) == 1, [a, b]));
        b.Run(h =>
        {
            var receiver = Receiver(b);
            Assert.Equal("ping 7 سلام", receiver.Calls[0]);
            Assert.Equal(a.PlayerId, receiver.Senders[0].PlayerId);
            Assert.True(h.FindObject(id)!.IsFromOwner(receiver.Senders[0]));
        });

        // B calls A's object: it arrives with B's id, which is not the owner's.
        b.Run(h => h.FindObject(id)!.SendRpc("NetPing", RemoteCallTarget.Owner, 8, "x"));
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => Receiver(a).Calls.Count) == 1, [a, b]));
        a.Run(h => Assert.False(h.FindObject(id)!.IsFromOwner(Receiver(a).Senders[0])));
        Assert.Equal(b.PlayerId, a.Client.Run(() => Receiver(a).Senders[0].PlayerId));
    }

    [Fact]
    public async Task AnOwnerChangeMovesTheRightToWrite()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();
        var id = await SpawnByA(a, b, Vector3.Zero);
        var idB = b.PlayerId;
        var answers = new List<WorldResponse>();

        // Sent as a raw request on the connection handler, not through the typed Request used in
        // other tests, so the untyped response and its Output can be checked.
        a.Client.Run(() => GameNetworkConnectionHandler.Instance.SendRequest(WorldRequestNames.SetOwner, new JsonObject { ["id"] = id, ["playerId"] = idB }, answers.Add));

        // The two clients learn of the new owner separately, so both views must agree before
        // either one writes.
        Assert.True(await WorldPump.Until(() => b.Run(h => h.FindObject(id)!.IsMine) && a.Run(h => !h.FindObject(id)!.IsMine), [a, b]));
        Assert.True(await WorldPump.Until(() => answers.Count == 1, [a, b]));
        Assert.True(answers[0].Success);
        Assert.True((bool)answers[0].Output!);
        Assert.Equal(idB, server.World.OwnerOf(id));

        // Both clients write, but only B owns the object now. Gear started at 2, so a 6 on A can
        // only come from B, and A's own 9 must not survive even locally.
        b.Run(h => h.FindObject(id)!.SetInt("gear", 6));
        a.Run(h => h.FindObject(id)!.SetInt("gear", 9));
        Assert.True(await WorldPump.Until(() => a.Run(h => h.FindObject(id)!.GetInt("gear", 0)) == 6, [a, b]));
        // Gives A's 9 time to reach B, had it been let through, before both sides are read again.
        await WorldPump.Settle([a, b]);
        Assert.Equal(6, b.Run(h => h.FindObject(id)!.GetInt("gear", 0)));
        Assert.Equal(6, a.Run(h => h.FindObject(id)!.GetInt("gear", 0)));
    }

    [Fact]
    public async Task AClaimAndAReleaseSentTogetherLeaveBWithTheOwnerTheServerHas()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();
        var id = await SpawnByA(a, b, Vector3.Zero);
        var idA = a.PlayerId;
        var results = new List<Zyvel.Core.RequestResult<bool>>();
        var changes = new List<uint>();
        b.Run(_ => GameNetworkHandler.OwnerChanged += (o, p) =>
        {
            if (o.NetworkId == id)
            {
                // No owner is recorded as 0, the same value that OwnerOf on the server gives for
                // an object without one.
                changes.Add(p?.PlayerId ?? 0);
            }
        });

        // Both leave in one batch of A's frame, so the server sends the two owner messages back to back.
        a.Run(h =>
        {
            h.Request<bool>(WorldRequestNames.SetOwner, results.Add, id, idA);
            h.Request<bool>(WorldRequestNames.ClearOwner, results.Add, id);
        });

        Assert.True(await WorldPump.Until(() => results.Count == 2 && changes.Count == 2, [a, b]));
        await WorldPump.Settle([a, b]);
        Assert.All(results, r => Assert.True(r.Ok && r.Value));
        Assert.Equal(0u, server.World.OwnerOf(id));
        // A already owns the object, yet its claim still raises a change on B, so idA comes first
        // and 0 second. A swapped or swallowed message would alter this list even if the final
        // owner were right.
        Assert.Equal([idA, 0u], changes);
        Assert.Null(b.Run(h => h.FindObject(id)!.Owner));
        Assert.Null(a.Run(h => h.FindObject(id)!.Owner));
    }

    [Fact]
    public async Task ADespawnAndALeavingPlayerRemoveTheObjectsEverywhere()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();
        // Two objects for two ways of removal: the first is despawned on request, the second has
        // to vanish because its owner leaves.
        var first = await SpawnByA(a, b, Vector3.Zero);
        var second = await SpawnByA(a, b, Vector3.One);

        var results = new List<Zyvel.Core.RequestResult<bool>>();
        a.Run(h => h.Request<bool>(WorldRequestNames.Despawn, results.Add, first));
        Assert.True(await WorldPump.Until(() => results.Count == 1 && b.Run(h => h.FindObject(first)) is null && a.Run(h => h.FindObject(first)) is null, [a, b]));
        Assert.True(results[0].Ok);
        Assert.True(results[0].Value);
        // FindObject only asks the handler. LiveCopies searches the scene, inactive objects
        // included, and so finds a copy that the handler forgot but did not destroy.
        Assert.Equal(0, b.LiveCopies("Cube " + first));

        // Read before leaving, because PlayerId gives 0 once the client is no longer joined.
        var idA = a.PlayerId;
        a.Run(h => h.LeaveWorld());
        Assert.True(await WorldPump.Until(() => b.Run(h => h.FindObject(second) is null && h.FindPlayer(idA) is null), [a, b]));
        Assert.Equal(0, b.LiveCopies("Cube " + second));
        Assert.Equal(0, a.LiveObjects);
        Assert.Equal([1000], a.Closes);
        Assert.Equal(0, server.World.ObjectCount);
    }

    [Fact]
    public async Task PingJitterAndTheViewClockFollowTheLinkAndTheViewClockNeverPassesTheServerClock()
    {
        await using var world = await TwoClientWorld.StartAsync();
        // Changed before either client joins, so that their whole session runs with the short
        // interval.
        world.Server.World.Options.ServerTimeInterval = TimeSpan.FromMilliseconds(50);
        var (server, a, b) = world;
        await world.JoinBoth();

        var frames = 0;
        var passed = 0;
        // The condition doubles as a probe run once per frame: it counts each frame whose view
        // clock is ahead and holds only after more than 400 frames, about 6.7 seconds of client
        // clock, with a round trip measured.
        Assert.True(await WorldPump.Until(() =>
        {
            frames++;
            if (a.Run(h => h.ViewTime > h.ServerTime))
            {
                passed++;
            }

            return frames > 400 && a.Run(h => h.LastRttMs > 0);
        }, [a, b]));

        Assert.Equal(0, passed);
        a.Run(h =>
        {
            // Loopback: a round trip of a few frames of this client's clock at most, and a measured jitter.
            Assert.InRange(h.SmoothedPingMs, 0, 1000);
            Assert.InRange(h.InterpolationDelay, 0.015f, 0.2f);
            Assert.True(h.ServerTime > 0);
            // The permitted lag is four times the delay, kept between 0.15 and 1.0 seconds. A
            // delay of 0.015 gives 0.06, raised to 0.15; a delay of 0.2 gives 0.8. The 1e-6 below
            // absorbs rounding.
            var maxBehind = Math.Clamp(4.0 * h.InterpolationDelay, 0.15, 1.0);
            Assert.InRange(h.ServerTime - h.ViewTime, 0, maxBehind + 1e-6);
        });
        Assert.True(server.World.PingsAnswered(a.PlayerId) > 0);
    }

    [Fact]
    public async Task ASessionEndLeavesNoObjectBehindAndARejoinShowsEachObjectOnce()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();
        a.Errors.Expect("[Disconnect] game session");
        b.Errors.Expect("[Disconnect] game session");

        // B owns an object that stays in the room while A is away.
        var known = b.Run(h => h.NetObjects.Count);
        b.Run(h => h.RequestSpawn(b.Template, Vector3.One, Quaternion.Identity));
        Assert.True(await WorldPump.Until(() => a.Run(h => h.NetObjects.Count) == known + 1 && b.Run(h => h.NetObjects.Count) == known + 1, [a, b]));
        // Single also requires that B's object is the only one in the room, so nothing may be
        // spawned before it in this test.
        var idOfB = b.Run(h => h.NetObjects.Keys.Single());
        var idA = a.PlayerId;

        Assert.True(server.World.Close(idA, 1000, "session over"));
        Assert.True(await WorldPump.Until(() => a.Closes.Count == 1, [a, b]));
        Assert.Equal(1, a.Ends);
        Assert.Equal(0, a.LiveObjects);
        Assert.Null(a.Handler);

        // A's account connection is still open, so the server can send a new join without another
        // sign-in.
        Assert.True(await server.SendJoinToSessionAsync(a.AccountId, server.World.SessionInfoFor(a.AccountId)));
        // Joins still counts the first session, hence 2; IsJoined makes sure that the second one
        // is live now.
        Assert.True(await WorldPump.Until(() => a.Joins == 2 && a.Handler?.IsJoined == true, [a, b]));
        await WorldPump.Settle([a, b]);
        Assert.Equal(1, a.LiveCopies("Cube " + idOfB));
        Assert.Equal(1, a.Run(h => h.NetObjects.Count));
        // One ticket each for the first joins of A and B, and one for A's return.
        Assert.Equal(3, server.World.UsedTickets.Count);
    }
}
