/*
 * Checks the log file a sink writes: its name, line format, flushing, locking between threads,
 * behaviour after disposal and Unix permissions. The test framework makes a new instance of the
 * class for each test, so each has its own temporary directory and clock. Most tests write through
 * a sink and read the file back with ReadLines while the sink is still open.
 */
using System.Runtime.Versioning;
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds appear in the line stamps but not in the file name, which goes down to
    /// the second only.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 31, 3, 49, 50, 123, TimeSpan.Zero);

    private readonly TempDirectory temp = new();
    private readonly ManualTimeProvider clock = new(Start);

    public void Dispose() => temp.Dispose();

    [Fact]
    public void LinesKeepTheCallersTagsAndAreStampedInUtc()
    {
        using var sink = new FileLogSink(temp.Path, clock);
        sink.Write(LogLevel.Info, "[GameNetwork] connected to 127.0.0.1");
        clock.Now = Start.AddMilliseconds(1);
        sink.Write(LogLevel.Warning, "wire small mode on");
        // Given at an offset of three and a half hours, so 05:00 local must be written as 01:30
        // UTC.
        clock.Now = new DateTimeOffset(2027, 1, 1, 5, 0, 0, TimeSpan.FromHours(3.5));
        sink.Write(LogLevel.Error, "[Disconnect] [Server] closed");
        // An empty message still gets a line, with the stamp, the level and the space after it.
        sink.Write(LogLevel.Debug, "");

        Assert.Equal(
            [
                "2026-12-31T03:49:50.123Z [I] [GameNetwork] connected to 127.0.0.1",
                "2026-12-31T03:49:50.124Z [W] wire small mode on",
                "2027-01-01T01:30:00.000Z [E] [Disconnect] [Server] closed",
                "2027-01-01T01:30:00.000Z [D] ",
            ],
            ReadLines(sink.FilePath));
    }

    [Fact]
    public void TheFileIsNamedByTheRunsStartAndProcess()
    {
        using var sink = new FileLogSink(temp.Path, clock);

        Assert.Equal(temp.Combine($"zelvar-20261231T034950Z-{Environment.ProcessId}.log"), sink.FilePath);
        // The name must be readable back into the start time, with a UTC kind and without the
        // milliseconds.
        Assert.True(LogFiles.TryParseRunFileName(Path.GetFileName(sink.FilePath), out var started));
        Assert.Equal(new DateTime(2026, 12, 31, 3, 49, 50, DateTimeKind.Utc), started);
    }

    /// <summary>
    /// Both sinks share the second and the process id that make up the name, so the second one has
    /// to pick another name instead of sharing or replacing the file.
    /// </summary>
    [Fact]
    public void TwoSinksStartedInTheSameSecondWriteSeparateFiles()
    {
        using var first = new FileLogSink(temp.Path, clock);
        using var second = new FileLogSink(temp.Path, clock);
        first.Write(LogLevel.Info, "one");
        second.Write(LogLevel.Info, "two");

        Assert.NotEqual(first.FilePath, second.FilePath);
        Assert.EndsWith("[I] one", Assert.Single(ReadLines(first.FilePath)));
        Assert.EndsWith("[I] two", Assert.Single(ReadLines(second.FilePath)));
    }

    [Fact]
    public void EveryLineIsInTheFileAsSoonAsItIsWritten()
    {
        using var sink = new FileLogSink(temp.Path, clock);
        for (var i = 0; i < 3; i++)
        {
            sink.Write(LogLevel.Info, $"line {i}");
            // Read while the sink is still open: what a crash right now would leave behind.
            Assert.Equal(i + 1, ReadLines(sink.FilePath).Count);
        }
    }

    [Fact]
    public void LinesFromManyThreadsNeverInterleave()
    {
        // Uses the default clock, as the pattern below checks only the shape of the stamp.
        using var sink = new FileLogSink(temp.Path);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (var i = 0; i < 500; i++)
            {
                sink.Write(LogLevel.Info, $"[T{t}] message {i} " + new string('x', 100));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        foreach (var t in threads)
        {
            Assert.True(t.Join(TimeSpan.FromSeconds(60)));
        }

        var lines = ReadLines(sink.FilePath);
        Assert.Equal(8 * 500, lines.Count);
        // Anchored at both ends, so a line that was cut short or mixed with another cannot match.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[I\] \[T\d\] message \d+ x{100}$", l));
        for (var t = 0; t < 8; t++)
        {
            Assert.Equal(500, lines.Count(l => l.Contains($"[T{t}] ", StringComparison.Ordinal)));
        }
    }

    /// <summary>
    /// A line feed, a carriage return or the pair of them counts as one break, and a break at the
    /// end adds no empty line. The third case shows why the indent matters: text shaped like a log
    /// entry cannot start at the first column.
    /// </summary>
    [Theory]
    [InlineData("first\nsecond", "first\n    second")]
    [InlineData("first\r\nsecond\rthird\n", "first\n    second\n    third")]
    [InlineData("name: evil\n2026-12-31T03:49:50.123Z [E] forged", "name: evil\n    2026-12-31T03:49:50.123Z [E] forged")]
    public void LaterLinesOfAMessageAreIndentedSoNoneLooksLikeALogLine(string message, string written)
    {
        using var sink = new FileLogSink(temp.Path, clock);
        sink.Write(LogLevel.Error, message);

        Assert.Equal("2026-12-31T03:49:50.123Z [E] " + written + "\n", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void WritesAfterDisposeAreDropped()
    {
        // Disposed by hand and not with using, because the test needs to write afterwards and then
        // dispose a second time; neither may throw.
        var sink = new FileLogSink(temp.Path, clock);
        sink.Write(LogLevel.Info, "kept");
        sink.Dispose();
        sink.Write(LogLevel.Info, "dropped");
        sink.Dispose();

        Assert.EndsWith("kept", Assert.Single(ReadLines(sink.FilePath)));
    }

    [SkippableFact]
    [UnsupportedOSPlatform("windows")]
    public void TheFileAndAMissingDirectoryAreOwnerOnly()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        // Neither directory exists yet, so the sink creates them and sets their mode. The owner
        // needs the execute bit to enter a directory, which is why the two expected modes differ.
        using var sink = new FileLogSink(temp.Combine("data", "logs"), clock);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sink.FilePath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(temp.Combine("data", "logs")));
    }

    /// <summary>
    /// Reads a log that may still be open for writing.
    /// </summary>
    internal static List<string> ReadLines(string path)
    {
        // Sharing must allow writing: on Windows the open would otherwise fail while the sink
        // holds its own write handle.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        return lines;
    }
}
