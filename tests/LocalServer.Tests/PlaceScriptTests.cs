/*
 * Runs the place scripts end to end: a test starts an in-process server, registers an account over
 * a real socket and calls script methods the way a game would. Start builds the server on a manual
 * clock, Set writes the account's starting data, Call sends the script request, and Coins and
 * Count read back what the server stored. Assertions therefore compare two things, the reply the
 * caller saw and the data the server kept. Refusals travel as short codes inside a successful
 * reply, with the empty string meaning success. Timed work is finished by advancing the clock, not
 * by waiting.
 */
using System.Text.Json.Nodes;
using Protocol.Account;
using Tests.Shared.Clocks;

namespace LocalServer.Tests;

/// <summary>The places' server script: payments at the server's price, crafts and mine work on its clock, the wheel, the salary and nicknames.</summary>
public sealed class PlaceScriptTests
{
    /// <summary>
    /// The caller owns both the server and the client and must dispose them. The tests nest the
    /// client inside the server, so the socket closes while the server is still running.
    /// </summary>
    private static async Task<(LocalGameServer Server, RawAccountClient Client, string Id, ManualTimeProvider Clock)> Start()
    {
        var clock = new ManualTimeProvider();
        var server = await ServerFixture.StartAsync(o => o.TimeProvider = clock);
        var client = await RawAccountClient.ConnectAsync(server);
        // Registering signs the account in on this socket, which the later script calls rely on.
        // The id is what the server-side helpers use to find the same account.
        var id = (await client.RegisterAsync()).Result["accountId"]!.GetValue<string>();
        return (server, client, id, clock);
    }

    /// <summary>
    /// Returns the script's own result after checking that the request itself did not fail. A
    /// refusal such as "not_enough_coin" passes this check because it is part of the result; an
    /// unknown method would fail here, with the full reply as the message.
    /// </summary>
    private static async Task<JsonNode?> Call(RawAccountClient client, string method, params JsonNode?[] args)
    {
        var reply = await client.ScriptAsync(PlaceScripts.Path, method, [.. args]);
        Assert.False(reply["hasError"]!.GetValue<bool>(), reply.ToJsonString());
        return reply["result"];
    }

    /// <summary>
    /// Writes from the server's side, so it can set coins and item counts that a game's own sync
    /// may not raise. The data is merged: paths left out of it keep their stored values. The push
    /// it also sends to the client is skipped by the wait for the next reply.
    /// </summary>
    private static Task Set(LocalGameServer server, string id, JsonObject data) => server.SyncChangeAsync(id, SyncChangeNames.ClientFlexData, data);

    private static int Coins(LocalGameServer server, string id) => (int)server.GetClientData(id)!["economy"]!["coins"]!;

    /// <summary>
    /// A resource that was never stored counts as 0, so a missing branch and an explicit zero look
    /// the same to the tests.
    /// </summary>
    private static int Count(LocalGameServer server, string id, string resource) =>
        (int?)server.GetClientData(id)!["backpack"]?["main"]?[resource]?["count"] ?? 0;

    private static JsonObject Backpack(string resource, int count) =>
        new() { ["backpack"] = new JsonObject { ["main"] = new JsonObject { [resource] = new JsonObject { ["count"] = count } } } };

    /// <summary>
    /// BusRide costs 20 here: 500 coins become 480 although the caller names 999, and 10 coins are
    /// refused although the caller names 0. An unknown place takes nothing.
    /// </summary>
    [Theory]
    [InlineData("BusRide", 999, 500, "", 480)]
    [InlineData("BusRide", 0, 10, "not_enough_coin", 10)]
    [InlineData("NoSuchPlace", 5, 500, "interaction_unknown", 500)]
    public async Task APaymentIsPricedFromTheServersCatalogWhateverTheCallerSays(string name, int asked, int coins, string reply, int after)
    {
        var (server, client, id, _) = await Start();
        await using (server)
        await using (client)
        {
            await Set(server, id, new JsonObject { ["economy"] = new JsonObject { ["coins"] = coins } });
            Assert.Equal(reply, (string?)await Call(client, PlaceScripts.PayInteraction, name, asked));
            Assert.Equal(after, Coins(server, id));
        }
    }

