/*
 * Puts one real client through faults injected on the server's world socket: silence, deafness,
 * and malformed or dropped messages. Silence and deafness must end the session with close code
 * 1006, while bad or missing messages must leave it running. The moment a fault is set decides
 * what is tested: before sign-in it hits the entry into the world, after SignInAndJoin it hits a
 * running session. Waits for time-outs step 0.1 seconds per frame, so the client's clock runs
 * through them quickly.
 */
using Game.Tests.Net.Session;
using LocalServer;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>A real client against a local server that misbehaves on the world socket.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class WorldFaultTests
{
    /// <summary>
    /// With JoinOnSignIn set, signing in is enough to bring a client into the world; no test here
    /// asks for the first join itself.
    /// </summary>
    private static async Task<LocalGameServer> StartServer()
    {
        var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        return server;
    }

    [Fact]
    public async Task ASilentServerTriggersOnePingThenTheSpareTicketRetryThenAStalledClose()
    {
        await using var server = await StartServer();
        // Set before sign-in, so the client never gets a welcome. That is why the test calls
        // Client.SignIn: SignInAndJoin would wait for a join that cannot complete.
        server.World.Faults.Silent = true;
        using var a = new WorldClient();
        a.Errors.Expect("[Disconnect] game session");
        Assert.True(await a.Client.SignIn(SessionServer.ConfigFor(server)));

        // The first socket opens and enters; nothing comes back.
        Assert.True(await WorldPump.Until(() => server.World.UsedTickets.Count == 1, [a]));
        var first = server.World.UsedTickets[0];

        // Five silent seconds of the client's clock: one "util.ping" on the account connection, whose answer
        // finds the world socket still silent, so the spare ticket is tried once.
        Assert.True(await WorldPump.Until(() => server.World.UsedTickets.Count == 2, [a], frameSeconds: 0.1));
        Assert.NotEqual(first, server.World.UsedTickets[1]);
        Assert.Empty(a.Closes);
        Assert.Single(server.ReceivedRequests, r => r.Name == "util.ping");
        Assert.Single(a.Client.Log.Containing("[GameNetwork] The session stalled; small packets from now on."));

        // The retry stalls too: no spare is left, the session closes as stalled.
        Assert.True(await WorldPump.Until(() => a.Closes.Count == 1, [a], frameSeconds: 0.1));
        Assert.Equal([1006], a.Closes);
        // One ping for each of the two stalls, while the ticket count stays at 2 because the
        // second stall has no spare left to try.
        Assert.Equal(2, server.ReceivedRequests.Count(r => r.Name == "util.ping"));
        Assert.Equal(2, server.World.UsedTickets.Count);
        Assert.Equal(1, a.Ends);
        Assert.True(a.Client.Run(() => Game.Net.Session.SocketClient.SmallPacketsActive));
    }

    [Fact]
    public async Task AServerThatStopsHearingTheClientEndsTheSessionAsUnheard()
    {
        await using var server = await StartServer();
        using var a = new WorldClient();
        a.Errors.Expect("[Disconnect] game session");
        Assert.True(await a.SignInAndJoin(server));

        // Set only after the join, so an established session is what breaks.
        server.World.Faults.Deaf = true;
        Assert.True(await WorldPump.Until(() => a.Closes.Count == 1, [a], frameSeconds: 0.1));

        Assert.Equal([1006], a.Closes);
        // Both this ending and a stall close with 1006, so the log line is what tells them apart.
        Assert.Single(a.Client.Log.Containing("[GameNetwork] The server hears nothing; small packets from now on."));
        Assert.Equal(0, a.LiveObjects);
    }

    [Fact]
    public async Task GarbageAndDroppedFramesFromTheServerKeepTheSession()
    {
        await using var server = await StartServer();
        using var a = new WorldClient();
        Assert.True(await a.SignInAndJoin(server));
        // The baseline for the check below: a malformed PlayerJoined taken for a real player would
        // raise this count.
        var players = a.Run(h => h.Players.Count);

        server.World.SendRawToAll([10, 5, 0, 1, 2, 3]);
        server.World.SendRawToAll([99, 1, 2]);
        server.World.SendToAll(Protocol.World.ServerMessageKind.PlayerJoined, [1, 2]);
        // Comes after the malformed messages, since set earlier it could swallow them before they
        // reach the client.
        server.World.Faults.DropOutgoing = 3;
        await WorldPump.Settle([a], 500);

        Assert.Empty(a.Closes);
        Assert.Equal(players, a.Run(h => h.Players.Count));
        Assert.True(a.Run(h => h.IsJoined));
        Assert.NotEmpty(a.Client.Log.Containing("[GameNetwork]"));
    }
}
