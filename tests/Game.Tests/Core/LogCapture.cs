using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Game.Tests.Core;

/// <summary>
/// Records what reaches the log from the thread that made it while it lives. The log is process-wide and other
/// tests run beside this one, each on its own thread; work handed to a host's main thread is logged there.
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();
    private readonly int threadId = Environment.CurrentManagedThreadId;

    public LogCapture() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    public IReadOnlyList<string> Containing(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId == threadId)
        {
            lines.Enqueue((level, message));
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
