/*
 * Registers the script handlers behind the city's places; each one checks the request against the
 * catalog and the account's stored data, then writes the outcome through Change. Crafts and mine
 * work take two calls: the first charges the account and notes a due time, the second pays once
 * that time has come. Those pending entries live in memory inside Register, whereas a wheel's next
 * spin time is kept in the account's client data. The small helpers at the end read loosely shaped
 * JSON and give a fallback for missing or mistyped values, so handlers can compare and subtract
 * without checking each member.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// The city's places on the server: payments for interactions, workshop crafts on the server's timer, the wheel of
/// fortune, timed mine work, the salary at the bank and the registry office's nickname change. Prices, durations,
/// yields and prizes come from the server's catalog and the account's stored state, never from the caller; a
/// change is stored and told to the client as a change of its data before the reply goes out.
/// </summary>
internal static class PlaceServerScripts
{
    /// <summary>Coins one gem stands for when the catalog gives no ratio.</summary>
    public const double DefaultGemToCoinRatio = 40;

    /// <summary>
    /// Both limits are inclusive and apply to the trimmed name.
    /// </summary>
    public const int NicknameMin = 3, NicknameMax = 16;

    /// <summary>
    /// Call once per server: the pending crafts and mine works belong to this call, and the
    /// handlers registered here share them.
    /// </summary>
    public static void Register(LocalGameServer server, Func<string> catalogJson)
    {
        // The catalog is fetched and parsed when a handler first needs it, then kept, so later
        // changes to its text are not seen. A root that is not an object counts as an empty
        // catalog, in which lookups find nothing.
        var catalog = new Lazy<JsonObject>(() => JsonNode.Parse(catalogJson()) as JsonObject ?? []);
        // Keyed by account and workshop, so an account can have one craft in each workshop at a
        // time.
        var crafts = new ConcurrentDictionary<string, Pending>(StringComparer.Ordinal);
        // Keyed by account and mine, so work in different mines runs side by side.
        var works = new ConcurrentDictionary<string, Pending>(StringComparer.Ordinal);
        var random = new Random();
        // Time comes from the server's provider, in UTC, so due times follow whatever clock the
        // server was given.
        DateTime Now() => server.TimeProvider.GetUtcNow().UtcDateTime;

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.PayInteraction, c =>
        {
            var name = c.Text(0);
            // The caller sends only a name; the price and its kind are looked up here.
            var cost = (catalog.Value["interaction"]?["costs"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(e => Text(e["interaction"]) == name);
            if (cost is null)
            {
                return JsonValue.Create("interaction_unknown");
            }
            var amount = Int(cost["amount"]);
            var data = server.GetClientData(c.AccountId) ?? [];
            var economy = data["economy"] as JsonObject ?? [];
            switch (Text(cost["costType"]))
            {
                case "coin":
                    if (Int(economy["coins"]) < amount)
                    {
                        return JsonValue.Create("not_enough_coin");
                    }
                    // The change carries the remaining balance, not the price: 100 coins less a
                    // cost of 30 is sent as 70.
                    Change(server, c.AccountId, new JsonObject { ["economy"] = new JsonObject { ["coins"] = Int(economy["coins"]) - amount } });
                    break;
                case "gem":
                    if (Int(economy["gems"]) < amount)
                    {
                        return JsonValue.Create("not_enough_gem");
                    }
                    Change(server, c.AccountId, new JsonObject { ["economy"] = new JsonObject { ["gems"] = Int(economy["gems"]) - amount } });
                    break;
                case "resource":
                    var resource = Text(cost["resource"]);
                    var have = Count(data, resource);
                    if (have < amount)
                    {
                        return JsonValue.Create("not_enough_resource");
                    }
                    // Backpack counts are also sent as what is left, here for the one resource
                    // paid with.
                    Change(server, c.AccountId, Backpack((resource, have - amount)));
                    break;
            }
            return JsonValue.Create("");
        });

        // Serves both craft scripts; withGems only decides whether missing materials may be
        // bought. All refusals come before the one Change, so a refused start costs nothing.
        JsonNode StartCraft(ScriptContext c, bool withGems)
        {
            var (workshop, buildName) = (c.Text(0), c.Text(1));
            var build = Build(catalog.Value, workshop, buildName);
            if (build is null)
            {
                return Answer("craft_unknown", 0);
            }
            var key = c.AccountId + "/" + workshop;
            // A craft blocks its workshop until it is completed, even after its time has run out.
            if (crafts.ContainsKey(key))
            {
                return Answer("craft_running", 0);
            }
            var data = server.GetClientData(c.AccountId) ?? [];
            var economy = data["economy"] as JsonObject ?? [];
            var energy = Int(build["energy"]);
            if (Int(economy["energy"]) < energy)
            {
                return Answer("not_enough_energy", 0);
            }
            var product = Text(build["product"]);
            // Refuses only when the product is already at its cap. With less room than the craft
            // yields it still starts, and completion trims the result.
            if (Count(data, product) >= Cap(catalog.Value, product))
            {
                return Answer("backpack_full", 0);
            }
            // Zero exactly when the backpack covers every material, so it serves both as the test
            // for missing materials and as their price.
            var missingGems = MissingGems(catalog.Value, data, build);
            var gems = Int(economy["gems"]);
            if (missingGems > 0 && !withGems)
            {
                return Answer("not_enough_materials", 0);
            }
            if (withGems && gems < missingGems)
            {
                return Answer("not_enough_gem", 0);
            }
            // The floor of 0 is for the gem route: needing 5 and holding 3 uses up the 3, and gems
            // pay for the other 2. Without gems, execution gets here only when nothing is missing.
            var left = Materials(build).Select(m => (m.Resource, Math.Max(0, Count(data, m.Resource) - m.Count))).ToArray();
            var change = Backpack(left);
            // Materials, energy and gems go out in a single change, so the costs are stored
            // together.
            change["economy"] = new JsonObject { ["energy"] = Int(economy["energy"]) - energy, ["gems"] = gems - (withGems ? missingGems : 0) };
            Change(server, c.AccountId, change);
            // In seconds; 60 when the catalog gives no usable number.
            var duration = Number(build["duration"], 60);
            // The build's name is kept so that completion can insist on the same build.
            crafts[key] = new Pending(buildName, Now().AddSeconds(duration));
            return Answer("", duration);
        }

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.Craft, c => StartCraft(c, withGems: false));
        server.RegisterScript(PlaceScripts.Path, PlaceScripts.CraftWithGems, c => StartCraft(c, withGems: true));

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.CompleteCraft, c =>
        {
            var (workshop, buildName) = (c.Text(0), c.Text(1));
            var key = c.AccountId + "/" + workshop;
            // The name must match the build that was started, otherwise a cheap craft could be
            // completed as a dearer one.
            if (!crafts.TryGetValue(key, out var pending) || pending.Name != buildName)
            {
                return JsonValue.Create("craft_not_started");
            }
            // The entry stays in place when the call comes too early, so the client can simply ask
            // again.
            if (Now() < pending.Due)
            {
                return JsonValue.Create("craft_not_done");
            }
            // Removed before the product is paid: a second completion of the same craft finds nothing.
            if (!crafts.TryRemove(key, out _) || Build(catalog.Value, workshop, buildName) is not { } build)
            {
                return JsonValue.Create("craft_not_started");
            }
            var product = Text(build["product"]);
            var data = server.GetClientData(c.AccountId) ?? [];
            // At least one unit is paid, up to the cap: holding 9 with a cap of 10 and a quantity
            // of 3 gives 10, and the surplus is dropped.
            var total = Math.Min(Cap(catalog.Value, product), Count(data, product) + Math.Max(1, Int(build["productQuantity"], 1)));
            Change(server, c.AccountId, Backpack((product, total)));
            return JsonValue.Create("");
        });

        // Uses the same calculation as the start of a craft, so the quoted price is the one
        // charged while the backpack stays the same. An unknown build is quoted as 0.
        server.RegisterScript(PlaceScripts.Path, PlaceScripts.MissingMaterialsPrice, c =>
            JsonValue.Create(Build(catalog.Value, c.Text(0), c.Text(1)) is { } build
                ? MissingGems(catalog.Value, server.GetClientData(c.AccountId) ?? [], build)
                : 0));

        // Workers have no daily task counter on this server yet, so overtime is never needed.
        server.RegisterScript(PlaceScripts.Path, PlaceScripts.OvertimeOffer, _ => JsonValue.Create(0));
        server.RegisterScript(PlaceScripts.Path, PlaceScripts.BuyOvertime, _ => JsonValue.Create("overtime_not_needed"));

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.WheelView, c =>
        {
            var name = c.Text(0);
            if (Wheel(catalog.Value, name) is not { } wheel)
            {
                // The view has no error member, so an unknown wheel is thrown; the spin reports
                // the same case as "wheel_unknown".
                throw new ScriptException("unknown wheel: " + name);
            }
            var next = NextSpin(server.GetClientData(c.AccountId), name);
            // Rounded up, so 0.2 seconds left still shows as 1 and the wheel does not look ready
            // too soon.
            var remain = Math.Max(0, (int)Math.Ceiling((next - Now()).TotalSeconds));
            var slots = new JsonArray();
            var i = 0;
            // The index follows the order of Slots, which the spin also draws from, so its
            // "slotIndex" points at the same entry here.
            foreach (var amount in Slots(wheel))
            {
                slots.Add(new JsonObject { ["index"] = i++, ["type"] = "coin", ["amount"] = amount });
            }
            return new JsonObject
            {
                ["wheel"] = name,
                ["title"] = Text(wheel["title"]),
                ["type"] = Text(wheel["type"]),
                ["canSpin"] = remain == 0,
                ["nextSpinTime"] = next.ToString("o", CultureInfo.InvariantCulture),
                ["remainSeconds"] = remain,
                ["slots"] = slots,
            };
        });

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.WheelSpin, c =>
        {
            var name = c.Text(0);
            if (Wheel(catalog.Value, name) is not { } wheel)
            {
                return Spin("wheel_unknown", -1, Now(), 0);
            }
            var data = server.GetClientData(c.AccountId);
            var next = NextSpin(data, name);
            // The wait is checked again against stored data; what the view said earlier is not
            // relied on.
            if (Now() < next)
            {
                return Spin("wheel_wait", -1, next, (int)Math.Ceiling((next - Now()).TotalSeconds));
            }
            var slots = Slots(wheel);
            if (slots.Count == 0)
            {
                // A wheel with no slots answers without an error and with index -1, and no waiting
                // time is stored.
                return Spin("", -1, next, 0);
            }
            // Each slot is equally likely. To make an amount more likely, the catalog has to list
            // it more than once.
            var index = random.Next(slots.Count);
            // The wait until the next spin, in seconds; 86400, one day, when the catalog gives
            // none.
            var period = Number(wheel["periodSeconds"], 86400);
            var until = Now().AddSeconds(period);
            var coins = Int((data?["economy"] as JsonObject)?["coins"]);
            // Prize and next spin time travel in one change, so the coins are not stored without
            // the wait. The nesting under "interactive" must match the path NextSpin reads.
            Change(server, c.AccountId, new JsonObject
            {
                ["economy"] = new JsonObject { ["coins"] = coins + slots[index] },
                ["interactive"] = new JsonObject { ["WheelOfFortune"] = new JsonObject { [name] = new JsonObject { ["nextSpinTime"] = until.ToString("o", CultureInfo.InvariantCulture) } } },
            });
            return Spin("", index, until, (int)period);
        });

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.MineStart, c =>
        {
            var name = c.Text(0);
            if (MineOf(catalog.Value, name) is not { } mine)
            {
                return Answer("mine_unknown", 0);
            }
            var economy = server.GetClientData(c.AccountId)?["economy"] as JsonObject ?? [];
            var energy = Int(mine["energy"]);
            if (Int(economy["energy"]) < energy)
            {
                return Answer("not_enough_energy", 0);
            }
            // A mine that needs no energy causes no change and no message to the client.
            if (energy > 0)
            {
                Change(server, c.AccountId, new JsonObject { ["economy"] = new JsonObject { ["energy"] = Int(economy["energy"]) - energy } });
            }
            var duration = Number(mine["generateTime"], 20);
            // Written after the energy is charged; the due time here is what MineCollect tests.
            works[c.AccountId + "/" + name] = new Pending(name, Now().AddSeconds(duration));
            return Answer("", duration);
        });

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.MineCollect, c =>
        {
            var name = c.Text(0);
            var key = c.AccountId + "/" + name;
            if (!works.TryGetValue(key, out var pending))
            {
                return Yield("mine_not_started", "", 0);
            }
            if (Now() < pending.Due)
            {
                return Yield("mine_not_done", "", 0);
            }
            // Removal succeeds for one caller only, so two collects at the same moment cannot both
            // be paid for one piece of work.
            if (!works.TryRemove(key, out _) || MineOf(catalog.Value, name) is not { } mine)
            {
                return Yield("mine_not_started", "", 0);
            }
            var resource = Roll(mine, random);
            // Happens when the mine lists no named items; the work is used up and the reply shows
            // no resource and no error.
            if (resource.Length == 0)
            {
                return Yield("", "", 0);
            }
            var data = server.GetClientData(c.AccountId) ?? [];
            var have = Count(data, resource);
            // One unit per piece of work. If the cap leaves the count unchanged, the reply names
            // the resource with a count of 0; the work entry is already gone, so another try needs
            // a new start.
            var total = Math.Min(Cap(catalog.Value, resource), have + 1);
            if (total == have)
            {
                return Yield("backpack_full", resource, 0);
            }
            Change(server, c.AccountId, Backpack((resource, total)));
            return Yield("", resource, total - have);
        });

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.ClaimSalary, c =>
        {
            var economy = server.GetClientData(c.AccountId)?["economy"] as JsonObject ?? [];
            var salary = Int(economy["salary"]);
            if (salary <= 0)
            {
                return new JsonObject { ["error"] = "salary_none", ["amount"] = 0 };
            }
            var rate = Number(catalog.Value["economy"]?["taxRate"], 0);
            // The tax is rounded down in the player's favour, and a salary of 1 is not taxed: 125
            // at a rate of 0.1 loses 12 and pays 113.
            var received = salary - (salary < 2 ? 0 : (int)Math.Floor(salary * rate));
            // Clearing the salary and adding the coins are one change, so a repeated claim finds a
            // salary of 0.
            Change(server, c.AccountId, new JsonObject { ["economy"] = new JsonObject { ["salary"] = 0, ["coins"] = Int(economy["coins"]) + received } });
            return new JsonObject { ["error"] = "", ["amount"] = received };
        });

        server.RegisterScript(PlaceScripts.Path, PlaceScripts.ChangeNickname, c =>
        {
            // Trimmed before the check, so spaces around the name are forgiven while spaces inside
            // it are refused.
            var wanted = c.Text(0).Trim();
            if (!IsValidNickname(wanted))
            {
                return JsonValue.Create("nickname_invalid");
            }
            // The nickname has its own kind of change and does not go through Change, which sends
            // client data only.
            var sent = server.SyncChangeAsync(c.AccountId, SyncChangeNames.Nickname, JsonValue.Create(wanted));
            _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "nickname change not sent to {Account}", c.AccountId),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            return JsonValue.Create("");
        });
    }

    /// <summary>3 to 16 letters, digits, '_' or '-': nothing that could read as markup, a path or a command.</summary>
    public static bool IsValidNickname(string? name) =>
        name is { Length: >= NicknameMin and <= NicknameMax } && name.All(ch => char.IsLetterOrDigit(ch) || ch is '_' or '-');

    /// <summary>
    /// Something started and not yet collected. Due is in UTC, and the entry can be collected from
    /// that very moment on.
    /// </summary>
    private sealed record Pending(string Name, DateTime Due);

    /// <summary>
    /// The duration is in seconds, and 0 goes with every refusal.
    /// </summary>
    private static JsonObject Answer(string error, double duration) => new() { ["error"] = error, ["duration"] = duration };

    private static JsonObject Yield(string error, string resource, int count) => new() { ["error"] = error, ["resource"] = resource, ["count"] = count };

    /// <summary>
    /// An index of -1 means no slot was won. The "o" format keeps the full precision and the UTC
    /// mark of the time.
    /// </summary>
    private static JsonObject Spin(string error, int index, DateTime next, int remain) => new()
    {
        ["error"] = error,
        ["slotIndex"] = index,
        ["nextSpinTime"] = next.ToString("o", CultureInfo.InvariantCulture),
        ["remainSeconds"] = remain,
    };

    /// <summary>
    /// Two lookups: the workshop must list the build's name, and the shared list of builds must
    /// define it. A real build asked for at the wrong workshop therefore gives null, as an unknown
    /// one does.
    /// </summary>
    private static JsonObject? Build(JsonObject catalog, string workshop, string build)
    {
        var shop = (catalog["workshop"]?["workshops"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(w => Text(w["name"]) == workshop);
        if (shop?["builds"] is not JsonArray names || !names.Any(n => Text(n) == build))
        {
            return null;
        }
        return (catalog["workshop"]?["builds"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(b => Text(b["name"]) == build);
    }

    /// <summary>
    /// Entries without a resource name or with a count of 0 or less are dropped; a build with no
    /// list needs nothing.
    /// </summary>
    private static IEnumerable<(string Resource, int Count)> Materials(JsonObject build) =>
        (build["sourceMaterials"] as JsonArray)?.OfType<JsonObject>().Select(m => (Text(m["resource"]), Int(m["count"])))
            .Where(m => m.Item1.Length > 0 && m.Item2 > 0) ?? [];

    /// <summary>
    /// Prices the missing units in coins, then converts to gems, rounding up. Lacking 30 units at
    /// 1.5 coins is 45 coins, which at 40 coins a gem is 1.125 and so costs 2 gems. A unit counts
    /// as at least 1 coin, and a ratio of 0 or less gives way to the default so the division stays
    /// valid.
    /// </summary>
    private static int MissingGems(JsonObject catalog, JsonObject data, JsonObject build)
    {
        var ratio = Number(catalog["economy"]?["gemToCoinRatio"], DefaultGemToCoinRatio);
        var coins = Materials(build).Sum(m => Math.Max(0, m.Count - Count(data, m.Resource)) * Math.Max(1.0, Price(catalog, m.Resource)));
        return coins <= 0 ? 0 : Math.Max(1, (int)Math.Ceiling(coins / (ratio > 0 ? ratio : DefaultGemToCoinRatio)));
    }

    /// <summary>The catalog's entry of a resource: its list is "resources" under the section "resource".</summary>
    private static JsonObject? ResourceEntry(JsonObject catalog, string resource) =>
        (catalog["resource"]?["resources"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(r => Text(r["name"]) == resource);

    /// <summary>A unit's price in coins; prices need not be whole (a leaf costs 1.5).</summary>
    private static double Price(JsonObject catalog, string resource) => Number(ResourceEntry(catalog, resource)?["price"], 1);

    /// <summary>
    /// Without a positive "maxCap" the resource is in effect unlimited, and int.MaxValue lets
    /// callers use the same comparison and Math.Min.
    /// </summary>
    internal static int Cap(JsonObject catalog, string resource)
    {
        var cap = Int(ResourceEntry(catalog, resource)?["maxCap"]);
        return cap > 0 ? cap : int.MaxValue;
    }

    private static JsonObject? Wheel(JsonObject catalog, string name) =>
        (catalog["interaction"]?["wheels"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(w => Text(w["name"]) == name);

    /// <summary>
    /// An entry that is not a whole number becomes 0 but keeps its place, so the indexes stay in
    /// step with the catalog.
    /// </summary>
    private static List<int> Slots(JsonObject wheel) => (wheel["slots"] as JsonArray)?.Select(n => Int(n)).ToList() ?? [];

    /// <summary>
    /// A wheel never spun, or a time that cannot be read, gives the earliest date, which means it
    /// may be spun now. Text without an offset is taken as UTC, to match Now.
    /// </summary>
    private static DateTime NextSpin(JsonObject? data, string wheel) =>
        data?["interactive"]?["WheelOfFortune"]?[wheel]?["nextSpinTime"] is JsonValue v && v.TryGetValue<string>(out var text)
        && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? at
            : DateTime.MinValue;

    private static JsonObject? MineOf(JsonObject catalog, string name) =>
        (catalog["mine"]?["mines"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(m => Text(m["name"]) == name);

    /// <summary>The yield: the items from the most likely down, each taken when its chance (0..1) reaches a new draw; the most likely otherwise.</summary>
    private static string Roll(JsonObject mine, Random random)
    {
        // The order matters because the first item to pass its draw wins, and the head of the list
        // doubles as the fallback.
        var items = (mine["items"] as JsonArray)?.OfType<JsonObject>()
            .Select(i => (Resource: Text(i["resource"]), Chance: Number(i["chance"], 0)))
            .Where(i => i.Resource.Length > 0).OrderByDescending(i => i.Chance).ToList() ?? [];
        foreach (var item in items)
        {
            // Each item gets its own draw, so the chances are not shares of one total. With 0.5
            // and 0.2, the second wins only if the first misses and it then hits, 0.5 times 0.2 or
            // 10%; the first gets the other 90%, fallback included.
            if (item.Chance >= random.NextDouble())
            {
                return item.Resource;
            }
        }
        return items.Count > 0 ? items[0].Resource : "";
    }

    /// <summary>
    /// A resource the account has never held has no entry and counts as 0.
    /// </summary>
    private static int Count(JsonObject data, string resource) => Int(data["backpack"]?["main"]?[resource]?["count"]);

    /// <summary>
    /// Builds the same nesting that Count reads. The counts are new totals, and only the resources
    /// named are included.
    /// </summary>
    private static JsonObject Backpack(params (string Resource, int Count)[] counts)
    {
        var main = new JsonObject();
        foreach (var (resource, count) in counts)
        {
            main[resource] = new JsonObject { ["count"] = count };
        }
        return new JsonObject { ["backpack"] = new JsonObject { ["main"] = main } };
    }

    internal static void Change(LocalGameServer server, string accountId, JsonObject change)
    {
        // Stored at once (the merge runs before the call returns); the client hears of it before the reply.
        var sent = server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData, change);
        // Logs a failed send and nothing more; the handler does not wait for it, so its reply is
        // the same either way.
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "place change not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>
    /// Gives an empty text for a missing or non-text value, so names can be compared without null
    /// checks.
    /// </summary>
    internal static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// Takes an int or a double with no fraction: 12.0 is 12, while 12.5 gives the fallback.
    /// </summary>
    internal static int Int(JsonNode? node, int fallback = 0) =>
        node is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<double>(out var d) && (i = (int)d) == i)) ? i : fallback;

    /// <summary>
    /// The fallback is for missing, non-numeric or infinite values only; a 0 written in the catalog
    /// stays 0.
    /// </summary>
    internal static double Number(JsonNode? node, double fallback) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? d : fallback;
}
