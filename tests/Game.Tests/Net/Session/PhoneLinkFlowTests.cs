/*
 * Follows a phone link from the client's request, through an SMS handed to the local server, to
 * what the player gets: a toast, a stored number or a recovered credential. Each test signs in
 * with SignedInAsync and, where it needs a link, gets a code from StartAsync and gives that code
 * to DeliverSmsAsync. The client must then be pumped until the result arrives. Both helpers are
 * internal because PhoneLinkTryOutTests uses them too.
 */
using Game.Content.Shared;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Tests.Core.Scene;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

[Collection(SessionServerCollection.Name)]
public sealed class PhoneLinkFlowTests
{
    private const string Number = "+989351112233";

    /// <summary>
    /// Signs in first, then sets the language and the scene ports in one run on the client. The
    /// caller owns the returned client and has to dispose it.
    /// </summary>
    internal static async Task<TestClient> SignedInAsync(LocalServer.LocalGameServer server, IGameSceneUi ui, IPhonenumberScreen? screen = null)
    {
        var client = new TestClient();
        client.Run(() => GameContent.Register(client.Host.Content));
        Assert.True(await client.SignIn(SessionServer.ConfigFor(server)));
        client.Run(() =>
        {
            ShareResource.SetLanguage("en");
            GameScenePorts.Current.Ui = ui;
            GameScenePorts.Current.PhonenumberScreen = () => screen;
            // Comes after the ports are set, so an outcome it brings up finds the test's own ui
            // and screen.
            PhonenumberManager.ResumeLinkCheck();
        });
        return client;
    }

    /// <summary>
    /// Returns the server's answer to a link request in the given mode, with the link already
    /// marked as pending. Its Code is what a test later sends as the SMS.
    /// </summary>
    internal static async Task<LinkStartResult> StartAsync(TestClient client, string mode)
    {
        LinkStartResult? start = null;
        // A flag of its own, since the callback may hand over null; the wait then still ends and
        // the null check below reports it.
        var answered = false;
        client.Run(() => PhonenumberManager.Instance.StartLink(mode, r =>
        {
            start = r;
            answered = true;
        }));
        Assert.True(await client.PumpUntil(() => answered));
        Assert.NotNull(start);
        Assert.StartsWith("SMSTO:" + LocalServer.LocalGameServer.PhoneSmsNumber + ":", start.SmsLink());
        // The pending mark is a step apart from StartLink, and the tests that check IsLinkPending
        // rely on it being made here.
        client.Run(PhonenumberManager.MarkLinkPending);
        return start;
    }

    [Fact]
    public async Task ALinkedNumberArrivesAsAPushAndEndsTheWait()
    {
        await using var server = await SessionServer.StartAsync();
        var ui = new FakeSceneUi();
        using var client = await SignedInAsync(server, ui);

        var start = await StartAsync(client, LinkStatusResult.ModeConnect);
        Assert.True(client.Run(PhonenumberManager.IsLinkPending));
        Assert.Equal(LinkStatusResult.Connected, await server.DeliverSmsAsync(Number, start.Code));

        Assert.True(await client.PumpUntil(() => ui.Toasts.Count > 0));
        Assert.Equal(["Your phone number is registered."], ui.Toasts);
        // Waited for separately, because the toast may show before the number has reached the
        // client's data.
        Assert.True(await client.PumpUntil(() => PhonenumberManager.GetPhoneNumber() == Number));
        // The mask keeps the first four and last four characters: +989351112233 becomes +989,
        // three stars and 2233.
        Assert.Equal("+989***2233", client.Run(PhonenumberManager.GetMaskedPhoneNumber));
        Assert.False(client.Run(PhonenumberManager.IsLinkPending));
        Assert.Single(client.Log.Containing("[PhoneLink] linked (connected, connect)"));
        Assert.DoesNotContain(Number, client.Log.All);
    }

