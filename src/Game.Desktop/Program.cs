using Engine.Diagnostics;
using Engine.Platform;

namespace Game.Desktop;

/// <summary>The game's executable: reads the command line, sets up the log, and runs the game.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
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

        try
        {
            UserDirectories.Configure(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("error: " + e.Message).ConfigureAwait(false);
            return 2;
        }
        using var logs = LogSetup.Start();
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
