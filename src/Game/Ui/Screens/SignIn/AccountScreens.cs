/*
 * Assembles the account interface object by object in code. Build chooses the root, makes the HUD
 * buttons, then the server, settings, phone and terms popups, and last the confirm popup, the
 * toast and two helper components. The popups built here follow one pattern: PopupFrame makes the
 * cover, panel, title and cross, the popup's component goes on the frame, its fields are filled
 * with the controls, and the frame is hidden. BuildSettings also fills Pages and Tabs, where the
 * page builders find their parents. Wiring that needs an object made later goes through a lambda
 * that reads it when pressed.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;
using Game.Ui.Screens.Social;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The game scene's account screens, built in code: the HUD's settings and server buttons, the settings popup with
/// its pages, the server list, the phone-number popup and the terms popup, on a canvas of their own or on the
/// scene's window layer. They ask and tell through the framework's confirm popup and toast: the scene's own where it
/// has them, else ones built here. Main thread.
/// </summary>
public sealed class AccountScreens
{
    /// <summary>
    /// Anchors as shares of the parent, x from the left and y from the bottom: (0.5, 0.5) is its
    /// middle and (0.5, 1) the middle of its top edge. Offsets down from an upper anchor are
    /// therefore negative.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>Where the HUD buttons' row starts below the top of the canvas, and how tall it is.</summary>
    public const float HudRowTop = 32, HudRowHeight = 80;

    /// <summary>How far the settings button's lights run inside its edge: clear of its rounded corners.</summary>
    public const float PerimeterInset = 6;

    private AccountScreens(Canvas? canvas) => Canvas = canvas;

    /// <summary>The canvas made for the screens, or null when they were built on the scene's.</summary>
    public Canvas? Canvas { get; }

    public Button SettingsButton { get; private set; } = null!;

    public UIChangeServerButton ServerButton { get; private set; } = null!;

    public UIConfirm_popup Confirm { get; private set; } = null!;

    public UISettings_popup Settings { get; private set; } = null!;

    public UIServerSwitcherPopup Servers { get; private set; } = null!;

    public UIPhonenumberConnector Phone { get; private set; } = null!;

    public UITerms_Conditions Terms { get; private set; } = null!;

    public UIToast Toast { get; private set; } = null!;

    /// <summary>The settings pages by their tab's key.</summary>
    public Dictionary<string, GameObject> Pages { get; } = [];

    /// <summary>The tab buttons by their key.</summary>
    public Dictionary<string, UITabButton> Tabs { get; } = [];

    /// <summary>
    /// Builds the screens under <paramref name="root"/> (a canvas of their own when null), with the HUD buttons under
    /// <paramref name="hud"/> (the root when null) so that they come and go with the HUD window.
    /// </summary>
    public static AccountScreens Build(RectTransform? root = null, RectTransform? hud = null)
    {
        // A canvas is made only when no root is given, so the null-forgiving use of it below
        // holds. A caller that gives a root gets a null Canvas back.
        var canvas = root is null ? ScreenKit.Canvas("Account Canvas", 50) : null;
        var screens = new AccountScreens(canvas);
        root ??= canvas!.RectTransform;
        screens.BuildHud(hud ?? root);
        screens.Servers = BuildServers(root);
        // An instance call, unlike the other popups, because it fills Pages and Tabs of this
        // object.
        screens.Settings = screens.BuildSettings(root);
        screens.Phone = BuildPhone(root);
        screens.Terms = BuildTerms(root);
        // A confirm popup or toast that already exists in the scene is reused; a second is built
        // only when Instance is null.
        screens.Confirm = UIConfirm_popup.Instance ?? ScreenWidgets.ConfirmPopup(root);
        screens.Toast = UIToast.Instance ?? ScreenWidgets.Toast(root);
        // AccountSceneUi takes the scene's screens port on waking only if it is free, and
        // AccountBackKey does nothing while a window manager exists, so both can be added whether
        // or not the scene has its own. They sit on the root and go when it goes.
        root.GameObject.AddComponent<AccountSceneUi>();
        root.GameObject.AddComponent<AccountBackKey>();
        return screens;
    }

    private void BuildHud(RectTransform root)
    {
        // The top-right corner, on the row of the HUD's coin and gem counters, so nothing below that row is covered.
        var corner = new Vector2(1, 1);
        // Settings is still null here, as Build makes the HUD first. The lambda reads the property
        // at the press; handing over Settings.Open itself would fail on the null now.
        SettingsButton = ScreenKit.Button("Settings Button", root, corner, new Vector2(-160, -HudRowTop), new Vector2(260, HudRowHeight), "setting_title", ScreenKit.PanelColor, () => Settings.Open());
        // Made without an action because Press belongs to a component that can only be added once
        // the button's object exists; the listener follows below.
        var serverButton = ScreenKit.Button("Server Button", root, corner, new Vector2(-460, -HudRowTop), new Vector2(300, HudRowHeight), "server_button", ScreenKit.PanelColor, null);
        ServerButton = serverButton.GameObject.AddComponent<UIChangeServerButton>();
        ServerButton.text = ScreenKit.Caption(serverButton);
        serverButton.OnClick.AddListener(ServerButton.Press);

        // Two lights run round the settings button, on its fill: inside its rounded edge, and as plain bars (a
        // rounded sprite sliced down to a light's thickness would show only its ends).
        var light = SettingsButton.GameObject.AddComponent<UIPerimeterLight>();
        light.inset = PerimeterInset;
        var rect = SettingsButton.GameObject.GetComponent<RectTransform>()!;
        for (var i = 0; i < 4; i++)
        {
            var box = ScreenKit.Box("Light " + i, rect, Center, Vector2.Zero, new Vector2(4, 4));
            // The lights lie over the button, so they take no raycasts and the press still reaches
            // it.
            var bar = ScreenKit.Paint(box, ScreenKit.AccentColor, raycast: false);
            bar.Sprite = null;
            bar.Type = ImageType.Simple;
            light.boxes.Add(box);
        }
    }

    /// <summary>
    /// Makes the part the popups share: a frame filling the parent with the dim colour, a centred
    /// panel, a title and a cross. It returns an active frame with no popup component; the caller
    /// adds that, fills the panel and hides the frame. The close action is therefore handed in
    /// before the popup it closes exists.
    /// </summary>
    private static (RectTransform Root, RectTransform Panel) PopupFrame(string name, RectTransform parent, Vector2 size, string titleKey, out LUIText title, Action close)
    {
        var frame = ScreenKit.Fill(name, parent);
        ScreenKit.Paint(frame, ScreenKit.DimColor);
        var panel = ScreenKit.Box("Panel", frame, Center, Vector2.Zero, size);
        ScreenKit.Paint(panel, ScreenKit.PanelColor);
        title = ScreenKit.Label("Title", panel, Top, new Vector2(0, -50), new Vector2(size.X - 200, 70), titleKey, 44);
        ScreenKit.Button("Close", panel, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(70, 70), "×", ScreenKit.RowColor, close, translate: false);
        return (frame, panel);
    }

    private static UIServerSwitcherPopup BuildServers(RectTransform root)
    {
        // Captured by the close action before it has a value. The lambda reads the variable when
        // pressed, by which time AddComponent below has set it; until then the null check makes a
        // press do nothing.
        UIServerSwitcherPopup? popup = null;
        var (frame, panel) = PopupFrame("UIServerSwitcherPopup", root, new Vector2(1100, 800), "server_list_title", out _, () => popup?.Close());
        popup = frame.GameObject.AddComponent<UIServerSwitcherPopup>();
        var list = ScreenKit.Box("Container", panel, Top, new Vector2(0, -120), new Vector2(1000, 640));
        // Rows keep their own height of 110 and are stacked with 12 between them: five take 5 *
        // 110 + 4 * 12 = 598 of the container's 640.
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = false;
        popup.container = list;
        var loading = ScreenKit.Label("Loading", panel, Center, Vector2.Zero, new Vector2(600, 80), "waiting", 36);
        popup.loadingObject = loading.GameObject;
        // The popup gets a method that builds a row under a given parent, not a template object to
        // copy.
        popup.uIServerSlotSource = BuildSlot;
        frame.GameObject.SetActive(false);
        return popup;
    }

    private static UIServerSlot BuildSlot(RectTransform parent)
    {
        var row = ScreenKit.Box("#", parent, Top, Vector2.Zero, new Vector2(1000, 110));
        var background = ScreenKit.Paint(row, ScreenKit.RowColor);
        var slot = row.GameObject.AddComponent<UIServerSlot>();
        slot.backGroundImage = background;
        // Starts empty with translate: false, since it is to hold data and not a language key.
        slot.titleTxt = ScreenKit.Label("Title", row, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(480, 80), string.Empty, 36, TextAlignment.Left, translate: false);
        // The left-middle pivot makes the x offset mean the text's left edge, so the title runs
        // from 30 to 510 in a row of 1000.
        slot.titleTxt.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        slot.onlineAndCapTxt = ScreenKit.Label("Online", row, Center, new Vector2(40, 0), new Vector2(200, 80), string.Empty, 32, translate: false);
        // This label and the two enter buttons below share one offset at the right end, so they
        // are readable only when one of the three is shown at a time.
        var current = ScreenKit.Label("Current", row, new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(240, 80), "server_current", 30);
        slot.currentSlot = current.GameObject;
        slot.currentTag = current.GameObject;
        var badge = ScreenKit.Label("Pass", row, Center, new Vector2(-160, 0), new Vector2(220, 60), "server_pass_only", 24);
        slot.royalPassBadge = badge.GameObject;
        var enter = ScreenKit.Button("Enter", row, new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(220, 80), "server_enter", ScreenKit.AccentColor, slot.Connect);
        var enterPass = ScreenKit.Button("Enter Pass", row, new Vector2(1, 0.5f), new Vector2(-140, 0), new Vector2(220, 80), "server_enter", Color.FromBytes(200, 160, 40), slot.Connect);
        slot.enterButton = enter;
        slot.enterRoyalPassButton = enterPass;
        slot.enter_normalButton = enter.GameObject;
        slot.enter_passButton = enterPass.GameObject;
        return slot;
    }

    private UISettings_popup BuildSettings(RectTransform root)
    {
        UISettings_popup? popup = null;
        var (frame, panel) = PopupFrame("UISettings_popup", root, new Vector2(1600, 920), "setting_title", out _, () => popup?.Close());
        popup = frame.GameObject.AddComponent<UISettings_popup>();
        var tab = panel.GameObject.AddComponent<UITab>();
        popup.tab = tab;
        var pageArea = ScreenKit.Box("Pages", panel, new Vector2(1, 0.5f), new Vector2(-40, -40), new Vector2(1150, 760), new Vector2(1, 0.5f));
        // Each key goes into the object names, the caption's language key, and the lookup in Pages
        // and Tabs. A new entry needs a text for setting_tab_ plus the key, and a builder call
        // below, or its page stays empty. The order here is the order down the panel.
        string[] keys = ["account", "gameplay", "audio", "graphics", "language", "notification", "advanced", "support", "phone"];
        for (var i = 0; i < keys.Length; i++)
        {
            // Tabs are 84 apart and 72 tall, so 12 lies between them. With the centred pivot set
            // below, the ninth is centred at -822 and ends at -858 in a panel of 920; a tenth
            // would end at -942, outside it.
            var button = ScreenKit.Button("Tab " + keys[i], panel, new Vector2(0, 1), new Vector2(190, -150 - i * 84), new Vector2(300, 72), "setting_tab_" + keys[i], ScreenKit.RowColor, null);
            button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
            // The tab framework lights the chosen tab white and dims the others: dark captions read on both.
            ScreenKit.Caption(button)!.Graphic.Color = ScreenKit.PanelColor;
            var tabButton = button.GameObject.AddComponent<UITabButton>();
            tabButton.tab = tab;
            tabButton.image = button.GameObject.GetComponent<Image>();
            var page = ScreenKit.Fill("Page " + keys[i], pageArea);
            var tabPage = page.GameObject.AddComponent<UITabPage>();
            tabPage.tab = tab;
            tab.items.Add(new UITab.Item { uITabButton = tabButton, uITabPage = tabPage });
            // Each page is hidden before its contents are built, so components added to it later
            // are not enabled until it is shown.
            page.GameObject.SetActive(false);
            Pages[keys[i]] = page.GameObject;
            Tabs[keys[i]] = tabButton;
            // A copy for the lambda: i is one variable shared by the whole loop and stands at 9
            // when a tab is pressed, where keys[i] would be out of range.
            var key = keys[i];
            button.OnClick.AddListener(() => popup.Select(Tabs[key]));
        }
        popup.accountTab = Tabs["account"];
        popup.phoneTab = Tabs["phone"];
        // Runs after the loop because the builders look their page up by key, and a key that is
        // not there yet would throw.
        BuildAccountPage(popup, Rect(Pages["account"]));
        BuildGamePlayPage(Rect(Pages["gameplay"]));
        BuildAudioPage(Rect(Pages["audio"]));
        BuildGraphicsPage(Rect(Pages["graphics"]));
        BuildLanguagePage(Rect(Pages["language"]));
        var notification = Rect(Pages["notification"]).GameObject.AddComponent<SettingNotification>();
        notification.switcher = Row(Rect(Pages["notification"]), 0, "setting_notifications");
        var advanced = Rect(Pages["advanced"]).GameObject.AddComponent<SettingAdvanced>();
        advanced.showPingSwitcher = Row(Rect(Pages["advanced"]), 0, "setting_show_ping");
        advanced.showNetworkSwitcher = Row(Rect(Pages["advanced"]), 1, "setting_show_network");
        advanced.showFpsSwitcher = Row(Rect(Pages["advanced"]), 2, "setting_show_fps");
        advanced.showPlayersSwitcher = Row(Rect(Pages["advanced"]), 3, "setting_show_players");
        BuildSupportPage(Rect(Pages["support"]));
        BuildPhonePage(Rect(Pages["phone"]));
        frame.GameObject.SetActive(false);
        return popup;
    }

    private static RectTransform Rect(GameObject page) => page.GetComponent<RectTransform>()!;

    /// <summary>
    /// The offset of a row below the top of its page: row 0 is at -60, row 3 at -390. Row controls
    /// are up to 80 tall, so at least 30 stays free between rows.
    /// </summary>
    private static float RowY(int row) => -60 - row * 110;

    private static StateSwitcherButton Row(RectTransform page, int row, string labelKey)
    {
        RowLabel(page, row, labelKey);
        return ScreenKit.Switcher("Switcher", page, new Vector2(1, 1), new Vector2(-260, RowY(row)), new Vector2(460, 80));
    }

    private static void RowLabel(RectTransform page, int row, string labelKey)
    {
        var label = ScreenKit.Label("Label " + labelKey, page, new Vector2(0, 1), new Vector2(30, RowY(row)), new Vector2(560, 80), labelKey, 32, TextAlignment.Left);
        label.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
    }

    /// <summary>
    /// Returns both parts so that the caller can store them in the page component's fields in one
    /// assignment. The slider takes its limits from the caller, and the value text starts empty.
    /// </summary>
    private static (Slider Slider, LUIText Value) SliderRow(RectTransform page, int row, string labelKey, float min, float max)
    {
        RowLabel(page, row, labelKey);
        var slider = ScreenKit.Slider("Slider " + labelKey, page, new Vector2(1, 1), new Vector2(-330, RowY(row)), new Vector2(400, 40), min, max);
        var value = ScreenKit.Label("Value " + labelKey, page, new Vector2(1, 1), new Vector2(-70, RowY(row)), new Vector2(120, 60), string.Empty, 30, translate: false);
        value.LanguageDigits = true;
        return (slider, value);
    }

    private static void BuildAccountPage(UISettings_popup popup, RectTransform page)
    {
        var badge = ScreenKit.Box("Account", page, Top, new Vector2(0, -30), new Vector2(900, 230), Top);
        // Off while the viewer is put together and on again once its picture and texts are set, so
        // that enabling it finds those fields filled.
        badge.GameObject.SetActive(false);
        var viewer = badge.GameObject.AddComponent<UIAccountInfoViewer>();
        var picture = ScreenKit.Box("Avatar", badge, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(160, 160), new Vector2(0, 0.5f));
        viewer.avatar = picture.GameObject.AddComponent<Image>();
        viewer.avatar.RaycastTarget = false;
        viewer.userNicknameText = ScreenKit.Label("Nickname", badge, new Vector2(0.5f, 1), new Vector2(100, -60), new Vector2(600, 70), string.Empty, 44, translate: false);
        var level = ScreenKit.Box("Level Badge", badge, new Vector2(0.5f, 1), new Vector2(100, -150), new Vector2(160, 60));
        viewer.levelBadgeImage = ScreenKit.Paint(level, ScreenKit.RowColor, raycast: false);
        viewer.userLevelText = ScreenKit.Label("Level", level, new Vector2(0.5f), Vector2.Zero, new Vector2(150, 56), string.Empty, 32, translate: false);
        badge.GameObject.SetActive(true);
        popup.accountViewer = viewer;
        popup.uniqueIdTxt = ScreenKit.Label("Unique Id", page, Top, new Vector2(-150, -300), new Vector2(500, 60), string.Empty, 32, translate: false);
        // The popup exists by now, so its methods can be passed directly, without the lambda that
        // the cross needed.
        popup.copyUniqueIdButton = ScreenKit.Button("Copy Id", page, Top, new Vector2(250, -300), new Vector2(260, 70), "setting_copy_id", ScreenKit.RowColor, popup.CopyUniqueId);
        ScreenKit.Button("Change Avatar", page, Top, new Vector2(0, -400), new Vector2(360, 70), "setting_change_avatar", ScreenKit.AccentColor, popup.ClickChangeAvatar);
        // Three buttons 320 wide at steps of 360 leave 40 between them and span 1040 of the page.
        ScreenKit.Button("News", page, new Vector2(0.5f, 0), new Vector2(-360, 80), new Vector2(320, 70), "setting_news", ScreenKit.RowColor, popup.OpenNewsChannel);
        ScreenKit.Button("Photos", page, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(320, 70), "setting_photos", ScreenKit.RowColor, popup.OpenPhotoNetwork);
        ScreenKit.Button("Messenger", page, new Vector2(0.5f, 0), new Vector2(360, 80), new Vector2(320, 70), "setting_messenger", ScreenKit.RowColor, popup.OpenMessengerChannel);
    }

    private static void BuildGamePlayPage(RectTransform page)
    {
        // The two sliders below take their limits from SettingsManager, so a change there reaches
        // this page by itself; the switchers go on rows 2 to 4 under them.
        var settings = page.GameObject.AddComponent<UIGamePlaySettings>();
        (settings.slider_fov, settings.fovValueTxt) = SliderRow(page, 0, "setting_fov", SettingsManager.MinFov, SettingsManager.MaxFov);
        (settings.slider_camera_intensity, settings.cameraIntensityValueTxt) = SliderRow(page, 1, "setting_camera_intensity", SettingsManager.MinCameraIntensity, SettingsManager.MaxCameraIntensity);
        settings.invertCameraYSwitcher = Row(page, 2, "setting_invert_camera_y");
        settings.forwardLockSwitcher = Row(page, 3, "setting_forward_lock");
        settings.firstPersonSwitcher = Row(page, 4, "setting_first_person");
        // Last, because the fields it may read are null until the lines above have run.
        settings.Attach();
    }

    private static void BuildAudioPage(RectTransform page)
    {
        var audio = page.GameObject.AddComponent<UIAudioSettings>();
        (audio.slider_sfx, audio.sfxValueTxt) = SliderRow(page, 0, "setting_sfx", 0, 1);
        (audio.slider_music, audio.musicValueTxt) = SliderRow(page, 1, "setting_music", 0, 1);
        (audio.slider_radioCity, audio.radioCityValueTxt) = SliderRow(page, 2, "setting_radio_city", 0, 1);
        audio.resetButton = ScreenKit.Button("Reset", page, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 70), "setting_reset", ScreenKit.RowColor, null);
        audio.Attach();
    }

    /// <summary>
    /// Turns pairs into switcher states in the order given: value identifies the state, title is
    /// the language key shown for it.
    /// </summary>
    private static List<StateSwitcherButton.Item> Items(params (string Value, string Title)[] items) =>
        items.Select(i => new StateSwitcherButton.Item { value = i.Value, title = i.Title }).ToList();

    private static void BuildGraphicsPage(RectTransform page)
    {
        var graphics = page.GameObject.AddComponent<SettingGraphic>();
        var levels = Items((SettingsManager.LabelLow, "quality_low"), (SettingsManager.LabelMedium, "quality_medium"), (SettingsManager.LabelHigh, "quality_high"));
        graphics.stateSwitcherButton_quality = Row(page, 0, "setting_quality");
        graphics.stateSwitcherButton_quality.states = levels;
        graphics.stateSwitcherButton_frame = Row(page, 1, "setting_frame_rate");
        // Here the value is a literal text such as 30 fps, not a SettingsManager label; anything
        // that compares it must spell it the same way.
        graphics.stateSwitcherButton_frame.states = Items(("30 fps", "fps_30"), ("45 fps", "fps_45"), ("60 fps", "fps_60"), ("90 fps", "fps_90"), ("120 fps", "fps_120"));
        graphics.stateSwitcherButton_distance = Row(page, 2, "setting_render_far");
        graphics.stateSwitcherButton_distance.states = Items((SettingsManager.LabelLow, "quality_low"), (SettingsManager.LabelMedium, "quality_medium"), (SettingsManager.LabelHigh, "quality_high"));
        graphics.stateSwitcherButton_resolution = Row(page, 3, "setting_resolution");
        graphics.stateSwitcherButton_resolution.states = Items((SettingsManager.LabelLow, "quality_low"), (SettingsManager.LabelMedium, "quality_medium"), (SettingsManager.LabelHigh, "quality_high"));
        graphics.resetButton = ScreenKit.Button("Reset", page, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 70), "setting_reset", ScreenKit.RowColor, null);
        graphics.Attach();
    }

    private static void BuildLanguagePage(RectTransform page)
    {
        // Choosing and applying are two controls: the switcher on row 0 and a separate button. The
        // switcher gets no states here, unlike those on the graphics page.
        var language = page.GameObject.AddComponent<SettingLanguage>();
        language.switcher = Row(page, 0, "setting_tab_language");
        language.applyButton = ScreenKit.Button("Apply", page, Center, new Vector2(0, -60), new Vector2(360, 80), "setting_apply", ScreenKit.AccentColor, null);
        language.Attach();
    }

    private static void BuildSupportPage(RectTransform page)
    {
        var support = page.GameObject.AddComponent<SettingSupport>();
        support.supportButton = ScreenKit.Button("Support", page, Top, new Vector2(0, -80), new Vector2(460, 80), "setting_support", ScreenKit.AccentColor, null);
        support.unreadBadge = ScreenKit.Label("Unread", page, Top, new Vector2(260, -50), new Vector2(60, 60), string.Empty, 26, translate: false);
        // Like the support button it has no action here; both are handed to the component as
        // fields before Attach.
        support.termsButton = ScreenKit.Button("Terms", page, Top, new Vector2(0, -200), new Vector2(460, 80), "setting_terms", ScreenKit.RowColor, null);
        support.versionTxt = ScreenKit.Label("Version", page, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(400, 60), string.Empty, 28, translate: false);
        support.Attach();
    }

    private static void BuildPhonePage(RectTransform page)
    {
        var phone = page.GameObject.AddComponent<SettingPhoneNumber>();
        phone.phonenumberTxt = ScreenKit.Label("Number", page, Top, new Vector2(0, -80), new Vector2(800, 70), string.Empty, 34, translate: false);
        // The field takes the object and not the text, as the wording is fixed by its key and only
        // its being shown can vary.
        phone.linkedTag = ScreenKit.Label("Linked", page, Top, new Vector2(0, -160), new Vector2(300, 60), "phonenumber_linked_tag", 30).GameObject;
        phone.connectPhonenumberButton = ScreenKit.Button("Connect", page, Center, new Vector2(0, 0), new Vector2(460, 80), "connect_phonenumber", ScreenKit.AccentColor, null);
        phone.recoverButton = ScreenKit.Button("Recover", page, Center, new Vector2(0, -120), new Vector2(460, 80), "phonenumber_recover", ScreenKit.RowColor, null);
        phone.Attach();
    }

    private static UIPhonenumberConnector BuildPhone(RectTransform root)
    {
        UIPhonenumberConnector? popup = null;
        // The cross calls CloseButton here, not Close as in the other frames, so the popup's own
        // button handler decides what a press does. The title label is kept because the component
        // holds it as a field.
        var (frame, panel) = PopupFrame("UIPhonenumberConnector", root, new Vector2(1300, 960), "connect_phonenumber", out var title, () => popup?.CloseButton());
        popup = frame.GameObject.AddComponent<UIPhonenumberConnector>();
        popup.titleTxt = title;
        popup.hintText = ScreenKit.Label("Hint", panel, Top, new Vector2(0, -130), new Vector2(1100, 70), "set_phonenumber_desc", 30);
        popup.otherDeviceSendText = ScreenKit.Label("Other Device Send", panel, Top, new Vector2(-250, -300), new Vector2(700, 160), string.Empty, 30, translate: false);
        var qr = ScreenKit.Box("QR Send", panel, Top, new Vector2(380, -330), new Vector2(300, 300));
        popup.qrSend = qr.GameObject.AddComponent<RawImage>();
        popup.sentFromOtherPhoneButton = ScreenKit.Button("Sent Other", panel, Top, new Vector2(-250, -460), new Vector2(560, 80), "phonenumber_sent_other", ScreenKit.RowColor, popup.SentFromOtherPhone)
            .GameObject.GetComponent<RectTransform>();
        popup.sendSmsButton = ScreenKit.Button("Send SMS", panel, Top, new Vector2(-250, -560), new Vector2(560, 80), "phonenumber_send_sms", ScreenKit.AccentColor, popup.SendSMS)
            .GameObject.GetComponent<RectTransform>();
        popup.otherDeviceText = ScreenKit.Label("Other Device", panel, Center, new Vector2(-250, -170), new Vector2(700, 120), string.Empty, 28, translate: false);
        popup.otherDeviceText.GameObject.SetActive(false);
        var qrWait = ScreenKit.Box("QR Waiting", panel, Center, new Vector2(380, -170), new Vector2(240, 240));
        popup.qrWaiting = qrWait.GameObject.AddComponent<RawImage>();
        qrWait.GameObject.SetActive(false);
        popup.cancelWaitingButton = ScreenKit.Button("Cancel Waiting", panel, Center, new Vector2(0, -300), new Vector2(300, 70), "phonenumber_cancel_wait", ScreenKit.RowColor, popup.CancelWaiting)
            .GameObject.GetComponent<RectTransform>();
        popup.loading = ScreenKit.Label("Loading", panel, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(500, 60), "waiting", 30).GameObject;
        popup.uITimer = ScreenWidgets.Timer("Timer", panel, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(260, 60), 34, RealtimeClock.Instance);
        // Takes 1000 by 500 in the middle of the panel, over the same area as controls made above.
        // Its text and both buttons are its children, so switching recoveryWindow shows or hides
        // the whole step.
        var recovery = ScreenKit.Box("Recovery", panel, Center, Vector2.Zero, new Vector2(1000, 500));
        ScreenKit.Paint(recovery, ScreenKit.RowColor);
        popup.recoveryAccountInfo = ScreenKit.Label("Account", recovery, Center, new Vector2(0, 80), new Vector2(900, 90), string.Empty, 40, translate: false);
        popup.recoveryButton = ScreenKit.Button("Recover", recovery, Center, new Vector2(-200, -120), new Vector2(360, 80), "phonenumber_recover_account", ScreenKit.AccentColor, popup.RecoveryAccount);
        popup.recoveryCancel = ScreenKit.Button("Cancel", recovery, Center, new Vector2(200, -120), new Vector2(360, 80), "phonenumber_recover_cancel", ScreenKit.RowColor, popup.CancelRecovery);
        popup.recoveryWindow = recovery.GameObject;
        recovery.GameObject.SetActive(false);
        frame.GameObject.SetActive(false);
        return popup;
    }

    private static UITerms_Conditions BuildTerms(RectTransform root)
    {
        UITerms_Conditions? popup = null;
        // The object is named by the popup's own constant, so a search by that name keeps working
        // if it changes. The title key is empty, and the label is given to the component instead.
        var (frame, panel) = PopupFrame(UITerms_Conditions.ObjectName, root, new Vector2(1200, 900), string.Empty, out var title, () => popup?.Close());
        popup = frame.GameObject.AddComponent<UITerms_Conditions>();
        popup.termsTitleTxt = title;
        var view = ScreenKit.Box("Scroll", panel, Top, new Vector2(0, -120), new Vector2(1080, 520));
        ScreenKit.Paint(view, ScreenKit.RowColor);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Three layers make the scrolling: the view carries the ScrollRect, the viewport fills it
        // and masks what lies outside, and the content moves inside the viewport.
        var viewport = ScreenKit.Fill("Viewport", view);
        viewport.GameObject.AddComponent<RectMask>();
        // Starts with height 0 and gets its real height from the fitter below, which follows the
        // text's preferred height; the scroll range comes from that.
        var content = ScreenKit.Box("Content", viewport, Top, Vector2.Zero, new Vector2(1040, 0));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.descriptionTxt = ScreenKit.Label("Text", content, Top, Vector2.Zero, new Vector2(1000, 100), string.Empty, 30, TextAlignment.Right);
        scroll.Viewport = viewport;
        scroll.Content = content;
        popup.scroll = scroll;
        var row = ScreenKit.Box("Toggle Row", panel, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 80));
        popup.toggleRow = row;
        popup.toggleGroup = row.GameObject.AddComponent<CanvasGroup>();
        popup.acceptToggle = ScreenKit.Toggle("Accept Toggle", row, Center, Vector2.Zero, new Vector2(880, 70), "terms_accept_tick");
        // The accept button sits in a box of its own size that carries the CanvasGroup, so the
        // whole button, caption included, can be faded or blocked through the group.
        var acceptRect = ScreenKit.Box("Accept", panel, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 90));
        popup.acceptGroup = acceptRect.GameObject.AddComponent<CanvasGroup>();
        var accept = ScreenKit.Button("Accept Button", acceptRect, Center, Vector2.Zero, new Vector2(400, 90), "terms_accept", ScreenKit.AccentColor, null);
        popup.scrollHint = ScreenKit.Label("Scroll Hint", panel, new Vector2(0.5f, 0), new Vector2(0, 290), new Vector2(600, 60), "terms_scroll_hint", 28).GameObject.GetComponent<RectTransform>();
        popup.scrollHint!.GameObject.SetActive(false);
        // Placed at the same offset as the toggle row, so it is hidden at first: the two are
        // readable only one at a time.
        popup.acceptedNote = ScreenKit.Label("Accepted", panel, new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(700, 60), "terms_accepted_note", 30).GameObject;
        popup.acceptedNote.SetActive(false);
        // The button was made without an action, so it is handed over here, after the fields above
        // are set.
        popup.Attach(accept);
        frame.GameObject.SetActive(false);
        return popup;
    }
}
