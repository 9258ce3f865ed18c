using System.Text;
using Engine.Platform;

namespace Engine.Diagnostics;

/// <summary>
/// Writes the log lines of this run to a new file of its own (named by <see cref="LogFiles.RunFileName"/>).
/// Every line is handed to the operating system as soon as it is written, so a crash loses none of them.
/// </summary>
/// <remarks>Thread-safe: called on whichever thread logged; lines never interleave. Lines written after <see cref="Dispose"/> are dropped.</remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private StreamWriter? writer;

    /// <summary>Creates the run's file in <paramref name="directory"/> (and the directory, owner-only, when missing).</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The directory is not writable.</exception>
    public FileLogSink(string directory, TimeProvider? timeProvider = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        clock = timeProvider ?? TimeProvider.System;
        UserDirectories.EnsureDirectory(directory);

        var started = clock.GetUtcNow();
        for (var sequence = 1; ; sequence++)
        {
            var path = Path.Combine(Path.GetFullPath(directory), LogFiles.RunFileName(started, Environment.ProcessId, sequence));
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.Read,
            };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerReadWrite;
            }
            try
            {
                var stream = new FileStream(path, options);
                writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true, NewLine = "\n" };
                FilePath = path;
                return;
            }
            catch (IOException) when (File.Exists(path) && sequence < 100)
            {
                // Another sink of this process opened a file in the same second: take the next name.
            }
        }
    }

    /// <summary>The file this sink writes.</summary>
    public string FilePath { get; } = string.Empty;

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            // Stamped inside the lock, so the file's lines are in time order.
            writer?.WriteLine(LogLineFormat.Format(clock.GetUtcNow(), level, message));
        }
    }

    /// <summary>Closes the file. Safe to call twice and from any thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
