/*
 * Starts a client whose stored refresh token the server never issued, and follows what happens to
 * token and account. With ownServer set, the client drops the token and registers anew, once per
 * run; otherwise it keeps the token and stays offline. StartWithForeignToken prepares both
 * situations, and the tests compare the server's account list, the stored token and the number of
 * log lines.
 */
using Game.Net.Session;
using LocalServer;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>A game whose stored account is gone from its own server is not locked out of it.</summary>
[Collection(SessionServerCollection.Name)]
public sealed class DurabilityTests
{
    /// <summary>
    /// Part of the line logged when the client gives up its token; counting it counts the new
    /// registrations.
    /// </summary>
    private const string AfreshLine = "does not know the stored account";

    /// <summary>Starts <paramref name="client"/> with a stored <paramref name="token"/> that <paramref name="server"/> never issued.</summary>
    private static void StartWithForeignToken(TestClient client, LocalGameServer server, string token, bool ownServer)
    {
        // The token must be stored before the start, because the first connect decides from it
        // whether to sign in or to register.
        client.Log.Errors.Expect("[Disconnect]");
        client.Run(() => ServerHandler.RefreshToken = token);
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: true, ownServer: ownServer));
    }

    [Fact]
    public async Task TheGamesOwnServerThatDoesNotKnowTheTokenGetsOneNewRegistration()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();

        StartWithForeignToken(client, server, "a-token-of-another-machine", ownServer: true);

        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
        Assert.Single(server.Accounts);
        // The unknown token has been replaced by the one from the new registration, so a later
        // start can sign in normally.
        Assert.NotEqual("a-token-of-another-machine", client.Run(() => ServerHandler.RefreshToken));
        Assert.Single(client.Log.Containing(AfreshLine));
    }

    [Fact]
    public async Task TheNewRegistrationComesOnceARun()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        StartWithForeignToken(client, server, "a-token-of-another-machine", ownServer: true);
        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));

        // The server loses the account again: the second time the game stays offline, as with any other server.
        CloseReason? reason = null;
        client.Run(() =>
        {
            // The requested disconnect below can raise Closed as well, so any other code is passed
            // over and an earlier 404 is kept.
            ServerHandler.Closed += r => reason = r.Code == 404 ? r : reason;
            // The old link goes first, then the token is swapped, then Connect uses it. With
            // another order the new token would not be what the connect presents.
            ServerHandler.Instance.Disconnect();
            ServerHandler.RefreshToken = "lost-again";
            ServerHandler.Instance.Connect();
        });
        Assert.True(await client.PumpUntil(() => reason is not null));
        // keepConnected is on, so these ten seconds give a retry or a second registration the time
        // to happen before the checks.
        await client.Advance(10, 0.5);

        Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
        Assert.Single(server.Accounts);
        Assert.Single(client.Log.Containing(AfreshLine));
    }

    [Fact]
    public async Task AnotherServerThatDoesNotKnowTheTokenLeavesItAndStaysOffline()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        CloseReason? reason = null;
        // Attached before the start, so that the first refusal is not missed.
        client.Run(() => ServerHandler.Closed += r => reason = r);

        StartWithForeignToken(client, server, "a-token-of-another-server", ownServer: false);
        Assert.True(await client.PumpUntil(() => reason is not null));
        await client.Advance(10, 0.5);

        Assert.Equal(404, reason!.Code);
        Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
        Assert.Empty(server.Accounts);
        // The token may still be valid on the server that issued it, so a refusal by another one
        // must not erase it.
        Assert.Equal("a-token-of-another-server", client.Run(() => ServerHandler.RefreshToken));
    }
}
