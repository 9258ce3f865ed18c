/*
 * Checks how a character's camera anchor hides the head, gives the eye point and shifts the
 * skeleton so that the head stays with the camera. The usual path is LateStep to take hold of the
 * head, EyePoint to fix the offsets, ShiftForCamera once the camera is placed, and
 * RestoreAfterCamera to put the skeleton back. Other tests follow the two releases, of the whole
 * head and of its height only, which grow step by step and stop the shift or free the height.
 * AnchorKit builds the character, camera and labels that nearly all of them use.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Content.Items;
using Game.Data;
using Game.Items.Weapons;
using Protocol.World;
using Game.Tests.Character;

namespace Game.Tests.Cameras;

public sealed class CameraAnchorTests
{
    /// <summary>
    /// A person at the origin with a humanoid model, a camera system and two labels under the info
    /// point, one on and one off. The optional state is the animation state the model is registered
    /// with.
    /// </summary>
    private sealed class AnchorKit : IDisposable
    {
        public AnchorKit(string? state = null)
        {
            Kit = new CharacterKit();
            // The model has to be registered before the person is made; the last test leaves this
            // out and gets a character without a skeleton.
            Humanoid.RegisterModel(CharacterKit.ModelAddress, state);
            System = new GameObject("Main Camera").AddComponent<CameraSystem>();
            Me = Kit.Person(at: new Vector3(0, 0, 0));
            // The labels below hang on the person's info point, so the character gets one short
            // step before that is read.
            Kit.Test.Step(0.01);
            Tag = Me.infoPointUI!.GameObject.AddComponent<WorldText>();
            Off = new GameObject("badge").AddComponent<WorldText>();
            Off.Transform.SetParent(Me.infoPointUI.Transform, false);
            // Switched off before any hiding, this label shows whether Unhide brings back only
            // what Hide itself turned off.
            Off.Enabled = false;
        }

        public CharacterKit Kit { get; }

        public RootCharacter Me { get; }

        public CameraSystem System { get; }

        public WorldText Tag { get; }

        public WorldText Off { get; }

        public CameraAnchor Anchor => Me.CameraAnchor!;

        public Transform Head => Me.Body!.Animator!.GetBoneTransform(HumanBone.Head)!;

        public Transform Hips => Me.Body!.Animator!.GetBoneTransform(HumanBone.Hips)!;

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void HidingKeepsTheFirstHeadScaleAndWhatWasOffStaysOff()
    {
        using var k = new AnchorKit();
        // Three different factors, none of them 1, so that a restore to a default or uniform scale
        // would be noticed.
        k.Head.LocalScale = new Vector3(1.1f, 1.2f, 1.3f);
        k.Anchor.LateStep(k.Me, track: true, shiftEnabled: true);
        Assert.True(k.Anchor.Hidden);
        Assert.Equal(new Vector3(1.1f, 1.2f, 1.3f) * CameraAnchor.HiddenHeadScale, k.Head.LocalScale);
        // Hiding a second time must not take the already shrunken scale for the head's own, or
        // Unhide would bring back a tiny head.
        k.Anchor.Hide();
        // The count is 1 because the label that was already off is not taken into the list.
        Assert.Equal(1, k.Anchor.HiddenRendererCount);
        Assert.False(k.Tag.Enabled);
        k.Anchor.Unhide();
        Assert.Equal(new Vector3(1.1f, 1.2f, 1.3f), k.Head.LocalScale);
        Assert.True(k.Tag.Enabled);
        Assert.False(k.Off.Enabled);
    }

    [Fact]
    public void TheShiftCarriesTheHeadUnderTheCameraAndTheRestorePutsTheSkeletonBack()
    {
        using var k = new AnchorKit();
        k.Anchor.LateStep(k.Me, true, true);
        Assert.True(k.Anchor.Subscribed);
        // The result is dropped, but the call matters: the shift below uses the 0.06 raise and 0.1
        // forward offset given here.
        _ = k.Anchor.EyePoint(Vector3.UnitZ, 0.06f, 0.1f);
        var home = k.Hips.Position;
        k.System.Transform.Position = new Vector3(0.3f, 1.9f, 0.2f);
        // With no rotation the camera looks along +Z, so "behind" is simply a smaller Z. For the
        // camera at (0.3, 1.9, 0.2) the head belongs at (0.3, 1.84, 0.1).
        k.System.Transform.Rotation = Quaternion.Identity;
        k.Anchor.ShiftForCamera();
        Assert.True(k.Anchor.Shifted);
        // The head sits where the eye point would put the camera: 0.06 under it and 0.1 behind.
        var head = k.Head.Position;
        Assert.Equal(0.3f, head.X, 3);
        Assert.Equal(1.9f - 0.06f, head.Y, 3);
        Assert.Equal(0.2f - 0.1f, head.Z, 3);
        k.Anchor.RestoreAfterCamera();
        Assert.Equal(home, k.Hips.Position);
    }

    [Theory]
    [InlineData("slide-run", true)]
    [InlineData("FallingToLand", true)]
    [InlineData("jump-run", true)]
    [InlineData("jump-idle", true)]
    [InlineData("FallingIdle", true)]
    [InlineData("idle", false)]
    [InlineData("moving", false)]
    public void SlidingOrLandingReleasesTheHeadWithinAFractionOfASecondAndStopsTheShift(string state, bool released)
    {
        using var k = new AnchorKit(state);
        Assert.Equal(released, CameraAnchor.InSlideOrLanding(k.Me.Body!));
        // The character's own late step tracks the head every frame: three frames of 0.05 s take the release all the way.
        k.Kit.Test.Step(0.05);
        k.Kit.Test.Step(0.05);
        // The release grows by step time over ReleaseTime: two steps give 0.1 / ReleaseTime, still
        // short of 1, and the third reaches 1 and is held there. In the other states it stays at
        // 0.
        Assert.Equal(released ? 0.1f / CameraAnchor.ReleaseTime : 0f, k.Anchor.StateRelease, 3);
        k.Kit.Test.Step(0.05);
        Assert.Equal(released ? 1f : 0f, k.Anchor.StateRelease, 3);
        k.Kit.Test.Step(0.05);
        // The camera is put far from the head, so a missing shift comes from the release and not
        // from having nothing to move.
        k.System.Transform.Position = new Vector3(2f, 3f, 4f);
        k.Anchor.ShiftForCamera();
        Assert.Equal(!released, k.Anchor.Shifted);
    }

    /// <summary>
    /// The airborne flag decides by itself, even with no vertical speed given. Without the flag the
    /// speed decides in either direction: 1.5 up or down still counts as grounded, 1.6 up and 4
    /// down do not, and null counts as grounded.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(false, 0f, false)]
    [InlineData(false, 1.5f, false)]
    [InlineData(false, -1.5f, false)]
    [InlineData(false, 1.6f, true)]
    [InlineData(false, -4f, true)]
    [InlineData(true, null, true)]
    [InlineData(true, 0f, true)]
    public void TheHeadsHeightIsLetGoWhenTheBodySaysItIsOffTheGroundOrAFreeBodyRisesOrDropsFast(bool airborne, float? vy, bool off) =>
        Assert.Equal(off, CameraAnchor.IsOffTheGround(airborne, vy));

    [Fact]
    public void ABodyMarkedAirborneLetsGoOfTheHeadsHeightWithinTheReleaseTimeAndTakesItBackWhenItLands()
    {
        using var k = new AnchorKit();
        // A grounded step first, to show that the release starts at 0 and grows only from the
        // moment the flag is set.
        k.Kit.Test.Step(0.05);
        Assert.Equal(0f, k.Anchor.VerticalRelease);
        k.Me.Body!.Airborne = true;
        k.Kit.Test.Step(0.05);
        Assert.Equal(0.05f / CameraAnchor.ReleaseTime, k.Anchor.VerticalRelease, 3);
        k.Kit.Test.Step(0.05);
        k.Kit.Test.Step(0.05);
        Assert.Equal(1f, k.Anchor.VerticalRelease, 3);
        // The eye point's height is the real head's, so a head bobbing in the air carries the camera with it.
        k.Head.LocalPosition += new Vector3(0, 0.2f, 0);
        // Both offsets are zero, so the eye point's height can be compared with the head bone's
        // directly.
        var eye = k.Anchor.EyePoint(Vector3.UnitZ, 0f, 0f);
        Assert.Equal(k.Head.Position.Y, eye.Y, 3);
        k.Me.Body.Airborne = false;
        // Landing takes as long as letting go: three steps of 0.05 s bring the release from 1 back
        // to 0.
        for (var i = 0; i < 3; i++)
        {
            k.Kit.Test.Step(0.05);
        }
        Assert.Equal(0f, k.Anchor.VerticalRelease, 3);
    }

    [Fact]
    public void TheShiftCarriesTheWeaponInHandWithTheSkeleton()
    {
        using var k = new AnchorKit();
        var weapon = new WeaponData
        {
            name = "AnchorSidearm", weaponCategory = (int)WeaponCategory.Pistol, magazine = 7, fireRate = 2f, reloadTime = 1f,
            damageRange = 30, prefab = WeaponTemplates.BuildPistol(),
        };
        // SelectWeapon is given the data object, yet the data is also registered under its folder
        // and name before the weapon is selected.
        Assets.Register(WeaponData.Folder + "/" + weapon.name, weapon);
        var w = k.Me.Weapons!;
        w.SelectWeapon(weapon);
        // The item in hand is looked at only after a tick of the weapons, which follows the
        // selection.
        w.Tick(0.02f);
        var item = Assert.IsType<WeaponItem>(w.Item);
        k.Anchor.LateStep(k.Me, true, true);
        _ = k.Anchor.EyePoint(Vector3.UnitZ, 0.06f, 0.1f);
        var hips = k.Hips.Position;
        var held = item.Transform.Position;
        k.System.Transform.Position = new Vector3(0.4f, 2.1f, -0.3f);
        k.System.Transform.Rotation = Quaternion.Identity;
        k.Anchor.ShiftForCamera();
        Assert.True(k.Anchor.Shifted);
        // The hips show how far the skeleton was carried. The item has to move by the same vector,
        // or the weapon would drift out of the hand.
        var moved = k.Hips.Position - hips;
        // Guards the comparison below, which would also hold if neither the hips nor the item had
        // moved.
        Assert.True(moved.Length() > 0.1f);
        var carried = item.Transform.Position - held;
        Assert.Equal(moved.X, carried.X, 4);
        Assert.Equal(moved.Y, carried.Y, 4);
        Assert.Equal(moved.Z, carried.Z, 4);
        // The restore only puts the skeleton back; the item is placed afresh by its own next late frame.
        k.Anchor.RestoreAfterCamera();
        Assert.Equal(hips, k.Hips.Position);
    }

    [Fact]
    public void ABodyScaledAwayIsNeverShifted()
    {
        using var k = new AnchorKit();
        k.Anchor.LateStep(k.Me, true, true);
        // One flattened axis is enough to count as collapsed, although X and Z keep their full
        // size.
        k.Me.Body!.Transform.LocalScale = new Vector3(1f, 0.005f, 1f);
        Assert.True(k.Anchor.IsCollapsed());
        k.Anchor.ShiftForCamera();
        Assert.False(k.Anchor.Shifted);
    }

    [Fact]
    public void LosingTheHeadDuringAShiftPutsThePivotHomeBeforeAnythingElse()
    {
        using var k = new AnchorKit();
        // Read before LateStep, which hides the head by shrinking it; read later, this would be
        // the hidden scale.
        var scale = k.Head.LocalScale;
        k.Anchor.LateStep(k.Me, true, true);
        var home = k.Hips.Position;
        k.System.Transform.Position = new Vector3(2f, 3f, 4f);
        k.Anchor.ShiftForCamera();
        Assert.NotEqual(home, k.Hips.Position);
        // Tracking ends while the skeleton is still shifted and RestoreAfterCamera has not run.
        // LateStep has to undo the shift itself, then give back the head's scale, drop the bone
        // and unsubscribe.
        k.Anchor.LateStep(k.Me, track: false, shiftEnabled: false);
        Assert.Equal(home, k.Hips.Position);
        Assert.False(k.Anchor.Hidden);
        Assert.Equal(scale, k.Head.LocalScale);
        Assert.Null(k.Anchor.HeadBone);
        Assert.False(k.Anchor.Subscribed);
    }

    /// <summary>
    /// The direction loses its height and is brought to length 1 before the forward offset is
    /// applied: (3, 5, 0) becomes (1, 0, 0), so the eye lies 0.1 along X and 0.06 above the head.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(3f, 5f, 0f, 1f, 0f, 0f)]
    public void TheEyePointIsTheHeadRaisedAndMovedAlongTheFlatDirection(float dx, float dy, float dz, float ex, float ey, float ez)
    {
        using var k = new AnchorKit();
        k.Anchor.LateStep(k.Me, true, false);
        var head = k.Head.Position;
        var eye = k.Anchor.EyePoint(new Vector3(dx, dy, dz), 0.06f, 0.1f);
        // Straight up has no flat direction: the model's forward (+Z) stands in.
        var expected = head + new Vector3(0, 0.06f, 0) + (new Vector3(ex, ey, ez) * 0.1f);
        Assert.Equal(expected.X, eye.X, 3);
        Assert.Equal(expected.Y, eye.Y, 3);
        Assert.Equal(expected.Z, eye.Z, 3);
    }

    [Fact]
    public void TheSmoothedHeadTrailsAMoveOfTheHeadAndReleaseUndoesEverything()
    {
        using var k = new AnchorKit();
        k.Anchor.LateStep(k.Me, true, true);
        var before = k.Anchor.SmoothedHead;
        k.Head.LocalPosition += new Vector3(0, 0, 0.3f);
        k.Kit.Test.Step(0.05);
        // The head moved 0.3 along Z. After one step the smoothed point must have started to
        // follow but not have arrived, hence a range just inside both ends.
        Assert.InRange(k.Anchor.SmoothedHead.Z, before.Z + 0.001f, before.Z + 0.299f);
        k.Anchor.Release();
        Assert.False(k.Anchor.Hidden);
        Assert.False(k.Anchor.Subscribed);
        Assert.True(k.Tag.Enabled);
    }

    [Fact]
    public void WithoutASkeletonTheLookPivotStandsInForTheHead()
    {
        // No model is registered here, so there is no head bone to ask. The person stands away
        // from the origin so that a fallback to zero would not pass.
        using var kit = new CharacterKit();
        var me = kit.Person(at: new Vector3(5, 0, 0));
        kit.Test.Step();
        var eye = me.QueryCameraAnchor(Vector3.UnitZ, 0.06f, 0.1f);
        Assert.Equal(me.CamTargetPosition + new Vector3(0, 0.06f, 0.1f), eye);
    }
}
