/*
 * Tests the third-person follow on its own, the choice between several follows, and the rig that
 * ties a character to one. The first group builds a bare pivot, follow and rig with Follow, adds
 * boxes with Wall and calls Place directly, so each expected position can be worked out by hand.
 * The later group uses RigKit, which joins a character, a camera system and a follow, and drives
 * them through host steps and the shared settings. In both groups a host must exist before any
 * object is made.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Cameras;
using Game.Character;
using Game.Core;
using Game.Tests.Character;
using Game.Tests.Core;

namespace Game.Tests.Cameras;

public sealed class FollowCameraTests
{
    /// <summary>
    /// The pivot carries the pitch and the shoulder offset is zero, so an unblocked camera lies
    /// exactly 4 m behind the pivot along its view. At pitch 0 that is z = -4. The 0.15 m radius is
    /// the clearance the wall and ground tests count on.
    /// </summary>
    private static ThirdPersonFollow Follow(Vector3 pivotAt, float pitch, out Transform rig)
    {
        var pivot = new GameObject("pivot").Transform;
        pivot.Position = pivotAt;
        pivot.Rotation = MathX.Euler(pitch, 0, 0);
        var follow = new GameObject("follow").AddComponent<ThirdPersonFollow>();
        follow.FollowTarget = pivot;
        follow.ShoulderOffset = Vector3.Zero;
        follow.CameraDistance = 4f;
        follow.CameraRadius = 0.15f;
        rig = new GameObject("rig").Transform;
        return follow;
    }

    private static void Wall(Vector3 at, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var wall = new GameObject("wall");
        // The parent is set first and the position after it, so the given point is where the box
        // ends up in the world, with or without a parent.
        wall.Transform.SetParent(parent, false);
        wall.Transform.Position = at;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    [Fact]
    public void TheCameraStopsShortOfAWallBetweenItAndTheCharacter()
    {
        using var host = new TestHost();
        var follow = Follow(new Vector3(0, 1.5f, 0), 0f, out var rig);
        host.Step();
        follow.Place(rig, null, 0.02f);
        Assert.False(follow.Blocked);
        Assert.Equal(-4f, rig.Position.Z, 3);

        // A wall 2 m behind: the sphere stops on its near face, the camera stays on the character's side.
        Wall(new Vector3(0, 1.5f, -2.1f), new Vector3(10, 5, 0.2f));
        host.Step();
        follow.Place(rig, null, 0.02f);
        Assert.True(follow.Blocked);
        // The wall is centred at -2.1 and 0.2 thick, so its near face is at -2. A sphere of radius
        // 0.15 touching it has its centre at -1.85, and the lower bound leaves 0.01 of tolerance
        // beyond that.
        Assert.InRange(rig.Position.Z, -2f + 0.15f - 0.01f, -1.5f);
        Assert.Equal(1.5f, rig.Position.Y, 3);
    }

    [Fact]
    public void TheCharactersOwnCollidersAndTriggersAreLookedThrough()
    {
        using var host = new TestHost();
        var follow = Follow(new Vector3(0, 1.5f, 0), 0f, out var rig);
        var character = new GameObject("character").Transform;
        // This box reaches from z = -1 to 0 and from the ground to 2 m, so it lies right behind
        // the pivot and would block the camera at once if children of IgnoreRoot were counted. The
        // second box stands across the path at 3 m and is passed only because it is a trigger.
        Wall(new Vector3(0, 1, -0.5f), new Vector3(1, 2, 1), parent: character);
        Wall(new Vector3(0, 1.5f, -3f), new Vector3(10, 5, 0.2f), trigger: true);
        follow.IgnoreRoot = character;
        host.Step();
        follow.Place(rig, null, 0.02f);
        Assert.False(follow.Blocked);
        Assert.Equal(-4f, rig.Position.Z, 3);
    }

    [Fact]
    public void LookingUpTheCameraNeverSinksBelowTheGround()
    {
        using var host = new TestHost();
        // A negative pitch looks up and swings the camera down behind the pivot. Unblocked it
        // would sit at 1 - 4·sin 50°, about 2.06 m below the ground, whose top face is at y = 0.
        var follow = Follow(new Vector3(0, 1f, 0), -50f, out var rig);
        Wall(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        host.Step();
        follow.Place(rig, null, 0.02f);
        Assert.True(follow.Blocked);
        Assert.True(rig.Position.Y >= 0.15f - 0.01f, $"camera at {rig.Position}");
    }

    [Fact]
    public void ThePlacedCameraTakesTheFollowsLensAndNearClip()
    {
        using var host = new TestHost();
        var follow = Follow(new Vector3(0, 1f, 0), 0f, out var rig);
        var camera = rig.GameObject.AddComponent<Camera>();
        follow.FieldOfView = 82f;
        follow.NearClip = 0.03f;
        follow.Place(rig, camera, 0.02f);
        Assert.Equal(82f, camera.FieldOfView);
        Assert.Equal(0.03f, camera.NearClipPlane);
        // Without a target the rig stays where it is.
        follow.FollowTarget = null;
        rig.Position = new Vector3(9, 9, 9);
        // Place returns false without a target and must not touch the rig, so the position set
        // just before has to survive.
        Assert.False(follow.Place(rig, camera, 0.02f));
        Assert.Equal(new Vector3(9, 9, 9), rig.Position);
    }

    [Fact]
    public void TheBrainPlacesTheRigFromTheLiveFollowOfHighestPriority()
    {
        using var host = new TestHost();
        var low = Follow(new Vector3(0, 1, 0), 0f, out var rig);
        var high = Follow(new Vector3(50, 1, 0), 0f, out _);
        // The other follow keeps its default priority, so this one wins while it is enabled.
        // Disabling it is enough to hand the rig over.
        high.Priority = 20;
        Assert.Same(high, CameraBrain.Active);
        high.Enabled = false;
        Assert.Same(low, CameraBrain.Active);
        Assert.True(CameraBrain.UpdateRig(rig, null, 0.02f));
        // The winning follow looks at x = 0 and the disabled one at x = 50, so this coordinate
        // tells which of them placed the rig.
        Assert.Equal(0f, rig.Position.X, 3);
    }

    /// <summary>
    /// Sets up a character that is already followed by a camera. The kit is made first because it
    /// brings the host, and the body template is registered before the character that needs it. One
    /// step runs before the camera is attached. Disposing this only disposes the kit.
    /// </summary>
    private sealed class RigKit : IDisposable
    {
        public RigKit()
        {
            Kit = new CharacterKit();
            Humanoid.RegisterModel(CharacterKit.ModelAddress);
            System = new GameObject("Main Camera").AddComponent<CameraSystem>();
            Camera = new GameObject("camera").AddComponent<ThirdPersonFollow>();
            Me = Kit.Person(at: new Vector3(0, 1, 0));
            Kit.Test.Step();
            Me.UseFollowCamera(Camera);
        }

        public CharacterKit Kit { get; }

        public RootCharacter Me { get; }

        public ThirdPersonFollow Camera { get; }

        public CameraSystem System { get; }

        /// <summary>
        /// Non-null only because the constructor has already called UseFollowCamera.
        /// </summary>
        public CharacterFollowRig Rig => Me.FollowRig!;

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void ACharacterWithoutALookPivotGetsOneOfTheRigsOwnTurnedByTheLookWithinThePitchLimits()
    {
        using var k = new RigKit();
        Assert.True(k.Rig.OwnsPivot);
        Assert.Same(k.Rig.Followed, k.Camera.FollowTarget);
        Assert.Same(k.Me.Transform, k.Camera.IgnoreRoot);
        // Vertical look is subtracted from the pitch, so -200 pushes it up to the maximum and the
        // +500 below pushes it down to the minimum. Yaw is not limited by this.
        k.Rig.ApplyLook(new Vector2(30f, -200f));
        Assert.Equal(new Vector2(30f, CharacterFollowRig.MaxPitch), k.Rig.OwnLook);
        k.Rig.ApplyLook(new Vector2(0f, 500f));
        Assert.Equal(CharacterFollowRig.MinPitch, k.Rig.OwnLook.Y);
        // A NaN must be dropped before it is added, since it would otherwise stay in the yaw for
        // good. The yaw of 30 from the first call remains.
        k.Rig.ApplyLook(new Vector2(float.NaN, 0f));
        Assert.Equal(30f, k.Rig.OwnLook.X);
    }

    [Theory]
    [InlineData(1f, false, 10f)]
    [InlineData(2f, false, 20f)]
    [InlineData(1f, true, -10f)]
    public void TheLookFollowsThePlayersSensitivityAndInversion(float sensitivity, bool invert, float pitchDown)
    {
        using var k = new RigKit();
        SettingsManager.Instance.SetCameraIntensity(sensitivity);
        SettingsManager.Instance.SetInvertCameraY(invert);
        var start = k.Rig.OwnLook;
        k.Rig.ApplyLook(new Vector2(10f, -10f));
        // Sensitivity scales both axes, but inversion changes only the pitch: with it on, the same
        // input of (10, -10) still adds 10 to the yaw and takes 10 from the pitch.
        Assert.Equal(start.X + (10f * sensitivity), k.Rig.OwnLook.X, 3);
        Assert.Equal(start.Y + pitchDown, k.Rig.OwnLook.Y, 3);
    }

    [Fact]
    public void TheLensEasesToTheFieldOfViewSetting()
    {
        using var k = new RigKit();
        SettingsManager.Instance.SetFov(90f);
        // The lens moves towards the setting over several frames, so the test allows twenty steps
        // and compares to one decimal.
        k.Kit.Test.Steps(20);
        Assert.Equal(90f, k.Camera.FieldOfView, 1);
        Assert.Equal(k.Rig.Settings.cameraRadius, k.Camera.CameraRadius);
    }

    [Fact]
    public void ATeleportSnapsTheHeightFollowAStepTrailsItWithinTheLag()
    {
        using var k = new RigKit();
        // The followed height has to settle first, or the lag measured below would include what is
        // left over from the start.
        k.Kit.Test.Steps(4);
        k.Me.Transform.Position += new Vector3(0, 0.4f, 0);
        k.Rig.Solve(false, 0.02f);
        var pivot = k.Rig.PivotPosition();
        // After a single 0.02 s solve the height must have begun to rise but not arrived: it is
        // between 0.01 and 0.4 m under the pivot. The 20 m jump below is instead taken over whole
        // within one step.
        Assert.InRange(k.Rig.FollowedHeight, pivot.Y - 0.4f, pivot.Y - 0.01f);
        k.Kit.Test.Step();
        k.Me.Transform.Position += new Vector3(0, 20f, 0);
        k.Kit.Test.Step();
        Assert.Equal(k.Rig.PivotPosition().Y, k.Rig.FollowedHeight, 3);
    }

    [Fact]
    public void SuspendingTheFollowLeavesTheCameraWhereItIsAndResumingGivesTheTargetBack()
    {
        using var k = new RigKit();
        k.Me.SuspendCameraFollow(true);
        // Suspending twice and resuming once must give the target back, so suspension is a state
        // and not a count.
        k.Me.SuspendCameraFollow(true);
        Assert.True(k.Me.FollowSuspended);
        Assert.Null(k.Camera.FollowTarget);
        k.Me.SuspendCameraFollow(false);
        Assert.False(k.Me.FollowSuspended);
        Assert.Same(k.Rig.Followed, k.Camera.FollowTarget);
    }

    [Fact]
    public void FirstPersonPutsTheCameraOnTheEyeAndHidesTheNameTag()
    {
        using var k = new RigKit();
        // The tag is added if the character's info point has none, so that there is a component
        // whose hiding can be checked.
        var tag = k.Me.infoPointUI!.GetComponent<Engine.Ui.WorldText>() ?? k.Me.infoPointUI.GameObject.AddComponent<Engine.Ui.WorldText>();
        SettingsManager.Instance.SetFirstPerson(true);
        // The system's update solves the rig and the root's late step hides the head and the tag.
        var system = k.System;
        k.Kit.Test.Steps(4);
        Assert.Equal(0f, k.Rig.FollowWeight);
        Assert.Equal(0f, k.Camera.CameraDistance);
        Assert.Equal(Vector3.Zero, k.Camera.ShoulderOffset);
        Assert.Equal(k.Rig.Settings.nearClip, k.Camera.NearClip);
        Assert.True(k.Me.CameraAnchor!.Hidden);
        Assert.False(tag.Enabled);
        // The eye is worked out from the same view direction and settings as the rig uses, and the
        // camera must match it exactly, which leaves no room for distance, shoulder offset or lag.
        var eye = k.Me.QueryCameraAnchor(k.Rig.Followed!.Forward, k.Rig.Settings.eyeUp, k.Rig.Settings.eyeForward);
        Assert.Equal(eye, system.Transform.Position);
        SettingsManager.Instance.SetFirstPerson(false);
        k.Kit.Test.Steps(4);
        Assert.Equal(1f, k.Rig.FollowWeight);
        Assert.False(k.Me.CameraAnchor.Hidden);
        Assert.True(tag.Enabled);
    }
}
