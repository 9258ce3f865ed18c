/*
 * Drives the settings popup and its pages, the intro's recover button, link opening and the Escape
 * key through the headless screens of a ScreensHost, then checks the widgets, stored settings and
 * toasts that result. A test makes its own host, opens the popup, selects a tab where it needs a
 * page, and takes the page's component from the Pages entry with the same key as the tab. Many
 * checks compare a widget with the static state behind it, such as SettingsManager or
 * ShareResource, so they run while the host is alive. Tests that replace the static
 * SafeLinks.Launcher restore it in a finally block, because later tests share it.
 */
using Engine;
using Engine.Core;
using Engine.Preferences;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Records;
using Game.Ui.Framework;
using Game.Ui.Screens.SignIn;

namespace Game.Tests.Ui.SignIn;

public sealed class SettingsTests
{
    /// <summary>
    /// The popup is closed at 100 seconds on its own clock and opened again at 105 or 111. At 105
    /// the audio tab is still selected, at 111 the account tab is back, so the time limit for
    /// keeping a tab lies between 5 and 11 seconds; these rows do not pin it closer.
    /// </summary>
    [Theory]
    [InlineData(5, "audio")]
    [InlineData(11, "account")]
    public void ReopeningSoonKeepsTheTabAndLaterShowsTheAccount(double secondsLater, string expected)
    {
        using var host = new ScreensHost();
        var popup = host.Screens.Settings;
        var now = 100.0;
        // The lambda captures the variable and not its value, so raising now further down moves
        // the popup's clock without setting Clock again.
        popup.Clock = () => now;
        popup.Open();
        Assert.Same(host.Screens.Tabs["account"], popup.SelectedTab);
        popup.Select(host.Screens.Tabs["audio"]);
        popup.Close();

        now += secondsLater;
        popup.Open();
        Assert.Same(host.Screens.Tabs[expected], popup.SelectedTab);
        // The selected tab and the visible page are separate state, so both are checked.
        Assert.True(host.Screens.Pages[expected].ActiveSelf);
    }

    [Fact]
    public void TheFirstOpeningLandsOnTheAccountTabWithTheUniqueId()
    {
        using var host = new ScreensHost();
        host.Screens.Settings.Open();
        Assert.True(host.Screens.Pages["account"].ActiveSelf);
        Assert.False(host.Screens.Pages["audio"].ActiveSelf);
        Assert.StartsWith("#", host.Screens.Settings.uniqueIdTxt!.DisplayedText);
    }

    [Fact]
    public void ACameraSliderAtTheMiddleReadsFiftyPercentWhateverItsRange()
    {
        using var host = new ScreensHost();
        host.Screens.Settings.Open();
        host.Screens.Settings.Select(host.Screens.Tabs["gameplay"]);
        var page = host.Screens.Pages["gameplay"].GetComponent<UIGamePlaySettings>()!;
        var slider = page.slider_camera_intensity!;

        // The midpoint is computed from the slider's own limits, so the test survives a change of
        // range. A range of 2 to 6 would give 4, which is (4 - 2) / (6 - 2) = 50%.
        slider.Value = (slider.MinValue + slider.MaxValue) / 2;

        Assert.Equal("50%", page.cameraIntensityValueTxt!.DisplayedText);
        // The setting holds the raw slider value, not the percentage shown beside it; they are
        // compared to three decimals.
        Assert.Equal(slider.Value, SettingsManager.CameraIntensity, 3);
        // The field of view is shown as a rounded whole number: 81.6 reads 82, where cutting off
        // the decimals would read 81.
        page.slider_fov!.Value = 81.6f;
        Assert.Equal("82", page.fovValueTxt!.DisplayedText);
    }

