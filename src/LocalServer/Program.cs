using System.Globalization;

namespace LocalServer;

/// <summary>Runs the local server alone: <c>--port N</c> (0 = a free port); prints the bound address and runs until stopped.</summary>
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
                case "--help" or "-h":
                    Console.WriteLine("usage: LocalServer [--port N]   (N = 0 picks a free port)");
                    return 0;
                default:
                    await Console.Error.WriteLineAsync($"unknown or incomplete option: {args[i]}").ConfigureAwait(false);
                    return 2;
            }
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
