/*
 * Checks how DisconnectTrace turns a close code, a reason, a recorded exception and the state of
 * network and app into one cause, and how it logs that cause. Most cases mark a trace open, record
 * an error and call Classify directly. The others replace the reachability service or move the
 * client's game clock, since the answer also depends on the network and on elapsed time. The trace
 * is used inside client.Run, because it reads the services and the clock of the client being run.
 */
using System.Net.Sockets;
using System.Net.WebSockets;
using Engine.Diagnostics;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Tests.Net.Session;

public sealed class DisconnectTraceTests
{
    /// <summary>
    /// The same failure can have two names depending on the opened flag: a connection reset is
    /// "reset during connect" before the open and "connection reset by server or network" after it.
    /// A code other than 1006 with a reason gives "server closed it" plus that reason, and under
    /// 1006 the recorded exception decides. With an AggregateException the first inner failure
    /// wins, so refused beats timed out.
    /// </summary>
    public static TheoryData<string, int, string, Exception?, bool, string> Causes => new()
    {
        // case, code, reason, the socket's failure, whether it had opened, cause
        { "normal with reason", 1000, "bye", null, true, "server closed it (bye)" },
        { "normal", 1000, "", null, true, "server closed it" },
        { "away", 1001, "server stopping", null, true, "server closed it (server stopping)" },
        { "policy", 1008, "unauthorized", null, true, "server closed it (unauthorized)" },
        { "application code", 4001, "kicked", null, true, "server closed it (kicked)" },
        { "cancelled here", 1006, "", new OperationCanceledException(), true, "aborted on this device (app quit or teardown)" },
        { "http 403", 1006, "", Handshake(403), false, "handshake rejected: auth (HTTP 403)" },
        { "http 401", 1006, "", Handshake(401), false, "handshake rejected: auth (HTTP 401)" },
        { "http 511", 1006, "", Handshake(511), false, "handshake rejected: restricted device/account" },
        { "http 503", 1006, "", Handshake(503), false, "handshake rejected with HTTP 503" },
        { "reset while connecting", 1006, "", Socket(SocketError.ConnectionReset), false, "reset during connect" },
        { "reset when open", 1006, "", Socket(SocketError.ConnectionReset), true, "connection reset by server or network" },
        { "refused", 1006, "", Socket(SocketError.ConnectionRefused), false, "connection refused (server not listening)" },
        { "dns", 1006, "", Socket(SocketError.HostNotFound), false, "DNS failed" },
        { "dns try again", 1006, "", Socket(SocketError.TryAgain), false, "DNS failed" },
        { "timed out", 1006, "", Socket(SocketError.TimedOut), false, "connect timed out (unreachable or blocked)" },
        { "own connect time-out", 1006, "", new TimeoutException("connecting took longer than 10 s"), false, "connect timed out (unreachable or blocked)" },
        { "host unreachable", 1006, "", Socket(SocketError.HostUnreachable), false, "no route to host" },
        { "network unreachable", 1006, "", Socket(SocketError.NetworkUnreachable), false, "no route to host" },
        { "tls", 1006, "", new IOException("The SSL connection could not be established"), false, "TLS handshake failed" },
        { "eof", 1006, "", new IOException("Unable to read data from the transport connection"), true, "connection dropped without a close (server, tunnel or network)" },
        { "premature", 1006, "", new WebSocketException(WebSocketError.ConnectionClosedPrematurely), true, "connection dropped without a close (server, tunnel or network)" },
        { "reset text", 1006, "", new IOException("peer sent a reset"), true, "connection reset by server or network" },
        { "plain 1006", 1006, "", null, true, "abnormal close" },
        { "never opened", 1005, "", null, false, "could not open the socket" },
        { "first of many", 1006, "", new AggregateException(Socket(SocketError.ConnectionRefused), Socket(SocketError.TimedOut)), false, "connection refused (server not listening)" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void ACloseIsNamedByItsMostLikelyCause(string name, int code, string reason, Exception? error, bool opened, string cause)
    {
        // The name merely labels the case in the test report; no expectation depends on it.
        Assert.NotNull(name);
        using var client = new TestClient();
        client.Run(() =>
        {
            var trace = new DisconnectTrace("link");
            // MarkOpen is left out for failures during connecting, because its absence is what
            // tells the trace that the link was not up yet.
            if (opened)
            {
                trace.MarkOpen();
            }
            if (error is not null)
            {
                // A WebSocketException gets its error code appended to the text, for instance
                // "(ConnectionClosedPrematurely)", since the message alone need not name it.
                trace.RecordError(error, error is WebSocketException ws ? ws.Message + " (" + ws.WebSocketErrorCode + ")" : error.Message);
            }
            Assert.Equal(cause, trace.Classify(code, reason));
        });
    }

    [Fact]
    public void ADeviceWithoutANetworkIsNamedFirst()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            var network = new FakeReachability();
            // Has to be in place before the trace is made: the trace then starts on the local
            // network, and the later switch to the carrier network counts as a change.
            SessionServices.Current.Reachability = network;
            var trace = new DisconnectTrace("link");
            network.Current = NetworkReachability.NotReachable;
            // The missing network outranks even a normal close with a reason, which would
            // otherwise read "server closed it (bye)".
            Assert.Equal("device has no network", trace.Classify(1000, "bye"));
            // UserText follows the same rule: with a network, code 0 would give "connect: no
            // answer (x)".
            Assert.Equal("connect: device has no network", DisconnectTrace.UserText("connect", 0, "x"));

            network.Current = NetworkReachability.ViaCarrierDataNetwork;
            Assert.Equal("network changed", trace.Classify(1006, ""));
        });
    }

    [Fact]
    public void ALoopbackTargetCountsAsANetwork()
    {
        using var client = new TestClient();
        client.Run(() =>
        {
            // A server on the same machine can be reached without any network, so a loopback
            // target must keep Network from reporting NotReachable, also on a build machine that
            // is offline.
            SessionServices.Current.NoteTarget(new Uri("ws://127.0.0.1:9/connect/account"));
            Assert.NotEqual(NetworkReachability.NotReachable, SessionServices.Current.Network);
        });
    }

    [Fact]
    public async Task TimeInTheBackgroundAndASilentLinkAreNamed()
    {
        using var client = new TestClient();
        DisconnectTrace trace = null!;
        client.Run(() =>
        {
            trace = new DisconnectTrace("link");
            trace.MarkOpen();
            trace.MarkReceived();
            // Losing the focus stands for going to the background. It happens after the last
            // received data, so both the background and the silence clocks are running.
            client.Host.SetFocus(false);
        });
        await client.Advance(1);
        Assert.Equal("app was in background, the OS cut the socket", client.Run(() => trace.Classify(1006, "")));

        client.Run(() => client.Host.SetFocus(true));
        await client.Advance(3);
        // Three seconds after the return the background is still blamed, because a socket cut in
        // the meantime may be noticed only after the app is back.
        Assert.Equal("app was in background, the OS cut the socket", client.Run(() => trace.Classify(1006, "")));

        await client.Advance(22);
        // The 26 seconds are 1 + 3 + 22, counted from MarkReceived. By now the return to the
        // foreground lies 25 seconds back, so the silence is named instead.
        Assert.Equal("silent link: nothing received for 26s", client.Run(() => trace.Classify(1006, "")));
    }

    /// <summary>
    /// The first quoted number after "status code" is taken, in any letter case: 403 and not the
    /// 101 that follows it. 101 itself means a successful upgrade and gives 0, as do an empty,
    /// non-numeric or unclosed value.
    /// </summary>
    [Theory]
    [InlineData("The server returned status code '403' when status code '101' was expected.", 403)]
    [InlineData("STATUS CODE '404'", 404)]
    [InlineData("status code '101'", 0)]
    [InlineData("status code ''", 0)]
    [InlineData("status code 'abc'", 0)]
    [InlineData("status code '5", 0)]
    [InlineData("no status here", 0)]
    public void TheHttpStatusIsReadFromTheFailureText(string text, int status)
    {
        Assert.Equal(status, DisconnectTrace.FindHttpStatus(text));
    }

    /// <summary>
    /// Code 0 stands for no answer at all. 511, 401 and 403 have texts of their own, 500 is told as
    /// a server error, and 404 falls through to the general form with its detail.
    /// </summary>
    [Theory]
    [InlineData(0, "bad_server_address", "connect: no answer (bad_server_address)")]
    [InlineData(511, "x", "connect: restricted device/account")]
    [InlineData(401, "x", "connect: rejected, auth or account (401)")]
    [InlineData(403, "x", "connect: rejected, auth or account (403)")]
    [InlineData(500, "x", "connect: server error 500")]
    [InlineData(404, "not_found_instance", "connect: failed 404 (not_found_instance)")]
    public void UserTextsFollowTheCode(int code, string detail, string expected)
    {
        using var client = new TestClient();
        Assert.Equal(expected, client.Run(() => DisconnectTrace.UserText("connect", code, detail)));
    }

    [Fact]
    public async Task ATraceWritesOneLineWithWhoCodePhaseAndAge()
    {
        using var client = new TestClient();
        client.Log.Errors.Expect("[Disconnect]");
        DisconnectTrace trace = null!;
        client.Run(() =>
        {
            trace = new DisconnectTrace("link");
            trace.MarkOpen();
            trace.MarkOnline();
        });
        // The age in the line is measured on the game clock, so advancing by 12.5 seconds gives
        // exactly "after 12.5s" without real waiting.
        await client.Advance(12.5, 0.5);

        client.Run(() =>
        {
            // The first record decides. The two that follow describe the same ending from other
            // places and must neither add a line nor change LastLine.
            trace.RecordSocketClose(1000, string.Empty);
            trace.RecordAppClose("new connect attempt");
            trace.Record("servers", 404, "not_found_instance");
        });

        var line = Assert.Single(client.Log.Containing("[Disconnect]"));
        Assert.Equal("[Disconnect] link: server closed it  (who=socket code=1000 phase=online after 12.5s)", line);
        Assert.Equal(line, client.Run(() => DisconnectTrace.LastLine));
        Assert.Contains(client.Log.Lines, l => l.Message == line && l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Builds the text that a rejected upgrade produces, from which FindHttpStatus has to read the
    /// status.
    /// </summary>
    private static Exception Handshake(int status) =>
        new WebSocketException($"The server returned status code '{status}' when status code '101' was expected.");

    /// <summary>
    /// The socket error sits two levels deep, inside an HttpRequestException inside a
    /// WebSocketException, so the trace must walk the inner exceptions to find it.
    /// </summary>
    private static Exception Socket(SocketError error) =>
        new WebSocketException("Unable to connect to the remote server", new HttpRequestException("failed", new SocketException((int)error)));
}
