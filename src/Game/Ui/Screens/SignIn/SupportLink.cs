using Engine;
using Engine.Core;
using Game.Data;
using Game.Data.Records;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Where the support page's link and unread count come from. The desktop build has no support desk: the link
/// answers nothing (the page then says support is unavailable) and nothing is unread. Each engine host keeps its
/// own; a host that set none has the desktop's. Main thread of the host.
/// </summary>
public static class SupportLink
{
    private static readonly ServiceKey<Action<Action<SupportLinkViewData?>>> RequestKey = new("SupportLink.Request");
    private static readonly ServiceKey<Action<Action<int>>> UnreadCountKey = new("SupportLink.UnreadCount");
    private static readonly Action<Action<SupportLinkViewData?>> NoLink = static answer => answer(null);
    private static readonly Action<Action<int>> NoneUnread = static answer => answer(0);

    /// <summary>Asks for the support link; the callback gets it, or null when there is none.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Action<Action<SupportLinkViewData?>> Request
    {
        get => RequestKey.Value ?? NoLink;
        set => RequestKey.Value = value;
    }

    /// <summary>Asks for the number of unread support messages.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Action<Action<int>> UnreadCount
    {
        get => UnreadCountKey.Value ?? NoneUnread;
        set => UnreadCountKey.Value = value;
    }
}