    [Fact]
    public async Task ACraftTakesItsMaterialsRunsOnTheServersClockAndCompletesOnce()
    {
        var (server, client, id, clock) = await Start();
        await using (server)
        await using (client)
        {
            // Three wood follow the whole craft: starting takes one (2 left), completing adds two
            // (4). The product of Plank is counted as wood too, so a single counter shows both
            // steps.
            await Set(server, id, Backpack("wood", 3));
            var started = (await Call(client, PlaceScripts.Craft, "Carpentry", "Plank", "", false))!;
            Assert.Equal("", (string?)started["error"]);
            Assert.Equal(60, (double)started["duration"]!);
            Assert.Equal(2, Count(server, id, "wood"));
            // A second start while the first runs is refused. The later total of 4 also shows that
            // this attempt took no material: a second wood taken would have left 3.
            Assert.Equal("craft_running", (string?)(await Call(client, PlaceScripts.Craft, "Carpentry", "Plank", "", false))!["error"]);

            Assert.Equal("craft_not_done", (string?)await Call(client, PlaceScripts.CompleteCraft, "Carpentry", "Plank"));
            // 61 seconds is just past the 60 second duration reported at the start, so the same
            // call that answered "craft_not_done" now succeeds.
            clock.Advance(TimeSpan.FromSeconds(61));
            Assert.Equal("", (string?)await Call(client, PlaceScripts.CompleteCraft, "Carpentry", "Plank"));
            Assert.Equal(4, Count(server, id, "wood"));
            // Completing ends the craft, so repeating the call finds nothing to complete and the
            // count stays at 4 instead of growing to 6.
            Assert.Equal("craft_not_started", (string?)await Call(client, PlaceScripts.CompleteCraft, "Carpentry", "Plank"));
            Assert.Equal(4, Count(server, id, "wood"));
        }
    }

    /// <summary>
    /// The unknown rows hold 9 wood, so a shortage cannot be what stops them: one has a wrong build
    /// in a real workshop, the other a real build in a wrong workshop. In the first row the names
    /// are right and only the wood is missing.
    /// </summary>
    [Theory]
    [InlineData("Carpentry", "Plank", 0, "not_enough_materials")]
    [InlineData("Carpentry", "Brick", 9, "craft_unknown")]
    [InlineData("Nowhere", "Plank", 9, "craft_unknown")]
    public async Task ACraftThatCannotStartSaysWhy(string workshop, string build, int wood, string error)
    {
        var (server, client, id, _) = await Start();
        await using (server)
        await using (client)
        {
            await Set(server, id, Backpack("wood", wood));
            Assert.Equal(error, (string?)(await Call(client, PlaceScripts.Craft, workshop, build, "", false))!["error"]);
            Assert.Equal(wood, Count(server, id, "wood"));
        }
    }

    [Fact]
    public async Task MineWorkPaysOneYieldOnceItsTimeIsUp()
    {
        var (server, client, id, clock) = await Start();
        await using (server)
        await using (client)
        {
            // Collecting before any start must be refused, otherwise a yield could be had without
            // waiting for it.
            Assert.Equal("mine_not_started", (string?)(await Call(client, PlaceScripts.MineCollect, "ClayPit"))!["error"]);
            var started = (await Call(client, PlaceScripts.MineStart, "ClayPit"))!;
            Assert.Equal(20, (double)started["duration"]!);
            Assert.Equal("mine_not_done", (string?)(await Call(client, PlaceScripts.MineCollect, "ClayPit"))!["error"]);
            clock.Advance(TimeSpan.FromSeconds(21));
            var paid = (await Call(client, PlaceScripts.MineCollect, "ClayPit"))!;
            Assert.Equal("", (string?)paid["error"]);
            // The yield may be either of two resources, so the test takes the name from the reply
            // and checks that very counter. The expected 1 relies on the fresh account holding
            // none of it.
            var resource = (string)paid["resource"]!;
            Assert.Contains(resource, new[] { "clay", "stone" });
            Assert.Equal(1, Count(server, id, resource));
            // A paid yield ends the work; another one needs a new MineStart.
            Assert.Equal("mine_not_started", (string?)(await Call(client, PlaceScripts.MineCollect, "ClayPit"))!["error"]);
        }
    }

    [Fact]
    public async Task TheWheelSpinsOncePerPeriodAndPaysTheSectorItChose()
    {
        var (server, client, id, clock) = await Start();
        await using (server)
        await using (client)
        {
            var view = (await Call(client, PlaceScripts.WheelView, "dailyFree"))!;
            Assert.True((bool)view["canSpin"]!);
            // The amounts are copied out before spinning, so the payment is checked against the
            // sectors the player was shown.
            var slots = ((JsonArray)view["slots"]!).Select(s => (int)s!["amount"]!).ToList();
            Assert.Equal(8, slots.Count);
            var before = Coins(server, id);

            var spin = (await Call(client, PlaceScripts.WheelSpin, "dailyFree"))!;
            var index = (int)spin["slotIndex"]!;
            Assert.InRange(index, 0, 7);
            // The sector is the server's choice and differs between runs, so the expected sum is
            // built from the returned index: with index 3 the coins must grow by slots[3].
            Assert.Equal(before + slots[index], Coins(server, id));
            Assert.Equal("wheel_wait", (string?)(await Call(client, PlaceScripts.WheelSpin, "dailyFree"))!["error"]);
            Assert.False((bool)(await Call(client, PlaceScripts.WheelView, "dailyFree"))!["canSpin"]!);

            // One second more than a day puts the clock beyond the waiting period, so the wheel
            // opens again without another spin being made.
            clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
            Assert.True((bool)(await Call(client, PlaceScripts.WheelView, "dailyFree"))!["canSpin"]!);
        }
    }

