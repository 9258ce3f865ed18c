/*
 * Registers four script handlers that read the caller's stored economy afresh on each call and
 * judge it against a catalog parsed once. The price query and the purchase share one calculation,
 * so they agree for the same state. The purchase and the motion check first refuse with a status
 * text, then write through a helper that merges the new values into the account and pushes them to
 * the client. An empty text means success.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// The economy script of the HUD: the salary view, the energy refill's price and purchase, and the permission to play
/// a motion. Every price and cost comes from the server's own catalog and the account's stored state, never from the
/// caller; a change is stored and told to the client as a change of its data before the reply goes out.
/// </summary>
internal static class EconomyScripts
{
    /// <summary>Gems per missing point of energy when the catalog gives no rate.</summary>
    public const double DefaultGemsPerEnergy = 0.2;

    public static void Register(LocalGameServer server, Func<string> catalogJson)
    {
        // Parsed on first use and then kept, so later changes in what catalogJson returns are not
        // seen. A root that is not an object acts as an empty catalog.
        var catalog = new Lazy<JsonObject>(() => JsonNode.Parse(catalogJson()) as JsonObject ?? []);

        server.RegisterScript(ScriptPaths.EconomyManager, ScriptMethods.SalaryView, c =>
        {
            var economy = Economy(server, c.AccountId);
            var salary = Int(economy["salary"]);
            var rate = Number(catalog.Value["economy"]?["taxRate"], 0);
            // Rounded down in the player's favour: a salary of 15 at rate 0.1 pays 1 and receives
            // 14.
            var tax = salary < 2 ? 0 : (int)Math.Floor(salary * rate);
            return new JsonObject
            {
                ["salary"] = salary,
                ["tax"] = tax,
                ["employeeShare"] = 0,
                ["received"] = salary - tax,
                ["canClaim"] = salary > 0,
                ["citizenScoreLow"] = false,
            };
        });

        server.RegisterScript(ScriptPaths.EconomyManager, ScriptMethods.EnergyRefillPrice, c =>
            JsonValue.Create(RefillPrice(catalog.Value, Economy(server, c.AccountId))));

        server.RegisterScript(ScriptPaths.EconomyManager, ScriptMethods.BuyEnergyRefill, c =>
        {
            var economy = Economy(server, c.AccountId);
            // Worked out again from the stored state, so a price shown earlier does not bind the
            // purchase.
            var price = RefillPrice(catalog.Value, economy);
            if (price <= 0)
            {
                return JsonValue.Create("energy_full");
            }
            var gems = Int(economy["gems"]);
            if (gems < price)
            {
                return JsonValue.Create("not_enough_gem");
            }
            // Gems and energy go in one change, and energy is set to the maximum, not added to.
            Change(server, c.AccountId, new JsonObject { ["gems"] = gems - price, ["energy"] = MaxEnergy(catalog.Value, economy) });
            return JsonValue.Create("");
        });

        server.RegisterScript(ScriptPaths.EconomyManager, ScriptMethods.PlayMotion, c =>
        {
            var name = c.Text(0);
            var economy = Economy(server, c.AccountId);
            var motion = (catalog.Value["motion"]?["motions"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(m => string.Equals(m["name"]?.GetValue<string>(), name, StringComparison.OrdinalIgnoreCase));
            if (motion is null)
            {
                return JsonValue.Create("motion_unknown");
            }
            // The search ignored case, so the catalog's spelling, not the caller's, is the key
            // into the account's motions.
            var motionName = motion["name"]!.GetValue<string>();
            var unlocked = Bool(motion["defaultUnlock"])
                || Bool(server.GetClientData(c.AccountId)?["motions"]?[motionName]?["isUnlock"]);
            // The level rule holds for motions unlocked by default too; a missing level counts as
            // 1.
            if (!unlocked || Int(economy["level"], 1) < Int(motion["requiredLevel"]))
            {
                return JsonValue.Create("motion_locked");
            }
            var cost = Int(motion["energy"]);
            var energy = Int(economy["energy"]);
            if (energy < cost)
            {
                return JsonValue.Create("not_enough_energy");
            }
            if (cost > 0)
            {
                Change(server, c.AccountId, new JsonObject { ["energy"] = energy - cost });
            }
            return JsonValue.Create("");
        });
    }

    /// <summary>
    /// Gives an empty object for missing data, so readers fall back to their defaults. It comes
    /// from a copy; only Change stores anything.
    /// </summary>
    private static JsonObject Economy(LocalGameServer server, string accountId) =>
        server.GetClientData(accountId)?["economy"] as JsonObject ?? [];

    private static int RefillPrice(JsonObject catalog, JsonObject economy)
    {
        var missing = MaxEnergy(catalog, economy) - Int(economy["energy"]);
        if (missing <= 0)
        {
            return 0;
        }
        var rate = Number(catalog["economy"]?["energyRefillGemsPerPoint"], DefaultGemsPerEnergy);
        // Rounded up, with a floor of one gem: 42 missing points at 0.2 make 8.4, so 9 gems.
        return Math.Max(1, (int)Math.Ceiling(missing * rate));
    }

    internal static int MaxEnergy(JsonObject catalog, JsonObject economy)
    {
        if (catalog["economy"]?["mainLevelupData"] is not JsonArray table || table.Count == 0)
        {
            return 0;
        }
        // The level is itself the row index, held within the table: with 10 rows, level 12 uses
        // row 9.
        var level = Math.Clamp(Int(economy["level"], 1), 0, table.Count - 1);
        return Int(table[level]?["maxEnergy"]);
    }

    private static void Change(LocalGameServer server, string accountId, JsonObject economy)
    {
        // Stored at once (the merge runs before the call returns); the client hears of it before the reply.
        var sent = server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData, new JsonObject { ["economy"] = economy });
        // The send is not awaited, so a failure, even for an unknown account, is logged here and
        // does not reach the handler.
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "economy change not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    private static int Int(JsonNode? node, int fallback = 0) =>
        node is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<double>(out var d) && (i = (int)d) == i)) ? i : fallback;

    /// <summary>
    /// Rejects non-finite numbers as well as other kinds of value, which keeps them out of the
    /// price and tax sums.
    /// </summary>
    private static double Number(JsonNode? node, double fallback) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : fallback;

    private static bool Bool(JsonNode? node) => node is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
