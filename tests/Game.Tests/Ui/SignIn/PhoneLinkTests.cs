/*
 * Drives the linking of a phone number from the popup to the server and back, with a test client
 * and a local server that is handed the text message directly. A test opens
 * UIPhonenumberConnector, waits for the server's answer to fill in the number to text and the
 * token, then calls DeliverSmsAsync with that token as if a phone had sent it. The outcome comes
 * back as a push, which the tests see as a toast, a closed popup, a callback or an offer to
 * recover another account. Client state is read through Client.Run, and what the server causes is
 * awaited with PumpUntil.
 */
using Game.Core;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Tests.Net.Session;
using Game.Ui.Screens.SignIn;
using Zyvel.Core;

namespace Game.Tests.Ui.SignIn;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, so the static instances
/// used here are not shared with another test of the collection at the same time.
/// </summary>
[Collection(SessionServerCollection.Name)]
public sealed class PhoneLinkTests
{
    private const string Number = "+989121234567";

    /// <summary>
    /// Hands over a rig that is already in the game scene; the caller owns it and disposes it with
    /// await using.
    /// </summary>
    private static async Task<SignInRig> InGame()
    {
        var rig = await SignInRig.StartAsync(accountScreens: true);
        rig.ColdStart();
        Assert.True(await rig.UntilScene(UILogin.GameScene));
        return rig;
    }

    private static async Task<UIPhonenumberConnector> Started(SignInRig rig, Action<string?>? callback, bool recover = false)
    {
        var popup = rig.Client.Run(() => UIPhonenumberConnector.Instance!);
        rig.Client.Run(() =>
        {
            if (recover)
            {
                popup.OpenToRecover(callback);
            }
            else
            {
                popup.OpenToConnect(callback);
            }
        });
        // A filled sendTo is the sign that the start has been answered; tests read the token only
        // after this wait.
        Assert.True(await rig.Client.PumpUntil(() => popup.sendTo.Length > 0, 0.05));
        return popup;
    }

    /// <summary>
    /// Compares whole localized texts, so the count is of toasts with exactly this key's text and
    /// no arguments.
    /// </summary>
    private static int ToastsOf(SignInRig rig, string key) =>
        rig.Client.Run(() => rig.Toasts.Count(t => t == ShareResource.Localize(key)));

    [Fact]
    public void TheQrCodeIsDrawnWithItsFinderPatternsAndQuietZone()
    {
        var texture = QrTexture.Render("SMSTO:+982100001234:123456", UIPhonenumberConnector.QrModulePixels);
        var modules = texture.Width / UIPhonenumberConnector.QrModulePixels;
        Assert.Equal(texture.Width, texture.Height);
        Assert.Equal(0, texture.Width % UIPhonenumberConnector.QrModulePixels);
        // Version 2 (25 modules) and the quiet zone of four on each side.
        Assert.Equal(33, modules);
        // Modules are counted with the quiet zone included, so (0, 0) is blank margin and the code
        // itself runs from 4 to 28.
        Assert.False(QrTexture.IsDark(texture, 4, 0, 0));
        // A finder pattern is 7 modules wide, so the first spans 4 to 10; modules - 5 = 28 is the
        // last module of the code, the outer corner of the other two finders.
        foreach (var (c, r) in new[] { (4, 4), (10, 4), (4, 10), (modules - 5, 4), (4, modules - 5) })
        {
            Assert.True(QrTexture.IsDark(texture, 4, c, r), $"finder corner ({c}, {r})");
        }
        // Inside the dark outer ring comes a light ring at 5, then the dark 3 by 3 core that
        // starts at 6.
        Assert.False(QrTexture.IsDark(texture, 4, 5, 5));
        Assert.True(QrTexture.IsDark(texture, 4, 6, 6));
    }

