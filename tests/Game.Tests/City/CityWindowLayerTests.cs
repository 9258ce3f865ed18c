/*
 * Builds the city scene on a headless host and checks its window layer: which widgets exist, where
 * toasts and questions go, what Escape closes and when the status line shows. Each test makes its
 * own City, which gives the host its input, renderer and screen size, builds the scene and steps a
 * few frames. The tests then open windows or tap keys and read the window manager's back stack,
 * whose first entry is the front window. Time moves in the steps taken by City.Frames, so the
 * effect of a key is read after the frames that carry it.
 */
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Content.City;
using Game.Content.Shared;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Tests.Core;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Header;
using Game.Ui.Screens.SignIn;

namespace Game.Tests.City;

/// <summary>The window layer of the city's scene on a headless host: one of each widget, shared by the account screens, and Escape walking it.</summary>
public sealed class CityWindowLayerTests
{
    private sealed class City : IDisposable
    {
        /// <summary>
        /// Input, renderer, screen size and content are set before the scene is built, and
        /// connecting is switched off before the first frame is stepped, so these tests run without
        /// a server. The three frames let the scene settle before a test reads it.
        /// </summary>
        public City(int width = 1280, int height = 720)
        {
            Test = new TestHost();
            Test.Host.Input = Input;
            Test.Host.Renderer = new RecordingRenderer(width, height);
            RenderContext.For(Test.Host).SetScreenSize(width, height);
            GameContent.Register(Test.Host.Content);
            Scene = CityScene.Build("127.0.0.1:1");
            Scene.World.ConnectOnStart = false;
            Frames(3);
        }

        public TestHost Test { get; }

        public HeadlessInput Input { get; } = new();

        public CityScene Scene { get; }

        public GameWindowsScene Windows => Scene.Windows!;

        public AccountScreens Account => Scene.Account!;

        /// <summary>
        /// The manager's own list, not a copy, with the front window at index 0.
        /// </summary>
        public List<Component> Stack => Windows.Manager.backStack;

