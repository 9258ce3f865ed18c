using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Protocol.Diagnostics;

namespace LocalServer;

/// <summary>
/// Warnings that a flood of clients could repeat thousands of times a second (refused sockets, bad frames, broken
/// messages): per message template, the first one is logged, then at most one per <see cref="Interval"/> with the
/// number left out since. Thread-safe.
/// </summary>
internal sealed class ThrottledWarning
{
    public static readonly TimeSpan Interval = RepeatGate.DefaultInterval;

    private readonly ConcurrentDictionary<string, RepeatGate> gates = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="message"/> with its arguments unless one of the same template was logged within <see cref="Interval"/>.</summary>
    public void Log(ILogger logger, string message, params object?[] arguments)
    {
        if (!gates.GetOrAdd(message, static _ => new RepeatGate(Interval)).TryPass(Environment.TickCount64, out var left))
        {
            return;
        }

#pragma warning disable CA2254 // the template is one of a few fixed texts of this server
        if (left > 0)
        {
            logger.LogWarning(message + " ({Skipped} more like it not logged)", [.. arguments, left]);
        }
        else
        {
            logger.LogWarning(message, arguments);
        }
#pragma warning restore CA2254
    }
}
