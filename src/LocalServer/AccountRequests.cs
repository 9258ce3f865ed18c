/*
 * Turns one named account request and its JSON arguments into a pair of an error flag and a reply.
 * Handle answers the ping first, then demands a signed-in account, then serves client-data syncs,
 * connection reports and script calls itself. Other names are offered in turn to the player, throw
 * and combat handlers. State lives in the server passed in and its store; this class holds none.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer;

/// <summary>The answers to the account requests. A failure becomes an error reply with its message.</summary>
internal static class AccountRequests
{
    public static (bool HasError, JsonNode? Result) Handle(LocalGameServer server, string? accountId, string name, JsonArray args)
    {
        try
        {
            // Must stay ahead of the account check, so that a connection can ping before it signs
            // in.
            if (name == RequestNames.Ping)
            {
                return (false, JsonValue.Create(RequestNames.PingReply));
            }

            if (accountId is null)
            {
                return Error("not signed in");
            }

            switch (name)
            {
                case RequestNames.SyncClientFlexData:
                    if (First(args) is not JsonObject sync || sync["clientFlexData"] is not JsonObject changes)
                    {
                        return Error("expected [{\"clientFlexData\":{...}}]");
                    }

                    // The rest of the batch is kept; what only the server sets is left as the server has it.
                    if (server.Store.MergeClientSync(accountId, changes) is { Count: > 0 } refused)
                    {
                        // Refused paths do not fail the request: the game still gets true, and the
                        // log names at most the first eight.
                        server.Warnings.Log(server.Logger, "client data of {Account}: server-held values not taken: {Paths}",
                            accountId, string.Join(", ", refused.Take(8)));
                    }
                    return (false, JsonValue.Create(true));

                case RequestNames.ConnectionReport:
                    var report = First(args)?.Deserialize<ConnectionReport>(ProtocolJson.Options);
                    if (report is null)
                    {
                        return Error("expected [report]");
                    }

                    server.AddConnectionReport(accountId, report);
                    return (false, JsonValue.Create(true));

                case RequestNames.LiveScriptRpc:
                    return CallScript(server, accountId, First(args));

                default:
                    // The first handler to claim the name gives the answer, even an error one, so
                    // the order decides if two know the same name.
                    return PlayerRequests.TryHandle(server, accountId, name, args, out var played) ? played
                        : ThrowRequests.TryHandle(server, accountId, name, args, out var thrown) ? thrown
                        : CombatRequestHandler.TryHandle(server, accountId, name, args, out var fought) ? fought
                        : Error("unknown request: " + name);
            }
        }
        catch (Exception ex)
        {
            // Also catches arguments that do not deserialize, throwing script handlers, and the
            // store's failed lookup of an unknown account id. Changes made before the throw stay.
            return Error(ex.Message);
        }
    }

    private static (bool, JsonNode?) CallScript(LocalGameServer server, string accountId, JsonNode? argument)
    {
        var call = argument?.Deserialize<ScriptCall>(ProtocolJson.Options);
        if (call is null || string.IsNullOrEmpty(call.Path) || string.IsNullOrEmpty(call.Method))
        {
            return Error("expected [{\"path\",\"method\",\"args\"}]");
        }

        if (!call.Path.EndsWith(ScriptPaths.Extension, StringComparison.Ordinal))
        {
            return Error("unknown script: " + call.Path);
        }

        // Scripts are looked up without the extension, which the case-sensitive check above has
        // made sure is there.
        var path = ScriptPaths.WithoutExtension(call.Path);
        if (!server.TryGetScript(path, call.Method, out var handler))
        {
            return Error($"unknown script method: {path}.{call.Method}");
        }

        return (false, handler(new ScriptContext(server, accountId, path, call.Method, call.Args ?? [])));
    }

    /// <summary>
    /// An empty array and [null] both give null, so callers reject them alike.
    /// </summary>
    private static JsonNode? First(JsonArray args) => args.Count > 0 ? args[0] : null;

    private static (bool, JsonNode?) Error(string message) => (true, JsonValue.Create(message));
}
