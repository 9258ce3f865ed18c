/*
 * Assembles the game's window layer in code. Build is the way in: it adds a camera and a camera
 * system on request, makes two canvases, calls one private builder per window and keeps the
 * results in properties. The builders share one WindowKit and one pattern: take an inactive
 * object, add children and components, fill in the component's fields, and only then activate it.
 * The order of calls matters, because the quick menu reads the finished windows from the scene
 * object and because later siblings on a canvas lie over earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Character;
using Game.Content.Records;
using Game.Core;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Screens.Store;

namespace Game.Content.UiWindows;

/// <summary>
/// The game's window layer on a 1920×1080 canvas: the back stack's manager, the HUD window "Game_window" with its
/// quick menu (slots "game", "map", "chest"), two main windows "MapWindow" and "OpenChest_window", the popups
/// "Confirm_popup", "Coin_popup" and "Gem_popup", and on a canvas above them the toast and the waiting overlay, which no
/// popup brought to the front may cover. Windows and popups carry the UI animator's default "open"/"close"/"show"
/// clips and start hidden. Built on the main thread.
/// </summary>
public sealed class GameWindowsScene
{
    /// <summary>
    /// Used only for the camera that Build makes itself; without that camera nothing here sets a
    /// background.
    /// </summary>
    private static readonly Color Backdrop = Color.FromBytes(104, 168, 214);

    /// <summary>
    /// Private, so instances come only from Build. The properties start as null behind their null!
    /// and Build fills every one of them before it returns.
    /// </summary>
    private GameWindowsScene()
    {
    }

    /// <summary>
    /// The HUD, the main windows and the popups are siblings on this canvas, so their order among
    /// its children decides which one lies on top.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;

    public UIWindowManager Manager { get; private set; } = null!;

    /// <summary>
    /// Parent of the HUD's parts and of the quick menu, and at the same time the target of that
    /// menu's "game" slot.
    /// </summary>
    public UIGameWindow GameWindow { get; private set; } = null!;

    public UIMainWindow MapWindow { get; private set; } = null!;

    public UIMainWindow ChestWindow { get; private set; } = null!;

    public UIConfirm_popup Confirm { get; private set; } = null!;

    /// <summary>
    /// Shares its layout with GemPopup through BuildPrice; the two differ in component type, object
    /// name and the colour of the coin disc.
    /// </summary>
    public UICoin_popup CoinPopup { get; private set; } = null!;

    public UIGem_popup GemPopup { get; private set; } = null!;

    public UIToast Toast { get; private set; } = null!;

    /// <summary>The quick menu's card, at which reward cards fly in.</summary>
    public UIExpressCard ExpressCard { get; private set; } = null!;

    /// <summary>
    /// Its object is active from the start, while the visible cover under it starts inactive.
    /// </summary>
    public UIWaiting Waiting { get; private set; } = null!;

    /// <summary>The canvas above the windows that holds the toast and the waiting overlay, so no popup covers them.</summary>
    public Canvas OverlayCanvas { get; private set; } = null!;

    /// <summary>How far the HUD's top bar reaches down from the top of the canvas, in canvas units.</summary>
    public const float HeaderBottom = HudBuilder.HeaderTop + HudBuilder.HeaderHeight;

    /// <summary>How far the HUD's top rows (header, salary, telemetry, connection flag) reach down, in canvas units.</summary>
    public const float TopRowsBottom = 256;

    /// <summary>The HUD's parts: header, controls, meters, the motion window.</summary>
    public HudBuilder.Parts Hud { get; private set; } = null!;

    /// <summary>
    /// Builds the layer into the active scene; with <paramref name="withCamera"/> also a camera and a sky to draw on.
    /// Without <paramref name="withCameraSystem"/> the scene's own camera rig takes the windows' frame-rate wishes.
    /// </summary>
    public static GameWindowsScene Build(bool withCamera = true, bool withCameraSystem = true)
    {
        var kit = new WindowKit();
        var scene = new GameWindowsScene();
        if (withCamera)
        {
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cameraObject.AddComponent<Camera>().BackgroundColor = Backdrop;
        }
        // Made only when the scene has none, so building into a scene that already handles UI
        // input does not leave it with two event systems.
        if (GameObject.FindObjectOfType<EventSystem>() is null)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }
        if (withCameraSystem)
        {
            new GameObject("CameraSystem").AddComponent<CameraSystem>();
        }
        // Sits on an object of its own outside both canvases and exists before the first window is
        // built.
        scene.Manager = new GameObject("UIWindowManager").AddComponent<UIWindowManager>();

        var canvasObject = new GameObject("Canvas");
        scene.Canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = scene.Canvas.Transform;

        // Besides returning the window, this call stores scene.Hud. Coming first also puts the HUD
        // at the bottom of the canvas: whatever is added to the root later lies over it.
        scene.GameWindow = BuildHud(kit, root, scene);
        scene.MapWindow = BuildMainWindow(kit, root, "MapWindow", "window_map_title", Color.FromBytes(64, 156, 255));
        scene.ChestWindow = BuildMainWindow(kit, root, "OpenChest_window", "window_chests_title", Color.FromBytes(170, 96, 240));
        // Must follow the three windows above: the slots take GameWindow, MapWindow and
        // ChestWindow from the scene object as their targets, and these would still be null
        // earlier. The menu becomes a child of the HUD window, so it is shown and hidden with it.
        BuildQuickMenu(kit, scene.GameWindow.Transform, scene);
        MissionsBuilder.Build(kit, scene.GameWindow.Transform, root);
        scene.Confirm = BuildConfirm(kit, root);
        scene.CoinPopup = BuildPrice<UICoin_popup>(kit, root, "Coin_popup", Color.FromBytes(255, 196, 40));
        scene.GemPopup = BuildPrice<UIGem_popup>(kit, root, "Gem_popup", Color.FromBytes(64, 206, 190));
        var overlayObject = new GameObject("Overlay Canvas");
        scene.OverlayCanvas = overlayObject.AddComponent<Canvas>();
        // Sibling order counts only within one canvas, so a popup moved to the front of the first
        // canvas still lies under this one. The order is relative: if the first canvas sorts at 0,
        // the overlay sorts at 100.
        scene.OverlayCanvas.SortingOrder = scene.Canvas.SortingOrder + 100;
        // This canvas is not a child of the other and needs a scaler of its own, or the toast and
        // the waiting overlay would not scale along with the windows.
        overlayObject.AddComponent<CanvasScaler>();
        var overlay = scene.OverlayCanvas.Transform;
        scene.Toast = BuildToast(kit, overlay);
        scene.Waiting = BuildWaiting(kit, overlay);
        return scene;
    }

    /// <summary>
    /// Returns a child stretched over its parent and already inactive, so a builder can add
    /// components and set their fields before anything reacts to activation. The caller has to
    /// activate it once the wiring is done.
    /// </summary>
    private static GameObject Hidden(string name, Transform parent)
    {
        var rect = WindowKit.Stretch(name, parent);
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }

    private static UIGameWindow BuildHud(WindowKit kit, Transform root, GameWindowsScene scene)
    {
        var obj = Hidden("Game_window", root);
        // Added before the HUD is built, because HudBuilder parents its parts to this component's
        // transform and writes its salaryInfo and motionButton. The root is passed as well, since
        // the motion window is placed beside the HUD and not inside it.
        var window = obj.AddComponent<UIGameWindow>();
        scene.Hud = HudBuilder.Build(kit, window, root);
        WindowKit.Animate(obj);
        obj.SetActive(true);
        return window;
    }

    /// <summary>A main window of six tiles; <paramref name="title"/> is a localization key.</summary>
    private static UIMainWindow BuildMainWindow(WindowKit kit, Transform root, string name, string title, Color titleColor)
    {
        var obj = Hidden(name, root);
        // Lies behind the panel and covers the screen. Unlike the decorations it is not marked
        // raycast: false, so a click beside the panel stops here and does not reach what lies
        // below.
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(1400, 820), titleColor, out var titleText);
        titleText.Text = title;
        // Stretched over the 1400×820 panel, shrunk to 1320×636 and moved down by 52. That leaves
        // 40 at the sides and the bottom, and 144 at the top for the title.
        var body = WindowKit.Box("Body", panel.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -52), new Vector2(-80, -184));
        kit.Fill(body, kit.Rounded, Color.FromBytes(236, 230, 218));
        for (var i = 0; i < 6; i++)
        {
            // Three columns and two rows, measured from the body's top left corner. Steps of 420
            // and 280 with 390×250 tiles leave gaps of 30. For i = 4 the column is 1 and the row
            // is 1, so the tile lies at (460, -320). The last column ends at 1270 of the body's
            // 1320.
            var tile = WindowKit.Box("Tile" + (i + 1), body.Transform, new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(40 + (i % 3) * 420, -40 - (i / 3) * 280), new Vector2(390, 250), new Vector2(0, 1));
            kit.Fill(tile, kit.Rounded, Color.FromBytes(255, 255, 255));
            var picture = WindowKit.Box("Picture", tile.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 150), new Vector2(0.5f, 1));
            // A paler form of the window's colour: a channel from 0 to 1 lands between 0.35 and
            // 0.95, so none can overflow. The map's (64, 156, 255) becomes about (0.50, 0.72,
            // 0.95).
            kit.Fill(picture, kit.Rounded, new Color(titleColor.R * 0.6f + 0.35f, titleColor.G * 0.6f + 0.35f, titleColor.B * 0.6f + 0.35f), raycast: false);
        }
        var window = obj.AddComponent<UIMainWindow>();
        // The listener is a method of the window component, so the button can only be wired after
        // that component has been added.
        kit.CloseButton(panel.Transform).OnClick.AddListener(window.BackAction);
        WindowKit.Animate(obj);
        obj.SetActive(true);
        return window;
    }

    /// <summary>
    /// The bar stays inactive until the last line, so the slots, their animators and the menu
    /// component become active together, with targets and starting states already set.
    /// </summary>
    private static void BuildQuickMenu(WindowKit kit, Transform hud, GameWindowsScene scene)
    {
        var bar = WindowKit.Box("ExpressMenu", hud, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(720, 132), new Vector2(0.5f, 0));
        bar.GameObject.SetActive(false);
        kit.Fill(bar, kit.Pill, new Color(0.08f, 0.1f, 0.18f, 0.78f));
        // X is the slot's centre, measured from the middle of the 720-wide bar. Slots 108 wide at
        // steps of 220 end at 274, which leaves 274 to 360 for the reward card centred at 316.
        var slots = new (string Name, UIWindowBase Target, Color Color, float X)[]
        {
            (UIExpressMenu.GameSlot, scene.GameWindow, Color.FromBytes(255, 170, 46), -220),
            ("map", scene.MapWindow, Color.FromBytes(64, 156, 255), 0),
            ("chest", scene.ChestWindow, Color.FromBytes(170, 96, 240), 220),
        };
        foreach (var (name, target, color, x) in slots)
        {
            var rect = WindowKit.Box(name, bar.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0), new Vector2(108, 108));
            kit.Fill(rect, kit.Round, color);
            // A name that matches neither of the first two arms gets the chest, so a further slot
            // needs an arm of its own to look different.
            var glyph = name switch { UIExpressMenu.GameSlot => IconGlyph.Person, "map" => IconGlyph.Flag, _ => IconGlyph.Chest };
            var icon = WindowKit.Box("Icon", rect.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
            // The painter takes channels as bytes, while the slot colours hold them from 0 to 1;
            // alpha is fixed at 255.
            var tint = new Color32((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), 255);
            kit.Fill(icon, IconPainter.Icon("menu_slot_" + name, tint, glyph), Color.White, raycast: false);
            var highlight = WindowKit.Box("Highlight", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(24, 24));
            kit.Fill(highlight, kit.Glow, new Color(1, 1, 1, 0.5f), raycast: false);
            rect.GameObject.AddComponent<Button>();
            var lit = rect.GameObject.AddComponent<UiAnimator>();
            // The two clips mirror each other over 0.15 s: the highlight goes from 0 to 1 and the
            // scale from 1 to 1.08, then back. Each ends at the values where the other begins, so
            // a completed switch has no jump.
            var on = new UiAnimationClip("lit", 0.15f);
            on.Track(UiAnimatedProperty.Alpha, "Highlight").Key(0, 0).Key(0.15f, 1);
            on.Track(UiAnimatedProperty.Scale).Key(0, 1).Key(0.15f, 1.08f);
            var off = new UiAnimationClip("unlit", 0.15f);
            off.Track(UiAnimatedProperty.Alpha, "Highlight").Key(0, 1).Key(0.15f, 0);
            off.Track(UiAnimatedProperty.Scale).Key(0, 1.08f).Key(0.15f, 1);
            lit.AddState(on);
            lit.AddState(off);
            // One bool drives both directions: set, it leads to "lit"; cleared, it leads back. The
            // name is a constant of the slot component, so the animator and the slot cannot drift
            // apart.
            lit.AddTransition(new UiAnimatorTransition("unlit", "lit", [new UiAnimatorCondition(UIExpressMenuSlot.OpenParameter, UiConditionMode.If)]));
            lit.AddTransition(new UiAnimatorTransition("lit", "unlit", [new UiAnimatorCondition(UIExpressMenuSlot.OpenParameter, UiConditionMode.IfNot)]));
            // Starts in the state that fits a bool not yet set; the clip's last keys are highlight
            // 0 and scale 1.
            lit.Play("unlit", 1);
            var slot = rect.GameObject.AddComponent<UIExpressMenuSlot>();
            slot.targetWindow = target;
        }
        // The card that reward cards fly into, at the end of the row.
        scene.ExpressCard = CollectorBuilder.BuildCard(kit, bar.Transform, new Vector2(316, 0));
        var menuAnimator = bar.GameObject.AddComponent<UiAnimator>();
        menuAnimator.AddState(UiAnimationClip.Appear("shown"));
        menuAnimator.AddState(UiAnimationClip.Disappear("hidden"));
        menuAnimator.AddTransition(new UiAnimatorTransition("hidden", "shown", [new UiAnimatorCondition(UIExpressMenu.ShowParameter, UiConditionMode.If)]));
        menuAnimator.AddTransition(new UiAnimatorTransition("shown", "hidden", [new UiAnimatorCondition(UIExpressMenu.ShowParameter, UiConditionMode.IfNot)]));
        // Set before the start state is played. With the bool still false, the condition for going
        // from "shown" to "hidden" would hold and the menu would fade out at once.
        menuAnimator.SetBool(UIExpressMenu.ShowParameter, true);
        menuAnimator.Play("shown", 1);
        bar.GameObject.AddComponent<UIExpressMenu>();
        bar.GameObject.SetActive(true);
    }

    private static UIConfirm_popup BuildConfirm(WindowKit kit, Transform root)
    {
        var obj = Hidden("Confirm_popup", root);
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(860, 520), WindowKit.TitleBarColor, out var title);
        var description = WindowKit.Text("Description", panel.Transform, new Vector2(0, 0.3f), new Vector2(1, 0.78f), 38, WindowKit.DarkText, TextAlignment.Center);
        description.Graphic.Wrap = true;
        var ok = kit.PillButton("OkButton", panel.Transform, new Vector2(160, 90), WindowKit.OkColor, out var okText);
        var cancel = kit.PillButton("CancelButton", panel.Transform, new Vector2(-160, 90), WindowKit.CancelColor, out var cancelText);
        var close = kit.CloseButton(panel.Transform);
        // No click listeners are attached here, unlike in BuildMainWindow; the popup receives its
        // three buttons and four texts through its fields.
        var popup = obj.AddComponent<UIConfirm_popup>();
        popup.titleTxt = title;
        popup.descriptionTxt = description;
        popup.okText = okText;
        popup.cancelText = cancelText;
        popup.okButton = ok;
        popup.cancelButton = cancel;
        popup.closeButton = close;
        WindowKit.Animate(obj);
        obj.SetActive(true);
        return popup;
    }

    /// <summary>
    /// One layout serves both price popups, because the fields filled in at the end are reached
    /// through UIPricePopupBase, whichever T is.
    /// </summary>
    private static T BuildPrice<T>(WindowKit kit, Transform root, string name, Color coinColor)
        where T : UIPricePopupBase, new()
    {
        var obj = Hidden(name, root);
        kit.Fill(WindowKit.Stretch("Dim", obj.Transform), null, WindowKit.DimColor);
        var panel = kit.Panel(obj.Transform, new Vector2(820, 600), WindowKit.TitleBarColor, out var title);
        var description = WindowKit.Text("Description", panel.Transform, new Vector2(0, 0.56f), new Vector2(1, 0.8f), 36, WindowKit.DarkText, TextAlignment.Center);
        var price = WindowKit.Box("Price", panel.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(320, 110));
        kit.Fill(price, kit.Pill, Color.FromBytes(236, 230, 218));
        var icon = WindowKit.Box("Icon", price.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(80, 80));
        kit.Fill(icon, kit.Round, coinColor, raycast: false);
        // Stretched over the 320-wide plate, shrunk to 200 and moved right by 50, so it runs from
        // 110 to 310. The coin disc covers 20 to 100, which leaves 10 between them.
        var amount = WindowKit.Box("Amount", price.Transform, Vector2.Zero, Vector2.One, new Vector2(50, 0), new Vector2(-120, 0));
        var amountText = amount.GameObject.AddComponent<UiText>();
        amountText.FontSize = 52;
        amountText.Color = WindowKit.DarkText;
        amountText.Alignment = TextAlignment.Center;
        amountText.VerticalAlignment = TextVerticalAlignment.Middle;
        amountText.RaycastTarget = false;
        var ok = kit.PillButton("OkButton", panel.Transform, new Vector2(160, 90), WindowKit.OkColor, out var okText);
        // Both button labels are fixed localization keys here, with translation switched on; the
        // confirm popup is handed its two labels instead.
        okText.autoTranslate = true;
        okText.Text = "ok";
        var cancel = kit.PillButton("CancelButton", panel.Transform, new Vector2(-160, 90), WindowKit.CancelColor, out var cancelText);
        cancelText.autoTranslate = true;
        cancelText.Text = "no";
        var close = kit.CloseButton(panel.Transform);
        var popup = obj.AddComponent<T>();
        popup.titleTxt = title;
        popup.descriptionTxt = description;
        popup.amountTxt = amountText;
        popup.okButton = ok;
        popup.cancelButton = cancel;
        popup.closeButton = close;
        WindowKit.Animate(obj);
        obj.SetActive(true);
        return popup;
    }

    private static UIToast BuildToast(WindowKit kit, Transform root)
    {
        // Covers 275 to 385 above the bottom edge, clear of the quick menu, which ends at 160 (28
        // + 132).
        var obj = WindowKit.Box("Toast", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(1100, 110)).GameObject;
        obj.SetActive(false);
        kit.Fill(WindowKit.Stretch("Back", obj.Transform), kit.Pill, new Color(0.1f, 0.1f, 0.16f, 0.86f), raycast: false);
        var text = WindowKit.Text("Text", obj.Transform, Vector2.Zero, Vector2.One, 40, WindowKit.LightText, TextAlignment.Center);
        var toast = obj.AddComponent<UIToast>();
        toast.toastText = text;
        toast.animator = obj.AddComponent<UiAnimator>();
        // The transition below names "show" and "hide". No other state is added to this animator,
        // so both have to come from this call.
        toast.animator.AddWindowStates();
        // The toast's stay and fade: shown for two seconds after "show", then it fades by itself.
        toast.animator.AddTransition(new UiAnimatorTransition("show", "hide", [], ExitTime: 2.2f / UiAnimationClip.DefaultDuration));
        obj.SetActive(true);
        return toast;
    }

    private static UIWaiting BuildWaiting(WindowKit kit, Transform root)
    {
        var obj = WindowKit.Stretch("Waiting", root).GameObject;
        obj.SetActive(false);
        // A child separate from the object that carries UIWaiting, so the cover can be switched
        // off while the component's own object stays active. Its fill takes pointer hits, so while
        // it is shown it blocks the windows below.
        var cover = WindowKit.Stretch("Root", obj.Transform);
        kit.Fill(cover, null, new Color(0.02f, 0.03f, 0.08f, 0.6f));
        var card = WindowKit.Box("Card", cover.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(460, 260));
        kit.Fill(card, kit.Rounded, WindowKit.PanelColor, raycast: false);
        // The ring takes 40 to 150 from the top of the 260-high card; the status text has the
        // lowest 40 percent, which begins at 156.
        var ring = WindowKit.Box("Spinner", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(110, 110), new Vector2(0.5f, 1));
        kit.Fill(ring, SpriteFactory.Ring(64, 10, 100, "waiting-ring"), new Color(WindowKit.TitleBarColor.R, WindowKit.TitleBarColor.G, WindowKit.TitleBarColor.B, 0.3f), raycast: false);
        // A bright head running round the dim track: a whole ring turning would look the same in every frame.
        var head = WindowKit.Box("Head", ring.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(26, 26));
        kit.Fill(head, kit.Round, WindowKit.TitleBarColor, raycast: false);
        ring.GameObject.AddComponent<UISpinner>();
        var status = WindowKit.Text("Status", card.Transform, new Vector2(0, 0), new Vector2(1, 0.4f), 38, WindowKit.DarkText, TextAlignment.Center);
        // Switched off before the outer object is activated, or the overlay would cover the game
        // from the start.
        cover.GameObject.SetActive(false);
        var waiting = obj.AddComponent<UIWaiting>();
        waiting.root = cover.GameObject;
        waiting.statusTitle = status;
        obj.SetActive(true);
        return waiting;
    }
}
