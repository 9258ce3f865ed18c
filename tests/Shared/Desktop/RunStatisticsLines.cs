using Game.Desktop;

namespace Tests.Shared.Desktop;

/// <summary>Reads the figures of a run's statistics report back, for the report's tests and the windowed run's.</summary>
public static class RunStatisticsLines
{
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
            for (var i = 1; i + 1 < words.Length; i += 2)
            {
                figures[words[0] + " " + words[i]] = double.Parse(words[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return figures;
    }
}
