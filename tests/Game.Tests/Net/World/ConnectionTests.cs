/*
 * Checks how a world connection opens, is replaced, stalls, times out and closes, with no real
 * network and no real waiting. Each test makes its own WorldKit, which keeps the fake sockets, the
 * reported close codes and the unanswered pings. A socket event such as Connect, ReceiveText or
 * ServerClose is only queued, so a test must step the kit before it can assert the effect. Time
 * passes by steps of a given length, and a ping is answered when the test calls its entry in
 * PingAnswers. Tests that need the bare opening use Open; the others start from kit.Join.
 */
using System.Text.Json.Nodes;
using Game.Tests.Core;
using Protocol.World;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

public sealed class ConnectionTests
{
    /// <summary>
    /// Looked up at each use and not kept, because a session that ends leaves Existing null and a
    /// stored reference would point at the ended one.
    /// </summary>
    private static GameNetworkConnectionHandler Connection => GameNetworkConnectionHandler.Instance;

    /// <summary>Joins through a fake socket and opens it, without a welcome.</summary>
    private static void Open(WorldKit kit, string? spare = "ticket-2")
    {
        // Subscribed before the join, so that a close during the opening would be recorded too.
        // Tests that start with kit.Join get their closes recorded without this helper.
        GameNetworkConnectionHandler.Closed += code => kit.Closes.Add(code);
        kit.Handler.JoinWorld("ws://test/world", "ticket-1", spare);
        // Connect only queues the handshake; the step delivers it, and the enter envelope goes out
        // then.
        kit.Socket.Connect();
        kit.Step();
    }

    [Fact]
    public void OpeningSendsTheEnterEnvelopeWithTheTicketAndRaisesConnected()
    {
        using var kit = new WorldKit();
        var connected = 0;
        // The event is raised inside Open, so the counter must be attached first.
        GameNetworkConnectionHandler.Connected += () => connected++;

        Open(kit);

        Assert.Equal("ws://test/world", kit.Socket.Address);
        Assert.True(kit.Socket.OpenCalled);
        Assert.Equal(["{\"type\":\"enter\",\"ticket\":\"ticket-1\"}"], kit.Socket.Texts);
        Assert.Equal(1, connected);
        Assert.True(Connection.IsActive);
        Assert.True(kit.Handler.IsConnected);
        // No welcome was delivered, so the session is connected but not yet joined.
        Assert.False(kit.Handler.IsJoined);
    }

    [Fact]
    public void AJoinWhileOpenReplacesTheSessionWithoutRaisingClosed()
    {
        using var kit = new WorldKit();
        var traces = new List<RecordingTrace>();
        // Set before the first join, so that the first session is traced as well. The newest trace
        // is at the end of the list.
        WorldSessionLink.Current.TraceFactory = name =>
        {
            traces.Add(new RecordingTrace(name));
            return traces[^1];
        };
        Open(kit);
        // kit.Socket gives the newest socket, so the first one is kept here to be checked after
        // the second join.
        var first = kit.Socket;
        var trace = Assert.Single(traces);
        Assert.Equal("game session", trace.Name);
        Assert.Equal(["connecting", "open"], trace.Notes);

        kit.Handler.JoinWorld("ws://test/world", "ticket-3", null);
        kit.Socket.Connect();
        kit.Step();

        // This is still the first session's trace; the second session writes to its own.
        Assert.Equal("session replaced", trace.Notes[^1]);
        Assert.Equal(2, traces.Count);
        Assert.True(first.Detached);
        Assert.True(first.Closed);
        Assert.Empty(kit.Closes);
        Assert.Equal(2, kit.Sockets.Count);
        Assert.Equal(["{\"type\":\"enter\",\"ticket\":\"ticket-3\"}"], kit.Socket.Texts);
    }

