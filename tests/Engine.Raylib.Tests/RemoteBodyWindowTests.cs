using System.Numerics;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Tests.Shared.Diagnostics;
using Xunit.Abstractions;
using LocalServer;
using LocalServer.World;
using Zyvel.GameNetwork.General;

namespace Engine.Raylib.Tests;

/// <summary>
/// Two clients of one local server, one of them drawing in the real window (under xvfb-run): a ball that the other
/// client moves on a circle is seen moving smoothly, frame by frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RemoteBodyWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const float Radius = 4f;
    private const float Speed = 5f;
    private const double Frame = 1.0 / 60;
    private const string Template = "Ball";
    private static readonly Color BallColor = new(0.95f, 0.35f, 0.10f);

    private sealed class Client(EngineHost host)
    {
        public EngineHost Host { get; } = host;

        public NetworkObject Template { get; private set; } = null!;

        public T Run<T>(Func<T> action)
        {
            Host.MakeCurrent();
            return action();
        }

        public void Join(WorldTicket ticket) => Run(() =>
        {
            PhysicsWorld.For(Host);
            var ball = GameObject.NewTemplate(RemoteBodyWindowTests.Template);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>().IsKinematic = true;
            ball.AddComponent<NetworkObject>();
            ball.AddComponent<NetworkPhysics>();
            Template = ball.GetComponent<NetworkObject>()!;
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
            Host.Step(Frame);
            return true;
        });
    }

    private static Vector3 OnCircle(double t)
    {
        var angle = (float)(t * Speed / Radius);
        return new Vector3(Radius * MathF.Cos(angle), 1, 8 + (Radius * MathF.Sin(angle)));
    }

    [SkippableFact]
    public async Task ABallMovedByAnotherClientMovesSmoothlyInTheWindow()
    {
        Skip.IfNot(fixture.Available, "no display answers (window tests run under xvfb-run -a)");
        await using var server = await LocalGameServer.StartAsync(new LocalServerOptions { ApiKey = "window-test", Port = 0 }, CancellationToken.None);
        using var log = new LogCapture(allThreads: true);
        var a = new Client(new EngineHost(new ManualClock()));
        var b = await fixture.RunAsync(() =>
        {
            var host = new EngineHost(new ManualClock()) { Renderer = fixture.Renderer! };
            host.MakeCurrent();
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.BackgroundColor = new Color(0.53f, 0.70f, 0.90f);
            camera.Transform.Position = new Vector3(0, 9, -4);
            camera.Transform.LookAt(new Vector3(0, 0, 8));
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            sun.Transform.Rotation = MathX.Euler(50, -30, 0);
            return new Client(host);
        });

        try
        {
            a.Join(server.World.IssueTickets("acc-a"));
            await fixture.RunAsync(() => { b.Join(server.World.IssueTickets("acc-b")); return true; });

            async Task<bool> Pump(Func<bool> done)
            {
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (DateTime.UtcNow < deadline)
                {
                    a.Step();
                    await fixture.RunAsync(() => { b.Step(); return true; });
                    if (done())
                    {
                        return true;
                    }

                    await Task.Delay(TimeSpan.FromSeconds(Frame));
                }

                return false;
            }

            Assert.True(await Pump(() => a.Run(() => GameNetworkHandler.Instance.IsJoined)
                && b.Run(() => GameNetworkHandler.Instance.IsJoined)), "both joined");
            a.Run(() =>
            {
                GameNetworkHandler.Instance.RequestSpawn(a.Template, OnCircle(0), Quaternion.Identity);
                return true;
            });
            uint id = 0;
            Assert.True(await Pump(() =>
            {
                id = a.Run(() => GameNetworkHandler.Instance.OwnObjects.FirstOrDefault()?.NetworkId ?? 0);
                return id != 0 && b.Run(() => GameNetworkHandler.Instance.FindObject(id)) is not null;
            }), "B sees A's ball");

            // A template's renderer is cloned without its mesh and material: B dresses its copy itself.
            await fixture.RunAsync(() => b.Run(() =>
            {
                var look = GameNetworkHandler.Instance.FindObject(id)!.GameObject.AddComponent<MeshRenderer>();
                look.Mesh = MeshBuilder.Sphere(0.5f);
                look.Material = new Material(BallColor, "Ball");
                return true;
            }));

            var steps = new List<float>();
            var radial = new List<float>();
            Vector3? last = null;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var frames = 0;
            CapturedImage? picture = null;
            Vector3 seenLast = default;
            while (frames < 5 * 60)
            {
                var due = Math.Min((int)(wall.Elapsed.TotalSeconds / Frame) - frames, 1);
                for (var i = 0; i < due; i++, frames++)
                {
                    var t = frames * Frame;
                    a.Run(() => GameNetworkHandler.Instance.FindObject(id)!.GetComponent<Rigidbody>()!.Position = OnCircle(t));
                    a.Step();
                    var capture = frames == (5 * 60) - 1;
                    var seen = await fixture.RunAsync(() =>
                    {
                        void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
                        if (capture)
                        {
                            fixture.Renderer!.FrameDrawn += Capture;
                        }

                        b.Step();
                        fixture.Renderer!.FrameDrawn -= Capture;
                        return b.Run(() => GameNetworkHandler.Instance.FindObject(id)!.Transform.Position);
                    });
                    if (t >= 1.0 && last is not null)
                    {
                        steps.Add(Vector3.Distance(seen, last.Value));
                        radial.Add(MathF.Abs(new Vector2(seen.X, seen.Z - 8).Length() - Radius) + MathF.Abs(seen.Y - 1));
                    }

                    last = seen;
                    seenLast = seen;
                }

                await Task.Delay(1);
            }

            var report = $"largest step {steps.Max():0.000} m, mean {steps.Average():0.000} m; path error max {radial.Max():0.000} m";
            output.WriteLine(report);
            Assert.True(steps.Max() <= 0.3f, report);
            Assert.True(steps.Average() > 0.04f, "the ball moves: " + report);
            Assert.True(radial.Max() < 0.5f, report);

            // The ball is drawn where B holds it.
            var screen = await fixture.RunAsync(() => b.Run(() => GameObject.FindObjectOfType<Camera>()!.WorldToScreenPoint(seenLast)));
            Assert.NotNull(picture);
            var colour = picture!.Average((int)screen.X, picture.Height - 1 - (int)screen.Y, 2);
            Assert.True(colour.R > 0.4f && colour.R > 2 * colour.B, $"no ball at {screen}: {colour} ({report})");
            Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
        }
        finally
        {
            a.Run(() =>
            {
                a.Host.Dispose();
                return true;
            });
            await fixture.RunAsync(() =>
            {
                b.Host.Dispose();
                return true;
            });
            EngineHost.ClearCurrent();
        }
    }
}
