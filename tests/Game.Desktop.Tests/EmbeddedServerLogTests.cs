/*
 * Checks that log output of the embedded server ends up in the game's own log, tagged and at a
 * matching level. One test starts a real server with the log provider, provokes a warning over a
 * WebSocket and waits for it to appear. The other goes through the level mapping directly.
 */
using System.Net.WebSockets;
using Engine.Diagnostics;
using LocalServer;
using Protocol.Wire;

namespace Game.Desktop.Tests;

/// <summary>The embedded server writes into the game's log under its tag, not onto a console of its own.</summary>
public sealed class EmbeddedServerLogTests
{
    [Fact]
    public async Task TheEmbeddedServersWarningsReachTheGamesLogWithTheLocalServerTag()
    {
        // The server logs from threads other than the test's, so the capture has to take in all of
        // them.
        using var log = new LogCapture(allThreads: true);
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { LogProvider = EmbeddedServerLog.Create() });
        using var socket = new ClientWebSocket();
        // One limit of 20 s covers connecting, sending and waiting; when it runs out, the pending
        // call throws and the test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        await socket.ConnectAsync(new Uri(WireUrl.AddMarker(server.AccountSocketAddress.ToString())), timeout.Token);

        // A text WebSocket message is no wire frame: the server warns about it.
        await socket.SendAsync("not a frame"u8.ToArray(), WebSocketMessageType.Text, true, timeout.Token);
        // The warning arrives some time after the send returns, hence the polling. Tag and text
        // must be on the same line.
        while (!log.Lines.Any(l => l.Message.StartsWith(EmbeddedServerLog.Tag, StringComparison.Ordinal) && l.Message.Contains("text frame ignored", StringComparison.Ordinal)))
        {
            await Task.Delay(10, timeout.Token);
        }

        var line = log.Lines.First(l => l.Message.Contains("text frame ignored", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, line.Level);
    }

    /// <summary>
    /// Six levels fold into four: Trace joins Debug, and Critical joins Error.
    /// </summary>
    [Theory]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Trace, LogLevel.Debug)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Debug, LogLevel.Debug)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Information, LogLevel.Info)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Warning, LogLevel.Warning)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Error, LogLevel.Error)]
    [InlineData(Microsoft.Extensions.Logging.LogLevel.Critical, LogLevel.Error)]
    public void ServerLevelsMapOntoTheGamesLevels(Microsoft.Extensions.Logging.LogLevel server, LogLevel game) =>
        Assert.Equal(game, EmbeddedServerLog.LevelOf(server));
}
