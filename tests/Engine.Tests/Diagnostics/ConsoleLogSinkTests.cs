/*
 * Checks the exact text of console lines and how the level picks the stream: Debug and Info go to
 * output, Warning and Error to errors.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void InfoGoesToOutputAndProblemsToErrors()
    {
        // A fixed line ending keeps the expected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        // The 6 milliseconds must be padded to ".006".
        var sink = new ConsoleLogSink(output, errors, new ManualTimeProvider(new DateTimeOffset(2026, 1, 2, 3, 4, 5, 6, TimeSpan.Zero)));

        sink.Write(LogLevel.Debug, "[DeepLink] d");
        sink.Write(LogLevel.Info, "[ResourceCache] i");
        sink.Write(LogLevel.Warning, "wire w");
        sink.Write(LogLevel.Error, "[GameNetwork] e");

        Assert.Equal("2026-01-02T03:04:05.006Z [D] [DeepLink] d\n2026-01-02T03:04:05.006Z [I] [ResourceCache] i\n", output.ToString());
        Assert.Equal("2026-01-02T03:04:05.006Z [W] wire w\n2026-01-02T03:04:05.006Z [E] [GameNetwork] e\n", errors.ToString());
    }
}
