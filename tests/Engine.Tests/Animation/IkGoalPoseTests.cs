using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>
/// The goals an IK handler starts from are the limbs' animated pose where the character stands after this frame's
/// root motion, whether the pose was made on the frame workers or on the main thread, and whether a move handler
/// posed a bone in between.
/// </summary>
public sealed class IkGoalPoseTests
{
    private const int Crowd = AnimationSystem.ParallelFrom + 2;

    private static readonly (AvatarIKGoal Goal, HumanBone Middle, HumanBone End)[] Limbs =
    [
        (AvatarIKGoal.LeftFoot, HumanBone.LeftLowerLeg, HumanBone.LeftFoot),
        (AvatarIKGoal.RightFoot, HumanBone.RightLowerLeg, HumanBone.RightFoot),
        (AvatarIKGoal.LeftHand, HumanBone.LeftLowerArm, HumanBone.LeftHand),
        (AvatarIKGoal.RightHand, HumanBone.RightLowerArm, HumanBone.RightHand),
    ];

    /// <summary>Takes the root motion itself and, when asked, bends a knee after the pose was made.</summary>
    private sealed class Mover : Behaviour, IAnimatorMoveHandler
    {
        public bool BendKnee;

        public void OnAnimatorMove()
        {
            var a = GetComponent<Animator>()!;
            a.ApplyBuiltinRootMotion();
            if (BendKnee)
            {
                var knee = a.GetBoneTransform(HumanBone.LeftLowerLeg)!;
                knee.LocalRotation = MathX.Euler(35, 0, 0) * knee.LocalRotation;
            }
        }
    }

    /// <summary>Notes, in the IK callback, how far each goal lies from the bone it starts at, and where the object stands.</summary>
    private sealed class Reader : Behaviour, IAnimatorIKHandler
    {
        public float WorstPosition;
        public float WorstAngle;
        public Vector3 StoodAt;
        public int Calls;

        public void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            Calls++;
            StoodAt = Transform.Position;
            foreach (var (goal, middle, end) in Limbs)
            {
                var e = a.GetBoneTransform(end)!;
                WorstPosition = MathF.Max(WorstPosition, Vector3.Distance(e.Position, a.GetIKPosition(goal)));
                WorstPosition = MathF.Max(WorstPosition, Vector3.Distance(a.GetBoneTransform(middle)!.Position, a.GetIKHintPosition((AvatarIKHint)(int)goal)));
                WorstAngle = MathF.Max(WorstAngle, MathX.Angle(e.Rotation, a.GetIKRotation(goal)));
            }
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void TheGoalsAreTheEndBonesWorldPoseAfterTheFramesRootMotion(bool parallel, bool kneeBentByTheMover)
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("stride")) { WrapMode = AnimationWrapMode.Loop, Length = 0.5f };
        clip.RootPosition = BoneTrack.Vectors("", BoneProperty.Position, [(0f, Vector3.Zero), (0.5f, new Vector3(0.1f, 0, 1.5f))]);
        clip.RootRotation = BoneTrack.Rotations("", [(0f, Quaternion.Identity), (0.5f, MathX.Euler(0, 40, 0))], CurveInterpolation.Linear);
        clip.Add(BoneTrack.Rotations("LeftUpperLeg", [(0f, MathX.Euler(-25, 0, 0)), (0.25f, MathX.Euler(25, 0, 5)), (0.5f, MathX.Euler(-25, 0, 0))], CurveInterpolation.Cubic));
        clip.Add(BoneTrack.Rotations("RightLowerArm", [(0f, MathX.Euler(0, 20, 0)), (0.5f, MathX.Euler(0, -30, 10))], CurveInterpolation.Linear));
        clip.Add(BoneTrack.Vectors("Hips", BoneProperty.Position, [(0f, new Vector3(0, 1f, 0)), (0.5f, new Vector3(0, 0.93f, 0.03f))]));
        var controller = rig.OneState(clip, ikPass: true);
        // The crowd stands under a turned, scaled parent, so turning the goals to world takes more than the object's own values.
        var square = new GameObject(rig.N("square"));
        square.Transform.SetPositionAndRotation(new Vector3(3, 0.5f, -2), MathX.Euler(0, 30, 0));
        square.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1.25f);
        var readers = new List<Reader>();
        for (var i = 0; i < Crowd; i++)
        {
            var a = rig.Humanoid(controller);
            a.Transform.SetParent(square.Transform, false);
            a.Transform.LocalPosition = new Vector3(i * 2f, 0, 0);
            a.Play("Play", 0, i * 0.05f);
            a.GameObject.AddComponent<Mover>().BendKnee = kneeBentByTheMover;
            readers.Add(a.GameObject.AddComponent<Reader>());
        }
        AnimationSystem.For(rig.Host).Parallel = parallel;
        rig.Run(1);
        for (var frame = 0; frame < 10; frame++)
        {
            var before = readers.Select(r => r.Transform.Position).ToArray();
            rig.Run(1);
            for (var i = 0; i < Crowd; i++)
            {
                Assert.True(Vector3.Distance(before[i], readers[i].StoodAt) > 0.03f, $"frame {frame}: animator {i} was moved by its root motion before its IK");
            }
        }
        Assert.All(readers, r => Assert.Equal(11, r.Calls));
        Assert.All(readers, r => Assert.True(r.WorstPosition < 1e-4f, $"a goal {r.WorstPosition} m from its bone"));
        Assert.All(readers, r => Assert.True(r.WorstAngle < 0.05f, $"a goal turned {r.WorstAngle} degrees from its bone"));
    }
}
