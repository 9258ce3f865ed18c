using Engine;
using Engine.Core;

namespace Game.Core.Scene;

/// <summary>
/// The game's time of day, shared by the weather, the radio and the story: it runs <see cref="Speed"/> game seconds
/// per real second from the moment it was last set, so a day lasts 24 minutes by default. One per engine host. Main thread.
/// </summary>
public sealed class GameClock
{
    /// <summary>Game seconds in one day.</summary>
    public const double DaySeconds = 24 * 3600;

    /// <summary>Game seconds per real second unless set.</summary>
    public const double DefaultSpeed = 60;

    /// <summary>The hour the clock shows when the game starts.</summary>
    public const double StartHour = 10;

    private static readonly ServiceKey<GameClock> Slot = new("GameClock");

    private double originSeconds = StartHour * 3600;
    private double originRealTime;
    private double speed = DefaultSpeed;

    /// <summary>The clock of the current host.</summary>
    public static GameClock Current => Slot.GetOrCreate(static () => new GameClock());

    /// <summary>Game seconds per real second; 0 stops the clock. Negative or not finite values are refused.</summary>
    public double Speed
    {
        get => speed;
        set
        {
            if (!double.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "the clock's speed must be a finite number of at least 0");
            }
            Rebase();
            speed = value;
        }
    }

    /// <summary>Game seconds since the clock's first midnight.</summary>
    public double Seconds => originSeconds + (Time.UnscaledTimeAsDouble - originRealTime) * speed;

    /// <summary>The hour of the day, 0 to 24 (not reached).</summary>
    public float Hours => (float)(Seconds % DaySeconds / 3600);

    /// <summary>Sets the time of day to <paramref name="hours"/> (0 to 24) of the current day.</summary>
    public void SetHours(double hours)
    {
        if (!double.IsFinite(hours) || hours < 0 || hours >= 24)
        {
            throw new ArgumentOutOfRangeException(nameof(hours), "the hour must lie in 0..24");
        }
        Rebase();
        var day = Math.Floor(originSeconds / DaySeconds);
        originSeconds = day * DaySeconds + hours * 3600;
    }

    private void Rebase()
    {
        originSeconds = Seconds;
        originRealTime = Time.UnscaledTimeAsDouble;
    }
}
