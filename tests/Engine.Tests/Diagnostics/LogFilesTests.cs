/*
 * Checks which run log files LogFiles.Prune deletes and which file names
 * LogFiles.TryParseRunFileName accepts. The pruning tests write small files into a temporary
 * directory, prune it, and compare the returned count or the names left on disk. Those names come
 * from RunFilesLeft, which filters with TryParseRunFileName, so these tests lean on the parser
 * that the last theory pins down. xUnit builds a new instance for each case, so no case sees
 * another's files.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class LogFilesTests : IDisposable
{
    private static readonly DateTimeOffset Base = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(10, 13)]
    [InlineData(3, 13)]
    [InlineData(0, 13)]
    [InlineData(10, 4)]
    public void PruningKeepsTheNewestRuns(int keep, int runs)
    {
        // Created in shuffled order, so neither the listing nor the file times hint at the answer.
        var names = Enumerable.Range(0, runs).Select(i => LogFiles.RunFileName(Base.AddHours(i), 1000 + (i * 7 % 5))).ToList();
        // For 13 runs this writes run 0 first, then 8 and 3, since 8 * 5 % 13 is 1 and 3 * 5 % 13
        // is 2.
        foreach (var i in Enumerable.Range(0, runs).OrderBy(i => i * 5 % runs))
        {
            File.WriteAllText(temp.Combine(names[i]), "run");
        }
        File.WriteAllText(temp.Combine("notes.txt"), "not a run");
        File.WriteAllText(temp.Combine("zelvar-crash.log"), "not a run either");

        var deleted = LogFiles.Prune(temp.Path, keep);

        // With 13 runs and keep 3, the first 10 names are skipped and the last 3 must remain. With
        // 4 runs and keep 10 the difference is negative, so Math.Max makes it 0 and nothing may
        // go.
        var expected = names.Skip(Math.Max(0, runs - keep)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(Math.Max(0, runs - keep), deleted);
        Assert.Equal(expected, RunFilesLeft());
        Assert.True(File.Exists(temp.Combine("notes.txt")));
        Assert.True(File.Exists(temp.Combine("zelvar-crash.log")));
    }

    [Fact]
    public void RunsOfTheSameSecondAreOrderedByName()
    {
        var older = LogFiles.RunFileName(Base, 77);
        var newer = LogFiles.RunFileName(Base, 77, sequence: 2);
        var newest = LogFiles.RunFileName(Base.AddSeconds(1), 5);
        foreach (var name in new[] { newest, older, newer })
        {
            File.WriteAllText(temp.Combine(name), "");
        }

        // In an ordinal comparison '-' comes before '.', so a name ending in 77-2.log would sort
        // ahead of 77.log; the file with sequence 2 must still count as the newer one and survive.
        LogFiles.Prune(temp.Path, keep: 2);

        Assert.Equal(new[] { newer, newest }.Order(StringComparer.Ordinal), RunFilesLeft());
    }

    [Fact]
    public void TheCurrentRunsFileIsNeverPruned()
    {
        // The clock went back: the current file sorts as the oldest.
        var current = temp.Combine(LogFiles.RunFileName(Base, 1));
        File.WriteAllText(current, "");
        for (var i = 1; i <= 3; i++)
        {
            File.WriteAllText(temp.Combine(LogFiles.RunFileName(Base.AddDays(i), 1)), "");
        }

        // Of the four files the two middle ones go: keep 1 spares the newest, and the protected
        // file stays on top of that count.
        Assert.Equal(2, LogFiles.Prune(temp.Path, keep: 1, protectedPath: current));
        Assert.True(File.Exists(current));
        Assert.Equal(2, RunFilesLeft().Count);
    }

    [Fact]
    public void AMissingDirectoryPrunesNothing()
    {
        Assert.Equal(0, LogFiles.Prune(temp.Combine("nope")));
    }

    [Theory]
    [InlineData("zelvar-20261231T034950Z-4242.log", true)]
    [InlineData("zelvar-20261231T034950Z-4242-3.log", true)]
    [InlineData("zelvar-20261231T034950Z-.log", false)]
    [InlineData("zelvar-20261231T034950Z-4242-.log", false)]
    [InlineData("zelvar-20261231T034950Z-4242-2-3.log", false)]
    [InlineData("zelvar-20261231T034950Z.log", false)]
    [InlineData("zelvar-20261399T034950Z-1.log", false)]
    [InlineData("zelvar-20261231T034950Z-12a.log", false)]
    [InlineData("other-20261231T034950Z-1.log", false)]
    [InlineData("zelvar-20261231T034950Z-1.txt", false)]
    public void OnlyRunFileNamesAreRecognised(string name, bool isRun)
    {
        Assert.Equal(isRun, LogFiles.TryParseRunFileName(name, out _));
    }

    private List<string> RunFilesLeft() =>
        Directory.GetFiles(temp.Path).Select(Path.GetFileName).OfType<string>()
            .Where(n => LogFiles.TryParseRunFileName(n, out _)).Order(StringComparer.Ordinal).ToList();
}
