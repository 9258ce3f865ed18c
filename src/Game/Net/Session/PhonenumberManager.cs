using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Engine.Preferences;
using Game.Core;
using Game.Core.Scene;
using Game.Core.Shared;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Net.Session;

/// <summary>
/// Binds the account to a phone number and recovers an account through it. The server learns the number from the
/// SMS the player sends; it reports the outcome as the "phone_link" push or as the answer to "Status". The linked
/// number comes with the client data ("phonenumber"), the demand for one with the remote configuration
/// ("phonenumber" / "isRequired"). A recovered token goes to the owner-only preference file and nowhere else. Main thread.
/// </summary>
public sealed class PhonenumberManager : Singleton<PhonenumberManager>
{
    /// <summary>The stored moment (UTC ticks, decimal) until which a started link's outcome is awaited.</summary>
    public const string PendingKey = "phone_link_until";

    /// <summary>How long a started link is awaited.</summary>
    public static readonly TimeSpan PendingTime = TimeSpan.FromMinutes(10);

    /// <summary>Begins the log line of a "phone_link" push that cannot be read.</summary>
    public const string UnreadMessage = "Phone link result unread: ";

    private const string NumberKey = "phonenumber";
    private const string LogTag = "[PhoneLink] ";

    private static readonly Action<PushedEvent> LinkEventHandler = OnLinkEvent;

    private static readonly Action ResumeOnSignIn = ResumeLinkCheck;

    protected override void Start()
    {
        // A link started before a restart or a lost connection is asked for as soon as the server can answer.
        ServerHandler.SignedIn -= ResumeOnSignIn;
        ServerHandler.SignedIn += ResumeOnSignIn;
        if (ServerHandler.Current is { State: ConnectionState.Online })
        {
            ResumeLinkCheck();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && ServerHandler.Current is { State: ConnectionState.Online })
        {
            ResumeLinkCheck();
        }
    }

    protected override void OnDestroy()
    {
        var live = HostSingleton<PhonenumberManager>.Live();
        if (live == this || live is null)
        {
            ServerHandler.SignedIn -= ResumeOnSignIn;
        }
    }

    /// <summary>The linked number from the client data, empty when none.</summary>
    public static string GetPhoneNumber()
    {
        var node = ServerHandler.Instance.ClientFlexData;
        return node.Has(NumberKey) ? node.Child(NumberKey).GetString() : string.Empty;
    }

    /// <summary>The linked number, masked.</summary>
    public static string GetMaskedPhoneNumber() => MaskPhoneNumber(GetPhoneNumber());

    /// <summary>
    /// Hides the middle of a number: nine or more characters keep four at each end, three to eight keep a third at each
    /// end, fewer than three become "***", empty stays empty.
    /// </summary>
    public static string MaskPhoneNumber(string? number)
    {
        if (string.IsNullOrEmpty(number))
        {
            return string.Empty;
        }
        if (number.Length >= 9)
        {
            return number[..4] + "***" + number[^4..];
        }
        if (number.Length < 3)
        {
            return "***";
        }
        var k = number.Length / 3;
        return number[..k] + "***" + number[^k..];
    }

    /// <summary>The server demands a linked number (remote configuration "phonenumber" / "isRequired").</summary>
    public static bool IsNumberRequired()
    {
        var config = ServerHandler.Instance.RemoteConfig;
        return config.Has(NumberKey) && config.Child(NumberKey).Has("isRequired")
            && config.Child(NumberKey).Child("isRequired").GetBool(false);
    }

    /// <summary>
    /// Runs <paramref name="onDone"/> unless a number is required and none is linked; then the player is asked to enter
    /// one (confirming opens the settings) and <paramref name="onDone"/> is not called.
    /// </summary>
    public void RequirePhoneNumber(Action? onDone)
    {
        if (!IsNumberRequired() || GetPhoneNumber().Length > 0)
        {
            onDone?.Invoke();
            return;
        }
        var ui = GameScenePorts.Current.Ui;
        if (ui is null)
        {
            Log.Warning(LogTag + "a phone number is required, but no screen can ask for it");
            return;
        }
        ui.ShowConfirm(
            ShareResource.Localize("phonenumber"),
            ShareResource.Localize("phonenumber_required"),
            ShareResource.Localize("insert"),
            () => GameScenePorts.Current.Ui?.OpenSettings(),
            null, null, true, string.Empty, false);
    }

    /// <summary>Asks the server to start a link in <paramref name="mode"/> ("connect" or "recover"); null on failure.</summary>
    public void StartLink(string mode, Action<LinkStartResult?>? onResult)
    {
        ArgumentNullException.ThrowIfNull(mode);
        Hub().CallForResult<LinkStartResult>(ScriptMethods.PhoneStart, r => onResult?.Invoke(Usable(r)), mode);
    }

    /// <summary>Asks the server for the outcome of the started link; null on failure.</summary>
    public static void RequestLinkStatus(Action<LinkStatusResult?>? onResult) =>
        Hub().CallForResult<LinkStatusResult>(ScriptMethods.PhoneStatus, r => onResult?.Invoke(Usable(r)));

