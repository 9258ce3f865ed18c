using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// The one line layout of the console and the log file: "2026-12-31T03:49:50.123Z [I] message", the message as its
/// caller gave it (tags included). Lines after the first of a message are indented, so a stack trace, or a line break
/// inside text from outside, can never pass for a log line of its own. Pure; safe from any thread.
/// </summary>
public static class LogLineFormat
{
    private const string Continuation = "\n    ";

    /// <summary>The one-letter level mark: D, I, W or E.</summary>
    public static char LevelLetter(LogLevel level) => level switch
    {
        LogLevel.Debug => 'D',
        LogLevel.Info => 'I',
        LogLevel.Warning => 'W',
        LogLevel.Error => 'E',
        _ => '?',
    };

    /// <summary>The line for <paramref name="message"/> logged at <paramref name="utc"/>, without a line end.</summary>
    public static string Format(DateTimeOffset utc, LogLevel level, string message)
    {
        var stamp = utc.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var body = message ?? string.Empty;
        if (body.Contains('\n') || body.Contains('\r'))
        {
            body = body.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').TrimEnd('\n').Replace("\n", Continuation, StringComparison.Ordinal);
        }
        return $"{stamp} [{LevelLetter(level)}] {body}";
    }
}
