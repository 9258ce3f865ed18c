/*
 * Checks that stopping the server ends in bounded time while a client leaves large replies unread.
 * The test stores one big value in the world cache, stops reading, asks for that value 300 times
 * and waits until the server's count of received requests stands still. Only then does it stop the
 * server, so the stop meets a connection that is still stuck.
 */
using System.Text;
using System.Text.Json.Nodes;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer.Tests;

/// <summary>Stopping the server is bounded by its close time-out, whatever its clients do.</summary>
public sealed class StopTests
{
    /// <summary>
    /// Far above the 500 ms close time-out set below, so a slow machine passes and a hanging stop
    /// still fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task AClientThatStopsReadingItsRepliesCannotHoldTheStop()
    {
        var server = await ServerFixture.StartAsync(o => o.CloseTimeout = TimeSpan.FromMilliseconds(500));
        var client = await RawAccountClient.ConnectAsync(server);
        try
        {
            await client.RegisterAsync();
            // Text that gzip cannot shrink much, so every reply stays large on the wire.
            var bytes = new byte[150_000];
            // 150,000 random bytes become 200,000 Base64 characters, so 300 replies carry about 60
            // MB of text. The fixed seed gives the same bytes on each run.
            new Random(7).NextBytes(bytes);
            var value = Convert.ToBase64String(bytes);
            var set = await client.ScriptAsync(ScriptPaths.WorldCache, ScriptMethods.CacheSet, ["s", "k", value, "00:10:00"]);
            Assert.False(set["hasError"]!.GetValue<bool>());

            client.StopReading();
            var writer = new AccountMessageWriter();
            for (var i = 0; i < 300; i++)
            {
                var args = new JsonObject { ["path"] = ScriptPaths.WithExtension(ScriptPaths.WorldCache), ["method"] = ScriptMethods.CacheGet, ["args"] = new JsonArray("s", "k", "") };
                await client.SendJsonAsync(Encoding.UTF8.GetString(writer.Request(i.ToString("D10", System.Globalization.CultureInfo.InvariantCulture), RequestNames.LiveScriptRpc, [args]).Span));
            }

            // Until the server takes no more requests: it is stuck on a reply (or has cut the client off).
            await UntilSteady(() => server.ReceivedRequests.Count);
            await server.StopAsync().WaitAsync(Patience);
        }
        finally
        {
            client.Abort();
            await client.DisposeAsync();
            await server.DisposeAsync();
        }
    }

    /// <summary>
    /// Polls until the count has stayed the same for more than a second. Starting from -1 makes the
    /// first reading count as a change. If the deadline passes first, it returns without failing.
    /// </summary>
    private static async Task UntilSteady(Func<int> count)
    {
        var deadline = DateTime.UtcNow + Patience;
        var last = -1;
        var steadySince = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            var now = count();
            if (now != last)
            {
                last = now;
                steadySince = DateTime.UtcNow;
            }
            else if (DateTime.UtcNow - steadySince > TimeSpan.FromSeconds(1))
            {
                return;
            }

            await Task.Delay(50);
        }
    }
}
