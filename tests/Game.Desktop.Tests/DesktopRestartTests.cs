/*
 * Starts the real game as separate processes on one data directory and judges them by output lines
 * and exit codes. A helper starts a game and waits until it has signed in; the tests then end it,
 * start another beside it, or start one on an unusable path. Exit code 0 means an orderly stop and
 * 2 a refused start. Each test has its own temporary root, removed on dispose, so its games must
 * have ended by then.
 */
using Tests.Shared.Desktop;
using System.Text.Json.Nodes;

namespace Game.Desktop.Tests;

/// <summary>The game started again and again on one data directory, as a player does: the same account every time, one game at a time.</summary>
public sealed class DesktopRestartTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("game-restart-").FullName;

    /// <summary>
    /// Only the root exists beforehand, so the first game is handed a directory that is not there
    /// yet.
    /// </summary>
    private string DataDir => Path.Combine(root, "data");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Returns a running game that the caller must end and dispose. If the sign-in line does not
    /// come, the failure shows all output so far.
    /// </summary>
    private async Task<GameProcess> SignedInGame()
    {
        var game = GameProcess.Start("--headless", "--data-dir", DataDir);
        Assert.True(await game.WaitForLine("[Server] signed in"), string.Join("\n", game.Output.Concat(game.Errors)));
        return game;
    }

    [Fact]
    public async Task ASecondStartSignsInToTheAccountOfTheFirst()
    {
        // The block makes sure the first game has exited before the second starts; two at once on
        // this directory would end in a refusal.
        using (var first = await SignedInGame())
        {
            Assert.Contains(first.Output, l => l.Contains("[Server] Registering...", StringComparison.Ordinal));
            first.Terminate();
            Assert.Equal(0, await first.Exit());
        }

        using var second = await SignedInGame();
        Assert.True(await second.WaitForLine("[Desktop] world joined, 1 player"));
        second.Terminate();
        Assert.Equal(0, await second.Exit());

        Assert.Contains(second.Output, l => l.Contains("[Server] Signing in...", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Output, l => l.Contains("Registering", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Output.Concat(second.Errors), l => l.Contains("not-found-user", StringComparison.Ordinal));
        // Read after both games have exited. A single account shows that the second start
        // registered nobody, whatever the log lines say.
        var accounts = JsonNode.Parse(await File.ReadAllTextAsync(Path.Combine(DataDir, "data", "server", "accounts.json")))!["Accounts"]!.AsArray();
        Assert.Single(accounts);
    }

    [Fact]
    public async Task ASecondGameOnTheSameDataDirectorySaysSoAndExits2()
    {
        using var first = await SignedInGame();

        // The frame limit makes the second game end by itself even if it were wrongly let in, and
        // the exit code would then differ from 2.
        using var second = GameProcess.Start("--headless", "--frames", "1", "--data-dir", DataDir);
        Assert.Equal(2, await second.Exit());
        var line = Assert.Single(second.Errors);
        Assert.StartsWith("error: another game is running with --data-dir", line);

        first.Terminate();
        Assert.Equal(0, await first.Exit());
    }

    [Fact]
    public async Task ADataDirectoryThatIsAFileIsRefusedWithOneLineAndExit2()
    {
        var file = Path.Combine(root, "plain-file");
        await File.WriteAllTextAsync(file, "x");

        using var game = GameProcess.Start("--headless", "--frames", "1", "--data-dir", file);

        Assert.Equal(2, await game.Exit());
        var line = Assert.Single(game.Errors);
        Assert.StartsWith("error: --data-dir " + file + " cannot be used", line);
        // The refusal comes before any normal output, so the error line is all the player sees.
        Assert.Empty(game.Output);
    }
}
