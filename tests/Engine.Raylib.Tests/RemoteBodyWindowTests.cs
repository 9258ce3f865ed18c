/*
 * Checks that a networked ball moved by client A looks smooth to client B, which draws in the
 * window. The test starts a local server, joins both clients, lets A spawn the ball, then moves
 * A's rigidbody along OnCircle while RunPaced samples B's transform. The samples become step
 * lengths and distances from the path, and the last picture is searched for the ball's colour
 * where B last held it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using LocalServer;
using Tests.Shared.Diagnostics;
using Xunit.Abstractions;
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
    /// <summary>
    /// In metres a second: at 60 frames a second the ball covers 5 / 60 = 0.083 m a frame, the
    /// figure the step limits below are measured against.
    /// </summary>
    private const float Speed = 5f;
    private const string Template = "Ball";
    private static readonly Color BallColor = new(0.95f, 0.35f, 0.10f);

    /// <summary>The ball's template: a kinematic sphere whose physics travels with it.</summary>
    private static GameObject BallTemplate()
    {
        var ball = GameObject.NewTemplate(Template);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().IsKinematic = true;
        ball.AddComponent<NetworkObject>();
        ball.AddComponent<NetworkPhysics>();
        return ball;
    }

    private static Vector3 OnCircle(double t)
    {
        // Arc length over radius gives the angle in radians: after 1 s it is 5 / 4 = 1.25, so a
        // full turn takes about 5 s. The centre is (0, 1, 8), so t = 0 gives (4, 1, 8).
        var angle = (float)(t * Speed / Radius);
        return new Vector3(Radius * MathF.Cos(angle), 1, 8 + (Radius * MathF.Sin(angle)));
    }

    [SkippableFact]
    public async Task ABallMovedByAnotherClientMovesSmoothlyInTheWindow()
    {
        fixture.SkipWithoutDisplay();
        await using var server = await LocalGameServer.StartAsync(WindowWorld.ServerOptions, CancellationToken.None);
        using var log = new LogCapture(allThreads: true);
        await using var world = await WindowWorld.OpenAsync(fixture, cameraAt: new Vector3(0, 9, -4));
        var (a, b) = (world.A, world.B);
        await world.JoinBoth(server, BallTemplate);

        Assert.True(await world.Pump(() => a.Run(() => GameNetworkHandler.Instance.IsJoined)
            && b.Run(() => GameNetworkHandler.Instance.IsJoined)), "both joined");
        a.Run(() =>
        {
            GameNetworkHandler.Instance.RequestSpawn(a.Template, OnCircle(0), Quaternion.Identity);
            return true;
        });
        // 0 stands for not spawned yet. The pumped condition writes this captured variable, and
        // the code below uses it to find the same ball on both clients.
        uint id = 0;
        Assert.True(await world.Pump(() =>
        {
            id = a.Run(() => GameNetworkHandler.Instance.OwnObjects.FirstOrDefault()?.NetworkId ?? 0);
            return id != 0 && b.Run(() => GameNetworkHandler.Instance.FindObject(id)) is not null;
        }), "B sees A's ball");

        // A template's renderer is cloned without its mesh and material: B dresses its copy itself.
        await world.OnB(() =>
        {
            var look = GameNetworkHandler.Instance.FindObject(id)!.GameObject.AddComponent<MeshRenderer>();
            look.Mesh = MeshBuilder.Sphere(0.5f);
            look.Material = new Material(BallColor, "Ball");
            return true;
        });

        var steps = new List<float>();
        var radial = new List<float>();
        Vector3? last = null;
        Vector3 seenLast = default;
        await world.RunPaced(
            5 * 60,
            t => GameNetworkHandler.Instance.FindObject(id)!.GetComponent<Rigidbody>()!.Position = OnCircle(t),
            () => GameNetworkHandler.Instance.FindObject(id)!.Transform.Position,
            (t, seen) =>
            {
                // The first second is left out, so the start of the movement does not count
                // towards the limits.
                if (t >= 1.0 && last is not null)
                {
                    steps.Add(Vector3.Distance(seen, last.Value));
                    radial.Add(MathF.Abs(new Vector2(seen.X, seen.Z - 8).Length() - Radius) + MathF.Abs(seen.Y - 1));
                }

                last = seen;
                seenLast = seen;
            });

        var report = $"largest step {steps.Max():0.000} m, mean {steps.Average():0.000} m; path error max {radial.Max():0.000} m";
        output.WriteLine(report);
        // 0.3 m allows about three and a half even steps of 0.083 m in one frame; the lower limit
        // on the mean keeps a ball that stands still from passing.
        Assert.True(steps.Max() <= 0.3f, report);
        Assert.True(steps.Average() > 0.04f, "the ball moves: " + report);
        Assert.True(radial.Max() < 0.5f, report);

        // The ball is drawn where B holds it.
        var screen = await world.OnB(() => GameObject.FindObjectOfType<Camera>()!.WorldToScreenPoint(seenLast));
        var picture = world.Picture;
        Assert.NotNull(picture);
        // Screen points count y from the bottom and picture rows from the top, hence the flip.
        var colour = picture!.Average((int)screen.X, picture.Height - 1 - (int)screen.Y, 2);
        Assert.True(colour.R > 0.4f && colour.R > 2 * colour.B, $"no ball at {screen}: {colour} ({report})");
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }
}
