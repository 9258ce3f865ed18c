/*
 * Tests the server list and the move from one server to another against a local server that offers
 * four. InGame signs in and waits until the client has joined a server, and OpenList opens the
 * popup and waits for its rows. From there the tests read the rows, accept a move and follow it
 * through the sign-in scene, or ask for a server that does not exist. Scene, joined state and
 * loading cover are checked together, because a move touches all three.
 */
using Engine;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Tests.Net.Session;
using Game.Ui.Framework;
using Game.Ui.Screens.SignIn;
using Protocol.Account;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Ui.SignIn;

[Collection(SessionServerCollection.Name)]
public sealed class ServerSwitchTests
{
    /// <summary>
    /// North and south are the two to move between. The others are cases for the list: full has 50
    /// of 50 places taken, and gold asks for a royal pass.
    /// </summary>
    private static void TwoServers(LocalServer.LocalServerOptions o)
    {
        o.Servers.Add(new ServerInfo { Id = "north", Title = "<b>North</b>", Online = 0, Cap = 100, ChatRoomId = "n" });
        o.Servers.Add(new ServerInfo { Id = "south", Title = "South", Online = 0, Cap = 100, ChatRoomId = "s" });
        o.Servers.Add(new ServerInfo { Id = "full", Title = "Full", Online = 50, Cap = 50, ChatRoomId = "f" });
        o.Servers.Add(new ServerInfo { Id = "gold", Title = "Gold", Online = 1, Cap = 50, ChatRoomId = "g", RequiredRoyalPass = true });
    }

    private static async Task<SignInRig> InGame()
    {
        var rig = await SignInRig.StartAsync(configure: TwoServers, accountScreens: true);
        rig.ColdStart();
        Assert.True(await rig.UntilScene(UILogin.GameScene));
        // The game scene can be active before the client has joined its server, and the tests need
        // both the server's info and a joined network.
        Assert.True(await rig.Client.PumpUntil(() => WorldManager.Instance?.ServerInfo is not null && GameNetworkHandler.Existing is { IsJoined: true }, 0.05));
        return rig;
    }

    private static async Task<UIServerSwitcherPopup> OpenList(SignInRig rig)
    {
        var popup = rig.Client.Run(() => UIServerSwitcherPopup.Instance!);
        rig.Client.Run(() => popup.Open());
        // The loading cover must be there at once, before the answer with the list has come.
        Assert.True(rig.Client.Run(() => popup.loadingObject!.ActiveSelf));
        Assert.True(await rig.Client.PumpUntil(() => popup.List is not null, 0.05));
        return popup;
    }

    [Fact]
    public async Task TheListMarksTheCurrentFullAndPassOnlyServers()
    {
        await using var rig = await InGame();
        var popup = await OpenList(rig);

        // The rows are copied out in a single Run, so the values belong to one moment and can be
        // checked outside the client.
        var rows = rig.Client.Run(() => popup.Slots.Select(s => (s.Info!.Id, s.IsCurrent, Enter: s.enterButton!.Interactable,
            Normal: s.enter_normalButton!.ActiveSelf, Pass: s.enter_passButton!.ActiveSelf, Badge: s.royalPassBadge!.ActiveSelf,
            Current: s.currentTag!.ActiveSelf, Load: s.onlineAndCapTxt!.DisplayedText, Title: s.titleTxt!.DisplayedText)).ToArray());
        Assert.Equal(["north", "south", "full", "gold"], rows.Select(r => r.Id));
        Assert.False(rig.Client.Run(() => popup.loadingObject!.ActiveSelf));
        var north = rows[0];
        // The current server offers neither way in, not even a disabled button of the normal or
        // the pass kind.
        Assert.True(north.IsCurrent && north.Current && !north.Enter && !north.Normal && !north.Pass);
        // A title is a name given by people: shown as written, markup and all.
        Assert.Equal("<b>North</b>", north.Title);
        Assert.False(rig.Client.Run(() => popup.Slots[0].titleTxt!.Graphic.RichText));
        Assert.True(rows[1].Enter && rows[1].Normal && !rows[1].Pass && !rows[1].Current);
        Assert.Equal("50/50", rows[2].Load);
        Assert.False(rows[2].Enter);
        Assert.True(rows[3].Pass && !rows[3].Normal && rows[3].Badge);

        // Reopening never shows the rows of the list before.
        rig.Client.Run(() => popup.Open());
        Assert.Empty(rig.Client.Run(() => popup.Slots));
        Assert.Equal(0, rig.Client.Run(() => popup.container!.Transform.ChildCount));
        Assert.True(await rig.Client.PumpUntil(() => popup.Slots.Count == 4, 0.05));
        // Four children and not eight: the rows of the first opening were removed, not just left
        // out of Slots.
        Assert.Equal(4, rig.Client.Run(() => popup.container!.Transform.ChildCount));
    }

