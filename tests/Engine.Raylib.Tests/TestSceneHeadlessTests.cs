using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Game.Content.TestScene;

namespace Engine.Raylib.Tests;

/// <summary>The test scene on the headless host: what would be drawn and how the capsule walks.</summary>
public sealed class TestSceneHeadlessTests : IDisposable
{
    private readonly EngineHost host = new(new ManualClock());
    private readonly RecordingRenderer renderer = new(1280, 720);
    private readonly HeadlessInput input = new();
    private readonly ProceduralTestScene scene;

    public TestSceneHeadlessTests()
    {
        host.Renderer = renderer;
        host.Input = input;
        scene = ProceduralTestScene.Build("127.0.0.1:5000");
    }

    public void Dispose() => host.Dispose();

    private void Run(int frames)
    {
        host.RunFrames(frames, 0.02);
        host.MakeCurrent();
    }

    [Fact]
    public void TheRecordingSeesTheGroundTheBuildingsTheCapsuleTheSunAndTheStatus()
    {
        Run(1);
        var frame = renderer.LastFrame!;
        var view = Assert.Single(frame.Cameras);
        Assert.Same(scene.Camera, view.Camera);
        Assert.Equal(ProceduralTestScene.SkyColor, view.BackgroundColor);
        var drawn = view.Meshes.Select(m => m.Renderer.GameObject).ToList();
        Assert.Contains(scene.Ground, drawn);
        Assert.Contains(scene.Player, drawn);
        // All but the two blocks behind the start are in view.
        Assert.Equal(
            ProceduralTestScene.BuildingPlan.Where(b => b.Base.Z > 0).Select(b => b.Name),
            scene.Buildings.Where(drawn.Contains).Select(b => b.Name));
        foreach (var (name, basePoint, size, color) in ProceduralTestScene.BuildingPlan.Where(b => b.Base.Z > 0))
        {
            var draw = view.Meshes.Single(m => m.Renderer.GameObject.Name == name);
            Assert.Equal(color, draw.Color);
            Assert.Equal(basePoint + new Vector3(0, size.Y / 2, 0), draw.World.Translation);
        }
        Assert.Same(scene.Sun, frame.Sun!.Value.Light);
        var status = Assert.Single(frame.Texts);
        Assert.Contains("server 127.0.0.1:5000", status.Text);
        Assert.Contains("position (0.0, 1.0, 0.0)", status.Text);
    }

    [Fact]
    public void HoldingWWalksTheCapsuleForwardAndTheCameraFollows()
    {
        Run(2);
        var cameraStart = scene.Camera.Transform.Position;
        input.Press(KeyCode.W);
        Run(50);
        var p = scene.Player.Transform.Position;
        // One second at 5 m/s, less the third of a second the axis takes to ease in.
        Assert.InRange(p.Z, 4f, 5f);
        Assert.InRange(MathF.Abs(p.X), 0, 1e-3f);
        Assert.Equal(1f, p.Y, 4);
        Assert.True(scene.Camera.Transform.Position.Z > cameraStart.Z + 3, "the camera stays behind");
        Assert.True(scene.Camera.Transform.Position.Z < p.Z, "the camera stays behind");
        Assert.Contains($"position (0.0, 1.0, {p.Z:0.0})", renderer.LastFrame!.Texts[0].Text);
    }

    [Fact]
    public void DirectionsFollowTheCamera()
    {
        var follow = scene.Camera.GetComponent<FollowCamera>()!;
        follow.Yaw = 90;
        follow.SnapToTarget();
        input.Press(KeyCode.W);
        Run(50);
        var p = scene.Player.Transform.Position;
        // The camera now looks down +X, so forward is +X; D would then be -Z.
        Assert.InRange(p.X, 4f, 5f);
        Assert.InRange(MathF.Abs(p.Z), 0, 1e-3f);
        MeshAssert(Vector3.UnitX, scene.Player.Transform.Forward, 0.02f);
        input.Release(KeyCode.W);
        input.Press(KeyCode.D);
        Run(50);
        Assert.True(scene.Player.Transform.Position.Z < -3, $"D walked to {scene.Player.Transform.Position}");
    }

    [Fact]
    public void WalkingIntoACratePushesItAndStaysOnItsPath()
    {
        var crate = scene.Crates[0];
        var start = crate.Transform.Position;
        scene.Player.Transform.Position = new Vector3(start.X, 1f, start.Z - 3f);
        Run(25);
        // The crates settle where they were put.
        Assert.Equal(start.X, crate.Transform.Position.X, 0.02f);
        Assert.Equal(start.Z, crate.Transform.Position.Z, 0.02f);

        input.Press(KeyCode.W);
        Run(100);

        var player = scene.Player.Transform.Position;
        var pushed = crate.Transform.Position;
        Assert.True(pushed.Z > start.Z + 2f, $"the crate was pushed ahead: {start} -> {pushed}");
        Assert.True(pushed.Z > player.Z, "the crate stays in front of the capsule");
        // The capsule keeps to the ground whatever it pushes.
        Assert.Equal(1f, player.Y, 2);
        Assert.Equal(start.X, player.X, 0.05f);
    }

    [Fact]
    public void EachStrideClicksThroughTheMixer()
    {
        var steps = scene.Player.GetComponent<StepSounds>()!;
        var audio = Engine.Audio.AudioEngine.ForHost(host);
        Run(5);
        Assert.Equal(0, steps.Steps);
        input.Press(KeyCode.W);
        var block = new float[8192];
        var loudest = 0f;
        for (var i = 0; i < 50; i++)
        {
            Run(1);
            var n = audio.CopyLastOutput(block);
            for (var j = 0; j < n; j++)
            {
                loudest = MathF.Max(loudest, MathF.Abs(block[j]));
            }
        }
        var walked = scene.Player.GetComponent<TestWalker>()!.DistanceWalked;
        Assert.InRange(steps.Steps, (int)(walked / steps.Stride) - 1, (int)(walked / steps.Stride));
        Assert.True(steps.Steps >= 4, $"{steps.Steps} clicks over {walked} m");
        Assert.True(loudest > 0.05f, $"the clicks reached the output (peak {loudest})");
    }

    [Fact]
    public void AStillFrameAllocatesNothing()
    {
        // Long enough for the crates to settle and the frame-rate readout to stop changing.
        Run(150);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(100, 0.02);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.MakeCurrent();
        Assert.True(allocated == 0, $"{allocated} B over 100 still frames");
        Assert.Contains("50 fps", renderer.LastFrame!.Texts[0].Text);
    }

    private static void MeshAssert(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
