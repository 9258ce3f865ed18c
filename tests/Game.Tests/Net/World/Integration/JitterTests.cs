using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Net.Session;
using LocalServer;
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
    public async Task A_remote_body_on_a_circle_stays_near_its_path_and_moves_without_steps_through_a_jittery_server()
    {
        await using var server = await SessionServer.StartAsync();
        server.World.Options.JoinOnSignIn = true;
        using var a = new WorldClient();
        using var b = new WorldClient();
        Assert.True(await a.SignInAndJoin(server), "A joined");
        Assert.True(await b.SignInAndJoin(server, a), "B joined");

        var known = a.Run(h => h.NetObjects.Keys.ToHashSet());
        a.Run(h => h.RequestSpawn(a.Template, OnCircle(0), Quaternion.Identity));
        uint id = 0;
        Assert.True(await WorldPump.Until(() =>
        {
            id = a.Run(h => h.NetObjects.Keys.FirstOrDefault(k => !known.Contains(k)));
            return id != 0 && b.Run(h => h.FindObject(id)) is not null;
        }, [a, b]));
        AddBody(a, id);
        AddBody(b, id);

        server.World.Faults.DelayMs = 50;
        server.World.Faults.JitterMs = 100;
        server.World.Faults.HoldBackPercent = 10;
        server.World.Faults.HoldBackMs = 50;

        var radial = new List<float>();
        var steps = new List<float>();
        var lags = new List<float>();
        Vector3? last = null;
        var frames = 0;
        var wall = Stopwatch.StartNew();
        const int total = 8 * 60;
        while (frames < total)
        {
            // Frames follow the server's clock; after a stall of the test machine the clients catch up one frame per
            // turn, with the sockets heard between frames, rather than racing through what piled up.
            var due = Math.Min((int)(wall.Elapsed.TotalSeconds / Frame) - frames, 1);
            for (var i = 0; i < due && frames < total; i++, frames++)
            {
                var t = frames * Frame;
                a.Client.Run(() => GameNetworkHandler.Instance.FindObject(id)!.GetComponent<Rigidbody>()!.Position = OnCircle(t));
                a.Client.Step(Frame);
                b.Client.Step(Frame);
                var seen = b.Client.Run(() => GameNetworkHandler.Instance.FindObject(id)!.GetComponent<Rigidbody>()!.Position);
                if (t >= 1.0)
                {
                    radial.Add(MathF.Abs(new Vector2(seen.X, seen.Z).Length() - Radius) + MathF.Abs(seen.Y));
                    steps.Add(Vector3.Distance(seen, last!.Value));
                    var seenAngle = MathF.Atan2(seen.Z, seen.X);
                    var trueAngle = (float)(t * Speed / Radius);
                    lags.Add((float)Math.IEEERemainder(trueAngle - seenAngle, 2 * Math.PI) * Radius);
                }

                last = seen;
            }

            await Task.Delay(1);
        }

        var report = $"after 1 s: path error max {radial.Max():0.000} m, mean {radial.Average():0.000} m; "
            + $"largest step in a frame {steps.Max():0.000} m (mean {steps.Average():0.000} m); "
            + $"trailing the owner by {lags.Average():0.00} m on average (max {lags.Max():0.00} m); {radial.Count} frames";
        output.WriteLine(report);
        Assert.True(radial.Max() < 0.5f, report);
        Assert.True(steps.Max() <= 0.3f, report);
        Assert.True(steps.Average() > 0.05f, "the remote copy moves: " + report);
    }
}
