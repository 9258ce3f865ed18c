using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class RootMotionTests
{
    private static AnimationClip Walk(AnimRig rig, AnimationWrapMode wrap = AnimationWrapMode.Loop)
    {
        // Two metres forward a second, turning 90 degrees over the loop.
        var clip = new AnimationClip(rig.N("walk")) { Length = 1f, WrapMode = wrap };
        clip.RootPosition = BoneTrack.Vectors("", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(0, 0, 2))]);
        return clip;
    }

    private sealed class Mover : Behaviour, IAnimatorMoveHandler
    {
        public Vector3 Total;
        public int Calls;

        public void OnAnimatorMove()
        {
            Total += GetComponent<Animator>()!.DeltaPosition;
            Calls++;
        }
    }

    [Theory]
    [InlineData(true, 0f, 2f)]    // moved by the animator, facing +Z
    [InlineData(true, 90f, 2f)]   // facing +X: the travel follows the facing
    [InlineData(false, 0f, 0f)]   // root motion off: the delta is read, nothing moves
    public void RootMotionMovesTheObjectAlongItsFacingWhenApplied(bool apply, float yaw, float metres)
    {
        using var rig = new AnimRig();
        var (animator, _) = rig.Simple(rig.OneState(Walk(rig)));
        animator.ApplyRootMotion = apply;
        animator.Transform.Rotation = MathX.Euler(0, yaw, 0);
        rig.Run(1, 0f);
        rig.Run(50); // one second, one whole loop and a bit past the wrap
        var expected = Vector3.Transform(new Vector3(0, 0, metres), MathX.Euler(0, yaw, 0));
        VectorAssert.Near(expected, animator.Transform.Position, 1e-3f);
        VectorAssert.Near(Vector3.Transform(new Vector3(0, 0, 0.04f), MathX.Euler(0, yaw, 0)), animator.DeltaPosition, 1e-4f);
    }

    [Fact]
    public void AMoveHandlerTakesTheRootMotionInsteadOfTheObject()
    {
        using var rig = new AnimRig();
        var (animator, _) = rig.Simple(rig.OneState(Walk(rig)));
        animator.ApplyRootMotion = true;
        var mover = animator.GameObject.AddComponent<Mover>();
        rig.Run(1, 0f);
        rig.Run(125); // 2.5 s: across two loop ends
        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        VectorAssert.Near(new Vector3(0, 0, 5f), mover.Total, 1e-3f);
        Assert.Equal(126, mover.Calls);
    }

    [Fact]
    public void RootTurnsComposeAcrossLoops()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("circle")) { Length = 1f, WrapMode = AnimationWrapMode.Loop };
        clip.RootPosition = BoneTrack.Vectors("", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(0, 0, 1))]);
        clip.RootRotation = BoneTrack.Rotations("", [(0f, Quaternion.Identity), (1f, MathX.Euler(0, 90, 0))]);
        var (animator, _) = rig.Simple(rig.OneState(clip));
        animator.ApplyRootMotion = true;
        rig.Run(1, 0f);
        // Four loops in one frame each: four quarter turns bring it back to facing +Z.
        for (var i = 0; i < 4; i++)
        {
            rig.Run(1, 1f / 3f);
            rig.Run(1, 1f / 3f);
            rig.Run(1, 1f / 3f);
        }
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, animator.Transform.Rotation), 0);
        Assert.True(animator.Transform.Position.Length() < 0.5f, $"a closed loop ends near its start: {animator.Transform.Position}");
    }
}
