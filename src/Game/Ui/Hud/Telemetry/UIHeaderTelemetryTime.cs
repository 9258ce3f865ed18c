using Game.Core.Scene;

namespace Game.Ui.Hud;

/// <summary>The game's clock, hours and minutes. Main thread.</summary>
public sealed class UIHeaderTelemetryTime : UIHeaderTelemetryBase
{
    private static readonly Engine.ServiceKey<string?[]> Texts = new("UIHeaderTelemetryTime.Texts");

    private int shownMinute = -1;

    public override void Refresh()
    {
        var hours = GameClock.Current.Hours;
        // The text changes once a game minute; it is made only then.
        var minute = (int)MathF.Floor(hours) * 60 + (int)((hours - MathF.Floor(hours)) * 59f);
        if (minute != shownMinute && minute >= 0)
        {
            shownMinute = minute;
            // A day has 24 × 59 texts; each is made once.
            var texts = Texts.GetOrCreate(static () => new string?[24 * 60]);
            var i = Math.Min(minute, texts.Length - 1);
            Write(texts[i] ??= TelemetryFormat.Clock(hours));
        }
    }
}
