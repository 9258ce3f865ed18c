/*
 * Tests requests from client to server and how their replies, errors and time-outs come back to
 * the callback. Most tests start a local server, sign a client in, send through ServerHandler or a
 * ScriptHub, and pump frames until the callback has run. Some register a script method on the
 * server under EchoScript to control the answer, and others use server faults to withhold replies
 * or cut connections. Several also check that PendingCount returns to zero, meaning that no
 * request is left waiting.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Game.Core;
using Game.Net.Session;
using LocalServer;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class RequestTests
{
    /// <summary>
    /// Path under which tests register their own script methods, so the answer is known in advance.
    /// </summary>
    private const string EchoScript = "tests/Echo";

    [Fact]
    public async Task ATypedRequestGetsItsReplyOnTheMainThread()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        RequestResult<string>? pong = null;
        var onMain = false;
        client.Run(() => ServerHandler.Instance.Request<string>(RequestNames.Ping, r =>
        {
            pong = r;
            // Recorded inside the callback, as the thread and the frame state can only be judged
            // at the moment it runs.
            onMain = client.Host.IsMainThread && client.Host.InFrame;
        }, string.Empty));

        Assert.True(await client.PumpUntil(() => pong is not null));
        Assert.True(pong!.Value.Ok);
        Assert.Equal(RequestNames.PingReply, pong.Value.Value);
        Assert.True(onMain);
        Assert.Equal(0, client.Run(() => ServerHandler.Instance.PendingCount));
    }

    /// <summary>
    /// Rows for RepliesConvertToTheAskedType. The asked type is a type argument and cannot be
    /// stored as plain data, so each row wraps it in a lambda around Call. The same answer appears
    /// with different types: 3 must become 3 as an int and true as a bool.
    /// </summary>
    public static TheoryData<string, Func<ScriptHub, Action<object?>, bool>> Conversions => new()
    {
        // what the script answers, then how the client asks for it and what it must get
        { "3", (hub, done) => Call<int>(hub, done) },
        { "3", (hub, done) => Call<bool>(hub, done) },
        { "\"3\"", (hub, done) => Call<int>(hub, done) },
        { "2.5", (hub, done) => Call<double>(hub, done) },
        { "null", (hub, done) => Call<int>(hub, done) },
        { "null", (hub, done) => Call<DataNode>(hub, done) },
        { "{\"id\":\"x\",\"title\":\"Old town\",\"online\":4}", (hub, done) => Call<ServerInfo>(hub, done) },
        { "{\"coins\":5,\"deep\":{\"gems\":2}}", (hub, done) => Call<DataNode>(hub, done) },
        { "[1,2,3]", (hub, done) => Call<List<int>>(hub, done) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public async Task RepliesConvertToTheAskedType(string answer, Func<ScriptHub, Action<object?>, bool> call)
    {
        await using var server = await SessionServer.StartAsync();
        // Parse gives a null node for the text null, so that row makes the script answer with no
        // value.
        server.RegisterScript(EchoScript, "Answer", _ => JsonNode.Parse(answer));
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        var got = new List<object?>();
        client.Run(() => call(ScriptHub.GetHub<ScriptHub>(EchoScript), got.Add));
        Assert.True(await client.PumpUntil(() => got.Count > 0));

        var value = Assert.Single(got);
        // Chosen by the answer text, not the asked type, so rows that share a text have to be told
        // apart by the value they got.
        switch (answer)
        {
            // Has to stand before the next case, which would otherwise compare the bool with 3 and
            // fail.
            case "3" when value is bool b:
                Assert.True(b);
                break;
            // The number and the quoted number must both arrive as the int 3.
            case "3" or "\"3\"":
                Assert.Equal(3, value);
                break;
            case "2.5":
                Assert.Equal(2.5, value);
                break;
            case "null":
                // A null reply gives 0 when an int was asked for and null when a DataNode was.
                Assert.True(value is null or 0);
                break;
            case "[1,2,3]":
                Assert.Equal([1, 2, 3], (List<int>)value!);
                break;
            default:
                // Both object answers end here: the server entry is read into typed properties,
                // the other stays a tree that is walked by child names.
                if (value is ServerInfo info)
                {
                    Assert.Equal("Old town", info.Title);
                    Assert.Equal(4, info.Online);
                }
                else
                {
                    var node = Assert.IsType<DataNode>(value);
                    Assert.Equal(2, node.Child("deep").Child("gems").GetInt());
                }
                break;
        }
    }

    [Fact]
    public async Task SameNameRequestsAreKeptApartByTheirIds()
    {
        await using var server = await SessionServer.StartAsync();
        // Doubling makes each reply belong to one argument: 3 must come back as 6, so a reply
        // given to the wrong callback shows.
        server.RegisterScript(EchoScript, "Twice", c => JsonValue.Create(c.Number(0) * 2));
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        var results = new Dictionary<int, List<double>>();
        client.Run(() =>
        {
            var hub = ScriptHub.GetHub<ScriptHub>(EchoScript);
            var other = ScriptHub.GetHub<ScriptHub>(EchoScript);
            // Two hubs for one path are separate objects. Odd and even calls are split between
            // them, so matching has to hold across hubs as well as within one.
            Assert.NotSame(hub, other);
            for (var i = 1; i <= 5; i++)
            {
                // A copy for each pass. The lambda would otherwise share the loop variable and see
                // 6, its value after the loop, by the time replies arrive.
                var n = i;
                // The list must exist before the call is sent, as the callback adds to it.
                results[n] = [];
                (n % 2 == 0 ? hub : other).Call<double>("Twice", v => results[n].Add(v), n);
            }
        });

        Assert.True(await client.PumpUntil(() => results.Values.All(r => r.Count > 0)));
        // Leaves time for a repeated reply, which would make a list longer than the single value
        // expected below.
        await client.Settle();
        foreach (var (n, got) in results)
        {
            Assert.Equal([n * 2.0], got);
        }
        // Counts script calls only. Five different ids show that each call got its own, written as
        // ten lowercase hex digits.
        var ids = server.ReceivedRequests.Where(r => r.Name == RequestNames.LiveScriptRpc).Select(r => r.Id).ToList();
        Assert.Equal(5, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{10}$", id));
    }

    [Fact]
    public async Task AScriptCallSendsItsPathWithTheExtensionAndAnEmptyArgumentList()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        ServerInfo? picked = null;
        client.Run(() => ScriptHub.GetHub<ScriptHub>(ScriptPaths.ServerSwitcherManager, hub =>
            hub.Call<ServerInfo>(ScriptMethods.AutoConnect, s => picked = s)));
        Assert.True(await client.PumpUntil(() => picked is not null));

        Assert.Equal("Local city", picked!.Title);
        // Takes the newest script call. Its one argument is an object with path, method and args,
        // where a call without arguments still carries an empty array instead of leaving args out.
        var sent = server.ReceivedRequests.Last(r => r.Name == RequestNames.LiveScriptRpc).Args;
        var call = Assert.IsType<JsonObject>(Assert.Single(sent));
        Assert.Equal("main/ServerSwitcherManager.script", (string?)call["path"]);
        Assert.Equal("AutoConnect", (string?)call["method"]);
        Assert.Empty(Assert.IsType<JsonArray>(call["args"]));
    }

    [Fact]
    public async Task ADataTreeArgumentTravelsAsItsJson()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);

        RequestResult<bool>? result = null;
        client.Run(() =>
        {
            var body = new DataNode();
            // Builds a tree with zoom 77 under clientFlexData and game. The server stores what
            // lies below clientFlexData, so the check at the end reads game and then zoom.
            body.Child("clientFlexData").Child("game").Set("zoom", 77);
            ServerHandler.Instance.Request<bool>(RequestNames.SyncClientFlexData, r => result = r, body);
        });

        Assert.True(await client.PumpUntil(() => result is not null));
        Assert.True(result!.Value.Ok, result.Value.Error);
        Assert.Equal(77, (int?)server.GetClientData(accountId)?["game"]?["zoom"]);
    }

    [Fact]
    public async Task AScriptCallWithoutACallbackIsStillSentAndItsReplyDropped()
    {
        await using var server = await SessionServer.StartAsync();
        server.RegisterScript(EchoScript, "Answer", _ => JsonValue.Create(5));
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        client.Run(() => ScriptHub.GetHub<ScriptHub>(EchoScript, hub => hub.Call<int>("Answer", null)));
        // Arrival at the server and an empty pending list together show that the reply came back
        // and was taken in although nobody asked for it.
        Assert.True(await client.PumpUntil(() =>
            server.ReceivedRequests.Any(r => r.Name == RequestNames.LiveScriptRpc) && ServerHandler.Instance.PendingCount == 0));
        await client.Settle();
        Assert.Empty(client.Log.Containing("failed"));
    }

    [Fact]
    public async Task AnErrorReplyIsNotOkAndCarriesTheErrorText()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        RequestResult<bool>? result = null;
        var plainCalls = 0;
        client.Run(() =>
        {
            var hub = ScriptHub.GetHub<ScriptHub>(ScriptPaths.ServerSwitcherManager);
            // The same failing call is made in both ways: CallForResult hands the failure to its
            // callback, while Call logs it and leaves its callback out.
            hub.CallForResult<bool>(ScriptMethods.SelectServer, r => result = r, "no-such-server", "no_password");
            hub.Call<bool>(ScriptMethods.SelectServer, _ => plainCalls++, "no-such-server", "no_password");
        });

        // Waits for both outcomes, so the zero count below is read after the plain call has
        // already failed.
        Assert.True(await client.PumpUntil(() => result is not null && client.Log.Containing("SelectServer failed").Count > 0));
        Assert.False(result!.Value.Ok);
        Assert.Contains("unknown server: no-such-server", result.Value.Error);
        // A failed result holds the default value, so callers have to look at Ok before using
        // Value.
        Assert.False(result.Value.Value);
        Assert.Equal(0, plainCalls);
    }

    [Fact]
    public async Task AReplyThatDoesNotConvertIsNotOkWithTheReason()
    {
        await using var server = await SessionServer.StartAsync();
        // A word that cannot be read as an int, and distinctive enough to search for in the log
        // afterwards.
        server.RegisterScript(EchoScript, "Word", _ => JsonValue.Create("tok-8f3e1d"));
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        RequestResult<int>? result = null;
        var plainCalls = 0;
        client.Run(() =>
        {
            var hub = ScriptHub.GetHub<ScriptHub>(EchoScript);
            hub.CallForResult<int>("Word", r => result = r);
            hub.Call<int>("Word", _ => plainCalls++);
        });
        // Two calls fail but one log line is awaited: the failure given to CallForResult is left
        // to its caller to report.
        Assert.True(await client.PumpUntil(() => result is not null && client.Log.Containing("Word failed").Count == 1));

        Assert.False(result!.Value.Ok);
        Assert.StartsWith(RequestFailure.NotConvertible, result.Value.Error);
        Assert.Equal(0, plainCalls);
        // The value may be a secret: it reaches the caller, never the log.
        Assert.DoesNotContain("tok-8f3e1d", client.Log.All);
    }

    [Fact]
    public async Task ACloseFailsEveryPendingRequestExactlyOnce()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        // Declares the disconnect error as expected, since the connection is cut on purpose below.
        client.Log.Errors.Expect("[Disconnect]");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        // Set after sign-in, so only what follows goes unanswered. The server still records the
        // requests it ignores.
        server.Faults.IgnoreRequests = true;

        // One slot for each request, so a callback that runs twice cannot hide behind another that
        // never runs.
        var calls = new int[3];
        var results = new RequestResult<string>[3];
        client.Run(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var n = i;
                ServerHandler.Instance.Request<string>(RequestNames.Ping, r =>
                {
                    calls[n]++;
                    results[n] = r;
                }, string.Empty);
            }
        });
        // All three must have reached the server before the cut, so that they fail as sent
        // requests still waiting for a reply.
        Assert.True(await client.PumpUntil(() => server.ReceivedRequests.Count(r => r.Name == RequestNames.Ping) == 3));
        Assert.Equal(3, client.Run(() => ServerHandler.Instance.PendingCount));

        server.Faults.AbortAll();
        Assert.True(await client.PumpUntil(() => calls.All(c => c > 0)));
        // Gives a second callback the chance to show up before the exact counts are compared.
        await client.Settle();

        Assert.Equal([1, 1, 1], calls);
        Assert.All(results, r =>
        {
            Assert.False(r.Ok);
            Assert.StartsWith(RequestFailure.Closed, r.Error);
        });
        Assert.Equal(0, client.Run(() => ServerHandler.Instance.PendingCount));
    }

    [Fact]
    public async Task ARequestWithoutAReplyFailsAfterTheTimeOut()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        server.Faults.IgnoreRequests = true;

        RequestResult<string>? result = null;
        client.Run(() => ServerHandler.Instance.Request<string>(RequestNames.Ping, r => result = r, string.Empty));
        Assert.True(await client.PumpUntil(() => server.ReceivedRequests.Any(r => r.Name == RequestNames.Ping)));

        // Stops two seconds short of the limit, where nothing may have failed yet. The next three
        // seconds end one second past it.
        await client.Advance(ServerHandler.DefaultRequestTimeout - 2, 0.5);
        Assert.Null(result);
        await client.Advance(3, 0.5);

        Assert.NotNull(result);
        Assert.False(result!.Value.Ok);
        Assert.Equal(RequestFailure.TimedOutCode, result.Value.Code);
        // A time-out fails the request alone and leaves the connection online.
        Assert.Equal(ConnectionState.Online, client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public void ARequestWithNoConnectionFailsOnTheNextFrameAfterItReturned()
    {
        using var client = new TestClient();
        RequestResult<string>? result = null;
        var calls = 0;
        client.Run(() => ServerHandler.Instance.Request<string>(RequestNames.Ping, r =>
        {
            result = r;
            calls++;
        }, string.Empty));
        // The failure must not come from inside the Request call, so a caller can finish its own
        // set-up before the callback runs.
        Assert.Null(result);

        // The second frame is there to catch a repeated callback; the count must still be one.
        client.Step();
        client.Step();

        Assert.Equal(1, calls);
        Assert.NotNull(result);
        Assert.False(result!.Value.Ok);
        Assert.Equal(RequestFailure.NotConnected, result.Value.Error);
        Assert.Equal(0, client.Run(() => ServerHandler.Instance.PendingCount));
    }

    [Fact]
    public async Task ACallbackThatThrowsIsLoggedAndSparesTheNextRequest()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        // The exception is logged as an error, so it is declared as expected beforehand.
        client.Log.Errors.Expect("listener broke");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        string? second = null;
        client.Run(() =>
        {
            ServerHandler.Instance.Request<string>(RequestNames.Ping, _ => throw new InvalidOperationException("listener broke"), string.Empty);
            // Sent right behind the request whose callback throws, so its reply shows that the
            // exception did not stop later replies from being handled.
            ServerHandler.Instance.Request<string>(RequestNames.Ping, r => second = r.Value, string.Empty);
        });

        Assert.True(await client.PumpUntil(() => second is not null));
        Assert.Equal(RequestNames.PingReply, second);
        Assert.Single(client.Log.Containing("listener broke"));
        Assert.Equal(ConnectionState.Online, client.Run(() => ServerHandler.Instance.State));
    }

    /// <summary>
    /// Asks for the Answer script's reply as T and passes it on as an object, which lets one table
    /// hold many types. A failed reply throws before done is called, so the caller's list stays
    /// empty and its wait fails. The returned true only fits the delegate type of the table.
    /// </summary>
    private static bool Call<T>(ScriptHub hub, Action<object?> done)
    {
        hub.CallForResult<T>("Answer", r =>
        {
            Assert.True(r.Ok, r.Error);
            done(r.Value);
        });
        return true;
    }
}
