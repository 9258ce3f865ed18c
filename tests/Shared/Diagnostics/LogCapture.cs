using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Tests.Shared.Diagnostics;

/// <summary>
/// Records what reaches the log while it lives. The log is process-wide and test classes run side by side, so by
/// default a capture keeps only the lines written from the test's own flow (the thread that made it and the tasks it
/// starts), and another test's errors never land in it; <c>allThreads</c> keeps every line, for work that logs from a
/// thread of its own, which the test then picks out by a text of its own (<see cref="Containing"/>).
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Flow = new();

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();
    private readonly bool allThreads;
    private readonly int ownThread;

    public LogCapture(bool allThreads = false)
    {
        this.allThreads = allThreads;
        ownThread = Environment.CurrentManagedThreadId;
        if (!allThreads)
        {
            Flow.Value = this;
        }
        Log.AddSink(this);
    }

    /// <summary>A capture of the lines that the calling test's own flow writes (the default).</summary>
    public static LogCapture ForThisTest() => new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    /// <summary>The messages that contain <paramref name="text"/>.</summary>
    public IReadOnlyList<string> Containing(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    /// <summary>The lines (level and message) whose message contains <paramref name="text"/>.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> LinesContaining(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Write(LogLevel level, string message)
    {
        if (!allThreads && !ReferenceEquals(Flow.Value, this) && Environment.CurrentManagedThreadId != ownThread)
        {
            return;
        }
        lines.Enqueue((level, message));
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        if (ReferenceEquals(Flow.Value, this))
        {
            Flow.Value = null;
        }
    }
}
