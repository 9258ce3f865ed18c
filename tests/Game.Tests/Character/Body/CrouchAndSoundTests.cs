/*
 * Exercises two body components on a headless TestHost: CharacterCrouch on a humanoid built in
 * code, and MovementSound driving an AudioSource. The full crouch test steps the host so that
 * animation and IK run, then compares the figure with an uncrouched twin in the same frame. The
 * two tests that leave the pose alone call OnAfterAnimation directly. The sound tests call
 * SetState and then Step by hand, so the time a fade sees is the argument passed and not the
 * host's clock.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Game.Character;
using Game.CityEnvironment;
using Game.Content.Humanoid;
using Game.Tests.Core;

namespace Game.Tests.Character.Body;

/// <summary>The crouch pose on the built-in humanoid, and the footstep loop's clip and volume.</summary>
public sealed class CrouchAndSoundTests
{
    /// <summary>
    /// The weight is set straight after the component is added, so it is in place before the first
    /// host step or direct OnAfterAnimation call.
    /// </summary>
    private static (CharacterCrouch Crouch, Animator Animator) Crouching(float weight)
    {
        var model = HumanoidBuilder.Build(HumanoidLook.Average, "Figure");
        var crouch = model.Root.AddComponent<CharacterCrouch>();
        crouch.weight = weight;
        return (crouch, model.Animator);
    }

    [Fact]
    public void AFullCrouchDropsTheHipsByTheirShareOfTheLegKeepsTheFeetAndLeansTheSpine()
    {
        using var host = new TestHost();
        var (crouch, a) = Crouching(1f);
        // The helper above adds no puppeteer, so this proves the figure already has one once it
        // carries a crouch. The twin has no crouch and is given its own below.
        Assert.NotNull(a.GetComponent<Morik.Animate.Puppeteer>());
        // A twin playing the same animation with its own puppeteer, uncrouched: the pose the crouch bends.
        var twin = HumanoidBuilder.Build(HumanoidLook.Average, "Twin");
        twin.Root.AddComponent<Morik.Animate.Puppeteer>();
        var t = twin.Animator;
        var upper = a.GetBoneTransform(HumanBone.RightUpperLeg)!;
        var lower = a.GetBoneTransform(HumanBone.RightLowerLeg)!;
        var foot = a.GetBoneTransform(HumanBone.RightFoot)!;
        // Thigh plus shin measured along the bones, not straight from hip to foot, so a bend in
        // the knee does not change the length.
        var leg = Vector3.Distance(upper.Position, lower.Position) + Vector3.Distance(lower.Position, foot.Position);

        // The first frame hands the drop to the puppeteer, the second lays it on in the IK pass.
        host.Step(0.02);
        host.Step(0.02);
        Assert.True(crouch.BonesValid);
        // The drop is a share of the leg and not a fixed distance: a 0.9 m leg would give 0.36 *
        // 0.9 = 0.324 m.
        Assert.Equal(0.36f * leg, crouch.HipDrop, 4);
        // Measured against the twin's hips in the same frame, because the animation itself may
        // have moved them since the start.
        Assert.Equal(t.GetBoneTransform(HumanBone.Hips)!.Position.Y - crouch.HipDrop, a.GetBoneTransform(HumanBone.Hips)!.Position.Y, 3);
        foreach (var bone in (HumanBone[])[HumanBone.LeftFoot, HumanBone.RightFoot])
        {
            // The hips have come down, so the feet can stay within a centimetre of the twin's only
            // if the legs bend to make up for it.
            var d = Vector3.Distance(t.GetBoneTransform(bone)!.Position, a.GetBoneTransform(bone)!.Position);
            Assert.True(d < 0.01f, $"{bone} moved {d} m");
        }

        var spineUp = Vector3.Transform(Vector3.UnitY, t.GetBoneTransform(HumanBone.Spine)!.Rotation);
        var spine = a.GetBoneTransform(HumanBone.Spine)!;
        var spineUpAfter = Vector3.Transform(Vector3.UnitY, spine.Rotation);
        // Rounding can put the dot product of two unit vectors just above 1, where Acos returns
        // NaN; the clamp prevents that.
        var leanDegrees = MathF.Acos(Math.Clamp(Vector3.Dot(spineUp, spineUpAfter), -1f, 1f)) * (180f / MathF.PI);
        Assert.Equal(16f, leanDegrees, 1);
        // The angle carries no sign, so a backward lean of 16 degrees would pass the check above;
        // the Z comparison settles the direction.
        Assert.True(spineUpAfter.Z > spineUp.Z, "the spine leans forward");

        // A frame in which the animator did not run: the lean is not laid on a second time.
        crouch.OnAfterAnimation();
        // Laying the lean on twice would read about 32 degrees here.
        Assert.Equal(16f, MathF.Acos(Math.Clamp(Vector3.Dot(spineUp, Vector3.Transform(Vector3.UnitY, spine.Rotation)), -1f, 1f)) * (180f / MathF.PI), 1);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void AWeightOfAThousandthOrLessLeavesTheAnimatedPose(float weight)
    {
        using var host = new TestHost();
        var (crouch, a) = Crouching(weight);
        var hips = a.GetBoneTransform(HumanBone.Hips)!;
        var before = hips.Position;
        // Called without stepping the host, so a change in the hips could come only from the
        // crouch and not from the animation.
        crouch.OnAfterAnimation();
        Assert.Equal(0f, crouch.HipDrop);
        Assert.Equal(before, hips.Position);
    }

    [Fact]
    public void ABodyWithoutASkeletonIsLeftAlone()
    {
        using var host = new TestHost();
        var crouch = new GameObject("plain").AddComponent<CharacterCrouch>();
        crouch.weight = 1f;
        // The weight asks for a full crouch, yet with no animator on the object the call must
        // return without throwing and report no drop.
        crouch.OnAfterAnimation();
        Assert.False(crouch.BonesValid);
        Assert.Equal(0f, crouch.HipDrop);
    }

    private static MovementSound Steps(AudioClip clip)
    {
        // The source gets its clip before MovementSound is added; the surface test below sees that
        // clip used while there is no surface.
        var go = new GameObject("steps");
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        var sound = go.AddComponent<MovementSound>();
        // Held at one so that the global factor does not scale the volumes the tests compare.
        sound.GlobalSoundFactor = static () => 1f;
        return sound;
    }

    [Fact]
    public void InWaterTheVolumeFollowsAtOnceAndStartsAgainAfterAStop()
    {
        using var host = new TestHost();
        // 4800 samples at 48 kHz make a clip of a tenth of a second.
        var sound = Steps(AudioClip.Create("steps", 4800, 1, 48_000));
        var source = sound.source!;
        sound.SetState(true, 1f);
        sound.Step(0.02f);
        // A requested 1 is capped at SwimLimit, and a single step of 0.02 s is enough to get
        // there, so there is no fade in water.
        Assert.Equal(MovementSound.SwimLimit, source.Volume, 4);
        Assert.True(source.IsPlaying);

        sound.SetState(true, 0f);
        sound.Step(0.02f);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);

        // 0.3 lies under the cap and comes through unchanged.
        sound.SetState(true, 0.3f);
        sound.Step(0.02f);
        Assert.Equal(0.3f, source.Volume, 4);
        Assert.True(source.IsPlaying, "a stopped stroke sound starts again once the character swims on");
    }

    [Fact]
    public void OnLandStepsFadeInQuicklyAndOutOverEightTenths()
    {
        using var host = new TestHost();
        var sound = Steps(AudioClip.Create("steps", 4800, 1, 48_000));
        var source = sound.source!;
        sound.SetState(false, 1f);
        sound.Step(0.1f);
        // A tenth of a second brings the volume to 0.4, a rise of 4 per second; the next step of
        // the same length ends at LandLimit.
        Assert.Equal(0.4f, source.Volume, 3);
        sound.Step(0.1f);
        Assert.Equal(MovementSound.LandLimit, source.Volume, 4);

        sound.SetState(false, 0f);
        // Seven steps make 0.7 s, at which the sound must still be audible; the eighth completes
        // 0.8 s and stops the source.
        for (var i = 0; i < 7; i++)
        {
            sound.Step(0.1f);
        }

        Assert.True(source.Volume > 0f);
        Assert.True(source.IsPlaying);
        sound.Step(0.1f);
        Assert.Equal(0f, source.Volume, 4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheClipFollowsTheSurfaceAndTheWaterInTheSameFrame()
    {
        using var host = new TestHost();
        var fallback = AudioClip.Create("default", 4800, 1, 48_000);
        var sound = Steps(fallback);
        var tracker = new GameObject("body").AddComponent<SurfaceTracker>();
        sound.surfaceTracker = tracker;
        var grass = new GameObject("grass").AddComponent<SurfaceArea>();
        grass.footstep = AudioClip.Create("grass", 4800, 1, 48_000);
        var road = new GameObject("road").AddComponent<SurfaceArea>();
        road.footstep = AudioClip.Create("road", 4800, 1, 48_000);
        road.swim = AudioClip.Create("splash", 4800, 1, 48_000);

        sound.SetState(false, 1f);
        // As long as the whole fade-in of the land test, so the checks below look at the clip
        // change and not at a rising volume.
        sound.Step(0.2f);
        Assert.Same(fallback, sound.source!.Clip);
        tracker.EnterArea(grass);
        sound.Step(0.02f);
        Assert.Same(grass.footstep, sound.source.Clip);
        Assert.True(sound.source.IsPlaying);
        // The body enters the road without leaving the grass, so the area entered last decides the
        // clip.
        tracker.EnterArea(road);
        sound.Step(0.02f);
        Assert.Same(road.footstep, sound.source.Clip);
        // Changing the clip must not leave the source silent in the frame of the change.
        Assert.True(sound.source.IsPlaying);
        // The area stays the same; only the water flag moves the choice from the road's footstep
        // to its swim clip.
        sound.SetState(true, 1f);
        sound.Step(0.02f);
        Assert.Same(road.swim, sound.source.Clip);
    }
}
