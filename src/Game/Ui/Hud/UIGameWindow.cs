using Engine;
using Engine.Core;
using Engine.Preferences;
using Engine.Ui;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Ui.Framework;
using Game.Ui.Hud.Header;
using Game.Ui.Hud.Motion;
using Game.Ui.Screens.Social;

namespace Game.Ui.Hud;

/// <summary>
/// The HUD window of the city ("Game_window", opened by the name "game" whenever no other window is open): its fixed
/// buttons, the salary counter and the server button. Each opening asks for the world's full frame rate and may ask
/// the player, once per installation, for a store review. One per host. Main thread.
/// </summary>
public sealed class UIGameWindow : UIWindowBase
{
    /// <summary>Stored once the review prompt has been shown, so it never shows again.</summary>
    public const string ReviewFlagKey = "positive_review_flag";

    /// <summary>The player's level from which the review prompt may show.</summary>
    public const int ReviewFromLevel = 3;

    private static readonly ServiceKey<Action> ReviewConfirm = new("UIGameWindow.ReviewConfirm");

    public Button? motionButton;
    public Button? chatButton;
    public Button? playerInteraction;
    public Button? backPackButton;
    public Button? settingsButton;

    /// <summary>The salary counter of the HUD; its collect point is where collected salary flies.</summary>
    public UIGameResourceInfo? salaryInfo;

    /// <summary>The button that names the current server and opens the server list.</summary>
    public UIChangeServerButton? uIChangeServerButton;

    /// <summary>Refreshes the character shown in the quick menu (its icon and job); set by the character screens.</summary>
    public Action? characterRefresh;

    /// <summary>The HUD window of the current host's scene, or null when it has none.</summary>
    public static UIGameWindow? Instance => HostSingleton<UIGameWindow>.Live();

    /// <summary>The world has started in this scene.</summary>
    public bool WorldStarted { get; private set; }

    /// <summary>Readies the window for a world that starts now.</summary>
    public void OnWorldStart() => WorldStarted = true;

    public override void Open()
    {
        base.Open();
        characterRefresh?.Invoke();
        SetWorldFrameRateFactor(1);
        CheckReviewPrompt();
    }

    /// <summary>Shows the players nearby.</summary>
    public void ClickInteractionButton() => HudScreens.Open(HudScreens.Nearby);

    public void OpenChestCyclePopup() => HudScreens.Open(HudScreens.ChestCycle);

    /// <summary>Asks for a store review once: possible, the player far enough, never asked before.</summary>
    public static void CheckReviewPrompt()
    {
        var bridge = StoreReview.Bridge;
        if (!bridge.ReviewPossible || ShareResource.IfPresent is null || PlayerEconomy.Level < ReviewFromLevel || Preferences.HasKey(ReviewFlagKey))
        {
            return;
        }
        // Stored and saved before anything shows: a crash or a dismissal must not bring the prompt back.
        Preferences.SetInt(ReviewFlagKey, 1);
        Preferences.Save();
        var confirm = ReviewConfirm.GetOrCreate(static () => static () => StoreReview.Bridge.StartReview());
        UIConfirm_popup.Instance?.Show(ShareResource.Localize("support_positive_review_popup_title"),
            ShareResource.Localize("support_positive_review_popup_desc"), ShareResource.Localize("support_positive_review_popup_btn"),
            confirm, null, null, showCloseButton: true, tag: "positive_review", mandatory: false);
    }

    protected override void Awake() => HostSingleton<UIGameWindow>.Claim(this);

    protected override void OnStart()
    {
        motionButton?.OnClick.AddListener(static () => UIMotionHandler.Instance?.ClickMotionButton());
        chatButton?.OnClick.AddListener(static () => HudScreens.Open(HudScreens.Chat));
        playerInteraction?.OnClick.AddListener(ClickInteractionButton);
        backPackButton?.OnClick.AddListener(static () => HudScreens.Open(HudScreens.Backpack));
        settingsButton?.OnClick.AddListener(static () => HudScreens.Open(HudScreens.Settings));
    }

    protected override void OnDestroy() => HostSingleton<UIGameWindow>.Release(this);
}
