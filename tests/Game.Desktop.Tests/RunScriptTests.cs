using System.Diagnostics;
using System.Globalization;
using Tests.Shared.Desktop;

namespace Game.Desktop.Tests;

/// <summary>
/// The repository's start script run as a player would, for a fixed number of frames with the figures asked for:
/// its set-up, its build (only a check when the tree was built from these files already) and the game in a window (on the display the tests have, or on one xvfb-run makes for it).
/// </summary>
public sealed class RunScriptTests : IDisposable
{
    private const int Frames = 600;

    private static readonly string[] FigureNames =
        ["frames", "fps", "frame-ms p50", "frame-ms p95", "frame-ms p99", "frame-ms max", "startup-ms", "peak-memory-mb"];

    private readonly string root = Directory.CreateTempSubdirectory("game-run-script-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [SkippableFact]
    public async Task TheStartScriptRunsTheGameForItsFramesAndPrintsFiguresThatAgree()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } && FindOnPath("xvfb-run") is null, "no display and no xvfb-run");
        var script = Path.Combine(RepositoryRoot(), "run.sh");

        // A small window: what is checked is the run and its figures, and the software renderer of a machine
        // without a graphics card spends its time by the pixel (the default size costs it twice the processor time).
        var (exit, output, errors) = await Run(script, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--stats",
            "--width", "640", "--height", "360", "--data-dir", Path.Combine(root, "data"));

        Assert.True(exit == 0, $"exit {exit}: {errors}\n{output}");
        Assert.Contains("[Window] opened 640x360", output);
        Assert.Contains($"[Desktop] stopped after {Frames} frames", output);
        var all = output.Split('\n', StringSplitOptions.TrimEntries).Where(l => l.StartsWith(RunStatistics.Prefix, StringComparison.Ordinal)).ToArray();
        var lines = all.Where(l => !l.Split(' ')[1].StartsWith("scene-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["frames", "fps", "frame-ms", "startup-ms", "peak-memory-mb"], lines.Select(l => l.Split(' ')[1]));
        // Then a line per scene the frames ran in, after the run's own lines; together they hold every frame.
        var sceneLines = all[lines.Length..];
        Assert.NotEmpty(sceneLines);
        var scenes = RunStatisticsLines.Parse(string.Join('\n', sceneLines));
        Assert.Equal(Frames, scenes.Where(f => f.Key.EndsWith(" frames", StringComparison.Ordinal)).Sum(f => f.Value));
        var figures = RunStatisticsLines.Parse(string.Join('\n', lines));
        Assert.Equal(FigureNames.Order(), figures.Keys.Order());
        Assert.All(figures, f => Assert.True(double.IsFinite(f.Value) && f.Value >= 0, $"{f.Key} {f.Value}"));

        Assert.Equal(Frames, figures["frames"]);
        double p50 = figures["frame-ms p50"], p95 = figures["frame-ms p95"], p99 = figures["frame-ms p99"], max = figures["frame-ms max"];
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= p99 && p99 <= max, $"percentiles {p50} {p95} {p99} {max}");
        // The rate is the frames over the time they took: no frame is longer than the longest, and at least half of
        // them are as long as the median. The figures are rounded to one decimal and two places, hence the slack.
        var fps = figures["fps"];
        Assert.InRange(fps, (1000 / max) - 0.1, (2000 / p50) + 0.1);
        Assert.True(figures["startup-ms"] > 0, "start-up time");
        Assert.True(figures["peak-memory-mb"] > 10, "peak memory");
    }

    private static async Task<(int Exit, string Output, string Errors)> Run(string script, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(script);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // The script builds the game first (a moment when it is built already, longer on a fresh checkout).
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        return (process.ExitCode, await output, await errors);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "run.sh")) && File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no run.sh above " + AppContext.BaseDirectory);
    }

    private static string? FindOnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}
