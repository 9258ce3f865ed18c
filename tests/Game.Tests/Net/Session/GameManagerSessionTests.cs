/*
 * Installs GameManager on a client that is already signed in to a session server, and checks two
 * of its duties: storing the player's id and sending reports. The order matters: sign in, set up
 * what the manager will use, then Install, then one step of the game. Results are read where they
 * end up: in the preference file, in the server's report list and in the toasts of a fake scene
 * UI.
 */
using Engine.Preferences;
using Game.Content.Shared;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Tests.Core.Scene;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class GameManagerSessionTests
{
    /// <summary>
    /// The caller owns the returned client and disposes it. The game content is registered before
    /// the sign-in.
    /// </summary>
    private static async Task<TestClient> SignedInAsync(LocalServer.LocalGameServer server)
    {
        var client = new TestClient();
        client.Run(() => GameContent.Register(client.Host.Content));
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        return client;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ThePlayerIdIsStoredOnceAndAnEqualOneIsNotWrittenAgain(bool storedAlready)
    {
        await using var server = await SessionServer.StartAsync();
        using var client = await SignedInAsync(server);
        var id = client.Run(() => ServerHandler.Instance.AccountId);
        if (storedAlready)
        {
            // In memory only: a rewrite would save it to the file.
            client.Run(() => Preferences.SetString(GameManager.PlayerIdKey, id));
        }

        client.Run(() => GameManager.Install());
        // One step of the game follows Install, before the results are read.
        client.Step(0.1);

        // A second store reads the file afresh, so it shows what was saved and not what the client
        // holds in memory. With the id already in memory the file must stay without it, which
        // reads as "absent".
        var onDisk = new PreferenceStore(client.PrefsFile).GetString(GameManager.PlayerIdKey, "absent");
        Assert.Equal(storedAlready ? "absent" : id, onDisk);
        Assert.Equal(id, client.Run(() => Preferences.GetString(GameManager.PlayerIdKey)));
    }

    [Fact]
    public async Task AReportReachesTheServerInItsOrderAndAToastSaysSo()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = await SignedInAsync(server);
        var ui = new FakeSceneUi();
        var id = client.Run(() => ServerHandler.Instance.AccountId);
        client.Run(() =>
        {
            // The toast is compared word for word, so the language is fixed before the manager is
            // installed.
            ShareResource.SetLanguage("en");
            GameScenePorts.Current.Ui = ui;
            GameManager.Install();
        });
        client.Step(0.1);

        client.Run(() => GameManager.Current!.SubmitReport("chat", "player-7", "bank", "insults"));

        Assert.True(await client.PumpUntil(() => ui.Toasts.Count > 0));
        Assert.Equal(["Your report was sent. Thanks for helping keep the city safe."], ui.Toasts);
        var report = Assert.Single(server.Reports);
        // The account id is supplied by the session, not by SubmitReport, whose four arguments
        // must arrive in their own order.
        Assert.Equal((id, "chat", "player-7", "bank", "insults"), (report.AccountId, report.Kind, report.TargetId, report.Source, report.Reason));
    }
}
