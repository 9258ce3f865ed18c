/*
 * Covers what a client gets back for its connect message: a sign-in, a redirect, an exception with
 * a hint, or a close. Each test starts its own server through ServerFixture, which sets the key
 * "test-key", and talks to it through RawAccountClient connections. RegisterAsync and SignInAsync
 * are used where a sign-in result is expected; SendConnectAsync followed by a wait for a certain
 * message is used where it is not. Many tests also look at the server's Accounts or
 * SignedInAccounts, to show that a refusal left nothing behind.
 */
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class SignInTests
{
    [Fact]
    public async Task RegistrationGivesATokenThatSignsInToTheSameAccount()
    {
        await using var server = await ServerFixture.StartAsync();
        string token;
        string accountId;
        await using (var first = await RawAccountClient.ConnectAsync(server))
        {
            (token, var result) = await first.RegisterAsync();
            accountId = result["accountId"]!.GetValue<string>();

            Assert.False(string.IsNullOrEmpty(token));
            Assert.False(string.IsNullOrEmpty(result["uniqueId"]!.GetValue<string>()));
            Assert.False(string.IsNullOrEmpty(result["nickname"]!.GetValue<string>()));
            Assert.True(UtcDateTimeConverter.TryParse(result["serverUtcTime"]!.GetValue<string>(), out _));
            Assert.Equal(20, result["clientFlexData"]!["economy"]!["gems"]!.GetValue<int>());
            // The catalog travels as a string that itself holds JSON, so it is parsed a second
            // time before its entries are counted.
            var catalog = JsonNode.Parse(result["remoteConfig"]!["catalog"]!.GetValue<string>())!.AsObject();
            Assert.Equal(20, catalog.Count);
            // The options name no update here, so the sign-in must carry no notice.
            Assert.Null(result["newUpdate"]);
        }

        // The first connection is already disposed, so the token is all that links this one to the
        // account.
        await using var second = await RawAccountClient.ConnectAsync(server);
        var again = await second.SignInAsync(token);

        Assert.Equal(accountId, again["accountId"]!.GetValue<string>());
        Assert.Contains(accountId, server.SignedInAccounts);
    }

    [Fact]
    public async Task ARepeatedRegisterIdKeepsTheAccountAndRetiresTheFirstToken()
    {
        await using var server = await ServerFixture.StartAsync();
        var registerId = Guid.NewGuid().ToString("N");
        await using var a = await RawAccountClient.ConnectAsync(server);
        var (firstToken, firstResult) = await a.RegisterAsync(registerId);
        await using var b = await RawAccountClient.ConnectAsync(server);
        // Sent while the first connection is still open, so the repeat must find the existing
        // account without the earlier client having left.
        var (secondToken, secondResult) = await b.RegisterAsync(registerId);

        Assert.Equal(firstResult["accountId"]!.ToString(), secondResult["accountId"]!.ToString());
        Assert.NotEqual(firstToken, secondToken);
        Assert.Single(server.Accounts);

        await using var c = await RawAccountClient.ConnectAsync(server);
        // The retired token has to be answered exactly like one the server has never issued, with
        // NotFoundUser.
        await c.SendConnectAsync(firstToken);
        var hint = await c.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException);
        Assert.Equal(ServerHints.NotFoundUser, hint["data"]!["hints"]![0]!["name"]!.GetValue<string>());
    }

    [Fact]
    public async Task AConnectCanBeSentToAnotherInstanceWhichThenSignsItIn()
    {
        string? seen = null;
        // The callback receives the instance id from the connection's query. Returning null lets
        // the sign-in go ahead here, and returning data sends the client elsewhere. No id gives a
        // redirect to "city 7", and "city 7" gives null, so a client that follows the redirect is
        // not redirected again.
        await using var server = await ServerFixture.StartAsync(o => o.RedirectConnect = instance =>
        {
            seen = instance;
            return instance == "city 7" ? null : new RedirectData { Address = "http://127.0.0.1:1", InstanceId = "city 7" };
        });
        await using (var first = await RawAccountClient.ConnectAsync(server))
        {
            // RegisterAsync would wait for a sign-in result, and a redirected connect does not get
            // one.
            await first.SendConnectAsync(null, Guid.NewGuid().ToString("N"));
            var redirect = (await first.NextMainAsync(MainMessageTypes.Redirect))["data"]!;
            Assert.Equal("city 7", redirect["instanceId"]!.GetValue<string>());
            Assert.Equal("http://127.0.0.1:1", redirect["address"]!.GetValue<string>());
            // The redirect just received shows that the callback ran, so this null is the instance
            // it was given and not merely the starting value.
            Assert.Null(seen);
            Assert.Empty(server.SignedInAccounts);
        }

        // The space is escaped, giving "city%207". The callback must still see "city 7", so the
        // server has to decode the query value.
        await using var second = await RawAccountClient.ConnectAsync(server, query: "instanceId=" + Uri.EscapeDataString("city 7"));
        var (_, result) = await second.RegisterAsync();
        Assert.Equal("city 7", seen);
        Assert.Contains(result["accountId"]!.GetValue<string>(), server.SignedInAccounts);
    }

    [Fact]
    public async Task AnUnknownTokenGetsNotFoundUser()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync("no-such-token");
        var message = await client.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException);

        Assert.Equal(ServerHints.NotFoundUser, message["data"]!["hints"]![0]!["name"]!.GetValue<string>());
        // The refusal must not leave the connection listed as signed in.
        Assert.Empty(server.SignedInAccounts);
    }

    [Fact]
    public async Task ARestrictedAccountGetsItsReasonAndEnd()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var first = await RawAccountClient.ConnectAsync(server);
        var (token, result) = await first.RegisterAsync();
        var ends = DateTime.UtcNow.AddDays(2);
        // Applied after the registration, so the token itself is good and the restriction is the
        // sole reason for the refusal below.
        server.RestrictAccount(result["accountId"]!.GetValue<string>(), "cheating", ends);

        await using var second = await RawAccountClient.ConnectAsync(server);
        await second.SendConnectAsync(token);
        var hint = (await second.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException))["data"]!["hints"]![0]!;

        Assert.Equal(ServerHints.AccountRestriction, hint["name"]!.GetValue<string>());
        Assert.Equal("cheating", hint["value"]!["reason"]!.GetValue<string>());
        Assert.True(UtcDateTimeConverter.TryParse(hint["value"]!["expiryDateTime"]!.GetValue<string>(), out var parsed));
        // DateTime.UtcNow can hold fractions finer than a millisecond. The tolerance leaves room
        // for a text form that drops them.
        Assert.Equal(ends, parsed, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public async Task AClientOfAnotherVersionIsToldToUpdateAndStaysConnected()
    {
        await using var server = await ServerFixture.StartAsync(o => o.RequiredVersion = "2.0.0");
        await using var client = await RawAccountClient.ConnectAsync(server);

        // The null token makes this a new client, so without the version check the server could
        // create an account. The empty account list at the end shows that the check comes first.
        await client.SendConnectAsync(null, version: "1.0.0");
        var hint = (await client.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException))["data"]!["hints"]![0]!;

        Assert.Equal(ServerHints.ForceUpdate, hint["name"]!.GetValue<string>());
        Assert.Equal("2.0.0", hint["value"]!["forceVersion"]!.GetValue<string>());
        // The ping goes over the same socket after the refusal, so a pong proves that the server
        // kept the connection open.
        var ping = await client.RequestAsync(RequestNames.Ping, [""]);
        Assert.Equal("pong", ping["result"]!.GetValue<string>());
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task AWrongApiKeyIsClosedAsUnauthorized()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync(null, apiKey: "wrong");
        // The close status and description are set by the server's close, so the test waits for it
        // before reading them.
        await client.Closed.WaitAsync(RawAccountClient.Generous);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal(CloseReasons.Unauthorized, client.CloseDescription);
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task AClientWithoutTheWireMarkerIsClosedWithProtocol()
    {
        await using var server = await ServerFixture.StartAsync();
        // Nothing is sent on this connection: the missing marker in the address must be enough for
        // the server to close it.
        await using var client = await RawAccountClient.ConnectAsync(server, marker: false);

        await client.Closed.WaitAsync(RawAccountClient.Generous);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal(CloseReasons.Protocol, client.CloseDescription);
    }

    [Fact]
    public async Task BinaryMessagesAreIgnoredOnTheAccountSocket()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var writer = new AccountMessageWriter();
        // A complete connect message with the right key, so the binary frame type is the one thing
        // that can keep it from creating an account.
        var connect = writer.Connect(new ConnectBody { ApiKey = "test-key", RegisterId = Guid.NewGuid().ToString("N") }).ToArray();

        await client.SendPayloadAsync(connect, text: false);
        // A socket delivers messages in order, so by the time the pong arrives the server has
        // already passed over the binary message. That makes the empty account list below
        // meaningful without a delay.
        var ping = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.Equal("pong", ping["result"]!.GetValue<string>());
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task TheSignInCarriesTheConfiguredUpdateNoticeAndRemoteConfig()
    {
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.NewUpdate = new JsonObject { ["version"] = "1.1.0", ["data"] = new JsonObject { ["url"] = "x" } };
            o.RemoteConfig = new JsonObject { ["phonenumber"] = new JsonObject { ["isRequired"] = true } };
            // Set apart from RemoteConfig, whose object has no catalog entry; the sign-in has to
            // bring the two together under remoteConfig.
            o.CatalogJson = "{\"resource\":{\"resources\":[]}}";
        });
        await using var client = await RawAccountClient.ConnectAsync(server);

        var (_, result) = await client.RegisterAsync();

        Assert.Equal("1.1.0", result["newUpdate"]!["version"]!.GetValue<string>());
        Assert.True(result["remoteConfig"]!["phonenumber"]!["isRequired"]!.GetValue<bool>());
        // Compared as a string, so the configured text must come through unchanged and not be
        // parsed and written out again.
        Assert.Equal("{\"resource\":{\"resources\":[]}}", result["remoteConfig"]!["catalog"]!.GetValue<string>());
    }
}
