/*
 * Checks how the server answers requests sent by a game: ping, client data sync, connection
 * reports and script calls. A test starts a server, connects a raw client, registers where the
 * request needs an account, and then compares the reply with the state the server holds. In a
 * reply "hasError" marks failure, and "result" then holds the error text instead of the value. The
 * malformed cases also show that a bad request or a failing script leaves the connection usable.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer.Tests;

public sealed class RequestTests
{
    [Fact]
    public async Task PingIsAnsweredEvenBeforeSignIn()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        // No RegisterAsync comes before this, which is the point: ping works without an account.
        var reply = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.False(reply["hasError"]!.GetValue<bool>());
        Assert.Equal(RequestNames.PingReply, reply["result"]!.GetValue<string>());
        Assert.True(reply["ms"]!.GetValue<int>() >= 0);
    }

    [Fact]
    public async Task OtherRequestsBeforeSignInAreErrors()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        // The body is well formed, with an empty change, so the missing sign-in is the only thing
        // left to object to.
        var reply = await client.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = new JsonObject() }]);

        Assert.True(reply["hasError"]!.GetValue<bool>());
        Assert.Equal("not signed in", reply["result"]!.GetValue<string>());
    }

    [Fact]
    public async Task ClientDataSyncMergesTheChangedPathsTheGameHolds()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (_, result) = await client.RegisterAsync();
        var accountId = result["accountId"]!.GetValue<string>();
        // A null in a change means removal. Only the changed paths are sent, nested as in the
        // stored data.
        var changes = JsonNode.Parse("""{"game":{"spawn":{"position":{"x":"1.5","y":"0","z":"-2"}},"language":null},"avatar":{"selected":"b"}}""");

        var reply = await client.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = changes }]);

        Assert.True(reply["result"]!.GetValue<bool>());
        var stored = server.GetClientData(accountId)!;
        // The key itself must be gone. Reading the value would not show this, because a stored
        // null also reads as null.
        Assert.False(stored["game"]!.AsObject().ContainsKey("language"));
        Assert.Equal("1.5", stored["game"]!["spawn"]!["position"]!["x"]!.GetValue<string>());
        Assert.Equal("b", stored["avatar"]!["selected"]!.GetValue<string>());
        // The server logs the requests it receives in order, so the sync must be the latest entry.
        Assert.Equal(RequestNames.SyncClientFlexData, server.ReceivedRequests.Last().Name);
    }

    /// <summary>
    /// Server-held values sent by a game: each row is the stored data, the game's change, and what the server holds
    /// after it. A game may lower a backpack count it holds (a drop) and change what is its own beside them.
    /// </summary>
    [Theory]
    [InlineData("""{"economy":{"coins":100,"gems":20,"energy":50}}""", """{"economy":{"coins":"99999","energy":200,"xp":null},"avatar":{"x":1}}""",
        """{"economy":{"coins":100,"gems":20,"energy":50},"avatar":{"x":1}}""")]
    [InlineData("""{"economy":{"health":40}}""", """{"economy":null}""", """{"economy":{"health":40}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":{"count":2}}}}""",
        """{"backpack":{"main":{"apple":{"count":2}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":{"count":"0"}}}}""",
        """{"backpack":{"main":{"apple":{"count":0}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":{"count":4},"stone":{"count":1},"leaf":{"count":0}}}}""",
        """{"backpack":{"main":{"apple":{"count":3},"leaf":{"count":0}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":{"count":-1}}}}""",
        """{"backpack":{"main":{"apple":{"count":3}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":{"count":2.5}}}}""",
        """{"backpack":{"main":{"apple":{"count":3}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":null}}}""",
        """{"backpack":{"main":{"apple":{"count":3}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":{"main":{"apple":{"count":1,"bonus":5}}}}""",
        """{"backpack":{"main":{"apple":{"count":3}}}}""")]
    [InlineData("""{"backpack":{"main":{"apple":{"count":3}}}}""", """{"backpack":"full"}""",
        """{"backpack":{"main":{"apple":{"count":3}}}}""")]
    [InlineData("""{"interactive":{"WheelOfFortune":{"dailyFree":{"nextSpinTime":"2030-01-01T00:00:00Z"}}}}""",
        """{"interactive":{"WheelOfFortune":{"dailyFree":{"nextSpinTime":"2000-01-01T00:00:00Z"}},"door":{"open":true}}}""",
        """{"interactive":{"WheelOfFortune":{"dailyFree":{"nextSpinTime":"2030-01-01T00:00:00Z"}},"door":{"open":true}}}""")]
    [InlineData("""{"limitations":{"prison":{"release_time":"2030-01-01T00:00:00Z"}}}""", """{"limitations":null}""",
        """{"limitations":{"prison":{"release_time":"2030-01-01T00:00:00Z"}}}""")]
    [InlineData("""{"motions":{"wave":{"isUnlock":false}}}""", """{"motions":{"wave":{"isUnlock":true,"seen":true}}}""",
        """{"motions":{"wave":{"isUnlock":false,"seen":true}}}""")]
    [InlineData("""{"citizen":10,"phonenumber":"+1"}""", """{"citizen":9999,"phonenumber":"+2"}""", """{"citizen":10,"phonenumber":"+1"}""")]
    public async Task ClientDataSyncNeverSetsWhatTheServerHolds(string stored, string sent, string expected)
    {
        // In the rows, a count may go from 3 to 2 or to "0", which is stored as the number 0. A
        // rise to 4, a negative, a fraction, a removal or an extra field beside the count leaves
        // the 3 in place. A new item is accepted only with count 0: "leaf" stays and "stone" does
        // not. Refusal is per path, so "seen" is kept while the "isUnlock" next to it is not.
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (_, result) = await client.RegisterAsync();
        var accountId = result["accountId"]!.GetValue<string>();
        var start = (JsonObject)JsonNode.Parse(stored)!;
        // The fresh account's own economy is cleared first, so the row's stored data is all there is of it.
        server.Store.MergeClientData(accountId, new JsonObject { ["economy"] = null, ["backpack"] = null });
        // Writing straight to the store goes round the rules under test, which is how the rows get
        // values a game could not set.
        server.Store.MergeClientData(accountId, start);

        var reply = await client.RequestAsync(RequestNames.SyncClientFlexData, [new JsonObject { ["clientFlexData"] = JsonNode.Parse(sent) }]);

        // The reply is true even when parts of the change were refused; the sender is not told
        // which parts were left out.
        Assert.True(reply["result"]!.GetValue<bool>());
        var now = server.GetClientData(accountId)!;
        // Only the top-level keys named in the row are compared, since a fresh account may hold
        // others. Inside such a key the match is exact, so a refused value that slipped in beside
        // the expected ones would fail.
        foreach (var (key, value) in (JsonObject)JsonNode.Parse(expected)!)
        {
            Assert.True(JsonNode.DeepEquals(value, now[key]), key + ": " + now[key]?.ToJsonString());
        }
    }

    [Fact]
    public async Task AConnectionReportIsStored()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (_, result) = await client.RegisterAsync();
        var report = new ConnectionReport
        {
            Fallback = new FallbackSwitch { From = "ws://a", To = "ws://b", Remembered = false },
            Errors = [new ConnectError { At = "2025-03-01T08:00:00.0000000Z", Address = "ws://a", Reason = "refused", Code = 1006, ElapsedMs = 12, Network = "wifi", Version = "1.0.0" }],
        };

        // Serialised with the protocol's own options, so the property names are those the server
        // reads.
        var reply = await client.RequestAsync(RequestNames.ConnectionReport, [JsonSerializer.SerializeToNode(report, ProtocolJson.Options)]);

        Assert.True(reply["result"]!.GetValue<bool>());
        var stored = Assert.Single(server.ConnectionReports);
        // The report has no account field set by the test; the server must take the id from the
        // signed-in connection.
        Assert.Equal(result["accountId"]!.GetValue<string>(), stored.AccountId);
        Assert.Equal("ws://b", stored.Report.Fallback!.To);
        Assert.Equal("refused", Assert.Single(stored.Report.Errors!).Reason);
    }

    [Fact]
    public async Task SameNameRequestsGetTheirOwnReplies()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        // Five pings share a name and differ only in their generated ids. Five distinct ids in the
        // replies show that no reply was given to two callers.
        var replies = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => client.RequestAsync(RequestNames.Ping, [""])));

        Assert.Equal(5, replies.Select(r => r["id"]!.GetValue<string>()).Distinct().Count());
    }

    /// <summary>
    /// The first row is a name the server does not know. The others are real requests that get the
    /// number 42 where they expect an object.
    /// </summary>
    [Theory]
    [InlineData("no.such.request")]
    [InlineData(RequestNames.ConnectionReport)]
    [InlineData(RequestNames.SyncClientFlexData)]
    [InlineData(RequestNames.LiveScriptRpc)]
    public async Task UnknownOrMalformedRequestsGetAnErrorReply(string name)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        // Registered first, so the errors cannot come from a missing sign-in. The text must not be
        // empty, but its wording is left open.
        var reply = await client.RequestAsync(name, [42]);

        Assert.True(reply["hasError"]!.GetValue<bool>());
        Assert.False(string.IsNullOrEmpty(reply["result"]!.GetValue<string>()));
    }

    [Fact]
    public async Task ARequestWithoutAnIdIsDroppedAndTheNextIsAnswered()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);

        // Three messages that cannot be answered: a request without an id to reply to, text that
        // is not JSON, and an unknown type. The ping after them must still get its pong, so none
        // of them may close the connection.
        await client.SendJsonAsync("""{"type":"request","data":{"name":"util.ping","args":[""]}}""");
        await client.SendJsonAsync("not json at all");
        await client.SendJsonAsync("""{"type":"whatever"}""");
        var reply = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.Equal("pong", reply["result"]!.GetValue<string>());
    }

    [Fact]
    public async Task ReportsAreSubmittedThroughTheirScript()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        // The order of the arguments is the contract: kind, target id, source, reason. The tuple
        // comparison below would catch two of them being swapped.
        var reply = await client.ScriptAsync(ScriptPaths.ReportManager, ScriptMethods.Submit, ["player", "acc-9", "chat", "spam"]);

        Assert.False(reply["hasError"]!.GetValue<bool>());
        Assert.True(reply["result"]!["ok"]!.GetValue<bool>());
        var report = Assert.Single(server.Reports);
        Assert.Equal(("player", "acc-9", "chat", "spam"), (report.Kind, report.TargetId, report.Source, report.Reason));
        // The id handed to the player must be the one the server filed the report under.
        Assert.Equal(report.Id, reply["result"]!["id"]!.GetValue<string>());
    }

    [Fact]
    public async Task ServerChoiceOffersListsAndSelectsServers()
    {
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.Servers.Add(new ServerInfo { Id = "a", Title = "North", Cap = 50 });
            o.Servers.Add(new ServerInfo { Id = "b", Title = "South", Cap = 80, RequiredRoyalPass = true });
        });
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        // The order of these calls matters. The first auto connect shows the default, which is the
        // first server added; the last one shows what the selection changed.
        var auto = await client.ScriptAsync(ScriptPaths.ServerSwitcherManager, ScriptMethods.AutoConnect, []);
        var list = await client.ScriptAsync(ScriptPaths.ServerSwitcherManager, ScriptMethods.ServerListRequest, []);
        var select = await client.ScriptAsync(ScriptPaths.ServerSwitcherManager, ScriptMethods.SelectServer, ["b", "no_password"]);
        // An unknown id is refused and must not disturb the choice of "b" made just before, which
        // the next call confirms.
        var bad = await client.ScriptAsync(ScriptPaths.ServerSwitcherManager, ScriptMethods.SelectServer, ["zzz", "no_password"]);
        var after = await client.ScriptAsync(ScriptPaths.ServerSwitcherManager, ScriptMethods.AutoConnect, []);

        Assert.Equal("North", auto["result"]!["title"]!.GetValue<string>());
        Assert.Equal(["a", "b"], list["result"]!["serverInfos"]!.AsArray().Select(s => s!["id"]!.GetValue<string>()));
        Assert.True(select["result"]!.GetValue<bool>());
        Assert.True(bad["hasError"]!.GetValue<bool>());
        Assert.Equal("South", after["result"]!["title"]!.GetValue<string>());
        Assert.True(after["result"]!["requiredRoyalPass"]!.GetValue<bool>());
    }

    [Fact]
    public async Task TheWorldCacheKeepsValuesPerSessionUntilTheirLifetimeEnds()
    {
        // A manual clock lets lifetimes of minutes and hours run out at once.
        var clock = new ManualTimeProvider();
        await using var server = await ServerFixture.StartAsync(o => o.TimeProvider = clock);
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        Task<JsonObject> Call(string method, JsonArray args) => client.ScriptAsync(ScriptPaths.WorldCache, method, args);

        Assert.False((await Call(ScriptMethods.CacheExists, ["s1", "7_uses"]))["result"]!.GetValue<bool>());
        Assert.True((await Call(ScriptMethods.CacheSet, ["s1", "7_door", "open", "00:10:00"]))["result"]!.GetValue<bool>());
        Assert.Equal("open", (await Call(ScriptMethods.CacheGet, ["s1", "7_door", "closed"]))["result"]!.GetValue<string>());
        // The third argument is the value returned when the key is missing. Session "s2" gets its
        // own "closed" although "s1" holds "open" under the same key.
        Assert.Equal("closed", (await Call(ScriptMethods.CacheGet, ["s2", "7_door", "closed"]))["result"]!.GetValue<string>());
        // Incrementing a missing key starts from zero: 2.5 first, then 2.5 + 1.0 = 3.5.
        Assert.Equal(2.5, (await Call(ScriptMethods.CacheIncrement, ["s1", "7_uses", 2.5, "01:00:00"]))["result"]!.GetValue<double>());
        Assert.Equal(3.5, (await Call(ScriptMethods.CacheIncrement, ["s1", "7_uses", 1.0, "01:00:00"]))["result"]!.GetValue<double>());

        // Eleven minutes lie beyond the door's ten and well within the hour given to the counter,
        // so exactly one of the two keys is gone.
        clock.Advance(TimeSpan.FromMinutes(11));

        Assert.False((await Call(ScriptMethods.CacheExists, ["s1", "7_door"]))["result"]!.GetValue<bool>());
        Assert.True((await Call(ScriptMethods.CacheExists, ["s1", "7_uses"]))["result"]!.GetValue<bool>());
        // A lifetime that cannot be parsed is an error in the reply, not a value stored without an
        // end.
        Assert.True((await Call(ScriptMethods.CacheSet, ["s1", "7_door", "x", "not a span"]))["hasError"]!.GetValue<bool>());
    }

    /// <summary>
    /// One thing is wrong in each row: the missing extension, then the method, then the script.
    /// Four arguments are sent, as Submit takes them, so their number is not the cause.
    /// </summary>
    [Theory]
    [InlineData("main/ReportManager", "Submit")]
    [InlineData("main/ReportManager.script", "Nope")]
    [InlineData("main/Nothing.script", "Submit")]
    public async Task UnknownScriptsAndPathsWithoutTheExtensionAreErrors(string path, string method)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        // Sent through RequestAsync because ScriptAsync would add the extension and hide the first
        // case.
        var reply = await client.RequestAsync(RequestNames.LiveScriptRpc, [new JsonObject { ["path"] = path, ["method"] = method, ["args"] = new JsonArray("a", "b", "c", "d") }]);

        Assert.True(reply["hasError"]!.GetValue<bool>());
    }

    [Fact]
    public async Task RegisteredScriptsReceiveTheCallerAndAThrowingOneAnswersWithAnError()
    {
        await using var server = await ServerFixture.StartAsync();
        // Registered without the extension, although the client's call carries it. The reply joins
        // the caller's account id, known from the connection, with the first argument.
        server.RegisterScript("test/Echo", "Who", c => JsonValue.Create(c.AccountId + ":" + c.Text(0)));
        // An ordinary bug in a script must reach the caller as an error reply. The ping that
        // follows shows that the same connection survives it.
        server.RegisterScript("test/Echo", "Break", _ => throw new NullReferenceException("bug"));
        await using var client = await RawAccountClient.ConnectAsync(server);
        var (_, result) = await client.RegisterAsync();

        var who = await client.ScriptAsync("test/Echo", "Who", ["hi"]);
        var broken = await client.ScriptAsync("test/Echo", "Break", []);
        var still = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.Equal(result["accountId"]!.GetValue<string>() + ":hi", who["result"]!.GetValue<string>());
        Assert.True(broken["hasError"]!.GetValue<bool>());
        Assert.Equal("pong", still["result"]!.GetValue<string>());
    }
}
