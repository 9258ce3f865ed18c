using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Protocol.Account;
using Zyvel.Core;
using Prefs = Engine.Preferences.Preferences;

namespace Game.Net.Session;

/// <summary>
/// The account addresses to try in turn: the configured server address, then the fallbacks. Remembers for a day a
/// fallback that worked, keeps a record of each failed attempt on the device (at most <see cref="MaxKeptErrors"/>,
/// the newest) and reports them to the server, after which they are cleared.
/// </summary>
/// <remarks>Main thread. The state belongs to the current game client (engine host).</remarks>
public static class AddressFallback
{
    /// <summary>Stored setting: the fallback address that last worked.</summary>
    public const string FallbackKey = "server_fallback";

    /// <summary>Stored setting: UTC ticks (invariant decimal text) until which the remembered fallback is used at start.</summary>
    public const string FallbackUntilKey = "server_fallback_until";

    /// <summary>Stored setting: the kept failure records, as JSON.</summary>
    public const string ConnectErrorsKey = "server_connect_errors";

    /// <summary>Most failure records kept on the device; older ones give way.</summary>
    public const int MaxKeptErrors = 20;

    /// <summary>The detail of a silent sign-in.</summary>
    public const string SilentDetail = "nothing came after the socket opened";

    // First match wins, so the narrower words come first.
    private static readonly (string Part, string Kind)[] FailureKinds =
    [
        ("timed out", "timeout"),
        ("timeout", "timeout"),
        ("refused", "refused"),
        ("could not resolve", "dns"),
        ("no such host", "dns"),
        ("name or service not known", "dns"),
        ("nodename nor servname", "dns"),
        ("unable to resolve", "dns"),
        ("dns", "dns"),
        ("unreachable", "unreachable"),
        ("no route to host", "unreachable"),
        ("ssl", "tls"),
        ("tls", "tls"),
        ("certificate", "tls"),
        ("authentication failed", "tls"),
    ];

    private static readonly ServiceKey<State> Slot = new("AddressFallback.Slot");

    private static State S => Slot.GetOrCreate(static () => new State());

    /// <summary>The candidate addresses, in order.</summary>
    public static IReadOnlyList<string> Addresses => S.Addresses;

    /// <summary>Position of the address in use; 0 = the configured server address.</summary>
    public static int Index => S.Index;

    /// <summary>The address in use is a remembered fallback restored at start.</summary>
    public static bool Kept => S.Kept;

    /// <summary>The address in use, or the empty text before <see cref="Init"/>.</summary>
    public static string CurrentAddress => S.Index < S.Addresses.Count ? S.Addresses[S.Index] : string.Empty;

    /// <summary>The failure records kept on the device (read from the store).</summary>
    public static List<ConnectError> KeptErrors => ReadErrors();

