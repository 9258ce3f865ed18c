namespace Protocol.Diagnostics;

/// <summary>
/// Lets one of a run of repeated events through per <see cref="Interval"/> and counts the ones it held back, for log
/// lines that a flood of bad input could otherwise repeat thousands of times a second (a bad frame, a foreign
/// spawn): the first passes, then at most one per interval, which reports how many were left out since. Used by the
/// client and the local server alike. Thread-safe.
/// </summary>
public sealed class RepeatGate
{
    /// <summary>The gap between two passes unless told otherwise.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(10);

    private readonly object gate = new();
    private long lastAt = long.MinValue;
    private int skipped;

    public RepeatGate()
        : this(DefaultInterval)
    {
    }

    public RepeatGate(TimeSpan interval) => Interval = interval;

    /// <summary>Least time between two passes.</summary>
    public TimeSpan Interval { get; }

    /// <summary>
    /// Whether the event at <paramref name="nowMs"/> (a millisecond clock, <see cref="Environment.TickCount64"/>)
    /// is to be reported; when it is, <paramref name="heldBack"/> is how many were not since the last one.
    /// </summary>
    public bool TryPass(long nowMs, out int heldBack)
    {
        lock (gate)
        {
            if (lastAt != long.MinValue && nowMs - lastAt < (long)Interval.TotalMilliseconds)
            {
                skipped++;
                heldBack = 0;
                return false;
            }

            lastAt = nowMs;
            heldBack = skipped;
            skipped = 0;
            return true;
        }
    }

    /// <summary>The text added to a line that stands for <paramref name="heldBack"/> more like it; empty for none.</summary>
    public static string HeldBackNote(int heldBack) =>
        heldBack > 0 ? " (" + heldBack.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more like it not logged)" : string.Empty;
}
