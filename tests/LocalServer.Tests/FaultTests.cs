/*
 * Checks how connections behave when the server misbehaves on purpose or is sent broken input.
 * Every test starts its own server; most then set a switch on server.Faults, which takes effect on
 * the running server, and watch the outcome through a RawAccountClient. The moment of setting
 * matters: a fault meant for the handshake or the hello is set before connecting, and one meant
 * for a session after registering. Tests that feed in garbage finish with a ping, whose "pong"
 * shows that the connection still works.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using Protocol.Account;
using Protocol.Wire;

namespace LocalServer.Tests;

public sealed class FaultTests
{
    /// <summary>
    /// How long a test waits before it accepts that nothing is coming. It has to outlast a normal
    /// answer, or a late message would go unnoticed and the test would pass wrongly.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(700);

    [Fact]
    public async Task RefusedConnectionsFailTheHandshake()
    {
        await using var server = await ServerFixture.StartAsync();
        server.Faults.RefuseConnections = true;

        await Assert.ThrowsAsync<WebSocketException>(() => RawAccountClient.ConnectAsync(server));

        // Lifting the fault on the same server shows that the refusal came from the switch and
        // leaves no lasting effect.
        server.Faults.RefuseConnections = false;
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.Opened.WaitAsync(RawAccountClient.Generous);
    }

    [Fact]
    public async Task SocketsCanBeClosedWithACodeAndReason()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        await server.Faults.CloseAllAsync(4001, "maintenance");
        await client.Closed.WaitAsync(RawAccountClient.Generous);

        // The enum has no name for 4001, which lies in the range WebSocket leaves to applications,
        // so the number is cast.
        Assert.Equal((WebSocketCloseStatus)4001, client.CloseStatus);
        Assert.Equal("maintenance", client.CloseDescription);
    }

    [Fact]
    public async Task ASocketCanBeClosedAsSoonAsItSignsIn()
    {
        await using var server = await ServerFixture.StartAsync();
        // 1008 is the number behind WebSocketCloseStatus.PolicyViolation, which is why the
        // assertion below uses that name.
        server.Faults.CloseOnConnect = (1008, CloseReasons.Protocol);
        await using var client = await RawAccountClient.ConnectAsync(server);

        await client.SendConnectAsync(null);
        await client.Closed.WaitAsync(RawAccountClient.Generous);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, client.CloseStatus);
        Assert.Equal(CloseReasons.Protocol, client.CloseDescription);
        // The close comes before an account is made, although the client did send its connect
        // message.
        Assert.Empty(server.Accounts);
    }

    [Fact]
    public async Task AnAbortedSocketEndsWithoutACloseStatus()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        server.Faults.AbortAll();
        await client.Closed.WaitAsync(RawAccountClient.Generous);

        // An abort drops the connection without a close frame, so the client has no status to
        // report.
        Assert.Null(client.CloseStatus);
    }

    [Fact]
    public async Task LargeFramesStallWhileSmallPacketsGetThroughBothWays()
    {
        await using var server = await ServerFixture.StartAsync();
        // Set before either client connects, so the limit applies from the first frame.
        server.Faults.StallFramesLargerThan = WireConstants.PieceSize;
        // Random text, so that compression cannot bring the connect message under the limit.
        var bytes = new byte[2400];
        // 2400 bytes become 3200 Base64 characters of 6 random bits each, so even perfect
        // compression leaves about 2400 bytes. The fixed seed gives the same name on each run.
        new Random(3).NextBytes(bytes);
        var longName = Convert.ToBase64String(bytes);

        // Without small packets the connect message travels as one large frame and stalls, so no
        // answer arrives and no account appears.
        await using (var whole = await RawAccountClient.ConnectAsync(server))
        {
            await whole.SendConnectAsync(null, deviceName: longName);
            Assert.False(await whole.AnyMessageWithinAsync(Quiet));
            Assert.Empty(server.Accounts);
        }

        // The same long name now goes out in small packets, and the server's answer has to come
        // back in small ones too, because the limit works in both directions.
        await using var small = await RawAccountClient.ConnectAsync(server, smallPackets: true);
        await small.SendConnectAsync(null, deviceName: longName);
        var online = await small.NextMainAsync(MainMessageTypes.SetOnline);

        Assert.NotNull(online["data"]!["remoteConfig"]!["catalog"]);
        Assert.True(small.LargestFrameReceived <= WireConstants.PieceSize, $"largest frame {small.LargestFrameReceived}");
        // Exactly one account shows that the stalled message of the first client was not delivered
        // later.
        Assert.Single(server.Accounts);
    }

    [Fact]
    public async Task ASilentServerSendsNotEvenTheHello()
    {
        await using var server = await ServerFixture.StartAsync();
        // Has to be set before the client connects, or the hello might already be on its way.
        server.Faults.Silent = true;
        await using var client = await RawAccountClient.ConnectAsync(server);

        // There is no event to await when nothing is expected, so the test lets the whole quiet
        // time pass before looking.
        await Task.Delay(Quiet);

        Assert.False(client.Opened.IsCompleted);
        Assert.Equal(0, client.FramesReceived);
    }

    [Fact]
    public async Task GoingSilentMidSessionStopsEveryAnswer()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        server.Faults.Silent = true;
        // Sent as raw JSON because no reply will come, and RequestAsync is made to wait for one.
        await client.SendJsonAsync("""{"type":"request","data":{"id":"0000000001","name":"util.ping","args":[""]}}""");

        Assert.False(await client.AnyMessageWithinAsync(Quiet));
    }

    [Fact]
    public async Task RequestsOfOneNameCanBeRefusedWithAnErrorReply()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        // The client hasn't registered here: ping is answered without signing in, so only the
        // fault decides between refusal and answer.
        server.Faults.RefuseRequestsNamed = RequestNames.Ping;

        var refused = await client.RequestAsync(RequestNames.Ping, [""]);
        server.Faults.RefuseRequestsNamed = null;
        var answered = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.True(refused["hasError"]!.GetValue<bool>());
        Assert.Equal(FaultInjector.RefusedReply, refused["result"]!.GetValue<string>());
        Assert.False(answered["hasError"]!.GetValue<bool>());
        // A refused request is recorded like an answered one, which makes two pings.
        Assert.Equal(2, server.ReceivedRequests.Count(r => r.Name == RequestNames.Ping));
    }

    [Fact]
    public async Task GarbageFramesAreDroppedByTheClientAndTheConnectionGoesOn()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();

        // These frames go from the server to the client, so this checks the client's side of
        // dropping; the fixed seed keeps them the same on each run.
        await server.Faults.SendGarbageAsync(60, seed: 5);
        var reply = await client.RequestAsync(RequestNames.Ping, [""]);

        Assert.Equal("pong", reply["result"]!.GetValue<string>());
        Assert.NotEmpty(client.DroppedFrames);
    }

    [Fact]
    public async Task TheServerDropsGarbageFromAClientAndAnswersTheNextRequest()
    {
        // Turns on the Sum and Padding wire options for this server, so the random frames meet
        // those settings.
        await using var server = await ServerFixture.StartAsync(o => o.WireOptions = WireOptions.Sum | WireOptions.Padding);
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        var random = new Random(11);

        for (var i = 0; i < 200; i++)
        {
            // Frames are 1 to 1499 bytes long, since the upper bound of Next is excluded, and the
            // first byte is then held to 0 through 5.
            var frame = new byte[random.Next(1, 1500)];
            random.NextBytes(frame);
            frame[0] = (byte)random.Next(6);
            await client.SendRawFrameAsync(frame);
        }

        var reply = await client.RequestAsync(RequestNames.Ping, [""]);
        Assert.Equal("pong", reply["result"]!.GetValue<string>());
    }

    [Fact]
    public async Task MutatedMessagesAreDroppedOneByOneAndTheConnectionKeepsAnswering()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        // Starting from well-formed messages lets many mutations stay close to valid, so they can
        // reach deeper into the handling than random bytes would.
        string[] valid =
        [
            """{"type":"request","data":{"id":"0123456789","name":"account.syncClientFlexData","args":[{"clientFlexData":{"economy":{"coins":"5"}}}]}}""",
            """{"type":"request","data":{"id":"0123456780","name":"account.liveScriptRpc","args":[{"path":"sessions/WorldCache.script","method":"Inc","args":["s","k",1,"00:01:00"]}]}}""",
            """{"type":"connect","data":{"auth":"abc","apiKey":"test-key","version":"1.0.0","deviceInfo":{"batteryLevel":0.5}}}""",
        ];
        var random = new Random(21);

        for (var i = 0; i < 300; i++)
        {
            var text = valid[random.Next(valid.Length)].ToCharArray();
            // Overwrites one to three characters, mostly with JSON punctuation, to break the
            // structure of the message. The same position may be hit twice.
            for (var k = random.Next(1, 4); k > 0; k--)
            {
                text[random.Next(text.Length)] = "{}[]\":,0a\\"[random.Next(10)];
            }

            // Sends a prefix of random length, from one character to the whole text, so cut-off
            // messages are covered as well.
            await client.SendJsonAsync(new string(text, 0, random.Next(1, text.Length + 1)));
        }

        var reply = await client.RequestAsync(RequestNames.Ping, [""]);
        Assert.Equal("pong", reply["result"]!.GetValue<string>());
    }

    [Fact]
    public async Task IgnoredRequestsAreRecordedButNeverAnswered()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        server.Faults.IgnoreRequests = true;

        await client.SendJsonAsync("""{"type":"request","data":{"id":"0000000002","name":"util.ping","args":[""]}}""");

        Assert.False(await client.AnyMessageWithinAsync(Quiet));
        // Finding the id in the record shows that the request did arrive, so the silence comes
        // from the fault and not from a lost message.
        Assert.Contains(server.ReceivedRequests, r => r.Id == "0000000002");
    }

    [Fact]
    public async Task ASendDelayHoldsEveryFrameBack()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var client = await RawAccountClient.ConnectAsync(server);
        await client.RegisterAsync();
        // Set after registering, so that only the ping's answer is held back and measured.
        server.Faults.SendDelay = TimeSpan.FromMilliseconds(400);

        var watch = Stopwatch.StartNew();
        await client.RequestAsync(RequestNames.Ping, [""]);

        // The bound is 50 ms under the 400 ms delay, which leaves room for timer inaccuracy while
        // still ruling out an undelayed answer.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(350), $"answered after {watch.ElapsedMilliseconds} ms");
    }
}
