/*
 * Stands in for the game's screens and records each request, so that tests can compare what the
 * managers asked for and in which order. Nothing is shown and no callback runs by itself; a test
 * invokes LastConfirm to play the player's confirmation.
 */
using Game.Core.Scene;
using Protocol.Account;

namespace Game.Tests.Core.Scene;

/// <summary>The screens, recording what the managers asked of them.</summary>
internal sealed class FakeSceneUi : IGameSceneUi
{
    public List<string> Calls { get; } = [];

    public List<string> Toasts { get; } = [];

    public Action? LastConfirm { get; private set; }

    /// <summary>
    /// A toast is recorded twice: its text in Toasts, and a bare "toast" in Calls to keep its place
    /// among the other requests.
    /// </summary>
    public void ShowToast(string text)
    {
        Toasts.Add(text);
        Calls.Add("toast");
    }

    /// <summary>
    /// Null labels and actions are written as "-", which keeps them apart from empty text.
    /// LastConfirm is overwritten each time, and becomes null if the popup has no confirm action.
    /// </summary>
    public void ShowConfirm(string title, string body, string confirmLabel, Action? onConfirm, string? cancelLabel, Action? onCancel,
        bool closeButton, string extraText, bool flag)
    {
        LastConfirm = onConfirm;
        Calls.Add($"confirm {title}|{body}|{confirmLabel}|{cancelLabel ?? "-"}|{(onCancel is null ? "-" : "cancel")}|{closeButton}|{extraText}|{flag}");
    }

    public void OpenSettings() => Calls.Add("settings");

    public void CloseExpressMenu() => Calls.Add("express");

    public void OpenWindow(string name) => Calls.Add("window " + name);

    public void RefreshHeader() => Calls.Add("header");

    public void ShowSalaryInfo() => Calls.Add("salary");
}

/// <summary>The phone-number screen, recording outcomes.</summary>
internal sealed class FakePhoneScreen(bool started) : IPhonenumberScreen
{
    public List<string> Outcomes { get; } = [];

    public List<FoundAccount> Found { get; } = [];

    public bool ConfirmStartedLink() => started;

    public void ShowOutcome(string text, string messageKey) => Outcomes.Add(text + "|" + messageKey);

    public void ShowFoundAccount(FoundAccount account) => Found.Add(account);
}

internal sealed class FakeCitizenNotice : ICitizenScoreNotice
{
    public List<(int Old, int New)> Shown { get; } = [];

    public void Show(int oldScore, int newScore) => Shown.Add((oldScore, newScore));
}
