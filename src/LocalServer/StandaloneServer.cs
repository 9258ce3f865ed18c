using System.Globalization;
using Protocol.Hosting;

namespace LocalServer;

/// <summary>
/// The local server run on its own, as its executable does: the command line, the data file in its own data
/// directory, joining every sign-in to the world, and one line and exit code 2 for what the person starting it
/// must mend.
/// </summary>
public static class StandaloneServer
{
    /// <summary>Folder of the server's own data under the per-user data directory.</summary>
    public const string DataFolderName = "zelvar-server";

    /// <summary>What the server calls itself in --version and at the head of its output.</summary>
    public const string ProgramName = "zelvar-server";

    /// <summary>Name of the account file in that folder.</summary>
    public const string DataFileName = "accounts.json";

    public const string Usage =
        "usage: LocalServer [--port N] [--data-file PATH | --in-memory]\n" +
        "  --port N          TCP port on 127.0.0.1 (0 picks a free one; default 0)\n" +
        "  --data-file PATH  keep accounts in PATH (default: $XDG_DATA_HOME/" + DataFolderName + "/" + DataFileName + ",\n" +
        "                    or ~/.local/share/" + DataFolderName + "/" + DataFileName + ")\n" +
        "  --in-memory       keep accounts in memory only (they are gone when the server stops)\n" +
        "  --version         print the server's version and exit\n" +
        "The API key, when one is wanted, comes from the environment variable LOCALSERVER_API_KEY.";

    /// <summary>
    /// Parses <paramref name="args"/>, starts the server, reports its address on <paramref name="output"/> and runs
    /// until <paramref name="stop"/> is cancelled. Returns the exit code: 0 after a stop, 2 for a bad command line or
    /// a server that cannot start (the reason is one line on <paramref name="error"/>).
    /// </summary>
    /// <param name="args">The command line.</param>
    /// <param name="environment">Reads an environment variable (the API key, the XDG data directory, HOME).</param>
    /// <param name="output">Where the address and the data file are reported.</param>
    /// <param name="error">Where problems are reported.</param>
    /// <param name="started">Called with the running server (tests find its address there).</param>
    /// <param name="stop">Stops the server.</param>
    public static async Task<int> RunAsync(
        IReadOnlyList<string> args,
        Func<string, string?> environment,
        TextWriter output,
        TextWriter error,
        Action<LocalGameServer>? started,
        CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var options = new LocalServerOptions();
        string? dataFile = null;
        var inMemory = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Count
                    && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
                    && port <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--data-file" when i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]):
                    dataFile = args[i + 1];
                    i++;
                    break;
                case "--in-memory":
                    inMemory = true;
                    break;
                case "--help" or "-h":
                    await output.WriteLineAsync(Usage).ConfigureAwait(false);
                    return 0;
                case ProgramInfo.VersionOption:
                    await output.WriteLineAsync(ProgramInfo.VersionLine(ProgramName, typeof(StandaloneServer).Assembly)).ConfigureAwait(false);
                    return 0;
                default:
                    await error.WriteLineAsync($"error: unknown or incomplete option: {args[i]}").ConfigureAwait(false);
                    await error.WriteLineAsync(Usage).ConfigureAwait(false);
                    return 2;
            }
        }

        if (inMemory && dataFile is not null)
        {
            await error.WriteLineAsync("error: --in-memory and --data-file cannot be used together").ConfigureAwait(false);
            return 2;
        }

        if (!inMemory)
        {
            dataFile ??= DefaultDataFile(environment);
            if (dataFile is null)
            {
                await error.WriteLineAsync("error: no home directory and no XDG_DATA_HOME: pass --data-file PATH or --in-memory").ConfigureAwait(false);
                return 2;
            }

            options.DataFile = Path.GetFullPath(dataFile);
        }

        var apiKey = environment("LOCALSERVER_API_KEY");
        if (!string.IsNullOrEmpty(apiKey))
        {
            options.ApiKey = apiKey;
        }

        LocalGameServer server;
        try
        {
            server = await LocalGameServer.StartAsync(options, stop).ConfigureAwait(false);
        }
        catch (LocalServerStartException e)
        {
            await error.WriteLineAsync("error: " + e.Message).ConfigureAwait(false);
            return 2;
        }
        catch (OperationCanceledException)
        {
            return 0;
        }

        await using (server.ConfigureAwait(false))
        {
            // Alone, the server is the whole world: every player who signs in is sent on into it.
            server.World.Options.JoinOnSignIn = true;
            await output.WriteLineAsync($"listening on {server.BaseAddress.GetLeftPart(UriPartial.Authority)}").ConfigureAwait(false);
            await output.WriteLineAsync(options.DataFile is { } file ? $"accounts in {file}" : "accounts in memory only").ConfigureAwait(false);
            started?.Invoke(server);
            try
            {
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // stopping
            }
        }

        return 0;
    }

    /// <summary>The default data file under the XDG data directory, or null when neither it nor a home is known.</summary>
    public static string? DefaultDataFile(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var xdg = environment("XDG_DATA_HOME");
        string? root = null;
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            root = xdg;
        }
        else if (environment("HOME") is { Length: > 0 } home)
        {
            root = Path.Combine(home, ".local", "share");
        }

        return root is null ? null : Path.Combine(root, DataFolderName, DataFileName);
    }
}
