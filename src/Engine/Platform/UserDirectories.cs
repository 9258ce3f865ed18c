using Engine.Diagnostics;

namespace Engine.Platform;

/// <summary>
/// The per-user directories of the game, following the XDG base directory rules:
/// settings under $XDG_CONFIG_HOME (or ~/.config), data under $XDG_DATA_HOME (or ~/.local/share),
/// each in the app folder <see cref="AppFolderName"/> (the name the game gives, <see cref="AppIdentity"/>). A <c>--data-dir DIR</c> root moves both under DIR.
/// Directories are created readable by their owner only (0700) on Unix, since the settings hold sign-in tokens.
/// </summary>
/// <remarks>Configure once on the main thread at start, before anything reads the paths; reading is safe from any thread.</remarks>
public static class UserDirectories
{
    /// <summary>The application's folder under each base directory.</summary>
    public static string AppFolderName => AppIdentity.Name;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly object Gate = new();
    private static volatile UserDirectoryLayout? current;

    /// <summary>The settings directory. Configures the default layout on first use when <see cref="Configure"/> was not called.</summary>
    public static string ConfigDir => Layout.ConfigDir;

    /// <summary>The data directory. Configures the default layout on first use when <see cref="Configure"/> was not called.</summary>
    public static string DataDir => Layout.DataDir;

    /// <summary>The per-run log directory, <c>DataDir/logs</c>.</summary>
    public static string LogDir => Layout.LogDir;

    /// <summary>The layout in use.</summary>
    public static UserDirectoryLayout Layout
    {
        get
        {
            var layout = current;
            if (layout is not null)
            {
                return layout;
            }
            lock (Gate)
            {
                return current ?? Apply(Resolve(null));
            }
        }
    }

    /// <summary>
    /// Chooses the directories for this run and creates them. <paramref name="dataDirOverride"/> is the value of
    /// <c>--data-dir</c>, or null for the per-user defaults. A directory that cannot be created is logged, not thrown:
    /// the features that need it report their own failure later. Call on the main thread at start.
    /// </summary>
    /// <exception cref="ArgumentException">The override is empty or blank.</exception>
    /// <exception cref="InvalidOperationException">No override, no XDG variables and no home directory.</exception>
    public static UserDirectoryLayout Configure(string? dataDirOverride)
    {
        var layout = Resolve(dataDirOverride);
        lock (Gate)
        {
            return Apply(layout);
        }
    }

    /// <summary>Works out the layout from the process environment without touching the disk.</summary>
    public static UserDirectoryLayout Resolve(string? dataDirOverride) =>
        Resolve(dataDirOverride, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// Works out the layout from the given environment lookup and home directory without touching the disk.
    /// With an override DIR, settings go to DIR/config and data to DIR/data.
    /// </summary>
    public static UserDirectoryLayout Resolve(string? dataDirOverride, Func<string, string?> getEnvironment, string? home)
    {
        ArgumentNullException.ThrowIfNull(getEnvironment);
        if (dataDirOverride is not null)
        {
            if (string.IsNullOrWhiteSpace(dataDirOverride))
            {
                throw new ArgumentException("The data directory must not be empty.", nameof(dataDirOverride));
            }
            var root = Path.GetFullPath(dataDirOverride);
            return Make(Path.Combine(root, "config"), Path.Combine(root, "data"));
        }

        var configBase = BaseDirectory(getEnvironment("XDG_CONFIG_HOME"), home, ".config");
        var dataBase = BaseDirectory(getEnvironment("XDG_DATA_HOME"), home, Path.Combine(".local", "share"));
        return Make(Path.Combine(configBase, AppFolderName), Path.Combine(dataBase, AppFolderName));
    }

    /// <summary>
    /// Creates <paramref name="path"/> and any missing parents, new ones with mode 0700 on Unix.
    /// Directories that already exist keep their mode. Safe from any thread.
    /// </summary>
    public static void EnsureDirectory(string path)
    {
        if (Directory.Exists(path))
        {
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }

        // The runtime gives the mode to the last directory only; missing parents are created one by one, so they get it too.
        var missing = new Stack<string>();
        for (var dir = Path.GetFullPath(path); !string.IsNullOrEmpty(dir) && !Directory.Exists(dir); dir = Path.GetDirectoryName(dir))
        {
            missing.Push(dir);
        }
        while (missing.TryPop(out var dir))
        {
            Directory.CreateDirectory(dir, OwnerOnly);
        }
    }

    private static UserDirectoryLayout Make(string configDir, string dataDir) =>
        new(configDir, dataDir, Path.Combine(dataDir, "logs"));

    private static string BaseDirectory(string? xdgValue, string? home, string homeRelative)
    {
        // Relative values are invalid by the XDG rules and are ignored, like unset ones.
        if (!string.IsNullOrEmpty(xdgValue) && Path.IsPathRooted(xdgValue))
        {
            return xdgValue;
        }
        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException("No home directory is known and no XDG directory is set: start with --data-dir DIR.");
        }
        return Path.Combine(home, homeRelative);
    }

    private static UserDirectoryLayout Apply(UserDirectoryLayout layout)
    {
        foreach (var dir in new[] { layout.ConfigDir, layout.DataDir, layout.LogDir })
        {
            try
            {
                EnsureDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[UserDirectories] could not create {dir}: {e.Message}");
            }
        }
        current = layout;
        return layout;
    }
}
