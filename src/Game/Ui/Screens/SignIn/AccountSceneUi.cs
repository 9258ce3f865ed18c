using Engine;
using Engine.Core;
using Game.Core.Scene;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The screens port of a game scene that has no HUD of its own to offer it: toasts and confirmations go to the
/// scene's toast and confirm popup, and the settings open on the settings popup. The HUD's own
/// steps (express menu, windows, header, salary) have nothing to show here. Put in place only where no other
/// screen took the port; it leaves with the account screens. Main thread.
/// </summary>
public sealed class AccountSceneUi : Behaviour, IGameSceneUi
{
    public void ShowToast(string text) => ScreenWidgets.Toast(text);

    public void ShowConfirm(string title, string body, string confirmLabel, Action? onConfirm, string? cancelLabel, Action? onCancel,
        bool closeButton, string extraText, bool flag) =>
        UIConfirm_popup.Instance?.Show(title, body, confirmLabel, onConfirm, cancelLabel, onCancel, closeButton, extraText, flag);

    public void OpenSettings() => UISettings_popup.Instance?.OpenOnPhone();

    public void CloseExpressMenu()
    {
    }

    public void OpenWindow(string name)
    {
    }

    public void RefreshHeader()
    {
    }

    public void ShowSalaryInfo()
    {
    }

    protected override void Awake() => GameScenePorts.Current.Ui ??= this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameScenePorts.Current.Ui, this))
        {
            GameScenePorts.Current.Ui = null;
        }
    }
}
