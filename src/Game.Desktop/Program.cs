using Engine.Diagnostics;
using Engine.Platform;
using Protocol.Hosting;
using LogLevel = Engine.Diagnostics.LogLevel;

namespace Game.Desktop;

/// <summary>The game's executable: reads the command line, sets up the log, and runs the game.</summary>
public static class Program
{
    /// <summary>The game's name as its per-user folders and log files carry it.</summary>
    public const string ApplicationName = "zelvar";

    public static async Task<int> Main(string[] args)
    {
        AppIdentity.Configure(ApplicationName);
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            await Console.Error.WriteLineAsync("error: " + error).ConfigureAwait(false);
            await Console.Error.WriteLineAsync(DesktopOptions.UsageWithScenes()).ConfigureAwait(false);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.UsageWithScenes());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(ProgramInfo.VersionLine(ApplicationName, typeof(Program).Assembly));
            return 0;
        }

        UserDirectoryLayout layout;
        try
        {
            layout = UserDirectories.Configure(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("error: " + e.Message).ConfigureAwait(false);
            return 2;
        }
        // Without usable directories the game would play on and lose its token; with another game on them, the
        // two would register side by side and one token would overwrite the other.
        using var directoryLock = DataDirectoryLock.TryTake(layout, options.DataDir, out var lockError);
        if (directoryLock is null)
        {
            await Console.Error.WriteLineAsync("error: " + lockError).ConfigureAwait(false);
            return 2;
        }
        using var logs = LogSetup.Start();
        Log.Info("[Desktop] " + ProgramInfo.HeaderLine(ApplicationName, typeof(Program).Assembly, args));
        if (logs.ConsoleSink is { } console && logs.FileSink is not null)
        {
            // raylib's chatter about GL and the window belongs in the file; the console keeps the game's own lines.
            console.Filter = static (level, message) => level >= LogLevel.Warning || !message.StartsWith(Engine.Raylib.RaylibLogBridge.Prefix, StringComparison.Ordinal);
        }
        try
        {
            return await new DesktopGame(options).RunAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Desktop] the game stopped on an error:");
            return 1;
        }
    }
}
