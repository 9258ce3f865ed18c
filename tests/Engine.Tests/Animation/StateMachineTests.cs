/*
 * Drives an animator through small controllers and checks which state is current, which is next
 * and where one bone stands. Most tests start from ThreeStates, whose clips hold the bone at a
 * fixed height, so the bone's Y gives both the state and the blend weight. Transitions are added
 * to the layer before rig.Simple turns the controller into an animator and a bone; parameters are
 * then set and rig.Run steps the frames. Tests that provoke a report name its text with rig.Expect
 * first and count it with rig.Count afterwards.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class StateMachineTests
{
    /// <summary>Clips that hold the bone at a height of their own, so the pose tells which state shows and how much.</summary>
    private static AnimationClip Hold(AnimRig rig, string name, float height, float length = 1f, AnimationWrapMode wrap = AnimationWrapMode.Loop)
    {
        var clip = new AnimationClip(rig.N(name)) { Length = length, WrapMode = wrap };
        // Both keys carry the same height, so the sampled value does not depend on the time within
        // the clip. Any height between two clips therefore comes from blending: 4 between A (0)
        // and B (10) means B weighs 40 %.
        clip.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, new Vector3(0, height, 0)), (length, new Vector3(0, height, 0))]));
        return clip;
    }

    /// <summary>States A (height 0), B (10) and C (20) on one layer; parameters go, speed, count and hit.</summary>
    private static (AnimatorController Controller, AnimatorLayer Layer) ThreeStates(AnimRig rig)
    {
        var c = new AnimatorController(rig.N("machine"))
            .AddParameter("go", AnimatorParameterType.Bool)
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("count", AnimatorParameterType.Int)
            .AddParameter("hit", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        // Tests reach the states by index, States[0] for A and States[1] for B, so the order of
        // these calls matters. A, added first, is also the state the machine starts in.
        layer.AddState("A", Hold(rig, "a", 0f)).Tag = "idle";
        layer.AddState("B", Hold(rig, "b", 10f));
        layer.AddState("C", Hold(rig, "c", 20f));
        return (c, layer);
    }

    /// <summary>
    /// Lets a test use the overloads that take a hash beside those that take a name, and compare
    /// against the hashes in the state info.
    /// </summary>
    private static int Hash(string s) => Animator.StringToHash(s);

    /// <summary>
    /// Greater is strict: 0.5 against a threshold of 0.5 stays in A. For If and IfNot the threshold
    /// is 0 and plays no part in the expected result.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.If, "go", 1f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, "go", 0f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, "go", 1f, 0f, false)]
    [InlineData(AnimatorConditionMode.Greater, "speed", 0.6f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Greater, "speed", 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, "speed", 0.4f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Equals, "count", 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, "count", 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, "count", 2f, 3f, true)]
    public void ATransitionFiresWhenItsConditionHolds(AnimatorConditionMode mode, string parameter, float value, float threshold, bool fires)
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        // A duration of 0 makes the change a cut, so the bone must stand at exactly 0 or 10 and
        // never at a blend.
        layer.States[0].AddTransition("B").When(parameter, mode, threshold).Duration = 0f;
        var (animator, bone) = rig.Simple(c);
        // The rows carry each value as a float, and it must be set through the setter of the
        // parameter's own type: nonzero becomes true for the Bool, and 3f becomes 3 for the Int in
        // the default branch.
        switch (parameter)
        {
            case "go":
                animator.SetBool("go", value != 0f);
                break;
            case "speed":
                animator.SetFloat(Hash("speed"), value);
                break;
            default:
                animator.SetInteger("count", (int)value);
                break;
        }
        // Two frames leave room for entering A and for the bone to follow the cut to B.
        rig.Run(2);
        Assert.Equal(fires, animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(fires ? 10f : 0f, bone.LocalPosition.Y, 4);
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatFiresOnIt()
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        // Both transitions listen to the same trigger, so one that outlived the first hop would
        // carry the machine on to C within the three frames below.
        layer.States[0].AddTransition("B").When("hit", AnimatorConditionMode.If).Duration = 0f;
        layer.States[1].AddTransition("C").When("hit", AnimatorConditionMode.If).Duration = 0f;
        var (animator, _) = rig.Simple(c);
        rig.Run(1);
        animator.SetTrigger("hit");
        rig.Run(3);
        // One trigger takes one transition: A to B, and it does not carry on to C.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // GetBool on a trigger tells whether it is still pending; after the hop it is not.
        Assert.False(animator.GetBool(Hash("hit")));
        // Set by hash and reset by name, which must reach the same parameter. No frame may run
        // between the two calls, or B would leave for C on the trigger.
        animator.SetTrigger(Hash("hit"));
        animator.ResetTrigger("hit");
        rig.Run(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"), "a reset trigger fires nothing");
        // Shows that B's transition does work, so staying in B before was due to the missing
        // trigger alone.
        animator.SetTrigger("hit");
        rig.Run(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]  // in the first loop
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 2f)]      // after two whole loops
    public void ATransitionWithAnExitTimeWaitsForIt(float exitTime, float leavesAt)
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        // The transition has no condition, so the exit time alone decides. It counts in loops of
        // the source clip, and A's clip is 1 s long, so here loops and seconds are the same
        // number.
        var t = layer.States[0].AddTransition("B");
        t.HasExitTime = true;
        t.ExitTime = exitTime;
        t.Duration = 0f;
        var (animator, _) = rig.Simple(c);
        // -1 stands for "not left yet" and also ends up failing the range check if the state is
        // never left. The cap of 300 frames is 3 s, beyond the longest exit time of 2 s.
        var left = -1f;
        for (var frame = 1; frame <= 300 && left < 0; frame++)
        {
            rig.Run(1, 0.01f);
            if (animator.GetCurrentAnimatorStateInfo(0).IsName("B"))
            {
                // Frame n has reached (n - 1) * 0.01 s, so an exit time of 0.5 is met in frame 51
                // and gives 0.51. The 0.025 allowed below covers that frame and one more for
                // rounding.
                left = frame * 0.01f;
            }
        }
        // The first frame enters the state at time 0; it is left in the frame its time passes the exit time.
        Assert.InRange(left, leavesAt, leavesAt + 0.025f);
    }

    [Fact]
    public void AnExitTimeBelowOneWaitsForTheNextLoopWhenTheConditionComesLate()
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        var t = layer.States[0].AddTransition("B").When("go", AnimatorConditionMode.If);
        // Condition and exit time must both be met. The first frame adds no time, so the runs
        // below end near 0.59, 1.39 and 1.51; only the last has passed 1.5, the next return of the
        // 0.5 mark after the condition came true.
        t.HasExitTime = true;
        t.ExitTime = 0.5f;
        t.Duration = 0f;
        var (animator, _) = rig.Simple(c);
        rig.Run(60, 0.01f); // 0.6 of the loop: the exit time has passed without the condition
        animator.SetBool("go", true);
        rig.Run(80, 0.01f); // to 1.4: not yet
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        rig.Run(12, 0.01f); // past 1.5
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(true, 0.2f, 1f, 0.5f)]   // 0.2 s fixed, 0.1 s in: half way
    [InlineData(false, 0.25f, 1f, 0.4f)] // a quarter of the 1 s source: 0.1 s in is 40 %
    [InlineData(false, 0.25f, 2f, 0.2f)] // a quarter of the 2 s source is 0.5 s: 0.1 s in is 20 %
    public void CrossFadesBlendOverFixedOrNormalizedTime(bool fixedTime, float duration, float sourceLength, float expectedBlend)
    {
        using var rig = new AnimRig();
        var c = new AnimatorController(rig.N("fade")).AddParameter("go", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        // Only the source changes its length between rows, while B stays at 1 s. The 20 % of the
        // last row therefore proves that a normalized duration is measured on A: measured on B it
        // would be 40 %.
        layer.AddState("A", Hold(rig, "a", 0f, sourceLength));
        layer.AddState("B", Hold(rig, "b", 10f));
        var t = layer.States[0].AddTransition("B").When("go", AnimatorConditionMode.If);
        t.HasFixedDuration = fixedTime;
        t.Duration = duration;
        var (animator, bone) = rig.Simple(c);
        // Enters A before the condition is set, so the fade starts from a state that is already
        // running.
        rig.Run(1, 0.05f);
        animator.SetBool("go", true);
        rig.Run(1, 0.05f); // the transition starts at the end of this frame
        Assert.True(animator.IsInTransition(0));
        // Two frames of 0.05 s put the fade 0.1 s in, the moment the expected blends are worked
        // out for.
        rig.Run(2, 0.05f);
        Assert.Equal(10f * expectedBlend, bone.LocalPosition.Y, 3);
        // While the fade runs, the source stays the current state and the destination is the next
        // one; they change over only when it ends.
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // 2.5 s, well beyond the longest fade of 0.5 s.
        rig.Run(50, 0.05f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(10f, bone.LocalPosition.Y, 4);
        // Without a running transition the next state's info is the default value.
        Assert.Equal(default, animator.GetNextAnimatorStateInfo(0));
    }

    [Theory]
    [InlineData(TransitionInterruptionSource.None, "B")]
    [InlineData(TransitionInterruptionSource.Destination, "C")]
    [InlineData(TransitionInterruptionSource.Source, "C")]
    public void ARunningTransitionIsInterruptedOnlyAsItAllows(TransitionInterruptionSource source, string headsFor)
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        var ab = layer.States[0].AddTransition("B").When("go", AnimatorConditionMode.If);
        // Long enough for the fade to be still running when the trigger comes.
        ab.Duration = 1f;
        ab.InterruptionSource = source;
        // The transition to C has to sit on the state whose transitions the setting lets through:
        // A for Source, B for Destination. The None row also uses B, so the same transition is
        // held back during the fade and free to fire after it.
        var from = source == TransitionInterruptionSource.Source ? layer.States[0] : layer.States[1];
        from.AddTransition("C").When("hit", AnimatorConditionMode.If).Duration = 0.1f;
        var (animator, bone) = rig.Simple(c);
        rig.Run(1);
        animator.SetBool("go", true);
        rig.Run(5);
        Assert.True(animator.IsInTransition(0));
        animator.SetTrigger("hit");
        rig.Run(3);
        // In the None row the fade still heads for B; in the others C has replaced B as the
        // destination.
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName(headsFor));
        // Held back, the trigger still waits: once in B, B's own transition takes it to C.
        rig.Run(100);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.Equal(20f, bone.LocalPosition.Y, 3);
    }

    [Fact]
    public void AnyStateTransitionsFireFromEveryStateButNotIntoThemselves()
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        // Belongs to no state, so the test can fire it from B, which has no transition of its own.
        layer.AddAnyStateTransition("C").When("hit", AnimatorConditionMode.If).Duration = 0f;
        layer.States[0].AddTransition("B").When("go", AnimatorConditionMode.If).Duration = 0f;
        var (animator, _) = rig.Simple(c);
        animator.SetBool("go", true);
        rig.Run(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        animator.SetTrigger("hit");
        rig.Run(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        // Noted before the second trigger: a restart of C would set its time back, while an
        // undisturbed C can only have moved on.
        var time = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        animator.SetTrigger("hit");
        rig.Run(2);
        // Already in C: the trigger waits instead of restarting it.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > time);
        Assert.True(animator.GetBool("hit"), "the trigger is still set");
    }

    [Fact]
    public void TransitionsThatPointAtEachOtherCannotHangTheFrame()
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        // With "go" held true all three transitions stay ready and take no time. In A, the
        // any-state transition would lead to A itself and is passed over, which leaves the hop to
        // B; in B, both candidates lead to A.
        layer.States[0].AddTransition("B").When("go", AnimatorConditionMode.If).Duration = 0f;
        layer.States[1].AddTransition("A").When("go", AnimatorConditionMode.If).Duration = 0f;
        layer.AddAnyStateTransition("A").When("go", AnimatorConditionMode.If).Duration = 0f;
        var (animator, _) = rig.Simple(c);
        animator.SetBool("go", true);
        // Collects the state seen after each frame. An even number of hops inside a frame would
        // show the same state each time, so finding both names rules that out too.
        var seen = new HashSet<int>();
        for (var i = 0; i < 10; i++)
        {
            rig.Run(1);
            seen.Add(animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        }
        // One hop a frame, between A and B, never stuck inside one frame.
        Assert.Equal(new HashSet<int> { Hash("A"), Hash("B") }, seen);
    }

    [Fact]
    public void StateInfoGivesHashesTimeLengthTagAndLoop()
    {
        using var rig = new AnimRig();
        var (c, layer) = ThreeStates(rig);
        layer.States[0].Speed = 2f;
        var (animator, _) = rig.Simple(c);
        // A frame of no length enters A at time 0, so all 15 frames that follow count in full: 15
        // * 0.05 * 2 = 1.5.
        rig.Run(1, 0f);
        rig.Run(15, 0.05f); // 0.75 s at twice the speed
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(Hash("A"), info.ShortNameHash);
        // The full path is the layer's name, a dot and the state's name; IsName accepts either
        // form.
        Assert.Equal(Hash("Base.A"), info.FullPathHash);
        Assert.True(info.IsName("Base.A") && info.IsName("A") && !info.IsName("B"));
        Assert.True(info.IsTag("idle"));
        // The time is not wrapped at the end of a loop: 1.5 is half way through the second one.
        Assert.Equal(1.5f, info.NormalizedTime, 3);
        // The length stays that of the clip, 1 s, although the state runs at twice the speed.
        Assert.Equal(1f, info.Length, 4);
        Assert.Equal(2f, info.Speed);
        Assert.True(info.Loop);
        Assert.True(animator.HasState(0, Hash("C")));
    }

    [Fact]
    public void PlayAndCrossFadeStartAStateByNameOrHashAtATime()
    {
        using var rig = new AnimRig();
        var (c, _) = ThreeStates(rig);
        var (animator, bone) = rig.Simple(c);
        rig.Run(1);
        animator.Play(Hash("C"), 0, 0.25f);
        // Play takes effect at once: the info shows the new state's time before a frame has run.
        // The bone follows in the next frame.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        rig.Run(1);
        Assert.Equal(20f, bone.LocalPosition.Y, 4);
        // B's clip lasts 1 s, so the start of 0.5 reads the same in seconds and as normalized
        // time. As the fade has a length, B is first reported as the next state.
        animator.CrossFadeInFixedTime("B", 0.1f, 0, 0.5f);
        Assert.Equal(0.5f, animator.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
        rig.Run(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // A fade of length 0 skips the next-state stage and makes A current immediately, without a
        // frame in between.
        animator.CrossFade("A", 0f, 0, 0.75f);
        Assert.Equal(0.75f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void UnknownParametersAndStatesAreReportedOnceAndChangeNothing()
    {
        using var rig = new AnimRig();
        var (c, _) = ThreeStates(rig);
        var (animator, bone) = rig.Simple(c);
        rig.Run(3);
        // No frame runs after this, so the whole info, time included, must still be equal at the
        // end.
        var before = animator.GetCurrentAnimatorStateInfo(0);
        rig.Expect("has no parameter 'nope'");
        rig.Expect("has no state 'Nowhere'");
        rig.Expect("is a Bool, not a Float");
        // Each round names the unknown parameter twice and the unknown state twice, through
        // different methods. Six calls for each must still give a single report.
        for (var i = 0; i < 3; i++)
        {
            animator.SetFloat("nope", 1f);
            animator.SetTrigger("nope");
            animator.Play("Nowhere");
            animator.CrossFade("Nowhere", 0.2f);
            animator.SetFloat("go", 1f);
        }
        // Reading an unknown parameter gives 0 and, as the count below shows, adds no further
        // report.
        Assert.Equal(0f, animator.GetFloat("nope"));
        Assert.False(animator.GetBool("go"));
        Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(1, rig.Count("has no parameter 'nope'"));
        Assert.Equal(1, rig.Count("has no state 'Nowhere'"));
        Assert.Equal(1, rig.Count("is a Bool, not a Float"));
        Assert.Equal(0f, bone.LocalPosition.Y);
    }

    [Fact]
    public void ADisabledAnimatorStandsStillButCanBeEvaluatedByHand()
    {
        using var rig = new AnimRig();
        var clip = new AnimationClip(rig.N("scrub")) { Length = 1f };
        // Z climbs from 0 to 1 over the 1 s clip, so the bone's Z is the clip time last evaluated.
        clip.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(0, 0, 1))]));
        var c = rig.OneState(clip);
        c.AddParameter("time", AnimatorParameterType.Float);
        // The state's pace comes from "time", so it does not advance by itself until the parameter
        // is given a value.
        c.Layers[0].States[0].SpeedParameter = "time";
        var (animator, bone) = rig.Simple(c);
        // Switched off before the first frame, so the ten frames below neither advance the state
        // nor move the bone.
        animator.Enabled = false;
        rig.Run(10);
        Assert.Equal(0f, bone.LocalPosition.Z);
        animator.Play("Play", 0, 0.3f);
        // Play only sets the time; an update of length 0 then writes the pose for it without
        // moving on.
        animator.Update(0f);
        Assert.Equal(0.3f, bone.LocalPosition.Z, 4);
        animator.SetFloat("time", 2f);
        // 0.1 s at a pace of 2 adds 0.2 to the 0.3 set by Play, giving 0.5. The frames run
        // afterwards must not add to it.
        animator.Update(0.1f);
        Assert.Equal(0.5f, bone.LocalPosition.Z, 4);
        rig.Run(10);
        Assert.Equal(0.5f, bone.LocalPosition.Z, 4);
    }

    [Fact]
    public void SwappingTheControllerKeepsTheParametersBothHave()
    {
        using var rig = new AnimRig();
        var (first, _) = ThreeStates(rig);
        var second = new AnimatorController(rig.N("second"))
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("go", AnimatorParameterType.Float) // same name, other type: not kept
            .AddParameter("fresh", AnimatorParameterType.Int, 4f);
        // The first controller has no state of this name, so the machine has to start afresh in
        // the new one after the swap.
        second.AddLayer("Base").AddState("Only", Hold(rig, "only", 5f));
        var (animator, bone) = rig.Simple(first);
        animator.SetFloat("speed", 0.7f);
        animator.SetBool("go", true);
        animator.SetInteger("count", 9);
        rig.Run(2);
        animator.Controller = second;
        rig.Run(2);
        Assert.Equal(0.7f, animator.GetFloat("speed"));
        // "go" was true as a Bool; as a Float it starts from 0 and not from a converted 1. "speed"
        // matches in name and type and keeps 0.7, and "fresh" starts from its declared 4.
        Assert.Equal(0f, animator.GetFloat("go"));
        Assert.Equal(4, animator.GetInteger("fresh"));
        Assert.False(animator.HasParameter(Hash("count")));
        Assert.Equal(5f, bone.LocalPosition.Y, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Only"));
    }

    /// <summary>
    /// Duration, exit time and offset expect the same text, since one report speaks for the numbers
    /// of a transition.
    /// </summary>
    [Theory]
    [InlineData("speed", "has the speed")]
    [InlineData("cycle offset", "has the cycle offset")]
    [InlineData("duration", "with the duration")]
    [InlineData("exit time", "with the duration")]
    [InlineData("offset", "with the duration")]
    [InlineData("layer weight", "has the weight")]
    public void ANumberThatIsNotANumberInAReadControllerIsRefusedOnceAndThePoseStaysFinite(string bad, string reported)
    {
        using var rig = new AnimRig();
        var slide = new AnimationClip(rig.N("slide")) { Length = 1f, WrapMode = AnimationWrapMode.Loop };
        slide.Add(BoneTrack.Vectors("Bone", BoneProperty.Position, [(0f, Vector3.Zero), (1f, new Vector3(1, 0, 0))]));
        var lift = Hold(rig, "lift", 2f);
        var c = new AnimatorController(rig.N("machine"));
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", slide);
        layer.AddState("B", slide);
        var t = a.AddTransition("B");
        // Without a condition the exit time alone starts the transition, so the duration and the
        // offset come into use as well.
        t.HasExitTime = true;
        t.ExitTime = 0.3f;
        t.Duration = 0.2f;
        var over = c.AddLayer("Over");
        // The second layer lifts the bone on Y at half weight while the first slides it on X. A
        // weight that is not finite would spread into the blended position.
        over.DefaultWeight = 0.5f;
        over.AddState("Lift", lift);
        // Spoils one number per row and leaves the rest valid, so the single report can only come
        // from that number.
        switch (bad)
        {
            case "speed": a.Speed = float.NaN; break;
            case "cycle offset": a.CycleOffset = float.PositiveInfinity; break;
            case "duration": t.Duration = float.NaN; break;
            case "exit time": t.ExitTime = float.NaN; break;
            case "offset": t.Offset = float.NegativeInfinity; break;
            default: over.DefaultWeight = float.NaN; break;
        }
        // Through the file form, whose reader takes named literals.
        var read = AnimationJson.ReadController(AnimationJson.WriteController(c), name => name == slide.Name ? slide : name == lift.Name ? lift : null);
        // Named before the animator is made, so the report may come during set-up as well as in a
        // frame.
        rig.Expect(reported);
        var (animator, bone) = rig.Simple(read);
        rig.Run(40);
        var p = bone.LocalPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"the bone stands at {p}");
        // One report for 40 frames: the bad number is not complained about again in each of them.
        Assert.Equal(1, rig.Count(reported));
        // Checked apart from the bone, because a finite pose does not prove that the state's clock
        // is finite.
        Assert.True(float.IsFinite(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime));
    }
}
