/*
 * Checks the camera sway player: the weight of an entry over its life, the exact removal of its
 * offsets and the fade after a stop. The player is static and reads its time from a replaceable
 * clock, so the tests move time by changing a local variable. Each frame calls Restore, which
 * takes the last offsets off, and then Apply, which puts new ones on.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Cameras;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

/// <summary>The daze sway: its envelope, and offsets that come off the camera as exactly as they went on.</summary>
public sealed class CameraMotionPlayerTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.5f)] // half way through the 0.6 s fade-in
    [InlineData(1.5f, 1f)]
    [InlineData(2.5f, 0.5f)] // half way through the 1 s fade-out of a 3 s entry
    [InlineData(3f, 0f)]
    public void AnEntryEasesInOverItsFadeInAndOutOverItsFadeOut(float age, float weight) =>
        Assert.Equal(weight, CameraMotionPlayer.Envelope(new CameraMotionStyle(), age, 3f), 3);

    [Fact]
    public void TheOffsetsComeOffTheCameraBeforeItIsPlacedAgain()
    {
        using var test = new TestHost();
        var now = 0f;
        CameraMotionPlayer.Clock = () => now;
        var rig = new GameObject("Rig");
        rig.Transform.Position = new Vector3(1f, 2f, 3f);
        rig.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var style = new CameraMotionStyle { fieldOfView = 4f };
        var pose = (rig.Transform.Position, rig.Transform.Rotation);
        CameraMotionPlayer.Play(style, 3f, 1f);
        // Forty steps of 0.05 s end at 2 s, just where the 1 s fade-out of this 3 s entry begins,
        // so the checks after the loop see the sway at about full weight.
        for (var i = 0; i < 40; i++)
        {
            now += 0.05f;
            // Restore runs before every Apply, the first included, when there is nothing to take
            // off. Without it the offsets would pile up and the rig would wander from its pose.
            CameraMotionPlayer.Restore(rig.Transform, camera);
            Assert.True(Vector3.Distance(pose.Position, rig.Transform.Position) < 1e-4f);
            CameraMotionPlayer.Apply(rig.Transform, camera);
        }

        Assert.True(CameraMotionPlayer.AppliedRotation != Vector3.Zero);
        Assert.NotEqual(60f, camera.FieldOfView);
        CameraMotionPlayer.Restore(rig.Transform, camera);
        Assert.True(Vector3.Distance(pose.Position, rig.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(pose.Rotation, rig.Transform.Rotation) < 0.01f);
        Assert.Equal(60f, camera.FieldOfView, 3);
    }

    [Fact]
    public void AStoppedEntryFadesOutOverTheStylesFadeOutAndIsGone()
    {
        using var test = new TestHost();
        var now = 0f;
        CameraMotionPlayer.Clock = () => now;
        var rig = new GameObject("Rig").Transform;
        var style = new CameraMotionStyle();
        // Both entries last 30 s, so neither ends by itself during the test and only the stopped
        // one can leave the count.
        CameraMotionPlayer.Play(style, 30f, 1f);
        CameraMotionPlayer.Play(new CameraMotionStyle(), 30f, 1f);
        now = 2f;
        CameraMotionPlayer.Stop(style);
        // Only 0.9 s of the 1 s fade-out has passed, so the stopped entry still counts; at 3.01 s
        // it is past its end.
        now = 2.9f;
        CameraMotionPlayer.Apply(rig, null);
        Assert.Equal(2, CameraMotionPlayer.ActiveCount);
        now = 3.01f;
        CameraMotionPlayer.Apply(rig, null);
        Assert.Equal(1, CameraMotionPlayer.ActiveCount);
    }
}
