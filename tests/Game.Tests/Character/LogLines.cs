/*
 * Keeps log messages in memory for a test: construction registers the sink, Dispose removes it,
 * and With returns a snapshot of the lines that contain a fragment.
 */
using Engine.Diagnostics;

namespace Game.Tests.Character;

/// <summary>Every log line of this thread while it lives.</summary>
internal sealed class LogLines : ILogSink, IDisposable
{
    private readonly int thread = Environment.CurrentManagedThreadId;
    private readonly List<string> lines = new();

    public LogLines() => Log.AddSink(this);

    public IReadOnlyList<string> With(string fragment) => lines.Where(l => l.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public void Write(LogLevel level, string message)
    {
        // Messages from other threads are skipped.
        if (Environment.CurrentManagedThreadId == thread)
        {
            lines.Add(message);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
