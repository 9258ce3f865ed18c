using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class PhoneLinkTests
{
    private const string Number = "+989121234567";

    private static Task<JsonObject> Phone(RawAccountClient client, string method, JsonArray args) =>
        client.ScriptAsync(ScriptPaths.PhoneNumber, method, args);

    private static async Task<string> StartAsync(RawAccountClient client, string mode)
    {
        var start = await Phone(client, ScriptMethods.PhoneStart, [mode]);
        Assert.False(start["hasError"]!.GetValue<bool>());
        Assert.Equal(LocalGameServer.PhoneSmsNumber, start["result"]!["sendTo"]!.GetValue<string>());
        var code = start["result"]!["code"]!.GetValue<string>();
        Assert.Matches("^[0-9]{6}$", code);
        return code;
    }

    [Fact]
    public async Task AVerifiedNumberIsBoundPushedAndReportedAsTheStatus()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (_, online) = await client.RegisterAsync();
        var accountId = online["accountId"]!.GetValue<string>();
        Assert.Equal("", (await Phone(client, ScriptMethods.PhoneStatus, []))["result"]!["status"]!.GetValue<string>());

        var code = await StartAsync(client, LinkStatusResult.ModeConnect);
        Assert.Equal("pending", (await Phone(client, ScriptMethods.PhoneStatus, []))["result"]!["status"]!.GetValue<string>());
        Assert.Equal(LinkStatusResult.Connected, await server.DeliverSmsAsync(Number, " " + code + " "));

        var sync = await client.NextMainAsync(MainMessageTypes.SyncChange);
        Assert.Equal(Number, sync["data"]!["value"]!["phonenumber"]!.GetValue<string>());
        var push = await client.NextMainAsync(MainMessageTypes.Emit);
        Assert.Equal(PushNames.PhoneLink, push["data"]!["name"]!.GetValue<string>());
        Assert.Equal(LinkStatusResult.Connected, push["data"]!["data"]!["status"]!.GetValue<string>());
        Assert.Equal(LinkStatusResult.ModeConnect, push["data"]!["data"]!["mode"]!.GetValue<string>());
        Assert.Equal(Number, server.GetClientData(accountId)!["phonenumber"]!.GetValue<string>());

        var status = await Phone(client, ScriptMethods.PhoneStatus, []);
        Assert.Equal(LinkStatusResult.Connected, status["result"]!["status"]!.GetValue<string>());

        // The same code twice, or a code nobody waits for, changes nothing.
        Assert.Null(await server.DeliverSmsAsync(Number, code));
        var again = await StartAsync(client, LinkStatusResult.ModeRecover);
        Assert.Equal(LinkStatusResult.Same, await server.DeliverSmsAsync(Number, again));
    }

    [Fact]
    public async Task ANumberOfAnotherAccountIsFoundAndRecoveredOnce()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var owner = await RawAccountClient.ConnectAsync(server);
        var (_, ownerOnline) = await owner.RegisterAsync();
        Assert.Equal(LinkStatusResult.Connected, await server.DeliverSmsAsync(Number, await StartAsync(owner, LinkStatusResult.ModeConnect)));

        await using var newcomer = await RawAccountClient.ConnectAsync(server);
        await newcomer.RegisterAsync();
        Assert.False((await Phone(newcomer, ScriptMethods.PhoneRecover, []))["result"]!["success"]!.GetValue<bool>());
        var code = await StartAsync(newcomer, LinkStatusResult.ModeRecover);
        Assert.Equal(LinkStatusResult.Found, await server.DeliverSmsAsync(Number, code));
        var push = await newcomer.NextMainAsync(MainMessageTypes.Emit);
        Assert.Equal(ownerOnline["nickname"]!.GetValue<string>(), push["data"]!["data"]!["found"]!["nickname"]!.GetValue<string>());
        Assert.Equal(ownerOnline["uniqueId"]!.GetValue<string>(), push["data"]!["data"]!["found"]!["accountId"]!.GetValue<string>());

        var recovered = await Phone(newcomer, ScriptMethods.PhoneRecover, []);
        Assert.True(recovered["result"]!["success"]!.GetValue<bool>());
        var token = recovered["result"]!["token"]!.GetValue<string>();
        Assert.False(string.IsNullOrEmpty(token));
        var second = await Phone(newcomer, ScriptMethods.PhoneRecover, []);
        Assert.False(second["result"]!["success"]!.GetValue<bool>());
        Assert.Equal("", second["result"]!["token"]!.GetValue<string>());

        await using var restored = await RawAccountClient.ConnectAsync(server);
        var signedIn = await restored.SignInAsync(token);
        Assert.Equal(ownerOnline["accountId"]!.GetValue<string>(), signedIn["accountId"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("CONNECT")]
    [InlineData("steal")]
    public async Task AStartWithAnotherModeIsAnError(string mode)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        var reply = await Phone(client, ScriptMethods.PhoneStart, [mode]);
        Assert.True(reply["hasError"]!.GetValue<bool>());
        Assert.True((await Phone(client, ScriptMethods.PhoneStart, []))["hasError"]!.GetValue<bool>());
    }

    [Fact]
    public async Task ALinkWaitsTenMinutesForItsSms()
    {
        var clock = new ManualTimeProvider();
        await using var server = await ServerFixture.StartAsync(o => o.TimeProvider = clock);
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        var code = await StartAsync(client, LinkStatusResult.ModeConnect);
        clock.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        Assert.Null(await server.DeliverSmsAsync(Number, code));
        Assert.Equal("", (await Phone(client, ScriptMethods.PhoneStatus, []))["result"]!["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task TheCitizenScoreIsKeptAndPushed()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (_, online) = await client.RegisterAsync();
        var accountId = online["accountId"]!.GetValue<string>();

        Assert.True(await server.SetCitizenScoreAsync(accountId, 42));

        var push = await client.NextMainAsync(MainMessageTypes.Emit);
        Assert.Equal(PushNames.CitizenChange, push["data"]!["name"]!.GetValue<string>());
        Assert.Equal(42, push["data"]!["data"]!["citizen"]!.GetValue<int>());
        Assert.Equal(42, server.GetClientData(accountId)!["citizen"]!.GetValue<int>());
        await Assert.ThrowsAnyAsync<ArgumentException>(() => server.SetCitizenScoreAsync("nobody", 1));
    }
}
