using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>
/// Records what reaches the log while it lives. The log is process-wide and test classes run side by side, so a
/// capture either filters by a text of its own (<see cref="Containing"/>) or, made with <see cref="ForThisTest"/>,
/// keeps only the lines written from the test's own flow (its thread and the tasks it starts), so another test's
/// errors never land in it.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Flow = new();

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();
    private readonly bool ownFlowOnly;
    private readonly int ownThread;

    public LogCapture()
        : this(ownFlowOnly: false)
    {
    }

    private LogCapture(bool ownFlowOnly)
    {
        this.ownFlowOnly = ownFlowOnly;
        ownThread = Environment.CurrentManagedThreadId;
        if (ownFlowOnly)
        {
            Flow.Value = this;
        }
        Log.AddSink(this);
    }

    /// <summary>A capture of the lines that the calling test's own flow writes.</summary>
    public static LogCapture ForThisTest() => new(ownFlowOnly: true);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    public IReadOnlyList<(LogLevel Level, string Message)> Containing(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Write(LogLevel level, string message)
    {
        if (ownFlowOnly && !ReferenceEquals(Flow.Value, this) && Environment.CurrentManagedThreadId != ownThread)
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
