using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>Collects log lines while it lives; the log is process-wide, so filter by a text of the test's own.</summary>
public sealed class LogLines : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<string> lines = new();

    public LogLines() => Log.AddSink(this);

    public IReadOnlyList<string> Containing(string text) => lines.Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Write(LogLevel level, string message) => lines.Enqueue(message);

    public void Dispose() => Log.RemoveSink(this);
}
