/*
 * Hands raw messages to ServerHandler.HandleServerMessage without any server, and checks the
 * state, events, receivers and waiting requests that result. MainMessage, Hint and SignIn build
 * the JSON envelopes, and Feed encodes them and passes them on; tests of broken input pass their
 * bytes directly. All of it runs inside client.Run, so ServerHandler.Instance is the handler of
 * that test's client. Handling is synchronous, which is why results are checked right after the
 * call, with no pumping.
 */
using System.Text;
using System.Text.Json.Nodes;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

/// <summary>The dispatcher fed directly, as the socket client would feed it.</summary>
public sealed class MessageDispatchTests
{
    [Fact]
    public void AMessageNotSentAsTextIsIgnored()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // The same message is fed twice and differs in the text flag alone, so the flag is
            // what keeps the nickname empty the first time.
            Feed(MainMessage("sync-change", new JsonObject { ["name"] = "nickname", ["value"] = "Bijan" }), text: false);
            Assert.Equal(string.Empty, ServerHandler.Instance.Nickname);
            Feed(MainMessage("sync-change", new JsonObject { ["name"] = "nickname", ["value"] = "Bijan" }));
            Assert.Equal("Bijan", ServerHandler.Instance.Nickname);
        });
    }

    [Fact]
    public void APushWithAnEmptyNameRaisesNothing()
    {
        using var client = new TestClient();
        var pushed = 0;
        client.Run(() =>
        {
            ServerHandler.Pushed += _ => pushed++;
            // Even a subscription to the empty name hears nothing: the push is dropped before its
            // subscribers are looked up.
            ServerHandler.Instance.SubscribePush("", _ => pushed++);
            Feed(MainMessage("emit", new JsonObject { ["name"] = "", ["data"] = 1 }));
            // Here the name is missing altogether, which must be treated like an empty one.
            Feed(MainMessage("emit", new JsonObject { ["data"] = 1 }));
        });
        Assert.Equal(0, pushed);
    }

    [Fact]
    public void PushSubscriptionsCanBeRemovedOneByOneOrAll()
    {
        using var client = new TestClient();
        var heard = new List<string>();
        client.Run(() =>
        {
            var handler = ServerHandler.Instance;
            Action<PushedEvent> one = p => heard.Add("one");
            Action<PushedEvent> two = p => heard.Add("two");
            handler.SubscribePush("clan", one);
            handler.SubscribePush("clan", two);
            Feed(MainMessage("emit", new JsonObject { ["name"] = "clan" }));
            // Removal goes by the delegate, so the same instance that was subscribed has to be
            // passed; that is why both are kept in locals.
            handler.UnsubscribePush("clan", one);
            Feed(MainMessage("emit", new JsonObject { ["name"] = "clan" }));
            handler.ClearPush("clan");
            Feed(MainMessage("emit", new JsonObject { ["name"] = "clan" }));
        });
        // First push: both hear it. Second: "two" alone. Third: nobody, after ClearPush.
        Assert.Equal(["one", "two", "two"], heard);
    }

    /// <summary>
    /// The two hints take different paths: force-update fills ForceUpdate and leaves State alone,
    /// while an unknown name is logged as an error and kept in ServerExceptionData.
    /// </summary>
    [Fact]
    public void AForcedUpdateKeepsTheStateAndAnUnknownHintIsLogged()
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("[Server] Server Exception : weather-alert");
        client.Run(() =>
        {
            Feed(Hint("force-update", new JsonObject { ["forceVersion"] = "3.2", ["store"] = "x" }));
            Assert.Equal("3.2", ServerHandler.Instance.ForceUpdate?.ForceVersion);
            // Members besides the version stay readable through Data, so a hint can carry more
            // than the handler itself knows.
            Assert.Equal("x", ServerHandler.Instance.ForceUpdate?.Data.Child("store").GetString());
            Assert.Equal(ConnectionState.Offline, ServerHandler.Instance.State);
            Feed(Hint("weather-alert", null));
            Assert.Equal("weather-alert", ServerHandler.Instance.ServerExceptionData.Child("name").GetString());
        });
        Assert.Single(client.Log.Containing("[Server] Server Exception : weather-alert"));
    }

    [Fact]
    public void RegisteredKeepsTheTokenForTheNextConnectAndClearsTheRegisterId()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // Building the registering body is what provides the register id; the reply below then
            // ends its use.
            var body = ServerHandler.Instance.BuildConnectBody(registering: true);
            Assert.Equal(ServerHandler.SessionRegisterId, body.RegisterId);
            Feed(MainMessage("registered", new JsonObject { ["refreshToken"] = "tok-123" }));
            Assert.Equal("tok-123", ServerHandler.RefreshToken);
            Assert.Null(ServerHandler.SessionRegisterId);
            // The token from the reply becomes the Auth of the next connect, so the client signs
            // in to the same account and does not register again.
            Assert.Equal("tok-123", ServerHandler.Instance.BuildConnectBody(registering: false).Auth);
        });
        // The token is a credential and must not appear anywhere in the log, not even in the line
        // about the registration.
        Assert.DoesNotContain("tok-123", client.Log.All);
        Assert.Single(client.Log.Containing("[Server] Subscribed"));
    }

    [Fact]
    public void LiveObjectAndChatMessagesReachTheirReceivers()
    {
        using var client = new TestClient();
        var got = new List<string>();
        client.Run(() =>
        {
            var handler = ServerHandler.Instance;
            // Both receivers write into one list, which also records the order in which the
            // messages were handled.
            handler.LiveObjectReceiver = (id, kind, data) => got.Add($"live {id} {kind} {data?.ToJsonString()}");
            handler.ChatSessionReceiver = (id, kind, data) => got.Add($"chat {id} {kind} {data?.ToJsonString()}");
            // A live-object message has its id and subType at the top level, whereas a
            // chat-session message nests id, type and data one level down.
            Feed(new JsonObject { ["type"] = "live-object.data", ["id"] = "o1", ["subType"] = "move", ["data"] = new JsonObject { ["x"] = 1 } });
            Feed(new JsonObject { ["type"] = "chat-session", ["data"] = new JsonObject { ["id"] = "c1", ["type"] = "message", ["data"] = "salam" } });
            // No receiver is meant for this one; it must pass without an exception and without an
            // entry in the list.
            Feed(new JsonObject { ["type"] = "account", ["data"] = new JsonObject { ["data"] = 1 } });
        });
        Assert.Equal(["live o1 move {\"x\":1}", "chat c1 message \"salam\""], got);
    }

    /// <summary>
    /// The cases fail at different depths: no JSON, no object, missing data, wrong value types, a
    /// reply nobody waits for, empty hints. None may throw or keep the handler from taking the next
    /// message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"type\":\"main\"}")]
    [InlineData("{\"type\":\"main\",\"data\":{\"type\":\"set-online\"}}")]
    [InlineData("{\"type\":\"main\",\"data\":{\"type\":\"sync-change\",\"data\":{\"name\":\"clientFlexData\",\"value\":5}}}")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":5}}")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"nobody-waits\",\"result\":1}}")]
    [InlineData("{\"type\":\"server-exception\",\"data\":{\"hints\":[]}}")]
    [InlineData("{\"type\":\"join-to-session\",\"data\":{}}")]
    [InlineData("{\"type\":17}")]
    public void AMalformedMessageIsDroppedAndTheNextOneIsHandled(string text)
    {
        using var client = new TestClient();
        // The case with an empty hints array is reported as a server exception without a name; the
        // log is told to expect that error.
        client.Log.Errors.Expect("[Server] Server Exception : ");
        client.Run(() =>
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            ServerHandler.Instance.HandleServerMessage(bytes, 0, bytes.Length, true);
            // A valid message after the bad one proves that the handler still works and kept
            // nothing of the broken input.
            Feed(MainMessage("sync-change", new JsonObject { ["name"] = "nickname", ["value"] = "next" }));
            Assert.Equal("next", ServerHandler.Instance.Nickname);
        });
    }

    [Fact]
    public void BoundsOutsideTheBufferAreRefused()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            var bytes = new byte[8];
            // Offset 6 plus 4 bytes ends at 10, past the 8 of the buffer; the next call starts
            // before it. Both must be counted as dropped, not raise an exception.
            ServerHandler.Instance.HandleServerMessage(bytes, 6, 4, true);
            ServerHandler.Instance.HandleServerMessage(bytes, -1, 2, true);
            Assert.Equal(2, ServerHandler.Instance.DroppedMessages);
        });
    }

    [Theory]
    // what a client-data listener does while a sign-in replaces the data
    [InlineData("throws")]
    [InlineData("reads a path that is not there")]
    [InlineData("writes a local change")]
    public void AClientDataListenerCannotAbortTheSignIn(string listener)
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("listener broke");
        var signIns = 0;
        client.Run(() =>
        {
            var handler = ServerHandler.Instance;
            ServerHandler.SignedIn += () => signIns++;
            // The first sign-in comes before the listener is attached, so the listener hears
            // nothing but the changes of the second.
            Feed(SignIn(new JsonObject { ["a"] = 1, ["b"] = new JsonObject { ["c"] = 2, ["d"] = 3 } }));
            // Doubles as a counter for fresh path names and as a guard for the single write,
            // depending on the case.
            var reads = 0;
            handler.ClientFlexData.Changed += (_, _, _) =>
            {
                switch (listener)
                {
                    case "throws":
                        throw new InvalidOperationException("listener broke");
                    case "reads a path that is not there":
                        // The counter makes each path new ("seen0", "seen1" and so on), so each
                        // read asks for a child that is not there while the tree is being
                        // replaced.
                        handler.ClientFlexData.Child("b").Child("seen" + reads++).GetInt(0);
                        handler.ClientFlexData.Child("seen" + reads++).GetInt(0);
                        break;
                    default:
                        // Writes on the first change alone; the write may itself raise Changed,
                        // and an unguarded listener would then call itself without end.
                        if (reads++ == 0)
                        {
                            handler.ClientFlexData.Child("local").SetInt(1);
                        }

                        break;
                }
            };

            // The account signs in again and the server no longer has "a" nor "b/d".
            Feed(SignIn(new JsonObject { ["b"] = new JsonObject { ["c"] = 5 } }));

            // Whatever the listener did, the sign-in must finish: online, the new value in place
            // and the removed one gone.
            Assert.Equal(ConnectionState.Online, handler.State);
            Assert.Equal(5, handler.ClientFlexData.Child("b").Child("c").GetInt(0));
            Assert.Null(handler.ClientFlexData.Child("a").Value);
        });
        Assert.Equal(2, signIns);
        // Three errors match the three differences between the sign-ins: "a" gone, "b/d" gone and
        // "b/c" changed from 2 to 5. The other listeners must cause none.
        Assert.Equal(listener == "throws" ? 3 : 0, client.Log.Errors.Errors.Count);
    }

    private static JsonObject SignIn(JsonObject clientFlexData) =>
        MainMessage("set-online", new JsonObject { ["accountId"] = "acc-1", ["uniqueId"] = "u-1", ["nickname"] = "Bijan", ["clientFlexData"] = clientFlexData });

    /// <summary>
    /// The outer type selects the main channel and the inner one the message within it; data may be
    /// null.
    /// </summary>
    private static JsonObject MainMessage(string type, JsonNode? data) =>
        new() { ["type"] = "main", ["data"] = new JsonObject { ["type"] = type, ["data"] = data } };

    /// <summary>
    /// A server exception carries a list of hints; this builds a list of one.
    /// </summary>
    private static JsonObject Hint(string name, JsonNode? value) =>
        new() { ["type"] = "server-exception", ["data"] = new JsonObject { ["hints"] = new JsonArray(new JsonObject { ["name"] = name, ["value"] = value }) } };

    /// <summary>
    /// Replies in the server's own order and in others, fed to the handler with a request waiting under "ID": what
    /// the request hears (or "pending" when it hears nothing yet). {R} is a server record.
    /// </summary>
    [Theory]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"ms\":3,\"result\":{R}}}", "ok north-1 42")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"result\":{R},\"ms\":3,\"hasError\":false,\"id\":\"ID\"}}", "ok north-1 42")]
    [InlineData("{\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{R}},\"type\":\"respond\"}", "ok north-1 42")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"result\":{R}}}", "ok north-1 42")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ESC\",\"hasError\":false,\"result\":{R}}}", "ok north-1 42")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{R}},\"extra\":[1,{\"a\":2}]}", "ok north-1 42")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{\"online\":1},\"result\":{R}}}", "ok north-1 42")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":null}}", "ok null")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":true,\"result\":\"no such server\"}}", "refused no such server")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":[1,2]}}", "refused not convertible")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{\"online\":\"many\"}}}", "refused not convertible")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{R}}} trailing", "pending")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{R}},\"type\":\"main\"}", "pending")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"ID\",\"hasError\":false,\"result\":{R}", "pending")]
    [InlineData("{\"type\":\"respond\",\"data\":{\"id\":\"other-id\",\"hasError\":false,\"result\":{R}}}", "pending")]
    public void AReplyReachesItsRequestWhateverTheOrderOfItsMembers(string template, string heard)
    {
        using var client = new TestClient();
        var got = new List<string>();
        client.Run(() =>
        {
            // Two cases have repeated members. Of two "result" members the later one counts, so
            // the record is read and not {"online":1}; a later "type" of main turns the message
            // into no reply at all, and the request goes on waiting.
            var handler = ServerHandler.Instance;
            // ExpectReply registers the request and returns the id that the reply must carry. The
            // callback boils the result down to one short text; for a conversion failure just the
            // start of the error is compared, as the rest may vary.
            var id = handler.ExpectReply<Protocol.Account.ServerInfo>("main/ServerSwitcherManager.AutoConnect", r => got.Add(
                r.Ok ? (r.Value is { } v ? $"ok {v.Id} {v.Online}" : "ok null")
                : "refused " + (r.Error.StartsWith(RequestFailure.NotConvertible, StringComparison.Ordinal) ? "not convertible" : r.Error)));
            // The id and online members of this record are what "ok north-1 42" is made of.
            var record = "{\"id\":\"north-1\",\"title\":\"North\",\"chatRoomId\":\"r7\",\"online\":42,\"cap\":100,\"requiredLevel\":3,\"requiredRoyalPass\":false}";
            // ESC: the id with its first letter written as an escape, which must match all the same.
            var escaped = $"\\u{(int)id[0]:x4}" + id[1..];
            var text = template.Replace("{R}", record, StringComparison.Ordinal).Replace("\"ID\"", "\"" + id + "\"", StringComparison.Ordinal)
                .Replace("\"ESC\"", "\"" + escaped + "\"", StringComparison.Ordinal);
            var bytes = Encoding.UTF8.GetBytes(text);
            handler.HandleServerMessage(bytes, 0, bytes.Length, true);
            // A refusal also settles the request and leaves nothing pending. A reply that is cut
            // off, followed by stray text or meant for another id must leave it waiting, with its
            // callback not called.
            Assert.Equal(heard == "pending" ? 1 : 0, handler.PendingCount);
        });
        Assert.Equal(heard == "pending" ? Array.Empty<string>() : new[] { heard }, got);
    }

    [Theory]
    [InlineData("{\"a\":{\"b\":[1,2]}}", "{\"a\":{\"b\":[1,2]}}")]
    [InlineData("7", "refused")]
    public void ADataTreeResultIsReadWhole(string result, string heard)
    {
        using var client = new TestClient();
        var got = new List<string>();
        client.Run(() =>
        {
            var handler = ServerHandler.Instance;
            // The tree is turned back into text and compared with the input, so a nested part lost
            // in reading would show. A bare 7 is no tree and is refused.
            var id = handler.ExpectReply<DataNode>("x", r => got.Add(r.Ok ? r.Value!.ToString() : "refused"));
            var bytes = Encoding.UTF8.GetBytes("{\"type\":\"respond\",\"data\":{\"id\":\"" + id + "\",\"hasError\":false,\"ms\":1,\"result\":" + result + "}}");
            handler.HandleServerMessage(bytes, 0, bytes.Length, true);
        });
        Assert.Equal([heard], got);
    }

    private static void Feed(JsonObject message, bool text = true)
    {
        // Offset inside a larger buffer, as the wire layer hands it over.
        var json = Encoding.UTF8.GetBytes(message.ToJsonString());
        // Three bytes lie before the message and four after it. A handler that read from the start
        // of the buffer, or beyond the given length, would meet zero bytes and fail to parse.
        var buffer = new byte[json.Length + 7];
        json.CopyTo(buffer, 3);
        ServerHandler.Instance.HandleServerMessage(buffer, 3, json.Length, text);
    }
}