    [Fact]
    public async Task AMoveGoesRoundThroughTheSignInSceneToTheChosenServer()
    {
        await using var rig = await InGame();
        Assert.Equal("north", rig.Client.Run(() => WorldManager.Instance!.ServerInfo!.Id));
        var popup = await OpenList(rig);

        // Connect only asks; the move starts when the question is confirmed.
        rig.Client.Run(() => popup.Slots[1].Connect());
        var confirm = rig.Client.Run(() => UIConfirm_popup.Instance!);
        Assert.True(rig.Client.Run(() => confirm.IsOpen));
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("do_you_want_to_join_the_server")), rig.Client.Run(() => ConfirmView.Of(confirm).Text));
        rig.Client.Run(() => confirm.OkClick());
        Assert.True(rig.Client.Run(() => popup.loadingObject!.ActiveSelf));

        // The client is still in the game scene here, so the sign-in scene has to be seen first or
        // the next wait would pass at once.
        Assert.True(await rig.UntilScene(LoginScene.SceneName));
        // Taken while the sign-in scene is active and kept, since its status history is read after
        // that scene has been left.
        var login = rig.Login!;
        Assert.True(await rig.UntilScene(UILogin.GameScene));
        // Login_findingServer, the first status of a cold start, is absent from a move.
        Assert.Equal(["Login_connectingToServer", "Login_loadingGame"], rig.Client.Run(() => login.StatusHistory.ToArray()));
        Assert.True(await rig.Client.PumpUntil(() => WorldManager.Instance?.ServerInfo?.Id == "south" && GameNetworkHandler.Existing is { IsJoined: true }, 0.05));
        Assert.Equal(ConnectionState.Online, rig.Client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task ARefusedMoveKeepsThePlayerOnTheServerAndSaysSo()
    {
        await using var rig = await InGame();
        var popup = await OpenList(rig);
        var slot = rig.Client.Run(() => popup.Slots[1]);
        // Turns the row for south into one for an id the server does not list, so the refusal
        // comes from the server itself.
        rig.Client.Run(() => slot.Setup(new ServerInfo { Id = "gone", Title = "Gone", Cap = 10 }, false, () => popup.ShowLoading(true)));

        // Skips the confirm question that Connect would open.
        rig.Client.Run(() => slot.Move());
        Assert.True(await rig.Client.PumpUntil(() => rig.Toasts.Count > 0, 0.05));
        // Leaves time after the toast for an unwanted scene change to show itself before the
        // checks below.
        await rig.Client.Advance(1, 0.05);

        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("server_select_failed")), rig.Client.Run(() => rig.Toasts[^1]));
        Assert.Equal(UILogin.GameScene, rig.ActiveScene);
        Assert.False(rig.Client.Run(() => popup.loadingObject!.ActiveSelf));
        Assert.True(rig.Client.Run(() => GameNetworkHandler.Existing is { IsJoined: true }));
        Assert.True(rig.Client.Run(() => SessionWatcher.IsConnectedMarked));
    }
}
