/*
 * Runs a server and a client WireSession against each other in memory and feeds what the client
 * decodes to ServerHandler. After the handshake, Frames encodes each Corpus message once. Each
 * round then damages one frame and sends the message through Deliver, and damages a message with
 * MutateText and passes it to the dispatcher directly. At intervals Check sends an intact message
 * through the same session to prove that nothing is stuck. The choices come from one seeded
 * Random, so a row repeats them on every run.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Preferences;
using Protocol.Wire;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>
/// Seeded mutations of valid server frames and of valid account messages, fed through the client's wire layer (the
/// same decoder the socket client runs) into the message dispatcher. Nothing may escape, memory must stay bounded and
/// the next valid message must still be handled: 100,000 mutations in all, shared out over the rows.
/// </summary>
[Collection(ClientFuzzCollection.Name)]
public sealed class ClientFuzzTests
{
    private static readonly string[] Tokens = ["null", "[]", "{}", "1e999", "-0", "\"\"", "\"\\u0000\"", "true", "\"\\ud800\"", new string('[', 80)];

    private const int Rows = 2;

    private const int Mutations = 100_000 / Rows;

    [Theory]
    [InlineData(WireOptions.Sum, false, 1)]
    [InlineData(WireOptions.Sum | WireOptions.Padding, true, 2)]
    public void MutatedFramesAndMessagesNeverEscapeAndNeverBlockTheNextMessage(WireOptions options, bool small, int seed)
    {
        var prefsFile = Path.Combine(Path.GetTempPath(), $"session-fuzz-{Guid.NewGuid():N}.json");
        // The store and the host are set up before ServerHandler.Instance is first touched. Both
        // are declared outside the try, so the finally block destroys the handler's object while
        // they still exist.
        using var store = Preferences.UseOnThisThread(new PreferenceStore(prefsFile));
        using var host = new EngineHost(new ManualClock());
        try
        {
            var random = new Random(20260301 + seed);
            var server = new WireSession(WireRole.Server, small);
            var client = new WireSession(WireRole.Client, small);
            // The handshake goes both ways: the client takes the hello and prepares a reply, which
            // the server receives before the corpus is encoded below.
            Assert.Equal(WireDecodeStatus.Control, client.Receive(server.CreateHello(new WireKeys(0x1122334455667788UL, 0x99AABBCCu), options)));
            Assert.Equal(WireDecodeStatus.Control, server.Receive(client.TakePendingReply()));

            var handler = ServerHandler.Instance;
            var joins = 0;
            var pushes = 0;
            handler.WorldJoinReceiver = (_, _, _) => joins++;
            handler.LiveObjectReceiver = (_, _, _) => { };
            handler.ChatSessionReceiver = (_, _, _) => { };
            handler.SubscribePush("clan", _ => pushes++);

            var corpus = Corpus().Select(m => Encoding.UTF8.GetBytes(m.ToJsonString())).ToArray();
            var frames = corpus.Select(m => Frames(server, m)).ToArray();
            var checks = 0;

            // Each call uses a new name, so a nickname left from an earlier check cannot pass. The
            // message goes through the client's session just as the last mutation left it, even
            // halfway through another message.
            void Check()
            {
                checks++;
                var name = "check-" + checks;
                var message = Encoding.UTF8.GetBytes(SyncNickname(name).ToJsonString());
                Deliver(client, Frames(server, message), handler);
                Assert.Equal(name, handler.Nickname);
            }

            // Two rows, two mutations a round: the rows together make the whole count.
            var perRound = Mutations / 4;
            long baseline = 0;
            for (var i = 0; i < perRound; i++)
            {
                // The baseline is taken a tenth of the way in, so that memory claimed once while
                // warming up does not count as growth.
                if (i == perRound / 10)
                {
                    baseline = GC.GetTotalMemory(forceFullCollection: true);
                }
                var pick = random.Next(corpus.Length);

                // A mutated frame of a valid message, through the wire layer.
                var sample = frames[pick];
                // One frame is damaged and the rest of the message arrives intact, so with several
                // frames the fault can fall in the middle.
                var victim = random.Next(sample.Count);
                Deliver(client, sample.Select((f, n) => n == victim ? WireFrameMutator.Mutate(f, random) : f).ToList(), handler);

                // A mutated message, straight to the dispatcher.
                var text = MutateText(corpus[pick], random);
                // About one call in twenty claims that the message is not text.
                handler.HandleServerMessage(text, 0, text.Length, random.Next(20) != 0);

                if (i % 50 == 0)
                {
                    Check();
                }
            }

            Check();
            // Without this the test could pass with everything rejected; the next line asks for
            // the opposite, that some messages were dropped.
            Assert.True(joins > 0 && pushes > 0, $"valid messages must get through now and then ({joins} joins, {pushes} pushes)");
            Assert.True(handler.DroppedMessages > 0);
            // Both readings force a full collection, so the 24 MiB limit (25,165,824 bytes)
            // applies to objects still referenced and not to garbage.
            var grown = GC.GetTotalMemory(forceFullCollection: true) - baseline;
            Assert.True(grown < 24 * 1024 * 1024, $"memory grew by {grown} bytes");
        }
        finally
        {
            if (ServerHandler.Current is { } live)
            {
                GameObject.DestroyImmediate(live.GameObject);
            }
            File.Delete(prefsFile);
        }
    }

    /// <summary>
    /// The seeded Random picks entries by index, so adding, removing or moving one changes what
    /// each row goes on to test.
    /// </summary>
    private static IEnumerable<JsonObject> Corpus()
    {
        yield return new JsonObject { ["type"] = "respond", ["data"] = new JsonObject { ["id"] = "0123456789", ["hasError"] = false, ["ms"] = 3, ["result"] = new JsonObject { ["a"] = 1 } } };
        yield return MainOf("set-online", new JsonObject
        {
            ["accountId"] = "acc-1",
            ["uniqueId"] = "U1",
            ["nickname"] = "Nima",
            ["serverUtcTime"] = "2026-03-01T12:00:00.0000000Z",
            ["newUpdate"] = new JsonObject { ["version"] = "1.2", ["data"] = new JsonObject() },
            ["clientFlexData"] = new JsonObject { ["economy"] = new JsonObject { ["coins"] = 5, ["gems"] = 1 } },
            ["remoteConfig"] = new JsonObject { ["catalog"] = "{\"resource\":[]}" },
        });
        yield return MainOf("sync-change", new JsonObject { ["name"] = "clientFlexData", ["value"] = new JsonObject { ["economy"] = new JsonObject { ["coins"] = 9 } } });
        yield return SyncNickname("Darya");
        yield return MainOf("emit", new JsonObject { ["name"] = "clan", ["data"] = new JsonObject { ["id"] = 4, ["text"] = new string('x', 900) } });
        // Built by hand because info sits beside the inner type, where MainOf would put its
        // payload under data.
        yield return new JsonObject { ["type"] = "main", ["data"] = new JsonObject { ["type"] = "connection-info", ["info"] = Info() } };
        yield return new JsonObject { ["type"] = "join-to-session", ["data"] = new JsonObject { ["info"] = Info() } };
        yield return Hint("force-update", new JsonObject { ["forceVersion"] = "9.9" });
        yield return Hint("account-restriction", new JsonObject { ["reason"] = "spam", ["expiryDateTime"] = "2030-01-01T00:00:00Z" });
        yield return Hint("not-found-user", null);
        yield return new JsonObject { ["type"] = "live-object.data", ["id"] = "o", ["subType"] = "s", ["data"] = new JsonArray(1, 2, 3) };
        yield return new JsonObject { ["type"] = "chat-session", ["data"] = new JsonObject { ["id"] = "c", ["type"] = "t", ["data"] = "hi" } };
        yield return new JsonObject { ["type"] = "account", ["data"] = new JsonObject { ["data"] = 1 } };
        yield return new JsonObject { ["type"] = "surprise", ["data"] = new JsonObject { ["ticket"] = "secret" } };
    }

    private static JsonObject MainOf(string type, JsonNode data) =>
        new() { ["type"] = "main", ["data"] = new JsonObject { ["type"] = type, ["data"] = data } };

    private static JsonObject SyncNickname(string name) =>
        MainOf("sync-change", new JsonObject { ["name"] = "nickname", ["value"] = name });

    private static JsonObject Hint(string name, JsonNode? value) =>
        new() { ["type"] = "server-exception", ["data"] = new JsonObject { ["hints"] = new JsonArray(new JsonObject { ["name"] = name, ["value"] = value }) } };

    /// <summary>
    /// A JsonNode can have only one parent, so each message needs an Info of its own; a shared one
    /// would throw when added a second time.
    /// </summary>
    private static JsonObject Info() => new() { ["connectionString"] = "ws://127.0.0.1:1/world", ["ticket"] = "t", ["spareTicket"] = "s" };

    private static List<byte[]> Frames(WireSession from, byte[] payload)
    {
        Assert.True(from.TryEncode(payload, text: true, out var encoded, out var error), error.ToString());
        var list = new List<byte[]>();
        for (var i = 0; i < encoded.FrameCount; i++)
        {
            // Copied, because the encoded buffer is given back by Return below while the list
            // lives on.
            list.Add(encoded.GetFrame(i).ToArray());
        }
        encoded.Return();
        return list;
    }

    /// <summary>What the socket client does with each frame: decode, and hand a whole message to the dispatcher.</summary>
    private static void Deliver(WireSession client, List<byte[]> frames, ServerHandler handler)
    {
        foreach (var frame in frames)
        {
            // Any other status is passed over without failing the test. The handler reads straight
            // from the decoder's buffer, so it is called before the next frame is received.
            if (client.Receive(frame) == WireDecodeStatus.Message)
            {
                var d = client.Decoder;
                handler.HandleServerMessage(d.MessageBuffer, d.MessageOffset, d.MessageLength, d.MessageIsText);
            }
        }
    }


    private static byte[] MutateText(byte[] message, Random random)
    {
        var text = Encoding.UTF8.GetString(message);
        var at = random.Next(text.Length);
        // Between 1 and 11 characters, limited by the end of the text: with 20 characters and at
        // 15, at most 5.
        var span = Math.Min(text.Length - at, random.Next(1, 12));
        // Cases 0 to 3 remove, insert, replace or repeat a stretch, 4 swaps one character for one
        // from U+0020 to U+07FF, and the last cuts the text off, which gives an empty message when
        // at is 0. Some results are still valid JSON and can reach the receivers.
        var mutated = random.Next(6) switch
        {
            0 => text.Remove(at, span),
            1 => text.Insert(at, Tokens[random.Next(Tokens.Length)]),
            2 => text.Remove(at, span).Insert(at, Tokens[random.Next(Tokens.Length)]),
            3 => text.Insert(at, text.Substring(at, span)),
            4 => text[..at] + (char)random.Next(32, 0x800) + text[Math.Min(text.Length, at + 1)..],
            _ => text[..at],
        };
        return Encoding.UTF8.GetBytes(mutated);
    }
}
