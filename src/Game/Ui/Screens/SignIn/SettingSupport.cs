/*
 * Fills the support page each time it is enabled: the version text, the terms button only when a
 * terms link is configured, and a badge that starts at zero until the unread count arrives by
 * callback. Attach connects the two buttons. Pressing support asks SupportLink for a link, and
 * OnSupportLink turns the answer into an opened page or a toast.
 */
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Data;
using Game.Data.Records;
using Zyvel.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>The support page: the app's version, the support link with its unread count and the terms link. Main thread.</summary>
public sealed class SettingSupport : Behaviour
{
    /// <summary>
    /// True from OnEnable to OnDisable, so a count that arrives while the page is hidden is
    /// dropped.
    /// </summary>
    private bool alive;

    public Button? supportButton { get; set; }

    public LUIText? unreadBadge { get; set; }

    public LUIText? versionTxt { get; set; }

    public Button? termsButton { get; set; }

    /// <summary>The unread count the badge shows; 0 hides it.</summary>
    public int Unread { get; private set; }

    /// <summary>The terms link of the remote configuration ("links" / "terms"), empty when there is none.</summary>
    public static string TermsLink()
    {
        var config = ServerHandler.Current?.RemoteConfig;
        return config is not null && config.Has("links") && config.Child("links").Has("terms")
            ? config.Child("links").Child("terms").GetString(string.Empty)
            : string.Empty;
    }

    public void Attach()
    {
        supportButton?.OnClick.AddListener(OpenSupport);
        termsButton?.OnClick.AddListener(OpenTerms);
    }

    public void OpenTerms()
    {
        var link = TermsLink();
        if (link.Length > 0)
        {
            SafeLinks.Open(link);
        }
    }

    public void OpenSupport() => SupportLink.Request(OnSupportLink);

    /// <summary>What the support link's answer leads to.</summary>
    public static void OnSupportLink(SupportLinkViewData? data)
    {
        // A url wins over an error; the error text is used as a toast key, and an answer with
        // neither is treated like null.
        if (data is null)
        {
            ScreenWidgets.ToastKey("support_unavailable");
        }
        else if (!string.IsNullOrEmpty(data.url))
        {
            SafeLinks.Open(data.url);
        }
        else if (!string.IsNullOrEmpty(data.error))
        {
            ScreenWidgets.ToastKey(data.error);
        }
        else
        {
            ScreenWidgets.ToastKey("support_unavailable");
        }
    }

    protected override void OnEnable()
    {
        // Set before the count is requested, and the badge is zeroed before it too, because
        // SupportLink may answer within the call itself.
        alive = true;
        var version = ServerHandler.Current?.Config.Version ?? string.Empty;
        ScreenKit.SetPlain(versionTxt, "v" + version);
        termsButton?.GameObject.SetActive(TermsLink().Length > 0);
        SetBadge(0);
        SupportLink.UnreadCount(count =>
        {
            if (alive && !IsDestroyed)
            {
                SetBadge(count);
            }
        });
    }

    protected override void OnDisable() => alive = false;

    private void SetBadge(int count)
    {
        // A negative count becomes 0, which hides the badge; Unread is updated even when there is
        // no badge.
        Unread = Math.Max(0, count);
        if (unreadBadge is null)
        {
            return;
        }
        unreadBadge.GameObject.SetActive(Unread > 0);
        ScreenKit.SetPlain(unreadBadge, Unread.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
