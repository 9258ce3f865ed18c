namespace Game.Ui.Screens.SignIn;

/// <summary>
/// What one confirm popup of the sign-in screens shows: texts already localized, the ok action, an optional cancel
/// action, whether a close button is wanted and whether the popup is locked (no close button and no back).
/// </summary>
public sealed record ConfirmRequest(
    string Title,
    string Text,
    string OkLabel,
    Action? OkAction,
    string? CancelLabel = null,
    Action? CancelAction = null,
    bool CloseButton = true,
    string Tag = "",
    bool Locked = false)
{
    /// <summary>Whether a cancel button shows.</summary>
    public bool HasCancel => CancelLabel is not null;

    /// <summary>Whether the close button shows: asked for and not locked.</summary>
    public bool ShowsClose => CloseButton && !Locked;
}
