/*
 * Follows requests from the client to the server and back: Request gives each call an id, sends it
 * as JSON inside a binary message on a later step, and keeps it pending until a reply, a timeout
 * or the end of the session completes it. SentRequest reads back what went out, and Reply delivers
 * raw JSON text as the server would, matched to its request by the id alone. Ids start at 1 in a
 * new kit, so the tests write them into the replies directly. Whatever ends a request, its
 * callback must run exactly once and leave nothing pending.
 */
using System.Text.Json.Nodes;
using Game.Core;
using Protocol.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

public sealed class BinaryRequestTests
{
    /// <summary>
    /// The index counts requests only, skipping other kinds of message that the kit has sent in
    /// between.
    /// </summary>
    private static JsonObject SentRequest(WorldKit kit, int index) =>
        JsonNode.Parse(new WorldRecordReader(kit.Sent.Where(s => s.Kind == ClientMessageKind.Request).ElementAt(index).Payload).ReadShortString())!.AsObject();

    /// <summary>
    /// Opens the socket but delivers no welcome, which leaves the handler connected without having
    /// joined.
    /// </summary>
    private static GameNetworkHandler JoinWithoutWelcome(WorldKit kit)
    {
        kit.Handler.JoinWorld("ws://test/world", "ticket-1", null);
        kit.Socket.Connect();
        kit.Step();
        return kit.Handler;
    }