    [Fact]
    public void ASecondJoinDoesNotSubscribeTwice()
    {
        using var kit = new WorldKit();
        // Tests whose session ends by a server close or a stall announce this log line beforehand.
        // Replacing or leaving a session needs no such line.
        kit.Errors.Expect("[Disconnect] game session");
        Open(kit);
        kit.Handler.JoinWorld("ws://test/world", "ticket-3", null);
        kit.Socket.Connect();
        kit.Step();

        // One subscription: one close, one shutdown, one end of session.
        var ended = 0;
        GameNetworkHandler.SessionEnded += () => ended++;
        kit.Socket.ServerClose(1000, "bye");
        kit.Step();

        Assert.Equal([1000], kit.Closes);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Walks the whole stall path: silence, one ping, its answer, a retry on a new socket, silence
    /// again, and the close once no spare ticket is left.
    /// </summary>
    [Fact]
    public void SilenceBeforeTheFirstMessagePingsOnceThenRetriesWithTheSpareTicketThenClosesStalled()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        Open(kit);

        // 4.5 s of silence is still tolerated, and the 20 steps below bring it to 6.5 s, so the
        // limit before a first message lies between the two.
        kit.Steps(45, 0.1);
        Assert.Equal(0, kit.Pings);
        kit.Steps(20, 0.1);
        Assert.Equal(1, kit.Pings);
        Assert.True(Connection.PingPending);

        // The answer comes while the world socket is still silent: one retry with the spare ticket.
        kit.PingAnswers[0]();
        // Answering the ping acts at once: small packets are on and the second socket exists
        // before any further step.
        Assert.Equal(1, kit.SmallPacketsEnabled);
        Assert.Equal(2, kit.Sockets.Count);
        Assert.True(kit.Sockets[0].Closed);
        kit.Socket.Connect();
        kit.Step();
        Assert.Equal(["{\"type\":\"enter\",\"ticket\":\"ticket-2\"}"], kit.Socket.Texts);
        // The spare ticket is used up by the retry, which is why the next stall can only close.
        Assert.Null(Connection.SpareTicket);
        Assert.Empty(kit.Closes);

        // The retry stalls as well: no spare is left, so the session closes as stalled.
        kit.Steps(60, 0.1);
        Assert.Equal(2, kit.Pings);
        // The second entry belongs to the retry's ping; the first was answered above.
        kit.PingAnswers[1]();
        Assert.Equal([GameNetworkConnectionHandler.AbnormalClosure], kit.Closes);
        Assert.Equal(2, kit.SmallPacketsEnabled);
        Assert.Null(GameNetworkConnectionHandler.Existing);
    }

    [Fact]
    public void ASessionThatHeardMessagesAndGoesSilentPingsOnceAndClosesStalledWithoutARetry()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        kit.Join();
        // Once messages were heard the limit is longer than before the first one: 7.5 s passes
        // without a ping, 8.5 s does not.
        kit.Steps(75, 0.1);
        Assert.Equal(0, kit.Pings);
        kit.Steps(10, 0.1);
        Assert.Equal(1, kit.Pings);
        // Another 5 s with the ping unanswered adds no second ping and no close; only the answer
        // decides.
        kit.Steps(50, 0.1);
        Assert.Equal(1, kit.Pings);

        kit.PingAnswers[0]();

