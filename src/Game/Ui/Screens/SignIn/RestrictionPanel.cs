using System.Globalization;
using Engine;
using Game.Core;
using Zyvel.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The account-restriction panel of the sign-in screen: the reason the server gave and a countdown to the expiry,
/// the countdown only when fewer than 100 days remain (a longer one reads as permanent). Main thread.
/// </summary>
public sealed class RestrictionPanel : Behaviour
{
    /// <summary>Restrictions longer than this show no countdown.</summary>
    public static readonly TimeSpan LongestCountdown = TimeSpan.FromDays(100);

    public LUIText? reasonTxt { get; set; }

    public LUIText? timerTxt { get; set; }

    /// <summary>The restriction shown, or null while hidden.</summary>
    public AccountRestriction? Shown { get; private set; }

    /// <summary>The clock the countdown runs on (UTC); the server's clock once signed in.</summary>
    public Func<DateTime> UtcNow { get; set; } = static () => ServerHandler.Current?.ServerNow is { } now && now != default ? now : DateTime.UtcNow;

    /// <summary>Shows <paramref name="restriction"/>, or hides the panel when it is null.</summary>
    public void Show(AccountRestriction? restriction)
    {
        Shown = restriction;
        GameObject.SetActive(restriction is not null);
        if (restriction is null)
        {
            return;
        }
        if (reasonTxt is not null)
        {
            reasonTxt.GameObject.SetActive(restriction.Reason.Length > 0);
            // The reason is the server's own wording, not a key of ours.
            reasonTxt.autoTranslate = false;
            reasonTxt.Text = restriction.Reason;
        }
        UpdateTimer();
    }

    /// <summary>What the countdown shows: days, hours, minutes and seconds left, never below zero.</summary>
    public static string FormatRemaining(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }
        var clock = left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        return left.Days > 0 ? left.Days.ToString(CultureInfo.InvariantCulture) + "d " + clock : clock;
    }

    protected override void Update() => UpdateTimer();

    private void UpdateTimer()
    {
        if (Shown is null || timerTxt is null)
        {
            return;
        }
        var expiry = Shown.ExpiryDateTime.Kind == DateTimeKind.Local ? Shown.ExpiryDateTime.ToUniversalTime() : Shown.ExpiryDateTime;
        var left = expiry - UtcNow();
        var counts = left < LongestCountdown;
        timerTxt.GameObject.SetActive(counts);
        if (counts)
        {
            timerTxt.autoTranslate = false;
            timerTxt.Text = FormatRemaining(left);
        }
    }
}
