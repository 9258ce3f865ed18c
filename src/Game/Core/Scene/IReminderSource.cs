namespace Game.Core.Scene;

/// <summary>
/// The moments of the player's state that reminders fire at, as the chest cycle, the daily deal, the wheel and the
/// royal pass know them. Times are UTC; null means there is nothing to remind of. Main thread.
/// </summary>
public interface IReminderSource
{
    /// <summary>The unlock end of chest slot <paramref name="index"/> when that slot is unlocking, else null.</summary>
    DateTime? ChestUnlockEnd(int index);

    /// <summary>When the daily deal refreshes, or null when there is no deal record.</summary>
    DateTime? DailyDealTime { get; }

    /// <summary>The next free spin of the daily wheel, or null when there is no wheel record.</summary>
    DateTime? FreeWheelTime { get; }

    /// <summary>When the royal pass ends, or null when the player has none.</summary>
    DateTime? RoyalPassEnd { get; }
}
