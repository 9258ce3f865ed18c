using Game.Desktop;
using Tests.Shared.Desktop;

namespace Game.Desktop.Tests;

public class RunStatisticsTests
{
    private static readonly DateTime Start = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    [Fact]
    public void TheReportGivesEveryFigureOnItsOwnLineTheRateAndTimesOfTheFramesAfterTheFirst()
    {
        var stats = new RunStatistics(Start);
        // A first frame of 500 ms that ends 1.5 s after the start, then frames of 1 to 100 ms in a shuffled order.
        var end = Start.AddSeconds(1.5);
        stats.Record(TimeSpan.FromMilliseconds(500), end);
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101))
        {
            end = end.AddMilliseconds(ms);
            stats.Record(TimeSpan.FromMilliseconds(ms), end);
        }
        var report = stats.Report(peakMemoryBytes: 150L * 1024 * 1024);
        Assert.Equal(5, report.Split('\n').Length);
        var figures = RunStatisticsLines.Parse(report);
        Assert.Equal(101, figures["frames"]);
        // 100 frames in 5.05 s: the first is in the start-up and nowhere else.
        Assert.Equal(19.8, figures["fps"]);
        Assert.Equal(50, figures["frame-ms p50"]);
        Assert.Equal(95, figures["frame-ms p95"]);
        Assert.Equal(99, figures["frame-ms p99"]);
        Assert.Equal(100, figures["frame-ms max"]);
        Assert.Equal(1500, figures["startup-ms"]);
        Assert.Equal(150, figures["peak-memory-mb"]);
    }

    [Theory]
    // One frame: the start-up only, no frame after it to time.
    [InlineData(new[] { 300.0 }, 0.0, 0.0, 0.0)]
    // A short first frame counts no more than a long one.
    [InlineData(new[] { 5.0, 20.0, 20.0 }, 50.0, 20.0, 20.0)]
    [InlineData(new[] { 400.0, 10.0, 30.0 }, 50.0, 10.0, 30.0)]
    public void TheFirstFrameIsLeftOutOfTheRateAndTheTimes(double[] frameMs, double fps, double p50, double max)
    {
        var stats = new RunStatistics(Start);
        var end = Start.AddSeconds(1);
        foreach (var ms in frameMs)
        {
            stats.Record(TimeSpan.FromMilliseconds(ms), end);
            end = end.AddMilliseconds(ms);
        }
        var figures = RunStatisticsLines.Parse(stats.Report(peakMemoryBytes: 0));
        Assert.Equal(frameMs.Length, figures["frames"]);
        Assert.Equal(fps, figures["fps"]);
        Assert.Equal(p50, figures["frame-ms p50"]);
        Assert.Equal(max, figures["frame-ms max"]);
        Assert.Equal(1000, figures["startup-ms"]);
    }

    [Fact]
    public void EachSceneGetsALineOfItsOwnFrames()
    {
        var stats = new RunStatistics(Start);
        var end = Start.AddSeconds(1);
        // The first frame, then three paced frames of the sign-in screen and four slower ones of the city.
        foreach (var (ms, scene) in new[] { (400.0, "Login"), (16.0, "Login"), (17.0, "Login"), (18.0, "Login"), (30.0, "City Main"), (40.0, "City Main"), (20.0, "City Main"), (50.0, "City Main") })
        {
            end = end.AddMilliseconds(ms);
            stats.Record(TimeSpan.FromMilliseconds(ms), end, scene);
        }
        var report = stats.Report(peakMemoryBytes: 0);
        var figures = RunStatisticsLines.Parse(report);
        Assert.Equal(8, figures["frames"]);
        // The first frame is the start-up's: counted in its scene's frames, not in its times.
        Assert.Equal(4, figures["scene-Login frames"]);
        Assert.Equal(17, figures["scene-Login p50"]);
        Assert.Equal(18, figures["scene-Login max"]);
        Assert.Equal(4, figures["scene-City_Main frames"]);
        Assert.Equal(28.6, figures["scene-City_Main fps"]);
        Assert.Equal(30, figures["scene-City_Main p50"]);
        Assert.Equal(50, figures["scene-City_Main p95"]);
        Assert.Equal(["scene-Login", "scene-City_Main"], report.Split('\n')[5..].Select(l => l.Split(' ')[1]));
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