    [Fact]
    public async Task ALinkShowsItsQrAndCompletesWhenTheServerPushesTheOutcome()
    {
        await using var rig = await InGame();
        string? linked = null;
        var calls = 0;
        // Both openings count into the same variable, so the check for one call below also catches
        // a callback left over from the first opening.
        var popup = await Started(rig, phone => { linked = phone; calls++; });

        var token = rig.Client.Run(() => popup.token);
        Assert.NotNull(rig.Client.Run(() => popup.QrCode));
        Assert.Same(rig.Client.Run(() => popup.QrCode), rig.Client.Run(() => popup.qrSend!.Texture));
        Assert.False(rig.Client.Run(() => popup.sendSmsButton!.GameObject.ActiveSelf), "a desktop cannot send a text message");
        var instructions = rig.Client.Run(() => popup.otherDeviceSendText!.DisplayedText);
        Assert.Contains(token, instructions);
        Assert.Contains(rig.Client.Run(() => popup.sendTo), instructions);
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("connect_phonenumber")), rig.Client.Run(() => popup.titleTxt!.DisplayedText));
        Assert.True(rig.Client.Run(PhonenumberManager.IsLinkPending));

        // The same popup opened again starts anew; the outcome of the link is still handled once.
        rig.Client.Run(() => popup.Close());
        popup = await Started(rig, phone => { linked = phone; calls++; });
        // The token is read again because the second opening makes its own start; the message has
        // to carry the token now on show.
        token = rig.Client.Run(() => popup.token);
        rig.Client.Run(() => popup.SentFromOtherPhone());
        Assert.True(rig.Client.Run(() => popup.Waiting));
        Assert.False(rig.Client.Run(() => popup.qrWaiting!.GameObject.ActiveSelf));

        Assert.Equal("connected", await rig.Server.DeliverSmsAsync(Number, token));
        Assert.True(await rig.Client.PumpUntil(() => !popup.IsOpen, 0.05));
        // Gives a second outcome time to arrive, without which the count of one below would prove
        // little.
        await rig.Client.Settle();

        Assert.Equal(1, calls);
        Assert.Equal(Number, linked);
        Assert.Equal(1, ToastsOf(rig, "phone_registered"));
        Assert.False(rig.Client.Run(PhonenumberManager.IsLinkPending));
        // Polled, as the stored number may be updated later than the popup closes.
        Assert.True(await rig.Client.PumpUntil(() => PhonenumberManager.GetPhoneNumber() == Number, 0.05));
    }

    [Fact]
    public async Task TheSameNumberAgainIsAlreadyYoursAndAnOutcomeAfterClosingIsOnlyAToast()
    {
        await using var rig = await InGame();
        var popup = await Started(rig, null);
        // The first link makes the number this account's own, which is what turns the second
        // message into "same".
        Assert.Equal("connected", await rig.Server.DeliverSmsAsync(Number, rig.Client.Run(() => popup.token)));
        Assert.True(await rig.Client.PumpUntil(() => !popup.IsOpen, 0.05));

        var calls = 0;
        popup = await Started(rig, _ => calls++, recover: true);
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("phonenumber_recover")), rig.Client.Run(() => popup.titleTxt!.DisplayedText));
        var token = rig.Client.Run(() => popup.token);
        rig.Client.Run(() => popup.Close());
        Assert.Equal("same", await rig.Server.DeliverSmsAsync(Number, token));
        // Waiting for the toast first proves the outcome was handled, so zero calls means the
        // closed popup's callback was dropped and not merely late.
        Assert.True(await rig.Client.PumpUntil(() => ToastsOf(rig, "phonenumber_already_yours") == 1, 0.05));
        Assert.Equal(0, calls);
        Assert.False(rig.Client.Run(() => popup.IsOpen));
    }

    [Fact]
    public async Task AStatusAnswerThatComesAfterThePushSettledTheLinkIsNotAppliedAgain()
    {
        await using var rig = await InGame();
        var popup = await Started(rig, null);
        Assert.Equal("connected", await rig.Server.DeliverSmsAsync(Number, rig.Client.Run(() => popup.token)));
        // Sets the baseline: the link is settled and its toast has been shown once before the late
        // answer is staged.
        Assert.True(await rig.Client.PumpUntil(() => ToastsOf(rig, "phone_registered") == 1, 0.05));

        // A check asked while the link was still awaited; the push settles it before the answer is in.
        rig.Client.Run(() =>
        {
            // The three calls share one Run with no pumping in between: the check is asked while
            // the link is pending, and the mark is gone by the time its answer is handled.
            PhonenumberManager.MarkLinkPending();
            PhonenumberManager.ResumeLinkCheck();
            PhonenumberManager.ClearLinkPending();
        });
        await rig.Client.Settle(300);
        Assert.Equal(1, ToastsOf(rig, "phone_registered"));
    }

    [Fact]
    public async Task PressingStartTwiceSendsOneRequest()
    {
        await using var rig = await InGame();
        var popup = await Started(rig, null);
        // Opening the popup has already counted a start, so the test compares with this number and
        // not with zero.
        var before = rig.Client.Run(() => popup.Starts);
        rig.Client.Run(() =>
        {
            popup.StartLink(UIPhonenumberConnector.ModeConnect);
            // Comes while startRunning is still set by the call before, so it must not add to
            // Starts.
            popup.StartLink(UIPhonenumberConnector.ModeConnect);
        });
        Assert.True(await rig.Client.PumpUntil(() => !popup.startRunning, 0.05));
        Assert.Equal(before + 1, rig.Client.Run(() => popup.Starts));
    }

    [Fact]
    public async Task NoOutcomeWithinTwoMinutesSaysTheTextCameTooLate()
    {
        await using var rig = await InGame();
        var popup = await Started(rig, null);
        rig.Client.Run(() => popup.SentFromOtherPhone());
        // One second past the two-minute limit.
        await rig.Client.Advance(121, 0.5);
        Assert.Equal(1, ToastsOf(rig, "phonenumber_sms_late"));
        Assert.False(rig.Client.Run(() => popup.loading!.ActiveSelf));
        Assert.True(rig.Client.Run(PhonenumberManager.IsLinkPending), "a later outcome is still awaited");
    }

    [Fact]
    public async Task TheSettingsPageShowsTheLinkedNumberMasked()
    {
        await using var rig = await InGame();
        var popup = await Started(rig, null);
        Assert.Equal("connected", await rig.Server.DeliverSmsAsync(Number, rig.Client.Run(() => popup.token)));
        // The page is opened only once the number is known, so that it has a number to show.
        Assert.True(await rig.Client.PumpUntil(() => PhonenumberManager.GetPhoneNumber() == Number, 0.05));

        rig.Client.Run(() => UISettings_popup.Instance!.OpenOnPhone());
        var page = rig.Client.Run(() => UnityLikeFind<SettingPhoneNumber>());
        Assert.False(rig.Client.Run(() => page.connectPhonenumberButton!.GameObject.ActiveSelf));
        Assert.True(rig.Client.Run(() => page.linkedTag!.ActiveSelf));
        // The 13 characters of the number keep four at each end: +989, three stars, 4567.
        Assert.Equal(rig.Client.Run(() => ShareResource.Localize("phonenumber_linked", "+989***4567")), rig.Client.Run(() => page.phonenumberTxt!.DisplayedText));
    }

    /// <summary>
    /// Fails with the type's name when nothing is found, which tells more than a null reference
    /// later in the test.
    /// </summary>
    private static T UnityLikeFind<T>()
        where T : class => Engine.Core.GameObject.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not found");

    /// <summary>
    /// Eight characters keep two at each end and nine keep four, so these rows pin the step between
    /// the two forms; two characters are hidden whole, and an empty number stays empty without
    /// stars.
    /// </summary>
    [Theory]
    [InlineData("12345678", "12***78")]
    [InlineData("123456789", "1234***6789")]
    [InlineData("12", "***")]
    [InlineData("", "")]
    public void NumbersAreMaskedByTheirLength(string number, string masked) => Assert.Equal(masked, PhonenumberManager.MaskPhoneNumber(number));
}

