/*
 * Checks the order in which nodes are entered, left and ticked. Each test builds a small clip,
 * lets MachineKit run it, and compares three views: the journal the probe nodes write, the names
 * in the runtime's update list, and the director's current state. Frame counts are part of what is
 * tested, because a group's start node is active for a frame before its first state is entered.
 * The kit's constructor has already run the first frame, so the root and its start are behind
 * every test when its body begins.
 */
using Morik.StateMachine.Core.Data;
using static Game.Tests.Character.StateMachine.ClipText;

namespace Game.Tests.Character.StateMachine;

/// <summary>The runtime: entering groups, routes across groups, any-state cover, layers, and nodes that leave and come back.</summary>
public sealed class StateMachineRuntimeTests
{
    // root: start 1 → Idle 2; Idle —"again"→ Idle; Idle —"air"→ Air group 3 (start 31 → Jump 32; Jump —"again"→ Air).
    private static string SelfAndGroupClip() => Clip(
        GroupOf(0, "root",
        [
            Start(1),
            State(2, "Idle"),
            GroupOf(3, "Air", [Start(31), State(32, "Jump")], [T(310, 31, 32), T(311, 32, 3, C("Public", "again", "Equal", "true"))]),
        ],
        [T(10, 1, 2), T(11, 2, 2, C("Public", "again", "Equal", "true")), T(12, 2, 3, C("Public", "air", "Equal", "true"))]),
        null,
        Param(1, "again", ParamType.Trigger, "false"), Param(2, "air", ParamType.Trigger, "false"));

    /// <summary>
    /// A transition from Idle to itself must run the exit and the entry, and must not drop the
    /// state from the update list or put it there twice.
    /// </summary>
    [Fact]
    public void ASelfTransitionLeavesAndEntersTheStateAndItKeepsTicking()
    {
        using var kit = new MachineKit(SelfAndGroupClip());
        kit.Steps(2);
        Assert.Equal("Idle", kit.Director.CurrentState);
        kit.Director.SetPublicTrigger("again", 0f);
        kit.Step();
        var idle = kit.Probe("Idle");
        Assert.Equal(["exit Idle", "enter Idle"], kit.Journal.TakeLast(2));
        var ticks = idle.ticks;
        kit.Steps(3);
        // Three frames add exactly three ticks: fewer would mean the state had dropped out of the
        // list, more that it was listed twice.
        Assert.Equal(ticks + 3, idle.ticks);
        Assert.Contains("Idle", kit.ActiveNames());
        // Three frames of 0.25 s since the second entry give 0.75, so entering again sets the time
        // back to zero.
        Assert.Equal(0.75f, kit.Node("Idle").timeInState, 3);
        // It can still leave.
        kit.Director.SetPublicTrigger("air", 0f);
        // The first frame enters Air with its start node, the second goes on from there to Jump.
        kit.Steps(2);
        Assert.Equal("Jump", kit.Director.CurrentState);
    }

    /// <summary>
    /// The transition starts at Jump and targets Air, the group Jump lies in, so the group itself
    /// has to be left and entered anew.
    /// </summary>
    [Fact]
    public void AGroupEnteredAgainFromInsideRunsItsStartAgainAndKeepsTicking()
    {
        using var kit = new MachineKit(SelfAndGroupClip());
        kit.Steps(1);
        kit.Director.SetPublicTrigger("air", 0f);
        kit.Steps(3);
        Assert.Equal("Jump", kit.Director.CurrentState);
        // Drops the entries of the way here, so the comparison below sees one frame only.
        kit.Journal.Clear();
        kit.Director.SetPublicTrigger("again", 0f);
        kit.Step();
        Assert.Equal(["exit Jump", "exit Air", "enter start31", "enter Air"], kit.Journal);
        // The group's start node is active now, and a start node is not reported as a current
        // state.
        Assert.Null(kit.Director.CurrentState);
        kit.Step();
        Assert.Equal("Jump", kit.Director.CurrentState);
        var air = (ProbeGroup)kit.Node("Air").nodeStateCode!;
        var ticks = air.ticks;
        kit.Steps(2);
        // The group was removed and added in the same frame, yet it must tick once a frame from
        // here on.
        Assert.Equal(ticks + 2, air.ticks);
        Assert.Contains("Air", kit.ActiveNames());
        Assert.Contains("Jump", kit.ActiveNames());
    }

    /// <summary>
    /// Adds and removals of ticking nodes are queued until a tick. A removal that follows an add
    /// has to cancel it, or a node that is no longer active would go on ticking.
    /// </summary>
    [Fact]
    public void ANodeEnteredAndLeftBeforeTheNextTickIsNotAdded()
    {
        using var kit = new MachineKit(SelfAndGroupClip());
        kit.Steps(2);
        var jump = kit.Node("Jump");
        // Both calls are made by hand, with no frame between them, so they meet in the queue.
        kit.Runtime.EnqueueAdd(jump);
        kit.Runtime.EnqueueRemove(jump);
        kit.Step();
        Assert.DoesNotContain("Jump", kit.ActiveNames());
        Assert.False(jump.PendingAdd);
        Assert.Empty(kit.Runtime.add_update);
    }

