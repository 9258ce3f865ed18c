/*
 * Routes an account's request by its exact, case-sensitive name to the server's mission desk or
 * its tips, and wraps the outcome as a reply. TryHandle returns false, with an empty reply, for a
 * name it doesn't know. TextAt and IntAt turn a missing or mistyped argument into null, and each
 * case decides whether that is an error.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>
/// The named account requests of the mission board ("GetMissions", "Claim", "ClaimBonus", "Reset", "Report",
/// "MissionPassenger") and of tipping ("SendTip"). Arguments come from the client and are checked here: a wrong
/// shape is an error reply, never an exception that ends the connection.
/// </summary>
internal static class PlayerRequests
{
    public static bool TryHandle(LocalGameServer server, string accountId, string name, JsonArray args, out (bool HasError, JsonNode? Result) reply)
    {
        var desk = server.Missions;
        switch (name)
        {
            case "GetMissions":
                reply = (false, desk.GetBoard(accountId));
                return true;
            case "Claim":
                // Only the type is checked here: 0 and -1 both match the pattern and reach Claim
                // unchanged.
                reply = IntAt(args, 0) is { } slot ? (false, desk.Claim(accountId, slot)) : (true, JsonValue.Create("expected [slot]"));
                return true;
            case "ClaimBonus":
                reply = (false, desk.ClaimBonus(accountId));
                return true;
            case "Reset":
                reply = (false, desk.Reset(accountId));
                return true;
            case "Report":
                // Kind and amount are required, but a missing target is passed on as an empty
                // text.
                reply = TextAt(args, 0) is { } kind && IntAt(args, 2) is { } amount
                    ? (false, JsonValue.Create(desk.Report(accountId, kind, TextAt(args, 1) ?? string.Empty, amount)))
                    : (true, JsonValue.Create("expected [kind, target, amount]"));
                return true;
            case "MissionPassenger":
                // The target is read from index 1, and the reply is an empty text whatever Report
                // returns.
                desk.Report(accountId, "passenger", TextAt(args, 1) ?? string.Empty, 1);
                reply = (false, JsonValue.Create(string.Empty));
                return true;
            case "SendTip":
                reply = TextAt(args, 0) is { } target && TextAt(args, 1) is { } key
                    ? (false, JsonValue.Create(server.Tips.Send(accountId, target, key)))
                    : (true, JsonValue.Create("expected [targetPlayerId, key]"));
                return true;
            default:
                reply = default;
                return false;
        }
    }

    /// <summary>
    /// A JSON null is a null node in the array, so it fails the type test and gives null too.
    /// </summary>
    internal static string? TextAt(JsonArray args, int i) =>
        i < args.Count && args[i] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>
    /// 3 gives 3, while 2.5, 3000000000 and the text "3" give null.
    /// </summary>
    internal static int? IntAt(JsonArray args, int i) =>
        i < args.Count && args[i] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) ? n : null;
}
