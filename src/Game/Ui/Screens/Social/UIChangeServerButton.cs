using Engine;

namespace Game.Ui.Screens.Social;

/// <summary>The button that shows the current server's title. Main thread.</summary>
public sealed class UIChangeServerButton : Behaviour
{
    /// <summary>The title it shows.</summary>
    public string Title { get; private set; } = string.Empty;

    public void ShowTitle(string? title) => Title = title ?? string.Empty;
}
