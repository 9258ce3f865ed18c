/*
 * Checks that LogSetup.Start opens a run file, routes the process-wide Log into it until the setup
 * is disposed, and carries on without a file when the directory cannot be created. The first test
 * reads the file back only after the using block has ended. The second listens to the log itself
 * with a LogCapture, as there is no file to read.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class LogSetupTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void StartRoutesTheLogIntoANewFileAndPrunesOldRuns()
    {
        var now = new DateTimeOffset(2026, 5, 5, 10, 0, 0, TimeSpan.Zero);
        // Twelve old runs and the new one make 13 files; keep 10 counts the new one too, so nine
        // old runs stay.
        for (var i = 1; i <= 12; i++)
        {
            File.WriteAllText(temp.Combine(LogFiles.RunFileName(now.AddDays(-i), 9)), "old");
        }
        // Tests running side by side write to the same Log, so the marker picks this test's lines
        // out of the file.
        var marker = Guid.NewGuid().ToString("N");

        string path;
        using (var setup = LogSetup.Start(temp.Path, keep: 10, console: false, timeProvider: new ManualTimeProvider(now)))
        {
            Assert.Null(setup.ConsoleSink);
            path = Assert.IsType<string>(setup.LogFilePath);
            Log.Info($"[Server] started {marker}");
            Log.Warning($"[catalog] bad entry {marker}");
        }
        // Written after disposal, so it must be missing from the lines compared below.
        Log.Info($"[Server] after the end {marker}");

        var mine = FileLogSinkTests.ReadLines(path).Where(l => l.Contains(marker, StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [
                $"2026-05-05T10:00:00.000Z [I] [Server] started {marker}",
                $"2026-05-05T10:00:00.000Z [W] [catalog] bad entry {marker}",
            ],
            mine);
        var runs = Directory.GetFiles(temp.Path).Select(Path.GetFileName).Where(n => LogFiles.TryParseRunFileName(n!, out _)).ToList();
        Assert.Equal(10, runs.Count);
        Assert.Contains(Path.GetFileName(path), runs);
    }

    [SkippableFact]
    public void WithoutAWritableDirectoryTheRunGoesOnWithoutAFile()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix paths");
        // A regular file where the directory should be: no one can create a directory there, not even root.
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "");
        // Has to be listening before Start, which is where the warning is logged.
        using var capture = new LogCapture();

        using var setup = LogSetup.Start(Path.Combine(blocked, "logs"), console: false);

        Assert.Null(setup.FileSink);
        Assert.Null(setup.LogFilePath);
        Assert.Contains(capture.LinesContaining(blocked), l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Log] ", StringComparison.Ordinal));
    }
}
