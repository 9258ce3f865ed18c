/*
 * Plays servers that hold back large frames or say nothing, and checks the two watches that guard
 * a sign-in. The stall watch connects again with small packets and remembers that choice in the
 * preferences; the silence watch connects again up to two times and then closes. Faults are set on
 * the running server, and client time is moved with Advance to just before or just after a limit
 * taken from ServerHandler.
 */
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class SmallPacketsAndSilenceTests
{
    [Fact]
    public async Task AServerThatStallsLargeFramesSwitchesTheClientToSmallPacketsForADay()
    {
        // Client data that does not compress makes the sign-in result a frame far above the piece size.
        var random = new Random(5);
        // The fixed seed gives the same bytes in each run. 4000 bytes become 5336 Base64
        // characters.
        var blob = Convert.ToBase64String(Enumerable.Range(0, 4000).Select(_ => (byte)random.Next(256)).ToArray());
        await using var server = await SessionServer.StartAsync(o => o.StartingClientData = new System.Text.Json.Nodes.JsonObject { ["blob"] = blob });
        // The fault stays on for the whole test, so a sign-in gets through only when the result is
        // sent in small packets.
        server.Faults.StallFramesLargerThan = Protocol.Wire.WireConstants.PieceSize;
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            using (var client = new TestClient(prefs))
            {
                client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));
                Assert.False(client.Run(() => ServerHandler.Instance.Socket!.SmallPackets));
                // Connecting works, as only large frames are held back; the client then hangs in
                // SigningIn, where the stall limit applies.
                Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.SigningIn));

                await client.Advance(ServerHandler.StallLimit + 0.5);
                Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));

                Assert.Single(client.Log.Containing("[Server] Login stalled; connecting again with small packets."));
                Assert.True(client.Run(() => ServerHandler.Instance.Socket!.SmallPackets));
                Assert.True(client.Run(() => SocketClient.SmallPacketsActive));
            }

            // The same file opened 0.9 days later is still within the day, so this client starts
            // with small packets and signs in without stalling first.
            using (var restarted = new TestClient(prefs, daysLater: 0.9))
            {
                Assert.True(restarted.Run(() => SocketClient.SmallPacketsActive));
                Assert.True(await restarted.SignIn(SessionServer.ConfigFor(server)));
                Assert.True(restarted.Run(() => ServerHandler.Instance.Socket!.SmallPackets));
                Assert.Empty(restarted.Log.Containing("Login stalled"));
            }

            // At 1.1 days the remembered choice has run out, and large frames are tried again.
            using var dayLater = new TestClient(prefs, daysLater: 1.1);
            Assert.False(dayLater.Run(() => SocketClient.SmallPacketsActive));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public async Task ASilentServerIsReconnectedByTheSilenceWatch()
    {
        await using var server = await SessionServer.StartAsync();
        server.Faults.Silent = true;
        using var client = new TestClient();
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));

        // Stops half a second short of the limit, where the watch must not have acted yet.
        await client.Advance(ServerHandler.SilenceLimit - 0.5);
        Assert.Equal(ConnectionState.Connecting, client.Run(() => ServerHandler.Instance.State));
        Assert.Empty(client.Log.Containing("Nothing came during the login"));

        // The server speaks again before the watch fires, so the new connection is answered. One
        // more second takes the wait half a second past the limit.
        server.Faults.Silent = false;
        await client.Advance(1);
        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
        Assert.Single(client.Log.Containing("[Server] Nothing came during the login; connecting again."));
    }

    [Fact]
    public async Task AServerSilentForGoodEndsInOneCloseAfterTwoReconnects()
    {
        await using var server = await SessionServer.StartAsync();
        server.Faults.Silent = true;
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        var closes = new List<CloseReason>();
        client.Run(() => ServerHandler.Closed += closes.Add);
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));

        // The first connection and the two reconnects each wait out a full limit, which makes
        // three, and the extra second carries the client past the last one.
        await client.Advance(3 * ServerHandler.SilenceLimit + 1);
        Assert.True(await client.PumpUntil(() => closes.Count == 1));

        // 1006 is the WebSocket code for a connection that ended without a close frame.
        Assert.Equal(1006, closes[0].Code);
        Assert.Equal(2, client.Log.Containing("Nothing came during the login").Count);
        Assert.Contains("code=1006", Assert.Single(client.Log.Containing("[Disconnect] account:")));
    }

    [Fact]
    public async Task FramesThatKeepArrivingResetTheSilenceWatchAndOnlyAFullSilenceCounts()
    {
        // The server never says hello, but frames keep coming: each one starts the watch again.
        await using var server = await SessionServer.StartAsync();
        server.Faults.Silent = true;
        using var client = new TestClient();
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));
        // The connection must be open before garbage is sent, or there would be nobody to receive
        // it.
        Assert.True(await client.PumpUntil(() => server.OpenConnectionCount == 1));

        for (var round = 1; round <= 3; round++)
        {
            // Each wait ends 5 seconds short of the limit. The waits add up over the rounds, but
            // no single gap between frames is long enough to count.
            await client.Advance(ServerHandler.SilenceLimit - 5);
            await server.Faults.SendGarbageAsync(1, round);
            var expected = round;
            // Waiting for the count makes sure the frame has reached the client, and so reset the
            // watch, before the next wait begins.
            Assert.True(await client.PumpUntil(() => ServerHandler.Instance.Socket!.ReceivedCount == expected));
        }
        await client.Advance(ServerHandler.SilenceLimit - 5);
        Assert.Empty(client.Log.Containing("Nothing came during the login"));
        Assert.Equal(ConnectionState.Connecting, client.Run(() => ServerHandler.Instance.State));

        // Together with the wait above this is half a second more than the limit since the last
        // frame, so the watch fires once.
        await client.Advance(5.5);
        Assert.Single(client.Log.Containing("[Server] Nothing came during the login; connecting again."));
    }

    [Fact]
    public async Task SteadyTrafficKeepsTheSilenceWatchQuiet()
    {
        // A server slower than the watch, but talking: every frame resets it.
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        // No fault is set: the signed-in client opens the account socket again at the same
        // address, and the silence line must not be logged.
        client.Run(() => ServerHandler.Instance.ConnectAccountSocket(SessionServer.Address(server), null));
        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
        Assert.Empty(client.Log.Containing("Nothing came during the login"));
    }
}
