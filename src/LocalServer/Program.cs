/*
 * Turns Ctrl+C and SIGTERM into one cancellation token, passes it with the console streams to
 * StandaloneServer.RunAsync, and exits with the code that returns.
 */
using System.Runtime.InteropServices;

namespace LocalServer;

/// <summary>The local server's executable (see <see cref="StandaloneServer.Usage"/>). Runs until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        using var quit = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime ends the process at once, before RunAsync can dispose the
            // server.
            e.Cancel = true;
            quit.Cancel();
        };
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
        {
            ctx.Cancel = true;
            quit.Cancel();
        });

        return await StandaloneServer.RunAsync(args, Environment.GetEnvironmentVariable, Console.In, Console.Out, Console.Error, null, quit.Token).ConfigureAwait(false);
    }
}
