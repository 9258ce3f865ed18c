using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Routes raylib's own trace log into <see cref="Log"/>, each line prefixed "[raylib] ", so that the window, GPU and
/// audio device messages land in the run's log file next to ours.
/// </summary>
/// <remarks>Install on the main thread before <c>InitWindow</c>. raylib calls back on whichever thread it logs from (the audio thread too); <see cref="Log"/> is thread-safe.</remarks>
public static unsafe class RaylibLogBridge
{
    public const string Prefix = "[raylib] ";

    // raylib's own starting level, until Install says otherwise.
    private static TraceLogLevel minimum = TraceLogLevel.Info;

    /// <summary>Sends raylib's messages of <paramref name="minimum"/> and above to <see cref="Log"/>. Main thread.</summary>
    public static void Install(TraceLogLevel minimum = TraceLogLevel.Info)
    {
        RaylibLogBridge.minimum = minimum;
        Raylib_cs.Raylib.SetTraceLogLevel(minimum);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>
    /// Holds back raylib's info lines until disposed: some calls made every frame (a render texture's mip chain)
    /// announce themselves each time, which would fill the log with one line a frame. Main thread.
    /// </summary>
    internal static QuietScope Quiet()
    {
        if (minimum < TraceLogLevel.Warning)
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return default;
    }

    /// <summary>Gives raylib back its own console output. Main thread.</summary>
    public static void Uninstall() => Raylib_cs.Raylib.SetTraceLogCallback(null);

    /// <summary>Our level for one of raylib's trace levels; fatal counts as error (raylib ends the process after it).</summary>
    public static LogLevel ToLogLevel(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug or TraceLogLevel.All => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTraceLog(int logLevel, sbyte* text, sbyte* args)
    {
        // An exception must not unwind into native code: that ends the process.
        try
        {
            var message = text is null ? string.Empty : Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            Log.Write(ToLogLevel(logLevel), Prefix + message);
        }
        catch
        {
            // Nothing safe is left to report to.
        }
    }

    internal readonly struct QuietScope : IDisposable
    {
        public void Dispose()
        {
            if (minimum < TraceLogLevel.Warning)
            {
                Raylib_cs.Raylib.SetTraceLogLevel(minimum);
            }
        }
    }
}
