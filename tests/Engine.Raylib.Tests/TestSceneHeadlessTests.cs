/*
 * Runs the procedural test scene on a host whose renderer records frames instead of showing them
 * and whose input is scripted by the test. The constructor gives the host both before it builds
 * the scene, and xunit makes a new instance for each test, so no test sees another's scene. A test
 * sets up keys or positions, advances time through Run, then reads the scene's objects or the
 * renderer's last frame. Time moves by 0.02 s a frame, so 50 frames are one second and distances
 * can be bounded by speed times time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Content.Humanoid;
using Game.Content.TestScene;
using Tests.Shared.Frames;

namespace Engine.Raylib.Tests;

/// <summary>The test scene on the headless host: what would be drawn and how the person walks.</summary>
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
        // The address given here is the text that the status line is searched for after the first
        // frame.
        scene = ProceduralTestScene.Build("127.0.0.1:5000");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Advances simulated time by 0.02 s per frame, so Run(25) is half a second, then makes this
    /// host the current one again for the reads and changes that follow in the test.
    /// </summary>
    private void Run(int frames)
    {
        host.RunFrames(frames, 0.02);
        host.MakeCurrent();
    }

    [Fact]
    public void TheRecordingSeesTheGroundTheBuildingsThePersonTheSunAndTheStatus()
    {
        Run(1);
        // Read after Run because it belongs to the frame just recorded.
        var frame = renderer.LastFrame!;
        var view = Assert.Single(frame.Cameras);
        Assert.Same(scene.Camera, view.Camera);
        Assert.Equal(ProceduralTestScene.SkyColor, view.BackgroundColor);
        var drawn = view.Meshes.Select(m => m.Renderer.GameObject).ToList();
        Assert.Contains(scene.Ground, drawn);
        // The walker is drawn as a skinned person standing at the bottom of its capsule, not as a capsule.
        var figure = view.Meshes.Single(m => m.Renderer == scene.Figure.Renderer);
        Assert.True(scene.Figure.Root.Transform.IsChildOf(scene.Player.Transform));
        Assert.Same(scene.Figure.Body.SkinnedOutput, figure.Mesh);
        Assert.True(figure.Mesh.VertexCount > 1000, $"{figure.Mesh.VertexCount} vertices");
        // The player's centre stands at height 1 and the figure hangs 1 below it, so its feet come
        // out at 0.
        Assert.Equal(0f, scene.Figure.Transform.Position.Y, 4);
        Assert.Null(scene.Player.GetComponent<MeshRenderer>());
        // All but the two blocks behind the start are in view.
        Assert.Equal(
            ProceduralTestScene.BuildingPlan.Where(b => b.Base.Z > 0).Select(b => b.Name),
            scene.Buildings.Where(drawn.Contains).Select(b => b.Name));
        foreach (var (name, basePoint, size, color) in ProceduralTestScene.BuildingPlan.Where(b => b.Base.Z > 0))
        {
            var draw = view.Meshes.Single(m => m.Renderer.GameObject.Name == name);
            Assert.Equal(color, draw.Color);
            // Standing still, it may be drawn combined with others in world space rather than moved by its own matrix.
            var drawnCenter = Vector3.Transform(draw.Mesh.Bounds.Center, draw.World);
            // The plan gives the middle of a building's base, so its centre lies half the height
            // above: a 10 m building on the ground is centred at 5.
            Assert.True(Vector3.Distance(basePoint + new Vector3(0, size.Y / 2, 0), drawnCenter) < 1e-3f, $"{name} drawn at {drawnCenter}");
        }
        Assert.Same(scene.Sun, frame.Sun!.Value.Light);
        var status = Assert.Single(frame.Texts);
        Assert.Contains("server 127.0.0.1:5000", status.Text);
        Assert.Contains("position (0.0, 1.0, 0.0)", status.Text);
    }

    [Fact]
    public void HoldingWWalksThePersonForwardAndTheCameraFollows()
    {
        Run(2);
        // Taken after two frames and before the key goes down, so the camera's later travel is due
        // to the walk alone.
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
        // The text must show the position reached in the same frame, rounded to one decimal.
        Assert.Contains($"position (0.0, 1.0, {p.Z:0.0})", renderer.LastFrame!.Texts[0].Text);
    }

    [Fact]
    public void DirectionsFollowTheCamera()
    {
        var follow = scene.Camera.GetComponent<FollowCamera>()!;
        follow.Yaw = 90;
        // Puts the camera at its new yaw before W is held, so the whole walk is measured against
        // one direction.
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
        // D is held alone for one second, 5 m at full speed, so passing -3 leaves room for easing
        // in.
        Assert.True(scene.Player.Transform.Position.Z < -3, $"D walked to {scene.Player.Transform.Position}");
    }

    [Fact]
    public void WalkingIntoACratePushesItAndStaysOnItsPath()
    {
        var crate = scene.Crates[0];
        var start = crate.Transform.Position;
        // Three metres before the crate on the same X, at the capsule's resting height of 1, so
        // that walking along +Z meets the crate head on.
        scene.Player.Transform.Position = new Vector3(start.X, 1f, start.Z - 3f);
        Run(25);
        // The crates settle where they were put.
        Assert.Equal(start.X, crate.Transform.Position.X, 0.02f);
        Assert.Equal(start.Z, crate.Transform.Position.Z, 0.02f);

        input.Press(KeyCode.W);
        // Two seconds cover up to 10 m, enough to cross the 3 m gap and push the crate further
        // than the 2 m asked for below.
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
        // Standing still must not count as a stride.
        Assert.Equal(0, steps.Steps);
        input.Press(KeyCode.W);
        var block = new float[8192];
        var loudest = 0f;
        for (var i = 0; i < 50; i++)
        {
            // One frame at a time, since the mixer gives back only its last output: after 50
            // frames in one go a click from an earlier frame could no longer be heard.
            Run(1);
            var n = audio.CopyLastOutput(block);
            // Only the first n samples belong to this output; the rest of the buffer may hold
            // older ones.
            for (var j = 0; j < n; j++)
            {
                loudest = MathF.Max(loudest, MathF.Abs(block[j]));
            }
        }
        var walked = scene.Player.GetComponent<TestWalker>()!.DistanceWalked;
        // Whole strides in the distance, or one fewer. For example, 4.7 m at a stride of 0.9 m is
        // 5.2 strides, so 4 or 5 clicks pass.
        Assert.InRange(steps.Steps, (int)(walked / steps.Stride) - 1, (int)(walked / steps.Stride));
        Assert.True(steps.Steps >= 4, $"{steps.Steps} clicks over {walked} m");
        Assert.True(loudest > 0.05f, $"the clicks reached the output (peak {loudest})");
    }

    [Fact]
    public void WalkingAndRunningPlayTheMovingStateWithRootMotionOff()
    {
        var animator = scene.Figure.Animator;
        Run(5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HumanoidClips.Idle));
        input.Press(KeyCode.W);
        Run(40);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(HumanoidController.Moving) && info.IsTag("moving"));
        // After 40 frames, 0.8 s, the speed parameter must have eased up to nearly its full value
        // of 1.
        Assert.InRange(animator.GetFloat(HumanoidController.Speed), 0.9f, 1f);
        Assert.False(animator.ApplyRootMotion);
        // The figure stays where the walker is: the clips' travel does not move it.
        Assert.Equal(new Vector3(0, -1, 0), scene.Figure.Transform.LocalPosition);
        input.Release(KeyCode.W);
        Run(60);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HumanoidClips.Idle));
    }

    [Fact]
    public void SpaceJumpsThroughTakeOffAirAndLanding()
    {
        var animator = scene.Figure.Animator;
        var walker = scene.Player.GetComponent<TestWalker>()!;
        Run(5);
        input.Press(KeyCode.Space);
        // Space is down for a single frame, so one jump is asked for and the landing is not
        // followed by another.
        Run(1);
        input.Release(KeyCode.Space);
        var seen = new HashSet<string>();
        var highest = 0f;
        for (var i = 0; i < 80; i++)
        {
            // The states are sampled after each frame because a short one, such as the take-off,
            // could begin and end between wider samples. The set records that a state occurred,
            // not the order.
            Run(1);
            highest = MathF.Max(highest, scene.Player.Transform.Position.Y);
            foreach (var state in new[] { HumanoidClips.JumpStart, HumanoidClips.JumpAir, HumanoidClips.JumpLand, HumanoidClips.Idle })
            {
                if (animator.GetCurrentAnimatorStateInfo(0).IsName(state))
                {
                    seen.Add(state);
                }
            }
        }
        // The centre rests at 1, so 1.5 means a rise of more than half a metre.
        Assert.True(highest > 1.5f, $"the jump rose to {highest}");
        Assert.True(walker.IsGrounded);
        Assert.Equal(1f, scene.Player.Transform.Position.Y, 3);
        Assert.Equal(4, seen.Count);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HumanoidClips.Idle));
    }

    [Fact]
    public void OnTheRampTheWalkerClimbsAndTheFeetStandOnTheSlope()
    {
        var ramp = scene.Ramp.Transform;
        // Across the slope, facing +X: the left foot is uphill of the right one.
        scene.Player.Transform.Position = ramp.Position + new Vector3(0, 2f, 0);
        scene.Player.Transform.Rotation = MathX.Euler(0, 90, 0);
        // The walker starts above the ramp and has 0.8 s to drop onto it and let the feet settle.
        Run(40);
        var surface = GroundAt(scene.Player.Transform.Position);
        Assert.Equal(surface + 1f, scene.Player.Transform.Position.Y, 2);
        Assert.True(surface > 0.3f, $"the ramp's surface under the walker is at {surface}");
        var animator = scene.Figure.Animator;
        var ankle = animator.LeftFeetBottomHeight;
        foreach (var bone in new[] { Engine.Animation.HumanBone.LeftFoot, Engine.Animation.HumanBone.RightFoot })
        {
            var foot = animator.GetBoneTransform(bone)!.Position;
            // The foot bone sits at the ankle, so it stands above the surface by the ankle's
            // height; the left foot's value serves for both feet.
            Assert.Equal(GroundAt(foot) + ankle, foot.Y, 2);
        }
        var (left, right) = scene.Figure.FootIK.FootOffsets;
        Assert.True(left - right > 0.03f, $"the uphill foot is raised against the downhill one: {left} vs {right}");
    }

    /// <summary>
    /// Finds the surface height under a point with a ray from 3 m above it, 10 m straight down. The
    /// mask leaves out the player's layer, or the ray would stop at the walker's own capsule. A
    /// miss fails the test, so the returned height comes from a real hit.
    /// </summary>
    private static float GroundAt(Vector3 point)
    {
        Assert.True(Engine.Physics.Physics.Raycast(point + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 10f, ~(1 << ProceduralTestScene.PlayerLayer)));
        return hit.Point.Y;
    }

    [Fact]
    public void AStillFrameAllocatesNothing()
    {
        // Long enough for the crates to settle and the frame-rate readout to stop changing.
        Run(150);
        // The host is run directly rather than through Run, so that only the frames themselves are
        // measured.
        var allocated = AllocationRounds.Fewest(() => host.RunFrames(100, 0.02), rounds: 3);
        host.MakeCurrent();
        Assert.True(allocated == 0, $"{allocated} B over 100 still frames");
        // Steps of 0.02 s read as 1 / 0.02 = 50 frames per second.
        Assert.Contains("50 fps", renderer.LastFrame!.Texts[0].Text);
    }

    private static void MeshAssert(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
