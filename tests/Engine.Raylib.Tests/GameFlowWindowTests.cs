/*
 * Drives the whole game through one session, from sign-in to the city's windows, using real mouse
 * and key events sent by xdotool. The test method starts a server, hands Run to the window's
 * thread and, once that returns, checks the screenshots and the log. Run goes through the steps in
 * a fixed order, since each one starts from the window stack the one before left behind. Game time
 * moves only when Frames or Until steps the host, so each input is followed by steps that let the
 * game see it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Engine.Ui;
using Game.Content;
using Game.Content.City;
using Game.Content.Shared;
using Game.Core;
using Game.Net.Session;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Screens.SignIn;
using LocalServer;
using Zyvel.Core;

namespace Engine.Raylib.Tests;

/// <summary>
/// The game as the player starts it, in the real window against a local server: the sign-in screen walks into the
/// city, whose HUD carries the quick menu and the account buttons; the settings opened with the mouse and a window
/// from the quick menu are walked back with Escape through raylib's keyboard until the emptied stack reopens the HUD.
/// Screenshots are written beside the tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameFlowWindowTests(WindowFixture fixture)
{
    /// <summary>
    /// 1500 frames are 25 s of game time and, with the 2 ms sleeps in Until, at least 3 s of real
    /// time before a wait gives up.
    /// </summary>
    private const int MaxFrames = 1500;
    private const string ApiKey = "game-flow-window";

    [SkippableFact]
    public async Task SignInLeadsToTheCitysHudAndEscapeWalksItsWindowsBack()
    {
        Skip.IfNot(fixture.Available, "no display answers (window tests run under xvfb-run -a)");
        Skip.If(XInput.FindTool("xdotool") is null, XInput.Missing);
        // Port 0 asks for any free port, so the address has to be read back from the running
        // server.
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = ApiKey, Port = 0 }, CancellationToken.None);
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        string[] shots = ["game-flow-hud.png", "game-flow-settings.png", "game-flow-map.png", "game-flow-back.png"];
        foreach (var s in shots)
        {
            // Pictures of an earlier run are removed, so that finding the files at the end proves
            // this run wrote them.
            File.Delete(Shot(s));
        }
        // The game runs on the window's thread and not on this one, so the capture has to cover
        // all threads.
        using var log = new global::Tests.Shared.Diagnostics.LogCapture(allThreads: true);
        // A preference file of its own: no credential stored by another test's account reaches this server.
        var prefs = Path.Combine(Path.GetTempPath(), $"game-flow-window-{Guid.NewGuid():N}.json");
        ScreenshotRequest last;
        try
        {
            last = await fixture.RunAsync(() =>
            {
                // The store applies to the calling thread, so it is set inside the callback, on
                // the window's thread, where the game reads it.
                using (Engine.Preferences.Preferences.UseOnThisThread(new Engine.Preferences.PreferenceStore(prefs)))
                {
                    return Run(address, log);
                }
            });
        }
        finally
        {
            File.Delete(prefs);
        }
        // Only the last request is returned; the earlier screenshots are checked through their
        // files below.
        Assert.True(last.Succeeded, last.Error + "\n" + string.Join("\n", log.Lines.Select(l => l.Level + " " + l.Message).Take(60)));
        foreach (var s in shots)
        {
            Assert.True(File.Exists(Shot(s)), s + " was written");
        }
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    private ScreenshotRequest Run(string address, global::Tests.Shared.Diagnostics.LogCapture log)
    {
        using var host = new EngineHost(new ManualClock());
        host.Input = new RaylibInput();
        host.Renderer = fixture.Renderer;
        // The static calls below, such as GameObject.Find and SceneManager, take no host, so this
        // one has to be current before them.
        host.MakeCurrent();
        Zyvel.Core.Util.Init();
        GameContent.Register(host.Content);
        SettingsManager.AutoInit();
        CapturedImage? picture = null;
        void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
        fixture.Renderer!.FrameDrawn += Capture;
        try
        {
            var config = new ZyvelConfig { ServerAddress = address, ApiKey = ApiKey, Version = "1.0", BuildName = "window" };
            DemoScenes.OpenGame(address);
            SessionBootstrap.Start(config, keepConnected: false);
            var login = GameObject.FindObjectOfType<UILogin>()!;
            // The message is built even when the wait succeeds, and by then the login may have
            // gone with its scene, so IsAlive is asked before StatusKey is read.
            Assert.True(Until(host, () => SceneManager.ActiveScene.Name == CityScene.SceneName),
                $"the sign-in led to the city (scene {SceneManager.ActiveScene.Name}, status {(EngineObject.IsAlive(login) ? login.StatusKey : "gone")})\n" + string.Join("\n", log.Lines.Select(l => l.Level + " " + l.Message).Take(60)));
            Frames(host, 30);

            var manager = UIWindowManager.Instance!;
            var hud = UIGameWindow.Instance!;
            Assert.Equal([hud], manager.backStack);
            var settingsButton = GameObject.Find("Settings Button")!.GetComponent<RectTransform>()!;
            var serverButton = GameObject.Find("Server Button")!.GetComponent<RectTransform>()!;
            var status = GameObject.FindObjectOfType<Game.Content.TestScene.StatusLine>()!;
            var height = picture!.Height;
            // Screen bounds run from the bottom; the status line's top is measured from the top.
            var buttonsBottom = height - MathF.Min(UiGeometry.ScreenBounds(settingsButton, null).YMin, UiGeometry.ScreenBounds(serverButton, null).YMin);
            // With a height of 720 and lower edges at 650 and 660, the lower button ends 70 from
            // the top, so a Top of 70 or more passes.
            Assert.True(status.Top >= buttonsBottom, $"the status line ({status.Top}) starts below the HUD buttons ({buttonsBottom})");
            // The picture is taken from a frame drawn after the request, which is why a step
            // follows.
            Screenshot.Request(Shot("game-flow-hud.png"));
            Frames(host, 1);

            var window = XInput.TestWindow();
            // --sync waits until the window has the focus, so no event is sent before that.
            XInput.Xdotool("windowfocus", "--sync", window);
            var settings = UISettings_popup.Instance!;
            Click(host, window, Centre(settingsButton), height);
            Assert.True(Until(host, () => settings.IsOpen), "the click opened the settings");
            // The front window is at index 0. The element type is spelled out because the two
            // windows are of different classes.
            Assert.Equal<Engine.Core.Component>([settings, hud], manager.backStack);
            Frames(host, 20);
            Screenshot.Request(Shot("game-flow-settings.png"));
            Frames(host, 1);

            XInput.Xdotool("key", "--window", window, "Escape");
            Assert.True(Until(host, () => !settings.IsOpen), "Escape closed the settings");
            Assert.Equal([hud], manager.backStack);

            var mapSlot = GameObject.Find("map")!.GetComponent<RectTransform>()!;
            Click(host, window, Centre(mapSlot), height);
            var map = GameObject.Find("MapWindow")!.GetComponent<UIMainWindow>()!;
            Assert.True(Until(host, () => map.IsOpen), "the quick menu's slot opened the map window");
            Assert.Same(map, manager.backStack[0]);
            Frames(host, 20);
            Screenshot.Request(Shot("game-flow-map.png"));
            Frames(host, 1);

            // Escape from the window alone: the stack empties and the quick menu's "game" slot brings the HUD back.
            var opens = 0;
            // Counting starts only now, so a count above zero means the HUD was opened again and
            // did not just stay in the stack.
            manager.WindowOpened += w => opens += ReferenceEquals(w, hud) ? 1 : 0;
            while (manager.backStack.Count > 0 && !ReferenceEquals(manager.backStack[0], hud))
            {
                var before = manager.backStack.Count;
                XInput.Xdotool("key", "--window", window, "Escape");
                // The count alone is not enough: from a stack of just the map, Escape empties it
                // and the HUD returns within the same steps, so the count goes from 1 to 0 and
                // back to 1. The second condition catches that case.
                Assert.True(Until(host, () => manager.backStack.Count < before || (manager.backStack.Count > 0 && ReferenceEquals(manager.backStack[0], hud))), "Escape walked back");
            }
            Assert.False(map.IsOpen);
            Assert.True(hud.IsOpen);
            Assert.Equal([hud], manager.backStack);
            Assert.True(opens >= 1, "the HUD opened again");
            Frames(host, 20);
            var request = Screenshot.Request(Shot("game-flow-back.png"));
            Frames(host, 1);
            return request;
        }
        finally
        {
            // The renderer outlives this test, so the handler must come off even after a failed
            // assertion. The session is ended here too, before the host is disposed on leaving the
            // method.
            fixture.Renderer!.FrameDrawn -= Capture;
            ServerHandler.Current?.Disconnect();
        }
    }

    private static string Shot(string name) => Path.Combine(AppContext.BaseDirectory, name);

    /// <summary>
    /// Takes a point counted from the bottom, as the ui gives it, and turns it round for X, which
    /// counts from the top: at height 720, a Y of 700 becomes 20. The frames between move, press
    /// and release let the game see each as a separate state; a press and release within one frame
    /// could be missed.
    /// </summary>
    private static void Click(EngineHost host, string window, Vector2 at, int height)
    {
        XInput.Xdotool("mousemove", "--window", window, ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(height - at.Y)).ToString(CultureInfo.InvariantCulture));
        Frames(host, 3);
        XInput.Xdotool("mousedown", "1");
        Frames(host, 3);
        XInput.Xdotool("mouseup", "1");
        Frames(host, 3);
    }

    private static void Frames(EngineHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(1 / 60.0);
        }
    }

    /// <summary>
    /// Steps nothing if the condition already holds. It is asked once more after the loop, so a
    /// change made by the very last frame still counts, and it should therefore have no side
    /// effects.
    /// </summary>
    private static bool Until(EngineHost host, Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            host.Step(1 / 60.0);
            // The sockets need real time between the frames.
            Thread.Sleep(2);
        }
        return condition();
    }

    private static Vector2 Centre(RectTransform rect) => UiGeometry.ScreenBounds(rect, null).Center;
}
