using System.Numerics;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using LocalServer;
using LocalServer.World;
using Tests.Shared.Diagnostics;
using Xunit.Abstractions;
using Zyvel.GameNetwork.General;

namespace Engine.Raylib.Tests;

/// <summary>
/// Two clients of one local server that delays, jitters and holds back its frames; one of them draws in the real
/// window (under xvfb-run). The other owns a moving platform and a crate riding it: the drawing client sees the
/// crate stay on its own copy of the platform and move smoothly, frame by frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RemotePlatformWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const double Frame = 1.0 / 60;
    private const string Template = "Body";
    private static readonly Vector3 RiderPlace = new(0.4f, 0.55f, -0.3f);
    private static readonly Color PlatformColor = new(0.20f, 0.25f, 0.85f);
    private static readonly Color CrateColor = new(0.90f, 0.30f, 0.10f);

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
            var body = GameObject.NewTemplate(RemotePlatformWindowTests.Template);
            body.AddComponent<NetworkObject>();
            Template = body.GetComponent<NetworkObject>()!;
            Assets.Register(NetworkObjectsConfig.AssetPath, new NetworkObjectsConfig { networkObjects = { Template } });
            WorldSceneSettings.AddToGameScene();
            var link = WorldSessionLink.Current;
            link.SendPing = answered => answered();
            link.SmallPacketsActive = static () => false;
            link.EnableSmallPackets = static () => { };
            GameNetworkHandler.Instance.JoinWorld(ticket.ConnectionString, ticket.Ticket, ticket.SpareTicket);
            return true;
        });

        /// <summary>Makes the two spawned bodies a kinematic platform and a crate that rides it, as every client's copy is.</summary>
        public void Dress(uint platform, uint rider) => Run(() =>
        {
            var p = GameNetworkHandler.Instance.FindObject(platform)!.GameObject;
            p.AddComponent<Rigidbody>().IsKinematic = true;
            p.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 3f);
            p.AddComponent<NetworkPhysics>();
            var r = GameNetworkHandler.Instance.FindObject(rider)!.GameObject;
            r.AddComponent<Rigidbody>().Mass = 20f;
            r.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            r.AddComponent<NetworkPhysics>();
            r.AddComponent<MovingPlatformTracker>();
            if (Host.Renderer is not null)
            {
                var slab = new GameObject("Slab");
                slab.Transform.SetParent(p.Transform);
                slab.Transform.LocalScale = new Vector3(3f, 0.3f, 3f);
                var slabLook = slab.AddComponent<MeshRenderer>();
                slabLook.Mesh = MeshBuilder.Box(Vector3.One);
                slabLook.Material = new Material(PlatformColor, "Platform");
                var crateLook = r.AddComponent<MeshRenderer>();
                crateLook.Mesh = MeshBuilder.Box(new Vector3(0.8f));
                crateLook.Material = new Material(CrateColor, "Crate");
            }

            return true;
        });

        public void Step() => Run(() =>
        {
            Host.Step(Frame);
            return true;
        });

        public (Vector3 Platform, Vector3 Rider) Seen(uint platform, uint rider) => Run(() => (
            GameNetworkHandler.Instance.FindObject(platform)!.GetComponent<Rigidbody>()!.Position,
            GameNetworkHandler.Instance.FindObject(rider)!.GetComponent<Rigidbody>()!.Position));
    }

    /// <summary>The platform swings along x between −3 and 3 m, one way in 4 s.</summary>
    private static Vector3 PlatformAt(double t) => new(-3f * MathF.Cos((float)(t * Math.PI / 4)), 0, 8);

    [SkippableFact]
    public async Task ACrateOnAPlatformMovedByAnotherClientStaysOnItAndMovesSmoothlyInTheWindow()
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
            camera.Transform.Position = new Vector3(0, 7, 0);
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
                GameNetworkHandler.Instance.RequestSpawn(a.Template, PlatformAt(0), Quaternion.Identity);
                GameNetworkHandler.Instance.RequestSpawn(a.Template, PlatformAt(0) + RiderPlace, Quaternion.Identity);
                return true;
            });
            uint platform = 0, rider = 0;
            Assert.True(await Pump(() =>
            {
                var ids = a.Run(() => GameNetworkHandler.Instance.OwnObjects.Select(o => o.NetworkId).Order().ToArray());
                if (ids.Length < 2)
                {
                    return false;
                }

                (platform, rider) = (ids[0], ids[1]);
                return b.Run(() => GameNetworkHandler.Instance.FindObject(platform) is not null && GameNetworkHandler.Instance.FindObject(rider) is not null);
            }), "B sees A's platform and crate");
            a.Dress(platform, rider);
            await fixture.RunAsync(() => { b.Dress(platform, rider); return true; });

            server.World.Faults.DelayMs = 50;
            server.World.Faults.JitterMs = 100;
            server.World.Faults.HoldBackPercent = 10;
            server.World.Faults.HoldBackMs = 50;

            var steps = new List<float>();
            var offsets = new List<float>();
            Vector3? last = null;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            var frames = 0;
            const int total = 6 * 60;
            CapturedImage? picture = null;
            (Vector3 Platform, Vector3 Rider) seenLast = default;
            while (frames < total)
            {
                var due = Math.Min((int)(wall.Elapsed.TotalSeconds / Frame) - frames, 1);
                for (var i = 0; i < due; i++, frames++)
                {
                    var t = frames * Frame;
                    a.Run(() => GameNetworkHandler.Instance.FindObject(platform)!.GetComponent<Rigidbody>()!.Position = PlatformAt(t));
                    a.Step();
                    var capture = frames == total - 1;
                    var seen = await fixture.RunAsync(() =>
                    {
                        void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
                        if (capture)
                        {
                            fixture.Renderer!.FrameDrawn += Capture;
                        }

                        b.Step();
                        fixture.Renderer!.FrameDrawn -= Capture;
                        return b.Seen(platform, rider);
                    });
                    if (t >= 1.0 && last is not null)
                    {
                        steps.Add(Vector3.Distance(seen.Rider, last.Value));
                        var off = seen.Rider - seen.Platform - RiderPlace;
                        offsets.Add(off.Length());
                    }

                    last = seen.Rider;
                    seenLast = seen;
                }

                await Task.Delay(1);
            }

            var report = $"crate off its place on the platform: max {offsets.Max():0.000} m, mean {offsets.Average():0.000} m; "
                + $"largest step in a frame {steps.Max():0.000} m, mean {steps.Average():0.000} m";
            output.WriteLine(report);
            Assert.True(offsets.Max() < 0.1f, report);
            Assert.True(steps.Max() <= 0.3f, report);
            Assert.True(steps.Average() > 0.02f, "the crate moves: " + report);
            Assert.True(b.Run(() => GameNetworkHandler.Instance.FindObject(rider)!.GetComponent<NetworkPhysics>()!.Anchor!.IsAnchored), "B places the crate on the platform");

            // Crate and platform are drawn where B holds them.
            Assert.NotNull(picture);
            var camera = await fixture.RunAsync(() => b.Run(() => GameObject.FindObjectOfType<Camera>()!));
            var crateAt = await fixture.RunAsync(() => b.Run(() => camera.WorldToScreenPoint(seenLast.Rider + new Vector3(0, 0.4f, 0))));
            var slabAt = await fixture.RunAsync(() => b.Run(() => camera.WorldToScreenPoint(seenLast.Platform + new Vector3(-1.1f, 0.15f, 1.1f))));
            var crate = picture!.Average((int)crateAt.X, picture.Height - 1 - (int)crateAt.Y, 2);
            var slab = picture.Average((int)slabAt.X, picture.Height - 1 - (int)slabAt.Y, 2);
            Assert.True(crate.R > 0.4f && crate.R > 2 * crate.B, $"no crate at {crateAt}: {crate} ({report})");
            Assert.True(slab.B > 0.3f && slab.B > 1.5f * slab.R, $"no platform at {slabAt}: {slab} ({report})");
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
