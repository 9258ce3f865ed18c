using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// "ThrowResource" (resource name, source "main"): a throwable left a player's hand, so one unit leaves the main
/// backpack and the throw's energy is spent. It has a name of its own, apart from the pick-up's request, because
/// the two change the backpack in opposite directions and the server must tell them apart. Whether the resource
/// can be thrown, how many the player holds and what a throw costs come from the server's catalog and the stored
/// state, never from the caller. The reply is "" or an error key ("not_throwable", "not_enough_materials",
/// "not_enough_energy").
/// </summary>
internal static class ThrowRequests
{
    public const string Throw = "ThrowResource";
    public const string MainSource = "main";

    public static bool TryHandle(LocalGameServer server, string accountId, string name, JsonArray args, out (bool HasError, JsonNode? Result) reply)
    {
        if (name != Throw)
        {
            reply = default;
            return false;
        }

        if (TextAt(args, 0) is not { Length: > 0 } resource || TextAt(args, 1) is not { } source)
        {
            reply = (true, JsonValue.Create("expected [resource, source]"));
            return true;
        }

        if (source != MainSource)
        {
            reply = (true, JsonValue.Create("unknown source: " + source));
            return true;
        }

        reply = (false, JsonValue.Create(Spend(server, accountId, resource)));
        return true;
    }

    private static string Spend(LocalGameServer server, string accountId, string resource)
    {
        var entry = (JsonNode.Parse(server.CatalogJson)?["resource"]?["resources"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(e => Text(e["name"]) == resource);
        if (entry is null || entry["throwable"] is not JsonValue flag || flag.GetValueKind() != JsonValueKind.True)
        {
            return "not_throwable";
        }

        var data = server.GetClientData(accountId) ?? [];
        var have = Int(data["backpack"]?["main"]?[resource]?["count"]);
        if (have < 1)
        {
            return "not_enough_materials";
        }

        var cost = Math.Max(0, Int(entry["throwEnergy"]));
        var energy = Int(data["economy"]?["energy"]);
        if (energy < cost)
        {
            return "not_enough_energy";
        }

        var change = new JsonObject
        {
            ["backpack"] = new JsonObject { ["main"] = new JsonObject { [resource] = new JsonObject { ["count"] = have - 1 } } },
        };
        if (cost > 0)
        {
            change["economy"] = new JsonObject { ["energy"] = energy - cost };
        }

        var sent = server.SyncChangeAsync(accountId, SyncChangeNames.ClientFlexData, change);
        _ = sent.ContinueWith(t => server.Logger.LogWarning(t.Exception, "throw change not sent to {Account}", accountId),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        return "";
    }

    private static string? TextAt(JsonArray args, int i) =>
        i < args.Count && args[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    private static string Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    private static int Int(JsonNode? node) =>
        node is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<double>(out var d) && double.IsFinite(d) && (i = (int)d) == i)) ? i : 0;
}
