using System.Globalization;

namespace LocalServer;

/// <summary>The process's limit on open files, read where Linux shows it, so that connections never take the last descriptors.</summary>
public static class DescriptorLimit
{
    /// <summary>
    /// Descriptors kept free beyond those open at start: assemblies the runtime opens later, its own pipes and
    /// event handles, the data file and its temp file, the log, connections over the budget that are accepted only
    /// to be closed. The runtime aborts the process when it finds none left, so the margin is generous.
    /// </summary>
    public const int Reserve = 256;

    /// <summary>The soft limit on open files, or null when it cannot be read (not Linux, or unlimited).</summary>
    public static long? Read()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    continue;
                }

                var fields = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not Linux
        }

        return null;
    }

    /// <summary>Descriptors this process has open now (Linux), or 0 when that cannot be read.</summary>
    public static int OpenNow()
    {
        try
        {
            return Directory.GetFileSystemEntries("/proc/self/fd").Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>
    /// How many connections may be open at once: <paramref name="wanted"/>, lowered so that they, the
    /// <paramref name="open"/> descriptors in use already and <see cref="Reserve"/> fit under <paramref name="limit"/>.
    /// </summary>
    public static int ConnectionCap(int wanted, long? limit, int open) =>
        limit is { } l ? (int)Math.Clamp(l - open - Reserve, 1, wanted) : wanted;
}
