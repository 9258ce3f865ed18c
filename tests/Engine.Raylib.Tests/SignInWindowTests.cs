/*
 * Runs the game twice inside one fixture.RunAsync call, with a preferences file as the link
 * between the runs. FirstRun signs in to the local server, checks what is drawn and clicks through
 * to the frame rate switch; the test then saves, and SecondRun starts on a new store over the same
 * path. Both get their host from NewHost and their scene from GameScene. SecondRun hands back its
 * screenshot request, which is judged after the hosts are gone, as are the picture files and the
 * captured log.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.Shared;
using Game.Core;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Ui.Screens.SignIn;
using LocalServer;
using Zyvel.Core;
using static Engine.Raylib.Tests.Kit.Pixels;
using static Engine.Raylib.Tests.Kit.WindowTestKit;
using static Engine.Raylib.Tests.Kit.XInput;

namespace Engine.Raylib.Tests;

/// <summary>
/// The sign-in scene in the real window against a local server: the Persian status line drawn while connecting,
/// then the game scene's HUD; the settings opened and a switch flipped with the mouse through raylib's input, and
/// the value still set after the game starts again on the same preferences. Screenshots are written beside the tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignInWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// With the 2 ms sleep in Until, a condition that never holds costs at least 2.4 s (1200 × 2
    /// ms) before the wait gives up.
    /// </summary>
    private const int MaxFrames = 1200;
    /// <summary>
    /// Goes into both the server's options and the client's config, so the two sides hold the same
    /// key.
    /// </summary>
    private const string ApiKey = "sign-in-window";

    [SkippableFact]
    public async Task SignInShowsShapedPersianThenTheHudAndASettingClickedSurvivesARestart()
    {
        fixture.SkipWithoutXInput();
        // Port 0 lets the system choose a free port, so the address has to be read back from the
        // running server.
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = ApiKey, Port = 0 }, CancellationToken.None);
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        // A new name for each test run means no saved settings exist at the start, which the check
        // that ShowFps is off in FirstRun relies on.
        var prefs = Path.Combine(Path.GetTempPath(), $"sign-in-window-{Guid.NewGuid():N}.json");
        string[] shots = ["signin-connecting.png", "signin-game-hud.png", "signin-settings.png", "signin-settings-restarted.png"];
        // Pictures left by an earlier run would satisfy the File.Exists checks below, so they go
        // first; File.Delete accepts a missing file.
        foreach (var s in shots)
        {
            File.Delete(ShotPath(s));
        }
        using var log = new global::Tests.Shared.Diagnostics.LogCapture(allThreads: true);
        try
        {
            var last = await fixture.RunAsync(() =>
            {
                var store = new PreferenceStore(prefs);
                // The store is in force only inside this block, so the save must happen before the
                // block ends.
                using (Engine.Preferences.Preferences.UseOnThisThread(store))
                {
                    FirstRun(address);
                    Engine.Preferences.Preferences.Save();
                }
                // A second store object on the same path: the setting has to come from the file,
                // not from the first store's memory.
                using (Engine.Preferences.Preferences.UseOnThisThread(new PreferenceStore(prefs)))
                {
                    return SecondRun();
                }
            });
            Assert.True(last.Succeeded, last.Error);
            foreach (var s in shots)
            {
                Assert.True(File.Exists(ShotPath(s)), s + " was written");
            }
        }
        finally
        {
            File.Delete(prefs);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    private void FirstRun(string address)
    {
        using var host = NewHost();
        using var grab = new FrameGrab(fixture.Renderer!);
        try
        {
            // The scenes are registered before any is loaded, and the login scene is loaded before
            // the session starts, so that the UILogin looked up below exists to show the session's
            // progress.
            SceneManager.Register(UILogin.GameScene, static _ => GameScene());
            LoginScene.Register();
            SceneManager.LoadScene(LoginScene.SceneName);
            var config = new ZyvelConfig { ServerAddress = address, ApiKey = ApiKey, Version = "1.0", BuildName = "window" };
            SessionBootstrap.Start(config, keepConnected: false);
            var login = GameObject.FindObjectOfType<UILogin>()!;

            // Any of the three stages will do, because the sign-in may move past one of them
            // between two checks.
            Assert.True(Until(host, () => login.StatusKey is "Login_findingServer" or "Login_connectingToServer" or "Login_authentication"), "the sign-in began");
            Frames(host, 2);
            var status = login.statusTxt!;
            Assert.Equal(ShareResource.Localize(login.StatusKey), status.DisplayedText);
            // These ranges hold the Arabic presentation forms. A bare seen, U+0633, falls outside
            // them, while its initial form, U+FEB3, falls inside, so a match shows that shaping
            // took place.
            Assert.Contains(status.Graphic.Layout.Glyphs.ToArray(), g => g.CodePoint is >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF);
            var connecting = grab.Picture!;
            Screenshot.Request(ShotPath("signin-connecting.png"));
            Frames(host, 1);
            Assert.True(InkIn(connecting, status.Graphic.RectTransform) > 4, "the status line's letters are drawn in its region");

            Assert.True(Until(host, () => SceneManager.ActiveScene.Name == UILogin.GameScene), "the game scene opened");
            Frames(host, 5);
            // The popup has not been opened yet, so the search has to include inactive objects.
            var screens = GameObject.FindObjectOfType<UISettings_popup>(includeInactive: true)!;
            var settingsButton = GameObject.Find("Settings Button")!.GetComponent<RectTransform>()!;
            var hud = grab.Picture!;
            Screenshot.Request(ShotPath("signin-game-hud.png"));
            Frames(host, 1);
            // Sampled four tenths of the width left of the centre, clear of a centred caption: on
            // a button 200 wide that is 80 from the centre and 20 inside the edge. Bare sky would
            // fail the check below, its channels averaging about 0.72.
            var buttonEdge = Centre(settingsButton) - new Vector2(UiGeometry.ScreenBounds(settingsButton, null).Width * 0.4f, 0);
            Assert.True(Brightness(hud, buttonEdge) < 0.35f, "the HUD's settings button is drawn dark over the sky");
            Assert.True(InkIn(hud, settingsButton) > 4, "the settings button's caption is drawn");

            var window = TestWindow();
            Xdotool("windowfocus", "--sync", window);
            Click(host, window, Centre(settingsButton), hud);
            Assert.True(Until(host, () => screens.IsOpen), "the click opened the settings");
            Frames(host, 3);
            var advancedTab = GameObject.Find("Tab advanced")!.GetComponent<RectTransform>()!;
            Click(host, window, Centre(advancedTab), grab.Picture!);
            var advanced = GameObject.FindObjectOfType<SettingAdvanced>()!;
            Assert.True(Until(host, () => advanced.GameObject.ActiveInHierarchy), "the click showed the advanced page");
            // The switch must start off, or the wait after the click would pass without the click
            // doing anything.
            Assert.False(SettingsManager.ShowFps);
            var inc = advanced.showFpsSwitcher!.incButton!.GetComponent<RectTransform>()!;
            Frames(host, 3);
            Click(host, window, Centre(inc), grab.Picture!);
            Assert.True(Until(host, () => SettingsManager.ShowFps), "the click turned the frame rate display on");
            Frames(host, 3);
            Screenshot.Request(ShotPath("signin-settings.png"));
            Frames(host, 1);
            Assert.Equal(ShareResource.Localize("setting_on"), advanced.showFpsSwitcher.valueTxt!.DisplayedText);
        }
        finally
        {
            // Runs before the host is disposed, also when an assertion fails; Current may still be
            // null if the failure came before a session existed.
            ServerHandler.Current?.Disconnect();
        }
    }

    /// <summary>
    /// Needs no server: it builds the game scene directly and opens the settings by calls, since
    /// only the stored value is in question here.
    /// </summary>
    private ScreenshotRequest SecondRun()
    {
        using var host = NewHost();
        SettingsManager.AutoInit();
        // Checked before any screen is built, so the value cannot have been set by the settings
        // page.
        Assert.True(SettingsManager.ShowFps, "the setting came back from the stored preferences");
        GameScene();
        var settings = GameObject.FindObjectOfType<UISettings_popup>(includeInactive: true)!;
        settings.Open();
        settings.Select(GameObject.Find("Tab advanced")!.GetComponent<Game.Ui.Framework.UITabButton>());
        Frames(host, 5);
        var advanced = GameObject.FindObjectOfType<SettingAdvanced>()!;
        Assert.Equal(OnOffItems.On, advanced.showFpsSwitcher!.CurrentValue);
        var request = Screenshot.Request(ShotPath("signin-settings-restarted.png"));
        Frames(host, 1);
        return request;
    }

    /// <summary>
    /// The host is made current before the content and settings are set up. The caller must already
    /// have put its preference store in force, because AutoInit is where the saved settings come
    /// back.
    /// </summary>
    private EngineHost NewHost()
    {
        var host = fixture.NewInputHost();
        host.MakeCurrent();
        Zyvel.Core.Util.Init();
        GameContent.Register(host.Content);
        SettingsManager.AutoInit();
        return host;
    }

    /// <summary>
    /// Serves as the registered scene's builder in the first run and is called directly in the
    /// second. The light background is what the dark settings button is measured against.
    /// </summary>
    private static void GameScene()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        AccountScreens.Build();
    }

    private static void Click(EngineHost host, string window, Vector2 at, CapturedImage picture)
    {
        // The pointer is moved first and given three frames to arrive, so the press lands where
        // the interface already sees it.
        Move(window, at, picture);
        Frames(host, 3);
        XInput.Click(host, "1");
    }

    // The sockets need real time between the frames.
    private static bool Until(EngineHost host, Func<bool> condition) => WindowTestKit.Until(host, condition, MaxFrames, sleepMs: 2);

    /// <summary>How many sampled points of the rectangle are much brighter than the darkest: light letters on a dark ground.</summary>
    private static int InkIn(CapturedImage picture, RectTransform rect)
    {
        // Leaves out a one-pixel border and reads every column but only every second row, so the
        // result is a count of samples, not of pixels.
        var bounds = UiGeometry.ScreenBounds(rect, null);
        var samples = new List<float>();
        for (var x = bounds.XMin + 1; x < bounds.XMax - 1; x += 1)
        {
            for (var y = bounds.YMin + 1; y < bounds.YMax - 1; y += 2)
            {
                var c = At(picture, new Vector2(x, y), 0);
                samples.Add((c.R + c.G + c.B) / 3);
            }
        }
        // Min throws on an empty list; a rectangle too small to sample counts as having no ink,
        // and the caller's check then fails with its own message.
        if (samples.Count == 0)
        {
            return 0;
        }
        // The threshold follows the ground: with a darkest sample of 0.2, a letter at 0.9 counts
        // because it exceeds 0.55, and an evenly coloured area gives 0.
        var darkest = samples.Min();
        return samples.Count(s => s > darkest + 0.35f);
    }
}