[Collection(SessionServerCollection.Name)]
public sealed class PhoneRecoveryTests
{
    private const string Number = "+989350000001";

    [Fact]
    public async Task ANumberOfAnotherAccountOffersItAndRecoveringSignsIntoIt()
    {
        await using var rig = await SignInRig.StartAsync(accountScreens: true);
        // Another device's account owns the number.
        using var other = new TestClient();
        Assert.True(await other.SignIn(rig.Config));
        var owner = other.Run(() => ServerHandler.Instance.AccountId);
        string? code = null;
        // Linked through the manager without a popup. A null answer leaves code null, so the wait
        // below fails and no message goes out without a code.
        other.Run(() => PhonenumberManager.Instance.StartLink(UIPhonenumberConnector.ModeConnect, r => code = r?.Code));
        Assert.True(await other.PumpUntil(() => code is not null));
        Assert.Equal("connected", await rig.Server.DeliverSmsAsync(Number, code!));

        rig.ColdStart();
        Assert.True(await rig.UntilScene(UILogin.GameScene));
        var mine = rig.Client.Run(() => ServerHandler.Instance.AccountId);
        // Guards the test itself: were both clients on one account, recovery would have nothing to
        // change.
        Assert.NotEqual(owner, mine);
        var popup = rig.Client.Run(() => UIPhonenumberConnector.Instance!);
        rig.Client.Run(() => popup.OpenToRecover(null));
        Assert.True(await rig.Client.PumpUntil(() => popup.sendTo.Length > 0, 0.05));
        Assert.Equal("found", await rig.Server.DeliverSmsAsync(Number, rig.Client.Run(() => popup.token)));
        Assert.True(await rig.Client.PumpUntil(() => popup.recoveryWindow!.ActiveSelf, 0.05));
        Assert.True(rig.Client.Run(() => popup.recoveryButton!.Interactable));
        Assert.Contains(other.Run(() => ServerHandler.Instance.Nickname), rig.Client.Run(() => popup.recoveryAccountInfo!.DisplayedText));

        rig.Client.Run(() => popup.RecoveryAccount());
        // The game scene is active already, so waiting for it alone would pass at once; seeing the
        // sign-in scene first proves the client really went round.
        Assert.True(await rig.UntilScene(LoginScene.SceneName));
        Assert.True(await rig.UntilScene(UILogin.GameScene));
        Assert.Equal(owner, rig.Client.Run(() => ServerHandler.Instance.AccountId));
        Assert.Equal(ConnectionState.Online, rig.Client.Run(() => ServerHandler.Instance.State));
    }
}
