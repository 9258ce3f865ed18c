using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>
/// What of a game's own client-data changes the server takes. The game keeps its settings, spawn point, language,
/// chosen character and the state of its content records in the client data and sends every change back; the
/// server keeps those. Health, energy, coins, gems, levels and the backpack are the server's, priced and checked
/// from its own state: a game may only give up units it holds (a drop lowers a backpack count, never raises it),
/// and the values the server alone sets (the economy, the wheel's next spin, the citizen score, the linked phone
/// number, a prison term, a motion's unlock) are never taken from a game.
/// </summary>
internal static class ClientSyncFilter
{
    private const string Backpack = "backpack";
    private const string Count = "count";

    /// <summary>
    /// The part of <paramref name="changes"/> the server takes against the account's <paramref name="stored"/> data;
    /// every refused path is added to <paramref name="refused"/> ("economy/coins", "backpack/main/apple/count").
    /// </summary>
    public static JsonObject Allowed(JsonObject stored, JsonObject changes, List<string> refused)
    {
        var allowed = new JsonObject();
        foreach (var (key, value) in changes)
        {
            switch (key)
            {
                case "economy":
                case "citizen":
                case PhoneLinks.NumberKey:
                    refused.Add(key);
                    break;
                case Backpack:
                    TakeBackpack(stored[Backpack] as JsonObject, value, allowed, refused);
                    break;
                case "interactive":
                    TakeExcept(value, "WheelOfFortune", key, allowed, refused);
                    break;
                case "limitations":
                    TakeExcept(value, "prison", key, allowed, refused);
                    break;
                case "motions":
                    TakeMotions(value, allowed, refused);
                    break;
                default:
                    allowed[key] = value?.DeepClone();
                    break;
            }
        }
        return allowed;
    }

    /// <summary>A section the game may change, apart from one member only the server sets.</summary>
    private static void TakeExcept(JsonNode? value, string serverOnly, string key, JsonObject allowed, List<string> refused)
    {
        if (value is not JsonObject section)
        {
            // Replacing or removing the whole section would change the server's member with it.
            refused.Add(key);
            return;
        }
        var kept = new JsonObject();
        foreach (var (name, inner) in section)
        {
            if (name == serverOnly)
            {
                refused.Add(key + "/" + name);
            }
            else
            {
                kept[name] = inner?.DeepClone();
            }
        }
        if (kept.Count > 0)
        {
            allowed[key] = kept;
        }
    }

    private static void TakeMotions(JsonNode? value, JsonObject allowed, List<string> refused)
    {
        if (value is not JsonObject motions)
        {
            refused.Add("motions");
            return;
        }
        var kept = new JsonObject();
        foreach (var (name, motion) in motions)
        {
            var path = "motions/" + name;
            if (motion is not JsonObject fields)
            {
                refused.Add(path);
                continue;
            }
            var keptFields = new JsonObject();
            foreach (var (field, inner) in fields)
            {
                if (field == "isUnlock")
                {
                    refused.Add(path + "/" + field);
                }
                else
                {
                    keptFields[field] = inner?.DeepClone();
                }
            }
            if (keptFields.Count > 0)
            {
                kept[name] = keptFields;
            }
        }
        if (kept.Count > 0)
        {
            allowed["motions"] = kept;
        }
    }

    /// <summary>Backpack counts the game lowers (to a whole number from 0 up to what the server holds) are taken; nothing else.</summary>
    private static void TakeBackpack(JsonObject? stored, JsonNode? value, JsonObject allowed, List<string> refused)
    {
        if (value is not JsonObject packs)
        {
            refused.Add(Backpack);
            return;
        }
        var keptPacks = new JsonObject();
        foreach (var (packName, pack) in packs)
        {
            var packPath = Backpack + "/" + packName;
            if (pack is not JsonObject entries)
            {
                refused.Add(packPath);
                continue;
            }
            var keptEntries = new JsonObject();
            foreach (var (resource, entry) in entries)
            {
                var path = packPath + "/" + resource;
                if (entry is not JsonObject fields || fields.Count != 1 || !fields.ContainsKey(Count))
                {
                    refused.Add(path);
                    continue;
                }
                var held = WholeCount(stored?[packName]?[resource]?[Count]) ?? 0;
                if (WholeCount(fields[Count]) is not { } wanted || wanted > held)
                {
                    refused.Add(path + "/" + Count);
                    continue;
                }
                keptEntries[resource] = new JsonObject { [Count] = wanted };
            }
            if (keptEntries.Count > 0)
            {
                keptPacks[packName] = keptEntries;
            }
        }
        if (keptPacks.Count > 0)
        {
            allowed[Backpack] = keptPacks;
        }
    }

    /// <summary>The count of <paramref name="resource"/> in the stored <paramref name="pack"/>; 0 when there is none or it is not a count.</summary>
    public static int StoredCount(JsonObject stored, string pack, string resource) =>
        WholeCount(stored[Backpack]?[pack]?[resource]?[Count]) ?? 0;

    /// <summary>A count of 0 or more written as a whole number or as its text; null for anything else.</summary>
    private static int? WholeCount(JsonNode? node)
    {
        if (node is not JsonValue v)
        {
            return null;
        }
        int n;
        switch (v.GetValueKind())
        {
            case JsonValueKind.Number when v.TryGetValue<int>(out n):
                break;
            case JsonValueKind.Number when v.TryGetValue<double>(out var d) && double.IsFinite(d) && d == Math.Floor(d) && d is >= 0 and <= int.MaxValue:
                n = (int)d;
                break;
            case JsonValueKind.String when int.TryParse(v.GetValue<string>(), NumberStyles.None, CultureInfo.InvariantCulture, out n):
                break;
            default:
                return null;
        }
        return n >= 0 ? n : null;
    }
}
