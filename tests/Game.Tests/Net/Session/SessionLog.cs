using System.Collections.Concurrent;
using Engine.Diagnostics;

namespace Game.Tests.Net.Session;

/// <summary>
/// Records the log lines written while a test client of its own runs a frame (on whatever thread that is), so tests
/// running beside it cannot mix their lines in.
/// </summary>
internal sealed class SessionLog : ILogSink, IDisposable
{
    [ThreadStatic]
    private static SessionLog? active;

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public SessionLog() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    public IReadOnlyList<string> Containing(string text) =>
        lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    public string All => string.Join("\n", lines.Select(l => l.Message));

    /// <summary>The error lines of this client; declare the ones the test provokes.</summary>
    public Game.Tests.Core.ErrorWatch Errors { get; } = new();

    /// <summary>Routes this thread's log lines here until the result is disposed.</summary>
    public IDisposable Capture()
    {
        var previous = active;
        active = this;
        return new Scope(previous);
    }

    public void Write(LogLevel level, string message)
    {
        if (active == this)
        {
            lines.Enqueue((level, message));
            Errors.Record(level, message);
        }
    }

    public void Dispose() => Log.RemoveSink(this);

    private sealed class Scope(SessionLog? previous) : IDisposable
    {
        public void Dispose() => active = previous;
    }
}
