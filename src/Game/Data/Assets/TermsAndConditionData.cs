using Game.Ui.Screens.Social;

namespace Game.Data;

/// <summary>A terms and conditions text the player must accept; <see cref="key"/> names it and its acceptance record. Main thread.</summary>
public sealed class TermsAndConditionData
{
    public string name { get; set; } = "";

    public string key { get; set; } = "";

    public string? title { get; set; }

    public string? desc { get; set; }

    public int version { get; set; } = 1;

    /// <summary>
    /// True (calling <paramref name="callback"/> at once) when this version is already accepted; otherwise opens the
    /// terms popup, which calls the callback on acceptance, and answers false.
    /// </summary>
    public bool EnsureAccepted(Action? callback)
    {
        var accepted = UITerms_Conditions.CheckAccepted(key, title, desc, version, callback);
        if (accepted)
        {
            callback?.Invoke();
        }
        return accepted;
    }

    /// <summary>Opens the terms popup whatever the acceptance record says.</summary>
    public void Show() => UITerms_Conditions.ShowTerms(key, title, desc, version);
}