    [Fact]
    public void TheAudioResetButtonGoesAfterAReset()
    {
        using var host = new ScreensHost();
        host.Screens.Settings.Open();
        host.Screens.Settings.Select(host.Screens.Tabs["audio"]);
        var page = host.Screens.Pages["audio"].GetComponent<UIAudioSettings>()!;
        Assert.False(page.resetButton!.GameObject.ActiveSelf);

        // One value away from its default is enough to bring the reset button in. The music
        // slider's value is a fraction of one, so 0.25 reads 25%.
        page.slider_music!.Value = 0.25f;
        Assert.True(page.resetButton.GameObject.ActiveSelf);
        Assert.Equal("25%", page.musicValueTxt!.DisplayedText);

        page.ResetDefaults();
        Assert.False(page.resetButton.GameObject.ActiveSelf);
        // The reset has to move the slider as well as the stored value, or the page would go on
        // showing 25% for a setting that is back at 1.
        Assert.Equal(1f, page.slider_music.Value);
        Assert.True(SettingsManager.Instance.IsDefaultAudio());
    }

    [Fact]
    public void GraphicsChoicesAreStoredAndResetRestoresTheDefaults()
    {
        using var host = new ScreensHost();
        host.Screens.Settings.Open();
        host.Screens.Settings.Select(host.Screens.Tabs["graphics"]);
        var page = host.Screens.Pages["graphics"].GetComponent<SettingGraphic>()!;
        Assert.False(page.resetButton!.GameObject.ActiveSelf);

        // Each switcher moves one step from its default: quality goes up from medium to high, and
        // the frame rate goes down to 45 fps. The test therefore depends on the order of the
        // choices, and a new choice next to a default changes what it must expect.
        page.stateSwitcherButton_quality!.Inc();
        page.stateSwitcherButton_frame!.Dec();
        Assert.Equal(SettingsManager.LabelHigh, SettingsManager.Quality);
        Assert.Equal("45 fps", SettingsManager.FrameRate);
        Assert.True(page.resetButton.GameObject.ActiveSelf);

        page.ResetDefaults();
        Assert.True(SettingsManager.Instance.IsDefaultGraphics());
        Assert.Equal(SettingsManager.LabelMedium, page.stateSwitcherButton_quality.CurrentValue);
        Assert.False(page.resetButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void SettingsChangedOnThePagesAreThereAfterARestart()
    {
        // A new GUID in the name keeps runs that overlap from reading each other's preferences.
        var prefs = Path.Combine(Path.GetTempPath(), $"settings-{Guid.NewGuid():N}.json");
        try
        {
            // The block ends the first host before the second one starts on the same path, which
            // is what makes this a restart and not two clients side by side.
            using (var host = new ScreensHost(prefs))
            {
                host.Screens.Settings.Open();
                host.Screens.Settings.Select(host.Screens.Tabs["advanced"]);
                host.Screens.Pages["advanced"].GetComponent<SettingAdvanced>()!.showFpsSwitcher!.Inc();
                host.Screens.Settings.Select(host.Screens.Tabs["gameplay"]);
                var gameplay = host.Screens.Pages["gameplay"].GetComponent<UIGamePlaySettings>()!;
                gameplay.slider_fov!.Value = 90;
                gameplay.firstPersonSwitcher!.Inc();
                Assert.True(SettingsManager.ShowFps);
                // Saving happens while the first host still lives, so that its changes are in the
                // file the second host is given.
                Preferences.Save();
            }

            using var again = new ScreensHost(prefs);
            // These three values are read before the popup is opened again, so they come from the
            // loaded preferences and not from a page that wrote them.
            Assert.True(SettingsManager.ShowFps);
            Assert.True(SettingsManager.FirstPerson);
            Assert.Equal(90f, SettingsManager.Fov);
            again.Screens.Settings.Open();
            again.Screens.Settings.Select(again.Screens.Tabs["gameplay"]);
            var page = again.Screens.Pages["gameplay"].GetComponent<UIGamePlaySettings>()!;
            Assert.Equal(90f, page.slider_fov!.Value);
            Assert.Equal(OnOffItems.On, page.firstPersonSwitcher!.CurrentValue);
            // CurrentValue is the switcher's item, while the text on screen is its translation;
            // the two are checked separately.
            Assert.Equal(ShareResource.Localize("setting_on"), page.firstPersonSwitcher.valueTxt!.DisplayedText);
        }
        finally
        {
            // The second host is disposed at the end of the try block, before this runs.
            // File.Delete accepts a file that does not exist, so a test that fails before saving
            // still reports its own failure.
            File.Delete(prefs);
        }
    }

    [Fact]
    public void TheLanguageButtonPopsInForAnotherLanguageAndApplyChangesItOnce()
    {
        using var host = new ScreensHost();
        host.Screens.Settings.Open();
        host.Screens.Settings.Select(host.Screens.Tabs["language"]);
        var page = host.Screens.Pages["language"].GetComponent<SettingLanguage>()!;
        Assert.Equal("fa", ShareResource.Language);
        Assert.False(page.applyButton!.GameObject.ActiveSelf);

        page.switcher!.Inc();
        Assert.True(page.applyButton.GameObject.ActiveSelf);
        // The button starts at half size and settles near full size within 60 frames. The range
        // allows for a small rest of the animation instead of asking for exactly 1.
        Assert.Equal(0.5f, page.scale);
        host.Frames(60);
        Assert.InRange(page.scale, 0.97f, 1.03f);

        // Stepping back to the language already in use takes the button away, as there is nothing
        // to apply.
        page.switcher.Dec();
        Assert.False(page.applyButton.GameObject.ActiveSelf);
        page.switcher.Inc();
        page.Apply();
        // The second call in a row must change nothing, so Applied stays at 1.
        page.Apply();
        Assert.Equal(1, page.Applied);
        Assert.Equal("en", ShareResource.Language);
        // The label checked next sits on a button outside the popup that was built in the first
        // language, so it shows that existing texts follow the change after some frames.
        host.Frames(40);
        Assert.Equal("Settings", host.Screens.SettingsButton.GameObject.GetComponentInChildren<LUIText>()!.DisplayedText);
    }

    /// <summary>
    /// The rows are no answer at all, an answer with neither link nor error, and an answer with an
    /// error. Only the last has a message of its own, and its error is a text key that gets
    /// translated before it is shown.
    /// </summary>
    [Theory]
    [InlineData(null, null, "support_unavailable")]
    [InlineData("", "", "support_unavailable")]
    [InlineData("", "terms_tick_first", "terms_tick_first")]
    public void TheSupportAnswerShowsItsErrorOrUnavailable(string? url, string? error, string? key)
    {
        using var host = new ScreensHost();
        // A null url stands for a missing answer, not for an answer whose url is null.
        var answer = url is null ? null : new SupportLinkViewData { url = url, error = error ?? "" };
        SettingSupport.OnSupportLink(answer);
        Assert.Equal(ShareResource.Localize(key!), host.Toasts[^1]);
    }

    [Fact]
    public void TheSupportPageShowsTheVersionAndHidesTheTermsWithoutALink()
    {
        using var host = new ScreensHost();
        host.Screens.Settings.Open();
        host.Screens.Settings.Select(host.Screens.Tabs["support"]);
        var page = host.Screens.Pages["support"].GetComponent<SettingSupport>()!;
        Assert.StartsWith("v", page.versionTxt!.DisplayedText);
        Assert.False(page.termsButton!.GameObject.ActiveSelf);
        Assert.False(page.unreadBadge!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AChosenAvatarIsStoredAndAnUnknownOneShowsNone()
    {
        using var host = new ScreensHost();
        var popup = host.Screens.Settings;
        popup.ChooseAvatar(new AvatarProfileData { name = "no-such-avatar" });
        // The chosen name is stored as given even when no picture matches it; the viewer then
        // hides its image.
        Assert.Equal("no-such-avatar", UISettings_popup.SelectedAvatar());
        Assert.False(popup.accountViewer!.avatar!.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Checks the link between the intro canvas and the phone popup: the canvas comes back only with
/// the closing of that popup.
/// </summary>
public sealed class IntroRecoverTests
{
    [Fact]
    public void TheIntroCanvasHidesWhileThePhonePopupIsOpenAndComesBackAfter()
    {
        using var host = new ScreensHost();
        var intro = ScreenKit.Canvas("Intro", 5);
        var button = new GameObject("Recover").AddComponent<UIIntroRecoverButton>();
        button.cutsceneCanvas = intro;
        host.Test.Errors.Expect("[Server]");

        button.Open();
        Assert.False(intro.GameObject.ActiveSelf);
        Assert.True(host.Screens.Phone.IsOpen);
        Assert.True(host.Screens.Phone.NoReopenOnBack);
        Assert.Equal(UIPhonenumberConnector.ModeRecover, host.Screens.Phone.mode);

        // Closing some other popup must not bring the canvas back while the phone popup is still
        // open.
        host.Screens.Settings.Open();
        host.Screens.Settings.Close();
        Assert.False(intro.GameObject.ActiveSelf);
        host.Screens.Phone.CloseButton();
        Assert.True(intro.GameObject.ActiveSelf);
    }
}

public sealed class AccountLinkTests
{
    /// <summary>
    /// Only http and https reach the launcher; other schemes, an empty string and null return false
    /// and launch nothing. The row with spaces and a semicolon is accepted and still gives one
    /// launch with one Uri.
    /// </summary>
    [Theory]
    [InlineData("https://support.example/ticket?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("photos://user?username=x", false)]
    [InlineData("https://example.org/a b; rm -rf ~", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpenedAndTheyGoAsOneArgument(string? url, bool opened)
    {
        using var host = new Game.Tests.Core.TestHost();
        var launched = new List<Uri>();
        var before = SafeLinks.Launcher;
        // The replacement records the address and reports success, so no browser opens during the
        // test.
        SafeLinks.Launcher = u => { launched.Add(u); return true; };
        try
        {
            Assert.Equal(opened, SafeLinks.Open(url));
            Assert.Equal(opened ? 1 : 0, launched.Count);
        }
        finally
        {
            SafeLinks.Launcher = before;
        }
    }

    [Fact]
    public void ASocialLinkWhoseAppCannotOpenFallsBackToItsWebAddress()
    {
        using var host = new ScreensHost();
        var launched = new List<Uri>();
        var before = SafeLinks.Launcher;
        SafeLinks.Launcher = u => { launched.Add(u); return true; };
        try
        {
            // The pair holds the app's address first and the web address second. Only the second
            // may appear in the list, so the app's address must never get to the launcher.
            host.Screens.Settings.PhotoNetwork = ("photos://user?username=zelvar", "https://photos.example/zelvar");
            host.Screens.Settings.OpenPhotoNetwork();
            Assert.Equal([new Uri("https://photos.example/zelvar")], launched);
        }
        finally
        {
            SafeLinks.Launcher = before;
        }
    }

    [Fact]
    public void CopyingTheUniqueIdPutsItOnTheClipboard()
    {
        using var host = new ScreensHost();
        // The input is installed before copying, because the clipboard is read back through Input
        // afterwards.
        host.Test.Host.Input = new Engine.Input.HeadlessInput();
        host.Screens.Settings.CopyUniqueId();
        Assert.Equal(Zyvel.Core.ServerHandler.Instance.UniqueId, Engine.Input.Input.ClipboardText);
    }
}

public sealed class BackKeyTests
{
    [Fact]
    public void EscapeClosesTheTopPopupButNeverALockedConfirmation()
    {
        using var host = new ScreensHost();
        var input = new Engine.Input.HeadlessInput();
        host.Test.Host.Input = input;
        host.Screens.Settings.Open();
        // Opened last, the server list lies on top, so one Escape closes it and leaves the
        // settings open.
        host.Screens.Servers.Open();

        input.Tap(Engine.Input.KeyCode.Escape);
        host.Frames(2);
        Assert.False(host.Screens.Servers.IsOpen);
        Assert.True(host.Screens.Settings.IsOpen);

        // The popup is mandatory although it asks for a close button, and mandatory wins. Escape
        // must not pass through to the settings popup underneath either.
        host.Screens.Confirm.Show("t", "b", "ok", null, null, null, showCloseButton: true, tag: "", mandatory: true);
        input.Tap(Engine.Input.KeyCode.Escape);
        host.Frames(2);
        Assert.True(host.Screens.Confirm.IsOpen);
        Assert.True(host.Screens.Settings.IsOpen);
    }
}
