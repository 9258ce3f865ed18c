using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

/// <summary>Records what reaches the log while it lives. The log is process-wide, so tests filter by a text of their own.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    public IReadOnlyList<(LogLevel Level, string Message)> Containing(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Write(LogLevel level, string message) => lines.Enqueue((level, message));

    public void Dispose() => Log.RemoveSink(this);
}
