/*
 * Checks the level mapping of `RaylibLogBridge` and then sends real raylib lines through it into
 * `LevelLines`, a sink that keeps each message with its level. Lines sent while the bridge is
 * installed and after it is removed are told apart by their text.
 */
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib.Tests;

/// <summary>raylib's own log lines reach ours (raylib's logging needs no window).</summary>
public class RaylibLogBridgeTests
{
    /// <summary>
    /// raylib has more levels than the engine: `All` and `Trace` fold into `Debug`, and `Fatal`
    /// into `Error`.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.All, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Trace, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Debug, LogLevel.Debug)]
    [InlineData(TraceLogLevel.Info, LogLevel.Info)]
    [InlineData(TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, LogLevel.Error)]
    public void RaylibLevelsMapToOurs(TraceLogLevel raylib, LogLevel ours) =>
        Assert.Equal(ours, RaylibLogBridge.ToLogLevel((int)raylib));

    [Fact]
    public void RaylibLinesArriveTaggedAtTheirLevelAndStopAfterUninstall()
    {
        using var lines = new LevelLines();
        // The log is shared by the whole process, so a unique marker picks out this test's lines.
        var marker = "bridge-" + Guid.NewGuid().ToString("N");
        RaylibLogBridge.Install();
        try
        {
            Raylib_cs.Raylib.TraceLog(TraceLogLevel.Warning, marker + " warned");
            Raylib_cs.Raylib.TraceLog(TraceLogLevel.Debug, marker + " below the minimum");
        }
        finally
        {
            RaylibLogBridge.Uninstall();
        }
        Raylib_cs.Raylib.TraceLog(TraceLogLevel.Warning, marker + " after uninstall");

        var seen = lines.Containing(marker);
        // Three lines were sent; a single match proves that both the debug line and the one after
        // uninstall stayed out.
        var (level, message) = Assert.Single(seen);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Equal(RaylibLogBridge.Prefix + marker + " warned", message);
    }

    private sealed class LevelLines : ILogSink, IDisposable
    {
        /// <summary>
        /// A concurrent queue, since other threads may write to the shared log while this sink is
        /// registered.
        /// </summary>
        private readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel, string)> lines = new();

        public LevelLines() => Log.AddSink(this);

        public IReadOnlyList<(LogLevel Level, string Message)> Containing(string text) =>
            lines.Where(l => l.Item2.Contains(text, StringComparison.Ordinal)).ToArray();

        public void Write(LogLevel level, string message) => lines.Enqueue((level, message));

        public void Dispose() => Log.RemoveSink(this);
    }
}
