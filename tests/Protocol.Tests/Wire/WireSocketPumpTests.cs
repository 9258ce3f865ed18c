using System.Net.WebSockets;
using System.Text;
using Protocol.Wire;

namespace Protocol.Tests.Wire;

/// <summary>The one socket pump: hello, messages both ways, drops, and the time limits that keep a stop bounded.</summary>
/// <remarks>
/// The time limits are timers, and the pump's loops continuations, of the process's thread pool. With every other
/// test class busy beside them on a loaded machine, the 300 ms send limit once had not ended its pump after 30 s, so
/// these run on their own.
/// </remarks>
[CollectionDefinition(nameof(WireSocketPumpTests), DisableParallelization = true)]
[Collection(nameof(WireSocketPumpTests))]
public sealed class WireSocketPumpTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(WireOptions.Sum)]
    [InlineData(WireOptions.Sum | WireOptions.Padding)]
    [InlineData(WireOptions.None)]
    public async Task ClientAndServerPumpsExchangeTheHelloAndMessagesBothWaysInOrder(WireOptions options)
    {
        using var pair = await SocketPair.OpenAsync();
        var (server, client) = Pumps(pair, options);
        var atServer = new List<string>();
        var atClient = new List<string>();
        var clientReady = new TaskCompletionSource();
        var serverReady = new TaskCompletionSource();
        server.MessageReceived = (m, text) => { lock (atServer) { atServer.Add((text ? "t:" : "b:") + Encoding.UTF8.GetString(m.Span)); } };
        client.MessageReceived = (m, text) => { lock (atClient) { atClient.Add((text ? "t:" : "b:") + Encoding.UTF8.GetString(m.Span)); } };
        client.Ready = () => clientReady.TrySetResult();
        server.Ready = () => serverReady.TrySetResult();
        var runs = Task.WhenAll(server.RunAsync(), client.RunAsync());

        await clientReady.Task.WaitAsync(Patience);
        Assert.Equal(options, client.Wire.ConnectionOptions);
        for (var i = 0; i < 50; i++)
        {
            Assert.True(client.Send(Encoding.UTF8.GetBytes("c" + i), text: i % 2 == 0));
        }

        await serverReady.Task.WaitAsync(Patience);
        var big = new string('x', 3000);
        Assert.True(server.Send(Encoding.UTF8.GetBytes(big), text: true));
        await Until(() => { lock (atServer) { return atServer.Count == 50; } });
        await Until(() => { lock (atClient) { return atClient.Count == 1; } });

        client.Close(1000, "done", Patience);
        await runs.WaitAsync(Patience);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (i % 2 == 0 ? "t:c" : "b:c") + i), atServer);
        Assert.Equal(["t:" + big], atClient);
        Assert.False(client.Send("late"u8, text: true));
    }

    [Fact]
    public async Task TextMessagesAndFramesAboveTheLimitAreDroppedAndTheConnectionGoesOn()
    {
        using var pair = await SocketPair.OpenAsync();
        var (server, client) = Pumps(pair, WireOptions.Sum);
        var drops = new List<WireError>();
        var messages = 0;
        server.FrameDropped = e => { lock (drops) { drops.Add(e); } };
        server.MessageReceived = (_, _) => Interlocked.Increment(ref messages);
        var ready = new TaskCompletionSource();
        client.Ready = () => ready.TrySetResult();
        var runs = Task.WhenAll(server.RunAsync(), client.RunAsync());
        await ready.Task.WaitAsync(Patience);

        // Past the pump, straight on the client's socket: a text message and a binary one above the limit.
        var raw = pair.Client;
        await raw.SendAsync("not wire"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        await raw.SendAsync(new byte[WireConstants.MaxFrameLength + 10], WebSocketMessageType.Binary, true, CancellationToken.None);
        Assert.True(client.Send("after"u8, text: true));
        await Until(() => Volatile.Read(ref messages) == 1);

        lock (drops)
        {
            Assert.Equal([WireError.TextMessage, WireError.TooLarge], drops);
        }

        client.Close(1000, string.Empty, Patience);
        await runs.WaitAsync(Patience);
    }

    [Fact]
    public async Task APeerThatStopsReadingIsCutOffAfterTheSendTimeLimit()
    {
        using var pair = await SocketPair.OpenAsync();
        // Room in the queue for all that is sent below: only the send time limit may end this connection.
        var server = new WireSocketPump(pair.Server, new WireSession(WireRole.Server))
        {
            SendTimeout = TimeSpan.FromMilliseconds(300), SendBeforeAck = true, MaxQueuedBytes = 64 * 1024 * 1024,
        };
        (int Code, Exception? Failure)? closed = null;
        server.Closed = (code, _, failure) => closed = (code, failure);
        server.SendRaw(server.Wire.CreateHello(WireKeys.CreateRandom(), WireOptions.None));
        var run = server.RunAsync();

        // The client never reads, so the sends stop once the socket buffers are full. Those of a loopback socket
        // grow to megabytes while the sender writes (up to 4 MiB on its side as Linux has it by default, so 4 MB
        // left no margin): 20 MB are well past them.
        var payload = new byte[200_000];
        Random.Shared.NextBytes(payload);
        for (var i = 0; i < 100; i++)
        {
            server.Send(payload, text: false);
        }

        await run.WaitAsync(Patience);
        Assert.NotNull(closed);
        Assert.Equal(WireSocketPump.AbnormalClosure, closed.Value.Code);
        Assert.NotNull(closed.Value.Failure);
    }

    [Fact]
    public async Task ACloseToAPeerThatStopsReadingEndsWithinTheCloseTimeOut()
    {
        using var pair = await SocketPair.OpenAsync();
        // A send limit far past the test's patience: only the close's own time-out can end this.
        var server = new WireSocketPump(pair.Server, new WireSession(WireRole.Server)) { SendTimeout = TimeSpan.FromHours(1), SendBeforeAck = true };
        server.SendRaw(server.Wire.CreateHello(WireKeys.CreateRandom(), WireOptions.None));
        var run = server.RunAsync();
        var payload = new byte[200_000];
        Random.Shared.NextBytes(payload);
        for (var i = 0; i < 20; i++)
        {
            server.Send(payload, text: false);
        }

        await Until(() => server.QueuedBytes < 20L * payload.Length);
        server.Close(1000, "server stopping", TimeSpan.FromMilliseconds(300));

        await run.WaitAsync(Patience);
        Assert.Equal(0, server.QueuedBytes);
    }

    [Fact]
    public async Task TheSendLoopEndsWithTheReceiveSideEvenWithFramesStillQueued()
    {
        using var pair = await SocketPair.OpenAsync();
        var server = new WireSocketPump(pair.Server, new WireSession(WireRole.Server)) { SendTimeout = TimeSpan.FromMilliseconds(300), SendBeforeAck = true };
        server.SendRaw(server.Wire.CreateHello(WireKeys.CreateRandom(), WireOptions.None));
        var run = server.RunAsync();
        var payload = new byte[100_000];
        for (var i = 0; i < 30; i++)
        {
            server.Send(payload, text: false);
        }

        // The peer goes away without reading or closing.
        pair.Client.Abort();

        await run.WaitAsync(Patience);
        Assert.True(server.Finished.IsCompleted);
        Assert.False(server.Send(payload, text: false));
    }

    [Fact]
    public async Task AQueuePastItsCapCutsThePeerOff()
    {
        using var pair = await SocketPair.OpenAsync();
        var server = new WireSocketPump(pair.Server, new WireSession(WireRole.Server)) { MaxQueuedBytes = 64 * 1024, SendBeforeAck = true };
        server.SendRaw(server.Wire.CreateHello(WireKeys.CreateRandom(), WireOptions.None));
        var run = server.RunAsync();

        var refused = false;
        for (var i = 0; i < 5000 && !refused; i++)
        {
            refused = !server.Send(new byte[10_000], text: false);
        }

        Assert.True(refused);
        await run.WaitAsync(Patience);
    }

    private static (WireSocketPump Server, WireSocketPump Client) Pumps(SocketPair pair, WireOptions options)
    {
        var server = new WireSocketPump(pair.Server, new WireSession(WireRole.Server));
        var client = new WireSocketPump(pair.Client, new WireSession(WireRole.Client));
        server.SendRaw(server.Wire.CreateHello(WireKeys.CreateRandom(), options));
        return (server, client);
    }

    private static async Task Until(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            await Task.Delay(5);
        }
    }
}
