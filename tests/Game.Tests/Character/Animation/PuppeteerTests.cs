/*
 * Drives the foot and lean solvers of Puppeteer on a built humanoid and compares the solved
 * heights, weights and angles with worked numbers. Figure supplies a Puppeteer with its Animator,
 * Box lays ground under it, and Frames runs the host so that smoothed values settle. Tests of a
 * single rule skip the frame loop: they write the solver's fields by hand and call FootPass,
 * LeanPass, Sample, Apply or FromTo directly. Where a TestHost is used it has to exist before the
 * figure and the ground are made.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Humanoid;
using Game.Tests.Core;
using Morik.Animate;

namespace Game.Tests.Character.Animation;

/// <summary>Feet on steps and dips, the pelvis, the foot weight's decay, the lean sampler, the distance gate and lifted feet.</summary>
public sealed class PuppeteerTests
{
    private static (Puppeteer Puppeteer, Animator Animator) Figure()
    {
        var model = HumanoidBuilder.Build(HumanoidLook.Average, "Figure");
        return (model.Root.AddComponent<Puppeteer>(), model.Animator);
    }

    /// <summary>
    /// The collider is centred on its position, so the walkable top lies at center.Y + size.Y / 2:
    /// a centre at -0.5 with height 1 gives ground at 0.
    /// </summary>
    private static void Box(Vector3 center, Vector3 size)
    {
        var box = new GameObject("ground").AddComponent<BoxCollider>();
        box.Transform.Position = center;
        box.Size = size;
    }

    private static void Frames(TestHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.Step(0.02);
        }
    }

    /// <summary>
    /// The pelvis rests 0.05 below the lower foot, and a raised foot does not lift it: 0.3 gives
    /// -0.05, while -0.3 gives -0.35. At -0.42 the sum would be -0.47, but the limit holds it at
    /// -0.45.
    /// </summary>
    [Theory]
    // A step under the right foot raises it and leaves the pelvis where flat ground puts it.
    [InlineData(0.3f, 0.3f, -0.05f)]
    // A dip under the right foot lowers it and the pelvis toward the dip.
    [InlineData(-0.3f, -0.3f, -0.35f)]
    // A deeper dip stops at the lowest reach.
    [InlineData(-0.42f, -0.42f, -0.45f)]
    public void TheFeetFollowTheGroundAndThePelvisTheLowerFoot(float ground, float foot, float pelvis)
    {
        using var host = new TestHost();
        var (p, a) = Figure();
        var right = a.GetBoneTransform(HumanBone.RightFoot)!.Position;
        // The sign of the right foot's X decides which half gets the step, so the test does not
        // depend on which way the model's right side points.
        var side = MathF.Sign(right.X);
        // Left half flat at 0, right half at the step's or dip's height.
        Box(new Vector3(-side * 1f, -0.5f, 0f), new Vector3(2f, 1f, 4f));
        // The width is a millimetre short, which leaves a gap of half a millimetre at X = 0 and
        // keeps the two boxes from touching.
        Box(new Vector3(side * 1f, ground - 0.5f, 0f), new Vector3(2f - 0.001f, 1f, 4f));
        // 60 frames of 0.02 s give the smoothed heights 1.2 s to come within the two decimals
        // compared below.
        Frames(host, 60);
        Assert.True(p.initialized);
        Assert.Equal(foot, p.RightFoot.footHeight, 2);
        Assert.Equal(0f, p.LeftFoot.footHeight, 2);
        Assert.Equal(pelvis, p.pelvisOffset, 2);
        Assert.True(p.pelvisOffset >= -p.maxStepDown - 1e-4f);
        // The IK target must carry the same offset from the animated foot as footHeight reports,
        // so the animation's own lift is kept on top of the ground.
        Assert.Equal(foot, p.RightFoot.ikPoint.Y - p.RightFoot.animatedPosition.Y, 2);
    }

    [Fact]
    public void TurningTheFootWeightOffDecaysWithAFifthOfASecond()
    {
        using var host = new TestHost();
        var (p, _) = Figure();
        p.ikWeight = 1f;
        p.footIK_weight = 0f;
        // 20 passes of 0.01 s make 0.2 s, one time constant. An exact exponential leaves 1/e =
        // 0.368 and a stepwise one 0.95^20 = 0.358; the range below admits both.
        for (var i = 0; i < 20; i++)
        {
            p.FootPass(0.01f);
        }

        Assert.InRange(p.ikWeight, 0.33f, 0.40f);
    }

    /// <summary>
    /// Over 0.02 s, 0.1 m is 5 m/s and counts as movement, while 1 m is 50 m/s and counts as a
    /// teleport, which must not turn into a huge lean.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(1f, true)]
    public void AJumpFasterThanThirtyMetresASecondRestartsTheSampler(float metres, bool restarts)
    {
        var lean = new Puppeteer.LeanSolver();
        lean.Sample(Vector3.Zero, 0.02f);
        lean.Sample(Vector3.Zero, 0.02f);
        lean.Sample(new Vector3(0, 0, metres), 0.02f);
        Assert.Equal(!restarts, lean.sampled);
        if (restarts)
        {
            Assert.Equal(Vector3.Zero, lean.velocity);
            Assert.Equal(Vector3.Zero, lean.acceleration);
            // The sample after a restart is taken at the new place, so the jump must not reappear
            // as acceleration one frame late.
            lean.Sample(new Vector3(0, 0, metres), 0.02f);
            Assert.Equal(Vector3.Zero, lean.acceleration);
        }
        else
        {
            Assert.True(lean.acceleration.Z > 0f);
        }
    }

    [Fact]
    public void BeyondTheDistanceTheFeetFollowTheAnimationAndTheLeanFades()
    {
        using var host = new TestHost();
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 30);
        var (p, a) = Figure();
        // The top of this box is at 0.3, above the figure's feet, so a foot pass that still ran
        // would show a footHeight other than 0.
        Box(new Vector3(0, -0.2f, 0), new Vector3(4f, 1f, 4f));
        // Both weights start at full so that closing the gate has something to fade; from 0 the
        // check on leanWeight would prove nothing.
        p.Lean.leanWeight = 1f;
        p.groundedWeight = 1f;
        Frames(host, 10);
        Assert.False(p.GateOpen());
        Assert.False(p.grounded);
        Assert.Equal(0f, a.GetIKPositionWeight(AvatarIKGoal.LeftFoot));
        Assert.Equal(0f, p.RightFoot.footHeight);
        Assert.True(p.Lean.leanWeight < 1f);
        camera.Transform.Position = new Vector3(0, 0, 5);
        Assert.True(p.GateOpen());
    }

    /// <summary>
    /// The rotation weight falls linearly with the lift above the foot's resting height: 1 - 0.06 /
    /// 0.12 = 0.5. From 0.12 m upward it stays at 0 instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.06f, 0.5f)]
    [InlineData(0.12f, 0f)]
    [InlineData(0.3f, 0f)]
    public void AFootLiftedByTwelveCentimetresKeepsItsAnimatedOrientation(float lift, float rotationWeight)
    {
        using var host = new TestHost();
        var (p, a) = Figure();
        var foot = p.RightFoot;
        foot.animatedPosition = new Vector3(0.1f, a.RightFeetBottomHeight + lift, 0f);
        foot.animatedRotation = Quaternion.Identity;
        foot.normal = Vector3.Normalize(new Vector3(0, 1, 0.3f));
        foot.Apply(a, p, 1f, false);
        Assert.Equal(rotationWeight, a.GetIKRotationWeight(AvatarIKGoal.RightFoot), 3);
    }

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(60f, 40f)]
    public void TheFootTiltStopsAtItsLargestAngle(float slope, float tilt)
    {
        var n = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitX, slope * MathF.PI / 180f));
        var q = Puppeteer.FootSolver.FromTo(Vector3.UnitY, n, 40f);
        // The angle of a unit quaternion is 2·atan2(|xyz|, |w|). Taking |w| gives q and -q, which
        // are the same rotation, the same angle.
        var angle = 2f * MathF.Atan2(new Vector3(q.X, q.Y, q.Z).Length(), MathF.Abs(q.W)) * 180f / MathF.PI;
        Assert.Equal(tilt, angle, 2);
    }

    [Fact]
    public void ForwardAccelerationOnTheGroundLeansForwardUpToTheLimit()
    {
        using var host = new TestHost();
        var (p, a) = Figure();
        Box(new Vector3(0, -0.5f, 0), new Vector3(6f, 1f, 6f));
        Frames(host, 5);
        Assert.True(p.grounded);
        p.Lean.leanWeight = 1f;
        p.Lean.acceleration = new Vector3(0, 0, 10f);
        for (var i = 0; i < 30; i++)
        {
            // Written again before each pass so that all 30 start from 10 m/s², whatever the
            // previous pass left in the field.
            p.Lean.acceleration = new Vector3(0, 0, 10f);
            p.LeanPass(0.02f);
        }

        // 10 m/s² × 2.5 = 25° asks more than the limit of 6°.
        Assert.InRange(p.Lean.lean.X, 3f, 7f);
        Assert.Equal(0f, p.Lean.lean.Y, 3);
    }

    [Fact]
    public void TheLeanDoesNotPileUpWhenTheAnimationSkipsAFrame()
    {
        using var host = new TestHost();
        var (p, a) = Figure();
        p.bodyBend = new Vector3(10f, 0, 0);
        p.Lean.leanWeight = 1f;
        var chest = p.Lean.spine[0];
        p.LeanPass(0.02f);
        var once = chest.Rotation;
        p.Lean.leanWeight = 1f;
        // The host is not stepped between the passes, so the animator has not rewritten the chest
        // and it still holds the first bend. The second pass has to arrive at the same rotation
        // instead of adding to it; the dot product allows about half a degree of difference.
        p.LeanPass(0.02f);
        Assert.True(Quaternion.Dot(once, chest.Rotation) > 0.99999f);
    }
}
