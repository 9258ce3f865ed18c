using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// Tips between players: the amount comes from the catalog's "tip"."tips" entry of the key, never from the caller;
/// it moves from the sender's coins to the target's. A tip to oneself, to an unknown account, with an unknown key,
/// without the coins, or sooner than <see cref="Gap"/> after the sender's last one is refused with its error key.
/// A tip counts toward the sender's "tip" mission. Thread-safe.
/// </summary>
internal sealed class TipDesk
{
    public static readonly TimeSpan Gap = TimeSpan.FromSeconds(1);

    private readonly LocalGameServer server;
    private readonly Lazy<JsonObject> catalog;
    private readonly object gate = new();
    private readonly Dictionary<string, DateTime> lastTip = new(StringComparer.Ordinal);

    public TipDesk(LocalGameServer server, Func<string> catalogJson)
    {
        this.server = server;
        catalog = new Lazy<JsonObject>(() => JsonNode.Parse(catalogJson()) as JsonObject ?? []);
    }

    /// <summary>The catalog amount of the tip <paramref name="key"/>; 0 for an unknown key.</summary>
    public int AmountFor(string key)
    {
        if (catalog.Value["tip"]?["tips"] is not JsonArray tips)
        {
            return 0;
        }
        foreach (var entry in tips)
        {
            if (entry?["kind"] is JsonValue k && k.TryGetValue<string>(out var kind) && kind == key)
            {
                return entry["amount"] is JsonValue a && a.TryGetValue<int>(out var amount) ? Math.Max(0, amount) : 0;
            }
        }
        return 0;
    }

    /// <summary>Sends a tip; "" when it went through, else the error key the client shows.</summary>
    public string Send(string fromAccount, string toAccount, string key)
    {
        var amount = AmountFor(key);
        if (amount <= 0)
        {
            return "tip_unknown";
        }
        if (toAccount == fromAccount || server.GetAccount(toAccount) is null)
        {
            return "tip_target_gone";
        }
        var now = server.TimeProvider.GetUtcNow().UtcDateTime;
        lock (gate)
        {
            if (lastTip.TryGetValue(fromAccount, out var last) && now - last < Gap)
            {
                return "tip_wait";
            }
            var senderCoins = Coins(fromAccount);
            if (senderCoins < amount)
            {
                return "not_enough_coin";
            }
            lastTip[fromAccount] = now;
            Change(fromAccount, senderCoins - amount);
            Change(toAccount, Coins(toAccount) + amount);
        }
        server.Missions.Report(fromAccount, "tip", "player", 1);
        return string.Empty;
    }

    private int Coins(string accountId) =>
        server.GetClientData(accountId)?["economy"]?["coins"] is JsonValue v && v.TryGetValue<int>(out var c) ? c : 0;

    private void Change(string accountId, int coins)
    {
        var sent = server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = new JsonObject { ["coins"] = coins } });
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "tip coins not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }
}
