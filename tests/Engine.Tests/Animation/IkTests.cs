/*
 * Tests limb and head placement at two levels. The solver tests build a bare three-joint chain
 * with Leg and call TwoBoneIK.Solve on it, checking reach, bend side and stretch. The other tests
 * run a humanoid through whole frames with small handler components: FootPlanter sets goals in the
 * IK callback, and Crouch writes a bone after the animation. Handlers are added to the animator's
 * own object, from which they fetch the animator, and their values are set before the frames run.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class IkTests
{
    /// <summary>A straight chain along -Y from (0, 1, 0): thigh 0.45 m, shin 0.42 m, then the foot.</summary>
    private static (Transform Upper, Transform Middle, Transform End) Leg(AnimRig rig)
    {
        var upper = new GameObject(rig.N("thigh")).Transform;
        upper.Position = new Vector3(0, 1, 0);
        var middle = new GameObject("shin").Transform;
        middle.SetParent(upper, false);
        // Set after parenting, since it is measured from the parent. The knee ends up at height
        // 0.55 and the foot at 0.13.
        middle.LocalPosition = new Vector3(0, -0.45f, 0);
        var end = new GameObject("foot").Transform;
        end.SetParent(middle, false);
        end.LocalPosition = new Vector3(0, -0.42f, 0);
        return (upper, middle, end);
    }

    /// <summary>
    /// The targets lie between about 0.11 and 0.81 m from the hip, inside what the bones can reach:
    /// from 0.03 m (0.45 - 0.42) to 0.87 m (0.45 + 0.42).
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 0.2f)]
    [InlineData(0.3f, 0.5f, 0.1f)]
    [InlineData(-0.4f, 0.6f, -0.3f)]
    [InlineData(0f, 0.9f, 0.05f)]
    [InlineData(0.2f, 0.4f, 0.5f)]
    public void TheTwoBoneSolverReachesAReachableTargetWithinAMillimetre(float x, float y, float z)
    {
        using var rig = new AnimRig();
        var (upper, middle, end) = Leg(rig);
        var target = new Vector3(x, y, z);
        // The hint has weight 0, so its position does not count and the last argument gives the
        // bend direction. The straight leg itself has no bend to go by.
        TwoBoneIK.Solve(upper, middle, end, target, Vector3.Zero, 0f, Vector3.UnitZ);
        Assert.True(Vector3.Distance(target, end.Position) < 1e-3f, $"the foot is at {end.Position}, {Vector3.Distance(target, end.Position) * 1000:F2} mm from {target}");
        // The bones keep their lengths.
        Assert.Equal(0.45f, Vector3.Distance(upper.Position, middle.Position), 4);
        Assert.Equal(0.42f, Vector3.Distance(middle.Position, end.Position), 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    public void TheKneeBendsTowardTheHint(float hx, float hy, float hz)
    {
        using var rig = new AnimRig();
        var (upper, middle, end) = Leg(rig);
        var hintDirection = Vector3.Normalize(new Vector3(hx, hy, hz));
        var target = new Vector3(0, 0.4f, 0);
        // The fallback direction points away from the hint, so the test passes only if the hint at
        // full weight wins.
        TwoBoneIK.Solve(upper, middle, end, target, middle.Position + hintDirection, 1f, -hintDirection);
        Assert.True(Vector3.Distance(target, end.Position) < 1e-3f);
        // Measured from the middle of the hip-foot line. The bones differ by 3 cm, so the knee
        // sits about 2 cm off that middle along the line; the cosine is then near 0.998, hence a
        // limit of 0.99.
        var bend = middle.Position - (upper.Position + end.Position) * 0.5f;
        Assert.True(Vector3.Dot(Vector3.Normalize(bend), hintDirection) > 0.99f, $"the knee bends toward {bend}, not {hintDirection}");
    }

    [Fact]
    public void AnOverStretchedLimbPointsAtTheTargetAndNeverFlips()
    {
        using var rig = new AnimRig();
        var (upper, middle, end) = Leg(rig);
        // Bent forward to start with; then targets sweep out of reach and back.
        TwoBoneIK.Solve(upper, middle, end, new Vector3(0, 0.3f, 0), middle.Position + Vector3.UnitZ, 1f, Vector3.UnitZ);
        // The same leg is solved again and again without a reset, so each step starts from the
        // pose the last one left.
        for (var i = 0; i <= 40; i++)
        {
            var distance = 0.5f + i * 0.05f; // 0.5 m to 2.5 m below the hip, reach is 0.87 m
            // Sways sideways and drifts forward as it drops. At step 7, the last with a drop under
            // 0.87 m, the true distance is about 0.862 m, so testing the drop alone still sorts
            // reachable targets from the rest.
            var target = new Vector3(0.05f * MathF.Sin(i), 1f - distance, 0.02f * i);
            TwoBoneIK.Solve(upper, middle, end, target, Vector3.Zero, 0f, Vector3.UnitZ);
            var toTarget = Vector3.Normalize(target - upper.Position);
            var bend = middle.Position - upper.Position;
            // Taking away the part along the hip-target line leaves how far the knee stands out
            // from it. The same is done to the forward axis, and a positive dot product means both
            // are on one side.
            var side = bend - Vector3.Dot(bend, toTarget) * toTarget;
            var forward = Vector3.UnitZ - Vector3.Dot(Vector3.UnitZ, toTarget) * toTarget;
            Assert.True(Vector3.Dot(side, forward) > 0f, $"step {i}: the knee flipped behind ({side})");
            if (distance > 0.87f)
            {
                var along = Vector3.Normalize(end.Position - upper.Position);
                Assert.True(Vector3.Dot(along, toTarget) > 0.9999f, $"step {i}: the stretched leg does not point at the target");
                // Two decimals leave room for a slightly short leg, since the check above demands
                // some bend even when the target is out of reach.
                Assert.Equal(0.87f, Vector3.Distance(upper.Position, end.Position), 2);
            }
            else
            {
                Assert.True(Vector3.Distance(target, end.Position) < 1e-3f, $"step {i}");
            }
        }
    }

    /// <summary>
    /// Plants the left foot at full weight in each callback. The body and look-at parts are
    /// optional and are switched on by the fields.
    /// </summary>
    private sealed class FootPlanter : Behaviour, IAnimatorIKHandler
    {
        public Vector3 Animated;
        public List<int> Layers { get; } = new();
        public Vector3 Target;
        public Vector3? Body;
        public Vector3 LookAt;
        /// <summary>
        /// Negative means no look-at; zero cannot serve for that because it is a clamp under test.
        /// </summary>
        public float LookClamp = -1f;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            Layers.Add(layerIndex);
            // Noted before the goal is set below, and on layer 0 alone, so that the call for a
            // later layer cannot replace it.
            if (layerIndex == 0)
            {
                Animated = a.GetIKPosition(AvatarIKGoal.LeftFoot);
            }
            a.SetIKPosition(AvatarIKGoal.LeftFoot, Target);
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            a.SetIKRotation(AvatarIKGoal.LeftFoot, MathX.Euler(0, 45, 0));
            a.SetIKRotationWeight(AvatarIKGoal.LeftFoot, 1f);
            if (Body is { } body)
            {
                a.BodyPosition = body;
            }
            if (LookClamp >= 0f)
            {
                a.SetLookAtPosition(LookAt);
                a.SetLookAtWeight(1f, 0f, 1f, 0f, LookClamp);
            }
        }
    }

    [Fact]
    public void TheIKCallbackReadsTheAnimatedGoalAndItsGoalsArePlaced()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("still")) { Length = 1f };
        // Both keys are equal, so the pose is the same at any play time.
        clip.Add(BoneTrack.Rotations("LeftUpperLeg", [(0f, MathX.Euler(-20, 0, 0)), (1f, MathX.Euler(-20, 0, 0))]));
        var c = rig.OneState(clip, ikPass: true);
        // Layer 1 has no IK pass and stands between two that do, so the callback must skip it
        // without shifting the index of the last layer.
        c.AddLayer("NoIK").AddState("Empty");
        c.AddLayer("Upper").IKPass = true;
        c.Layers[2].AddState("Empty");
        var animator = rig.Humanoid(c);
        var planter = animator.GameObject.AddComponent<FootPlanter>();
        planter.Target = new Vector3(-0.15f, 0.2f, 0.25f);
        planter.Body = new Vector3(0, 0.95f, 0);
        // Two frames, so that a goal kept from the first would show up in what the second one
        // reads.
        rig.Run(2);
        var foot = animator.GetBoneTransform(HumanBone.LeftFoot)!;
        // Read before being set: where the clip put the foot (the thigh swung 20 degrees), not last frame's goal.
        var thighTurned = Vector3.Transform(new Vector3(0, -0.87f, 0), MathX.Euler(-20, 0, 0)) + new Vector3(-0.1f, 0.95f, 0);
        Assert.True(Vector3.Distance(thighTurned, planter.Animated) < 1e-3f, $"{planter.Animated} is not the animated foot {thighTurned}");
        Assert.True(Vector3.Distance(planter.Target, foot.Position) < 1e-3f, $"the foot is at {foot.Position}");
        Assert.True(MathX.Angle(MathX.Euler(0, 45, 0), foot.Rotation) < 0.1f, "the foot takes the goal rotation");
        Assert.Equal(0.95f, animator.GetBoneTransform(HumanBone.Hips)!.Position.Y, 4);
        // Two frames, each calling layer 0 and then layer 2.
        Assert.Equal([0, 2, 0, 2], planter.Layers);
    }

    /// <summary>
    /// The rows follow 180 × (1 - clamp): a clamp of 0.75 leaves 45 degrees of turn, and 1 leaves
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0.75f, 45f)]
    [InlineData(1f, 0f)]
    public void LookAtTurnsTheHeadNoFurtherThanTheClampAllows(float clamp, float degrees)
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("stand")) { Length = 1f };
        clip.Add(BoneTrack.Vectors("Hips", BoneProperty.Position, [(0f, new Vector3(0, 1, 0)), (1f, new Vector3(0, 1, 0))]));
        var animator = rig.Humanoid(rig.OneState(clip, ikPass: true));
        var planter = animator.GameObject.AddComponent<FootPlanter>();
        // The planter sets the foot goal here too, and an unset target would pull the foot to the
        // origin.
        planter.Target = new Vector3(-0.1f, 0.08f, 0f);
        planter.LookClamp = clamp;
        // Straight behind and a little to the right, so the turn has a side to take.
        planter.LookAt = new Vector3(0.01f, 1.6f, -5f);
        rig.Run(2);
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        var facing = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        // Compared in whole degrees, because the target is not exactly behind the head.
        Assert.Equal(degrees, MathX.Angle(Vector3.UnitZ, facing), 0);
    }

    /// <summary>
    /// Sets the rotation outright instead of adding to it, so the bend stays at 30 degrees however
    /// many frames run.
    /// </summary>
    private sealed class Crouch : Behaviour, IAfterAnimationHandler
    {
        public void OnAfterAnimation()
        {
            var spine = GetComponent<Animator>()!.GetBoneTransform(HumanBone.Spine)!;
            spine.LocalRotation = MathX.Euler(30, 0, 0);
        }
    }

    [Fact]
    public void BoneWritesAfterTheAnimationStayForTheFrame()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("upright")) { Length = 1f };
        // Gives the animation a reason to write the spine each frame; without a track, the test's
        // own write would not have to be replaced.
        clip.Add(BoneTrack.Rotations("Spine", [(0f, Quaternion.Identity), (1f, Quaternion.Identity)]));
        var animator = rig.Humanoid(rig.OneState(clip));
        var spine = animator.GetBoneTransform(HumanBone.Spine)!;
        rig.Run(2);
        spine.LocalRotation = MathX.Euler(0, 50, 0); // a write in the frame is overwritten by the animation
        rig.Run(1);
        Assert.Equal(Quaternion.Identity, spine.LocalRotation);
        animator.GameObject.AddComponent<Crouch>();
        // In this frame the clip sets the spine to identity and the handler then bends it, so
        // reading 30 degrees shows that nothing wrote the bone afterwards.
        rig.Run(1);
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, spine.LocalRotation), 2);
    }

    [Fact]
    public void AHumanoidFindsItsBonesByIdAndByNameAndKnowsItsFeet()
    {
        using var rig = new AnimRig();
        var animator = rig.Humanoid();
        Assert.True(animator.IsHuman);
        Assert.Equal("Head", animator.GetBoneTransform(HumanBone.Head)!.Name);
        // Plain numbers here and below pin the enum's values, so reordering its members fails this
        // test.
        Assert.Equal("RightHand", animator.GetBoneTransform((HumanBone)18)!.Name);
        // A bone that the skeleton lacks gives null and does not throw.
        Assert.Null(animator.GetBoneTransform(HumanBone.LeftIndexProximal));
        Assert.Same(animator.GetBoneTransform(HumanBone.LeftToes), animator.FindBone("LeftToes"));
        Assert.Equal(0.08f, animator.LeftFeetBottomHeight);
        Assert.Equal(HumanBone.RightLowerArm, HumanBones.Mirror(HumanBone.LeftLowerArm));
        Assert.Equal("RightMiddleProximal", HumanBones.MirrorName(HumanBones.NameOf((HumanBone)30)));
        Assert.Equal(HumanBone.UpperChest, (HumanBone)54);
        Assert.Equal(HumanBone.Chest, HumanBones.ParentOf(HumanBone.UpperChest));

        // An animator with no humanoid set up answers the same way, with null for any human bone
        // asked of it here.
        var generic = new GameObject(rig.N("crate")).AddComponent<Animator>();
        Assert.False(generic.IsHuman);
        Assert.Null(generic.GetBoneTransform(HumanBone.Hips));
    }
}