    /// <summary>
    /// Asks the server for the credential of the account the verified number belongs to; <paramref name="onDone"/>
    /// hears whether it came. The credential replaces the stored one.
    /// </summary>
    public void Recover(Action<bool>? onDone)
    {
        Hub().CallForResult<RecoverResult>(ScriptMethods.PhoneRecover, r =>
        {
            var answer = Usable(r);
            var success = IsRecovered(answer);
            if (success)
            {
                ServerHandler.RefreshToken = answer!.Token!;
                Log.Info(LogTag + "account recovered; its credential is stored");
            }
            else if (r.Ok)
            {
                Log.Warning(LogTag + "the server did not recover the account");
            }
            onDone?.Invoke(success);
        });
    }

    /// <summary>An answer restores the account only with its flag set and a token.</summary>
    public static bool IsRecovered(RecoverResult? answer) => answer is { Success: true } && !string.IsNullOrEmpty(answer.Token);

    /// <summary>Remembers for ten minutes, across restarts, that a link's outcome is awaited.</summary>
    public static void MarkLinkPending()
    {
        var until = SessionServices.Current.UtcNow() + PendingTime;
        Preferences.SetString(PendingKey, until.Ticks.ToString(CultureInfo.InvariantCulture));
        Preferences.Save();
    }

    /// <summary>Forgets the awaited link.</summary>
    public static void ClearLinkPending()
    {
        Preferences.DeleteKey(PendingKey);
        Preferences.Save();
    }

    /// <summary>A link's outcome is awaited: the stored moment is later than now.</summary>
    public static bool IsLinkPending() => PendingUntil() > SessionServices.Current.UtcNow();

    /// <summary>The stored moment; the earliest one when it is absent, unreadable or not positive.</summary>
    public static DateTime PendingUntil()
    {
        var text = Preferences.GetString(PendingKey, string.Empty);
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks > 0 && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : DateTime.MinValue;
    }

    /// <summary>Listens for "phone_link" (exactly once however often it is called) and asks for an awaited outcome.</summary>
    public static void ResumeLinkCheck()
    {
        ListenForLinkEvents();
        if (IsLinkPending())
        {
            // The push may settle the link while this answer is on its way: an outcome is applied once, while awaited.
            RequestLinkStatus(r =>
            {
                if (IsLinkPending())
                {
                    OnLinkResult(r);
                }
            });
        }
    }

    /// <summary>Listens for "phone_link", exactly once however often it is called.</summary>
    public static void ListenForLinkEvents()
    {
        var server = ServerHandler.Instance;
        server.UnsubscribePush(PushNames.PhoneLink, LinkEventHandler);
        server.SubscribePush(PushNames.PhoneLink, LinkEventHandler);
    }

    /// <summary>Stops listening for "phone_link".</summary>
    public static void StopLinkEvents() => ServerHandler.Instance.UnsubscribePush(PushNames.PhoneLink, LinkEventHandler);

    /// <summary>Reads a pushed outcome and applies it; an unreadable one is logged and ignored.</summary>
    public static void OnLinkEvent(PushedEvent pushed)
    {
        LinkStatusResult? result;
        try
        {
            result = pushed.Data is JsonObject data
                ? data.Deserialize<LinkStatusResult>(ProtocolJson.Options)
                : throw new JsonException("the data is not an object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            Log.Error(LogTag + UnreadMessage + e.Message);
            return;
        }
        OnLinkResult(result);
    }

    /// <summary>Applies a link outcome: a bound number ends the wait and says so; a found account is offered for recovery.</summary>
    public static void OnLinkResult(LinkStatusResult? result)
    {
        if (result is null)
        {
            return;
        }
        var status = result.Status;
        var screen = GameScenePorts.Current.PhonenumberScreen();
        switch (status)
        {
            case LinkStatusResult.Connected or LinkStatusResult.Same:
                // The outcome's own text names the number: the log keeps to the status.
                Log.Info(LogTag + "linked (" + status + ", " + (result.Mode == LinkStatusResult.ModeRecover ? "recover" : "connect") + ")");
                ClearLinkPending();
                var key = LinkMessageKey(status, result.Mode);
                if (screen is not null && screen.ConfirmStartedLink())
                {
                    screen.ShowOutcome(result.Text ?? string.Empty, key);
                }
                else
                {
                    GameScenePorts.Current.Ui?.ShowToast(ShareResource.Localize(key));
                }
                break;
            case LinkStatusResult.Found:
                if (result.Account is { } account && screen is not null)
                {
                    Log.Info(LogTag + "the number belongs to another account; recovery is offered");
                    ClearLinkPending();
                    screen.ShowFoundAccount(account);
                }
                break;
            case "":
                Log.Info(LogTag + "no link is waiting at the server");
                ClearLinkPending();
                break;
        }
    }

    /// <summary>The message of an outcome: "same" is always already yours; otherwise it depends on the mode.</summary>
    public static string LinkMessageKey(string? status, string? mode)
    {
        if (status == LinkStatusResult.Same)
        {
            return "phonenumber_already_yours";
        }
        return mode == LinkStatusResult.ModeRecover ? "phonenumber_no_old_account" : "phone_registered";
    }

    private static ScriptHub Hub() => ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.PhoneNumber);

    private static T? Usable<T>(RequestResult<T> result)
        where T : class
    {
        if (!result.Ok)
        {
            Log.Warning(LogTag + "the server's answer failed: " + LogRedaction.ForLog(result.Error));
            return null;
        }
        return result.Value;
    }
}
