using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using LocalServer;
using LocalServer.World;
using Zyvel.GameNetwork.General;

namespace Engine.Raylib.Tests.Kit;

/// <summary>One game client of a window world test, on its own host and manual clock.</summary>
internal sealed class WorldWindowClient(EngineHost host)
{
    public EngineHost Host { get; } = host;

    public NetworkObject Template { get; private set; } = null!;

    public T Run<T>(Func<T> action)
    {
        Host.MakeCurrent();
        return action();
    }

    /// <summary>Registers the template <paramref name="makeTemplate"/> builds (it carries the network object) and joins the world.</summary>
    public void Join(WorldTicket ticket, Func<GameObject> makeTemplate) => Run(() =>
    {
        PhysicsWorld.For(Host);
        Template = makeTemplate().GetComponent<NetworkObject>()!;
        Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { Template } });
        WorldSceneSettings.AddToGameScene();
        var link = WorldSessionLink.Current;
        link.SendPing = answered => answered();
        link.SmallPacketsActive = static () => false;
        link.EnableSmallPackets = static () => { };
        GameNetworkHandler.Instance.JoinWorld(ticket.ConnectionString, ticket.Ticket, ticket.SpareTicket);
        return true;
    });

    public void Step() => Run(() =>
    {
        Host.Step(WindowWorld.Frame);
        return true;
    });
}

/// <summary>
/// Two clients of one local server: A runs headless on the test's thread, B draws in the shared window (under
/// xvfb-run) with a camera on the scene and a sun. Disposing ends both hosts.
/// </summary>
internal sealed class WindowWorld : IAsyncDisposable
{
    public const double Frame = 1.0 / 60;

    private readonly WindowFixture fixture;

    private WindowWorld(WindowFixture fixture, WorldWindowClient a, WorldWindowClient b)
    {
        this.fixture = fixture;
        A = a;
        B = b;
    }

    public static LocalServerOptions ServerOptions => new() { ApiKey = "window-test", Port = 0 };

    public WorldWindowClient A { get; }

    public WorldWindowClient B { get; }

    /// <summary>The picture of the last frame <see cref="RunPaced{T}"/> ran, once it has run.</summary>
    public CapturedImage? Picture { get; private set; }

    /// <summary>Makes both clients; B's camera stands at <paramref name="cameraAt"/> and looks at (0, 0, 8).</summary>
    public static async Task<WindowWorld> OpenAsync(WindowFixture fixture, Vector3 cameraAt)
    {
        var a = new WorldWindowClient(new EngineHost(new ManualClock()));
        var b = await fixture.RunAsync(() =>
        {
            var host = new EngineHost(new ManualClock()) { Renderer = fixture.Renderer! };
            host.MakeCurrent();
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.53f, 0.70f, 0.90f);
            camera.Transform.Position = cameraAt;
            camera.Transform.LookAt(new Vector3(0, 0, 8));
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = MathX.Euler(50, -30, 0);
            return new WorldWindowClient(host);
        });
        return new WindowWorld(fixture, a, b);
    }

    /// <summary>Joins A, then B on the window's thread, each with a template of its own that <paramref name="makeTemplate"/> builds.</summary>
    public async Task JoinBoth(LocalGameServer server, Func<GameObject> makeTemplate)
    {
        A.Join(server.World.IssueTickets("acc-a"), makeTemplate);
        await fixture.RunAsync(() => { B.Join(server.World.IssueTickets("acc-b"), makeTemplate); return true; });
    }

    /// <summary>Runs <paramref name="action"/> on B's host, on the window's thread.</summary>
    public Task<T> OnB<T>(Func<T> action) => fixture.RunAsync(() => B.Run(action));

    /// <summary>Frames of both clients while the network works, until <paramref name="done"/> holds; false after 20 s.</summary>
    public async Task<bool> Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            A.Step();
            await fixture.RunAsync(() => { B.Step(); return true; });
            if (done())
            {
                return true;
            }

            await Task.Delay(TimeSpan.FromSeconds(Frame));
        }

        return false;
    }

    /// <summary>
    /// <paramref name="total"/> frames that follow the wall clock (after a stall of the machine one frame a turn, with
    /// the sockets heard between): <paramref name="moveOnA"/> at the frame's time on A and a step of A, then a step of
    /// B in the window and <paramref name="seeOnB"/>, whose answer goes to <paramref name="record"/> with the time.
    /// The last frame's picture is kept in <see cref="Picture"/>.
    /// </summary>
    public async Task RunPaced<T>(int total, Action<double> moveOnA, Func<T> seeOnB, Action<double, T> record)
    {
        var wall = Stopwatch.StartNew();
        var frames = 0;
        while (frames < total)
        {
            var due = Math.Min((int)(wall.Elapsed.TotalSeconds / Frame) - frames, 1);
            for (var i = 0; i < due; i++, frames++)
            {
                var t = frames * Frame;
                A.Run(() =>
                {
                    moveOnA(t);
                    return true;
                });
                A.Step();
                var capture = frames == total - 1;
                var seen = await fixture.RunAsync(() =>
                {
                    void Capture(RenderFrame frame) => Picture = ScreenCapture.Read();
                    if (capture)
                    {
                        fixture.Renderer!.FrameDrawn += Capture;
                    }

                    B.Step();
                    fixture.Renderer!.FrameDrawn -= Capture;
                    return B.Run(seeOnB);
                });
                record(t, seen);
            }

            await Task.Delay(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        A.Run(() =>
        {
            A.Host.Dispose();
            return true;
        });
        await fixture.RunAsync(() =>
        {
            B.Host.Dispose();
            return true;
        });
        EngineHost.ClearCurrent();
    }
}
