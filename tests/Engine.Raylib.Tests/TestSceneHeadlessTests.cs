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

    private static void MeshAssert(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
