/*
 * Takes a test client through the ways a sign-in can go: a new account, a stored token, a forced
 * update, a refusal with a code, or a redirect to another instance. Handlers are attached to the
 * static ServerHandler events before the step that should raise them, then the client is pumped
 * until a condition holds. Client state is read and changed inside client.Run, and tests that
 * provoke a disconnect error announce it to Log.Errors beforehand. Where a restart is played, two
 * clients share one preferences file, which carries the token from the first to the second.
 */
using System.Text.Json.Nodes;
using Game.Net.Session;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class SignInTests
{
    [Fact]
    public async Task AFirstRunRegistersAndTheNextRunSignsInWithTheStoredToken()
    {
        await using var server = await SessionServer.StartAsync();
        // The random name keeps this run's stored token apart from that of other tests; the
        // finally block removes the file even when an assertion fails.
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            string accountId;
            using (var first = new TestClient(prefs))
            {
                // With nothing stored the token is empty, so registering is true and the body
                // carries a register id of 32 hex digits in place of Auth.
                var body = first.Run(() => ServerHandler.Instance.BuildConnectBody(registering: ServerHandler.RefreshToken.Length == 0));
                Assert.Null(body.Auth);
                Assert.Matches("^[0-9a-f]{32}$", body.RegisterId);

                Assert.True(await first.SignIn(SessionServer.ConfigFor(server)));
                accountId = first.Run(() => ServerHandler.Instance.AccountId);
                Assert.NotEmpty(accountId);
                Assert.Single(server.Accounts);
                // The register id is cleared once the account exists, and the token takes over as
                // the client's identity.
                Assert.Null(first.Run(() => ServerHandler.SessionRegisterId));
                Assert.Contains("[Server] Subscribed", first.Log.All);

                // The token is what later signs this client in, so it must not show up in the log.
                var token = first.Run(() => ServerHandler.RefreshToken);
                Assert.NotEmpty(token);
                Assert.DoesNotContain(token, first.Log.All);
            }

            // The first client is disposed by now, so this one knows only what the preferences
            // file kept. It must send Auth without a register id and reach the same account: the
            // server still counts one, and the line logged on registration does not come again.
            using var second = new TestClient(prefs);
            var next = second.Run(() => ServerHandler.Instance.BuildConnectBody(registering: false));
            Assert.NotNull(next.Auth);
            Assert.Null(next.RegisterId);
            Assert.True(await second.SignIn(SessionServer.ConfigFor(server)));
            Assert.Equal(accountId, second.Run(() => ServerHandler.Instance.AccountId));
            Assert.Single(server.Accounts);
            Assert.DoesNotContain("[Server] Subscribed", second.Log.All);
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public async Task TheSignInResultFillsIdentityClockDataAndRemoteConfiguration()
    {
        await using var server = await SessionServer.StartAsync(o =>
        {
            // These two options travel to the client in the sign-in result and are read back below
            // as ClientFlexData and NewUpdate.
            o.StartingClientData = new JsonObject { ["economy"] = new JsonObject { ["coins"] = 120 } };
            o.NewUpdate = new JsonObject { ["version"] = "1.1", ["data"] = new JsonObject { ["text"] = "new cars" } };
        });
        using var client = new TestClient();
        var opened = 0;
        var signedIn = 0;
        client.Run(() =>
        {
            // Both events are counted, not just noted, so that a second raise during one sign-in
            // would fail the test.
            ServerHandler.FirstOpened += () => opened++;
            ServerHandler.SignedIn += () => signedIn++;
        });

        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        client.Run(() =>
        {
            var handler = ServerHandler.Instance;
            Assert.Equal(1, opened);
            Assert.Equal(1, signedIn);
            Assert.NotEmpty(handler.UniqueId);
            Assert.NotEmpty(handler.Nickname);
            Assert.Equal(DateTimeKind.Utc, handler.ServerUtcTime.Kind);
            Assert.Equal(120, handler.ClientFlexData.Child("economy").Child("coins").GetInt());
            Assert.NotEmpty(handler.RemoteConfig.Child("catalog").GetString());
            Assert.Equal("1.1", handler.NewUpdate?.Version);
            Assert.Equal("new cars", handler.NewUpdate?.Data.Child("text").GetString());
            // The fallback of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, Engine.Preferences.Preferences.GetInt(ServerHandler.RrfxKey, -1));
            Assert.Equal("online", handler.Trace?.Phase);
        });
    }

    [Fact]
    public async Task AForcedUpdateLeavesTheConnectionOpenAndTheWatchesQuiet()
    {
        // ConfigFor gives the client version 1.0, so requiring 2.0 makes the server answer the
        // sign-in with a forced update.
        await using var server = await SessionServer.StartAsync(o => o.RequiredVersion = "2.0");
        using var client = new TestClient();
        var closed = 0;
        client.Run(() => ServerHandler.Closed += _ => closed++);
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));

        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.ForceUpdate is not null));
        Assert.Equal("2.0", client.Run(() => ServerHandler.Instance.ForceUpdate!.ForceVersion));

        // Long past the stall and silence limits: an answered sign-in is neither stalled nor silent.
        await client.Advance(ServerHandler.SilenceLimit + 5);
        // The client stays in SigningIn on a ready socket and never reaches Online. Small packets
        // staying off shows that the stall watch did not take the wait for a stalled login.
        client.Run(() =>
        {
            Assert.Equal(ConnectionState.SigningIn, ServerHandler.Instance.State);
            Assert.True(ServerHandler.Instance.Socket?.IsReady);
            Assert.False(SocketClient.SmallPacketsActive);
        });
        Assert.Equal(0, closed);
        Assert.Equal(1, server.OpenConnectionCount);
    }

    [Fact]
    public async Task ARestrictedAccountEndsTheSignInWith403AndTheRestriction()
    {
        await using var server = await SessionServer.StartAsync();
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            string accountId;
            // This client only creates the account and leaves its token in the file. It is gone
            // before the restriction is set, so the restriction is met by the next sign-in and not
            // by an open connection.
            using (var first = new TestClient(prefs))
            {
                Assert.True(await first.SignIn(SessionServer.ConfigFor(server)));
                accountId = first.Run(() => ServerHandler.Instance.AccountId);
            }
            var until = new DateTime(2031, 1, 2, 3, 4, 5, DateTimeKind.Utc);
            server.RestrictAccount(accountId, "cheating", until);

            using var client = new TestClient(prefs);
            client.Log.Errors.Expect("[Disconnect]");
            CloseReason? reason = null;
            client.Run(() => ServerHandler.Closed += r => reason = r);
            // Keeping the connection is switched on here because the last check, that no reconnect
            // follows, would prove little without it.
            client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: true));
            Assert.True(await client.PumpUntil(() => reason is not null));

            Assert.Equal(403, reason!.Code);
            Assert.Equal("account-restriction", reason.Reason);
            client.Run(() =>
            {
                var handler = ServerHandler.Instance;
                Assert.Equal(ConnectionState.Offline, handler.State);
                Assert.Equal("cheating", handler.Restriction?.Reason);
                Assert.Equal(until, handler.Restriction?.ExpiryDateTime);
                // Checked apart from the value, because DateTime equality compares ticks and
                // ignores the kind.
                Assert.Equal(DateTimeKind.Utc, handler.Restriction?.ExpiryDateTime.Kind);
            });
            var line = Assert.Single(client.Log.Containing("[Disconnect] account:"));
            Assert.Contains("restricted device/account", line);

            // The keeper does not knock again on a door that said no.
            await client.Advance(60, 0.5);
            Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public async Task ATokenTheServerDoesNotKnowEndsWith404NotFoundUser()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        // A token that is not empty makes the client sign in instead of registering. This server
        // has no accounts, so the lookup fails with 404.
        client.Run(() => ServerHandler.RefreshToken = "a-token-from-another-server");
        CloseReason? reason = null;
        client.Run(() => ServerHandler.Closed += r => reason = r);
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(server), keepConnected: false));

        Assert.True(await client.PumpUntil(() => reason is not null));
        Assert.Equal(404, reason!.Code);
        Assert.Equal("not-found-user", reason.Reason);
        Assert.DoesNotContain("a-token-from-another-server", client.Log.All);
    }

    [Fact]
    public async Task ARedirectConnectsAgainToTheNamedInstance()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);
        // Counting starts after the first sign-in, so a count of 1 can only come from the
        // redirect. The state alone would not do, as the client is already Online before the
        // redirect takes effect.
        var signIns = 0;
        client.Run(() => ServerHandler.SignedIn += () => signIns++);

        Assert.True(await server.RedirectAsync(accountId, SessionServer.Address(server), "city 7"));
        Assert.True(await client.PumpUntil(() => signIns == 1 && ServerHandler.Instance.State == ConnectionState.Online));
        // The instance name is escaped for the query, so "city 7" becomes city%207. The redirect
        // names the same server, which is why the account id stays the same.
        Assert.Contains("/connect/account?instanceId=city%207&p=2", client.Run(() => ServerHandler.Instance.Socket!.Url));
        Assert.Equal(accountId, client.Run(() => ServerHandler.Instance.AccountId));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public async Task ASignInSentToAnotherInstanceFollowsAtMostThreeRedirects(int redirects, bool signsIn)
    {
        // The server sends every connect elsewhere until it has redirected the given number of times.
        var asked = 0;
        // The callback has to be handed over before the server has an address, so it reads this
        // variable at connect time. Volatile and Interlocked are used because the callback may run
        // on another thread than the test.
        var address = string.Empty;
        await using var server = await SessionServer.StartAsync(o => o.RedirectConnect = _ =>
        {
            var n = Interlocked.Increment(ref asked);
            // With redirects at 3, connects 1 to 3 are sent to "city 1" to "city 3", and the
            // fourth gets null and is let in. With 4, the fourth connect is answered by one
            // redirect too many and the client gives up.
            return n <= redirects ? new RedirectData { Address = Volatile.Read(ref address), InstanceId = "city " + n } : null;
        });
        Volatile.Write(ref address, SessionServer.Address(server));
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        CloseReason? reason = null;
        var signIns = 0;
        client.Run(() =>
        {
            ServerHandler.Closed += r => reason = r;
            ServerHandler.SignedIn += () => signIns++;
        });
        client.Run(() => SessionBootstrap.Start(SessionServer.ConfigFor(address), keepConnected: false));

        // Waits for either outcome, so a wrong one fails at the assertions below, which say more
        // than a timeout.
        Assert.True(await client.PumpUntil(() => signIns > 0 || reason is not null));
        // The counts are read only after settling, so that a second sign-in or a late close would
        // still be seen.
        await client.Settle();
        if (signsIn)
        {
            Assert.Equal(1, signIns);
            Assert.Null(reason);
            // The URL must name the last redirect, such as city%203 after three, which shows that
            // they were followed in order to the end.
            Assert.Contains("/connect/account?instanceId=city%20" + redirects + "&p=2", client.Run(() => ServerHandler.Instance.Socket!.Url));
            Assert.Empty(client.Log.Containing("[Disconnect] account:"));
        }
        else
        {
            Assert.Equal(0, signIns);
            // The client itself ends the chain with this code; the server only ever sent
            // redirects.
            Assert.Equal(404, reason!.Code);
            Assert.Equal("not_found_instance", reason.Reason);
            Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
            Assert.Contains("servers: failed 404 (not_found_instance)", Assert.Single(client.Log.Containing("[Disconnect] account:")));
        }
    }

    [Fact]
    public async Task AWrongApiKeyIsClosedByTheServerAndNotRetried()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        CloseReason? reason = null;
        client.Run(() => ServerHandler.Closed += r => reason = r);
        var config = SessionServer.ConfigFor(server);
        // Replaced after ConfigFor, which would otherwise fill in the key that the server accepts.
        config.ApiKey = "not-the-key";
        client.Run(() => SessionBootstrap.Start(config, keepConnected: true));

        Assert.True(await client.PumpUntil(() => reason is not null));
        // 1008 is the WebSocket close code for a policy violation.
        Assert.Equal(1008, reason!.Code);
        Assert.Contains("server closed it (unauthorized)", Assert.Single(client.Log.Containing("[Disconnect] account:")));
        Assert.DoesNotContain("not-the-key", client.Log.All);
        // With keepConnected on, a minute of client time would leave room for a retry; the client
        // must still be Offline.
        await client.Advance(60, 0.5);
        Assert.Equal(ConnectionState.Offline, client.Run(() => ServerHandler.Instance.State));
    }
}
