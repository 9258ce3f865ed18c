using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Tests.Shared.Diagnostics;

/// <summary>
/// Records what reaches the log while it lives. The log is process-wide and other tests run beside this one, each on
/// its own thread, so by default only the lines logged on the thread that made the capture are kept (work handed to a
/// host's main thread is logged there); <c>allThreads</c> keeps every line, for work that logs from a thread of its own.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();
    private readonly int threadId = Environment.CurrentManagedThreadId;
    private readonly bool allThreads;

    public LogCapture(bool allThreads = false)
    {
        this.allThreads = allThreads;
        Log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    /// <summary>The messages that contain <paramref name="text"/>.</summary>
    public IReadOnlyList<string> Containing(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    /// <summary>The lines (level and message) whose message contains <paramref name="text"/>.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> LinesContaining(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Write(LogLevel level, string message)
    {
        if (allThreads || Environment.CurrentManagedThreadId == threadId)
        {
            lines.Enqueue((level, message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
