/*
 * Runs each table file through one BidiResolver and compares paragraph level, embedding levels and
 * visual order with the expected columns. Resolve must come before ReorderLine, which lays out the
 * text just resolved. Mismatches are gathered and reported together, so one run shows how widely a
 * change breaks the rules.
 */
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>
/// The bidi step against tables in the Unicode conformance-file format (BidiCharacterTest.txt):
/// a slice of the Unicode file itself and our own mixed Persian lines. More cases are added as data.
/// </summary>
public sealed class BidiConformanceTests
{
    public static TheoryData<string> Files() => new()
    {
        "BidiConformanceSlice.txt",
        "BidiMixedLines.txt",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void EveryLineOfTheTableResolvesAsTheAlgorithmSays(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Text", "Data", file);
        // Shared by all cases of a file, so state left over from one line would show up as a
        // failure in a later one.
        var resolver = new BidiResolver();
        var failures = new List<string>();
        var cases = 0;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            cases++;
            var fields = line.Split(';');
            var text = fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToInt32(h, 16)).ToArray();
            // The number is cast straight to the enum, so the values of BidiDirection must match
            // the direction codes in the tables.
            var direction = (BidiDirection)int.Parse(fields[1]);
            var paragraph = int.Parse(fields[2]);
            var levels = fields[3].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var order = fields[4].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

            var got = resolver.Resolve(text, direction);
            var visual = new int[text.Length];
            var lineLevels = new byte[text.Length];
            // Removed characters have level "x" in the table and no place in the order, so n can
            // be less than the text length and only the first n entries count.
            var n = resolver.ReorderLine(0, text.Length, visual, lineLevels);
            var gotLevels = lineLevels.Select(l => l == BidiResolver.Removed ? "x" : l.ToString()).ToArray();
            if (got != paragraph || !gotLevels.SequenceEqual(levels) || !visual.Take(n).SequenceEqual(order))
            {
                failures.Add($"{fields[0]} dir {fields[1]}: paragraph {got} (want {paragraph}), levels {string.Join(' ', gotLevels)} (want {fields[3]}), order {string.Join(' ', visual.Take(n))} (want {fields[4]})");
            }
        }
        // Without this, an empty or fully commented table would pass.
        Assert.True(cases > 0, "the table holds no case");
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases} cases differ:\n" + string.Join('\n', failures.Take(20)));
    }
}