        /// <summary>
        /// Each step is 1/30 s of game time, so 15 frames are half a second and 30 a full one.
        /// </summary>
        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Test.Step(1 / 30.0);
            }
        }

        public void PressEscape() => Tap(KeyCode.Escape);

        /// <summary>
        /// The key is down for one step and up for the next, so a tap costs two frames and a second
        /// tap counts as a new press.
        /// </summary>
        public void Tap(KeyCode key)
        {
            Input.Press(key);
            Frames(1);
            Input.Release(key);
            Frames(1);
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// Inactive objects are included, so a closed popup still counts and a hidden duplicate would
    /// show up as 2.
    /// </summary>
    private static int Count<T>()
        where T : Behaviour
    {
        var found = new List<T>();
        GameObject.FindObjectsOfType(found, includeInactive: true);
        return found.Count;
    }

    [Fact]
    public void TheCityHasOneOfEachWidgetAndTheAccountScreensUseThem()
    {
        using var city = new City();
        Assert.Equal(1, Count<UIWindowManager>());
        Assert.Equal(1, Count<UIGameWindow>());
        Assert.Equal(1, Count<UIConfirm_popup>());
        Assert.Equal(1, Count<UIToast>());
        Assert.Equal(1, Count<UIWaiting>());
        // The street view's rig is the one camera system: the layer brings none of its own.
        Assert.Equal(1, Count<CameraSystem>());
        Assert.Same(city.Scene.Rig, CameraSystem.Instance);

        Assert.Same(city.Windows.GameWindow, UIGameWindow.Instance);
        Assert.Same(city.Windows.Confirm, city.Account.Confirm);
        Assert.Same(city.Windows.Toast, city.Account.Toast);
        Assert.Same(city.Windows.Waiting, UIWaiting.Instance);
        Assert.Same(city.Account.ServerButton, city.Windows.GameWindow.uIChangeServerButton);
        Assert.Null(city.Account.Canvas);
        // The settings and server buttons come and go with the HUD window.
        Assert.Same(city.Windows.GameWindow.Transform, city.Account.SettingsButton.Transform.Parent);
        Assert.Same(city.Windows.GameWindow.Transform, city.Account.ServerButton.Transform.Parent);
        // At rest the HUD window is itself the one entry of the stack.
        Assert.Equal([city.Windows.GameWindow], city.Stack);
    }

    [Fact]
    public void TheScenesToastsAndQuestionsGoToTheFrameworksWidgets()
    {
        using var city = new City();
        var shown = new List<string>();
        UIToast.AnyShown += shown.Add;
        // Two routes lead to the same toast: this one takes a key and shows its localized text,
        // the port below shows its text as given. Both must raise the event, in call order.
        ScreenWidgets.ToastKey("server_select_failed");
        GameScenePorts.Current.Ui!.ShowToast("plain");
        Assert.Equal([ShareResource.Localize("server_select_failed"), "plain"], shown);
        Assert.Equal("plain", city.Windows.Toast.toastText!.Text);

        var answered = 0;
        GameScenePorts.Current.Ui!.ShowConfirm("Title", "Body", "Ok", () => answered++, null, null, true, "", false);
        Assert.True(city.Windows.Confirm.IsOpen);
        Assert.Same(city.Windows.Confirm, city.Stack[0]);
        Assert.Equal("Body", city.Windows.Confirm.descriptionTxt!.Text);
        // Half a second of game time passes between the opening and the press. The press must then
        // answer once and close the popup.
        city.Frames(15);
        city.Windows.Confirm.okButton!.Press();
        Assert.Equal(1, answered);
        Assert.False(city.Windows.Confirm.IsOpen);
    }

    [Fact]
    public void EscapeWalksTheAccountPopupsAndWindowsBackToTheHud()
    {
        using var city = new City();
        var hud = city.Windows.GameWindow;
        // Opened in the order map, settings, servers, so the stack reads the other way round. The
        // HUD is not in it while the map is open.
        UIExpressMenu.OpenSlot("map");
        city.Account.Settings.Open();
        city.Account.Servers.Open();
        city.Frames(2);
        Assert.Equal<Component>([city.Account.Servers, city.Account.Settings, city.Windows.MapWindow], city.Stack);

        city.PressEscape();
        Assert.False(city.Account.Servers.IsOpen);
        Assert.True(city.Account.Settings.IsOpen);
        Assert.Equal<Component>([city.Account.Settings, city.Windows.MapWindow], city.Stack);

        city.PressEscape();
        Assert.False(city.Account.Settings.IsOpen);
        Assert.Equal<Component>([city.Windows.MapWindow], city.Stack);

        city.PressEscape();
        Assert.False(city.Windows.MapWindow.IsOpen);
        // The emptied stack asks the quick menu for its "game" slot: the HUD again.
        Assert.Equal<Component>([hud], city.Stack);
        Assert.True(hud.IsOpen);
    }

    [Fact]
    public void EscapeLeavesALockedQuestionInFront()
    {
        using var city = new City();
        city.Account.Settings.Open();
        // A mandatory question keeps Escape to itself even with its close button shown: it stays
        // open, and the key does not reach the settings beneath. Once it is answered, the same key
        // closes the settings.
        city.Windows.Confirm.Show("t", "b", "ok", null, null, null, showCloseButton: true, tag: "", mandatory: true);
        city.PressEscape();
        Assert.True(city.Windows.Confirm.IsOpen);
        Assert.True(city.Account.Settings.IsOpen);
        city.Windows.Confirm.OkClick();
        city.PressEscape();
        Assert.False(city.Account.Settings.IsOpen);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void TheStatusLineStartsBelowTheHudsTopRows(int width, int height)
    {
        using var city = new City(width, height);
        // The line is hidden until its key is tapped, so it has to be switched on before its
        // position is measured.
        city.Tap(CityView.StatusKey);
        // The HUD's opening animation grows it from its middle; measured once it has played.
        city.Frames(30);
        var scale = city.Windows.Canvas.ScaleFactor;
        Assert.True(scale > 0);
        // TopRowsBottom is in canvas units; the canvas scale turns it into pixels, the unit of
        // Status.Top. The range below allows the gap plus one pixel for rounding.
        var rowsBottom = scale * GameWindowsScene.TopRowsBottom;
        Assert.InRange(city.Scene.Status.Top, rowsBottom, rowsBottom + CityView.StatusGap + 1);
        // Every button, counter and read-out of the HUD's top rows ends above the line (screen bounds run up from the bottom).
        var hud = city.Windows.Hud;
        // Two account buttons, three read-outs and the header's resource counters, which must
        // number four to make the nine asserted below. That count keeps the loop from passing
        // because a counter was not found.
        var row = new[]
            {
                city.Account.SettingsButton.GetComponent<RectTransform>()!, city.Account.ServerButton.GetComponent<RectTransform>()!,
                hud.Salary.GetComponent<RectTransform>()!, hud.Telemetry.GetComponent<RectTransform>()!, hud.LowConnection.GetComponent<RectTransform>()!,
            }
            .Concat(hud.Header.GetComponentsInChildren<UIGameResourceInfo>().Select(c => c.GetComponent<RectTransform>()!))
            .ToList();
        Assert.Equal(9, row.Count);
        foreach (var rect in row)
        {
            // Turns a bottom-up bound into a distance from the top: on a 720 px screen, a YMin of
            // 650 gives 70.
            var bottomFromTop = height - UiGeometry.ScreenBounds(rect, null).YMin;
            Assert.True(bottomFromTop <= city.Scene.Status.Top, $"{rect.GameObject.Name} reaches {bottomFromTop} px, the line starts at {city.Scene.Status.Top}");
        }
    }

    [Fact]
    public void TheStatusLineWaitsForItsKey()
    {
        using var city = new City();
        Assert.False(city.Scene.Status.Shown);
        city.Tap(CityView.StatusKey);
        Assert.True(city.Scene.Status.Shown);
        // The same key toggles, so a second tap hides the line again.
        city.Tap(CityView.StatusKey);
        Assert.False(city.Scene.Status.Shown);
    }

    [Fact]
    public void TheStatusLineShowsOnlyWhileTheHudIsInFront()
    {
        using var city = new City();
        city.Tap(CityView.StatusKey);
        Assert.True(city.Scene.Status.Shown);
        city.Account.Settings.Open();
        // Opening a window does not step the scene, so one frame passes before the line is read.
        // PressEscape steps its own frames.
        city.Frames(1);
        Assert.False(city.Scene.Status.Shown);
        city.PressEscape();
        // The key is not tapped again: the player's choice outlasts the covering window, and the
        // line returns with the HUD.
        Assert.True(city.Scene.Status.Shown);
        UIExpressMenu.OpenSlot("map");
        city.Frames(1);
        Assert.False(city.Scene.Status.Shown);
        city.PressEscape();
        Assert.True(city.Scene.Status.Shown);
    }
}
