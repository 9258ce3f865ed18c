namespace Engine.Diagnostics;

/// <summary>Writes log lines to the console: debug and info to standard output, warnings and errors to standard error.</summary>
/// <remarks>Thread-safe: called on whichever thread logged; one line is written whole.</remarks>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly TextWriter? output;
    private readonly TextWriter? errors;
    private readonly TimeProvider clock;

    /// <param name="output">Where debug and info lines go; the console's output when null.</param>
    /// <param name="errors">Where warning and error lines go; the console's error stream when null.</param>
    /// <param name="timeProvider">The clock of the line stamps; the system clock when null.</param>
    public ConsoleLogSink(TextWriter? output = null, TextWriter? errors = null, TimeProvider? timeProvider = null)
    {
        this.output = output;
        this.errors = errors;
        clock = timeProvider ?? TimeProvider.System;
    }

    /// <summary>
    /// Decides which lines reach the console (the others still reach the other sinks, such as the run's file); null
    /// shows every line. Set it before logging starts, or from the thread that logs.
    /// </summary>
    public Func<LogLevel, string, bool>? Filter { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (Filter is { } filter && !filter(level, message))
        {
            return;
        }
        lock (gate)
        {
            var line = LogLineFormat.Format(clock.GetUtcNow(), level, message);
            var writer = level >= LogLevel.Warning ? errors ?? Console.Error : output ?? Console.Out;
            writer.WriteLine(line);
        }
    }
}
