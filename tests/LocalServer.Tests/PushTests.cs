/*
 * Checks what the server sends on its own initiative: named events, data changes, world session
 * details, redirects and exceptions. A test registers a raw client, calls one of the server's push
 * methods with the account id and reads the matching message from the socket. Where a push also
 * changes stored data, the server's copy is checked as well. The client's waits consume messages
 * as they go, so a test waits for its messages in the order they were sent.
 */
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class PushTests
{
    [Fact]
    public async Task EmitArrivesWithItsNameAndData()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();

        // True means that a signed-in socket was there to receive the push; the last test in this
        // class shows the false case.
        Assert.True(await server.EmitAsync(id, PushNames.PhoneLink, new JsonObject { ["status"] = "connected" }));
        var emit = await client.NextMainAsync(MainMessageTypes.Emit);

        // Two levels of "data" are expected: NextMainAsync has removed the outer message, and what
        // is left holds the event, whose own "data" is the payload given to EmitAsync.
        Assert.Equal(PushNames.PhoneLink, emit["data"]!["name"]!.GetValue<string>());
        Assert.Equal("connected", emit["data"]!["data"]!["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task SyncChangeOfClientDataIsStoredAndSent()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();

        Assert.True(await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, JsonNode.Parse("""{"economy":{"gems":99}}""")));
        var change = await client.NextMainAsync(MainMessageTypes.SyncChange);

        Assert.Equal(SyncChangeNames.ClientFlexData, change["data"]!["name"]!.GetValue<string>());
        Assert.Equal(99, change["data"]!["value"]!["economy"]!["gems"]!.GetValue<int>());
        Assert.Equal(99, server.GetClientData(id)!["economy"]!["gems"]!.GetValue<int>());
        // Only gems were sent, so the 500 coins of a fresh account must survive. A change that
        // replaced the economy object instead of merging into it would lose them.
        Assert.Equal(500, server.GetClientData(id)!["economy"]!["coins"]!.GetValue<int>());
    }

    [Fact]
    public async Task SyncChangeOfTheNicknameIsStoredAndSent()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();

        // For the nickname the value is a plain string, not an object, and it ends up in the
        // account itself, not in the client data.
        await server.SyncChangeAsync(id, SyncChangeNames.Nickname, "Darya");
        var change = await client.NextMainAsync(MainMessageTypes.SyncChange);

        Assert.Equal("Darya", change["data"]!["value"]!.GetValue<string>());
        Assert.Equal("Darya", server.GetAccount(id)!.Nickname);
    }

    [Fact]
    public async Task WorldSessionHandOversAndRedirectsHaveTheirShapes()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        var info = new SessionInfo { ConnectionString = "ws://127.0.0.1:1/world", Ticket = "t1", SpareTicket = "t2" };

        await server.SendConnectionInfoAsync(id, info);
        // Each send is followed by its own wait. A wait drops the messages it passes over from the
        // queue, so waiting in another order than sending could lose one.
        var connectionInfo = await client.NextMainAsync(MainMessageTypes.ConnectionInfo);
        await server.SendJoinToSessionAsync(id, info);
        // This message has its own top-level type and is not wrapped in a "main" message, so
        // NextMainAsync would never match it.
        var join = await client.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.JoinToSession);
        await server.RedirectAsync(id, "ws://127.0.0.1:2", "inst-3");
        var redirect = await client.NextMainAsync(MainMessageTypes.Redirect);

        // The shapes differ on purpose of the check: connection info has "info" directly in the
        // main body, the join has it below the message's "data", and the redirect has its fields
        // in a nested "data".
        Assert.Equal("t1", connectionInfo["info"]!["ticket"]!.GetValue<string>());
        Assert.Equal("t2", join["data"]!["info"]!["spareTicket"]!.GetValue<string>());
        Assert.Equal("ws://127.0.0.1:1/world", join["data"]!["info"]!["connectionString"]!.GetValue<string>());
        Assert.Equal("inst-3", redirect["data"]!["instanceId"]!.GetValue<string>());
        Assert.Equal("ws://127.0.0.1:2", redirect["data"]!["address"]!.GetValue<string>());
    }

    /// <summary>
    /// The rows cover hints with an object value and one without any value. Values are compared as
    /// JSON text, so property order and the exact date text must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(ServerHints.ForceUpdate, """{"forceVersion":"9.9"}""")]
    [InlineData(ServerHints.AccountRestriction, """{"reason":"r","expiryDateTime":"2030-01-01T00:00:00.0000000Z"}""")]
    [InlineData(ServerHints.NotFoundUser, null)]
    public async Task ServerExceptionsCarryTheirHint(string hint, string? value)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();

        await server.SendServerExceptionAsync(id, hint, value is null ? null : JsonNode.Parse(value));
        var message = await client.NextAsync(m => m["type"]!.GetValue<string>() == AccountMessageTypes.ServerException);

        var first = message["data"]!["hints"]![0]!;
        Assert.Equal(hint, first["name"]!.GetValue<string>());
        // A missing "value" and a JSON null both read as null here, so the row without a value
        // accepts either form.
        Assert.Equal(value, first["value"]?.ToJsonString());
    }

    [Fact]
    public async Task PushesToAnAccountWithoutASocketReportFalse()
    {
        await using var server = await ServerFixture.StartAsync();
        string id;
        await using (var client = await RawAccountClient.ConnectAsync(server))
        {
            id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
            // Closing here waits until the client's side has ended, but the server may take a
            // little longer to sign the account out.
            await client.CloseAsync();
        }

        // Waits for the server to notice, in steps of 10 ms and for about two seconds at the least
        // if it never does. Without this the push could still find the old socket and return true.
        for (var i = 0; i < 200 && server.SignedInAccounts.Count > 0; i++)
        {
            await Task.Delay(10);
        }

        // An account that exists but is offline gives false, while an id the server does not know
        // is an error and throws.
        Assert.False(await server.EmitAsync(id, "x", null));
        await Assert.ThrowsAsync<ArgumentException>(() => server.SyncChangeAsync("nobody", SyncChangeNames.Nickname, "n"));
    }
}
