using System.Globalization;

namespace Game.Ui.Hud.Telemetry;

/// <summary>The header read-outs' numbers as text: traffic, ping, the clock and the frame rate.</summary>
public static class TelemetryFormat
{
    /// <summary>Up to this many bytes a second the traffic shows in kilobytes.</summary>
    public const long KilobyteLimit = 0xFFFFF;

    /// <summary>Above this ping (milliseconds) the connection counts as low.</summary>
    public const int LowPingMs = 1000;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>"12.5 KB/s" up to 1048575 bytes, else whole kilobytes over 1024 as "1.2 MB/s".</summary>
    public static string Traffic(long bytes)
    {
        if (bytes <= KilobyteLimit)
        {
            return (bytes / 1024.0).ToString("0.#", Invariant) + " KB/s";
        }
        return (Math.Floor(bytes / 1024.0) * 0.0009765625).ToString("0.# MB", Invariant) + "/s";
    }

    /// <summary>The ping shown: seven tenths of the measured one, whole milliseconds (the read-out has always shown it so).</summary>
    public static int ShownPing(float pingMs) => (int)(0.7f * pingMs);

    public static string Ping(int shown) => shown.ToString("0", Invariant) + "ms";

    /// <summary>"10h:30m"; the minutes are the hour's fraction of 59.</summary>
    public static string Clock(float hours)
    {
        var whole = (int)MathF.Floor(hours);
        var minutes = (int)((hours - whole) * 59f);
        return string.Format(Invariant, "{0}h:{1:00}m", whole, minutes);
    }

    public static bool IsLow(float pingMs) => pingMs > LowPingMs;

    /// <summary>The frame rate a display aims at: the target when one is set, else 60, never above the screen's refresh rate.</summary>
    public static int TargetFrameRate(int applicationTarget, int refreshRate)
    {
        var target = applicationTarget > 0 ? applicationTarget : 60;
        return refreshRate > 1 ? Math.Min(target, refreshRate) : target;
    }

    /// <summary>Where <paramref name="fps"/> lies between 90 % of the target (0) and a third of it (1), clamped.</summary>
    public static float FpsShade(float fps, int target)
    {
        float a = 0.9f * target, b = target / 3f;
        return a == b ? 0f : Math.Clamp((fps - a) / (b - a), 0f, 1f);
    }

    /// <summary>Where <paramref name="shownPing"/> lies between 20 and 1000 ms, clamped.</summary>
    public static float PingShade(int shownPing) => Math.Clamp((shownPing - 20f) / (1000f - 20f), 0f, 1f);
}
