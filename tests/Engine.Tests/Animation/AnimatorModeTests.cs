/*
 * Tests when an animator evaluates and how much time it plays: culling, pause, frame intervals,
 * speed, a changed avatar, a lost bone, the order within a frame and re-entry from an event. Each
 * test builds its own AnimRig, steps it with Run in frames of 0.02 s and reads normalized time or
 * a bone's pose. The clips last one second, so at speed 1 normalized time equals the seconds
 * played. Disposing the rig fails the test on any undeclared error line that carries its id, so a
 * test that provokes an error declares it with Expect.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public sealed class AnimatorModeTests
{
    /// <summary>
    /// The track targets "Bone", the child that AnimRig.Simple makes, and goes from x = 0 to x = 1
    /// in one second, so the bone's x shows the time played: 0.2 after ten frames.
    /// </summary>
    private static AnimationClip Slide(AnimRig rig)
    {
        var clip = new AnimationClip(rig.N("slide")) { Length = 1f, WrapMode = AnimationWrapMode.Loop };
        clip.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(1, 0, 0))]));
        return clip;
    }

    [Fact]
    public void CulledCompletelyItStandsStillUntilOneOfItsRenderersIsDrawn()
    {
        using var rig = new AnimRig();
        rig.Host.Renderer = new RecordingRenderer();
        var (animator, bone) = rig.Simple(rig.OneState(Slide(rig)));
        // The renderer sits on the animated child, not on the animator's own object, so culling
        // has to take renderers further down the hierarchy into account.
        var body = bone.GameObject.AddComponent<MeshRenderer>();
        body.Mesh = MeshBuilder.Box(Vector3.One);
        body.Material = new Material(Color.White);
        animator.CullingMode = AnimatorCullingMode.CullCompletely;
        animator.Rebind();
        var camera = new GameObject(rig.N("camera")).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 100); // looking away from the body
        rig.Run(10);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        camera.Transform.Position = new Vector3(0, 0, -5);
        rig.Run(10);
        // Ten frames can add at most 0.2; asking for more than 0.1 leaves room for frames that
        // pass before the first draw takes effect.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > 0.1f);
        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        // With the body out of view again, only the changed culling mode can let the time advance.
        camera.Transform.Position = new Vector3(0, 0, 100);
        var before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        rig.Run(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > before);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.2f)]
    public void UnscaledTimePlaysOnWhileTheGameIsPaused(AnimatorUpdateMode mode, float expected)
    {
        using var rig = new AnimRig();
        var (animator, _) = rig.Simple(rig.OneState(Slide(rig)));
        animator.UpdateMode = mode;
        // A frame of zero length starts the state without adding time, so the ten paused frames
        // alone give 10 × 0.02 = 0.2 unscaled, or 0 in normal mode.
        rig.Run(1, 0f);
        rig.Host.TimeState.TimeScale = 0f;
        rig.Run(10);
        Assert.Equal(expected, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void AnAnimatorOnAnIntervalEvaluatesOnceAnIntervalWithTheTimeBetween(int interval)
    {
        using var rig = new AnimRig();
        var (every, everyBone) = rig.Simple(rig.OneState(Slide(rig)));
        var (spaced, spacedBone) = rig.Simple(rig.OneState(Slide(rig)));
        var handler = spaced.GameObject.AddComponent<CountAfter>();
        // Both animators start on the same zero-length frame before the interval is set, so their
        // times can be compared directly.
        rig.Run(1, 0f);
        spaced.FrameInterval = interval;
        var moves = 0;
        var last = spacedBone.LocalPosition;
        var calls = handler.Calls;
        // Six intervals make 12 or 18 frames, at most 0.36 s, so the looping clip never wraps
        // during the comparison.
        for (var frame = 0; frame < interval * 6; frame++)
        {
            rig.Run(1);
            // The slide moves the bone with any time that passes, so a changed position marks an
            // evaluation.
            if (spacedBone.LocalPosition != last)
            {
                moves++;
                last = spacedBone.LocalPosition;
                // When it evaluates, it stands where the every-frame one stands: no time is lost.
                VectorAssert.Near(everyBone.LocalPosition, spacedBone.LocalPosition, 1e-5f);
            }
        }
        Assert.Equal(6, moves);
        // Its after-animation pass runs on the frames it evaluates only.
        Assert.Equal(6, handler.Calls - calls);
        // Zero is raised to 1, so the next frame evaluates and the two bones must agree again.
        spaced.FrameInterval = 0;
        Assert.Equal(1, spaced.FrameInterval);
        rig.Run(1);
        VectorAssert.Near(everyBone.LocalPosition, spacedBone.LocalPosition, 1e-5f);
    }

    private sealed class CountAfter : Behaviour, IAfterAnimationHandler
    {
        public int Calls { get; private set; }

        public void OnAfterAnimation() => Calls++;
    }

    [Fact]
    public void ThePlaybackSpeedScalesEveryLayerAndANaNSpeedIsRefused()
    {
        using var rig = new AnimRig();
        var (animator, _) = rig.Simple(rig.OneState(Slide(rig)));
        animator.Speed = 0.5f;
        rig.Run(1, 0f);
        // 20 frames × 0.02 s × speed 0.5 gives 0.2.
        rig.Run(20);
        Assert.Equal(0.2f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        rig.Expect("playback speed NaN");
        animator.Speed = float.NaN;
        Assert.Equal(0.5f, animator.Speed);
        Assert.Equal(1, rig.Count("playback speed NaN"));
    }

    [Fact]
    public void ANewAvatarBindsOtherBonesAndTheStatePlaysOn()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("nod")) { Length = 1f, WrapMode = AnimationWrapMode.Loop };
        // Both keys hold the identity rotation: this clip serves only to name a humanoid bone and
        // let time run.
        clip.Add(BoneTrack.Rotations("Head", [(0f, Quaternion.Identity), (1f, Quaternion.Identity)]));
        var animator = rig.Humanoid(rig.OneState(clip));
        rig.Run(1, 0f);
        rig.Run(10);
        var time = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        // An avatar that maps the head to the neck: the same clip's humanoid bones now resolve elsewhere.
        var other = Avatar.StandardHumanoid(rig.N("other"), 0.1f, 0.1f);
        other.SetBoneName(HumanBone.Head, "Neck");
        animator.Avatar = other;
        Assert.NotSame(head, animator.GetBoneTransform(HumanBone.Head));
        Assert.Equal("Neck", animator.GetBoneTransform(HumanBone.Head)!.Name);
        // 0.1 comes from the new avatar; the rig's own was built with 0.08, so the height must
        // follow the swap.
        Assert.Equal(0.1f, animator.LeftFeetBottomHeight);
        rig.Run(5);
        // Five frames add 0.1 to the earlier time; a state restarted by the swap would show only
        // 0.1.
        Assert.Equal(time + 0.1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void ABoneDestroyedUnderAHumanoidLeavesItAnimatingAsAGenericModel()
    {
        using var rig = new AnimRig();
        var clip = Slide(rig);
        clip.Add(BoneTrack.Rotations("Spine", [(0f, Quaternion.Identity), (1f, MathX.Euler(20, 0, 0))]));
        var animator = rig.Humanoid(rig.OneState(clip, ikPass: true));
        rig.Run(3);
        // Fetched while the animator is still human, so the same transform can be watched after
        // the hand is gone.
        var spine = animator.GetBoneTransform(HumanBone.Spine)!;
        GameObject.DestroyImmediate(animator.GetBoneTransform(HumanBone.LeftHand)!.GameObject);
        rig.Expect("lacks bones");
        // The slide's track names "Bone", which the humanoid skeleton does not have, so an error
        // quoting that name is declared as well.
        rig.Expect("'Bone'");
        var before = spine.LocalRotation;
        rig.Run(10);
        Assert.False(animator.IsHuman);
        Assert.NotEqual(before, spine.LocalRotation);
        // Ten frames ran without the hand, yet the error must be logged once, not per frame.
        Assert.Equal(1, rig.Count("lacks bones"));
    }

    /// <summary>
    /// Writes the parameter in the late call; an animation pass that ran earlier in the frame would
    /// show the previous frame's value.
    /// </summary>
    private sealed class LateSetter : Behaviour
    {
        public float Value;

        protected override void LateUpdate() => GetComponent<Animator>()!.SetFloat("x", Value);
    }

    [Fact]
    public void TheAnimationPassRunsAfterTheLateCallsAndBeforeTheAfterUpdateHooks()
    {
        using var rig = new AnimRig();
        var c = new AnimatorController(rig.N("order")).AddParameter("x", AnimatorParameterType.Float);
        var left = new AnimationClip(rig.N("left")) { Length = 1f }.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.Zero)]));
        var right = new AnimationClip(rig.N("right")) { Length = 1f }.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.UnitX)]));
        // With thresholds 0 and 1 and poses at x = 0 and x = 1, the blended bone's x equals the
        // parameter: 0.25 gives 0.75 × 0 + 0.25 × 1 = 0.25.
        c.AddLayer("Base").AddState("Blend").Tree = new BlendTree(BlendTreeType.Simple1D, "x").Add(left, 0f).Add(right, 1f);
        var (animator, bone) = rig.Simple(c);
        var setter = animator.GameObject.AddComponent<LateSetter>();
        var seen = new List<float>();
        rig.Host.AfterUpdates.Add(1, () => seen.Add(bone.LocalPosition.X), "animation order probe");
        setter.Value = 0.25f;
        rig.Run(1);
        setter.Value = 0.75f;
        rig.Run(1);
        // Each frame's hook sees the pose made from the value set in that frame's late call.
        Assert.Equal([0.25f, 0.75f], seen);
    }

    [Fact]
    public void AnAnimatorEvaluatedFromItsOwnEventDoesNotRecurse()
    {
        using var rig = new AnimRig();
        var clip = Slide(rig).Add(AnimationEvent.Call(0.5f, "Again"));
        var (animator, _) = rig.Simple(rig.OneState(clip));
        var again = animator.GameObject.AddComponent<Reentrant>();
        rig.Expect("from inside its own evaluation");
        // 40 frames play 0.8 s, which passes the event at 0.5 once and ends before the loop.
        rig.Run(40);
        Assert.True(again.Calls >= 1);
        Assert.Equal(1, rig.Count("from inside its own evaluation"));
    }

    private sealed class Reentrant : Behaviour
    {
        public int Calls;

        public void Again()
        {
            Calls++;
            // A step of 1 s spans the whole clip and would reach the event again, so without the
            // refusal this call would recurse.
            GetComponent<Animator>()!.Update(1f);
        }
    }
}
