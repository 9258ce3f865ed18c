using Engine.Diagnostics;
using LocalServer;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Game.Desktop;

/// <summary>
/// The embedded local server's log: its lines go into the game's log (the console and this run's file) under the
/// "[LocalServer]" tag, so one run leaves one log. The standalone server keeps its console. Any thread.
/// </summary>
public static class EmbeddedServerLog
{
    public const string Tag = "[LocalServer] ";

    /// <summary>A provider for <see cref="LocalServerOptions.LogProvider"/> that writes into the game's log.</summary>
    public static ForwardingLoggerProvider Create() => new((level, message) => Log.Write(LevelOf(level), Tag + message));

    /// <summary>The game's level of a server log level (trace counts as debug, critical as error).</summary>
    public static LogLevel LevelOf(MsLogLevel level) => level switch
    {
        MsLogLevel.Trace or MsLogLevel.Debug => LogLevel.Debug,
        MsLogLevel.Information => LogLevel.Info,
        MsLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };
}
