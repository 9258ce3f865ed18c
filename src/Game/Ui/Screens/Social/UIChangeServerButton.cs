using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Screens.SignIn;

namespace Game.Ui.Screens.Social;

/// <summary>The HUD button that shows the current server's title and opens the server list. Main thread.</summary>
public sealed class UIChangeServerButton : Behaviour
{
    /// <summary>The title it shows.</summary>
    public string Title { get; private set; } = string.Empty;

    /// <summary>The label the title goes to, when the button has one.</summary>
    public LUIText? text { get; set; }

    /// <summary>Shows a server's title: a name given by people, so never a key and never markup.</summary>
    public void ShowTitle(string? title)
    {
        Title = title ?? string.Empty;
        ScreenKit.SetPlain(text, Title);
    }

    /// <summary>The button's press: the server list.</summary>
    public void Press() => UIServerSwitcherPopup.Instance?.Open();
}
