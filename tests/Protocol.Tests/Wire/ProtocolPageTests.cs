using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Protocol.Wire;

namespace Protocol.Tests.Wire;

/// <summary>The constants table of docs/protocol.md is the code's: a value changed on one side fails here.</summary>
public sealed partial class ProtocolPageTests
{
    public static TheoryData<string, string> TableRows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (name, value) in ReadTable())
        {
            rows.Add(name, value);
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(TableRows))]
    public void EachConstantOfThePageHasTheValueOfTheCode(string name, string value)
    {
        if (name == "marker")
        {
            Assert.Equal(value, WireConstants.MarkerName + "=" + WireConstants.MarkerValue.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var field = typeof(WireConstants).GetField(name, BindingFlags.Public | BindingFlags.Static);
        Assert.True(field is { IsLiteral: true }, $"the page names {name}, which the code does not have");
        Assert.Equal(value, Convert.ToString(field!.GetRawConstantValue(), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheTableNamesEverySizeAPeerMustKnow()
    {
        var names = ReadTable().Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        string[] needed =
        [
            nameof(WireConstants.MaxMessageSize), nameof(WireConstants.MaxFrameLength), nameof(WireConstants.PieceSize),
            nameof(WireConstants.CompressThreshold), nameof(WireConstants.CompressSample), nameof(WireConstants.CompressSampleDistinct),
            nameof(WireConstants.PadBlock), "marker",
        ];
        Assert.All(needed, n => Assert.Contains(n, names));
    }

    /// <summary>The rows of the page's constants table: each backticked name with its value (a row may name two).</summary>
    private static List<(string Name, string Value)> ReadTable()
    {
        var lines = File.ReadAllLines(PagePath());
        var start = Array.FindIndex(lines, l => l.Trim() == "## Constants");
        Assert.True(start >= 0, "the page has no constants section");
        var rows = new List<(string, string)>();
        foreach (var line in lines.Skip(start + 1).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')))
        {
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length < 4 || cells[1] is "name" || cells[1].StartsWith("---", StringComparison.Ordinal))
            {
                continue;
            }

            var names = Backticked().Matches(cells[1]).Select(m => m.Groups[1].Value).ToArray();
            if (names.Length == 0)
            {
                // A row of plain words ("marker") names itself.
                names = [cells[1]];
            }

            var values = cells[2].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(v => v.Trim('`')).ToArray();
            Assert.True(names.Length == values.Length, $"row '{line}' names {names.Length} constants and gives {values.Length} values");
            rows.AddRange(names.Zip(values));
        }

        Assert.NotEmpty(rows);
        return rows;
    }

    private static string PagePath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var page = Path.Combine(dir.FullName, "docs", "protocol.md");
            if (File.Exists(page))
            {
                return page;
            }
        }

        throw new FileNotFoundException("docs/protocol.md above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Backticked();
}
