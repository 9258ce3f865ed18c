/*
 * Checks the values that curves and bone tracks give between, on and outside their keys. Two tests
 * go the whole way through an animator: they jump to a fraction of the clip with Play, update by
 * zero to write the pose, and read the bone. The tangent test calls AnimationCurve.Evaluate
 * directly, as it needs no scene.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    /// <summary>Keys 0 → 0, 1 s → 10, 2 s → 4 on the bone's x, sampled through an animator at a play time.</summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.Clamp, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.Clamp, 1.5f, 7f)]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.Clamp, 2.5f, 4f)]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.Loop, 2.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.Loop, 3.5f, 7f)]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.PingPong, 2.5f, 7f)]
    [InlineData(CurveInterpolation.Linear, AnimationWrapMode.PingPong, 3.5f, 5f)]
    [InlineData(CurveInterpolation.Constant, AnimationWrapMode.Clamp, 0.5f, 0f)]
    [InlineData(CurveInterpolation.Constant, AnimationWrapMode.Clamp, 1.5f, 10f)]
    [InlineData(CurveInterpolation.Constant, AnimationWrapMode.Loop, 3.5f, 10f)]
    [InlineData(CurveInterpolation.Cubic, AnimationWrapMode.Clamp, 0.5f, 6f)]
    [InlineData(CurveInterpolation.Cubic, AnimationWrapMode.Loop, 2.5f, 6f)]
    [InlineData(CurveInterpolation.Cubic, AnimationWrapMode.Clamp, 1f, 10f)]
    public void ModesAndWrapsGiveTheValueAtThePlayTime(CurveInterpolation mode, AnimationWrapMode wrap, float playTime, float expected)
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("curve")) { WrapMode = wrap };
        // The last key makes the clip 2 s long. At 2.5 s a loop is back at 0.5 s and gives 5,
        // while ping-pong runs backwards to 1.5 s and gives 7. The cubic 6 at 0.5 s fits a slope
        // of 10 at the first key and 2 at the middle one, (4 - 0) / 2: 5 + (10 - 2) / 8.
        clip.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)), (2f, new Vector3(4, 0, 0))], mode));
        var (animator, bone) = rig.Simple(rig.OneState(clip));
        animator.Play("Play", 0, playTime / clip.Length);
        animator.Update(0f);
        Assert.Equal(expected, bone.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.25f, 0f, 0f, 0.15625f)]
    [InlineData(0.5f, 2f, 0f, 0.75f)]
    public void CubicCurvesFollowTheirTangents(float time, float outTangent, float inTangent, float expected)
    {
        // A key is time, value, in tangent, out tangent. With flat tangents the curve is 3t² -
        // 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625; an out tangent of 2 adds 2 / 8 at the
        // middle, giving 0.75.
        var curve = new AnimationCurve(CurveInterpolation.Cubic, new Keyframe(0, 0, 0, outTangent), new Keyframe(1, 1, inTangent, 0));
        Assert.Equal(expected, curve.Evaluate(time), 4);
        // Outside the keys the end values hold, even where the tangent at the end is not flat.
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(9f));
    }

    [Theory]
    [InlineData(CurveInterpolation.Linear)]
    [InlineData(CurveInterpolation.Cubic)]
    public void RotationKeysTakeTheShortWay(CurveInterpolation mode)
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("turn"));
        // 350 degrees one way is 10 degrees the other: half way is 5 degrees back, not 175 forward.
        clip.Add(BoneTrack.Rotations("Bone", [(0f, Quaternion.Identity), (1f, MathX.Euler(0, 350, 0))], mode));
        var (animator, bone) = rig.Simple(rig.OneState(clip));
        animator.Play("Play", 0, 0.5f);
        animator.Update(0f);
        // The angle has no sign, so it proves the amount of turn but not the side; the next check
        // proves the side.
        Assert.Equal(5f, MathX.Angle(Quaternion.Identity, bone.LocalRotation), 1);
        Assert.True(Vector3.Transform(Vector3.UnitZ, bone.LocalRotation).X < 0, "it turned toward -10 degrees");
    }
}
