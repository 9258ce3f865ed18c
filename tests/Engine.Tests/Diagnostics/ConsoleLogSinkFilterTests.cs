/*
 * Checks that a console sink asks its filter about each line before writing it, using string
 * writers in place of the real streams.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class ConsoleLogSinkFilterTests
{
    [Fact]
    public void LinesTheFilterTurnsAwayDoNotReachTheConsole()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // True keeps a line. Warnings and above pass whatever their prefix, so the third line is
        // written although it is marked chatty.
        var sink = new ConsoleLogSink(output, errors) { Filter = (level, message) => level >= LogLevel.Warning || !message.StartsWith("[chatty] ", StringComparison.Ordinal) };

        sink.Write(LogLevel.Info, "[chatty] GL version 3.3");
        sink.Write(LogLevel.Info, "[Game] signed in");
        sink.Write(LogLevel.Warning, "[chatty] no shader cache");

        Assert.DoesNotContain("GL version", output.ToString());
        Assert.Contains("[Game] signed in", output.ToString());
        Assert.Contains("no shader cache", errors.ToString());
    }
}