    /// <summary>Builds the list from <paramref name="config"/> and restores a remembered fallback that is still valid.</summary>
    public static void Init(ZyvelConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var s = S;
        s.Addresses.Clear();
        s.Version = config.Version ?? string.Empty;
        Add(s.Addresses, config.ServerAddress);
        foreach (var address in config.FallbackAddresses ?? [])
        {
            Add(s.Addresses, address);
        }

        var remembered = Prefs.GetString(FallbackKey, string.Empty);
        var until = long.TryParse(Prefs.GetString(FallbackUntilKey, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            ? ticks
            : 0;
        var at = remembered.Length == 0 ? -1 : s.Addresses.IndexOf(remembered);
        if (at > 0 && until > SessionServices.Current.UtcNow().Ticks)
        {
            s.Index = at;
            s.Kept = true;
        }
        else
        {
            s.Index = 0;
            s.Kept = false;
        }
        s.SwitchedFrom = null;
    }

    /// <summary>The account connection starts an attempt on <paramref name="address"/> (for the failure record).</summary>
    public static void NoteAttempt(string address)
    {
        var s = S;
        s.AttemptAddress = address;
        s.AttemptStartedAt = SessionServices.MonotonicNow;
        s.AttemptError = null;
    }

    /// <summary>The socket of the attempt reported a failure text.</summary>
    public static void NoteError(string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            S.AttemptError = text;
        }
    }

    /// <summary>The failure kind of the current attempt's error text ("refused", "timeout", ...), or null when it reported none.</summary>
    public static string? AttemptFailureKind => S.AttemptError is { } text ? KindOf(text) : null;

    /// <summary>Records the failure of the current address and gives the address to try next, or null when none is left.</summary>
    public static string? NextAddress(int code, string? reason, bool silent)
    {
        var s = S;
        var failed = CurrentAddress;
        AddError(MakeError(failed, code, reason ?? string.Empty, silent));

        if (s.Kept)
        {
            var configured = s.Addresses.Count > 0 ? s.Addresses[0] : string.Empty;
            Log.Warning("[Server] " + failed + " (kept) failed: trying " + configured);
            Forget();
            s.Kept = false;
            s.Index = 0;
            s.SwitchedFrom = failed;
            return configured;
        }
        while (s.Index + 1 < s.Addresses.Count)
        {
            var next = s.Addresses[s.Index + 1];
            s.Index++;
            if (TransportGuard.IsDowngrade(failed, next))
            {
                Log.Error("[Server] fallback " + next + " skipped: it would move this wss session to plain ws");
                continue;
            }
            Log.Warning("[Server] " + failed + " failed: trying " + next);
            s.SwitchedFrom ??= failed;
            return next;
        }
        return null;
    }

    /// <summary>After a connection through a fallback worked: remembers it for one day.</summary>
    public static void RememberWorking()
    {
        var s = S;
        if (s.Index <= 0 || s.Index >= s.Addresses.Count)
        {
            return;
        }
        // The day counts from when the fallback was first remembered: working again on it does not lengthen it,
        // so the configured address is tried again a day after it first failed.
        var now = SessionServices.Current.UtcNow().Ticks;
        if (Prefs.GetString(FallbackKey, string.Empty) == s.Addresses[s.Index]
            && long.TryParse(Prefs.GetString(FallbackUntilKey, string.Empty), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kept)
            && kept > now)
        {
            return;
        }
        var until = SessionServices.Current.UtcNow().AddDays(1).Ticks;
        Prefs.SetString(FallbackKey, s.Addresses[s.Index]);
        Prefs.SetString(FallbackUntilKey, until.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    /// <summary>
    /// The report of the working connection: the address switch that led to it and the kept failure records; null
    /// when there is nothing to report.
    /// </summary>
    public static ConnectionReport? BuildReport()
    {
        var s = S;
        var errors = ReadErrors();
        FallbackSwitch? change = null;
        if (s.Index > 0 || s.Kept)
        {
            change = new FallbackSwitch
            {
                From = s.SwitchedFrom ?? (s.Addresses.Count > 0 ? s.Addresses[0] : string.Empty),
                To = CurrentAddress,
                Remembered = s.Kept,
            };
        }
        // A switch the server has heard of in this run is no news: later reconnects on it do not report it again.
        if (change is not null && change.From == s.ReportedFrom && change.To == s.ReportedTo)
        {
            change = null;
        }
        if (change is null && errors.Count == 0)
        {
            return null;
        }
        return new ConnectionReport { Fallback = change, Errors = errors.Count > 0 ? errors : null };
    }

    /// <summary>
    /// Sends the report as "account.connectionReport" through <paramref name="handler"/>; the records it carried are
    /// removed from the device when the server has taken it. Does nothing when there is nothing to report.
    /// </summary>
    public static void SendReport(ServerHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var report = BuildReport();
        if (report is null)
        {
            return;
        }
        var sent = report.Errors ?? [];
        handler.Request<bool>(RequestNames.ConnectionReport, result =>
        {
            if (!result.Ok)
            {
                Log.Warning("[Server] connection report not taken: " + result.Error);
                return;
            }
            DropSent(sent);
            if (report.Fallback is { } reported)
            {
                S.ReportedFrom = reported.From;
                S.ReportedTo = reported.To;
            }
        }, report);
    }

    /// <summary>Forgets the remembered fallback.</summary>
    public static void Forget()
    {
        Prefs.DeleteKey(FallbackKey);
        Prefs.DeleteKey(FallbackUntilKey);
        Prefs.Save();
    }

    /// <summary>The failure kind named from an error text: "timeout", "refused", "dns", "unreachable", "tls" or "error".</summary>
    public static string KindOf(string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            foreach (var (part, kind) in FailureKinds)
            {
                if (text.Contains(part, StringComparison.OrdinalIgnoreCase))
                {
                    return kind;
                }
            }
        }
        return "error";
    }

    /// <summary>"wifi", "carrier" or "none".</summary>
    public static string NetworkName(NetworkReachability network) => network switch
    {
        NetworkReachability.ViaLocalAreaNetwork => "wifi",
        NetworkReachability.ViaCarrierDataNetwork => "carrier",
        _ => "none",
    };

    private static void Add(List<string> list, string? address)
    {
        var trimmed = address?.Trim();
        if (!string.IsNullOrEmpty(trimmed) && !list.Contains(trimmed, StringComparer.Ordinal))
        {
            list.Add(trimmed);
        }
    }

    private static ConnectError MakeError(string address, int code, string reason, bool silent)
    {
        var s = S;
        var errorText = s.AttemptError;
        var started = s.AttemptAddress == address ? s.AttemptStartedAt : SessionServices.MonotonicNow;
        return new ConnectError
        {
            At = SessionServices.Current.UtcNow().ToUniversalTime().ToString("o", CultureInfo.InvariantCulture),
            Address = address,
            Reason = silent ? "silent" : errorText is null ? "closed" : KindOf(errorText),
            Detail = silent ? SilentDetail : errorText ?? reason,
            Code = code,
            CloseReason = reason,
            Network = NetworkName(SessionServices.Current.Network),
            ElapsedMs = (long)Math.Max(0, (SessionServices.MonotonicNow - started) * 1000),
            Version = s.Version,
        };
    }

    private static void AddError(ConnectError record)
    {
        var errors = ReadErrors();
        errors.Add(record);
        if (errors.Count > MaxKeptErrors)
        {
            errors.RemoveRange(0, errors.Count - MaxKeptErrors);
        }
        WriteErrors(errors);
    }

    private static void DropSent(List<ConnectError> sent)
    {
        if (sent.Count == 0)
        {
            return;
        }
        // Records added while the report travelled were not in it and stay for the next one.
        var errors = ReadErrors();
        errors.RemoveAll(e => sent.Exists(x => x.At == e.At && x.Address == e.Address && x.Reason == e.Reason && x.Code == e.Code));
        WriteErrors(errors);
    }

    private static List<ConnectError> ReadErrors()
    {
        var text = Prefs.GetString(ConnectErrorsKey, string.Empty);
        if (text.Length == 0)
        {
            return [];
        }
        try
        {
            var list = JsonSerializer.Deserialize<List<ConnectError>>(text, ProtocolJson.Options) ?? [];
            list.RemoveAll(static e => e is null);
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning("[Server] Kept connect errors unreadable: " + e.Message);
            return [];
        }
    }

    private static void WriteErrors(List<ConnectError> errors)
    {
        if (errors.Count == 0)
        {
            Prefs.DeleteKey(ConnectErrorsKey);
        }
        else
        {
            Prefs.SetString(ConnectErrorsKey, JsonSerializer.Serialize(errors, ProtocolJson.Options));
        }
        Prefs.Save();
    }

    private sealed class State
    {
        public readonly List<string> Addresses = [];
        public int Index;
        public bool Kept;
        public string Version = string.Empty;
        public string? SwitchedFrom;

        // The switch last taken by the server in this run; kept across a new Init.
        public string? ReportedFrom;
        public string? ReportedTo;
        public string? AttemptAddress;
        public double AttemptStartedAt;
        public string? AttemptError;
    }
}
