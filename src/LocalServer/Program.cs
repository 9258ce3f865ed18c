using System.Globalization;

namespace LocalServer;

/// <summary>
/// Runs the local server alone: <c>--port N</c> (0 = a free port), <c>--data-file PATH</c>; the API key, when one is
/// wanted, comes from the environment variable LOCALSERVER_API_KEY (never from the command line, where any user can
/// read it). Prints the bound address and runs until stopped.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = new LocalServerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length
                    && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
                    && port <= 65535:
                    options.Port = port;
                    i++;
                    break;
                case "--data-file" when i + 1 < args.Length:
                    options.DataFile = args[i + 1];
                    i++;
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: LocalServer [--port N] [--data-file PATH]   (N = 0 picks a free port; API key from LOCALSERVER_API_KEY)");
                    return 0;
                default:
                    await Console.Error.WriteLineAsync($"unknown or incomplete option: {args[i]}").ConfigureAwait(false);
                    return 2;
            }
        }

        var apiKey = Environment.GetEnvironmentVariable("LOCALSERVER_API_KEY");
        if (!string.IsNullOrEmpty(apiKey))
        {
            options.ApiKey = apiKey;
        }

        using var quit = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit.Cancel();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM,
            ctx =>
            {
                ctx.Cancel = true;
                quit.Cancel();
            });

        await using var server = await LocalGameServer.StartAsync(options, quit.Token).ConfigureAwait(false);
        Console.WriteLine($"listening on {server.BaseAddress.GetLeftPart(UriPartial.Authority)}");
        try
        {
            await Task.Delay(Timeout.Infinite, quit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // stopping
        }

        return 0;
    }
}
