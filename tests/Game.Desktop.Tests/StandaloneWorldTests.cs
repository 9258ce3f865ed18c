/*
 * Runs the standalone server inside the test process and starts two headless game processes
 * against it, each with its own data folder. Each game must print that it joined a world of two
 * players, so both sides of the meeting are checked. Shutdown goes in order: both games end, then
 * the token stops the server, and Dispose deletes the folder that held the data of all three.
 */
using Tests.Shared.Desktop;
using LocalServer;

namespace Game.Desktop.Tests;

/// <summary>Two games against the local server started on its own, as the README says: they meet in one world.</summary>
public sealed class StandaloneWorldTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("game-standalone-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public async Task TwoGamesAgainstTheStandaloneServerBothSeeTwoPlayers()
    {
        using var stop = new CancellationTokenSource();
        // The server's callback completes this source. Without the asynchronous option the rest of
        // the test could run inside that callback and hold up the server's own start.
        var started = new TaskCompletionSource<LocalGameServer>(TaskCreationOptions.RunContinuationsAsynchronously);
        var run = StandaloneServer.RunAsync(
            ["--port", "0", "--data-file", Path.Combine(root, "server", "accounts.json")],
            _ => null,
            TextWriter.Null,
            TextWriter.Null,
            s => started.TrySetResult(s),
            stop.Token);
        var server = await started.Task.WaitAsync(GameProcess.Generous);
        // Port 0 lets the system choose a free port, so the address can only be read once the
        // server has started.
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);

        using var first = GameProcess.Start("--headless", "--server", address, "--data-dir", Path.Combine(root, "one"));
        using var second = GameProcess.Start("--headless", "--server", address, "--data-dir", Path.Combine(root, "two"));
        try
        {
            Assert.True(await first.WaitForLine("[Desktop] world joined, 2 players"), string.Join("\n", first.Output.Concat(first.Errors)));
            Assert.True(await second.WaitForLine("[Desktop] world joined, 2 players"), string.Join("\n", second.Output.Concat(second.Errors)));
        }
        finally
        {
            // Both games are told to stop before either exit is awaited, and the server outlives
            // them, so exit code 0 is asked of games that still had a server.
            first.Terminate();
            second.Terminate();
            Assert.Equal(0, await first.Exit());
            Assert.Equal(0, await second.Exit());
            await stop.CancelAsync();
            Assert.Equal(0, await run.WaitAsync(GameProcess.Generous));
        }
    }
}
