using System.Diagnostics;
using Engine;
using Engine.Core;
using Game.Tests.Net.Session;
using LocalServer;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>
/// One headless game client for world tests: a session test client (own host, manual clock, preference file and
/// log) whose account connection hands its world joins to the game-network handler, with the template "Cube" and
/// the game scene's settings (mirror mode off).
/// </summary>
internal sealed class WorldClient : IDisposable
{
    public WorldClient()
    {
        Client.Run(() =>
        {
            var cube = GameObject.NewTemplate(WorldKit.Template);
            cube.AddComponent<NetworkObject>();
            cube.AddComponent<CallReceiver>();
            Template = cube.GetComponent<NetworkObject>()!;
            Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { Template } });
            WorldSceneSettings.AddToGameScene();
            WorldSessionLink.Attach(ServerHandler.Instance);
            GameNetworkConnectionHandler.Closed += code => Closes.Add(code);
            GameNetworkHandler.SessionJoined += () => Joins++;
            GameNetworkHandler.SessionEnded += () => Ends++;
        });
    }

    public TestClient Client { get; } = new();

    /// <summary>The error lines of this client; declare the ones the test provokes.</summary>
    public Game.Tests.Core.ErrorWatch Errors => Client.Log.Errors;

    public NetworkObject Template { get; private set; } = null!;

    public List<int> Closes { get; } = new();

    public int Joins { get; private set; }

    public int Ends { get; private set; }

    public string AccountId => Client.Run(() => ServerHandler.Instance.AccountId);

    /// <summary>The live game-network handler, or null.</summary>
    public GameNetworkHandler? Handler => Client.Run(() => GameNetworkHandler.Existing);

    /// <summary>This client's player id in the world, 0 before the welcome.</summary>
    public uint PlayerId => Client.Run(() => GameNetworkHandler.Existing?.IsJoined == true ? GameNetworkHandler.Existing.LocalPlayerId : 0u);

    public T Run<T>(Func<GameNetworkHandler, T> action) => Client.Run(() => action(GameNetworkHandler.Instance));

    public void Run(Action<GameNetworkHandler> action) => Client.Run(() => action(GameNetworkHandler.Instance));

    /// <summary>Signs in; the server's "join-to-session" then brings the client into the world.</summary>
    public async Task<bool> SignInAndJoin(LocalGameServer server, params WorldClient[] others)
    {
        if (!await Client.SignIn(SessionServer.ConfigFor(server)))
        {
            return false;
        }

        return await WorldPump.Until(() => Client.Run(() => GameNetworkHandler.Existing?.IsJoined == true), [this, .. others]);
    }

    /// <summary>Live copies of networked objects in this client's scene named <paramref name="name"/>.</summary>
    public int LiveCopies(string name) => Client.Run(() =>
        GameObject.FindObjectsOfType<NetworkObject>(includeInactive: true).Count(o => EngineObject.IsAlive(o) && o.GameObject.Name == name));

    /// <summary>Live networked objects in this client's scene, templates excluded.</summary>
    public int LiveObjects => Client.Run(() =>
        GameObject.FindObjectsOfType<NetworkObject>(includeInactive: true).Count(o => EngineObject.IsAlive(o) && o.GameObject.Name.Contains(' ', StringComparison.Ordinal)));

    public void Dispose()
    {
        Client.Run(() =>
        {
            if (GameNetworkConnectionHandler.Existing is { } connection)
            {
                connection.LeaveSession();
            }
        });
        Client.Dispose();
    }
}

/// <summary>Runs frames of several clients in turn while the network works.</summary>
internal static class WorldPump
{
    /// <summary>Frames of every client (<paramref name="frameSeconds"/> on their manual clocks) until <paramref name="done"/> holds; false after the network time-out.</summary>
    public static async Task<bool> Until(Func<bool> done, WorldClient[] clients, double frameSeconds = 1.0 / 60)
    {
        var deadline = DateTime.UtcNow + TestClient.NetworkTimeout;
        while (DateTime.UtcNow < deadline)
        {
            foreach (var c in clients)
            {
                c.Client.Step(frameSeconds);
            }

            if (done())
            {
                return true;
            }

            await Task.Delay(2);
        }

        return false;
    }

    /// <summary>
    /// <paramref name="total"/> frames of <paramref name="frameSeconds"/> that follow the wall clock, each handed its
    /// time to <paramref name="frame"/>, so that delays of the server mean what they say. After a stall of the test
    /// machine the frames catch up one per turn, with the sockets heard between frames, rather than racing through
    /// what piled up.
    /// </summary>
    public static Task Paced(int total, double frameSeconds, Action<double> frame) =>
        Paced(total, frameSeconds, (t, _) => frame(t));

    /// <summary>
    /// As <see cref="Paced(int, double, Action{double})"/>, also telling each frame whether the test machine stalled
    /// (the frame ran more than <see cref="StallSeconds"/> behind the wall clock) within the last
    /// <see cref="AfterStallSeconds"/> of frame time. The in-process server's delays stall with it, so what arrives
    /// after a stall comes in a burst that the injected faults never asked for. On a loaded machine the frames fall
    /// behind by many small delays as well as by one long one, and they catch up faster than the wall clock, so the
    /// frames count as stalled for as long as they run late, not only at the frame where the lag jumped.
    /// </summary>
    public static async Task Paced(int total, double frameSeconds, Action<double, bool> frame)
    {
        var frames = 0;
        var wall = Stopwatch.StartNew();
        var stallUntil = double.NegativeInfinity;
        while (frames < total)
        {
            var due = Math.Min((int)(wall.Elapsed.TotalSeconds / frameSeconds) - frames, 1);
            for (var i = 0; i < due && frames < total; i++, frames++)
            {
                var t = frames * frameSeconds;
                var behind = wall.Elapsed.TotalSeconds - t;
                if (behind > StallSeconds)
                {
                    stallUntil = t + AfterStallSeconds;
                }

                frame(t, t <= stallUntil);
            }

            await Task.Delay(1);
        }
    }

    /// <summary>How far behind the wall clock a frame may run before it counts as a stall of the machine.</summary>
    public const double StallSeconds = 0.05;

    /// <summary>How long after a stall the frames count as disturbed by it.</summary>
    public const double AfterStallSeconds = 0.5;

    /// <summary>Frames of every client for a while of real time, so that what is on its way arrives (or shows it does not).</summary>
    public static async Task Settle(WorldClient[] clients, int milliseconds = 300, double frameSeconds = 1.0 / 60)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            foreach (var c in clients)
            {
                c.Client.Step(frameSeconds);
            }

            await Task.Delay(5);
        }
    }
}
