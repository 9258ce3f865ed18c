using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The sign-in scene, "Login": a camera, the event system and one canvas with the sign-in screen (progress bar,
/// status line, percentage, player id), the restriction panel and the confirm popup. Built into the current host's
/// active scene on its main thread.
/// </summary>
public static class LoginScene
{
    public const string SceneName = SessionWatcher.LoginScene;

    public static readonly Color Background = Color.FromBytes(18, 22, 33);

    /// <summary>Registers the scene's builder with the current host.</summary>
    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    /// <summary>Builds the scene into the active scene and answers its screen.</summary>
    public static UILogin Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = Background;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenKit.Canvas("Login Canvas", 0);
        var root = canvas.RectTransform;

        var screen = root.GameObject.AddComponent<UILogin>();
        var login = ScreenKit.Box("Login", root, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(1200, 220), new Vector2(0.5f, 0));
        screen.loginObject = login.GameObject;
        screen.statusTxt = ScreenKit.Label("Status", login, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1100, 70), string.Empty, 40);
        screen.loginSlider = ScreenKit.Slider("Progress", login, new Vector2(0.5f), new Vector2(0, -20), new Vector2(1100, 36), 0, 100);
        screen.loginSlider.Interactable = false;
        // A progress bar, not a control: no knob that looks as if it could be dragged.
        var handle = screen.loginSlider.HandleRect!;
        screen.loginSlider.HandleRect = null;
        GameObject.Destroy(handle.Transform.Parent!.GameObject);
        // A label like the pages' value texts, so that its digits are the language's, as theirs are.
        screen.progressTxt = ScreenKit.Label("Percent", login, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 50), string.Empty, 32, translate: false);
        screen.progressTxt.LanguageDigits = true;
        screen.playerGameId = ScreenKit.Label("Player Id", root, new Vector2(0, 0), new Vector2(30, 30), new Vector2(600, 40), string.Empty, 26, TextAlignment.Left, translate: false);
        screen.playerGameId.GameObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;

        var restriction = ScreenKit.Box("Restriction", root, new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 360));
        ScreenKit.Paint(restriction, ScreenKit.PanelColor);
        ScreenKit.Label("Title", restriction, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 70), "account_restricted", 42);
        var panel = restriction.GameObject.AddComponent<UIRestriction>();
        panel.description = ScreenKit.Label("Reason", restriction, new Vector2(0.5f), new Vector2(0, 0), new Vector2(900, 120), string.Empty, 32, translate: false);
        panel.uITimer = ScreenWidgets.Timer("Timer", restriction, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 60), 36, ServerClock.Instance);
        screen.uIRestriction = panel;
        restriction.GameObject.SetActive(false);

        screen.Popup = ScreenWidgets.ConfirmPopup(root);
        root.GameObject.AddComponent<AccountBackKey>();
        return screen;
    }
}
