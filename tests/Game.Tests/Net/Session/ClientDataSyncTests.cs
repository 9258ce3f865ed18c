/*
 * Checks how ClientFlexData travels between a client and a local server, and what becomes of
 * unsent changes across disconnects, account changes and refusals. Local edits gather in
 * ClientFlexChanges and go out as a sync request while online; changes pushed by the server are
 * applied without being queued. The tests edit data inside client.Run and pump the client until
 * SyncRequests or another signal shows the expected step. Settle then gives an unwanted extra
 * request time to arrive before the counts are asserted.
 */
using System.Text.Json.Nodes;
using Game.Core;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class ClientDataSyncTests
{
    [Fact]
    public async Task ALocalChangeArrivesOnceAsASyncRequest()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);

        // Both values are set in one Run, before the client is pumped, so they must leave together
        // in one request.
        client.Run(() =>
        {
            var game = ServerHandler.Instance.ClientFlexData.Child("game");
            game.Set("zoom", 250);
            game.Set("tilt", 7);
        });
        Assert.True(await client.PumpUntil(() => SyncRequests(server).Count == 1));
        await client.Settle();

        var sent = Assert.Single(SyncRequests(server));
        var changes = Assert.IsType<JsonObject>(sent["clientFlexData"]);
        Assert.Equal(250, (int?)changes["game"]?["zoom"]);
        Assert.Equal(7, (int?)changes["game"]?["tilt"]);
        Assert.Equal(250, (int?)server.GetClientData(accountId)?["game"]?["zoom"]);
        Assert.Equal(0, client.Run(() => ServerHandler.Instance.ClientFlexChanges.ChildCount));
    }

    [Fact]
    public async Task AChangeMadeWhileOfflineArrivesAfterTheNextSignIn()
    {
        await using var server = await SessionServer.StartAsync();
        // A file of its own, named by a fresh Guid, keeps the stored sign-in apart from other
        // runs. The client is declared inside the try, so it is disposed before the finally block
        // deletes the file.
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            using var client = new TestClient(prefs);
            Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
            var accountId = client.Run(() => ServerHandler.Instance.AccountId);
            client.Run(() => ServerHandler.Instance.Disconnect());

            client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Set("language", "en"));
            // No request is expected, so there is nothing to wait for; Settle gives a wrong one
            // the chance to show. FlexDirty then proves that the change is still held for the next
            // sign-in.
            await client.Settle();
            Assert.Empty(SyncRequests(server));
            Assert.True(client.Run(() => ServerHandler.Instance.FlexDirty));

            client.Run(() => ServerHandler.Instance.Connect());
            Assert.True(await client.PumpUntil(() => SyncRequests(server).Count == 1));
            await client.Settle();

            Assert.Equal("en", (string?)Assert.Single(SyncRequests(server))["clientFlexData"]?["game"]?["language"]);
            Assert.Equal("en", (string?)server.GetClientData(accountId)?["game"]?["language"]);
            // The sign-in must not replace the offline edit with the server's older data.
            Assert.Equal("en", client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Child("language").GetString()));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public async Task OfflineChangesOfOneAccountNeverReachAnotherThatSignsInAfterIt()
    {
        await using var server = await SessionServer.StartAsync();
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            using var client = new TestClient(prefs);
            Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
            var first = client.Run(() => ServerHandler.Instance.AccountId);
            client.Run(() => ServerHandler.Instance.Disconnect());
            // Made offline, so it is still waiting under the first account when the token is
            // cleared below.
            client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Set("language", "en"));

            // The stored token goes (a fresh registration): the next sign-in is another account.
            client.Run(() => ServerHandler.RefreshToken = string.Empty);
            client.Run(() => ServerHandler.Instance.Connect());
            Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
            await client.Settle();

            var second = client.Run(() => ServerHandler.Instance.AccountId);
            Assert.NotEqual(first, second);
            Assert.Empty(SyncRequests(server));
            var fresh = (string?)server.GetClientData(second)?["game"]?["language"];
            Assert.NotEqual("en", fresh);
            // The new account may start with a language of its own or with none. A missing one is
            // null on the server but reads as an empty string through GetString, so null is mapped
            // to empty before the two are compared.
            Assert.Equal(fresh ?? string.Empty, client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Child("language").GetString()));
            Assert.Equal(0, client.Run(() => ServerHandler.Instance.ClientFlexChanges.ChildCount));
            Assert.Single(client.Log.Containing("[Server] unsent client-data changes of the previous account dropped"));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    [Fact]
    public async Task ABatchLostWithADyingSocketIsSentAgainAfterReconnecting()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);

        // The server takes the request but never answers; then the socket dies.
        server.Faults.IgnoreRequests = true;
        client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Set("volume", 40));
        // An ignored request still counts as received, so this shows that the batch has left the
        // client while its answer is outstanding.
        Assert.True(await client.PumpUntil(() => SyncRequests(server).Count == 1));
        server.Faults.AbortAll();
        // The client has to notice the loss first, so that the next edit is made while offline.
        Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Offline));

        // A newer value of another path made meanwhile travels with it.
        client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Set("quality", 3));
        // Requests must be answered again before Connect, or the resent batch would be left
        // without an answer too.
        server.Faults.IgnoreRequests = false;
        client.Run(() => ServerHandler.Instance.Connect());
        Assert.True(await client.PumpUntil(() => SyncRequests(server).Count == 2));
        await client.Settle();

        // Index 1 is the second request to arrive. It carries volume 40 from the lost batch
        // together with quality 3, so unanswered changes are kept and merged with newer ones.
        var resent = SyncRequests(server)[1]["clientFlexData"]?["game"];
        Assert.Equal(40, (int?)resent?["volume"]);
        Assert.Equal(3, (int?)resent?["quality"]);
        Assert.Equal(40, (int?)server.GetClientData(accountId)?["game"]?["volume"]);
    }

    [Fact]
    public async Task ABatchTheServerRefusesIsNotSentAgainAndLaterChangesStillGo()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));

        server.Faults.RefuseRequestsNamed = RequestNames.SyncClientFlexData;
        client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Set("volume", 40));
        Assert.True(await client.PumpUntil(() => client.Log.Containing("client data refused by the server").Count == 1));
        // Lets time pass in which a retry could happen. The count must stay at one and FlexDirty
        // must be false, because a refused batch is dropped, where one lost with its socket is
        // kept.
        await client.Advance(3);
        Assert.Single(SyncRequests(server));
        Assert.False(client.Run(() => ServerHandler.Instance.FlexDirty));

        server.Faults.RefuseRequestsNamed = null;
        client.Run(() => ServerHandler.Instance.ClientFlexData.Child("game").Set("quality", 2));
        Assert.True(await client.PumpUntil(() => SyncRequests(server).Count == 2));
        await client.Settle();
        // Had the refused change stayed queued, volume would have travelled along with quality.
        var second = SyncRequests(server)[1]["clientFlexData"]?["game"];
        Assert.Equal(2, (int?)second?["quality"]);
        Assert.Null(second?["volume"]);
    }

    [Fact]
    public async Task AServerSyncChangeIsAppliedAnnouncedAndNotEchoed()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);

        var heard = new List<string>();
        var fields = new List<string>();
        client.Run(() =>
        {
            // Listens on the root although the change is two levels down, and gets the innermost
            // key: economy.coins is heard as "coins=999".
            ServerHandler.Instance.ClientFlexData.Changed += (key, value, _) => heard.Add(key + "=" + value);
            ServerHandler.FieldChanged += fields.Add;
        });

        Assert.True(await server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData,
            new JsonObject { ["economy"] = new JsonObject { ["coins"] = 999 } }));
        Assert.True(await client.PumpUntil(() => fields.Count == 1));
        await client.Settle();

        Assert.Equal(999, client.Run(() => ServerHandler.Instance.ClientFlexData.Child("economy").Child("coins").GetInt()));
        Assert.Contains("coins=999", heard);
        Assert.Equal([SyncChangeNames.ClientFlexData], fields);
        // Applying pushed values must not count as a local edit; otherwise they would be queued
        // and sent straight back to the server.
        Assert.Empty(SyncRequests(server));
        Assert.Equal(0, client.Run(() => ServerHandler.Instance.ClientFlexChanges.ChildCount));
    }

    [Fact]
    public async Task ANicknameSyncChangeUpdatesTheNicknameAndNamesTheField()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        var accountId = client.Run(() => ServerHandler.Instance.AccountId);
        var fields = new List<string>();
        client.Run(() => ServerHandler.FieldChanged += fields.Add);

        // The value is a plain JSON string here, where client data comes as an object;
        // FieldChanged reports the field's name and not its new value.
        Assert.True(await server.SyncChangeAsync(accountId, SyncChangeNames.Nickname, JsonValue.Create("Shahrzad")));
        Assert.True(await client.PumpUntil(() => fields.Count == 1));

        Assert.Equal("Shahrzad", client.Run(() => ServerHandler.Instance.Nickname));
        Assert.Equal([SyncChangeNames.Nickname], fields);
    }

    [Fact]
    public async Task SubscribersOfTheClientDataKeepHearingAfterANewSignIn()
    {
        // Two starting values cover two cases: zoom will be changed and old removed while the
        // first client is away.
        await using var server = await SessionServer.StartAsync(o =>
            o.StartingClientData = new JsonObject { ["game"] = new JsonObject { ["zoom"] = 10 }, ["old"] = "x" });
        var prefs = Path.Combine(Path.GetTempPath(), $"session-{Guid.NewGuid():N}.json");
        try
        {
            using var client = new TestClient(prefs);
            Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
            // These references are taken before the second sign-in and compared by identity after
            // it. Subscribers hang on the nodes, so a sign-in has to update the existing tree; a
            // new tree would leave the handler on game silent.
            var (root, game) = client.Run(() => (ServerHandler.Instance.ClientFlexData, ServerHandler.Instance.ClientFlexData.Child("game")));
            var heard = new List<string>();
            client.Run(() => game.Changed += (key, value, _) => heard.Add(key + "=" + value));
            client.Run(() => ServerHandler.Instance.Disconnect());

            // The account's data changes elsewhere (here: the same account on a second device) while this client is away.
            using (var elsewhere = new TestClient(prefs))
            {
                // The shared preferences file gives this client the stored token, and so the same
                // account.
                Assert.True(await elsewhere.SignIn(SessionServer.ConfigFor(server)));
                elsewhere.Run(() =>
                {
                    ServerHandler.Instance.ClientFlexData.Child("game").Set("zoom", 55);
                    ServerHandler.Instance.ClientFlexData.Set("old", (string?)null);
                });
                // Both conditions matter: the request has reached the server, and the change tree
                // is empty again. Leaving earlier could dispose this client with its batch still
                // open.
                Assert.True(await elsewhere.PumpUntil(() => SyncRequests(server).Count == 1 && ServerHandler.Instance.ClientFlexChanges.ChildCount == 0));
                await elsewhere.Settle();
            }

            client.Run(() => ServerHandler.Instance.Connect());
            Assert.True(await client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
            await client.Settle();

            client.Run(() =>
            {
                Assert.Same(root, ServerHandler.Instance.ClientFlexData);
                Assert.Same(game, ServerHandler.Instance.ClientFlexData.Child("game"));
                Assert.Equal(55, game.Child("zoom").GetInt());
                Assert.Null(ServerHandler.Instance.ClientFlexData.Child("old").Value);
            });
            Assert.Contains("zoom=55", heard);
            // The one request is the second client's; taking over the server's data made the first
            // client send nothing.
            Assert.Single(SyncRequests(server));
        }
        finally
        {
            File.Delete(prefs);
        }
    }

    /// <summary>
    /// Reads the server's record anew on each call, in order of arrival and for all clients of that
    /// server. Each sync request must have exactly one argument, a JSON object, or the assertion
    /// fails here, even from within a PumpUntil condition.
    /// </summary>
    private static List<JsonObject> SyncRequests(LocalServer.LocalGameServer server) =>
        server.ReceivedRequests
            .Where(r => r.Name == RequestNames.SyncClientFlexData)
            .Select(r => Assert.IsType<JsonObject>(Assert.Single(r.Args)))
            .ToList();
}
