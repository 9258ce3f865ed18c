/*
 * Checks where configuration, data and logs go for a user, and how those directories are created.
 * Resolve works out the paths from a data directory, an environment lookup and a home path, all
 * passed in, so most tests need neither real variables nor a disk. EnsureDirectory and Configure
 * do touch the disk and run in a temporary directory; Configure also publishes its result through
 * static properties.
 */
using System.Runtime.Versioning;
using Engine.Platform;
using Engine.Tests.Diagnostics;

namespace Engine.Tests.Preferences;

public sealed class UserDirectoriesTests
{
    /// <summary>
    /// An XDG variable counts only when it holds an absolute path. Null, empty and relative values
    /// fall back to the home directory, and each variable is judged alone, as the last row shows.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, null, "/home/p/.config/zelvar", "/home/p/.local/share/zelvar")]
    [InlineData("/xdg/conf", "/xdg/data", "/xdg/conf/zelvar", "/xdg/data/zelvar")]
    [InlineData("", "", "/home/p/.config/zelvar", "/home/p/.local/share/zelvar")]
    [InlineData("relative/conf", "data", "/home/p/.config/zelvar", "/home/p/.local/share/zelvar")]
    [InlineData("/xdg/conf", null, "/xdg/conf/zelvar", "/home/p/.local/share/zelvar")]
    public void DefaultsFollowTheXdgRules(string? configHome, string? dataHome, string config, string data)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix paths");
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome };
        var layout = UserDirectories.Resolve(null, name => env.GetValueOrDefault(name), "/home/p");

        Assert.Equal(config, layout.ConfigDir);
        Assert.Equal(data, layout.DataDir);
        Assert.Equal(data + "/logs", layout.LogDir);
    }

    /// <summary>
    /// The lookup answers every variable with a path, which shows that an explicit data directory
    /// wins over the environment.
    /// </summary>
    [Fact]
    public void ADataDirMovesSettingsAndDataUnderIt()
    {
        var layout = UserDirectories.Resolve("/srv/run1", _ => "/xdg/ignored", "/home/p");

        // GetFullPath keeps the expectation right on Windows, where a rooted path without a drive
        // gains one.
        Assert.Equal(Path.Combine(Path.GetFullPath("/srv/run1"), "config"), layout.ConfigDir);
        Assert.Equal(Path.Combine(Path.GetFullPath("/srv/run1"), "data"), layout.DataDir);
        Assert.Equal(Path.Combine(Path.GetFullPath("/srv/run1"), "data", "logs"), layout.LogDir);
    }

    /// <summary>
    /// Null means that no directory was given, but blank text is an error and does not fall back to
    /// the defaults.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankDataDirIsRefused(string value)
    {
        Assert.Throws<ArgumentException>(() => UserDirectories.Resolve(value, _ => null, "/home/p"));
    }

    /// <summary>
    /// With no base for a path, the message has to name the option that gets the user out.
    /// </summary>
    [Fact]
    public void NoHomeAndNoXdgAsksForADataDir()
    {
        var e = Assert.Throws<InvalidOperationException>(() => UserDirectories.Resolve(null, _ => null, ""));
        Assert.Contains("--data-dir", e.Message);
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void NewDirectoriesAreOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        using var temp = new TempDirectory();
        var nested = temp.Combine("a", "b", "zelvar");

        UserDirectories.EnsureDirectory(nested);

        var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Assert.Equal(ownerOnly, File.GetUnixFileMode(nested));
        // Parents created on the way need the same 0700 mode, not just the last directory.
        Assert.Equal(ownerOnly, File.GetUnixFileMode(temp.Combine("a")));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void ConfigureWithADataDirCreatesItsDirectoriesOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        using var temp = new TempDirectory();
        var root = temp.Combine("run");

        var layout = UserDirectories.Configure(root);

        // Configure stores the very object it returns, so the static properties below read from
        // the same layout.
        Assert.Same(layout, UserDirectories.Layout);
        Assert.Equal(Path.Combine(root, "config"), UserDirectories.ConfigDir);
        Assert.Equal(Path.Combine(root, "data"), UserDirectories.DataDir);
        Assert.Equal(Path.Combine(root, "data", "logs"), UserDirectories.LogDir);
        var ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        // The root is included because it is created along with the directories below it.
        foreach (var dir in new[] { root, layout.ConfigDir, layout.DataDir, layout.LogDir })
        {
            Assert.Equal(ownerOnly, File.GetUnixFileMode(dir));
        }
    }
}
