using Engine;
using Engine.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// A clock that reads the host's real time since start-up: for waits of the player's own that must last their full
/// span whatever the device's clock is set to while they run. Only spans read on it mean anything. Main thread.
/// </summary>
public sealed class RealtimeClock : TimeProvider
{
    public static readonly RealtimeClock Instance = new();

    private RealtimeClock()
    {
    }

    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddSeconds(Time.RealtimeSinceStartup);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
