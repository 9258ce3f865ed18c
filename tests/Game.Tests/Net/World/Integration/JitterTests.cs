using System.Numerics;
using Engine;
using Engine.Physics;
using Tests.Shared.World;
using Xunit.Abstractions;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World.Integration;

/// <summary>
/// A body moving on a circle, seen by another client through a local server that delays, jitters and holds back
/// its frames. The clients' clocks advance in frames of 1/60 s that follow the server's clock, so the delays mean
/// what they say; what is measured is where the remote copy is, frame by frame.
/// </summary>
[Collection(WorldServerCollection.Name)]
public sealed class JitterTests(ITestOutputHelper output)
{
    private const float Radius = 5f;
    private const float Speed = 5f;
    private const double Frame = 1.0 / 60;

    private static void AddBody(WorldClient client, uint id) => client.Client.Run(() =>
    {
        PhysicsWorld.For(client.Client.Host);
        var obj = GameNetworkHandler.Instance.FindObject(id)!;
        var rb = obj.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        obj.GameObject.AddComponent<BoxCollider>();
        obj.GameObject.AddComponent<NetworkPhysics>();
    });

    private static Vector3 OnCircle(double t)
    {
        var angle = (float)(t * Speed / Radius);
        return new Vector3(Radius * MathF.Cos(angle), 0, Radius * MathF.Sin(angle));
    }

    [Fact]
    public async Task ARemoteBodyOnACircleStaysNearItsPathAndMovesWithoutStepsThroughAJitteryServer()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();

        var id = (await world.SpawnByA(h => h.RequestSpawn(a.Template, OnCircle(0), Quaternion.Identity)))[0];
        AddBody(a, id);
        AddBody(b, id);

        server.World.Faults.MakeJittery();

        var radial = new List<float>();
        var steps = new List<float>();
        var lags = new List<float>();
        var stalled = 0;
        Vector3? last = null;
        await WorldPump.Paced(8 * 60, Frame, (t, afterStall) =>
        {
            a.Client.Run(() => GameNetworkHandler.Instance.FindObject(id)!.GetComponent<Rigidbody>()!.Position = OnCircle(t));
            a.Client.Step(Frame);
            b.Client.Step(Frame);
            var seen = b.Client.Run(() => GameNetworkHandler.Instance.FindObject(id)!.GetComponent<Rigidbody>()!.Position);
            if (t >= 1.0)
            {
                radial.Add(MathF.Abs(new Vector2(seen.X, seen.Z).Length() - Radius) + MathF.Abs(seen.Y));
                // A stall of the test machine holds the in-process server too and lets its frames out in a burst,
                // a delay beyond what the faults inject; a step just after one measures the machine, not the
                // smoothing. Such frames are counted, and they may be only a few. The server's timer can run late
                // while this loop keeps time: its late frames count the same way.
                var serverLate = Environment.TickCount64 - server.World.Faults.LastLateRelease <= WorldPump.AfterStallSeconds * 1000;
                if (afterStall || serverLate)
                {
                    stalled++;
                }
                else
                {
                    steps.Add(Vector3.Distance(seen, last!.Value));
                }
                var seenAngle = MathF.Atan2(seen.Z, seen.X);
                var trueAngle = (float)(t * Speed / Radius);
                lags.Add((float)Math.IEEERemainder(trueAngle - seenAngle, 2 * Math.PI) * Radius);
            }

            last = seen;
        });

        var report = $"after 1 s: path error max {radial.Max():0.000} m, mean {radial.Average():0.000} m; "
            + $"largest step in a frame {steps.Max():0.000} m (mean {steps.Average():0.000} m); "
            + $"trailing the owner by {lags.Average():0.00} m on average (max {lags.Max():0.00} m); {radial.Count} frames, "
            + $"{stalled} of them just after a stall of the machine";
        output.WriteLine(report);
        Assert.True(radial.Max() < 0.5f, report);
        Assert.True(stalled < radial.Count / 4, "the machine stalled too often to measure the steps: " + report);
        Assert.True(steps.Max() <= 0.3f, report);
        Assert.True(steps.Average() > 0.05f, "the remote copy moves: " + report);

