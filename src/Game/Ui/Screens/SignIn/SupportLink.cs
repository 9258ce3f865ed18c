using Game.Data;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Where the support page's link and unread count come from. The desktop build has no support desk: the link
/// answers nothing (the page then says support is unavailable) and nothing is unread. Main thread.
/// </summary>
public static class SupportLink
{
    /// <summary>Asks for the support link; the callback gets it, or null when there is none.</summary>
    public static Action<Action<SupportLinkViewData?>> Request { get; set; } = static answer => answer(null);

    /// <summary>Asks for the number of unread support messages.</summary>
    public static Action<Action<int>> UnreadCount { get; set; } = static answer => answer(0);
}
