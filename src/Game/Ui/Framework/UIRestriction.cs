using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.Localization;
using Zyvel.Core;

namespace Game.Ui.Framework;

/// <summary>
/// A restriction's label: its description and, for restrictions shorter than 100 days, the time left. An absent
/// restriction hides the label. The description is the server's text and is shown as given. Main thread.
/// </summary>
public sealed class UIRestriction : Behaviour
{
    public static readonly TimeSpan LongestCountdown = TimeSpan.FromDays(100);

    public UITimer? uITimer;
    public LUIText? description;

    public void ShowRestriction(AccountRestriction? restriction)
    {
        if (restriction is null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        var end = restriction.ExpiryDateTime.Kind == DateTimeKind.Local ? restriction.ExpiryDateTime.ToUniversalTime() : restriction.ExpiryDateTime;
        if (uITimer is not null)
        {
            var left = end - uITimer.clock.GetUtcNow().UtcDateTime;
            uITimer.StartCountdown(left);
            uITimer.GameObject.SetActive(left < LongestCountdown);
            // The label woke with the countdown not yet set: without this it would read "0s" until its next second.
            uITimer.Refresh();
        }
        if (description is not null)
        {
            UiTexts.SetPlain(description, restriction.Reason);
            description.GameObject.SetActive(!string.IsNullOrEmpty(restriction.Reason));
        }
    }
}
