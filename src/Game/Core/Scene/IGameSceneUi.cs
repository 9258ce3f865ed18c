namespace Game.Core.Scene;

/// <summary>
/// The screens the scene managers drive: toasts, the confirm popup, the settings popup and the steps of the salary
/// display. The UI layer implements it and puts itself in <see cref="GameScenePorts.Ui"/>. Main thread.
/// </summary>
public interface IGameSceneUi
{
    /// <summary>Shows a short text for a moment.</summary>
    void ShowToast(string text);

    /// <summary>Shows the confirm popup; <paramref name="onConfirm"/> runs when the player confirms.</summary>
    void ShowConfirm(string title, string body, string confirmLabel, Action? onConfirm, string? cancelLabel, Action? onCancel,
        bool closeButton, string extraText, bool flag);

    /// <summary>Opens the settings popup.</summary>
    void OpenSettings();

    /// <summary>First step of the salary display: the quick-action menu gets out of the way.</summary>
    void CloseExpressMenu();

    /// <summary>Second step: opens the named window ("game").</summary>
    void OpenWindow(string name);

    /// <summary>Last step: the header and the salary display show the new balance.</summary>
    void RefreshHeader();

    /// <summary>Last step: the game window's salary display shows the paid salary.</summary>
    void ShowSalaryInfo();
}
