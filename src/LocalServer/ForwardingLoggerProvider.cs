using Microsoft.Extensions.Logging;

namespace LocalServer;

/// <summary>
/// Hands the server's log lines to a host program's own log (the game's embedded server writes into the game's
/// per-run file that way) instead of a console of its own. Each line is the category's tag, the message and, when
/// one came, the exception. Any thread.
/// </summary>
public sealed class ForwardingLoggerProvider(Action<LogLevel, string> write) : ILoggerProvider
{
    private readonly Action<LogLevel, string> write = write ?? throw new ArgumentNullException(nameof(write));

    public ILogger CreateLogger(string categoryName) => new Forwarder(write);

    public void Dispose()
    {
    }

    private sealed class Forwarder(Action<LogLevel, string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var message = formatter(state, exception);
            write(logLevel, exception is null ? message : message + Environment.NewLine + exception);
        }
    }
}
