using System.Globalization;
using Microsoft.Extensions.Logging;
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
        "  --phone-links-after SECONDS\n" +
        "                    complete every phone link SECONDS after it starts, as if its SMS came (a try-out on one machine)\n" +
        "The API key, when one is wanted, comes from the environment variable LOCALSERVER_API_KEY.\n" +
        "While it runs, a line \"sms NUMBER TEXT\" on standard input delivers an SMS from NUMBER (+ and digits) to the server.";

    /// <summary>Longest delay <c>--phone-links-after</c> takes, in seconds: a link lives ten minutes.</summary>
    public const int MaxPhoneLinkSeconds = 600;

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
    public static Task<int> RunAsync(
        IReadOnlyList<string> args,
        Func<string, string?> environment,
        TextWriter output,
        TextWriter error,
        Action<LocalGameServer>? started,
        CancellationToken stop) => RunAsync(args, environment, TextReader.Null, output, error, started, stop);

    /// <summary>
    /// As <see cref="RunAsync(IReadOnlyList{string}, Func{string, string?}, TextWriter, TextWriter, Action{LocalGameServer}?, CancellationToken)"/>,
    /// reading lines from <paramref name="input"/> while the server runs: "sms NUMBER TEXT" delivers an SMS.
    /// </summary>
    public static async Task<int> RunAsync(
        IReadOnlyList<string> args,
        Func<string, string?> environment,
        TextReader input,
        TextWriter output,
        TextWriter error,
        Action<LocalGameServer>? started,
        CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // Alone, the server's console is where its developer watches it: players entering and leaving, damage taken.
        var options = new LocalServerOptions { MinimumLogLevel = LogLevel.Information };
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
                case "--phone-links-after" when i + 1 < args.Count
                    && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
                    && seconds <= MaxPhoneLinkSeconds:
                    options.PhoneLinkAutoComplete = TimeSpan.FromSeconds(seconds);
                    i++;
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
            if (options.PhoneLinkAutoComplete is { } after)
            {
                await output.WriteLineAsync($"phone links complete on their own after {after.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s").ConfigureAwait(false);
            }
            started?.Invoke(server);
            var console = Task.Run(() => ReadCommandsAsync(server, input, output, error, stop), CancellationToken.None);
            try
            {
                await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // stopping
            }
            // A console read cannot be cancelled: the reader is left to end with the process.
            _ = console;
        }

        return 0;
    }

    /// <summary>
    /// The person at the server's console: each line "sms NUMBER TEXT" delivers an SMS from NUMBER whose text is
    /// TEXT (a phone link's code), and says what came of it. Ends at the end of the input or the server's stop.
    /// </summary>
    public static async Task ReadCommandsAsync(LocalGameServer server, TextReader input, TextWriter output, TextWriter error, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        while (!stop.IsCancellationRequested)
        {
            string? line;
            try
            {
                line = await input.ReadLineAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (line is null)
            {
                return;
            }
            var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            if (parts.Length != 3 || parts[0] != "sms" || !IsPhoneNumber(parts[1]))
            {
                await error.WriteLineAsync("error: unknown command; type: sms NUMBER TEXT (NUMBER: + and 6 to 15 digits)").ConfigureAwait(false);
                continue;
            }
            var status = await server.DeliverSmsAsync(parts[1], parts[2]).ConfigureAwait(false);
            await output.WriteLineAsync(status is null
                ? "sms from " + parts[1] + ": no phone link waits for that code"
                : "sms from " + parts[1] + ": phone link " + status).ConfigureAwait(false);
        }
    }

    /// <summary>A number an SMS can come from: an optional "+" and 6 to 15 digits.</summary>
    public static bool IsPhoneNumber(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digits = text.StartsWith('+') ? text.AsSpan(1) : text.AsSpan();
        if (digits.Length is < 6 or > 15)
        {
            return false;
        }
        foreach (var c in digits)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        return true;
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
