using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// The server's side of hurts and of units picked up from the ground. Health and backpack counts are the server's: a
/// report of damage is priced from the server's own table and catalog, the client's amount only ever lowering it; a
/// pick-up only succeeds for a unit that was really taken off the ground of the world, so no game can make resources
/// from nothing. Thread-safe.
/// </summary>
internal sealed class CombatDesk
{
    /// <summary>A character's health when whole, and where a new account starts.</summary>
    public const int MaxHealth = 100;

    /// <summary>What a touch of another character costs, whatever the client says.</summary>
    public const int TouchDamage = 5;

    /// <summary>The largest body-part factor a thrown hit may carry over the resource's own hit damage.</summary>
    public const double MaxHitFactor = 2.0;

    /// <summary>How long a unit taken off the ground can still be collected, seconds.</summary>
    public static readonly TimeSpan PickWindow = TimeSpan.FromSeconds(30);

    private readonly LocalGameServer server;
    private readonly Lazy<Dictionary<string, CatalogResource>> resources;
    private readonly object gate = new();
    private readonly List<(string Resource, DateTime At)> lifted = new();
    private readonly BoundedList<DamageReport> reports = new(256);

    public CombatDesk(LocalGameServer server, Func<string> catalogJson)
    {
        this.server = server;
        resources = new Lazy<Dictionary<string, CatalogResource>>(() => ReadResources(catalogJson()));
    }

    /// <summary>The hurts the server took, latest last.</summary>
    public IReadOnlyList<DamageReport> Reports => reports.ToList();

    /// <summary>The stored health of an account (whole when it never was hurt).</summary>
    public int HealthOf(string accountId) =>
        Int(server.GetClientData(accountId)?["economy"]?["health"], MaxHealth);

    /// <summary>Takes a hurt the account's own game reports; "" when taken, else the error key.</summary>
    public string ReportDamage(string accountId, int amount, string reason)
    {
        int cost;
        if (reason == CombatRequests.DamageReason)
        {
            cost = TouchDamage;
        }
        else if (reason.StartsWith(CombatRequests.ThrowHitPrefix, StringComparison.Ordinal))
        {
            var name = reason[CombatRequests.ThrowHitPrefix.Length..];
            if (!resources.Value.TryGetValue(name, out var thrown) || !thrown.Throwable || thrown.HitEnergy <= 0)
            {
                return CombatRequests.NotThrowable;
            }

            // The client knows which body part was hit; the server bounds what that may add.
            var most = (int)Math.Round(thrown.HitEnergy * MaxHitFactor, MidpointRounding.ToEven);
            cost = Math.Clamp(amount, 1, Math.Max(1, most));
        }
        else
        {
            return CombatRequests.UnknownReason;
        }

        int health;
        lock (gate)
        {
            health = Math.Max(0, HealthOf(accountId) - cost);
            Change(accountId, new JsonObject { ["economy"] = new JsonObject { ["health"] = health } });
        }

        reports.Add(new DamageReport(accountId, cost, reason, health));
        server.Logger.LogInformation("ReportDamage of {Account}: {Cost} ({Reason}), health now {Health}", accountId, cost, reason, health);
        return string.Empty;
    }

    /// <summary>
    /// A player's game spawns the ground object of one dropped unit: the unit leaves the account's main backpack as
    /// the server holds it (or is paid by a unit the game already gave up through its sync). False, with nothing
    /// changed, when the backpack holds no unit of it; the object must then not appear.
    /// </summary>
    public bool ChargeDrop(string accountId, string resource)
    {
        if (string.IsNullOrEmpty(resource) || server.Store.TakeUnitForDrop(accountId, resource) is not { } left)
        {
            return false;
        }

        var sent = server.TellStoredClientDataAsync(accountId, Backpack(resource, left));
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "drop change not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return true;
    }

    /// <summary>A dropped unit of <paramref name="resource"/> was taken off the ground of the world.</summary>
    public void NoteLifted(string resource)
    {
        if (string.IsNullOrEmpty(resource))
        {
            return;
        }

        lock (gate)
        {
            Expire();
            lifted.Add((resource, Now()));
        }
    }

    /// <summary>Units taken off the ground and not yet collected.</summary>
    public int LiftedCount(string resource)
    {
        lock (gate)
        {
            Expire();
            return lifted.Count(l => l.Resource == resource);
        }
    }

    /// <summary>A unit picked up from the ground goes into the backpack; "" when done, else the error key.</summary>
    public string CollectDrop(string accountId, string resource, string source)
    {
        if (source != CombatRequests.MainSource || !resources.Value.TryGetValue(resource, out var entry))
        {
            return CombatRequests.UnknownResource;
        }

        lock (gate)
        {
            var have = Int(server.GetClientData(accountId)?["backpack"]?["main"]?[resource]?["count"], 0);
            if (entry.MaxCap > 0 && have >= entry.MaxCap)
            {
                return CombatRequests.BackpackFull;
            }

            Expire();
            var at = lifted.FindIndex(l => l.Resource == resource);
            if (at < 0)
            {
                server.Logger.LogWarning("a pick-up of {Resource} by {Account} matches no unit taken off the ground; refused", resource, accountId);
                return CombatRequests.NothingToPick;
            }

            lifted.RemoveAt(at);
            Change(accountId, Backpack(resource, have + 1));
            return string.Empty;
        }
    }

    private void Expire()
    {
        var now = Now();
        lifted.RemoveAll(l => now - l.At > PickWindow);
    }

    private DateTime Now() => server.TimeProvider.GetUtcNow().UtcDateTime;

    private void Change(string accountId, JsonObject change)
    {
        // Stored before the call returns; the client hears of it before the reply.
        var sent = server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData, change);
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "combat change not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private static JsonObject Backpack(string resource, int count) =>
        new() { ["backpack"] = new JsonObject { ["main"] = new JsonObject { [resource] = new JsonObject { ["count"] = count } } } };

    private static Dictionary<string, CatalogResource> ReadResources(string json)
    {
        var found = new Dictionary<string, CatalogResource>(StringComparer.Ordinal);
        if (JsonNode.Parse(json)?["resource"]?["resources"] is not JsonArray list)
        {
            return found;
        }

        foreach (var r in list)
        {
            if (r?["name"] is JsonValue n && n.TryGetValue<string>(out var name) && name.Length > 0)
            {
                var throwable = r["throwable"] is JsonValue t && t.TryGetValue<bool>(out var b) && b;
                found[name] = new CatalogResource(Int(r["maxCap"], 0), throwable, Int(r["throwHitEnergy"], 0));
            }
        }

        return found;
    }

    private static int Int(JsonNode? node, int fallback) =>
        node is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<double>(out var d) && double.IsFinite(d) && (i = (int)d) == i)) ? i : fallback;

    private readonly record struct CatalogResource(int MaxCap, bool Throwable, int HitEnergy);
}
