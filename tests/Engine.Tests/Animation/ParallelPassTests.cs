/*
 * Runs the same crowd of humanoids with the parallel pass off and on, and compares bone poses and
 * recorded callbacks. Build makes a crowd whose members each carry a Witness, which logs its calls
 * into one list per crowd, and a Glow, which notes the threads that touch its property. The other
 * tests use only the parallel crowd: one disables an animator from a callback in the middle of a
 * pass, the other hangs kinematic bodies on bones and checks that physics sees the written poses.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Animation;

/// <summary>
/// A crowd's animators share their work with the frame workers: the poses must be what one thread makes, and the
/// game code they call (IK handlers, clip events, after-animation handlers) must still run on the main thread, in
/// the order the animators were enabled; so must the getters and setters of the component members they animate.
/// </summary>
public sealed class ParallelPassTests
{
    /// <summary>
    /// Derived from the system's own limit, so the crowd stays above it if that constant changes.
    /// The tests also index into the crowd, up to animator 5.
    /// </summary>
    private const int Crowd = AnimationSystem.ParallelFrom + 4;

    /// <summary>
    /// The list is shared by the whole crowd and has no lock, because these callbacks are expected
    /// on one thread. The order of its entries is therefore the order of the calls.
    /// </summary>
    private sealed class Witness : Behaviour, IAnimatorIKHandler, IAfterAnimationHandler
    {
        public int Index;
        public List<(string What, int Index, int Thread)>? Calls;

        public void OnAnimatorIK(int layerIndex)
        {
            Calls!.Add(("ik", Index, Environment.CurrentManagedThreadId));
            var a = GetComponent<Animator>()!;
            // The target rises by 1 cm per index, so the animators get different leg poses. The
            // leg bones compared later then depend on goals that game code set during the pass.
            a.SetIKPosition(AvatarIKGoal.LeftFoot, a.Transform.Position + new Vector3(-0.1f, 0.1f + 0.01f * Index, 0.2f));
            a.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
        }

        public void OnAfterAnimation() => Calls!.Add(("after", Index, Environment.CurrentManagedThreadId));

        /// <summary>
        /// Reached by name, through the clip event that Build places at 0.1 s.
        /// </summary>
        public void Step() => Calls!.Add(("event", Index, Environment.CurrentManagedThreadId));
    }

    /// <summary>A member whose getter and setter are game code, animated by half of the crowd.</summary>
    private sealed class Glow : Behaviour
    {
        private float level;
        /// <summary>
        /// Guarded by a lock in both accessors, so that calls from several threads would still be
        /// recorded properly and show up as a failed assertion.
        /// </summary>
        public HashSet<int> Threads { get; } = new();

        public float Level
        {
            get
            {
                lock (Threads)
                {
                    Threads.Add(Environment.CurrentManagedThreadId);
                }
                return level;
            }
            set
            {
                lock (Threads)
                {
                    Threads.Add(Environment.CurrentManagedThreadId);
                }
                level = value;
            }
        }
    }

    private static (AnimRig Rig, List<Animator> Crowd, List<(string What, int Index, int Thread)> Calls) Build(bool parallel)
    {
        var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("sway")) { WrapMode = AnimationWrapMode.Loop, Length = 0.5f };
        clip.Add(BoneTrack.Rotations("Spine", [(0f, MathX.Euler(0, -10, 0)), (0.25f, MathX.Euler(5, 10, 0)), (0.5f, MathX.Euler(0, -10, 0))], CurveInterpolation.Cubic));
        clip.Add(BoneTrack.Vectors("Hips", BoneProperty.Position, [(0f, new Vector3(0, 1f, 0)), (0.5f, new Vector3(0, 0.95f, 0.02f))]));
        clip.Add(AnimationEvent.Call(0.1f, "Step"));
        var controller = rig.OneState(clip, ikPass: true);
        var glowing = new AnimationClip(rig.N("glow")) { WrapMode = AnimationWrapMode.Loop, Length = 0.5f };
        foreach (var track in clip.BoneTracks)
        {
            glowing.Add(track);
        }
        // The level climbs from 0 to 1 over the 0.5 s loop. Everything else in this clip matches
        // the plain one, so the two halves of the crowd differ in this track alone.
        glowing.Add(new FieldTrack("", nameof(Glow), nameof(Glow.Level), FieldKind.Float, AnimationCurve.LinearRamp(0, 0, 0.5f, 1)));
        glowing.Add(AnimationEvent.Call(0.1f, "Step"));
        var glowingController = rig.OneState(glowing, ikPass: true);
        var calls = new List<(string, int, int)>();
        var crowd = new List<Animator>();
        // Even animators share one controller and odd ones the other, so several of them read the
        // same clip in one pass. The start offset of i * 0.07 keeps them out of step, which makes
        // a pose written to the wrong animator visible.
        for (var i = 0; i < Crowd; i++)
        {
            var a = rig.Humanoid(i % 2 == 0 ? controller : glowingController);
            a.GameObject.AddComponent<Glow>();
            a.Transform.Position = new Vector3(i * 2f, 0, 0);
            a.Play("Play", 0, i * 0.07f);
            var w = a.GameObject.AddComponent<Witness>();
            w.Index = i;
            w.Calls = calls;
            crowd.Add(a);
        }
        AnimationSystem.For(rig.Host).Parallel = parallel;
        return (rig, crowd, calls);
    }

    [Fact]
    public void ACrowdIsPosedAsOneThreadPosesItAndItsGameCodeRunsOnTheMainThreadInOrder()
    {
        var (one, oneCrowd, oneCalls) = Build(parallel: false);
        var (many, manyCrowd, manyCalls) = Build(parallel: true);
        using (one)
        using (many)
        {
            var main = Environment.CurrentManagedThreadId;
            // At the rig's usual step of 0.02 s, 40 frames are 0.8 s. That is longer than one 0.5
            // s loop, so each animator passes the event at least once.
            for (var frame = 0; frame < 40; frame++)
            {
                one.Run(1);
                many.Run(1);
                for (var i = 0; i < Crowd; i++)
                {
                    foreach (var bone in new[] { HumanBone.Hips, HumanBone.Spine, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot })
                    {
                        var a = oneCrowd[i].GetBoneTransform(bone)!;
                        var b = manyCrowd[i].GetBoneTransform(bone)!;
                        // Compared without a tolerance: sharing the work out must not change even
                        // the last bit of a pose.
                        Assert.True(a.LocalPosition == b.LocalPosition && a.LocalRotation == b.LocalRotation, $"frame {frame}, animator {i}, {bone}");
                    }
                }
            }
            // The tuples hold kind, index and thread, so this one check covers the order of the
            // calls as well as their number.
            Assert.Equal(oneCalls, manyCalls);
            Assert.All(manyCalls, c => Assert.Equal(main, c.Thread));
            Assert.Contains(manyCalls, c => c.What == "event");
            for (var i = 0; i < Crowd; i++)
            {
                // Only odd animators have the track, so the even ones must show no access at all.
                // This is checked before the test reads Level itself, because that getter records
                // the calling thread too.
                Assert.Equal(i % 2 == 1 ? [main] : [], manyCrowd[i].GetComponent<Glow>()!.Threads.ToArray());
            }
            Assert.Equal(oneCrowd[1].GetComponent<Glow>()!.Level, manyCrowd[1].GetComponent<Glow>()!.Level);
            // The field starts at 0, so another value proves that the setter was really driven.
            Assert.NotEqual(0f, manyCrowd[1].GetComponent<Glow>()!.Level);
            // Within a frame the handlers come in the animators' order: IK of each, then after-animation of each.
            var firstFrame = manyCalls.Where(c => c.What == "ik").Take(Crowd).Select(c => c.Index);
            // There is one IK layer per animator, so the first Crowd entries of this kind are
            // exactly one frame.
            Assert.Equal(Enumerable.Range(0, Crowd), firstFrame);
        }
    }

    private sealed class Stopper : Behaviour, IAnimatorIKHandler
    {
        public Animator? Victim;

        public void OnAnimatorIK(int layerIndex)
        {
            if (Victim is { } v)
            {
                // Cleared first, so the victim is disabled once and not again in later frames.
                Victim = null;
                v.Enabled = false;
            }
        }
    }

    [Fact]
    public void AnAnimatorDisabledByAnEarlierOnesGameCodeDoesNoMoreThatFrame()
    {
        var (rig, crowd, calls) = Build(parallel: true);
        using (rig)
        {
            rig.Run(1);
            // Animator 0 was enabled before animator 5, so its handler runs while the other's turn
            // is still to come in the same pass.
            crowd[0].GameObject.AddComponent<Stopper>().Victim = crowd[5];
            calls.Clear();
            rig.Run(1);
            Assert.DoesNotContain(calls, c => c.Index == 5);
            // The animator that carries the Stopper still counts through its own Witness; only the
            // victim's call is missing.
            Assert.Equal(Crowd - 1, calls.Count(c => c.What == "ik"));
        }
    }

    [Fact]
    public void BodiesHeldUnderBonesFollowThePosesTheWorkersWrite()
    {
        var (rig, crowd, _) = Build(parallel: true);
        using (rig)
        {
            // Called for its effect on the host: the bodies added below need a physics world
            // there.
            PhysicsWorld.For(rig.Host);
            var held = new List<(Transform Holder, Rigidbody Body)>();
            foreach (var a in crowd)
            {
                var item = new GameObject("held");
                item.Transform.SetParent(a.GetBoneTransform(HumanBone.Spine), false);
                item.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0.1f);
                item.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
                var rb = item.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                held.Add((item.Transform, rb));
            }
            rig.Run(1);
            var shown = held.Select(h => h.Holder.Position).ToArray();
            // A separate copy, because shown is overwritten each frame while the first pose is
            // needed at the end.
            var start = shown.ToArray();
            for (var frame = 0; frame < 20; frame++)
            {
                rig.Run(1);
                // The frame's physics step, before its animation pass, placed each body where the last pass took it.
                for (var i = 0; i < held.Count; i++)
                {
                    Assert.True(Vector3.Distance(shown[i], held[i].Body.Position) < 1e-3f, $"frame {frame}: {held[i].Body.Position} vs {shown[i]}");
                    shown[i] = held[i].Holder.Position;
                }
            }
            // Guards against passing with bodies that never moved. The 20 frames cover 0.4 s of
            // the 0.5 s loop, so the spine is not back where it began.
            Assert.All(Enumerable.Range(0, held.Count), i => Assert.True(Vector3.Distance(start[i], shown[i]) > 0.01f, "the spine swayed"));
        }
    }
}
