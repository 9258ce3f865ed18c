using System.Collections.Immutable;

namespace Engine.Diagnostics;

/// <summary>
/// The process-wide log. Messages keep the bracketed tags their callers give ("[GameNetwork] ...").
/// Safe to call from any thread; sinks are swapped atomically so logging never takes a lock.
/// </summary>
public static class Log
{
    private static ImmutableArray<ILogSink> sinks = ImmutableArray<ILogSink>.Empty;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink) => ImmutableInterlocked.Update(ref sinks, s => s.Add(sink));

    public static void RemoveSink(ILogSink sink) => ImmutableInterlocked.Update(ref sinks, s => s.Remove(sink));

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + " " + exception);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch
            {
                // A broken sink must not take the caller down with it.
            }
        }
    }
}
