/*
 * Checks the damage and pick-up requests by sending them from a connected client and comparing the
 * replies with what the server itself holds. Each test calls Start for a fresh server with one
 * registered account, sends its requests mainly through Ok, and then reads the health, the reports
 * or the backpack straight from the server object. An accepted request answers with an empty
 * string, and a refused one with a word such as "backpack_full". Give writes stored client data
 * directly, so a test can set up a backpack without playing for it.
 */
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

/// <summary>Hurts and pick-ups from the ground, priced and checked from the server's own state.</summary>
public sealed class CombatRequestTests
{
    /// <summary>
    /// Registers before returning, because the account id is the key for the later lookups on the
    /// server. The caller owns the server and the client and has to dispose both.
    /// </summary>
    private static async Task<(LocalGameServer Server, RawAccountClient Client, string Id)> Start()
    {
        var server = await ServerFixture.StartAsync();
        var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        return (server, client, id);
    }

    /// <summary>
    /// A refusal by the game rules has to arrive as a plain result: an error reply fails the test
    /// here, with the whole reply as the message.
    /// </summary>
    private static async Task<string?> Ok(RawAccountClient client, string name, params JsonNode?[] args)
    {
        var reply = await client.RequestAsync(name, [.. args]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
        return (string?)reply["result"];
    }

    private static Task Give(LocalGameServer server, string id, string resource, int count, int energy) =>
        server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject
        {
            ["backpack"] = new JsonObject { ["main"] = new JsonObject { [resource] = new JsonObject { ["count"] = count } } },
            ["economy"] = new JsonObject { ["energy"] = energy },
        });

    /// <summary>
    /// A missing account, backpack or resource counts as 0, so a test can compare counts without
    /// first giving the item.
    /// </summary>
    private static int Count(LocalGameServer server, string id, string resource) =>
        (int?)server.GetClientData(id)?["backpack"]?["main"]?[resource]?["count"] ?? 0;

    /// <summary>
    /// Health starts at 100. "damage" costs 5 whether 999 or 1 is sent. For a thrown stone the sent
    /// amount counts within limits: 7 costs 7, 500 costs 12 and 0 still costs 1. The refused rows
    /// leave health at 100, including the negative "heal", which must not raise it.
    /// </summary>
    [Theory]
    [InlineData(999, "damage", "", 95)]
    [InlineData(1, "damage", "", 95)]
    [InlineData(7, "throw_hit>stone", "", 93)]
    [InlineData(500, "throw_hit>stone", "", 88)]
    [InlineData(0, "throw_hit>stone", "", 99)]
    [InlineData(3, "throw_hit>leaf", "not_throwable", 100)]
    [InlineData(3, "throw_hit>fuel", "not_throwable", 100)]
    [InlineData(-50, "heal", "unknown_reason", 100)]
    public async Task AHurtIsPricedByTheServerNotByTheAmountTheClientSends(int amount, string reason, string error, int health)
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            Assert.Equal(error, await Ok(client, CombatRequests.ReportDamage, amount, reason));
            Assert.Equal(health, server.Combat.HealthOf(id));
            // An accepted hurt leaves exactly one report, carrying the health after the hit. A
            // refused one must leave no such report.
            Assert.Equal(error.Length == 0 ? 1 : 0, server.Combat.Reports.Count(r => r.AccountId == id && r.Reason == reason && r.HealthLeft == health));
        }
    }

    [Fact]
    public async Task HurtsAddUpAndHealthStopsAtNothing()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            // At 5 a hit, health reaches 0 after 20 hits, so the last five land on an account with
            // nothing left and must not push it negative.
            for (var i = 0; i < 25; i++)
            {
                await Ok(client, CombatRequests.ReportDamage, 5, CombatRequests.DamageReason);
            }

            Assert.Equal(0, server.Combat.HealthOf(id));
            Assert.Equal(0, (int)server.GetClientData(id)!["economy"]!["health"]!);
        }
    }

    /// <summary>
    /// The rows cover text where a number belongs, a missing reason, no arguments, and a pick-up
    /// without its source.
    /// </summary>
    [Theory]
    [InlineData("[\"five\", \"damage\"]")]
    [InlineData("[5]")]
    [InlineData("[]")]
    [InlineData("[\"apple\"]")]
    public async Task AWrongShapeIsAnErrorReplyAndTheConnectionStays(string args)
    {
        var (server, client, _) = await Start();
        await using (server)
        await using (client)
        {
            var name = args.Contains("apple", StringComparison.Ordinal) ? CombatRequests.CollectDrop : CombatRequests.ReportDamage;
            var reply = await client.RequestAsync(name, JsonNode.Parse(args)!.AsArray());
            Assert.True(reply["hasError"]!.GetValue<bool>());
            // Sent on the same client, so it succeeds only if the bad request left the connection
            // open.
            Assert.Equal("", await Ok(client, CombatRequests.ReportDamage, 5, CombatRequests.DamageReason));
        }
    }

    [Fact]
    public async Task APickUpOnlyGainsAUnitReallyTakenOffTheGroundAndEachUnitOnce()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            // The starting count is read and not assumed, so the test holds even if a new account
            // already owns apples.
            var apples = Count(server, id, "apple");
            Assert.Equal("nothing_to_pick", await Ok(client, CombatRequests.CollectDrop, "apple", CombatRequests.MainSource));
            Assert.Equal(apples, Count(server, id, "apple"));

            server.Combat.NoteLifted("apple");
            // Neither the wrong source nor the wrong resource may use up the lifted apple, or the
            // valid pick-up after them would fail.
            Assert.Equal("unknown_resource", await Ok(client, CombatRequests.CollectDrop, "apple", "side"));
            Assert.Equal("nothing_to_pick", await Ok(client, CombatRequests.CollectDrop, "stone", CombatRequests.MainSource));
            Assert.Equal("", await Ok(client, CombatRequests.CollectDrop, "apple", CombatRequests.MainSource));
            Assert.Equal(apples + 1, Count(server, id, "apple"));
            // One lifted unit pays for one pick-up, so repeating the same request gains nothing.
            Assert.Equal("nothing_to_pick", await Ok(client, CombatRequests.CollectDrop, "apple", CombatRequests.MainSource));
            Assert.Equal(apples + 1, Count(server, id, "apple"));
        }
    }

    [Fact]
    public async Task AFullBackpackRefusesAPickUpAndKeepsTheUnitForSomeoneElse()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            await Give(server, id, "apple", 60, 100);
            server.Combat.NoteLifted("apple");
            Assert.Equal("backpack_full", await Ok(client, CombatRequests.CollectDrop, "apple", CombatRequests.MainSource));
            Assert.Equal(60, Count(server, id, "apple"));
            // The unit is still counted as lifted after the refusal, which leaves it there to be
            // collected.
            Assert.Equal(1, server.Combat.LiftedCount("apple"));
        }
    }
}
