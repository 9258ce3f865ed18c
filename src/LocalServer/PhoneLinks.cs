using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// Phone-number links: a started link waits for the SMS that carries its code; the SMS's sender number is then bound
/// to the account ("connected"), was already bound to it ("same") or belongs to another account ("found", which the
/// player may recover). The bound number lives in the account's client data as "phonenumber".
/// </summary>
internal sealed class PhoneLinks(LocalGameServer server)
{
    /// <summary>Where the players send their SMS.</summary>
    public const string SendTo = "+982100001234";

    /// <summary>The client data member that holds the bound number.</summary>
    public const string NumberKey = "phonenumber";

    /// <summary>How long a started link waits for its SMS.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    private readonly object gate = new();
    private readonly Dictionary<string, Link> byAccount = new(StringComparer.Ordinal);

    /// <summary>
    /// The made-up number a try-out link of <paramref name="accountId"/> is completed from: the same for the same
    /// account, in a range (+98 990 ...) that no real phone has.
    /// </summary>
    public static string TryOutNumber(string accountId)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(accountId));
        var digits = BitConverter.ToUInt32(hash, 0) % 10_000_000;
        return "+98990" + digits.ToString("D7", System.Globalization.CultureInfo.InvariantCulture);
    }

    public LinkStartResult Start(string accountId, string mode, DateTime nowUtc)
    {
        if (mode is not (LinkStatusResult.ModeConnect or LinkStatusResult.ModeRecover))
        {
            throw new ScriptException("Start: the mode must be \"connect\" or \"recover\"");
        }
        var code = RandomNumberGenerator.GetInt32(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (gate)
        {
            byAccount[accountId] = new Link(mode, code, nowUtc + Lifetime);
        }
        return new LinkStartResult { SendTo = SendTo, Message = "Send this code to link your number", Code = code };
    }

    public LinkStatusResult Status(string accountId, DateTime nowUtc)
    {
        lock (gate)
        {
            if (!byAccount.TryGetValue(accountId, out var link) || (link.Status == LinkStatusResult.Pending && link.Until < nowUtc))
            {
                return new LinkStatusResult { Status = string.Empty };
            }
            return link.ToResult(FoundOf(link));
        }
    }

    /// <summary>
    /// An SMS reached the server from <paramref name="fromNumber"/>; the link whose code it carries is resolved.
    /// Returns the account whose link it was and the outcome, or null when no waiting link has that code.
    /// </summary>
    public (string AccountId, LinkStatusResult Result)? Receive(string fromNumber, string text, DateTime nowUtc)
    {
        var number = fromNumber.Trim();
        var code = text.Trim();
        string accountId;
        Link link;
        lock (gate)
        {
            var match = byAccount.FirstOrDefault(p => p.Value.Status == LinkStatusResult.Pending && p.Value.Until >= nowUtc && p.Value.Code == code);
            if (match.Key is null)
            {
                return null;
            }
            (accountId, link) = (match.Key, match.Value);
        }
        var owner = server.Store.All().FirstOrDefault(a =>
            a.ClientData[NumberKey] is JsonValue v && v.TryGetValue<string>(out var bound) && bound == number);
        string status;
        string? found = null;
        if (owner is null)
        {
            server.Store.MergeClientData(accountId, new JsonObject { [NumberKey] = number });
            status = LinkStatusResult.Connected;
        }
        else if (owner.AccountId == accountId)
        {
            status = LinkStatusResult.Same;
        }
        else
        {
            status = LinkStatusResult.Found;
            found = owner.AccountId;
        }
        lock (gate)
        {
            link = link with { Status = status, Number = number, FoundAccountId = found };
            byAccount[accountId] = link;
            return (accountId, link.ToResult(FoundOf(link)));
        }
    }

    /// <summary>The found account's new credential, once, for the account whose verified number it is bound to.</summary>
    public RecoverResult Recover(string accountId)
    {
        string? found;
        lock (gate)
        {
            found = byAccount.TryGetValue(accountId, out var link) && link.Status == LinkStatusResult.Found ? link.FoundAccountId : null;
            if (found is not null)
            {
                byAccount.Remove(accountId);
            }
        }
        var token = found is null ? null : server.Store.ReissueToken(found);
        return token is null ? new RecoverResult { Success = false, Token = string.Empty } : new RecoverResult { Success = true, Token = token };
    }

    private FoundAccount? FoundOf(Link link)
    {
        if (link.FoundAccountId is null || server.Store.Snapshot(link.FoundAccountId) is not { } account)
        {
            return null;
        }
        var economy = account.ClientData["economy"] as JsonObject;
        return new FoundAccount
        {
            AccountId = account.UniqueId,
            Nickname = account.Nickname,
            Level = IntOf(economy?["level"]),
            Avatar = (account.ClientData["avatar"] as JsonObject)?["current"] is JsonValue a && a.TryGetValue<string>(out var s) ? s : string.Empty,
            Citizen = IntOf(account.ClientData["citizen"]),
        };
    }

    private static int IntOf(JsonNode? node) =>
        node is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<string>(out var s)
            && int.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out i)))
            ? i
            : 0;

    private sealed record Link(string Mode, string Code, DateTime Until)
    {
        public string Status { get; init; } = LinkStatusResult.Pending;

        public string? Number { get; init; }

        public string? FoundAccountId { get; init; }

        public LinkStatusResult ToResult(FoundAccount? found) => new()
        {
            Status = Status,
            Mode = Mode,
            Text = Status switch
            {
                LinkStatusResult.Connected => "Number " + Number + " is linked.",
                LinkStatusResult.Same => "Number " + Number + " was already linked.",
                LinkStatusResult.Found => "Number " + Number + " belongs to another account.",
                _ => "Waiting for your SMS.",
            },
            Account = found,
        };
    }
}
