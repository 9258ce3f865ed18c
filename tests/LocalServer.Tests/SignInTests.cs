using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class SignInTests
{
    [Fact]
    public async Task Registration_gives_a_token_that_signs_in_to_the_same_account()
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
            var catalog = JsonNode.Parse(result["remoteConfig"]!["catalog"]!.GetValue<string>())!.AsObject();
            Assert.Equal(20, catalog.Count);
            Assert.Null(result["newUpdate"]);
        }

        await using var second = await RawAccountClient.ConnectAsync(server);
        var again = await second.SignInAsync(token);

        Assert.Equal(accountId, again["accountId"]!.GetValue<string>());
        Assert.Contains(accountId, server.SignedInAccounts);
    }

    [Fact]
    public async Task A_repeated_register_id_keeps_the_account_and_retires_the_first_token()
    {
        await using var server = await ServerFixture.StartAsync();
        var registerId = Guid.NewGuid().ToString("N");
        await using var a = await RawAccountClient.ConnectAsync(server);
        var (firstToken, firstResult) = await a.RegisterAsync(registerId);
        await using var b = await RawAccountClient.ConnectAsync(server);
        var (secondToken, secondResult) = await b.RegisterAsync(registerId);

        Assert.Equal(firstResult["accountId"]!.ToString(), secondResult["accountId"]!.ToString());
        Assert.NotEqual(firstToken, secondToken);
        Assert.Single(server.Accounts);

        await using var c = await RawAccountClient.ConnectAsync(server);
        await c.SendConnectAsync(firstToken);
        var hint = await c.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException);
        Assert.Equal(ServerHints.NotFoundUser, hint["data"]!["hints"]![0]!["name"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_connect_can_be_sent_to_another_instance_which_then_signs_it_in()
    {
        string? seen = null;
        await using var server = await ServerFixture.StartAsync(o => o.RedirectConnect = instance =>
        {
            seen = instance;
            return instance == "city 7" ? null : new RedirectData { Address = "http://127.0.0.1:1", InstanceId = "city 7" };
        });
        await using (var first = await RawAccountClient.ConnectAsync(server))
        {
            await first.SendConnectAsync(null, Guid.NewGuid().ToString("N"));
            var redirect = (await first.NextMainAsync(MainMessageTypes.Redirect))["data"]!;
            Assert.Equal("city 7", redirect["instanceId"]!.GetValue<string>());
            Assert.Equal("http://127.0.0.1:1", redirect["address"]!.GetValue<string>());
            Assert.Null(seen);
            Assert.Empty(server.SignedInAccounts);
        }

        await using var second = await RawAccountClient.ConnectAsync(server, query: "instanceId=" + Uri.EscapeDataString("city 7"));
        var (_, result) = await second.RegisterAsync();
        Assert.Equal("city 7", seen);
        Assert.Contains(result["accountId"]!.GetValue<string>(), server.SignedInAccounts);
    }

    [Fact]
    public async Task An_unknown_token_gets_not_found_user()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync("no-such-token");
        var message = await client.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException);

        Assert.Equal(ServerHints.NotFoundUser, message["data"]!["hints"]![0]!["name"]!.GetValue<string>());
        Assert.Empty(server.SignedInAccounts);
    }

    [Fact]
    public async Task A_restricted_account_gets_its_reason_and_end()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var first = await RawAccountClient.ConnectAsync(server);
        var (token, result) = await first.RegisterAsync();
        var ends = DateTime.UtcNow.AddDays(2);
        server.RestrictAccount(result["accountId"]!.GetValue<string>(), "cheating", ends);

        await using var second = await RawAccountClient.ConnectAsync(server);
        await second.SendConnectAsync(token);
        var hint = (await second.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException))["data"]!["hints"]![0]!;

        Assert.Equal(ServerHints.AccountRestriction, hint["name"]!.GetValue<string>());
        Assert.Equal("cheating", hint["value"]!["reason"]!.GetValue<string>());
        Assert.True(UtcDateTimeConverter.TryParse(hint["value"]!["expiryDateTime"]!.GetValue<string>(), out var parsed));
        Assert.Equal(ends, parsed, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public async Task A_client_of_another_version_is_told_to_update_and_stays_connected()
    {
        await using var server = await ServerFixture.StartAsync(o => o.RequiredVersion = "2.0.0");
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync(null, version: "1.0.0");
        var hint = (await client.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException))["data"]!["hints"]![0]!;

        Assert.Equal(ServerHints.ForceUpdate, hint["name"]!.GetValue<string>());
        Assert.Equal("2.0.0", hint["value"]!["forceVersion"]!.GetValue<string>());
        var ping = await client.RequestAsync(RequestNames.Ping, [""]);
        Assert.Equal("pong", ping["result"]!.GetValue<string>());
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task A_wrong_api_key_is_closed_as_unauthorized()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync(null, apiKey: "wrong");
        await client.Closed.WaitAsync(RawAccountClient.Generous);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal(CloseReasons.Unauthorized, client.CloseDescription);
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task A_client_without_the_wire_marker_is_closed_with_protocol()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server, marker: false);

        await client.Closed.WaitAsync(RawAccountClient.Generous);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal(CloseReasons.Protocol, client.CloseDescription);
    }

    [Fact]
    public async Task Binary_messages_are_ignored_on_the_account_socket()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var writer = new AccountMessageWriter();
        var connect = writer.Connect(new ConnectBody { ApiKey = "test-key", RegisterId = Guid.NewGuid().ToString("N") }).ToArray();

        await client.SendPayloadAsync(connect, text: false);
        var ping = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.Equal("pong", ping["result"]!.GetValue<string>());
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task The_sign_in_carries_the_configured_update_notice_and_remote_config()
    {
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.NewUpdate = new JsonObject { ["version"] = "1.1.0", ["data"] = new JsonObject { ["url"] = "x" } };
            o.RemoteConfig = new JsonObject { ["phonenumber"] = new JsonObject { ["isRequired"] = true } };
            o.CatalogJson = "{\"resource\":{\"resources\":[]}}";
        });
        await using var client = await RawAccountClient.ConnectAsync(server);

        var (_, result) = await client.RegisterAsync();

        Assert.Equal("1.1.0", result["newUpdate"]!["version"]!.GetValue<string>());
        Assert.True(result["remoteConfig"]!["phonenumber"]!["isRequired"]!.GetValue<bool>());
        Assert.Equal("{\"resource\":{\"resources\":[]}}", result["remoteConfig"]!["catalog"]!.GetValue<string>());
    }
}