        // On a circle any point is on the path; the copy must also keep up, within a second of the owner.
        Assert.True(lags.Max() < Speed, report);
    }

    /// <summary>A platform swinging along x between −3 and 3 m, one way in 4 s.</summary>
    private static Vector3 PlatformAt(double t) => new(-3f * MathF.Cos((float)(t * Math.PI / 4)), 0, 0);

    [Fact]
    public async Task ARiderStaysOnTheOtherClientsCopyOfItsPlatformThroughAJitteryServer()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        await world.JoinBoth();

        var ids = await world.SpawnByA(
            h =>
            {
                h.RequestSpawn(a.Template, PlatformAt(0), Quaternion.Identity);
                h.RequestSpawn(a.Template, PlatformAt(0) + new Vector3(0.4f, 0.55f, -0.3f), Quaternion.Identity);
            },
            count: 2);
        var (platform, rider) = (ids[0], ids[1]);

        foreach (var c in new[] { a, b })
        {
            c.Client.Run(() =>
            {
                PhysicsWorld.For(c.Client.Host);
                PlatformRide.Dress(platform, rider);
            });
        }

        server.World.Faults.MakeJittery();

        (Vector3 Platform, Vector3 Rider) Seen(WorldClient c) => c.Client.Run(() => (
            GameNetworkHandler.Instance.FindObject(platform)!.GetComponent<Rigidbody>()!.Position,
            GameNetworkHandler.Instance.FindObject(rider)!.GetComponent<Rigidbody>()!.Position));

        var offsets = new List<float>();
        var ownerOffsets = new List<float>();
        var steps = new List<float>();
        var anchoredFrames = 0;
        Vector3? last = null;
        await WorldPump.Paced(8 * 60, Frame, t =>
        {
            a.Client.Run(() => GameNetworkHandler.Instance.FindObject(platform)!.GetComponent<Rigidbody>()!.Position = PlatformAt(t));
            a.Client.Step(Frame);
            b.Client.Step(Frame);
            var owner = Seen(a);
            var seen = Seen(b);
            if (t >= 1.0)
            {
                var off = seen.Rider - seen.Platform;
                offsets.Add(new Vector2(off.X - 0.4f, off.Z + 0.3f).Length() + MathF.Abs(off.Y - 0.55f));
                var own = owner.Rider - owner.Platform;
                ownerOffsets.Add(new Vector2(own.X - 0.4f, own.Z + 0.3f).Length() + MathF.Abs(own.Y - 0.55f));
                steps.Add(Vector3.Distance(seen.Rider, last!.Value));
                if (b.Client.Run(() => GameNetworkHandler.Instance.FindObject(rider)!.GetComponent<NetworkPhysics>()!.Anchor!.HasAnchor))
                {
                    anchoredFrames++;
                }
            }

            last = seen.Rider;
        });

        var report = $"after 1 s: rider off its place on the platform, other client max {offsets.Max():0.000} m "
            + $"(mean {offsets.Average():0.000} m), owner max {ownerOffsets.Max():0.000} m; "
            + $"largest step of the rider in a frame {steps.Max():0.000} m (mean {steps.Average():0.000} m); "
            + $"anchored in {anchoredFrames} of {offsets.Count} frames";
        output.WriteLine(report);
        Assert.Equal(offsets.Count, anchoredFrames);
        Assert.True(ownerOffsets.Max() < 0.1f, report);
        Assert.True(offsets.Max() < 0.1f, report);
        Assert.True(steps.Max() <= 0.3f, report);
        Assert.True(steps.Average() > 0.02f, "the rider moves: " + report);
    }
}
