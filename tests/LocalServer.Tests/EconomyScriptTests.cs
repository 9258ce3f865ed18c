/*
 * Calls the economy script methods over a client connection and checks both the answers and the
 * figures stored afterwards. Each test starts its own server with one registered account; most
 * then write the needed energy, gems, level or salary with Set, call a method through Call and
 * read the result back with Stored. Purchases and motions answer with an empty string on success
 * or a word naming the refusal, while prices and the salary view come back as data.
 */
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class EconomyScriptTests
{
    private static async Task<(LocalGameServer Server, RawAccountClient Client, string Id)> Start()
    {
        var server = await ServerFixture.StartAsync();
        var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        return (server, client, id);
    }

    /// <summary>
    /// Fails the test on an error reply, so a call that is meant to produce one has to use
    /// ScriptAsync directly.
    /// </summary>
    private static async Task<JsonNode?> Call(RawAccountClient client, string method, params JsonNode?[] args)
    {
        var reply = await client.ScriptAsync(ScriptPaths.EconomyManager, method, [.. args]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
        return reply["result"];
    }

    /// <summary>
    /// Writes on the server side without a client request, which lets a test choose figures a
    /// player would have to earn.
    /// </summary>
    private static Task Set(LocalGameServer server, string id, JsonObject economy) =>
        server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = economy });

    /// <summary>
    /// Expects the account and the key to exist; a missing one throws and fails the test instead of
    /// reading as 0.
    /// </summary>
    private static int Stored(LocalGameServer server, string id, string key) => (int)server.GetClientData(id)!["economy"]![key]!;

    [Fact]
    public async Task TheEnergyRefillIsPricedAndPaidOnTheServersOwnFigures()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            // The level's row (level 1: 110 energy, as the client reads it) less what is stored, at 0.2 gems a point.
            await Set(server, id, new JsonObject { ["energy"] = 50, ["gems"] = 20 });
            // 110 less 50 leaves 60 points to fill, and 60 at 0.2 is 12 gems, so 8 of the 20
            // remain after the purchase.
            Assert.Equal(12, (int)(await Call(client, ScriptMethods.EnergyRefillPrice))!);
            Assert.Equal("", (string?)await Call(client, ScriptMethods.BuyEnergyRefill));
            Assert.Equal(8, Stored(server, id, "gems"));
            Assert.Equal(110, Stored(server, id, "energy"));
            Assert.Equal(0, (int)(await Call(client, ScriptMethods.EnergyRefillPrice))!);
            // A full account is refused outright instead of being sold a refill for 0 gems.
            Assert.Equal("energy_full", (string?)await Call(client, ScriptMethods.BuyEnergyRefill));
            Assert.Equal(8, Stored(server, id, "gems"));
        }
    }

    [Fact]
    public async Task ARefillThePlayerCannotPayChangesNothing()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            // Filling all 110 points would cost 22 gems, far more than the 5 held, and the refusal
            // must leave gems and energy alone.
            await Set(server, id, new JsonObject { ["energy"] = 0, ["gems"] = 5 });
            Assert.Equal("not_enough_gem", (string?)await Call(client, ScriptMethods.BuyEnergyRefill));
            Assert.Equal(5, Stored(server, id, "gems"));
            Assert.Equal(0, Stored(server, id, "energy"));
        }
    }

    /// <summary>
    /// "wave" is free and found in any letter case. "dance" needs both level 3 and the unlock, then
    /// costs 2 energy: 10 becomes 8, while 1 is too little. An unknown name takes nothing.
    /// </summary>
    [Theory]
    [InlineData("wave", 1, false, 10, "", 10)]
    [InlineData("WAVE", 1, false, 10, "", 10)]
    [InlineData("dance", 3, false, 10, "motion_locked", 10)]
    [InlineData("dance", 2, true, 10, "motion_locked", 10)]
    [InlineData("dance", 3, true, 1, "not_enough_energy", 1)]
    [InlineData("dance", 3, true, 10, "", 8)]
    [InlineData("moonwalk", 1, false, 10, "motion_unknown", 10)]
    public async Task AMotionPlaysWhenUnlockedAndPaidForInEnergy(string name, int level, bool unlocked, int energy, string reply, int energyAfter)
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            await Set(server, id, new JsonObject { ["energy"] = energy, ["level"] = level });
            if (unlocked)
            {
                // The unlock is stored under "Dance" while the request says "dance", so the
                // spelling of the request need not match the stored key. This second write also
                // has to leave the energy and level set just before in place.
                await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject { ["motions"] = new JsonObject { ["Dance"] = new JsonObject { ["isUnlock"] = true } } });
            }
            Assert.Equal(reply, (string?)await Call(client, ScriptMethods.PlayMotion, name));
            Assert.Equal(energyAfter, Stored(server, id, "energy"));
        }
    }

    /// <summary>
    /// Tax is a tenth in whole coins: 120 gives 12 and leaves 108, while a salary of 1 is taxed 0
    /// and paid in full. Only a salary above 0 can be claimed.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(1, true, 0, 1)]
    [InlineData(120, true, 12, 108)]
    public async Task TheSalaryViewSaysWhetherThereIsSalaryToClaimAtTheBank(int salary, bool canClaim, int tax, int received)
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            await Set(server, id, new JsonObject { ["salary"] = salary });
            var view = (await Call(client, ScriptMethods.SalaryView))!.AsObject();
            Assert.Equal(canClaim, (bool)view["canClaim"]!);
            Assert.Equal(tax, (int)view["tax"]!);
            Assert.Equal(received, (int)view["received"]!);
        }
    }

    [Fact]
    public async Task AMotionWithoutANameIsAnErrorReply()
    {
        var (server, client, _) = await Start();
        await using (server)
        await using (client)
        {
            // The argument list is empty, so there is no name to look up, and the answer is an
            // error reply instead of a "motion_unknown" result.
            var reply = await client.ScriptAsync(ScriptPaths.EconomyManager, ScriptMethods.PlayMotion, []);
            Assert.True(reply["hasError"]!.GetValue<bool>());
        }
    }
}