        Assert.Equal([1006], kit.Closes);
        // One socket in all shows that no retry was tried.
        Assert.Single(kit.Sockets);
        Assert.Null(GameNetworkHandler.Existing);
    }

    [Fact]
    public void AMessageAfterThePingLeftKeepsTheSession()
    {
        using var kit = new WorldKit();
        kit.Join();
        // 8.5 s of silence, enough for the one ping, whose answer is held back until a message has
        // arrived.
        kit.Steps(85, 0.1);
        Assert.Equal(1, kit.Pings);

        // The pong of the latest ping: the server hears this client, so the unheard test stays quiet as well.
        var ping = kit.Sent.Last(s => s.Kind == ClientMessageKind.Ping).Payload;
        kit.Deliver(new ServerFrames().Add(ServerMessageKind.Pong, 101, w => w.WriteBytes(ping)).Build());
        kit.Steps(5, 0.1);
        // The answer comes after a message was heard, so it no longer proves a stall and must
        // neither close nor retry.
        kit.PingAnswers[0]();

        Assert.Empty(kit.Closes);
        Assert.False(Connection.PingPending);
        Assert.Equal(0, kit.SmallPacketsEnabled);
    }

    [Fact]
    public void MessagesWithoutProgressForEightSecondsCloseAsUnheardWithSmallPacketsOn()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        kit.Join();
        using var log = new LogCapture();

        // The server keeps sending its time but never answers a ping: the echoed clock stands still.
        for (var i = 0; i < 90 && kit.Closes.Count == 0; i++)
        {
            kit.Deliver(new ServerFrames().Time(100 + (i * 0.1)).Build(), 0.1);
        }

        Assert.Equal([1006], kit.Closes);
        Assert.Equal(1, kit.SmallPacketsEnabled);
        Assert.Equal(0, kit.Pings);
        Assert.Single(log.Containing("[GameNetwork] The server hears nothing; small packets from now on."));
    }

    [Fact]
    public void PongsThatEchoNewPingsKeepTheUnheardTestQuiet()
    {
        using var kit = new WorldKit();
        kit.Join();
        // 12 s in all, well past the eight after which an unanswered client is closed.
        for (var i = 0; i < 120; i++)
        {
            kit.Step(0.1);
            var frames = new ServerFrames().Time(100 + (i * 0.1));
            // Every ping sent since the last round is echoed with its own payload, since the echo
            // is what shows progress.
            foreach (var (kind, payload) in kit.Sent.Where(s => s.Kind == ClientMessageKind.Ping))
            {
                frames.Add(ServerMessageKind.Pong, 100 + (i * 0.1), w => w.WriteBytes(payload));
            }

            // Cleared so that a ping is answered only once. The frames queued below arrive with
            // the next round's step.
            kit.Sent.Clear();
            kit.Socket.Receive(frames.Build());
        }

        Assert.Empty(kit.Closes);
        Assert.Equal(0, kit.Pings);
    }

    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1011, 1011)]
    [InlineData(4321, 65534)]
    public void ACloseReportsKnownCodesAsTheyAreAndOthersAs65534(int code, int reported)
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        kit.Join();
        var ended = 0;
        GameNetworkHandler.SessionEnded += () => ended++;

        // The fake socket takes the code as a ushort, while the theory's data are ints.
        kit.Socket.ServerClose((ushort)code, "closed");
        kit.Step();

        Assert.Equal([reported], kit.Closes);
        Assert.Equal(1, ended);
        Assert.Null(GameNetworkConnectionHandler.Existing);
        Assert.Null(GameNetworkHandler.Existing);
    }

    [Fact]
    public void LeavingRaisesClosedWith1000WhenTheSessionWasOpenAndNothingWhenItWasNot()
    {
        using var kit = new WorldKit();
        kit.Join();
        kit.Handler.LeaveWorld();
        kit.Step();
        Assert.Equal([1000], kit.Closes);
        Assert.True(kit.Socket.Closed);

        // The session is already over, so leaving again must add no second 1000 to the list.
        Connection.LeaveSession();
        Assert.Equal([1000], kit.Closes);
    }

    [Fact]
    public void ABinaryFrameThatDoesNotStartWithTheBatchMarkerChangesNothing()
    {
        using var kit = new WorldKit();
        var handler = kit.Join();
        var players = handler.Players.Count;
        var frame = new ServerFrames()
            .Add(ServerMessageKind.PlayerJoined, 100, w => new PlayerRecord(9, "acc-9", 100).Write(w))
            .Build();
        // Only the first byte is spoiled. The rest still holds a valid record for player 9, so a
        // reader that ignored the marker would raise the count.
        frame[0] = 11;

        kit.Deliver(frame);

        Assert.Equal(players, handler.Players.Count);
    }

    [Fact]
    public void AJsonResponseCompletesItsRequestOnceAsASuccess()
    {
        using var kit = new WorldKit();
        kit.Join();
        var responses = new List<WorldResponse>();
        Connection.SendRequest("world.echo", new JsonObject { ["a"] = 1 }, responses.Add);
        var sent = JsonNode.Parse(kit.Socket.Texts[^1])!.AsObject();
        Assert.Equal("request", (string?)sent["type"]);
        Assert.Equal("world.echo", (string?)sent["name"]);
        Assert.Equal(1, (int?)sent["input"]!["a"]);
        var id = (string)sent["id"]!;
        // The id has the form of a lowercase GUID, in groups of 8, 4, 4, 4 and 12 hex digits.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);

        // Four texts in one step: an unknown id, a wrong type, the real response and a repeat of
        // it. Only the third may complete the request, so the output is 2 and not 3.
        kit.Socket.ReceiveText("{\"type\":\"response\",\"id\":\"nobody\",\"output\":1}");
        kit.Socket.ReceiveText("{\"type\":\"respond\",\"id\":\"" + id + "\",\"output\":1}");
        kit.Socket.ReceiveText("{\"type\":\"response\",\"id\":\"" + id + "\",\"output\":{\"a\":2}}");
        kit.Socket.ReceiveText("{\"type\":\"response\",\"id\":\"" + id + "\",\"output\":{\"a\":3}}");
        kit.Step();

        var response = Assert.Single(responses);
        Assert.True(response.Success);
        Assert.Equal(2, (int?)response.Output!["a"]);
        Assert.Equal(0, Connection.PendingRequestCount);
    }

    [Fact]
    public void AResponseWithoutOutputGivesANullOutputAndBadTextIsLogged()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[GameNetwork] A text message is not a JSON envelope");
        kit.Join();
        var responses = new List<WorldResponse>();
        Connection.SendRequest("world.info", null, responses.Add);
        var id = (string)JsonNode.Parse(kit.Socket.Texts[^1])!["id"]!;
        using var log = new LogCapture();

        // The bad text is queued ahead of the response, so the response also shows that reading
        // goes on after it.
        kit.Socket.ReceiveText("{not json");
        kit.Socket.ReceiveText("{\"type\":\"response\",\"id\":\"" + id + "\"}");
        kit.Step();

        // A response counts as a success by arriving; a missing output only leaves Output null.
        Assert.True(Assert.Single(responses).Success);
        Assert.Null(responses[0].Output);
        Assert.NotEmpty(log.Containing("[GameNetwork]"));
        Assert.Empty(kit.Closes);
    }

    [Fact]
    public void RequestsOfAnEndedSessionFailOnceEach()
    {
        using var kit = new WorldKit();
        kit.Errors.Expect("[Disconnect] game session");
        var handler = kit.Join();
        var responses = new List<WorldResponse>();
        var results = new List<RequestResult<int>>();
        Connection.SendRequest("world.info", null, responses.Add);
        // A callback that starts another request while the others end must not upset the ending.
        handler.Request<int>("world.info", r =>
        {
            results.Add(r);
            // Adds a pending request while the pending ones are being ended, which would break a
            // plain loop over a collection that is changed under it.
            Connection.SendRequest("again", null, null);
        });
        handler.Request<int>("world.other", results.Add);

        kit.Socket.ServerClose(1001, "going away");
        kit.Step();
        // Further steps give a callback that wrongly ran twice the chance to show up in the counts
        // below.
        kit.Steps(5);

        Assert.False(Assert.Single(responses).Success);
        Assert.Null(responses[0].Output);
        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.Equal((false, GameNetworkHandler.SessionEndedError), (r.Ok, r.Error)));
    }

    [Fact]
    public void AJsonRequestWithoutAResponseEndsUnansweredAfterTheTimeOut()
    {
        using var kit = new WorldKit();
        kit.Join();
        // Shortened before the request is sent, so that the steps below can cross it: 30 of 0.025
        // s make 0.75 s, and 20 more make 1.25 s.
        Connection.RequestTimeout = 1f;
        var responses = new List<WorldResponse>();
        Connection.SendRequest("world.slow", null, responses.Add);
        var id = (string)JsonNode.Parse(kit.Socket.Texts[^1])!["id"]!;
        kit.Steps(30, 0.025);
        Assert.Empty(responses);

        kit.Steps(20, 0.025);
        // The late response carries the right id, but its request has already ended, so the
        // callback must not run again.
        kit.Socket.ReceiveText("{\"type\":\"response\",\"id\":\"" + id + "\",\"output\":1}");
        kit.Step();

        Assert.False(Assert.Single(responses).Success);
        Assert.Equal(0, Connection.PendingRequestCount);
    }

    [Fact]
    public void ARequestWhileTheSocketIsClosedIsKeptButNotSent()
    {
        using var kit = new WorldKit();
        // Connect is never called, so the socket stays unready and even the enter envelope is not
        // sent.
        kit.Handler.JoinWorld("ws://test/world", "ticket-1", null);
        Connection.SendRequest("world.info", null, null);

        Assert.Empty(kit.Socket.Texts);
        Assert.Equal(1, Connection.PendingRequestCount);
    }
}
