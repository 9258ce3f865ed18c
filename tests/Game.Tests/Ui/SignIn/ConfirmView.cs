using Game.Ui.Framework;

namespace Game.Tests.Ui.SignIn;

/// <summary>What the framework's confirm popup shows now, read off its widgets.</summary>
internal sealed record ConfirmView(string Title, string Text, string OkLabel, bool HasCancel, bool Locked, bool ShowsClose)
{
    public static ConfirmView Of(UIConfirm_popup popup) => new(
        popup.titleTxt!.Text ?? string.Empty,
        popup.descriptionTxt!.Text ?? string.Empty,
        popup.okText!.Text ?? string.Empty,
        popup.cancelButton!.GameObject.ActiveSelf,
        !popup.HasBack,
        popup.closeButton!.GameObject.ActiveSelf);
}
