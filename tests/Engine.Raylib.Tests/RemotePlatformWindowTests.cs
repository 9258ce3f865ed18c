/*
 * Checks that a crate riding a platform, both moved by client A, stays in place on the platform
 * when client B draws them while the server's frames are disturbed. A spawns two plain networked
 * bodies, Dress turns them into platform and crate on both clients, and only then are the server's
 * faults switched on. RunPaced moves A's platform along PlatformAt and samples both of B's bodies
 * through Seen. The samples give the crate's drift and step lengths, and the last picture is
 * checked for both colours.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using LocalServer;
using Tests.Shared.Diagnostics;
using Tests.Shared.World;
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
    private const string Template = "Body";
    /// <summary>
    /// The crate's offset from the platform's position. It is used twice, to spawn the crate and as
    /// the place its drift is measured from, so both uses must keep the same value.
    /// </summary>
    private static readonly Vector3 RiderPlace = new(0.4f, 0.55f, -0.3f);
    private static readonly Color PlatformColor = new(0.20f, 0.25f, 0.85f);
    private static readonly Color CrateColor = new(0.90f, 0.30f, 0.10f);

    private static GameObject BodyTemplate()
    {
        var body = GameObject.NewTemplate(Template);
        body.AddComponent<NetworkObject>();
        return body;
    }

    /// <summary>Makes the two spawned bodies a kinematic platform and a crate that rides it, as every client's copy is.</summary>
    private static void Dress(WorldWindowClient client, uint platform, uint rider) => client.Run(() =>
    {
        var (p, r) = PlatformRide.Dress(platform, rider);
        // A client without a renderer needs only the physics set up above; the meshes are for the
        // one that draws.
        if (client.Host.Renderer is not null)
        {
            // The slab is a child object so that the platform's size scales only the drawn box and
            // leaves the platform's own transform unscaled.
            var slab = new GameObject("Slab");
            slab.Transform.SetParent(p.Transform);
            slab.Transform.LocalScale = PlatformRide.PlatformSize;
            var slabLook = slab.AddComponent<MeshRenderer>();
            slabLook.Mesh = MeshBuilder.Box(Vector3.One);
            slabLook.Material = new Material(PlatformColor, "Platform");
            var crateLook = r.AddComponent<MeshRenderer>();
            crateLook.Mesh = MeshBuilder.Box(PlatformRide.CrateSize);
            crateLook.Material = new Material(CrateColor, "Crate");
        }

        return true;
    });

    private static (Vector3 Platform, Vector3 Rider) Seen(uint platform, uint rider) => (
        GameNetworkHandler.Instance.FindObject(platform)!.GetComponent<Rigidbody>()!.Position,
        GameNetworkHandler.Instance.FindObject(rider)!.GetComponent<Rigidbody>()!.Position);

    /// <summary>The platform swings along x between −3 and 3 m, one way in 4 s.</summary>
    private static Vector3 PlatformAt(double t) => new(-3f * MathF.Cos((float)(t * Math.PI / 4)), 0, 8);

    [SkippableFact]
    public async Task ACrateOnAPlatformMovedByAnotherClientStaysOnItAndMovesSmoothlyInTheWindow()
    {
        fixture.SkipWithoutDisplay();
        await using var server = await LocalGameServer.StartAsync(WindowWorld.ServerOptions, CancellationToken.None);
        using var log = new LogCapture(allThreads: true);
        await using var world = await WindowWorld.OpenAsync(fixture, cameraAt: new Vector3(0, 7, 0));
        var (a, b) = (world.A, world.B);
        await world.JoinBoth(server, BodyTemplate);

        Assert.True(await world.Pump(() => a.Run(() => GameNetworkHandler.Instance.IsJoined)
            && b.Run(() => GameNetworkHandler.Instance.IsJoined)), "both joined");
        a.Run(() =>
        {
            GameNetworkHandler.Instance.RequestSpawn(a.Template, PlatformAt(0), Quaternion.Identity);
            GameNetworkHandler.Instance.RequestSpawn(a.Template, PlatformAt(0) + RiderPlace, Quaternion.Identity);
            return true;
        });
        uint platform = 0, rider = 0;
        Assert.True(await world.Pump(() =>
        {
            // Ids are sorted so that the lower one is taken as the platform, which was requested
            // first. Swapping the two spawn requests above would swap the roles. Until both bodies
            // exist the condition returns false and the pump goes on.
            var ids = a.Run(() => GameNetworkHandler.Instance.OwnObjects.Select(o => o.NetworkId).Order().ToArray());
            if (ids.Length < 2)
            {
                return false;
            }

            (platform, rider) = (ids[0], ids[1]);
            return b.Run(() => GameNetworkHandler.Instance.FindObject(platform) is not null && GameNetworkHandler.Instance.FindObject(rider) is not null);
        }), "B sees A's platform and crate");
        Dress(a, platform, rider);
        // B's dressing creates meshes and materials for the window, so it goes through the
        // fixture, while A's is called directly.
        await fixture.RunAsync(() => { Dress(b, platform, rider); return true; });

        // The faults start only after joining, spawning and dressing, so those steps run over an
        // undisturbed connection and the sampling below does not.
        server.World.Faults.MakeJittery();

        var steps = new List<float>();
        var offsets = new List<float>();
        Vector3? last = null;
        const int total = 6 * 60;
        (Vector3 Platform, Vector3 Rider) seenLast = default;
        await world.RunPaced(
            total,
            t => GameNetworkHandler.Instance.FindObject(platform)!.GetComponent<Rigidbody>()!.Position = PlatformAt(t),
            () => Seen(platform, rider),
            (t, seen) =>
            {
                if (t >= 1.0 && last is not null)
                {
                    steps.Add(Vector3.Distance(seen.Rider, last.Value));
                    // Zero when the crate sits exactly at its place. With the platform at (1, 0,
                    // 8) the crate belongs at (1.4, 0.55, 7.7); a crate seen at x = 1.45 would
                    // give a length of 0.05 m.
                    var off = seen.Rider - seen.Platform - RiderPlace;
                    offsets.Add(off.Length());
                }

                last = seen.Rider;
                seenLast = seen;
            });

        var report = $"crate off its place on the platform: max {offsets.Max():0.000} m, mean {offsets.Average():0.000} m; "
            + $"largest step in a frame {steps.Max():0.000} m, mean {steps.Average():0.000} m";
        output.WriteLine(report);
        Assert.True(offsets.Max() < 0.1f, report);
        Assert.True(steps.Max() <= 0.3f, report);
        // From 1 s to 6 s the platform travels about 8.1 m, from x = -2.1 to 3 and back to 0. At
        // 60 frames a second that is a mean of 0.027 m a frame, just above this limit; its fastest
        // even step is about 0.04 m.
        Assert.True(steps.Average() > 0.02f, "the crate moves: " + report);
        // Small offsets alone could come from two separately smoothed bodies; this makes sure that
        // B's crate is really held by an anchor.
        Assert.True(b.Run(() => GameNetworkHandler.Instance.FindObject(rider)!.GetComponent<NetworkPhysics>()!.Anchor!.HasAnchor), "B places the crate on the platform");

        // Crate and platform are drawn where B holds them.
        var picture = world.Picture;
        Assert.NotNull(picture);
        var camera = await world.OnB(() => GameObject.FindObjectOfType<Camera>()!);
        var crateAt = await world.OnB(() => camera.WorldToScreenPoint(seenLast.Rider + new Vector3(0, 0.4f, 0)));
        // This point lies towards the platform's far left corner, away from the crate, which sits
        // right of the middle and nearer the camera's side.
        var slabAt = await world.OnB(() => camera.WorldToScreenPoint(seenLast.Platform + new Vector3(-1.1f, 0.15f, 1.1f)));
        var crate = picture!.Average((int)crateAt.X, picture.Height - 1 - (int)crateAt.Y, 2);
        var slab = picture.Average((int)slabAt.X, picture.Height - 1 - (int)slabAt.Y, 2);
        Assert.True(crate.R > 0.4f && crate.R > 2 * crate.B, $"no crate at {crateAt}: {crate} ({report})");
        Assert.True(slab.B > 0.3f && slab.B > 1.5f * slab.R, $"no platform at {slabAt}: {slab} ({report})");
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }
}
