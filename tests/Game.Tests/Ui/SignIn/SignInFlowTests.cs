/*
 * Runs the sign-in sequence of UILogin against a local server and checks its status lines, timing,
 * popups and the change to the game scene. SignInRig starts server and client; ColdStart loads the
 * sign-in scene and starts the session, then PumpUntil, Advance or UntilScene run frames until the
 * wanted state is reached. Game state is read inside Client.Run or a PumpUntil condition, which
 * run on the client's side. Durations are differences of Time.TimeSinceStart, so they are game
 * seconds and do not depend on the machine. Tests that cause a disconnect first register the log
 * line they expect.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Shared;
using Game.Tests.Net.Session;
using Game.Ui.Framework;
using Game.Ui.Screens.SignIn;
using Zyvel.Core;

namespace Game.Tests.Ui.SignIn;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters here
/// because the client's state is reached through statics such as ServerHandler.Instance and
/// SceneManager.
/// </summary>
[Collection(SessionServerCollection.Name)]
public sealed class SignInFlowTests
{
    /// <summary>
    /// Status keys of a complete sign-in, in the order they must appear. A session that is already
    /// online passes through only two of them.
    /// </summary>
    private static readonly string[] FullWalk =
        ["Login_findingServer", "Login_connectingToServer", "Login_authentication", "Login_fetchingData", "Login_loadingGame"];

    [Fact]
    public async Task ColdStartWalksTheStatusLinesInOrderAndHoldsThreeSecondsBeforeTheGame()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.ColdStart();
        var login = rig.Login!;
        var started = rig.Client.Run(() => Time.TimeSinceStart);
        // A quick sign-in is one that is done before the sequence asks: the clock stands still until it is, so the
        // hold is measured as such on any machine, not as how long a loaded one took to sign in.
        Assert.True(await rig.Client.PumpUntil(() => ServerHandler.Instance.State == ConnectionState.Online));
        // PumpUntil without a frame length leaves the game clock where it was, unlike the calls
        // that pass 0.05. The hold measured below therefore starts at zero.
        Assert.Equal(started, rig.Client.Run(() => Time.TimeSinceStart));

        Assert.True(await rig.UntilScene(UILogin.GameScene));

        Assert.Equal(FullWalk, rig.Client.Run(() => login.StatusHistory.ToArray()));
        var elapsed = rig.Client.Run(() => Time.TimeSinceStart) - started;
        // The lower bound proves the hold; the extra second leaves room for frame steps and the
        // last stage of the sequence.
        Assert.InRange(elapsed, UILogin.MinimumShownSeconds, UILogin.MinimumShownSeconds + 1f);
        Assert.NotNull(rig.Client.Run(() => GameObject.Find(SignInRig.GameMarker)));
        Assert.False(rig.Client.Run(() => SessionWatcher.onLoginScene));
        Assert.Equal(ConnectionState.Online, rig.Client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task ASlowSignInOpensTheGameWithoutTheThreeSecondHold()
    {
        await using var rig = await SignInRig.StartAsync();
        // The server's frames are held until the client's clock is past the hold, so the sign-in is slow on the
        // game's clock whatever the machine's speed.
        rig.Server.Faults.HoldSends = true;
        rig.ColdStart();
        var login = rig.Login!;
        var started = rig.Client.Run(() => Time.TimeSinceStart);
        // Goes half a second past the hold while the server is silent, so the minimum time is used
        // up before the sign-in can continue.
        await rig.Client.Advance(UILogin.MinimumShownSeconds + 0.5, 0.05);
        Assert.Equal("Login_connectingToServer", rig.Client.Run(() => login.StatusKey));
        rig.Server.Faults.HoldSends = false;
        Assert.True(await rig.Client.PumpUntil(() => login.StatusKey == "Login_fetchingData", 0.05));
        var fetching = rig.Client.Run(() => Time.TimeSinceStart);
        Assert.True(fetching - started > UILogin.MinimumShownSeconds, $"the slow sign-in took {fetching - started} s");

        Assert.True(await rig.UntilScene(UILogin.GameScene));
        // Measured from the fetching line, only about half a second may remain. The 0.2 seconds of
        // slack are four frames of 0.05, far too little for another hold to go unnoticed.
        Assert.InRange(rig.Client.Run(() => Time.TimeSinceStart) - fetching, 0.5f, 0.7f);
    }

    [Fact]
    public async Task StatusLineShowsShapedPersianWhileConnecting()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.ColdStart();
        var login = rig.Login!;
        Assert.True(await rig.Client.PumpUntil(() => login.StatusKey == "Login_findingServer", 0.05));

        var shown = rig.Client.Run(() => login.statusTxt!.DisplayedText);
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("Login_findingServer")), shown);
        // If a missing text came back as its own key, the comparison above would still pass; this
        // one would not.
        Assert.NotEqual("Login_findingServer", shown);
        // The two ranges are the Arabic presentation forms, the joined shapes of letters. Plain
        // Persian letters lie in other blocks, so unshaped text has no match here. DisplayedText
        // keeps the readable string and ShapedText the one with joined shapes.
        Assert.Contains(rig.Client.Run(() => login.statusTxt!.ShapedText), c => c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF');
    }

    [Fact]
    public async Task AnAlreadySignedInSessionTakesTheShortWayWithoutConnectingAgain()
    {
        await using var rig = await SignInRig.StartAsync();
        Assert.True(await rig.Client.SignIn(rig.Config));
        var signIns = 0;
        // Kept in a variable so that the same delegate can be removed at the end. It is added
        // after the first sign-in, so that one is not counted.
        Action counter = () => signIns++;
        rig.Client.Run(() => ServerHandler.SignedIn += counter);

        // The scene is loaded directly and not through ColdStart, which would start the session
        // again.
        rig.Client.Run(() => SceneManager.LoadScene(LoginScene.SceneName));
        var login = rig.Login!;
        var opened = rig.Client.Run(() => Time.TimeSinceStart);
        Assert.True(await rig.UntilScene(UILogin.GameScene));

        // Half a second on each status line, then a second at the full bar.
        Assert.InRange(rig.Client.Run(() => Time.TimeSinceStart) - opened, 2f, 2.3f);
        Assert.Equal(["Login_connectingToServer", "Login_loadingGame"], rig.Client.Run(() => login.StatusHistory.ToArray()));
        Assert.Equal(0, signIns);
        rig.Client.Run(() => ServerHandler.SignedIn -= counter);
    }

    [Fact]
    public async Task ALostConnectionInTheGameShowsItsReasonAndRetrySignsInAgain()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.Client.Log.Errors.Expect("[Disconnect]");
        rig.ColdStart();
        Assert.True(await rig.UntilScene(UILogin.GameScene));

        // 1008 is the WebSocket close code for a policy violation, and the popup is expected to
        // show the text for that reason.
        await rig.Server.Faults.CloseAllAsync(1008, "policy");
        Assert.True(await rig.UntilScene(LoginScene.SceneName));
        var login = rig.Login!;
        Assert.True(await rig.Client.PumpUntil(() => login.Popup!.IsOpen, 0.05));

        var shown = rig.Client.Run(() => ConfirmView.Of(login.Popup!));
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("DisError_PolicyViolation")), shown.Text);
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("Disconnect")), shown.Title);
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("TryAgain")), shown.OkLabel);
        Assert.True(shown.Locked);
        Assert.False(shown.ShowsClose);
        Assert.Equal("Disconnect", rig.Client.Run(() => login.StatusKey));

        // With Escape refused and no close button, the OK button is the only way on, and pressing
        // it starts the sign-in again.
        Assert.False(rig.Client.Run(AccountBackKey.Back), "Escape on a locked popup closes nothing");
        Assert.True(rig.Client.Run(() => login.Popup!.IsOpen), "a locked popup does not close");
        rig.Client.Run(() => login.Popup!.okButton!.Press());
        Assert.True(await rig.UntilScene(UILogin.GameScene));
        Assert.Equal(ConnectionState.Online, rig.Client.Run(() => ServerHandler.Instance.State));
    }

    [Fact]
    public async Task RetryAfterADropWaitsForAFreshSignIn()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.Client.Log.Errors.Expect("[Disconnect]");
        rig.ColdStart();
        var login = rig.Login!;
        // The connection is dropped after authentication has succeeded, so the sequence has
        // already seen one valid sign-in when it fails.
        Assert.True(await rig.Client.PumpUntil(() => login.StatusKey == "Login_fetchingData", 0.05));

        // Refusing comes before aborting; in the other order the client could reconnect in
        // between.
        rig.Server.Faults.RefuseConnections = true;
        rig.Server.Faults.AbortAll();
        Assert.True(await rig.Client.PumpUntil(() => login.Popup!.IsOpen, 0.05));
        Assert.False(rig.Client.Run(() => login.IsRunning));
        Assert.False(rig.Client.Run(() => login.loginObject!.ActiveSelf));

        rig.Client.Run(() => login.Retry());
        // Six seconds are well past the minimum hold. A retry that relied on the earlier sign-in
        // would have reached the loading line by now.
        await rig.Client.Advance(6, 0.05);
        Assert.Equal(LoginScene.SceneName, rig.ActiveScene);
        Assert.DoesNotContain("Login_loadingGame", rig.Client.Run(() => login.StatusHistory.ToArray()));

        rig.Server.Faults.RefuseConnections = false;
        // The refused attempt of the retry ends in a popup of its own, at once or (on a loaded machine) a moment
        // later: it is the way on, whenever it shows.
        Assert.True(await rig.Client.PumpUntil(() =>
        {
            // The condition also acts: on each check it presses OK if a popup is open, so the
            // retry goes on however often an attempt fails before the server accepts again.
            if (login.Popup!.IsOpen)
            {
                login.Popup.OkClick();
            }

            return SceneManager.ActiveScene.Name == UILogin.GameScene;
        }, 0.05));
    }

    [Fact]
    public async Task AnOptionalUpdateHoldsTheBarAtHalfUntilNotNow()
    {
        // The prompt's message is made from the text inside data, here 2.0, followed by the
        // translated notice.
        await using var rig = await SignInRig.StartAsync(configure: o => o.NewUpdate = new JsonObject { ["version"] = "2.0", ["data"] = new JsonObject { ["text"] = "2.0" } });
        rig.ColdStart();
        var login = rig.Login!;
        Assert.True(await rig.Client.PumpUntil(() => login.IsUpdateWaiting, 0.05));
        var request = rig.Client.Run(() => ConfirmView.Of(login.Popup!));
        Assert.Equal(rig.Client.Run(() => "2.0 " + ShareResource.Localize("NewUpdateAvailable")), request.Text);

        // OK leads to the store but does not settle the question. After five seconds, longer than
        // the hold, the bar still stands at 50 and the prompt is open again; only Cancel lets the
        // sequence continue.
        rig.Client.Run(() => login.Popup!.OkClick());
        await rig.Client.Advance(5, 0.1);
        Assert.Equal(LoginScene.SceneName, rig.ActiveScene);
        Assert.Equal(50f, rig.Client.Run(() => login.loadProgress));
        Assert.True(rig.Client.Run(() => login.Popup!.IsOpen), "the prompt is back after the store");

        rig.Client.Run(() => login.Popup!.CancelClick());
        Assert.True(await rig.UntilScene(UILogin.GameScene));
    }

    [Fact]
    public async Task ARestrictedAccountSeesThePanelAndNoPopup()
    {
        await using var rig = await SignInRig.StartAsync();
        rig.Client.Log.Errors.Expect("[Disconnect]");
        // The account has to sign in once to have an id that the server can restrict. It then
        // disconnects, so that the restriction is met by the cold start.
        Assert.True(await rig.Client.SignIn(rig.Config));
        var accountId = rig.Client.Run(() => ServerHandler.Instance.AccountId);
        rig.Client.Run(() => ServerHandler.Instance.Disconnect());
        // An hour short of two days: the game's clock may stand a few seconds off the wall clock, which must not
        // tip the countdown over a day boundary.
        rig.Server.RestrictAccount(accountId, "cheating", DateTime.UtcNow.AddDays(2).AddHours(-1));

        rig.ColdStart();
        var login = rig.Login!;
        Assert.True(await rig.Client.PumpUntil(() => login.uIRestriction!.GameObject.ActiveSelf, 0.05));
        // Gives a late popup the chance to appear before its absence is checked.
        await rig.Client.Settle();

        Assert.False(rig.Client.Run(() => login.Popup!.IsOpen));
        Assert.False(rig.Client.Run(() => login.IsRunning));
        Assert.Equal("cheating", rig.Client.Run(() => login.uIRestriction!.description!.DisplayedText));
        // Two days less an hour are 47 hours, one full day and 23 hours, so the countdown begins
        // with 1d even if the clocks differ by some seconds.
        Assert.StartsWith("1d ", rig.Client.Run(() => login.uIRestriction!.uITimer!.timeTxt!.Text));
        Assert.Equal(LoginScene.SceneName, rig.ActiveScene);
    }

    [Fact]
    public async Task AForcedUpdateStopsTheSequenceWithItsPopup()
    {
        await using var rig = await SignInRig.StartAsync(configure: o => o.RequiredVersion = "9.0");
        rig.Client.Log.Errors.Expect("[Disconnect]");
        rig.ColdStart();
        var login = rig.Login!;
        Assert.True(await rig.Client.PumpUntil(() => login.Popup!.IsOpen, 0.05));

        var request = rig.Client.Run(() => ConfirmView.Of(login.Popup!));
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("ForceUpdate")), request.Title);
        Assert.EndsWith(rig.Client.Run(() => ShareResource.Localize("UpdateToLastVersion")), request.Text);
        // Unlike the optional update, this prompt offers no way to decline. The four seconds below
        // outlast the hold and the scene still must not change.
        Assert.False(request.HasCancel);
        Assert.Equal("ForceUpdate", rig.Client.Run(() => login.StatusKey));
        await rig.Client.Advance(4, 0.1);
        Assert.Equal(LoginScene.SceneName, rig.ActiveScene);
    }

    /// <summary>
    /// The reason's text picks the key, not the code, which is 1008 in all rows. A reason without a
    /// text of its own, or an empty one, falls back to the unknown key.
    /// </summary>
    [Theory]
    [InlineData("PolicyViolation", "DisError_PolicyViolation")]
    [InlineData("bad_server_address", "DisError_bad_server_address")]
    [InlineData("no such reason", "DisError_Unknown")]
    [InlineData("", "DisError_Unknown")]
    public void ADisconnectShowsTheTextOfItsReasonOrTheUnknownOne(string reason, string key)
    {
        using var data = new Game.Tests.Data.DataHost();
        Assert.Equal(key, UILogin.ErrorKey(new CloseReason(1008, reason)));
        Assert.Equal(ShareResource.Localize(key), UILogin.ErrorText(new CloseReason(1008, reason)));
        // Shows that a real text exists for the key, and not just the key itself.
        Assert.NotEqual(key, UILogin.ErrorText(new CloseReason(1008, reason)));
    }

    /// <summary>
    /// Values are rounded to the nearest whole number: 37.6 gives 38, and 99.4 stays at 99 so the
    /// bar does not claim to be full.
    /// </summary>
    [Theory]
    [InlineData(37.6f, "38 %")]
    [InlineData(0f, "0 %")]
    [InlineData(99.4f, "99 %")]
    [InlineData(100f, "100 %")]
    public void ThePercentageNeverShowsDecimals(float shown, string text) => Assert.Equal(text, UILogin.FormatProgress(shown));
}
