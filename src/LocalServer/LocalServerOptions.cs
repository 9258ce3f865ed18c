using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>Settings of one <see cref="LocalGameServer"/>. Read once, when the server starts.</summary>
public sealed class LocalServerOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 picks a free port (read the chosen one from <see cref="LocalGameServer.BaseAddress"/>).</summary>
    public int Port { get; set; }

    /// <summary>Lowest level of the server's own console log. Warnings by default so that tests and the game stay quiet.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>How long <see cref="LocalGameServer.StopAsync"/> waits for each open socket to finish its close handshake.</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(5);
}
