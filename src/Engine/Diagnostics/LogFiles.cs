using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// Names of the per-run log files ("NAME-20261231T034950Z-4242.log": the application's name, the run's start in UTC
/// and its process id) and the pruning of old ones. Files that are not named like run logs are never touched. Safe from any thread.
/// </summary>
public static class LogFiles
{
    /// <summary>What every run file's name starts with: the application's name (<see cref="Platform.AppIdentity"/>) and a dash.</summary>
    public static string Prefix => Platform.AppIdentity.Name + "-";
    public const string Extension = ".log";
    public const int DefaultKeep = 10;

    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";
    private const int StampLength = 16;

    /// <summary>The file name of a run that started at <paramref name="startedUtc"/> in process <paramref name="processId"/>;
    /// <paramref name="sequence"/> above 1 tells apart files of the same second and process.</summary>
    public static string RunFileName(DateTimeOffset startedUtc, int processId, int sequence = 1)
    {
        var name = Prefix + startedUtc.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture) + "-" + processId.ToString(CultureInfo.InvariantCulture);
        if (sequence > 1)
        {
            name += "-" + sequence.ToString(CultureInfo.InvariantCulture);
        }
        return name + Extension;
    }

    /// <summary>Reads the start time back from a run file name; false for any other name.</summary>
    public static bool TryParseRunFileName(string fileName, out DateTime startedUtc) =>
        TryParseRunFileName(fileName, out startedUtc, out _, out _);

    /// <summary>Reads the start time, process id and sequence back from a run file name; false for any other name.</summary>
    public static bool TryParseRunFileName(string fileName, out DateTime startedUtc, out int processId, out int sequence)
    {
        startedUtc = default;
        processId = 0;
        sequence = 0;
        if (fileName is null || !fileName.StartsWith(Prefix, StringComparison.Ordinal) || !fileName.EndsWith(Extension, StringComparison.Ordinal)
            || fileName.Length < Prefix.Length + StampLength + 2 + Extension.Length)
        {
            return false;
        }
        var stamp = fileName.AsSpan(Prefix.Length, StampLength);
        var rest = fileName.AsSpan(Prefix.Length + StampLength, fileName.Length - Prefix.Length - StampLength - Extension.Length);
        if (rest.Length < 2 || rest[0] != '-')
        {
            return false;
        }
        rest = rest[1..];
        var dash = rest.IndexOf('-');
        var pidText = dash < 0 ? rest : rest[..dash];
        var sequenceText = dash < 0 ? "1" : rest[(dash + 1)..];
        return IsDigits(pidText) && IsDigits(sequenceText)
            && int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out processId)
            && int.TryParse(sequenceText, NumberStyles.None, CultureInfo.InvariantCulture, out sequence)
            && DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out startedUtc);
    }

    /// <summary>
    /// Deletes the oldest run files in <paramref name="directory"/> so that the newest <paramref name="keep"/> remain.
    /// <paramref name="protectedPath"/> (the current run's file) is never deleted. A file that cannot be deleted is logged
    /// and skipped. Returns how many files were deleted.
    /// </summary>
    public static int Prune(string directory, int keep = DefaultKeep, string? protectedPath = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        if (!Directory.Exists(directory))
        {
            return 0;
        }

        var runs = new List<(DateTime Started, int ProcessId, int Sequence, string Name, string Path)>();
        foreach (var path in Directory.EnumerateFiles(directory, Prefix + "*" + Extension))
        {
            var name = Path.GetFileName(path);
            if (TryParseRunFileName(name, out var started, out var processId, out var sequence))
            {
                runs.Add((started, processId, sequence, name, path));
            }
        }
        // Newest first; within one second process id and sequence decide, so the order never depends on the directory listing.
        runs.Sort((a, b) =>
        {
            var order = b.Started.CompareTo(a.Started);
            order = order != 0 ? order : b.ProcessId.CompareTo(a.ProcessId);
            return order != 0 ? order : b.Sequence.CompareTo(a.Sequence);
        });

        var protectedFull = protectedPath is null ? null : Path.GetFullPath(protectedPath);
        var deleted = 0;
        for (var i = keep; i < runs.Count; i++)
        {
            if (protectedFull is not null && string.Equals(Path.GetFullPath(runs[i].Path), protectedFull, StringComparison.Ordinal))
            {
                continue;
            }
            try
            {
                File.Delete(runs[i].Path);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Log] could not delete old log file {runs[i].Name}: {e.Message}");
            }
        }
        return deleted;
    }

    private static bool IsDigits(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty || text.Length > 9)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return true;
    }
}