    [Fact]
    public async Task APendingLinkIsAskedForAfterARestart()
    {
        await using var server = await SessionServer.StartAsync();
        var ui = new FakeSceneUi();
        using var client = await SignedInAsync(server, ui);
        var start = await StartAsync(client, LinkStatusResult.ModeRecover);
        // As after a restart: the outcome comes while nobody listens.
        client.Run(PhonenumberManager.StopLinkEvents);
        Assert.Equal(LinkStatusResult.Connected, await server.DeliverSmsAsync(Number, start.Code));
        // Gives a push time to arrive, so that the empty toast list shows nobody was listening
        // rather than that the test looked too early.
        await client.Settle();
        Assert.Empty(ui.Toasts);

        client.Run(PhonenumberManager.ResumeLinkCheck);
        Assert.True(await client.PumpUntil(() => ui.Toasts.Count > 0));
        // The server answers Connected as no other account holds the number, and in recover mode
        // that outcome is worded as finding no earlier account.
        Assert.Equal(["No earlier account was found for this number."], ui.Toasts);
        Assert.False(client.Run(PhonenumberManager.IsLinkPending));
    }

    [Fact]
    public async Task AFoundAccountIsRecoveredIntoThePreferencesAndNeverLogged()
    {
        await using var server = await SessionServer.StartAsync();
        var ownerUi = new FakeSceneUi();
        // The owner links the number and is disposed before the second client signs in; from then
        // on the link exists only on the server.
        using (var owner = await SignedInAsync(server, ownerUi))
        {
            var linked = await StartAsync(owner, LinkStatusResult.ModeConnect);
            Assert.Equal(LinkStatusResult.Connected, await server.DeliverSmsAsync(Number, linked.Code));
            Assert.True(await owner.PumpUntil(() => ownerUi.Toasts.Count > 0));
        }
        // Single also proves that exactly one account holds the number.
        var ownerId = server.Accounts.Single(a => a.ClientData["phonenumber"]?.GetValue<string>() == Number).AccountId;

        var screen = new FakePhoneScreen(started: true);
        using var client = await SignedInAsync(server, new FakeSceneUi(), screen);
        var before = client.Run(() => ServerHandler.RefreshToken);
        var start = await StartAsync(client, LinkStatusResult.ModeRecover);
        // The result is Found, not Connected, because the number already belongs to the owner's
        // account.
        Assert.Equal(LinkStatusResult.Found, await server.DeliverSmsAsync(Number, start.Code));
        Assert.True(await client.PumpUntil(() => screen.Found.Count > 0));
        Assert.False(client.Run(PhonenumberManager.IsLinkPending));

        // Null means no answer yet, which keeps a reported false apart from a callback that has
        // not run.
        bool? recovered = null;
        client.Run(() => PhonenumberManager.Instance.Recover(ok => recovered = ok));
        Assert.True(await client.PumpUntil(() => recovered is not null));
        Assert.True(recovered);
        var token = client.Run(() => ServerHandler.RefreshToken);
        Assert.NotEqual(before, token);
        // The new token has to be in the preferences file itself, since the client created below
        // signs in from that file alone.
        Assert.Contains(token, File.ReadAllText(client.PrefsFile));
        Assert.DoesNotContain(token, client.Log.All);

        // The credential is the found account's: a new sign-in with it is that account.
        using var restored = new TestClient(client.PrefsFile);
        Assert.True(await restored.SignIn(SessionServer.ConfigFor(server)));
        Assert.Equal(ownerId, restored.Run(() => ServerHandler.Instance.AccountId));
    }

    /// <summary>
    /// Covers the success flag without a usable token, and a token without the flag. Recovery needs
    /// both.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(true, null)]
    [InlineData(false, "not-for-you")]
    public async Task ARecoveryWithoutItsFlagOrTokenReportsFalseAndKeepsTheCredential(bool success, string? token)
    {
        await using var server = await SessionServer.StartAsync();
        // Replaces the server's recover method with one that answers the row's values, serialized
        // with the protocol's options so the client reads them like a normal reply.
        server.RegisterScript(ScriptPaths.PhoneNumber, ScriptMethods.PhoneRecover, _ =>
            System.Text.Json.JsonSerializer.SerializeToNode(new RecoverResult { Success = success, Token = token }, ProtocolJson.Options));
        using var client = await SignedInAsync(server, new FakeSceneUi());
        var before = client.Run(() => ServerHandler.RefreshToken);

        bool? recovered = null;
        client.Run(() => PhonenumberManager.Instance.Recover(ok => recovered = ok));
        Assert.True(await client.PumpUntil(() => recovered is not null));

        Assert.False(recovered);
        // A refused recovery must leave the old credential in place, or the player would lose the
        // current account as well.
        Assert.Equal(before, client.Run(() => ServerHandler.RefreshToken));
        Assert.Single(client.Log.Containing("[PhoneLink] the server did not recover the account"));
    }
}
