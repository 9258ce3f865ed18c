using Game.Core.Scene;

namespace Game.Ui.Hud.Telemetry;

/// <summary>The game's clock, hours and minutes. Main thread.</summary>
public sealed class UIHeaderTelemetryTime : UIHeaderTelemetryBase
{
    private static readonly Engine.Core.ServiceKey<string[]> Texts = new("UIHeaderTelemetryTime.Texts");

    private int shownMinute = -1;

    protected override void Start()
    {
        base.Start();
        MadeTexts();
    }

    // A day's texts, made once before the first refresh: the clock shows a new one every game minute.
    private static string[] MadeTexts() => Texts.GetOrCreate(static () =>
    {
        var texts = new string[24 * 60];
        for (var h = 0; h < 24; h++)
        {
            for (var m = 0; m < 60; m++)
            {
                texts[h * 60 + m] = TelemetryFormat.Clock(h + Math.Min(m, 58) / 59f + 0.5f / 3540f);
            }
        }
        return texts;
    });

    public override void Refresh()
    {
        var hours = GameClock.Current.Hours;
        // The text changes once a game minute; it is made only then.
        var minute = (int)MathF.Floor(hours) * 60 + (int)((hours - MathF.Floor(hours)) * 59f);
        if (minute != shownMinute && minute >= 0)
        {
            shownMinute = minute;
            var texts = MadeTexts();
            Write(texts[Math.Min(minute, texts.Length - 1)]);
        }
    }
}
