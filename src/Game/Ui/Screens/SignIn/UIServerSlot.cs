using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Ui.Framework;
using Protocol.Account;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// One row of the server list: the server's title and load, whether it is the current one, and the enter button
/// that moves the player there after a confirmation. Main thread.
/// </summary>
public sealed class UIServerSlot : Behaviour
{
    /// <summary>The password "SelectServer" is sent with: these servers have none.</summary>
    public const string NoPassword = "no_password";

    /// <summary>Seconds between the server's yes and leaving the current world.</summary>
    public const float LeaveDelay = 0.2f;

    // Collaborators, resolved on first use and again only when the one found has gone: the server switcher lives with
    // its scene and registers once, as it is made.
    private UIServerSwitcherPopup? switcher;

    public Button? enterButton { get; set; }

    public Button? enterRoyalPassButton { get; set; }

    public LUIText? onlineAndCapTxt { get; set; }

    public LUIText? titleTxt { get; set; }

    public GameObject? currentSlot { get; set; }

    public GameObject? currentTag { get; set; }

    public GameObject? enter_normalButton { get; set; }

    public GameObject? enter_passButton { get; set; }

    public Image? backGroundImage { get; set; }

    public GameObject? royalPassBadge { get; set; }

    public Color background_normalColor { get; set; } = Color.FromBytes(44, 52, 70);

    public Color background_passColor { get; set; } = Color.FromBytes(92, 70, 24);

    public Color title_normalColor { get; set; } = Color.FromBytes(235, 239, 247);

    public Color title_passColor { get; set; } = Color.FromBytes(255, 214, 102);

    public ServerInfo? Info { get; private set; }

    public bool IsCurrent { get; private set; }

    /// <summary>Whether a confirmed move is on its way.</summary>
    public bool Moving { get; private set; }

    private UIServerSwitcherPopup? Switcher => switcher is { } found && EngineObject.IsAlive(found) ? found : switcher = UIServerSwitcherPopup.Instance;

    private Action? onMove;

    /// <summary>Whether the player holds an active royal pass: its expiry ("royalpass" / "expireTime") lies after the server's clock.</summary>
    public static bool HasRoyalPass()
    {
        var server = ServerHandler.Current;
        if (server is null)
        {
            return false;
        }
        var root = server.ClientFlexData;
        if (!root.Has("royalpass") || !root.Child("royalpass").Has("expireTime"))
        {
            return false;
        }
        var text = root.Child("royalpass").Child("expireTime").GetString(string.Empty);
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var expiry)
            && expiry > server.ServerNow;
    }

    public void Setup(ServerInfo info, bool isCurrent, Action? move)
    {
        ArgumentNullException.ThrowIfNull(info);
        Info = info;
        IsCurrent = isCurrent;
        onMove = move;
        Moving = false;
        // Server titles are names given by people: never a key, never markup.
        ScreenKit.SetPlain(titleTxt, info.Title);
        ScreenKit.SetPlain(onlineAndCapTxt, info.Online.ToString(CultureInfo.InvariantCulture) + "/" + info.Cap.ToString(CultureInfo.InvariantCulture));
        currentSlot?.SetActive(isCurrent);
        currentTag?.SetActive(isCurrent);
        var passOnly = info.RequiredRoyalPass;
        enter_normalButton?.SetActive(!passOnly && !isCurrent);
        enter_passButton?.SetActive(passOnly && !isCurrent);
        royalPassBadge?.SetActive(passOnly);
        if (backGroundImage is not null)
        {
            backGroundImage.Color = passOnly ? background_passColor : background_normalColor;
        }
        if (titleTxt is not null)
        {
            titleTxt.Graphic.Color = passOnly ? title_passColor : title_normalColor;
        }
        var open = info.Online < info.Cap && !isCurrent;
        if (enterButton is not null)
        {
            enterButton.Interactable = open;
        }
        if (enterRoyalPassButton is not null)
        {
            enterRoyalPassButton.Interactable = enterButton?.Interactable ?? open;
        }
    }

    /// <summary>The enter buttons' handler.</summary>
    public void Connect()
    {
        if (Info is null || IsCurrent || Moving)
        {
            return;
        }
        if (Info.RequiredRoyalPass)
        {
            if (HasRoyalPass())
            {
                AskToConfirm();
            }
            else
            {
                Switcher?.Close();
            }
            return;
        }
        AskToConfirm();
    }

    private void AskToConfirm()
    {
        if (UIConfirm_popup.Instance is not { } popup)
        {
            return;
        }
        popup.Show(
            ShareResource.Localize("title_change_server"),
            ShareResource.Localize("do_you_want_to_join_the_server"),
            ShareResource.Localize("ok"),
            Move,
            null,
            null,
            showCloseButton: true,
            tag: "",
            mandatory: false);
    }

    /// <summary>The confirmed move: ask the server, then leave the current world once it agreed.</summary>
    public void Move()
    {
        if (Info?.Id is not { } id || Moving)
        {
            return;
        }
        Moving = true;
        onMove?.Invoke();
        ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.ServerSwitcherManager).CallForResult<bool>(ScriptMethods.SelectServer, OnSelected, id, NoPassword);
    }

    private void OnSelected(RequestResult<bool> result)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!result.Answered)
        {
            // No answer (the connection dropped): the busy mark stays; the disconnect is handled elsewhere.
            return;
        }
        if (!result.Ok || !result.Value)
        {
            // The server refused: the player stays where they are and is told so.
            Moving = false;
            Switcher?.ShowLoading(false);
            ScreenWidgets.ToastKey("server_select_failed");
            return;
        }
        if (enterButton is not null)
        {
            enterButton.Interactable = false;
        }
        if (enterRoyalPassButton is not null)
        {
            enterRoyalPassButton.Interactable = false;
        }
        StartCoroutine(LeaveSoon());
    }

    private System.Collections.IEnumerator LeaveSoon()
    {
        yield return new WaitForSeconds(LeaveDelay);
        DisconnectAction();
    }

    /// <summary>Leaves the current world on purpose, so the session watcher takes the player round through the sign-in scene.</summary>
    public static void DisconnectAction()
    {
        SessionWatcher.ClearConnectedMark();
        GameNetworkHandler.Existing?.LeaveWorld();
    }
}
