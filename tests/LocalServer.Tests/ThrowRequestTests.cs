/*
 * Tests the throw request against a real server over an account connection. Each test registers a
 * fresh account, sends throws through the client, and then reads backpack and energy straight from
 * the server's own data, so a wrong charge shows even when the reply looks right. A refusal is an
 * ordinary reply with an error word as its result, while malformed arguments give a reply marked
 * as an error.
 */
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

/// <summary>The throw's request: the server takes one unit and the throw's energy from its own state.</summary>
public sealed class ThrowRequestTests
{
    /// <summary>
    /// The caller owns both objects. The tests declare the client's await using last, so the client
    /// is disposed before its server.
    /// </summary>
    private static async Task<(LocalGameServer Server, RawAccountClient Client, string Id)> Start()
    {
        var server = await ServerFixture.StartAsync();
        var client = await RawAccountClient.ConnectAsync(server);
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        return (server, client, id);
    }

    /// <summary>
    /// Fails the test if the reply is marked as an error. Otherwise it returns the result: an empty
    /// string for an accepted throw, or the refusal's word.
    /// </summary>
    private static async Task<string?> Throw(RawAccountClient client, string resource, string source = "main")
    {
        var reply = await client.RequestAsync(ThrowRequests.Throw, [resource, source]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
        return (string?)reply["result"];
    }

    /// <summary>
    /// A missing node at any level reads as 0, so an entry the server removed and one it keeps with
    /// count 0 look the same here.
    /// </summary>
    private static int Count(LocalGameServer server, string id, string resource) =>
        (int?)server.GetClientData(id)?["backpack"]?["main"]?[resource]?["count"] ?? 0;

    [Fact]
    public async Task AThrowTakesOneUnitAndTheCatalogsEnergyAndTheLastUnitCannotBeThrownTwice()
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject
            {
                ["backpack"] = new JsonObject { ["main"] = new JsonObject { ["apple"] = new JsonObject { ["count"] = 1 } } },
                ["economy"] = new JsonObject { ["energy"] = 10 },
            });
            Assert.Equal("", await Throw(client, "apple"));
            Assert.Equal(0, Count(server, id, "apple"));
            // The catalog's apple costs 2 energy a throw, whatever the client believes.
            Assert.Equal(8, (int)server.GetClientData(id)!["economy"]!["energy"]!);
            // Energy went from 10 to 8 with the first throw. The second finds no apple and must
            // leave it at 8.
            Assert.Equal("not_enough_materials", await Throw(client, "apple"));
            Assert.Equal(8, (int)server.GetClientData(id)!["economy"]!["energy"]!);
        }
    }

    [Theory]
    [InlineData("wood", "not_throwable")] // in the catalog, not throwable
    [InlineData("moon", "not_throwable")] // not in the catalog
    [InlineData("stone", "not_enough_energy")]
    public async Task AThrowTheServerRefusesChangesNothing(string resource, string error)
    {
        var (server, client, id) = await Start();
        await using (server)
        await using (client)
        {
            // Energy is 0 in all three cases, yet wood and moon must still answer not_throwable,
            // not a lack of energy.
            await server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, new JsonObject
            {
                ["backpack"] = new JsonObject { ["main"] = new JsonObject { [resource] = new JsonObject { ["count"] = 3 } } },
                ["economy"] = new JsonObject { ["energy"] = 0 },
            });
            Assert.Equal(error, await Throw(client, resource));
            Assert.Equal(3, Count(server, id, resource));
        }
    }

    /// <summary>
    /// The cases are a missing source, a source the server does not accept, and a number where the
    /// resource name belongs.
    /// </summary>
    [Theory]
    [InlineData("[\"stone\"]")]
    [InlineData("[\"stone\", \"pocket\"]")]
    [InlineData("[7, \"main\"]")]
    public async Task AThrowWithBadArgumentsIsAnErrorReplyAndTheConnectionStays(string args)
    {
        var (server, client, _) = await Start();
        await using (server)
        await using (client)
        {
            var reply = await client.RequestAsync(ThrowRequests.Throw, JsonNode.Parse(args)!.AsArray());
            Assert.True(reply["hasError"]!.GetValue<bool>());
            // Nothing is seeded here, so this relies on a new account starting with a stone and
            // enough energy to throw it.
            Assert.Equal("", await Throw(client, "stone"));
        }
    }
}
