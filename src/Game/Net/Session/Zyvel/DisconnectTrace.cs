using System.Globalization;
using System.Net.Sockets;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Net.Session;
using Zyvel.GameNetwork.General;

namespace Zyvel.Core;

/// <summary>
/// Follows one connection attempt from creation through "open" and "online" and, when it ends, writes one
/// "[Disconnect] " line naming the most likely cause in fixed words. Also builds short user-facing failure texts.
/// </summary>
/// <remarks>
/// Main thread. Times are read from the engine host's clock (the injectable one), the network from
/// <see cref="SessionServices"/>; the application focus times are kept per host and follow the host's focus changes.
/// </remarks>
public sealed class DisconnectTrace : IConnectionTrace
{
    /// <summary>Deepest failure chain walked for the socket error code and the messages.</summary>
    public const int MaxChainDepth = 8;

    /// <summary>A link with traffic whose last message is older than this is called silent.</summary>
    public const double SilentLinkSeconds = 20;

    /// <summary>A focus regained less than this long ago still counts as the app having been in the background.</summary>
    public const double FocusGraceSeconds = 5;

    private const int HttpStatusOffset = 13;

    private Exception? error;
    private string errorMessage = string.Empty;

    /// <summary>Starts the trace of one attempt of the connection named <paramref name="name"/>.</summary>
    public DisconnectTrace(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        StartedAt = Now;
        StartReachability = (int)SessionServices.Current.Network;
    }

    /// <summary>The connection's name ("account", "game session").</summary>
    public string Name { get; }

    /// <summary>Clock reading at creation, seconds.</summary>
    public double StartedAt { get; }

    /// <summary>The network at creation (0 = none).</summary>
    public int StartReachability { get; }

    /// <summary>"starting", then "open", "online" or what the owner set.</summary>
    public string Phase { get; private set; } = "starting";

    /// <summary>Clock reading when the socket opened; -1 until then.</summary>
    public double OpenedAt { get; private set; } = -1;

    /// <summary>Clock reading of the last received message; -1 until one arrived.</summary>
    public double LastReceivedAt { get; private set; } = -1;

    /// <summary>The socket's last failure.</summary>
    public Exception? Error => error;

    /// <summary>The socket's last failure message.</summary>
    public string ErrorMessage => errorMessage;

    /// <summary>The one disconnect line has been written.</summary>
    public bool Reported { get; private set; }

    /// <summary>The text of the line once reported (the cause, without the trace's details); empty before.</summary>
    public string ReportedText { get; private set; } = string.Empty;

    /// <summary>The code of the line once reported; 0 before.</summary>
    public int ReportedCode { get; private set; }

    /// <summary>The last disconnect line written by any trace of this host, or null.</summary>
    public static string? LastLine => FocusState.Get().LastLine;

    /// <summary>Clock reading of the last focus loss (-1 = never).</summary>
    public static double LostFocusAt => FocusState.Get().LostFocusAt;

    /// <summary>Clock reading of the last focus gain (-1 = never).</summary>
    public static double GainedFocusAt => FocusState.Get().GainedFocusAt;

    private static double Now => SessionServices.MonotonicNow;

    /// <summary>Resets the focus times and the last line and follows the current host's focus changes (bound once).</summary>
    public static void Init()
    {
        var state = FocusState.Get();
        state.LostFocusAt = -1;
        state.GainedFocusAt = -1;
        state.LastLine = null;
        var host = EngineHost.Current;
        if (host is not null)
        {
            host.FocusChanged -= state.OnFocusChanged;
            host.FocusChanged += state.OnFocusChanged;
        }
    }

    /// <summary>The text a player sees for a failure (first matching rule).</summary>
    public static string UserText(string prefix, int code, string detail)
    {
        if (SessionServices.Current.Network == NetworkReachability.NotReachable)
        {
            return prefix + ": device has no network";
        }
        return code switch
        {
            0 => prefix + ": no answer (" + detail + ")",
            511 => prefix + ": restricted device/account",
            401 or 403 => prefix + ": rejected, auth or account (" + code.ToString(CultureInfo.InvariantCulture) + ")",
            >= 500 => prefix + ": server error " + code.ToString(CultureInfo.InvariantCulture),
            _ => prefix + ": failed " + code.ToString(CultureInfo.InvariantCulture) + " (" + detail + ")",
        };
    }

