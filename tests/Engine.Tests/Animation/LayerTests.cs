/*
 * Checks how an animator mixes layers, blend trees and mirrored states, using clips whose result
 * can be worked out by hand. Pose builds clips that hold bones still at a given x, and TwoBones
 * builds the small object they move, along with a controller that already has a base layer. A test
 * completes its controller, hands it to the animator, sets weights, parameters or a state, and
 * steps time before it reads the bones' local values. The mirroring test uses the rig's humanoid
 * instead, since it needs a left and a right side.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class LayerTests
{
    /// <summary>
    /// Both keys of a track hold the same x, so the clip gives the same pose at whatever time it is
    /// sampled, and a test need not work out how far it has played.
    /// </summary>
    private static AnimationClip Pose(AnimRig rig, string name, params (string Bone, float X)[] positions)
    {
        var clip = new AnimationClip(rig.N(name)) { Length = 1f, WrapMode = AnimationWrapMode.Loop };
        foreach (var (bone, x) in positions)
        {
            clip.Add(BoneTrack.Vectors(bone, BoneProperty.Position, [(0f, new Vector3(x, 0, 0)), (1f, new Vector3(x, 0, 0))]));
        }
        return clip;
    }

    /// <summary>An object with bones "Arm" and "Leg"; the base layer puts both at x = 1.</summary>
    private static (Animator Animator, Transform Arm, Transform Leg, AnimatorController Controller) TwoBones(AnimRig rig)
    {
        var root = new GameObject(rig.N("body"));
        var arm = new GameObject("Arm").Transform;
        arm.SetParent(root.Transform, false);
        var leg = new GameObject("Leg").Transform;
        leg.SetParent(root.Transform, false);
        // Handed back without being assigned to the animator, so that a caller can still add
        // layers to it first. The blend tree tests drop it and assign a controller of their own.
        var c = new AnimatorController(rig.N("layers"));
        c.AddLayer("Base").AddState("Stand", Pose(rig, "stand", ("Arm", 1f), ("Leg", 1f)));
        var animator = root.AddComponent<Animator>();
        return (animator, arm, leg, c);
    }

    /// <summary>
    /// The arm ends at base + (layer - base) * weight: for 0.5 that is 1 + (5 - 1) * 0.5 = 3. Wave
    /// also puts the leg at 9, which must not show at any weight because the mask names only the
    /// arm.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0f, 1f)]
    public void AnOverrideLayerReplacesOnlyTheBonesOfItsMaskByItsWeight(float weight, float armX)
    {
        using var rig = new AnimRig();
        var (animator, arm, leg, c) = TwoBones(rig);
        var upper = c.AddLayer("Upper");
        upper.Mask.Add("Arm");
        upper.AddState("Wave", Pose(rig, "wave", ("Arm", 5f), ("Leg", 9f)));
        animator.Controller = c;
        // Index 1 is Upper, since TwoBones has already added Base at index 0.
        animator.SetLayerWeight(1, weight);
        rig.Run(2);
        Assert.Equal(armX, arm.LocalPosition.X, 4);
        Assert.Equal(1f, leg.LocalPosition.X, 4);
        Assert.Equal(weight, animator.GetLayerWeight(1));
        Assert.Equal(1, animator.GetLayerIndex("Upper"));
    }

    /// <summary>
    /// The layer starts in Empty, the state added first. With no clip there it has nothing to
    /// write, so the base value of 1 has to come through.
    /// </summary>
    [Fact]
    public void AnEmptyStateOnAnUpperLayerLeavesTheBaseAlone()
    {
        using var rig = new AnimRig();
        var (animator, arm, _, c) = TwoBones(rig);
        var upper = c.AddLayer("Upper");
        upper.AddState("Empty");
        upper.AddState("Wave", Pose(rig, "wave", ("Arm", 5f)));
        animator.Controller = c;
        rig.Run(2);
        Assert.Equal(1f, arm.LocalPosition.X, 4);
        // The last argument picks the layer. One step of 0.05 s into a fade of 0.1 s gives Wave
        // half the weight, 1 + (5 - 1) * 0.5 = 3, and the five steps after it carry the fade past
        // its end.
        animator.CrossFadeInFixedTime("Wave", 0.1f, 1);
        rig.Run(1, 0.05f);
        Assert.Equal(3f, arm.LocalPosition.X, 3); // half way into the wave
        rig.Run(5);
        Assert.Equal(5f, arm.LocalPosition.X, 4);
    }

    /// <summary>
    /// The weight scales the difference between the sampled frame and the first one. At 0.5 the arm
    /// turns (40 - 10) * 0.5 = 15 degrees and the leg stands at 1 + (3 - 2) * 0.5 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(0.5f, 15f)]
    public void AnAdditiveLayerAddsItsMotionAwayFromItsFirstFrame(float weight, float degrees)
    {
        using var rig = new AnimRig();
        var (animator, arm, leg, c) = TwoBones(rig);
        var flinch = new AnimationClip(rig.N("flinch")) { Length = 1f };
        // Starts 10 degrees turned and 2 m along x: only the change from there (30 degrees, +1 m) is added.
        flinch.Add(BoneTrack.Rotations("Arm", [(0f, MathX.Euler(10, 0, 0)), (1f, MathX.Euler(40, 0, 0))]));
        flinch.Add(BoneTrack.Vectors("Leg", BoneProperty.Position, [(0f, new Vector3(2, 0, 0)), (1f, new Vector3(3, 0, 0))]));
        var damage = c.AddLayer("Damage");
        damage.Blending = AnimatorLayerBlending.Additive;
        damage.DefaultWeight = weight;
        damage.AddState("Hit", flinch);
        animator.Controller = c;
        // Puts layer 1 at the end of the clip. The update of zero seconds then evaluates the pose
        // without moving time on, so the whole change from first to last frame is measured.
        animator.Play("Hit", 1, 1f);
        animator.Update(0f);
        Assert.Equal(degrees, MathX.Angle(Quaternion.Identity, arm.LocalRotation), 2);
        // The clip has no position track for the arm, so its x must stay as the base layer set it.
        Assert.Equal(1f, arm.LocalPosition.X, 4);
        Assert.Equal(1f + weight, leg.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.75f, 3f)]
    [InlineData(1.5f, 4f)]  // past the last threshold the last child holds
    [InlineData(-1f, 0f)]
    public void AOneDimensionalTreeBlendsTheTwoChildrenAroundItsParameter(float speed, float x)
    {
        using var rig = new AnimRig();
        var (animator, arm, _, _) = TwoBones(rig);
        var c = new AnimatorController(rig.N("tree1d")).AddParameter("speed", AnimatorParameterType.Float);
        // The thresholds are added in the order 0, 1, 0.5, so neighbours on the axis are not
        // neighbours in the list. At 0.75 the pair is walk and run, half each: (2 + 4) / 2 = 3.
        var tree = new BlendTree(BlendTreeType.Simple1D, "speed")
            .Add(Pose(rig, "idle", ("Arm", 0f)), 0f)
            .Add(Pose(rig, "run", ("Arm", 4f)), 1f)
            .Add(Pose(rig, "walk", ("Arm", 2f)), 0.5f);
        c.AddLayer("Base").AddState("Move").Tree = tree;
        animator.Controller = c;
        animator.SetFloat("speed", speed);
        rig.Run(1);
        Assert.Equal(x, arm.LocalPosition.X, 4);
    }

    /// <summary>
    /// Each child moves one bone in its own direction, so the two x values tell which children had
    /// weight. At (0, 0.5) centre and forward share the leg, 4 * 0.5 = 2, while the arm has to stay
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 4f)]   // on the forward child
    [InlineData(1f, 0f, 4f, 0f)]   // on the right child
    [InlineData(0f, 0f, 0f, 0f)]   // the centre child
    [InlineData(0f, 0.5f, 0f, 2f)] // half way to forward
    public void ATwoDimensionalTreeWeightsItsChildrenByTheirPlaceOnThePlane(float x, float y, float armX, float legX)
    {
        using var rig = new AnimRig();
        var (animator, arm, leg, _) = TwoBones(rig);
        var c = new AnimatorController(rig.N("tree2d"))
            .AddParameter("x", AnimatorParameterType.Float)
            .AddParameter("y", AnimatorParameterType.Float);
        var tree = new BlendTree(BlendTreeType.Freeform2D, "x", "y")
            .Add(Pose(rig, "centre", ("Arm", 0f), ("Leg", 0f)), Vector2.Zero)
            .Add(Pose(rig, "forward", ("Arm", 0f), ("Leg", 4f)), new Vector2(0, 1))
            .Add(Pose(rig, "right", ("Arm", 4f), ("Leg", 0f)), new Vector2(1, 0))
            .Add(Pose(rig, "left", ("Arm", -4f), ("Leg", 0f)), new Vector2(-1, 0));
        c.AddLayer("Base").AddState("Strafe").Tree = tree;
        animator.Controller = c;
        animator.SetFloat("x", x);
        animator.SetFloat("y", y);
        rig.Run(1);
        Assert.Equal(armX, arm.LocalPosition.X, 3);
        Assert.Equal(legX, leg.LocalPosition.X, 3);
        Span<float> weights = stackalloc float[4];
        // A point that lies on no child and on no axis, where the weights must still be shares of
        // one whole.
        tree.ComputeWeights(0.3f, 0.6f, weights);
        Assert.Equal(1f, weights[0] + weights[1] + weights[2] + weights[3], 5);
        Assert.All(weights.ToArray(), w => Assert.InRange(w, 0f, 1f));
    }

    [Fact]
    public void AMirroredStatePlaysTheClipOnTheOtherSide()
    {
        using var rig = new AnimRig();
        var animator = rig.Humanoid();
        var clip = new AnimationClip(rig.N("raise")) { Length = 1f };
        // Only the left arm has a track. Mirrored, the turn of -60 degrees about Z must arrive on
        // the right arm as +60, and the left arm must stay at rest.
        clip.Add(BoneTrack.Rotations("LeftUpperArm", [(0f, MathX.Euler(0, 0, -60)), (1f, MathX.Euler(0, 0, -60))]));
        var c = rig.OneState(clip);
        c.Layers[0].States[0].Mirror = true;
        animator.Controller = c;
        rig.Run(1);
        var left = animator.GetBoneTransform(HumanBone.LeftUpperArm)!;
        var right = animator.GetBoneTransform(HumanBone.RightUpperArm)!;
        Assert.Equal(Quaternion.Identity, left.LocalRotation);
        Assert.Equal(60f, MathX.Angle(Quaternion.Identity, right.LocalRotation), 2);
        // Mirrored, the right arm rises as the clip raises the left one.
        var rightHand = animator.GetBoneTransform(HumanBone.RightHand)!.Position;
        Assert.True(rightHand.X > 0.2f);
        // The angle checked above has no sign. The direction shows here: +60 degrees lifts the X
        // axis to y = sin 60 = 0.866, while -60 would give -0.866.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, right.LocalRotation).Y - MathF.Sin(60 * MathX.Deg2Rad)) < 1e-3f);
    }
}
