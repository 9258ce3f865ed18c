using Game.Desktop;
using Tests.Shared.Desktop;

namespace Game.Desktop.Tests;

public class RunStatisticsTests
{
    private static readonly DateTime Start = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    [Fact]
    public void TheReportGivesEveryFigureOnItsOwnLine()
    {
        var stats = new RunStatistics(Start);
        // Frames of 1 to 100 ms in a shuffled order, the first ending 1.5 s after the start.
        var end = Start.AddSeconds(1.5);
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101))
        {
            stats.Record(TimeSpan.FromMilliseconds(ms), end);
            end = end.AddMilliseconds(ms);
        }
        var report = stats.Report(peakMemoryBytes: 150L * 1024 * 1024);
        Assert.Equal(5, report.Split('\n').Length);
        var figures = RunStatisticsLines.Parse(report);
        Assert.Equal(100, figures["frames"]);
        // 100 frames in 5.05 s.
        Assert.Equal(19.8, figures["fps"]);
        Assert.Equal(50, figures["frame-ms p50"]);
        Assert.Equal(95, figures["frame-ms p95"]);
        Assert.Equal(99, figures["frame-ms p99"]);
        Assert.Equal(100, figures["frame-ms max"]);
        Assert.Equal(1500, figures["startup-ms"]);
        Assert.Equal(150, figures["peak-memory-mb"]);
    }

    [Fact]
    public void ARunWithoutFramesReportsZeros()
    {
        var figures = RunStatisticsLines.Parse(new RunStatistics(Start).Report(peakMemoryBytes: 0));
        Assert.Equal(0, figures["frames"]);
        Assert.Equal(0, figures["fps"]);
        Assert.Equal(0, figures["frame-ms max"]);
        Assert.Equal(0, figures["startup-ms"]);
    }
}
