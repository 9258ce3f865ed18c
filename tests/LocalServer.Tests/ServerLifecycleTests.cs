/*
 * Checks how a server comes up, closes its sockets and goes down, using a plain ClientWebSocket or
 * HttpClient rather than the account test client. Most of the tests host the server in the test
 * process, while the last launches its assembly with dotnet and learns the port from the first
 * line it prints. Waits on sockets and on the child process are bounded by Generous, so a hang
 * becomes a failure.
 */
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using LocalServer;
using Protocol.Wire;
using Tests.Shared.Files;

namespace LocalServer.Tests;

public sealed class ServerLifecycleTests
{
    /// <summary>
    /// An upper limit, not a delay: a wait ends as soon as its event arrives, and 20 seconds matter
    /// only when it does not.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task BindsToLoopbackOnAFreePort()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions(), CancellationToken.None);

        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        // Port 0 merely asks the system for a free port, so the address has to report the one that
        // was really bound.
        Assert.NotEqual(0, server.BaseAddress.Port);
        Assert.Equal($"ws://127.0.0.1:{server.BaseAddress.Port}/connect/account", server.AccountSocketAddress.ToString());
    }

    [Fact]
    public async Task ClientCloseIsAnsweredWithANormalClose()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions(), CancellationToken.None);
        using var client = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(Generous);
        // The account socket expects a wire marker in the query, and a client without it is closed
        // with a policy violation instead of the normal close tested here.
        await client.ConnectAsync(new Uri(WireUrl.AddMarker(server.AccountSocketAddress.ToString())), timeout.Token);

        // CloseAsync sends the close frame and waits for the peer's, so the Closed state below
        // proves that the server answered.
        await client.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);

        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
    }

    [Fact]
    public async Task StoppingClosesOpenSocketsNormally()
    {
        var server = await LocalGameServer.StartAsync(new LocalServerOptions(), CancellationToken.None);
        using var client = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(Generous);
        await client.ConnectAsync(new Uri(WireUrl.AddMarker(server.AccountSocketAddress.ToString())), timeout.Token);
        // The client's connect can return before the server has counted the socket, and a stop
        // begun in that gap might not find it.
        await WaitUntilAsync(() => server.OpenConnectionCount == 1);

        // Started without awaiting, because the closing handshake needs this client to read the
        // close frame and reply to it below.
        var stop = server.StopAsync();
        var buffer = new byte[1024];
        WebSocketReceiveResult result;
        do
        {
            // Messages that arrive ahead of the close frame are read and dropped, so the loop does
            // not depend on what the server sends first.
            result = await client.ReceiveAsync(buffer, timeout.Token);
        }
        while (result.MessageType != WebSocketMessageType.Close);
        // The server's close frame is already in, so just the reply is missing; it completes the
        // handshake that the pending stop is part of.
        await client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, timeout.Token);
        await stop.WaitAsync(Generous);

        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        Assert.Equal("server stopping", client.CloseStatusDescription);
        Assert.Equal(0, server.OpenConnectionCount);
        // A second stop after a finished one must return without throwing.
        await server.StopAsync();
    }

    [Fact]
    public async Task OtherPathsAreNotFound()
    {
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions(), CancellationToken.None);
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = Generous };

        using var response = await http.GetAsync("/elsewhere");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task RunsAloneAndPrintsItsAddress()
    {
        var dll = typeof(LocalGameServer).Assembly.Location;
        // A data file of its own: the default one is shared by every server started as this user, and a second
        // server on it refuses to start (another test run on the machine may hold it).
        using var data = new TempDirectory();
        var start = new ProcessStartInfo("dotnet", [dll, "--port", "0", "--data-file", data.Combine("accounts.json")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(Generous);
            // This line doubles as the ready signal, so the connect below needs no polling. A null
            // means that the output ended before a line was printed.
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            Assert.NotNull(line);
            Assert.StartsWith("listening on http://127.0.0.1:", line);
            var address = new Uri(line["listening on ".Length..]);

            using var client = new ClientWebSocket();
            // The query is written out by hand, so this also pins the marker's text, which the
            // in-process tests leave to WireUrl.
            await client.ConnectAsync(new Uri($"ws://127.0.0.1:{address.Port}/connect/account?p=2"), timeout.Token);
            await client.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, timeout.Token);
            Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        }
        finally
        {
            // Nothing else ends the child, so it is killed whether or not the checks passed.
            // Waiting for its exit lets go of the data file before the temp directory is disposed.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(Generous);
        }
    }

    /// <summary>
    /// Checks the condition before the first pause, then every 10 ms, and fails the test once
    /// Generous has passed.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Generous, "condition not met in time");
            await Task.Delay(10);
        }
    }
}
