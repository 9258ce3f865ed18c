using Engine.Platform;

namespace Game.Desktop;

/// <summary>
/// Checks that the run's directories can be used and holds a lock in the settings directory for the whole run, so
/// that a second game on the same directories stops at once instead of registering beside the first and overwriting
/// its token.
/// </summary>
internal sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "game.lock";

    private readonly FileStream file;

    private DataDirectoryLock(FileStream file) => this.file = file;

    /// <summary>The lock, or null with <paramref name="error"/> (one line for the player) when the directories cannot be used or another game holds them.</summary>
    public static DataDirectoryLock? TryTake(UserDirectoryLayout layout, string? dataDirOption, out string? error)
    {
        var named = dataDirOption is null ? "the data directory" : "--data-dir " + dataDirOption;
        foreach (var dir in new[] { layout.ConfigDir, layout.DataDir })
        {
            try
            {
                UserDirectories.EnsureDirectory(dir);
                Probe(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{named} cannot be used: {dir} cannot be written ({e.Message})";
                return null;
            }
        }

        var path = Path.Combine(layout.ConfigDir, FileName);
        try
        {
            var open = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                open.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            error = null;
            return new DataDirectoryLock(new FileStream(path, open));
        }
        catch (IOException) when (File.Exists(path))
        {
            error = $"another game is running with {named} ({layout.ConfigDir}); close it first or start with another --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{named} cannot be used: {e.Message}";
            return null;
        }
    }

    public void Dispose() => file.Dispose();

    /// <summary>Writes and removes a file: a directory that exists can still refuse files (read-only, full, not ours).</summary>
    private static void Probe(string dir)
    {
        var probe = Path.Combine(dir, ".write-check-" + Guid.NewGuid().ToString("N"));
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }
}