    /// <summary>
    /// The constructor's frame reaches Outer's start, the first step Inner's start, and the second
    /// step Deep: one frame for each group on the way. Within a frame a group's start is journalled
    /// before the group itself.
    /// </summary>
    [Fact]
    public void EachGroupLevelAddsOneTickBeforeItsFirstStateAndTheStartEntersBeforeTheGroup()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root",
        [
            Start(1),
            GroupOf(2, "Outer", [Start(21), GroupOf(22, "Inner", [Start(221), State(222, "Deep")], [T(2210, 221, 222)])], [T(210, 21, 22)]),
        ], [T(10, 1, 2)])));
        // The first frame enters the root (its start first) and already takes the start's transition.
        Assert.Equal(["enter start1", "enter root", "exit start1", "enter start21", "enter Outer"], kit.Journal);
        Assert.Null(kit.Director.CurrentState);
        kit.Step();
        // Skips the five entries already checked above.
        Assert.Equal(["exit start21", "enter start221", "enter Inner"], kit.Journal.Skip(5));
        Assert.Null(kit.Director.CurrentState);
        kit.Step();
        Assert.Equal("Deep", kit.Director.CurrentState);
        // IsIn also answers for a group that holds the current state, not just for the state.
        Assert.True(kit.Director.IsIn("Inner"));
    }

    /// <summary>
    /// Transition 211 is listed in group A but its target 32 lies inside B, so the route has to
    /// leave A and enter B. Because the target is named directly, B's own start node is passed
    /// over.
    /// </summary>
    [Fact]
    public void ACrossGroupTransitionLeavesTheInnermostFirstAndEntersTheTargetWithoutItsStart()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root",
        [
            Start(1),
            GroupOf(2, "A", [Start(21), State(22, "A1")], [T(210, 21, 22), T(211, 22, 32, C("Public", "go", "Equal", "true"))]),
            GroupOf(3, "B", [Start(31), State(32, "B2")], [T(310, 31, 32)]),
        ], [T(10, 1, 2)]), null, Param(1, "go", ParamType.Bool, "false")));
        // One frame leads from A's start to A1; in the other two nothing happens, as go is false.
        kit.Steps(3);
        Assert.Equal("A1", kit.Director.CurrentState);
        kit.Journal.Clear();
        kit.Director.SetPublicBool("go", true);
        kit.Step();
        Assert.Equal(["exit A1", "exit A", "enter B", "enter B2"], kit.Journal);
        Assert.Equal("B2", kit.Director.CurrentState);
        var b = kit.Node("B");
        // B's active child is set although its start, the usual way in, never ran.
        Assert.Same(kit.Node("B2"), b.activeChild);
        var route = kit.Node("A1").nextTransitions.Single();
        // The route is kept on the transition: leave is the outermost group to exit, and
        // enterThrough lists the groups to enter before the target.
        Assert.Same(kit.Node("A"), route.leave);
        Assert.Equal([b], route.enterThrough!);
        // Entries and exits show in the journal at once, but the update list is checked a frame
        // later, when the queued changes have been applied.
        kit.Step();
        Assert.Contains("B", kit.ActiveNames());
        Assert.DoesNotContain("A", kit.ActiveNames());
        Assert.DoesNotContain("start31", kit.ActiveNames());
    }

    /// <summary>
    /// An any transition is handed out to the states it covers. Swim gets none as the target, Sit
    /// is excepted by its id, and Ride because the group around it, 5, is excepted. Walk and Dig
    /// are covered.
    /// </summary>
    [Fact]
    public void AnAnyStateTransitionCoversEveryStateButItsTargetAndTheExceptedOnesAndComesLast()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root",
        [
            Start(1),
            State(2, "Walk"),
            State(3, "Swim"),
            State(4, "Sit"),
            GroupOf(5, "Seat", [Start(51), State(52, "Ride")], [T(510, 51, 52)]),
            GroupOf(6, "Mine", [Start(61), State(62, "Dig")], [T(610, 61, 62)]),
            Node(7, "any", NodeType.Any, except: [4, 5]),
        ], [T(10, 1, 2), T(11, 2, 4, C("Public", "sit", "Equal", "true")), T(12, 7, 3, C("Public", "swim", "Equal", "true"))]),
        null, Param(1, "swim", ParamType.Bool, "false"), Param(2, "sit", ParamType.Bool, "false")));
        Assert.Equal(2, kit.Node("Walk").nextTransitions.Count);
        // The state's own transition, to Sit, stands before the one from the any node, to Swim.
        Assert.Equal(4, kit.Node("Walk").nextTransitions[0].to!.Id);
        Assert.Equal(3, kit.Node("Walk").nextTransitions[1].to!.Id);
        Assert.Empty(kit.Node("Swim").nextTransitions);
        Assert.Empty(kit.Node("Sit").nextTransitions);
        Assert.Empty(kit.Node("Ride").nextTransitions);
        Assert.Single(kit.Node("Dig").nextTransitions);
        // Dig lies inside Mine and the target outside it, so the shared transition gets its own
        // route here, one that leaves Mine.
        Assert.Same(kit.Node("Mine"), kit.Node("Dig").nextTransitions[0].leave);
        kit.Steps(4);
        Assert.Equal("Walk", kit.Director.CurrentState);
        // Both conditions hold in the same frame, so the list order decides and the state's own
        // transition wins.
        kit.Director.SetPublicBool("swim", true);
        kit.Director.SetPublicBool("sit", true);
        kit.Step();
        Assert.Equal("Sit", kit.Director.CurrentState);
    }

    /// <summary>
    /// Both layers use the ids 0, 1 and 2, so an id has to be unique only within its layer. The
    /// current state comes from the base layer, while IsIn and HasTag also find what is active in
    /// the upper one.
    /// </summary>
    [Fact]
    public void BothLayersAreEnteredAtTheStartAndTickedEveryFrame()
    {
        using var kit = new MachineKit(Clip(
            GroupOf(0, "base", [Start(1), State(2, "Idle")], [T(10, 1, 2)]),
            [GroupOf(0, "upper", [Start(1), State(2, "Wave", tags: "hands,busy")], [T(10, 1, 2)])]));
        kit.Steps(2);
        Assert.Equal(2, kit.Runtime.layers.Count);
        Assert.Equal("Idle", kit.Director.CurrentState);
        Assert.True(kit.Director.IsIn("Wave"));
        Assert.True(kit.Director.HasTag("hands"));
        Assert.True(kit.Director.HasTag("busy"));
        // The tag text is split at the comma, so the whole text is not a tag itself.
        Assert.False(kit.Director.HasTag("hands,busy"));
        // Child 0 is the start node and child 1 is Wave, in the order the clip lists them.
        var wave = (ProbeState)kit.Runtime.layers[1].children[1].nodeStateCode!;
        var idle = kit.Probe("Idle");
        var (waveTicks, idleTicks) = (wave.ticks, idle.ticks);
        kit.Steps(2);
        Assert.Equal(waveTicks + 2, wave.ticks);
        Assert.Equal(idleTicks + 2, idle.ticks);
        Assert.Empty(kit.Runtime.layers[0].nextTransitions);
    }

    /// <summary>
    /// Rise is entered in the first step and has 0.5 s after the third, which is not yet greater
    /// than 0.5. The fourth step makes it 0.75 and moves to the end marker, which sets ended on the
    /// group's code. The fifth reads that field through the From condition and leaves for Land.
    /// </summary>
    [Fact]
    public void ReachingTheEndMarkerEndsTheGroupAndAFromConditionOnItsFieldLeavesIt()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root",
        [
            Start(1),
            GroupOf(2, "Jump", [Start(21), State(22, "Rise"), End(23)], [T(210, 21, 22), T(211, 22, 23, C("State", "", "Greater", "0.5"))]),
            State(3, "Land"),
        ], [T(10, 1, 2), T(11, 2, 3, C("From", "ended", "Equal", "true"))])));
        kit.Steps(3);
        Assert.Equal("Rise", kit.Director.CurrentState);
        Assert.Equal(0.5f, kit.Node("Rise").timeInState);
        kit.Step();
        // The end marker is active at this point and, like a start node, is not reported as a
        // state.
        Assert.Null(kit.Director.CurrentState);
        Assert.True(((ProbeGroup)kit.Node("Jump").nodeStateCode!).ended);
        kit.Step();
        Assert.Equal("Land", kit.Director.CurrentState);
    }

    /// <summary>
    /// The first name is a real .NET type, but it is no registered state class, so no object is
    /// made from it. A state then runs without code and can still be left, while a group falls back
    /// to the plain GroupNode.
    /// </summary>
    [Fact]
    public void AClassNameNoStateClassHasLeavesANodeWithoutCodeAndAGroupWithGroupCode()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root",
        [
            Start(1),
            Node(2, "Plain", NodeType.State, "System.Diagnostics.Process"),
            Node(3, "Box", NodeType.Group, "No.Such.Class", [Start(31)]),
        ], [T(10, 1, 2), T(11, 2, 3)])));
        kit.Steps(3);
        Assert.Null(kit.Node("Plain").nodeStateCode);
        Assert.IsType<Morik.StateMachine.GroupNode>(kit.Node("Box").nodeStateCode);
        Assert.True(kit.Director.IsIn("Box"));
    }
}
