/*
 * Checks the text report of a run's frame statistics against figures worked out by hand. One test
 * records a hundred known frame times before asking for the report, the other asks with nothing
 * recorded. Both read the text back through Parse, so they look figures up by name and not by line
 * order.
 */
using Game.Desktop;

namespace Engine.Raylib.Tests.Desktop;

public class RunStatisticsTests
{
    private static readonly DateTime Start = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>The report's figures by their name: "frame-ms p50 1.00 ..." gives "frame-ms p50" = 1.</summary>
    public static Dictionary<string, double> Parse(string output)
    {
        var figures = new Dictionary<string, double>();
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (!line.StartsWith(RunStatistics.Prefix, StringComparison.Ordinal))
            {
                continue;
            }
            var words = line[RunStatistics.Prefix.Length..].Split(' ');
            if (words.Length == 2)
            {
                figures[words[0]] = double.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            // The first word is shared by the pairs after it, so "frame-ms p50 50 p95 95" gives
            // "frame-ms p50" and "frame-ms p95"; a last name without a value is dropped.
            for (var i = 1; i + 1 < words.Length; i += 2)
            {
                figures[words[0] + " " + words[i]] = double.Parse(words[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return figures;
    }

    [Fact]
    public void TheReportGivesEveryFigureOnItsOwnLine()
    {
        var stats = new RunStatistics(Start);
        // Frames of 1 to 100 ms in a shuffled order, the first ending 1.5 s after the start.
        var end = Start.AddSeconds(1.5);
        // 101 is prime, so the sort keys of 1 to 100 all differ and the order is the same on each
        // run: 71, 41, 11 and so on.
        foreach (var ms in Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101))
        {
            stats.Record(TimeSpan.FromMilliseconds(ms), end);
            end = end.AddMilliseconds(ms);
        }
        var report = stats.Report(peakMemoryBytes: 150L * 1024 * 1024);
        Assert.Equal(5, report.Split('\n').Length);
        var figures = Parse(report);
        Assert.Equal(100, figures["frames"]);
        // 100 frames in 5.05 s.
        Assert.Equal(19.8, figures["fps"]);
        // With the times 1 to 100 once each, the p-th percentile is simply p, provided the report
        // sorts them first.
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
        var figures = Parse(new RunStatistics(Start).Report(peakMemoryBytes: 0));
        Assert.Equal(0, figures["frames"]);
        Assert.Equal(0, figures["fps"]);
        Assert.Equal(0, figures["frame-ms max"]);
        Assert.Equal(0, figures["startup-ms"]);
    }
}
