/*
 * Checks the argument shapes of two combat requests and passes well-formed ones to the server's
 * combat desk, whose answer becomes the reply; the return value tells whether the name was
 * recognised, not whether the request succeeded.
 */
using System.Text.Json.Nodes;
using Names = Protocol.Account.CombatRequests;

namespace LocalServer;

/// <summary>The named account requests of hurts and of pick-ups from the ground; a wrong shape is an error reply.</summary>
internal static class CombatRequestHandler
{
    public static bool TryHandle(LocalGameServer server, string accountId, string name, JsonArray args, out (bool HasError, JsonNode? Result) reply)
    {
        switch (name)
        {
            case Names.ReportDamage:
                // Both arguments must be read before the desk is called, so a malformed request
                // never reaches it.
                reply = PlayerRequests.IntAt(args, 0) is { } amount && PlayerRequests.TextAt(args, 1) is { } reason
                    ? (false, JsonValue.Create(server.Combat.ReportDamage(accountId, amount, reason)))
                    : (true, JsonValue.Create("expected [amount, reason]"));
                return true;
            case Names.CollectDrop:
                reply = PlayerRequests.TextAt(args, 0) is { } resource && PlayerRequests.TextAt(args, 1) is { } source
                    ? (false, JsonValue.Create(server.Combat.CollectDrop(accountId, resource, source)))
                    : (true, JsonValue.Create("expected [resource, source]"));
                return true;
            default:
                // An unknown name is left for the caller to handle, and the reply then carries no
                // answer.
                reply = default;
                return false;
        }
    }
}
