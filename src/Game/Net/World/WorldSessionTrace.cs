using System.Globalization;
using Engine;
using Engine.Diagnostics;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The trace the world session uses when no other is given: it follows the attempt's phase and, when the attempt
/// ends, writes one "[Disconnect] " line with the close, the phase and how long the attempt lasted. Main thread.
/// </summary>
public sealed class WorldSessionTrace : IConnectionTrace
{
    private readonly string name;
    private readonly double startedAt;
    private bool opened;
    private bool reported;
    private string? lastError;

    public WorldSessionTrace(string name)
    {
        this.name = name;
        startedAt = Now;
        Phase = "starting";
    }

    /// <summary>The last phase noted.</summary>
    public string Phase { get; private set; }

    /// <summary>The line written when the attempt ended, or null.</summary>
    public string? Line { get; private set; }

    private static double Now => EngineHost.Current?.RealtimeNow ?? 0d;

    public void SetPhase(string phase) => Phase = phase;

    public void MarkOpen()
    {
        opened = true;
        Phase = "open";
    }

    public void MarkReceived()
    {
    }

    public void RecordError(Exception? error, string message) => lastError = error?.Message ?? message;

    public void RecordSocketClose(int code, string reason)
    {
        if (reported)
        {
            return;
        }

        reported = true;
        var cause = code switch
        {
            1000 or 1001 or 1008 or >= 3000 => "server closed it" + (string.IsNullOrEmpty(reason) ? string.Empty : " (" + reason + ")"),
            1006 when !string.IsNullOrEmpty(reason) => reason,
            _ when !opened => "could not open the socket" + (lastError is null ? string.Empty : " (" + lastError + ")"),
            1006 => "abnormal close",
            _ => "closed with code " + code.ToString(CultureInfo.InvariantCulture),
        };
        var after = (Now - startedAt).ToString("0.0", CultureInfo.InvariantCulture);
        Line = $"[Disconnect] {name}: {cause}  (who=socket code={code.ToString(CultureInfo.InvariantCulture)} phase={Phase} after {after}s)";
        Log.Error(Line);
    }
}