    /// <summary>
    /// Takes the text unparsed, so that a test can also deliver broken JSON.
    /// </summary>
    private static void Reply(WorldKit kit, string json) =>
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.Reply, 100, w => w.WriteShortString(json)).Build());

    /// <summary>
    /// The parameter names match the keys in the reply, and a record compares by value, so a
    /// converted reply can be checked against a new instance.
    /// </summary>
    public sealed record Info(string roomName, int players);

    [Fact]
    public void RequestsTakeIdsFromOneAndAreSentAsIdNameAndArgs()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        // A request without a callback still takes an id and stays pending, as the count of 2 at
        // the end shows.
        handler.Request<int>("world.echo", null, 5, "x");
        handler.Request<int>("world.info", null);
        kit.Step();

        var first = SentRequest(kit, 0);
        Assert.Equal("{\"id\":1,\"name\":\"world.echo\",\"args\":[5,\"x\"]}", first.ToJsonString());
        Assert.Equal(2, (int)SentRequest(kit, 1)["id"]!);
        Assert.Equal(2, handler.LastRequestId);
        Assert.Equal(2, handler.PendingRequestCount);
    }

    [Fact]
    public void AReplyCompletesItsRequestOnceWithTheConvertedValue()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var ints = new List<RequestResult<int>>();
        var infos = new List<RequestResult<Info>>();
        var nodes = new List<RequestResult<DataNode>>();
        handler.Request<int>("a", ints.Add);
        handler.Request<Info>("b", infos.Add);
        handler.Request<DataNode>("c", nodes.Add);
        kit.Step();

        // The number comes as a string and must still convert to an int.
        Reply(kit, "{\"id\":1,\"value\":\"42\"}");
        // The second reply to id 1 and the one to id 77, which was never given out, have no
        // pending request and must be ignored without touching the others.
        Reply(kit, "{\"id\":1,\"value\":43}");
        Reply(kit, "{\"id\":77,\"value\":1}");
        Reply(kit, "{\"id\":2,\"value\":{\"roomName\":\"city\",\"players\":2}}");
        Reply(kit, "{\"id\":3,\"value\":{\"coins\":9}}");

        var one = Assert.Single(ints);
        Assert.True(one.Ok);
        Assert.Equal(42, one.Value);
        Assert.Equal(new Info("city", 2), Assert.Single(infos).Value);
        Assert.Equal(9, Assert.Single(nodes).Value!.Child("coins").GetInt());
        Assert.Equal(0, handler.PendingRequestCount);
    }

    [Fact]
    public void AReplyThatDoesNotConvertAndAnErrorReplyAreNotOk()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var results = new List<RequestResult<int>>();
        handler.Request<int>("a", results.Add);
        handler.Request<int>("b", results.Add);
        kit.Step();

        Reply(kit, "{\"id\":1,\"value\":\"not a number\"}");
        Reply(kit, "{\"id\":2,\"value\":null,\"error\":\"unknown request b\"}");

        Assert.False(results[0].Ok);
        // Only the start is compared, since the error may go on with details of the value.
        Assert.StartsWith(RequestFailure.NotConvertible, results[0].Error);
        Assert.False(results[1].Ok);
        // An error named by the server reaches the caller word for word, even though the reply
        // also has a value of null.
        Assert.Equal("unknown request b", results[1].Error);
    }

    [Fact]
    public void AReplyThatIsNotJsonIsDroppedWithALoggedLineAndTheRequestKeepsWaiting()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var results = new List<RequestResult<int>>();
        handler.Request<int>("a", results.Add);
        kit.Step();
        // Capturing starts after the join and the request, so only lines caused by the replies are
        // counted.
        using var log = new LogCapture();

        Reply(kit, "{\"id\":");
        Assert.Empty(results);
        Assert.Single(log.Containing("[GameNetwork] A message of kind 18"));
        // The broken reply could not name an id, so request 1 is still pending and a proper reply
        // completes it as usual.
        Reply(kit, "{\"id\":1,\"value\":3}");
        Assert.Equal(3, Assert.Single(results).Value);
    }

    [Fact]
    public void AFailingCallbackIsLogged()
    {
        using var kit = new WorldKit();
        // The error line is provoked on purpose and is announced to the kit before it can appear.
        kit.Errors.Expect("[GameNetwork] A callback failed");
        var handler = kit.Join();
        handler.Request<int>("a", _ => throw new InvalidOperationException("callback failed"));
        kit.Step();
        using var log = new LogCapture();

        // The exception must end in the log: if it came out of the delivery, this call would throw
        // and the test would fail here.
        Reply(kit, "{\"id\":1,\"value\":3}");

        Assert.Single(log.Containing("[GameNetwork] A callback failed"));
    }

    /// <summary>
    /// Runs with and without a welcome, because the timeout has to count down even when the session
    /// never gets as far as joining.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARequestWithoutAReplyTimesOutOnceAndALateReplyChangesNothing(bool welcomed)
    {
        using var kit = new WorldKit();
        var handler = welcomed ? kit.Join() : JoinWithoutWelcome(kit);
        handler.RequestTimeout = 2f;
        var results = new List<RequestResult<int>>();
        handler.Request<int>("slow", results.Add);
        // 60 steps of 0.025 s make 1.5 s, still short of the 2 s limit. The 30 further on bring it
        // to 2.25 s and past it.
        kit.Steps(60, 0.025);
        Assert.Empty(results);
        using var log = new LogCapture();

        kit.Steps(30, 0.025);
        // By now id 1 is no longer pending, so this reply has to be dropped and the single result
        // stays the timeout.
        Reply(kit, "{\"id\":1,\"value\":3}");
        kit.Step();

        var result = Assert.Single(results);
        Assert.False(result.Ok);
        Assert.Equal((RequestFailure.TimedOut, RequestFailure.TimedOutCode), (result.Error, result.Code));
        Assert.Equal(0, handler.PendingRequestCount);
        Assert.Single(log.Containing("[GameNetwork] Request slow (1) had no reply"));
    }

    /// <summary>
    /// Both requests run out in the same step, and the first one's callback starts a new session
    /// while the second is still waiting its turn. The second must be told of its timeout, and must
    /// not be failed again by the session's end.
    /// </summary>
    [Fact]
    public void ATimedOutCallbackThatReplacesTheSessionEndsTheOtherTimedOutRequestOnce()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        handler.RequestTimeout = 1f;
        var second = new List<RequestResult<int>>();
        handler.Request<int>("first", _ => handler.JoinWorld("ws://test/world", "ticket-3", null));
        handler.Request<int>("second", second.Add);
        // 50 steps of 0.025 s make 1.25 s, past the limit of 1 s.
        kit.Steps(50, 0.025);

        var result = Assert.Single(second);
        Assert.Equal(RequestFailure.TimedOut, result.Error);
        Assert.Equal(0, handler.PendingRequestCount);
    }

    [Fact]
    public void AJoinThatReplacesTheSessionFailsItsRequestsAndSendsNothingQueuedForIt()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var own = handler.Spawn(5, NetworkObject.GetNameHash(WorldKit.Template), 100, default, default, 0, 0, 1)!;
        var results = new List<RequestResult<int>>();
        handler.Request<int>("old", results.Add);
        // No step has run since the request and this call were made, so both are still queued when
        // the session is replaced.
        own.SendRpc("NetPing", 1, "queued");

        handler.JoinWorld("ws://test/world", "ticket-3", null);
        // The request fails during JoinWorld itself, before any step or connection of the new
        // session.
        var result = Assert.Single(results);
        Assert.False(result.Ok);
        Assert.Equal(GameNetworkHandler.SessionEndedError, result.Error);

        kit.Socket.Connect();
        kit.Step();
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.Welcome, 200, w => ServerFrames.Welcome(w, 1, 200, [(1, "acc-1")])).Build());
        kit.Steps(3);
        Assert.True(handler.IsJoined);
        Assert.DoesNotContain(kit.Sent, s => s.Kind is ClientMessageKind.Request or ClientMessageKind.RemoteCall);
        // The ping proves that the new session does send, so the missing request and remote call
        // were discarded and not merely held up.
        Assert.Contains(kit.Sent, s => s.Kind == ClientMessageKind.Ping);
        Assert.Single(results);
    }

    [Theory]
    [InlineData("12", typeof(int), 12)]
    [InlineData("\"12\"", typeof(long), 12L)]
    [InlineData("true", typeof(bool), true)]
    [InlineData("1.5", typeof(double), 1.5)]
    [InlineData("\"text\"", typeof(string), "text")]
    public void PlainReplyValuesConvertWithTheInvariantCulture(string json, Type type, object expected)
    {
        // The type is known only at run time, so the generic method is closed over it by
        // reflection. Invoke writes by-reference results back into the argument array, where the
        // converted value is then found at index 1.
        var method = typeof(GameNetworkHandler).GetMethod(nameof(GameNetworkHandler.ConvertReply))!.MakeGenericMethod(type);
        object?[] args = [JsonNode.Parse(json), null, null];
        Assert.True((bool)method.Invoke(null, args)!);
        // Both sides are boxed, so the type has to match as well as the number: the text "12" must
        // come back as a long for the second case.
        Assert.Equal(expected, args[1]);
    }
}
