using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

/// <summary>The mission board's named requests and pushes, and tips between players, on the local server.</summary>
public sealed class MissionAndTipRequestTests
{
    private static async Task<(LocalGameServer Server, RawAccountClient Client, string Id)> Start(LocalGameServer? server = null)
    {
        server ??= await ServerFixture.StartAsync();
        var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        return (server, client, id);
    }

    private static async Task<JsonNode?> Ok(RawAccountClient client, string name, params JsonNode?[] args)
    {
        var reply = await client.RequestAsync(name, [.. args]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
        return reply["result"];
    }

    private static Task<JsonObject> Push(RawAccountClient client, string name) =>
        client.SeenOrNextAsync(m => m["type"]?.GetValue<string>() == AccountMessageTypes.Main && m["data"]?["type"]?.GetValue<string>() == MainMessageTypes.Emit
            && m["data"]?["data"]?["name"]?.GetValue<string>() == name);

    [Fact]
    public async Task AReportAdvancesItsMissionWithAPushAClaimPaysAndPushesTheBoardAndALostMissionIsNotFound()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            var coins = (int?)server.GetClientData(id)?["economy"]?["coins"] ?? 0;
            var board = (await Ok(client, "GetMissions"))!.AsObject();
            Assert.True((bool)board["enabled"]!);
            Assert.Equal(5, board["slots"]!.AsArray().Count);

            Assert.Equal("", (string?)await Ok(client, "Report", "visit", "Bank", 1));
            var mission = (await Push(client, "mission"))["data"]!["data"]!["data"]!;
            Assert.Equal((1, true), ((int)mission["slot"]!, (bool)mission["done"]!));
            Assert.Equal("not_found", (string?)await Ok(client, "Report", "fly", "moon", 1));

            Assert.Equal("mission_not_done", (string?)(await Ok(client, "Claim", 0))!["error"]);
            var claimed = (await Ok(client, "Claim", 1))!.AsObject();
            Assert.Equal("", (string?)claimed["error"]);
            Assert.True((bool)claimed["board"]!["slots"]![1]!["claimed"]!);
            var pushed = (await Push(client, "mission_board"))["data"]!["data"]!["data"]!;
            Assert.True((bool)pushed["slots"]![1]!["claimed"]!);
            Assert.Equal(coins + 30, (int)server.GetClientData(id)!["economy"]!["coins"]!);
            Assert.Equal("mission_already_claimed", (string?)(await Ok(client, "Claim", 1))!["error"]);
            Assert.Equal("mission_not_found", (string?)(await Ok(client, "Claim", 99))!["error"]);
            Assert.Equal("mission_bonus_not_ready", (string?)(await Ok(client, "ClaimBonus"))!["error"]);
            // A reset is paid in gems from the stored economy and brings a fresh board; without the gems it is refused.
            var gems = (int?)server.GetClientData(id)?["economy"]?["gems"] ?? 0;
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["gems"] = Math.Max(gems, 25) } });
            var reset = (await Ok(client, "Reset"))!.AsObject();
            Assert.Equal("", (string?)reset["error"]);
            Assert.False((bool)reset["board"]!["slots"]![1]!["claimed"]!);
            Assert.Equal(Math.Max(gems, 25) - 20, (int)server.GetClientData(id)!["economy"]!["gems"]!);
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["gems"] = 5 } });
            Assert.Equal("not_enough_gem", (string?)(await Ok(client, "Reset"))!["error"]);
        }
    }

    [Theory]
    [InlineData("[\"one\"]")]
    [InlineData("[]")]
    [InlineData("[1.5]")]
    public async Task AClaimWithoutAWholeSlotNumberIsAnErrorReplyAndTheConnectionStays(string args)
    {
        var (server, client, _) = await Start();
        await using (server)
        await using (client)
        {
            var reply = await client.RequestAsync("Claim", JsonNode.Parse(args)!.AsArray());
            Assert.True(reply["hasError"]!.GetValue<bool>());
            Assert.NotNull(await Ok(client, "GetMissions"));
        }
    }

    [Fact]
    public async Task ATipMovesTheCatalogAmountAndIsRefusedForOneselfAnUnknownKeyTooSoonOrWithoutCoins()
    {
        var (server, a, aId) = await Start();
        await using (server)
        await using (a)
        {
            var (_, b, bId) = await Start(server);
            await using (b)
            {
                await server.SyncChangeAsync(aId, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["coins"] = 8 } });
                var start = (int)server.GetClientData(bId)!["economy"]!["coins"]!;
                Assert.Equal("tip_target_gone", (string?)await Ok(a, "SendTip", aId, "small"));
                Assert.Equal("tip_unknown", (string?)await Ok(a, "SendTip", bId, "huge"));
                Assert.Equal("", (string?)await Ok(a, "SendTip", bId, "small"));
                Assert.Equal(3, (int)server.GetClientData(aId)!["economy"]!["coins"]!);
                Assert.Equal(start + 5, (int)server.GetClientData(bId)!["economy"]!["coins"]!);
                Assert.Equal("tip_wait", (string?)await Ok(a, "SendTip", bId, "small"));
                await Task.Delay(TipDesk.Gap + TimeSpan.FromMilliseconds(100));
                Assert.Equal("not_enough_coin", (string?)await Ok(a, "SendTip", bId, "small"));
            }
        }
    }
}
