using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using LocalServer.Tests.World;
using Protocol.Account;
using Protocol.Wire;
using Protocol.World;

namespace LocalServer.Tests;

/// <summary>
/// The server under connection floods: one budget for every connection, sockets that never sign in cannot lock
/// players out, a refused client holds nothing, and accepting waits while descriptors are short.
/// </summary>
public sealed class LimitsTests
{
    private static async Task<T?> OrNullAsync<T>(Func<Task<T>> connect)
        where T : class
    {
        try
        {
            return await connect();
        }
        catch (WebSocketException)
        {
            return null;
        }
    }

    private static async Task WaitUntilAsync(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + RawAccountClient.Generous;
        while (!done() && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }
    }

    /// <summary>A TCP connection that sends <paramref name="request"/> (or nothing) and reads what comes back.</summary>
    private static async Task<TcpClient> OpenTcpAsync(LocalGameServer server, string? request = null)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
        if (request is not null)
        {
            await tcp.GetStream().WriteAsync(Encoding.ASCII.GetBytes(request));
        }

        return tcp;
    }

    /// <summary>Reads until the peer closes; true when it did within <paramref name="wait"/>.</summary>
    private static async Task<bool> ClosedByPeerWithinAsync(TcpClient tcp, TimeSpan wait)
    {
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            while (await tcp.GetStream().ReadAsync(buffer, timeout.Token) > 0)
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Opens a connection that sends nothing; true when the server closed (or reset) it within <paramref name="wait"/>.</summary>
    private static async Task<bool> PlainConnectionClosedWithinAsync(LocalGameServer server, TimeSpan wait)
    {
        try
        {
            using var plain = await OpenTcpAsync(server);
            return await ClosedByPeerWithinAsync(plain, wait);
        }
        catch (SocketException)
        {
            return true;
        }
    }

    private static string Upgrade(string pathAndQuery) =>
        $"GET {pathAndQuery} HTTP/1.1\r\nHost: 127.0.0.1\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
        "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";

    [Fact]
    public async Task SocketsThatNeverSignInCannotLockASignedInPlayerOut()
    {
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.MaxConnections = 20;
            o.MaxUnsignedConnections = 8;
        });
        string token;
        await using (var first = await RawAccountClient.ConnectAsync(server))
        {
            (token, _) = await first.RegisterAsync();
        }

        await using var staying = await RawAccountClient.ConnectAsync(server);
        await staying.SignInAsync(token);
        var idle = new List<RawAccountClient>();
        try
        {
            for (var i = 0; i < 30; i++)
            {
                if (await OrNullAsync(() => RawAccountClient.ConnectAsync(server)) is { } c)
                {
                    idle.Add(c);
                }
            }

            Assert.InRange(server.Budget.OpenUnproven, 1, 8);

            // The player comes back on a second socket while the idle ones are held: there is room for it.
            await using var back = await RawAccountClient.ConnectAsync(server);
            var signedIn = await back.SignInAsync(token);
            Assert.NotNull(signedIn["accountId"]);

            // Signed-in sockets are never what makes room.
            Assert.False(staying.Closed.IsCompleted);
            Assert.True(server.Budget.Evicted >= 30 - 8);
        }
        finally
        {
            foreach (var c in idle)
            {
                await c.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task OneBudgetCoversPlainAccountAndWorldConnections()
    {
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.MaxOpenConnections = 4;
            o.MaxUnsignedConnections = 4;
        });
        await using var a = await RawAccountClient.ConnectAsync(server);
        await a.RegisterAsync();
        await using var b = await RawAccountClient.ConnectAsync(server);
        await b.RegisterAsync();
        await using var w1 = await RawWorldClient.EnterAsync(server, "acc-1");
        await using var w2 = await RawWorldClient.EnterAsync(server, "acc-2");
        Assert.Equal(4, server.Budget.Open);

        // Every place is held by a player: a further connection of either kind is closed at once.
        await Assert.ThrowsAnyAsync<Exception>(() => RawAccountClient.ConnectAsync(server));
        await Assert.ThrowsAnyAsync<Exception>(() => RawWorldClient.ConnectAsync(server.World.ConnectionString));
        // At once: not after the time a connection has to send its request.
        Assert.True(await PlainConnectionClosedWithinAsync(server, LocalGameServer.HandshakeTimeout / 2));

        // A place that frees up is taken again.
        await b.CloseAsync();
        await WaitUntilAsync(() => server.Budget.Open < 4);
        await using var c = await RawAccountClient.ConnectAsync(server);
        await c.RegisterAsync();
    }

    [Fact]
    public async Task PlainConnectionsThatSendNothingMakeRoomForAClientThatSignsIn()
    {
        await using var server = await ServerFixture.StartAsync(o => o.MaxUnsignedConnections = 5);
        var held = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 12; i++)
            {
                held.Add(await OpenTcpAsync(server));
            }

            await WaitUntilAsync(() => server.Budget.Evicted >= 7);
            Assert.InRange(server.Budget.OpenUnproven, 1, 5);

            await using var client = await RawAccountClient.ConnectAsync(server);
            await client.RegisterAsync();
            Assert.True(await ClosedByPeerWithinAsync(held[0], RawAccountClient.Generous));
        }
        finally
        {
            foreach (var t in held)
            {
                t.Dispose();
            }
        }
    }

    [Theory]
    [InlineData("/connect/account?p=2", 503)]
    [InlineData("/connect/world", 400)]
    [InlineData("/elsewhere", 404)]
    public async Task ARefusedUpgradeIsAnsweredAndItsConnectionClosed(string path, int status)
    {
        await using var server = await ServerFixture.StartAsync(o => o.MaxConnections = 1);
        await using var holder = await RawAccountClient.ConnectAsync(server);
        await holder.Opened.WaitAsync(RawAccountClient.Generous);

        using var tcp = await OpenTcpAsync(server, Upgrade(path));
        var buffer = new byte[1024];
        var read = await tcp.GetStream().ReadAsync(buffer).AsTask().WaitAsync(RawAccountClient.Generous);
        Assert.StartsWith($"HTTP/1.1 {status}", Encoding.ASCII.GetString(buffer, 0, read));

        Assert.True(await ClosedByPeerWithinAsync(tcp, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task AcceptingWaitsLongerEachTimeWhileDescriptorsAreShortAndNotOtherwise()
    {
        var pauses = new List<TimeSpan>();
        var failures = new Queue<SocketError>([
            SocketError.TooManyOpenSockets, SocketError.TooManyOpenSockets, SocketError.ConnectionReset,
            SocketError.TooManyOpenSockets, SocketError.TooManyOpenSockets, SocketError.TooManyOpenSockets,
            SocketError.TooManyOpenSockets, SocketError.TooManyOpenSockets, SocketError.TooManyOpenSockets,
            SocketError.TooManyOpenSockets,
        ]);
        using var given = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        var accepted = await BackoffSocketListenerFactory.AcceptWithBackoffAsync(
            _ => failures.TryDequeue(out var error) ? throw new SocketException((int)error) : ValueTask.FromResult(given),
            (wait, _) =>
            {
                pauses.Add(wait);
                return Task.CompletedTask;
            },
            null,
            CancellationToken.None);

        Assert.Same(given, accepted);
        Assert.Equal([5, 10, 20, 40, 80, 160, 320, 500, 500], pauses.Select(p => (int)p.TotalMilliseconds));
    }

    /// <summary>One state record whose parameters (count, one string value) take <paramref name="paramsBytes"/> bytes.</summary>
    private static void SendOneLargeState(RawWorldClient from, uint id, int paramsBytes) => from.Send(ClientMessageKind.States, w =>
    {
        w.WriteUInt16(1);
        var at = w.Length;
        w.WriteInt32(0);
        w.WriteUInt32(id);
        w.WriteUInt16(1);
        w.WriteInt32(BoundedServerTests.Hash("plate"));
        w.WriteDouble(1.0);
        w.WriteValue(new string('x', paramsBytes - 2 - 4 - 8 - 5));
        w.PatchInt32(at, w.Length - at - 4);
    });

    /// <summary>The whole client message of one such record, as it goes on the wire.</summary>
    private static int ClientMessageBytes(int paramsBytes) => WorldBatch.HeaderSize + 4 + WorldBatch.ClientMessageHeaderSize + 2 + 4 + 4 + paramsBytes;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public async Task AStateWhoseRelayedFormWouldPassTheLimitIsRefusedAtIngressWithAReason(int over)
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await BoundedServerTests.SpawnAsync(a, "car");

        // Relayed, the record carries its object id and length and a server header: one byte more than fits is too many.
        var paramsBytes = WorldBatch.MaxServerPayload - 8 + over;
        Assert.InRange(ClientMessageBytes(paramsBytes), 262_139, WireConstants.MaxMessageSize);
        SendOneLargeState(a, id, paramsBytes);

        Assert.Equal((1009, CloseReasons.TooBig), await a.Closed.WaitAsync(RawWorldClient.Timeout));
        Assert.False(b.Closed.IsCompleted);
        Assert.Equal(0, b.Count(ServerMessageKind.ObjectState));
    }

    [Fact]
    public async Task AStateThatJustFitsRelayedIsRelayed()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await BoundedServerTests.SpawnAsync(a, "car");

        SendOneLargeState(a, id, WorldBatch.MaxServerPayload - 8);

        var relayed = await b.WaitFor(ServerMessageKind.ObjectState);
        Assert.Equal(WorldBatch.MaxServerPayload, relayed.Payload.Length);
        Assert.False(a.Closed.IsCompleted);
    }

    [Fact]
    public async Task ARemoteCallTooBigToRelayIsRefusedAtIngress()
    {
        await using var server = await ServerFixture.StartAsync();
        await using var a = await RawWorldClient.EnterAsync(server, "acc-a");
        await using var b = await RawWorldClient.EnterAsync(server, "acc-b");
        var id = await BoundedServerTests.SpawnAsync(a, "car");

        a.Send(ClientMessageKind.RemoteCall, w =>
        {
            w.WriteUInt32(id);
            w.WriteInt32(BoundedServerTests.Hash("NetPlayAudioFx"));
            w.WriteByte(RemoteCallTarget.All);
            w.WriteByte(1);
            w.WriteValue(new string('x', WorldBatch.MaxServerPayload - 8 - 4 - 4 - 1 - 1 - 5 + 1));
        });

        Assert.Equal((1009, CloseReasons.TooBig), await a.Closed.WaitAsync(RawWorldClient.Timeout));
        Assert.Equal(0, b.Count(ServerMessageKind.RemoteCall));
    }

    [Fact]
    public async Task EverySocketOfTheServerSendsOutOfOneBudget()
    {
        await using var server = await ServerFixture.StartAsync(o => o.SendBudgetBytes = 64L * 1024 * 1024);
        await using var account = await RawAccountClient.ConnectAsync(server);
        await account.RegisterAsync();
        await using var world = await RawWorldClient.EnterAsync(server, "acc-1");

        Assert.Equal(64L * 1024 * 1024, server.SendBudget.Limit);
        Assert.Equal(2, server.SendBudget.Users);
    }

    [Fact]
    public async Task AFloodOfBadFramesLeavesAFewWarningsNotOnePerFrame()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var server = await ServerFixture.StartAsync(o => o.LogProvider = new ForwardingLoggerProvider((level, line) =>
        {
            if (level >= Microsoft.Extensions.Logging.LogLevel.Warning)
            {
                lines.Enqueue(line);
            }
        }));
        await using var account = await RawAccountClient.ConnectAsync(server);
        await account.RegisterAsync();
        await using var world = await RawWorldClient.EnterAsync(server, "acc-1");
        var random = new Random(5);

        for (var i = 0; i < 300; i++)
        {
            var frame = new byte[random.Next(8, 400)];
            random.NextBytes(frame);
            frame[0] = 0;
            frame[1] = (byte)WireOptions.Sum;
            await account.SendRawFrameAsync(frame);
            world.SendBinary([99, 1, 2, 3]);
        }

        // Both sockets still answer, and the server said so once per kind, not three hundred times.
        Assert.Equal("pong", (string?)(await account.RequestAsync(RequestNames.Ping, [""]))["result"]);
        world.Send(ClientMessageKind.Ping, w => w.WriteSingle(1f));
        await world.WaitFor(ServerMessageKind.Pong);
        Assert.Single(lines, l => l.Contains("frame dropped", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("no batch", StringComparison.Ordinal));
        Assert.InRange(lines.Count, 2, 6);
    }
}
