using Game.Net.Session;

namespace Game.Tests.Net.Session;

/// <summary>
/// Runs alone: the descriptors and the managed heap it counts are the whole process's, which tests running beside
/// it would move.
/// </summary>
[CollectionDefinition(nameof(SocketLifetimeTests), DisableParallelization = true)]
public sealed class SocketLifetimeCollection;

/// <summary>Each connection attempt's socket and cancellation are released when it ends, so reconnecting costs nothing lasting.</summary>
[Collection(nameof(SocketLifetimeTests))]
public sealed class SocketLifetimeTests
{
    private const int Attempts = 1000;
    private const int AtOnce = 50;

    [Fact]
    public async Task AStormOfAThousandAttemptsLeavesDescriptorsAndMemoryWhereTheyBegan()
    {
        await using var server = await SessionServer.StartAsync();
        using var client = new TestClient();
        var address = server.AccountSocketAddress.ToString();

        // One round first, so that what the first connection sets up once (pools, the resolver) is counted before.
        await Round(client, address, 10);
        var descriptorsBefore = OpenDescriptors();
        var memoryBefore = SettledMemory();

        for (var done = 0; done < Attempts; done += AtOnce)
        {
            await Round(client, address, AtOnce);
        }

        Assert.InRange(OpenDescriptors(), 0, descriptorsBefore + 16);
        Assert.InRange(SettledMemory(), 0, memoryBefore + (16 << 20));
    }

    /// <summary>Opens <paramref name="count"/> sockets, waits until each is open, closes them all and waits until each is released.</summary>
    private static async Task Round(TestClient client, string address, int count)
    {
        var sockets = new List<SocketClient>();
        var opened = 0;
        var closed = 0;
        client.Run(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var socket = new SocketClient(address, smallPackets: false, bufferSize: 0);
                socket.OnOpen = () => opened++;
                socket.OnClose = (_, _) => closed++;
                socket.Open();
                sockets.Add(socket);
            }
        });
        Assert.True(await client.PumpUntil(() => opened == count), $"{opened} of {count} opened");
        client.Run(() => sockets.ForEach(s => s.Close()));
        Assert.True(await client.PumpUntil(() => closed == count && sockets.TrueForAll(s => s.IsDisposed)), $"{closed} of {count} closed");
    }

    private static int OpenDescriptors() => Directory.GetFiles("/proc/self/fd").Length;

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
