using Game.Tests.Net.Session;
using LocalServer;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>
/// The local server, joining its players to the world when they sign in, and two world clients A and B that have
/// not signed in yet. Disposing ends B, then A, then the server.
/// </summary>
internal sealed class TwoClientWorld : IAsyncDisposable
{
    private TwoClientWorld(LocalGameServer server)
    {
        Server = server;
        A = new WorldClient();
        B = new WorldClient();
    }

    public LocalGameServer Server { get; }

    public WorldClient A { get; }

    public WorldClient B { get; }

    public static async Task<TwoClientWorld> StartAsync(Action<LocalServerOptions>? configure = null)
    {
        var server = await SessionServer.StartAsync(configure);
        server.World.Options.JoinOnSignIn = true;
        return new TwoClientWorld(server);
    }

    public void Deconstruct(out LocalGameServer server, out WorldClient a, out WorldClient b) => (server, a, b) = (Server, A, B);

    /// <summary>Signs A in, then B, each into the world.</summary>
    public async Task JoinBoth()
    {
        Assert.True(await A.SignInAndJoin(Server), "A joined");
        Assert.True(await B.SignInAndJoin(Server, A), "B joined");
    }

    /// <summary>A asks for objects with <paramref name="request"/>; see <see cref="SpawnSeen"/>.</summary>
    public Task<uint[]> SpawnByA(Action<GameNetworkHandler> request, int count = 1, string? because = null) =>
        SpawnSeen(A, B, request, count, because);

    /// <summary>
    /// <paramref name="owner"/> asks for objects with <paramref name="request"/>; frames of both run until the owner
    /// holds <paramref name="count"/> new ones and <paramref name="other"/> holds them as well. Their ids, lowest first.
    /// </summary>
    public static async Task<uint[]> SpawnSeen(WorldClient owner, WorldClient other, Action<GameNetworkHandler> request, int count = 1, string? because = null)
    {
        var known = owner.Run(h => h.NetObjects.Keys.ToHashSet());
        owner.Run(request);
        uint[] ids = [];
        Assert.True(await WorldPump.Until(() =>
        {
            var fresh = owner.Run(h => h.NetObjects.Keys.Where(k => !known.Contains(k)).Order().ToArray());
            if (fresh.Length < count)
            {
                return false;
            }

            ids = fresh[..count];
            return other.Run(h => ids.All(id => h.FindObject(id) is not null));
        }, [owner, other]), because);
        return ids;
    }

    public async ValueTask DisposeAsync()
    {
        B.Dispose();
        A.Dispose();
        await Server.DisposeAsync();
    }
}
