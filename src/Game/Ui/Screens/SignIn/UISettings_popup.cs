using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Ui.Framework;
using Zyvel.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The settings popup: the account tab (avatar, nickname, level, unique id, social links) and the settings pages.
/// Opened again within ten seconds it keeps the tab it was left on; later it starts on the account tab. One per
/// scene, reached through <see cref="Instance"/>. Main thread.
/// </summary>
public sealed class UISettings_popup : AccountPopup
{
    /// <summary>Seconds after a close within which the last tab stays.</summary>
    public const float KeepTabSeconds = 10f;

    private double lastClose = double.NegativeInfinity;

    // Collaborators, resolved on first use and again only when the one found has gone: the account handler lives as
    // long as its host.
    private ServerHandler? server;

    public static UISettings_popup? Instance => HostSingleton<UISettings_popup>.Live();

    /// <summary>The account's badge: nickname, level, avatar and the pass's frame.</summary>
    public UIAccountInfoViewer? accountViewer { get; set; }

    public LUIText? uniqueIdTxt { get; set; }

    public Button? copyUniqueIdButton { get; set; }

    public UITab? tab { get; set; }

    public UITabButton? accountTab { get; set; }

    /// <summary>The tab button shown now.</summary>
    public UITabButton? SelectedTab { get; private set; }

    /// <summary>The phone-number page's tab, opened by the phone-number requirement.</summary>
    public UITabButton? phoneTab { get; set; }

    /// <summary>Opens the avatar chooser with the callback that takes the choice; unset where the game has none.</summary>
    public Action<Action<AvatarProfileData>>? AvatarPopup { get; set; }

    /// <summary>The social channels: an app link and a web link each (configuration).</summary>
    public (string App, string Web) NewsChannel { get; set; } = ("https://news.zelvar.city", "https://news.zelvar.city");

    public (string App, string Web) PhotoNetwork { get; set; } = ("photos://user?username=zelvar.city", "https://photos.example/zelvar.city");

    public (string App, string Web) MessengerChannel { get; set; } = ("messenger://resolve?domain=zelvarcity", "https://messenger.example/zelvarcity");

    /// <summary>Clock of the ten-second rule (unscaled seconds).</summary>
    public Func<double> Clock { get; set; } = static () => Time.UnscaledTimeAsDouble;

    private ServerHandler Server => server is { } found && EngineObject.IsAlive(found) ? found : server = ServerHandler.Instance;

    /// <summary>The selected avatar's name in the client data ("avatar" / "selected"), empty when none.</summary>
    public static string SelectedAvatar()
    {
        var root = ServerHandler.Instance.ClientFlexData;
        return root.Has("avatar") && root.Child("avatar").Has("selected") ? root.Child("avatar").Child("selected").GetString(string.Empty) : string.Empty;
    }

    public override void Open()
    {
        if (Clock() - lastClose > KeepTabSeconds || SelectedTab is null)
        {
            Select(accountTab);
        }
        RefreshAccount();
        base.Open();
    }

    /// <summary>Opens the popup on its account tab.</summary>
    public void OpenOnAccount()
    {
        Open();
        Select(accountTab);
    }

    /// <summary>Opens the popup on its phone-number page.</summary>
    public void OpenOnPhone()
    {
        Open();
        Select(phoneTab ?? accountTab);
    }

    public void Select(UITabButton? button)
    {
        if (button is null)
        {
            return;
        }
        SelectedTab = button;
        tab?.ShowTab(button);
    }

    public void ClickChangeAvatar()
    {
        if (AvatarPopup is not { } open)
        {
            Log.Info("[Settings] no avatar chooser in this scene");
            return;
        }
        open(ChooseAvatar);
    }

    /// <summary>Stores the chosen avatar as the selected one and shows it.</summary>
    public void ChooseAvatar(AvatarProfileData avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        Server.ClientFlexData.Child("avatar").Child("selected").SetString(avatar.name);
        RefreshAccount();
    }

    public void CopyUniqueId()
    {
        copyUniqueIdButton?.GameObject.SendMessage("Copy", null, requireReceiver: false);
        Input.ClipboardText = Server.UniqueId;
    }

    public void OpenNewsChannel() => OpenPair(NewsChannel);

    public void OpenPhotoNetwork() => OpenPair(PhotoNetwork);

    public void OpenMessengerChannel() => OpenPair(MessengerChannel);

    /// <summary>The account view: nickname, level and avatar as the account has them, and "#" + the unique id.</summary>
    public void RefreshAccount()
    {
        var account = Server;
        ScreenKit.SetPlain(uniqueIdTxt, "#" + account.UniqueId);
        var level = account.AccountData.Has("level") ? account.AccountData.Child("level").GetInt(1) : 1;
        var avatarName = SelectedAvatar();
        var known = ShareResource.IfPresent?.AvatarProfiles.Any(a => a.name == avatarName) == true;
        if (accountViewer is not { } viewer)
        {
            return;
        }
        viewer.ShowAccountValues(account.AccountId, level, account.Nickname, UIServerSlot.HasRoyalPass(), known ? avatarName : string.Empty);
        // An avatar name without its picture shows no avatar.
        viewer.avatar?.GameObject.SetActive(known && viewer.avatar.Sprite is not null);
    }

    protected override void OnCreate() => HostSingleton<UISettings_popup>.Claim(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        HostSingleton<UISettings_popup>.Release(this);
    }

    protected override void OnClosing() => lastClose = Clock();

    private static void OpenPair((string App, string Web) link)
    {
        // App links of other schemes have no opener here; the web address stands in for them.
        if (!SafeLinks.Open(link.App))
        {
            SafeLinks.Open(link.Web);
        }
    }
}
