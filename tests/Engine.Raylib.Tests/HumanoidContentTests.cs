/*
 * Checks the generated characters, their clips and their controllers without opening a window.
 * Tests that look at drawing give the host a recording renderer and inspect its last frame; the
 * others only read bones, meshes and clips. Time passes only through host.Step and host.RunFrames
 * in steps of 0.02 s, so poses come out the same on each run. xUnit makes a new instance for each
 * test case, which gives each its own host, renderer and log.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Content.AnimationDemo;
using Game.Content.Humanoid;

namespace Engine.Raylib.Tests;

/// <summary>The built-in character and the animation scene on the headless host.</summary>
public sealed class HumanoidContentTests : IDisposable
{
    private readonly EngineHost host = new(new ManualClock());
    private readonly RecordingRenderer renderer = new(1280, 720);
    private readonly global::Tests.Shared.Diagnostics.LogCapture log = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void EveryBuildHasAFullSkeletonAPlayableBodyAndValidClips(string name)
    {
        // Cases are passed by name and looked up again here; Single also fails if two looks share
        // a name.
        var look = HumanoidLook.All.Single(l => l.Name == name);
        var model = HumanoidBuilder.Build(look, "check " + name);
        Assert.True(model.Animator.IsHuman);
        for (var i = 0; i < HumanBones.Count; i++)
        {
            // The cast relies on the bones being numbered from 0 to Count - 1 without gaps.
            Assert.NotNull(model.Animator.GetBoneTransform((HumanBone)i));
        }
        var mesh = model.Body.SharedMesh!;
        // Validate answers null when it finds nothing wrong, and otherwise something to show in
        // the failure.
        Assert.Null(mesh.Validate());
        Assert.InRange(mesh.Mesh.VertexCount, 1000, 6000);
        // As tall as the build says, feet on the ground, arms out in the bind pose.
        var bounds = mesh.Mesh.Bounds;
        Assert.InRange(bounds.Size.Y, look.Height - 0.03f, look.Height + 0.03f);
        // Centre minus half the size is the lowest point of the mesh, allowed from 1 cm below the
        // ground to 2 cm above it.
        Assert.InRange(bounds.Center.Y - bounds.Extents.Y, -0.01f, 0.02f);
        Assert.True(bounds.Size.X > 1.3f, $"arms span {bounds.Size.X} m");
        foreach (var clip in HumanoidClips.For(look).All.Values)
        {
            Assert.Null(clip.Validate());
            // Tracks name their bones, so a name the skeleton lacks would leave a track with
            // nothing to move.
            Assert.All(clip.BoneTracks, t => Assert.NotNull(model.Animator.FindBone(t.Bone)));
        }
        var controller = model.Animator.Controller!;
        var played = controller.AllClips().ToHashSet();
        // A clip that is in the look's set but in no state of its controller fails here.
        Assert.All(HumanoidClips.For(look).All.Values, c => Assert.Contains(c, played));
        // Ankle height scales with the build from a reference of 1.75 m: a look 10% taller must
        // have 1.1 times the constant.
        Assert.Equal(HumanoidSkeleton.AnkleHeight * look.Height / 1.75f, model.Animator.LeftFeetBottomHeight, 4);
    }

    public static TheoryData<string> Looks() => new(HumanoidLook.All.Select(l => l.Name));

    [Fact]
    public void ACopyOfAnAnimatedCharacterAnimatesAndDrawsOnItsOwnBones()
    {
        host.Renderer = renderer;
        new GameObject("camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 1, -6);
        var original = HumanoidBuilder.Build(HumanoidLook.Stocky, "template");
        original.Animator.SetFloat(HumanoidController.Speed, 1f);
        original.Animator.Play(HumanoidController.Moving);
        // 0.2 s of animation puts the original in mid-clip, so the equal NormalizedTime below
        // shows that the copy takes over the running state and does not begin at zero.
        host.RunFrames(10, 0.02);
        var copy = GameObject.Instantiate(original.Root, new Vector3(2, 0, 0), Quaternion.Identity);
        var animator = copy.GetComponent<Animator>()!;
        var body = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(1f, animator.GetFloat(HumanoidController.Speed));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(HumanoidController.Moving));
        Assert.Equal(original.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // The copy's bones must be its own; if they still pointed at the original's, moving one
        // character would pose both.
        Assert.True(animator.GetBoneTransform(HumanBone.Head)!.IsChildOf(copy.Transform));
        host.RunFrames(5, 0.02);
        host.MakeCurrent();
        Assert.Same(body.SkinnedOutput, body.Renderer.Mesh);
        // Each character needs its own skinned mesh, or the one skinned last would overwrite the
        // other's shape.
        Assert.NotSame(original.Body.SkinnedOutput, body.SkinnedOutput);
        Assert.NotNull(body.Renderer.Material);
        // The copy runs in step with the original, two metres to its right.
        var a = original.Animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        var b = animator.GetBoneTransform(HumanBone.LeftHand)!.Position;
        Assert.True(Vector3.Distance(a + new Vector3(2, 0, 0), b) < 1e-3f, $"{a} and {b}");
        Assert.Equal(copy.GetComponent<HumanoidFootIK>()!.MaxStep, original.FootIK.MaxStep);
        Assert.Contains(renderer.LastFrame!.GetCamera(0).Meshes, m => m.Renderer == body.Renderer);
    }

    [Fact]
    public void EveryBuiltInClipRoundTripsThroughJson()
    {
        foreach (var clip in HumanoidClips.For(HumanoidLook.Tall).All.Values)
        {
            var back = AnimationJson.ReadClip(AnimationJson.WriteClip(clip));
            Assert.Equal((clip.Name, clip.Length, clip.WrapMode, clip.BoneTracks.Count), (back.Name, back.Length, back.WrapMode, back.BoneTracks.Count));
            for (var i = 0; i < clip.BoneTracks.Count; i++)
            {
                var (a, b) = (clip.BoneTracks[i], back.BoneTracks[i]);
                // A time inside the clip, not at an end, so that the interpolation is compared as
                // well: 0.37 s in a clip of 1 s.
                var t = clip.Length * 0.37f;
                // Rotations and vectors have different types, so both are compared as text, which
                // must agree in each printed digit.
                Assert.Equal(a.Property == BoneProperty.Rotation ? a.SampleRotation(t).ToString() : a.SampleVector(t).ToString(),
                    b.Property == BoneProperty.Rotation ? b.SampleRotation(t).ToString() : b.SampleVector(t).ToString());
            }
            // Root motion is optional: two missing tracks are equal, while one lost on the way
            // gives null against a value and fails.
            Assert.Equal(clip.RootPosition?.SampleVector(0.3f), back.RootPosition?.SampleVector(0.3f));
        }
        var controller = HumanoidBuilder.Assets(HumanoidLook.Tall).Controller;
        var clips = HumanoidClips.For(HumanoidLook.Tall);
        var json = AnimationJson.WriteController(controller);
        // Compares written text with written text, so no equality on controllers is needed. Clips
        // are found again by name, and an unknown name gives null, which would show up as a
        // difference.
        Assert.Equal(json, AnimationJson.WriteController(AnimationJson.ReadController(json, n => clips.All.GetValueOrDefault(n))));
    }

    [Fact]
    public void TheWalkIsSymmetricAndKeepsTheFeetNearTheGround()
    {
        var model = HumanoidBuilder.Build(HumanoidLook.Average, "gait");
        var animator = model.Animator;
        animator.SetFloat(HumanoidController.Speed, 0.35f);
        animator.Play(HumanoidController.Moving);
        var lowest = float.MaxValue;
        var leftAhead = 0;
        // 55 steps of 0.02 s cover 1.1 s of walking.
        for (var i = 0; i < 55; i++)
        {
            host.Step(0.02);
            var left = animator.GetBoneTransform(HumanBone.LeftFoot)!.Position;
            var right = animator.GetBoneTransform(HumanBone.RightFoot)!.Position;
            lowest = MathF.Min(lowest, MathF.Min(left.Y, right.Y));
            // Adds 1 when the left foot leads and takes 1 away otherwise, ties included. An odd
            // number of frames gives an odd sum, so the limit of 12 allows at most 33 frames
            // against 22.
            leftAhead += left.Z > right.Z ? 1 : -1;
        }
        host.MakeCurrent();
        // Over a whole cycle each foot leads about half the time, and one is always about at ankle height.
        Assert.InRange(leftAhead, -12, 12);
        Assert.InRange(lowest, 0f, 0.1f);
    }

    [Fact]
    public void TheAnimationSceneShowsEveryClipAndRunsWithoutErrors()
    {
        host.Renderer = renderer;
        var scene = AnimationDemoScene.Build();
        host.RunFrames(100, 0.02);
        host.MakeCurrent();
        Assert.Equal(AnimationDemoScene.Row.Count, scene.Performers.Count);
        // Compares by reference, so clips of the same name from different builds stay separate
        // entries; the check below goes by name.
        var shown = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
        foreach (var p in scene.Performers)
        {
            var info = p.Animator.GetCurrentAnimatorStateInfo(0);
            var state = p.Animator.Controller!.Layers[0].States.Single(s => info.IsName(s.Name));
            // A state plays either a blend tree or a single clip. All the tree's children count as
            // shown, whatever their weight at this moment.
            shown.UnionWith(state.Tree?.Children.Select(c => c.Clip) ?? [state.Clip!]);
            // After 2 s each performer must still stand exactly in the row, so no clip may carry
            // its character forwards or back.
            Assert.Equal(AnimationDemoScene.RowZ, p.Animator.Transform.Position.Z);
        }
        foreach (var name in new[] { HumanoidClips.Walk, HumanoidClips.Run, HumanoidClips.Swim, HumanoidClips.Wave, HumanoidClips.Dance, HumanoidClips.Crouch, HumanoidClips.Sit })
        {
            Assert.Contains(shown, c => c.Name == name);
        }
        // Every performer is drawn, skinned, with its label over it.
        var view = renderer.LastFrame!.GetCamera(0);
        Assert.All(scene.Performers, p => Assert.Contains(view.Meshes, m => m.Renderer == p.Renderer && m.Mesh == p.Body.SkinnedOutput));
        Assert.Equal(AnimationDemoScene.Row.Count, renderer.LastFrame.Texts.Count);
        // Looks for the tag at any log level, so a mere warning from the animation code fails the
        // test too.
        Assert.Empty(log.Containing("[Animation]"));
    }
}
