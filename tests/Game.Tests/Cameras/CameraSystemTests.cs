/*
 * Tests how the camera system sizes its near and far textures, paces the near layer, places the
 * rig around its events and composes a frame. Each host-based test opens a TestHost, then builds a
 * rig through the System helper at the bottom. From there it either lets host steps run the frame
 * or calls Pace, UpdateCamera, AfterAllUpdates and FarStep by hand to isolate one stage. The
 * textures and the last screenshot are static on CameraSystem, and settings, screen size and
 * target frame rate are also global, so a test must set up its host and system before it reads
 * them.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Cameras;
using Game.Character;
using Game.Core;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

public sealed class CameraSystemTests
{
    [Theory]
    [InlineData(2400, 1080, 0.7f, 1344, 604)]
    [InlineData(1920, 1080, 0.5f, 960, 540)]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(3840, 2160, 1f, 1920, 1080)]
    // A tall screen: the width cap leaves the height above 1080, so the height cap narrows it again.
    [InlineData(2000, 2000, 1f, 1080, 1080)]
    [InlineData(0, 720, 1f, 0, 0)]
    public void TheNearTextureIsCappedToFullHdThenScaledByTheResolutionWeight(int w, int h, float weight, int width, int height)
    {
        // The caps keep the aspect ratio, the weight comes last and fractions are dropped.
        // 2400x1080 is first narrowed to 1920x864, and 0.7 of that is 1344x604.8, so the height
        // becomes 604. A zero width gives an empty size in both directions, not a height without a
        // width.
        Assert.Equal((width, height), CameraSystem.RenderSizeFor(w, h, weight));
    }

    [Theory]
    [InlineData("low", 40f, 0.4f)]
    [InlineData("medium", 50f, 0.5f)]
    [InlineData("high", 60f, 0.7f)]
    public void TheGraphicsLabelsSetTheSplitAndTheNearShare(string label, float mid, float weight)
    {
        // The host must exist before the system is built, and the labels are set after it, so the
        // values asserted below come from the live settings change and not from start-up.
        using var host = new TestHost();
        var system = System(out _);
        SettingsManager.Instance.SetRenderFar(label);
        SettingsManager.Instance.SetResolution(label);
        Assert.Equal(mid, system.midClipPlane);
        Assert.Equal(weight, system.resolutionWeight);
        // An unknown label leaves both as they were.
        SettingsManager.Instance.RenderFarLabel = "ultra";
        // The label was written straight to the property, so the handler is called by hand with
        // the topic to make the system look at it again.
        system.OnSettingChanged(SettingsManager.TopicRenderFar);
        Assert.Equal(mid, system.midClipPlane);
    }

    [Fact]
    public void ASettingsChangeWithTheSameSizeRebuildsNothingButForcesANewPicture()
    {
        using var host = new TestHost();
        var system = System(out _);
        host.Step();
        var texture = CameraSystem.NearCameraRT;
        Assert.NotNull(texture);
        Assert.Equal(CameraSystem.NearTextureName, texture!.Name);
        var (w, h) = CameraSystem.RenderSizeFor(Screen.Width, Screen.Height, system.resolutionWeight);
        Assert.Equal((w, h), (texture.Width, texture.Height));
        // The quality topic changes neither the screen nor the resolution share. The texture must
        // therefore stay the same object, while the next AfterAllUpdates still runs one camera
        // update and marks a composition as due.
        system.OnSettingChanged(SettingsManager.TopicQuality);
        var updates = system.CameraUpdates;
        system.AfterAllUpdates();
        Assert.Same(texture, CameraSystem.NearCameraRT);
        Assert.Equal(updates + 1, system.CameraUpdates);
        Assert.True(system.ComposeDue);
        // A new resolution share makes a texture of the new size.
        SettingsManager.Instance.SetResolution(SettingsManager.LabelHigh);
        system.AfterAllUpdates();
        Assert.NotSame(texture, CameraSystem.NearCameraRT);
        Assert.Equal(CameraSystem.RenderSizeFor(Screen.Width, Screen.Height, 0.7f).Width, CameraSystem.NearCameraRT!.Width);
        // So does a resized window.
        Engine.Rendering.RenderContext.Current.SetScreenSize(2400, 1080);
        // At the share of 0.7 set above, this screen size gives the same 1344x604 as the first row
        // of the sizing test.
        system.AfterAllUpdates();
        Assert.Equal((1344, 604), (CameraSystem.NearCameraRT!.Width, CameraSystem.NearCameraRT.Height));
    }

    [Theory]
    [InlineData(0.5f, 60, 30)]
    // At the full rate every displayed frame is a near frame.
    [InlineData(1f, 60, 120)]
    [InlineData(0.5f, 0, 30)]
    [InlineData(0.5f, -1, 30)]
    [InlineData(0.25f, 120, 30)]
    public void TheNearLayerRunsAtTheRateFactorOfTheTargetAnUnlimitedTargetCountingAsSixty(float factor, int target, int perSecond)
    {
        using var host = new TestHost();
        var system = System(out _);
        Time.TargetFrameRate = target;
        system.SetNearRateFactor(factor);
        // Cleared so that the check after the loop proves Pace measured a rate itself.
        system.fps = 0f;
        const float dt = 1f / 120f;
        var due = 0;
        // 120 steps of 1/120 s make one second, so the count of due frames is the near rate
        // itself: a factor of 0.5 on a target of 60 gives 30, and 0.25 on 120 also gives 30. One
        // frame either way is allowed because the step is not exact in floating point.
        for (var i = 0; i < 120; i++)
        {
            system.Pace(dt);
            if (system.NearDue)
            {
                due++;
                system.UpdateCamera(dt);
            }
        }
        Assert.True(system.fps > 0f);
        Assert.InRange(due, perSecond - 1, perSecond + 1);
    }

    [Fact]
    public void TheRigIsPlacedBetweenTheEventsWithTheShakeTakenOffBeforeAndAddedAfter()
    {
        using var host = new TestHost();
        // The helper returns the follow as well, because the pivot and a subscriber to Solving
        // have to be attached to it before the first update.
        var system = System(out var follow);
        var target = new GameObject("pivot").Transform;
        target.Position = new Vector3(0, 1, 0);
        follow.FollowTarget = target;
        follow.CameraDistance = 2f;
        follow.ShoulderOffset = Vector3.Zero;
        var order = new List<string>();
        system.onBeforeCameraUpdate += () => order.Add("before " + system.shake.OffsetApplied);
        system.onCameraUpdated += () => order.Add("after " + system.shake.OffsetApplied);
        follow.Solving += _ => order.Add("solve " + system.shake.OffsetApplied);
        float now = 0;
        // The shake reads its time from this closure, so assigning to now moves it along without
        // any host step.
        system.shake.Clock = () => now;
        system.shake.Add(system.shake.crash, 1f, Vector3.UnitX);
        now = 0.05f;
        system.UpdateCamera(0.02f);
        now = 0.1f;
        system.UpdateCamera(0.02f);
        // The second round shows the order. The shake of the previous frame is still on the rig
        // when the before event fires, is taken off before the follow solves, and is put back
        // before the after event. If it stayed on during the solve, offsets could build up from
        // frame to frame.
        Assert.Equal(["before False", "solve False", "after True", "before True", "solve False", "after True"], order);
        system.shake.Restore(system.Transform);
        // With the shake removed, the rig sits exactly 2 m behind the pivot at (0, 1, 0), since
        // the shoulder offset is zero.
        Assert.Equal(new Vector3(0, 1, -2), system.Transform.Position);
    }

    [Fact]
    public void WithoutTheFarLayerShaderTheNearLayerStillComposesEveryDueFrame()
    {
        using var host = new TestHost();
        // No far camera is given here, which leaves the far layer unavailable. Each of the three
        // steps must still update and compose once, with no far render and no queued pass.
        var system = System(out _);
        Assert.False(system.FarLayerAvailable);
        host.Steps(3);
        Assert.True(system.Started);
        Assert.Equal(3, system.CameraUpdates);
        Assert.Equal(3, system.Compositions);
        Assert.Equal(0, system.FarRenders);
        Assert.Empty(system.QueuedPasses);
    }

    [Fact]
    public void WithAFarCameraTheFarLayerRendersWhenDueAndWhenTheViewTurnsPastItsOverscan()
    {
        using var host = new TestHost();
        var system = System(out _, far: true);
        host.Step();
        Assert.Equal(1, system.FarRenders);
        Assert.True(system.FarLayer!.valid);
        Assert.True(system.Covers(system.FarLayer));
        // Inside the far timer's period and still covered: reused.
        host.Step(0.01);
        Assert.Equal(1, system.FarRenders);
        // A quick turn leaves the overscan: drawn again on the next composed frame, before the timer is due.
        system.nearCamera!.Transform.Rotation = MathX.Euler(0, 40, 0);
        Assert.False(system.Covers(system.FarLayer));
        // The two stages are called directly instead of through a host step, so no frame time is
        // added and the second far render can only come from the lost coverage.
        system.AfterAllUpdates();
        system.FarStep();
        Assert.Equal(2, system.FarRenders);
    }

    [Fact]
    public void InDebugModeTheCamerasDrawThemselvesAndTheRigStillMovesEveryFrame()
    {
        using var host = new TestHost();
        // The debug flag is set by the helper before the rig is activated. The system then never
        // reports itself started and makes no near texture, yet its camera update still runs once
        // per step.
        var system = System(out _, debug: true);
        host.Steps(2);
        Assert.False(system.Started);
        Assert.Null(CameraSystem.NearCameraRT);
        Assert.Equal(2, system.CameraUpdates);
        Assert.Equal(0, system.Compositions);
    }

    [Fact]
    public void AScreenshotIsAFullHdPictureAndTheCamerasGetTheirTargetsBack()
    {
        using var host = new TestHost();
        var system = System(out _, far: true);
        host.Step();
        var shot = system.TakeScreenshot();
        Assert.Same(shot, CameraSystem.Screenshot);
        Assert.Equal((1920, 1080), (shot.Width, shot.Height));
        Assert.Equal(CameraSystem.ScreenshotTextureName, shot.Name);
        // Taking the picture must hand both cameras their own textures again, otherwise later
        // frames would be drawn into the screenshot.
        Assert.Same(CameraSystem.NearCameraRT, system.nearCamera!.TargetTexture);
        Assert.Same(CameraSystem.FarCameraRT, system.farCamera!.TargetTexture);
        // The far texture is the near one's far share with the overscan on every side.
        Assert.Equal((int)(CameraSystem.NearCameraRT!.Width * 0.8f * 1.1f), CameraSystem.FarCameraRT!.Width);
    }

    [Fact]
    public void TheFarBendComesFromTheMaterialWithDefaultsForMissingValues()
    {
        using var host = new TestHost();
        var system = System(out _);
        var bend = new Material("bend");
        // Only the amount is set, so 6 and 1.6 in the expected vector are the defaults for the
        // values the material lacks. With no material the whole vector is zero, which also drops
        // those defaults.
        bend.SetFloat("_Amount", 0.3f);
        system.SetFarBend(bend);
        Assert.Equal(new Vector4(0.3f, 6f, 1.6f, 0f), system.FarBend);
        system.SetFarBend(null);
        Assert.Equal(Vector4.Zero, system.FarBend);
    }

    [Fact]
    public void ANearRateFactorThatIsNotANumberIsRefusedWithALine()
    {
        using var host = new TestHost();
        var system = System(out _);
        // The expected error has to be announced before the call that raises it. The factor then
        // stays at 1, because a NaN must not reach the pacing.
        host.Errors.Expect("near-layer rate factor is not a number");
        system.SetNearRateFactor(float.NaN);
        Assert.Equal(1f, system.FrameRateFactor);
        system.SetFrameRateFactor(0.3f);
        Assert.Equal(0.3f, system.nearCamera!.FrameRateFactor);
        system.ResetNearRateFactor();
        Assert.Equal(1f, system.FrameRateFactor);
    }

    internal static CameraSystem System(out ThirdPersonFollow follow, bool far = false, bool debug = false)
    {
        var rig = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        rig.AddComponent<Camera>();
        // The rig is kept inactive while it is assembled, so the system does not start before its
        // debug flag and far camera are set. Activating it earlier would start it with the default
        // values.
        rig.SetActive(false);
        var system = rig.AddComponent<CameraSystem>();
        system.renderDebugMode = debug;
        if (far)
        {
            var farObject = new GameObject("Far Camera");
            system.farCamera = farObject.AddComponent<Camera>();
        }
        follow = new GameObject("Follow").AddComponent<ThirdPersonFollow>();
        rig.SetActive(true);
        return system;
    }
}