    [Fact]
    public async Task TheSalaryIsPaidLessItsTaxOnce()
    {
        var (server, client, id, _) = await Start();
        await using (server)
        await using (client)
        {
            // Coins are set together with the salary so that the sum below starts from a known 10.
            await Set(server, id, new JsonObject { ["economy"] = new JsonObject { ["salary"] = 100, ["coins"] = 10 } });
            var paid = (await Call(client, PlaceScripts.ClaimSalary))!;
            Assert.Equal("", (string?)paid["error"]);
            // The amount after tax is read from the reply, so this checks that the reply and the
            // stored coins agree and does not fix the tax rate. With an amount of 90 the coins
            // would be 100.
            Assert.Equal(10 + (int)paid["amount"]!, Coins(server, id));
            // The first claim uses the salary up, so a second one finds none.
            Assert.Equal("salary_none", (string?)(await Call(client, PlaceScripts.ClaimSalary))!["error"]);
        }
    }

    /// <summary>
    /// The refused names fail for different reasons: "ab" has two characters, the last one has
    /// twenty, and the two between contain markup or path characters. "Mara_2" shows that digits
    /// and an underscore are allowed.
    /// </summary>
    [Theory]
    [InlineData("Mara_2", "")]
    [InlineData("ab", "nickname_invalid")]
    [InlineData("<b>Boss</b>", "nickname_invalid")]
    [InlineData("../../etc", "nickname_invalid")]
    [InlineData("NameThatIsFarTooLong", "nickname_invalid")]
    public async Task ANicknameIsKeptOnlyWhenItIsPlainAndOfAFairLength(string wanted, string reply)
    {
        var (server, client, id, _) = await Start();
        await using (server)
        await using (client)
        {
            // The name given at registration is remembered because a refused change must leave
            // exactly that one in place.
            var before = server.Store.Snapshot(id)!.Nickname;
            Assert.Equal(reply, (string?)await Call(client, PlaceScripts.ChangeNickname, wanted));
            Assert.Equal(reply == "" ? wanted : before, server.Store.Snapshot(id)!.Nickname);
        }
    }

    /// <summary>
    /// The cap for wood is 80. At 80 the craft is refused and nothing is taken; at 79 it starts and
    /// takes its one wood, leaving 78.
    /// </summary>
    [Theory]
    [InlineData(80, "backpack_full", 80)]
    [InlineData(79, "", 78)]
    public async Task ACraftWhoseProductIsAtItsCatalogCapDoesNotStart(int wood, string error, int after)
    {
        var (server, client, id, _) = await Start();
        await using (server)
        await using (client)
        {
            await Set(server, id, Backpack("wood", wood));
            Assert.Equal(error, (string?)(await Call(client, PlaceScripts.Craft, "Carpentry", "Plank", "", false))!["error"]);
            Assert.Equal(after, Count(server, id, "wood"));
        }
    }

    [Fact]
    public async Task ProductsAndYieldsStopAtTheCatalogCap()
    {
        var (server, client, id, clock) = await Start();
        await using (server)
        await using (client)
        {
            await Set(server, id, Backpack("wood", 79));
            Assert.Equal("", (string?)(await Call(client, PlaceScripts.Craft, "Carpentry", "Plank", "", false))!["error"]);
            // The start took one wood (78), so the count is put back to 79 while the craft is
            // running. Its two wood would then make 81, and completing must stop at the cap of 80
            // while still reporting success.
            await Set(server, id, Backpack("wood", 79));
            clock.Advance(TimeSpan.FromSeconds(61));
            Assert.Equal("", (string?)await Call(client, PlaceScripts.CompleteCraft, "Carpentry", "Plank"));
            Assert.Equal(80, Count(server, id, "wood"));

            // The clay pit yields clay or stone; with both at their caps nothing more fits.
            await Set(server, id, new JsonObject { ["backpack"] = new JsonObject { ["main"] = new JsonObject
            {
                ["clay"] = new JsonObject { ["count"] = 60 },
                ["stone"] = new JsonObject { ["count"] = 80 },
            } } });
            // Full stacks do not stop the work from starting; the refusal comes only when the
            // yield is collected, and it leaves both counts as they were.
            Assert.Equal("", (string?)(await Call(client, PlaceScripts.MineStart, "ClayPit"))!["error"]);
            clock.Advance(TimeSpan.FromSeconds(21));
            Assert.Equal("backpack_full", (string?)(await Call(client, PlaceScripts.MineCollect, "ClayPit"))!["error"]);
            Assert.Equal(60, Count(server, id, "clay"));
            Assert.Equal(80, Count(server, id, "stone"));
        }
    }
}
