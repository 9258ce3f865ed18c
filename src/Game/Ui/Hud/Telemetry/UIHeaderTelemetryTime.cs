using Game.Core.Scene;

namespace Game.Ui.Hud;

/// <summary>The game's clock, hours and minutes. Main thread.</summary>
public sealed class UIHeaderTelemetryTime : UIHeaderTelemetryBase
{
    public override void Refresh() => Write(TelemetryFormat.Clock(GameClock.Current.Hours));
}
