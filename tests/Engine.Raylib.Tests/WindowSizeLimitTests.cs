using Tests.Shared.Desktop;

namespace Engine.Raylib.Tests;

/// <summary>A window larger than the screen is refused before it opens: drawn in full, it would run at a crawl, mostly out of sight.</summary>
/// <remarks>With the window tests, one at a time: the game it starts asks the same display.</remarks>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeLimitTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("game-size-").FullName;

    private string DataDir => Path.Combine(root, "data");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [SkippableFact]
    public async Task AWindowLargerThanTheScreenIsRefusedWithOneLineAndExit2()
    {
        // The display is asked by the game alone: X calls from this process would race the window tests' thread.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display to measure");

        using var game = GameProcess.Start("--frames", "1", "--width", "16384", "--height", "16384", "--data-dir", DataDir);

        var code = await game.Exit();
        Assert.True(code == 2, $"exit {code}:\n" + string.Join("\n", game.Output.Concat(game.Errors)));
        var line = Assert.Single(game.Errors);
        Assert.Contains("[Desktop] a 16384x16384 window does not fit on the", line);
    }
}
