using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// A warning that a flood of clients could repeat thousands of times a second (refused sockets): the first one is
/// logged, then at most one per <see cref="Interval"/> with the number left out since. Thread-safe.
/// </summary>
internal sealed class ThrottledWarning
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private long lastAt = long.MinValue;
    private int skipped;

    /// <summary>Logs <paramref name="message"/> (with one argument) unless one was logged within <see cref="Interval"/>.</summary>
    public void Log(ILogger logger, string message, object? argument)
    {
        int left;
        lock (gate)
        {
            var now = Environment.TickCount64;
            if (lastAt != long.MinValue && now - lastAt < (long)Interval.TotalMilliseconds)
            {
                skipped++;
                return;
            }

            lastAt = now;
            left = skipped;
            skipped = 0;
        }

#pragma warning disable CA2254 // the template is one of a few fixed texts of this server
        if (left > 0)
        {
            logger.LogWarning(message + " ({Skipped} more like it not logged)", argument, left);
        }
        else
        {
            logger.LogWarning(message, argument);
        }
#pragma warning restore CA2254
    }
}
