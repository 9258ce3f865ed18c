using System.Collections;
using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core;

namespace Game.Ui.Framework;

/// <summary>
/// A countdown text ("42s", "5m : 7s", "3h : 20m", "2d : 3h") measured against the device clock, so it keeps counting
/// while disabled. While enabled it redraws at once and then every real second; at the end it shows "0s" and raises
/// <see cref="Finished"/> once. Main thread.
/// </summary>
public sealed class UITimer : Behaviour
{
    private Action? finished;
    private DateTimeOffset startUtc;

    public UiText? timeTxt;

    /// <summary>The clock the countdown reads; the device's local clock unless a test sets one.</summary>
    public TimeProvider clock = TimeProvider.System;

    public DateTime startTime { get; private set; }

    public TimeSpan duration { get; private set; }

    public bool running { get; private set; }

    public event Action? Finished
    {
        add => AtomicDelegate.Add(ref finished, value);
        remove => AtomicDelegate.Remove(ref finished, value);
    }

    /// <summary>The text of <paramref name="remaining"/> time as the timer writes it.</summary>
    public static string Format(TimeSpan remaining)
    {
        var c = CultureInfo.InvariantCulture;
        if (remaining <= TimeSpan.Zero)
        {
            return "0s";
        }
        if (remaining.TotalSeconds < 60)
        {
            return remaining.Seconds.ToString(c) + "s";
        }
        if (remaining.TotalMinutes < 60)
        {
            return remaining.Minutes.ToString(c) + "m : " + remaining.Seconds.ToString(c) + "s";
        }
        if (remaining.TotalHours < 24)
        {
            return remaining.Hours.ToString(c) + "h : " + remaining.Minutes.ToString(c) + "m";
        }
        return remaining.Days.ToString(c) + "d : " + remaining.Hours.ToString(c) + "h";
    }

    public void StartCountdown(TimeSpan duration)
    {
        // The local start is kept for those who show it; the time gone is counted on the universal clock, so a
        // daylight-saving change during the countdown neither adds nor takes away an hour.
        startUtc = clock.GetUtcNow();
        startTime = clock.GetLocalNow().DateTime;
        this.duration = duration;
        running = true;
    }

    /// <summary>Ends the countdown without <see cref="Finished"/>.</summary>
    public void Stop() => running = false;

    public void Refresh()
    {
        var remaining = running || duration != TimeSpan.Zero ? duration - (clock.GetUtcNow() - startUtc) : TimeSpan.Zero;
        UiTexts.SetPlain(timeTxt, Format(remaining));
        if (remaining <= TimeSpan.Zero && running)
        {
            running = false;
            SafeRaise.Raise(finished, "[UITimer] Finished");
        }
    }

    protected override void OnEnable() => StartCoroutine(Tick());

    private IEnumerator Tick()
    {
        var second = new WaitForSecondsRealtime(1);
        while (true)
        {
            Refresh();
            yield return second;
        }
    }
}
