/*
 * Connects script paths and method names to handlers that answer game clients. Register adds them
 * to the given server and finishes with the phone handlers; a call then runs its handler, which
 * reads arguments by position, passes the work to the server, the cache or the phone links, and
 * returns a JSON node. What lasts between calls lives in those captured objects, none of it here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer;

/// <summary>The server scripts the client calls so far: reports, server choice, the world cache and phone links.</summary>
internal static class BuiltInScripts
{
    public static void Register(LocalGameServer server, WorldCacheStore cache)
    {
        server.RegisterScript(ScriptPaths.ReportManager, ScriptMethods.Submit, c =>
        {
            // The account comes from the call, not from an argument, so a client can't name
            // another account as the reporter.
            var report = server.AddReport(c.AccountId, c.Text(0), c.Text(1), c.Text(2), c.Text(3));
            return ToNode(new ReportReceipt { Ok = true, Id = report.Id });
        });

        server.RegisterScript(ScriptPaths.ServerSwitcherManager, ScriptMethods.AutoConnect, c =>
            ToNode(server.PickServer(c.AccountId)));
        server.RegisterScript(ScriptPaths.ServerSwitcherManager, ScriptMethods.ServerListRequest, _ =>
            ToNode(new ServerList { ServerInfos = server.ServerInfos.Select(server.WithOnline).ToList() }));
        server.RegisterScript(ScriptPaths.ServerSwitcherManager, ScriptMethods.SelectServer, c =>
        {
            var id = c.Text(0);
            // A refusal becomes a ScriptException, so the reply to this call is true or an error,
            // never false.
            if (!server.SelectServer(c.AccountId, id))
            {
                throw new ScriptException("unknown server: " + id);
            }

            return JsonValue.Create(true);
        });

        server.RegisterScript(ScriptPaths.WorldCache, ScriptMethods.CacheExists, c =>
            JsonValue.Create(cache.Exists(c.Text(0), c.Text(1))));
        server.RegisterScript(ScriptPaths.WorldCache, ScriptMethods.CacheSet, c =>
        {
            // Arguments 0 and 1 address the entry in all the cache calls; the value and then the
            // span follow, an order CacheIncrement shares.
            cache.Set(c.Text(0), c.Text(1), c.Text(2), c.Span(3));
            return JsonValue.Create(true);
        });
        server.RegisterScript(ScriptPaths.WorldCache, ScriptMethods.CacheGet, c =>
        {
            // The second argument is what the caller gets when nothing is stored.
            var fallback = c.Args.Count > 2 && c.Args[2] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            // The fallback is read from Args[2] and must be a string; otherwise a miss returns
            // null.
            return JsonValue.Create(cache.Get(c.Text(0), c.Text(1)) ?? fallback);
        });
        server.RegisterScript(ScriptPaths.WorldCache, ScriptMethods.CacheIncrement, c =>
            JsonValue.Create(cache.Increment(c.Text(0), c.Text(1), c.Number(2), c.Span(3))));

        RegisterPhone(server);
    }

    private static void RegisterPhone(LocalGameServer server)
    {
        server.RegisterScript(ScriptPaths.PhoneNumber, ScriptMethods.PhoneStart, c =>
        {
            var started = server.PhoneLinks.Start(c.AccountId, c.Text(0), server.TimeProvider.GetUtcNow().UtcDateTime);
            // Needs the code that Start has just issued, so it can't move above it.
            server.CompleteTryOutLinkLater(c.AccountId, started.Code);
            return ToNode(started);
        });
        server.RegisterScript(ScriptPaths.PhoneNumber, ScriptMethods.PhoneStatus, c =>
            ToNode(server.PhoneLinks.Status(c.AccountId, server.TimeProvider.GetUtcNow().UtcDateTime)));
        server.RegisterScript(ScriptPaths.PhoneNumber, ScriptMethods.PhoneRecover, c =>
            ToNode(server.PhoneLinks.Recover(c.AccountId)));
    }

    /// <summary>
    /// Typed replies share the protocol's serializer options, so changing those alters them all
    /// together.
    /// </summary>
    private static JsonNode? ToNode<T>(T value) => JsonSerializer.SerializeToNode(value, ProtocolJson.Options);
}
