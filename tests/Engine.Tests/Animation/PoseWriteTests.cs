using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>
/// The pose is written bone by bone and each written branch is marked changed once, from its top-most written
/// bone: what is below a written bone (bones not animated, objects hung on a bone) must still read the new pose,
/// also when the hierarchy was changed after the animator bound to it.
/// </summary>
public sealed class PoseWriteTests
{
    private static AnimationClip TurnAndLift(AnimRig rig) =>
        new AnimationClip(rig.N("turn and lift")) { WrapMode = AnimationWrapMode.Loop, Length = 1f }
            .Add(BoneTrack.Rotations("Upper", [(0f, Quaternion.Identity), (1f, MathX.Euler(0, 0, 90))]))
            .Add(BoneTrack.Vectors("Lower", BoneProperty.Position, [(0f, new Vector3(0, 1, 0)), (1f, new Vector3(0, 3, 0))]));

    /// <summary>Root, the animated Upper, below it the animated Lower, below that an object no clip moves.</summary>
    private static (Animator Animator, Transform Upper, Transform Lower, Transform Held) Chain(AnimRig rig)
    {
        var root = new GameObject(rig.N("chain"));
        Transform Child(string name, Transform parent, Vector3 local)
        {
            var o = new GameObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = local;
            return o.Transform;
        }
        var upper = Child("Upper", root.Transform, new Vector3(0, 1, 0));
        var lower = Child("Lower", upper, new Vector3(0, 1, 0));
        var held = Child("Held", lower, new Vector3(1, 0, 0));
        var animator = root.AddComponent<Animator>();
        animator.Controller = rig.OneState(TurnAndLift(rig));
        return (animator, upper, lower, held);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // Lower taken out from under Upper after binding: it is no longer covered by Upper's mark
    public void WhatIsBelowAWrittenBoneReadsTheNewPose(bool moveLowerOut)
    {
        using var rig = new AnimRig();
        var (animator, upper, lower, held) = Chain(rig);
        rig.Run(1);
        if (moveLowerOut)
        {
            lower.SetParent(animator.Transform, false);
        }
        // Read now, so that the caches are clean and only the pass can mark them stale.
        _ = held.Position;
        var version = held.Version;
        held.HasChanged = false;
        lower.HasChanged = false;
        animator.Enabled = false;
        animator.Update(0.5f);

        Assert.True(held.HasChanged && lower.HasChanged);
        Assert.NotEqual(version, held.Version);
        var expectedLower = Vector3.Transform(lower.LocalPosition, (moveLowerOut ? animator.Transform : upper).LocalToWorldMatrix);
        Near(expectedLower, lower.Position);
        Near(Vector3.Transform(new Vector3(1, 0, 0), lower.Rotation) + expectedLower, held.Position);
        var expectedTurn = moveLowerOut ? Quaternion.Identity : upper.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(expectedTurn, lower.Rotation)) > 0.99999f, $"expected {expectedTurn}, was {lower.Rotation}");
    }
}
