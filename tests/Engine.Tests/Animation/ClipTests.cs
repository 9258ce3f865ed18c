/*
 * Plays clips through an Animator and checks what they do besides posing bones: calling methods by
 * event, writing component members, and reporting bad input once. Tests of events build their
 * scene with the Rig helper, which puts the events on a one-second clip and a Receiver beside the
 * animator; the Receiver logs the calls for comparison. Time moves either by animator.Update with
 * a chosen step or by rig.Run, which runs frames. Where a report is due, rig.Expect comes before
 * the step that causes it and rig.Count checks the number afterwards.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class ClipTests
{
    /// <summary>
    /// Logs each call with its argument as text, so a test can compare order and values in one
    /// list. Its field and properties are targets that field curves look up by name, so renaming
    /// progressX breaks a string in a test.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public List<string> Calls { get; } = new();

        public float progressX;

        public int Level { get; set; }

        public bool Shown { get; set; }

        public Color Tint { get; set; } = Color.White;

        public void Step() => Calls.Add("Step");

        public void Say(string text) => Calls.Add("Say:" + text);

        /// <summary>
        /// Formatted with the invariant culture, because 2.5 would read "2,5" on a machine with a
        /// decimal comma.
        /// </summary>
        public void Amount(float value) => Calls.Add("Amount:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Count(int value) => Calls.Add("Count:" + value);

        public void Take(object record) => Calls.Add("Take:" + record);
    }

    /// <summary>
    /// The length is fixed at 1 s because the clip has no keys to take one from; event times are
    /// therefore also fractions of a loop.
    /// </summary>
    private static (AnimRig Rig, Animator Animator, Receiver Receiver, AnimationClip Clip) Rig(AnimationWrapMode wrap, params AnimationEvent[] events)
    {
        var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("events")) { WrapMode = wrap, Length = 1f };
        foreach (var e in events)
        {
            clip.Add(e);
        }
        var (animator, _) = rig.Simple(rig.OneState(clip));
        var receiver = animator.GameObject.AddComponent<Receiver>();
        return (rig, animator, receiver, clip);
    }

    [Theory]
    [InlineData(0.1f, 1)] // frames of 0.1 s land on 0.5 exactly
    [InlineData(0.3f, 1)] // 0.3, 0.6: the event at 0.5 is stepped over, still once
    [InlineData(0.9f, 1)] // one frame past the middle
    public void AnEventFiresOnceAtItsTimeEvenWhenAFrameStepsOverIt(float frame, int expected)
    {
        var (rig, animator, receiver, _) = Rig(AnimationWrapMode.Clamp, AnimationEvent.Call(0.5f, "Step"));
        using (rig)
        {
            animator.Enabled = false;
            // Runs well past the end of the clip: with 0.9 s frames there are four updates, 3.6 s
            // in all. The clamped clip must not fire its event again while it holds at the end.
            for (var t = 0f; t < 3f; t += frame)
            {
                animator.Update(frame);
            }
            Assert.Equal(expected, receiver.Calls.Count(c => c == "Step"));
        }
    }

    [Fact]
    public void ALoopingClipFiresItsEventsOnceALoopAndAtItsStart()
    {
        var (rig, _, receiver, _) = Rig(AnimationWrapMode.Loop, AnimationEvent.Call(0f, "Step"), AnimationEvent.WithString(0.75f, "Say", "hi"));
        using (rig)
        {
            // 3.1 s of 0.25 s frames: three whole loops and the start of a fourth.
            rig.Run(1, 0f);
            // Twelve frames of 0.25 s add up to exactly 3 s in floating point. Step is due at 0,
            // 1, 2 and 3 s, and Say at 0.75, 1.75 and 2.75 s, which gives the counts of 4 and 3.
            for (var i = 0; i < 12; i++)
            {
                rig.Run(1, 0.25f);
            }
            rig.Run(1, 0.1f);
            Assert.Equal(4, receiver.Calls.Count(c => c == "Step"));
            Assert.Equal(3, receiver.Calls.Count(c => c == "Say:hi"));
        }
    }

    [Fact]
    public void EventsHandTheirArgumentToTheMethodThatTakesIt()
    {
        var record = new Uri("https://example.org/record");
        var (rig, animator, receiver, _) = Rig(
            AnimationWrapMode.Clamp,
            AnimationEvent.WithFloat(0.1f, "Amount", 2.5f),
            AnimationEvent.WithInt(0.2f, "Count", 7),
            AnimationEvent.WithObject(0.3f, "Take", record),
            AnimationEvent.WithString(0.4f, "Say", "yes"));
        using (rig)
        {
            // One step crosses all four events, so the list also proves that they fire in time
            // order within a single frame.
            animator.Update(0.5f);
            Assert.Equal(["Amount:2.5", "Count:7", "Take:" + record, "Say:yes"], receiver.Calls);
        }
    }

    [Fact]
    public void AnEventWithNoMethodIsReportedOnce()
    {
        var (rig, animator, _, _) = Rig(AnimationWrapMode.Loop, AnimationEvent.Call(0.5f, "Nobody"));
        using (rig)
        {
            rig.Expect("event 'Nobody'");
            // Each update is a whole loop and crosses 0.5 s, so the missing method is looked for
            // five times but may be reported once.
            for (var i = 0; i < 5; i++)
            {
                animator.Update(1f);
            }
            Assert.Equal(1, rig.Count("event 'Nobody'"));
        }
    }

    [Fact]
    public void FieldCurvesWriteFloatsIntsBoolsAndColours()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("fields")) { Length = 1f };
        clip.Add(new FieldTrack("", nameof(Receiver), "progressX", FieldKind.Float, AnimationCurve.LinearRamp(0, 0, 1, 1)));
        // At 0.26 s the ramp gives 2.6 and the test wants 3, so the value is rounded to the
        // nearest int and not cut off to 2.
        clip.Add(new FieldTrack("", nameof(Receiver), nameof(Receiver.Level), FieldKind.Int, AnimationCurve.LinearRamp(0, 0, 1, 10)));
        clip.Add(new FieldTrack("", nameof(Receiver), nameof(Receiver.Shown), FieldKind.Bool, AnimationCurve.LinearRamp(0, 0, 1, 1)));
        // A colour takes four curves, in the order red, green, blue, alpha.
        clip.Add(new FieldTrack("", nameof(Receiver), nameof(Receiver.Tint), FieldKind.Color,
            AnimationCurve.LinearRamp(0, 1, 1, 0), AnimationCurve.LinearRamp(0, 0, 1, 1), AnimationCurve.LinearRamp(0, 0, 1, 0), AnimationCurve.LinearRamp(0, 1, 1, 1)));
        var root = new GameObject(rig.N("panel"));
        var receiver = root.AddComponent<Receiver>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = rig.OneState(clip);
        // Play takes the time as a fraction of the clip, here equal to seconds. The update of zero
        // then writes the values without moving on from that time.
        animator.Play("Play", 0, 0.26f);
        animator.Update(0f);
        Assert.Equal(0.26f, receiver.progressX, 4);
        Assert.Equal(3, receiver.Level);
        Assert.False(receiver.Shown);
        // Red and green are rounded because they are interpolated; blue and alpha hold one value
        // along their ramps and can be compared exactly.
        Assert.Equal((0.74f, 0.26f, 0f, 1f), (MathF.Round(receiver.Tint.R, 4), MathF.Round(receiver.Tint.G, 4), receiver.Tint.B, receiver.Tint.A));
        animator.Play("Play", 0, 0.8f);
        animator.Update(0f);
        Assert.Equal(8, receiver.Level);
        Assert.True(receiver.Shown);
    }

    [Theory]
    [InlineData("LocalPosition.X", 0.5f, true)]
    [InlineData("LocalPosition.Y", 0.5f, true)]
    [InlineData("LocalPosition.Q", 0f, false)]
    [InlineData("Name.X", 0f, false)]
    public void AFloatCurveCanDriveOneAxisOfAVectorMemberOnAChild(string member, float expected, bool bound)
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("slider")) { Length = 1f };
        // The first argument is the path from the animator to the object, here the child's name;
        // an empty path means the animator's own object.
        clip.Add(new FieldTrack("Handle", nameof(Transform), member, FieldKind.Float, AnimationCurve.LinearRamp(0, 0, 1, 1)));
        var (animator, _) = rig.Simple(rig.OneState(clip));
        var handle = new GameObject("Handle").Transform;
        handle.SetParent(animator.Transform, false);
        // The curve gives 0 to 1, so a 7 that is still there shows an axis was not written.
        handle.LocalPosition = new Vector3(7, 7, 7);
        if (!bound)
        {
            rig.Expect("no writable Float member");
        }
        animator.Play("Play", 0, 0.5f);
        // The child was added after the animator was set up, so the tracks must be bound again to
        // find it. The play time set just before has to survive this.
        animator.Rebind();
        animator.Update(0f);
        var moved = member.EndsWith(".X", StringComparison.Ordinal) ? handle.LocalPosition.X : handle.LocalPosition.Y;
        // For the members that cannot be bound, the expected value from the row is ignored and the
        // start value of 7 must remain.
        Assert.Equal(bound ? expected : 7f, moved, 4);
        // Driving one axis must leave the others of the same vector alone.
        Assert.Equal(7f, handle.LocalPosition.Z);
        Assert.Equal(bound ? 0 : 1, rig.Count("no writable Float member"));
    }

    [Fact]
    public void AStateEnteredByATransitionFiresItsStartEventInTheSameFrame()
    {
        using var rig = new AnimRig();
        // An event at time 0 is easily missed on entry, since no step of time crosses it.
        var start = new AnimationClip(rig.N("start")) { Length = 1f }.Add(AnimationEvent.Call(0f, "Step"));
        var c = new AnimatorController(rig.N("entry")).AddParameter("go", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.AddState("Go", start);
        // With no duration the switch is instant, so the new state's start falls in the frame that
        // takes the transition.
        layer.States[0].AddTransition("Go").When("go", AnimatorConditionMode.If).Duration = 0f;
        var (animator, _) = rig.Simple(c);
        var receiver = animator.GameObject.AddComponent<Receiver>();
        // Lets the animator settle in Idle first, so that Go is entered by the transition and not
        // as the starting state.
        rig.Run(2);
        animator.SetTrigger("go");
        rig.Run(1);
        Assert.Equal(["Step"], receiver.Calls);
        // More frames in the state must not repeat the start event.
        rig.Run(10);
        Assert.Equal(["Step"], receiver.Calls);
    }

    [Fact]
    public void AClipWithANaNKeyIsReportedOnceAndMovesNothing()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("broken"));
        clip.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(float.NaN, 0, 0))]));
        // A sound track on the same bone: the rotation must stay at identity too, which shows that
        // one bad key stops the whole clip and not just its own track.
        clip.Add(BoneTrack.Rotations("Bone", [(0f, MathX.Euler(0, 90, 0)), (1f, MathX.Euler(0, 90, 0))]));
        var (animator, bone) = rig.Simple(rig.OneState(clip));
        bone.LocalPosition = new Vector3(1, 2, 3);
        rig.Expect("cannot be played");
        rig.Run(10);
        Assert.Equal(new Vector3(1, 2, 3), bone.LocalPosition);
        Assert.Equal(Quaternion.Identity, bone.LocalRotation);
        Assert.Equal(1, rig.Count("cannot be played"));
        _ = animator;
    }

    [Fact]
    public void ATrackOnAMissingBoneIsReportedOnceAndTheOtherTracksPlay()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("partly"));
        clip.Add(BoneTrack.Vectors("NoSuchBone", BoneProperty.Position, [(0f, Vector3.One), (1f, Vector3.One)]));
        clip.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.UnitY), (1f, Vector3.UnitY)]));
        // Expected before the animators are made, because the missing bone may be reported as soon
        // as the clip is bound.
        rig.Expect("'NoSuchBone'");
        var (_, bone) = rig.Simple(rig.OneState(clip));
        // A second animator with its own controller shares the clip. Both must play the good
        // track, yet the count stays at one for the two together.
        var second = rig.Simple(rig.OneState(clip));
        rig.Run(3);
        Assert.Equal(Vector3.UnitY, bone.LocalPosition);
        Assert.Equal(Vector3.UnitY, second.Bone.LocalPosition);
        Assert.Equal(1, rig.Count("'NoSuchBone'"));
    }
}