    /// <summary>The HTTP status in a failure text ("… status code '403' …"); 0 for none, for an unreadable one and for 101.</summary>
    public static int FindHttpStatus(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var at = text.IndexOf("status code '", StringComparison.OrdinalIgnoreCase);
        if (at < 0)
        {
            return 0;
        }
        var start = at + HttpStatusOffset;
        var end = text.IndexOf('\'', start);
        if (end <= start)
        {
            return 0;
        }
        if (!int.TryParse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var status))
        {
            return 0;
        }
        return status == 101 ? 0 : status;
    }

    /// <summary>The first socket failure's error code in the chain (Windows numbering, as every platform reports it), or null.</summary>
    public static int? FindSocketError(Exception? failure)
    {
        for (var (e, depth) = (failure, 0); e is not null && depth < MaxChainDepth; (e, depth) = (Next(e), depth + 1))
        {
            if (e is SocketException socketError)
            {
                return (int)socketError.SocketErrorCode;
            }
        }
        return null;
    }

    /// <summary>The messages of the failure chain, each after a blank (at most <see cref="MaxChainDepth"/>).</summary>
    public static string ChainMessages(Exception? failure)
    {
        var text = new System.Text.StringBuilder();
        for (var (e, depth) = (failure, 0); e is not null && depth < MaxChainDepth; (e, depth) = (Next(e), depth + 1))
        {
            text.Append(' ').Append(e.Message);
        }
        return text.ToString();
    }

    public void SetPhase(string phase) => Phase = phase ?? string.Empty;

    public void MarkOpen()
    {
        Phase = "open";
        OpenedAt = Now;
    }

    public void MarkOnline() => Phase = "online";

    public void MarkReceived() => LastReceivedAt = Now;

    /// <summary>Keeps the socket's failure for the classification.</summary>
    public void RecordError(Exception? failure, string? message)
    {
        error = failure;
        errorMessage = message ?? failure?.Message ?? string.Empty;
    }

    /// <summary>The socket closed: the cause is classified from the code, the reason and the kept failure.</summary>
    public void RecordSocketClose(int code, string reason) => Report(Classify(code, reason), "socket", code);

    /// <summary>The app closed the connection.</summary>
    public void RecordAppClose(string why) => Report("closed by the app (" + why + ")", "client", 1000);

    private const string AppQuitText = "closed by the app (app quit)";

    /// <summary>Another side ended the attempt (the server's rejection, a failed pick).</summary>
    public void Record(string who, int code, string detail) => Report(UserText(who, code, detail), who, code);

    /// <summary>The cause of a socket close, in fixed words.</summary>
    public string Classify(int code, string reason)
    {
        reason ??= string.Empty;
        if (SessionServices.Current.Network == NetworkReachability.NotReachable)
        {
            return "device has no network";
        }

        var socketError = FindSocketError(error);
        var detail = reason + " " + ChainMessages(error) + " " + errorMessage;
        var http = FindHttpStatus(detail);
        var opened = OpenedAt >= 0;

        if (IsCancellation(error))
        {
            return "aborted on this device (app quit or teardown)";
        }
        if (code is 1000 or 1001 or 1008 or >= 3000)
        {
            return reason.Length > 0 ? "server closed it (" + reason + ")" : "server closed it";
        }
        if (http == 511)
        {
            return "handshake rejected: restricted device/account";
        }
        if (http is 401 or 403)
        {
            return "handshake rejected: auth (HTTP " + http.ToString(CultureInfo.InvariantCulture) + ")";
        }
        if (http > 0)
        {
            return "handshake rejected with HTTP " + http.ToString(CultureInfo.InvariantCulture);
        }
        // The client's own connect time-out: as much a time-out as the system's, whatever close it ends in.
        if (socketError is null && !opened && IsTimeout(error))
        {
            socketError = 10060;
        }
        switch (socketError)
        {
            case 10054:
                return opened ? "connection reset by server or network" : "reset during connect";
            case 10061:
                return "connection refused (server not listening)";
            case 11001 or 11002 or 11004:
                return "DNS failed";
            case 10060:
                return "connect timed out (unreachable or blocked)";
            case 10065 or 10051:
                return "no route to host";
        }
        if (Has(detail, "Authentication") || Has(detail, "TLS") || Has(detail, "SSL") || Has(detail, "certificate"))
        {
            return "TLS handshake failed";
        }
        if (Has(detail, "EndOfStream") || Has(detail, "Unable to read data") || Has(detail, "prematurely"))
        {
            return "connection dropped without a close (server, tunnel or network)";
        }
        if (Has(detail, "reset"))
        {
            return "connection reset by server or network";
        }

        var now = Now;
        var focus = FocusState.Get();
        var inBackground = focus.LostFocusAt >= 0 && focus.GainedFocusAt < focus.LostFocusAt;
        var justBack = focus.GainedFocusAt >= 0 && focus.GainedFocusAt >= focus.LostFocusAt && focus.LostFocusAt >= 0
            && now - focus.GainedFocusAt < FocusGraceSeconds;
        if (inBackground || justBack)
        {
            return "app was in background, the OS cut the socket";
        }
        if (LastReceivedAt >= 0 && now - LastReceivedAt > SilentLinkSeconds)
        {
            return "silent link: nothing received for " + ((int)(now - LastReceivedAt)).ToString(CultureInfo.InvariantCulture) + "s";
        }
        if (code == 1006)
        {
            return (int)SessionServices.Current.Network == StartReachability ? "abnormal close" : "network changed";
        }
        if (!opened)
        {
            return "could not open the socket";
        }
        return "closed with code " + code.ToString(CultureInfo.InvariantCulture) + (reason.Length > 0 ? " (" + reason + ")" : string.Empty);
    }

    private void Report(string text, string who, int code)
    {
        if (Reported)
        {
            return;
        }
        Reported = true;
        ReportedText = text;
        ReportedCode = code;
        var line = "[Disconnect] " + Name + ": " + text + "  (who=" + who + " code=" + code.ToString(CultureInfo.InvariantCulture)
            + " phase=" + Phase + " after " + (Now - StartedAt).ToString("0.0", CultureInfo.InvariantCulture) + "s)";
        FocusState.Get().LastLine = line;
        if (text == AppQuitText)
        {
            // The player quit: nothing went wrong.
            Log.Info(line);
        }
        else if (who == "client")
        {
            Log.Warning(line);
        }
        else
        {
            Log.Error(line);
        }
    }

    private static bool Has(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);

    private static bool IsTimeout(Exception? failure)
    {
        for (var (e, depth) = (failure, 0); e is not null && depth < MaxChainDepth; (e, depth) = (Next(e), depth + 1))
        {
            if (e is TimeoutException)
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsCancellation(Exception? failure)
    {
        for (var (e, depth) = (failure, 0); e is not null && depth < MaxChainDepth; (e, depth) = (Next(e), depth + 1))
        {
            if (e is OperationCanceledException)
            {
                return true;
            }
        }
        return false;
    }

    private static Exception? Next(Exception e) =>
        e is AggregateException { InnerExceptions.Count: > 0 } many ? many.InnerExceptions[0] : e.InnerException;

    /// <summary>The focus times and the last line of one host.</summary>
    private sealed class FocusState
    {
        public double LostFocusAt = -1;
        public double GainedFocusAt = -1;
        public string? LastLine;

        private static readonly ServiceKey<FocusState> Slot = new("DisconnectTrace.Slot");

        public static FocusState Get() => Slot.GetOrCreate(static () => new FocusState());

        public void OnFocusChanged(bool focused)
        {
            if (focused)
            {
                GainedFocusAt = Now;
            }
            else
            {
                LostFocusAt = Now;
            }
        }
    }
}
