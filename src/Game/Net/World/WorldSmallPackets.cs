using System.Globalization;
using Engine.Preferences;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The small-packet memory of the sockets: the stored setting "wire_small_until" holds the UTC time, in ticks of
/// 100 ns as invariant decimal text, until which every new socket cuts its frames short. Any thread.
/// </summary>
public static class WorldSmallPackets
{
    /// <summary>The stored setting.</summary>
    public const string Key = "wire_small_until";

    /// <summary>True while now is before the stored time; a missing or garbled value reads as false.</summary>
    public static bool Active(DateTime utcNow)
    {
        var text = Preferences.GetString(Key, string.Empty);
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks)
            && ticks > utcNow.Ticks;
    }

    /// <summary>Keeps small packets on for <paramref name="days"/> days from now and saves the store at once.</summary>
    public static void Enable(DateTime utcNow, double days)
    {
        Preferences.SetString(Key, utcNow.AddDays(days).Ticks.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }
}
