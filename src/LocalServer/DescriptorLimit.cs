using System.Globalization;

namespace LocalServer;

/// <summary>The process's limit on open files, read where Linux shows it, so that connections never take the last descriptors.</summary>
public static class DescriptorLimit
{
    /// <summary>Descriptors left for everything that is not a connection: the listener, logs, the data file, the runtime's own.</summary>
    public const int Reserve = 64;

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

    /// <summary>
    /// How many connections may be open at once: <paramref name="wanted"/>, lowered so that they and
    /// <see cref="Reserve"/> fit under <paramref name="limit"/>.
    /// </summary>
    public static int ConnectionCap(int wanted, long? limit) =>
        limit is { } l ? (int)Math.Clamp(l - Reserve, 1, wanted) : wanted;
}
