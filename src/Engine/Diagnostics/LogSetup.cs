using Engine.Platform;

namespace Engine.Diagnostics;

/// <summary>
/// The run's logging: the console plus one new file in the log directory, with old run files pruned, and the
/// exceptions of tasks nobody awaited (which would otherwise vanish when the task is collected). Start it once, on
/// the main thread, as early as possible; dispose it at exit to close the file.
/// </summary>
public sealed class LogSetup : IDisposable
{
    private bool disposed;

    private LogSetup(ConsoleLogSink? consoleSink, FileLogSink? fileSink)
    {
        ConsoleSink = consoleSink;
        FileSink = fileSink;
    }

    /// <summary>The console sink, or null when the console was not asked for.</summary>
    public ConsoleLogSink? ConsoleSink { get; }

    /// <summary>The file sink, or null when no file could be opened (the reason is logged).</summary>
    public FileLogSink? FileSink { get; }

    /// <summary>This run's log file, or null without one.</summary>
    public string? LogFilePath => FileSink?.FilePath;

    /// <summary>
    /// Adds the sinks to <see cref="Log"/> and prunes old run files so that <paramref name="keep"/> remain.
    /// <paramref name="logDirectory"/> defaults to <see cref="UserDirectories.LogDir"/>. When the file cannot be
    /// opened the run goes on with the console only, and says so in the log. Call on the main thread.
    /// </summary>
    public static LogSetup Start(string? logDirectory = null, int keep = LogFiles.DefaultKeep, bool console = true, TimeProvider? timeProvider = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        ConsoleLogSink? consoleSink = null;
        if (console)
        {
            consoleSink = new ConsoleLogSink(timeProvider: timeProvider);
            Log.AddSink(consoleSink);
        }

        FileLogSink? fileSink = null;
        string? directory = null;
        try
        {
            directory = logDirectory ?? UserDirectories.LogDir;
            fileSink = new FileLogSink(directory, timeProvider);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"[Log] no log file this run ({directory ?? "no log directory"}): {e.Message}");
        }

        if (fileSink is not null)
        {
            Log.AddSink(fileSink);
            Log.Info($"[Log] writing this run's log to {fileSink.FilePath}");
            try
            {
                LogFiles.Prune(directory!, keep, fileSink.FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Log] could not prune old log files in {directory}: {e.Message}");
            }
        }
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        return new LogSetup(consoleSink, fileSink);
    }

    /// <summary>Removes the sinks from <see cref="Log"/> and closes the file. Safe to call twice.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        if (ConsoleSink is not null)
        {
            Log.RemoveSink(ConsoleSink);
        }
        if (FileSink is not null)
        {
            Log.RemoveSink(FileSink);
            FileSink.Dispose();
        }
    }

    /// <summary>Logs a faulted task that nobody observed. Runs on the finalizer thread.</summary>
    internal static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Exception(e.Exception, "[Log] a background task failed and nobody awaited it:");
        e.SetObserved();
    }
}
