/*
 * Checks when transitions fire, which triggers they use up and how long held parameters stay set.
 * The tests load a clip into a MachineKit, whose constructor already runs the frame that enters
 * Idle, then change parameters through the director, step, and look at the current state or at the
 * condition objects themselves. Transitions are tried in list order, and the conditions of one are
 * split into groups: a group holds when all its conditions do, and one such group is enough.
 * Several tests depend on exact frame times, so changing a step length can change their result.
 */
using Morik.StateMachine.Core.Data;
using static Game.Tests.Character.StateMachine.ClipText;

namespace Game.Tests.Character.StateMachine;

/// <summary>Transition conditions, OR groups, trigger consumption and the director's parameters and hold timers.</summary>
public sealed class ConditionAndTriggerTests
{
    // Idle has two transitions on "jump" (to A first, then B) and one to C: flag, or (jump and ready).
    private static string TriggerClip() => Clip(GroupOf(0, "root",
    [
        Start(1), State(2, "Idle"), State(3, "A"), State(4, "B"), State(5, "C"),
    ],
    [
        T(10, 1, 2),
        T(11, 2, 5, C("Public", "flag", "Equal", "true"), C("Public", "jump", "Equal", "true", or: true), C("Public", "ready", "Equal", "true")),
        T(12, 2, 3, C("Public", "jump", "Equal", "false")),
        T(13, 2, 4, C("Public", "jump", "Equal", "true")),
        T(30, 3, 2, C("Public", "back", "Equal", "true")),
        T(40, 4, 2, C("Public", "back", "Equal", "true")),
        T(50, 5, 2, C("Public", "back", "Equal", "true")),
    ]), null,
        Param(1, "jump", ParamType.Trigger, "false"), Param(2, "flag", ParamType.Bool, "false"), Param(3, "ready", ParamType.Bool, "false"),
        Param(4, "back", ParamType.Bool, "false"), Param(5, "spare", ParamType.Trigger, "false"));

    /// <summary>
    /// With only jump set, the transition to C fails in both groups, since flag and ready are
    /// false. The one to A comes next and fires before B's is reached, and the trigger it consumed
    /// must not fire it again later.
    /// </summary>
    [Fact]
    public void TheFirstTransitionThatFiresWinsAndConsumesTheTriggerTheOthersTested()
    {
        using var kit = new MachineKit(TriggerClip());
        kit.Steps(2);
        kit.Director.SetPublicTrigger("jump", 0f);
        kit.Step();
        // A trigger condition compares with true whatever its text says.
        Assert.Equal("A", kit.Director.CurrentState);
        Assert.False(kit.Director.GetPublicBool("jump"));
        // The way back to Idle uses a bool, which firing does not consume, so the test clears it
        // by hand afterwards.
        kit.Director.SetPublicBool("back", true);
        kit.Step();
        kit.Director.SetPublicBool("back", false);
        // If jump had survived the first transition, these two frames would carry the machine from
        // Idle to A again.
        kit.Steps(2);
        Assert.Equal("Idle", kit.Director.CurrentState);
    }

    /// <summary>
    /// The group with flag alone already holds, so the transition fires on it. The jump condition
    /// belongs to the second group and takes no part, which is why its trigger must still be set
    /// afterwards.
    /// </summary>
    [Fact]
    public void ATriggerInALaterOrGroupStaysSetWhenAnEarlierGroupMadeTheTransitionFire()
    {
        using var kit = new MachineKit(TriggerClip());
        kit.Steps(2);
        kit.Director.SetPublicBool("flag", true);
        kit.Director.SetPublicTrigger("jump", 0f);
        kit.Step();
        Assert.Equal("C", kit.Director.CurrentState);
        Assert.True(kit.Director.GetPublicBool("jump"));
        // Index 0 is the transition to C, the first one leaving Idle in the clip's order.
        var transition = kit.Node("Idle").nextTransitions[0];
        // The held range is half open: 0 to 1 covers condition 0, flag, and leaves out jump at
        // index 1.
        Assert.Equal((0, 1), (transition.heldFrom, transition.heldTo));
    }

    /// <summary>
    /// Here flag is false, so the first group fails and jump together with ready decides.
    /// </summary>
    [Fact]
    public void TheSecondOrGroupFiresAndConsumesOnlyItsOwnTrigger()
    {
        using var kit = new MachineKit(TriggerClip());
        kit.Steps(2);
        kit.Director.SetPublicBool("ready", true);
        kit.Director.SetPublicTrigger("jump", 0f);
        kit.Step();
        Assert.Equal("C", kit.Director.CurrentState);
        Assert.False(kit.Director.GetPublicBool("jump"));
        var transition = kit.Node("Idle").nextTransitions[0];
        // The range 1 to 3 covers conditions 1 and 2, jump and ready, and consuming within it
        // clears jump.
        Assert.Equal((1, 3), (transition.heldFrom, transition.heldTo));
    }

    /// <summary>
    /// The less obvious rows: a Bool knows only equal and not equal, so Greater on true and true
    /// holds as an equality. A logic word that is not known compares as Equal too. A compare value
    /// that is no number counts as 0, so "three" equals 0. NaN differs from 1.25 but is not greater
    /// than it. A String condition holds even though x and y differ.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Comparisons => new()
    {
        // parameter type, logic, compare value, current value, holds
        { "Bool", "Equal", "true", "true", true },
        { "Bool", "!Equal", "true", "true", false },
        { "Bool", "!Equal", "true", "false", true },
        { "Bool", "Greater", "true", "true", true },
        { "Bool", "Less", "false", "true", false },
        { "Int", "Greater", "3", "4", true },
        { "Int", "Greater", "3", "3", false },
        { "Int", "Less", "3", "2", true },
        { "Int", "!Equal", "3", "3", false },
        { "Int", "Whatever", "3", "3", true },
        { "Int", "Equal", "three", "0", true },
        { "Float", "Greater", "0.5", "0.75", true },
        { "Float", "Less", "0.5", "0.75", false },
        { "Float", "Equal", "1.25", "1.25", true },
        { "Float", "!Equal", "1.25", "NaN", true },
        { "Float", "Greater", "1.25", "NaN", false },
        { "String", "Equal", "x", "y", true },
    };

    /// <summary>
    /// Asks the condition object directly instead of watching for the transition. The starting
    /// value 0 may itself fire the transition, as with Int Less 3, but the condition is found
    /// through its node, so it does not matter which state is current.
    /// </summary>
    [Theory]
    [MemberData(nameof(Comparisons))]
    public void APublicConditionComparesByItsParameterType(string type, string logic, string value, string current, bool holds)
    {
        var paramType = Enum.Parse<ParamType>(type);
        using var kit = new MachineKit(Clip(GroupOf(0, "root", [Start(1), State(2, "Idle"), State(3, "Next")],
            [T(10, 1, 2), T(11, 2, 3, C("Public", "p", logic, value))]), null, Param(1, "p", paramType, paramType == ParamType.String ? "" : "0")));
        kit.Step();
        var condition = kit.Node("Idle").nextTransitions[0].conditions[0];
        // The value is written straight into the parameter and no frame follows, so IsTrue is
        // asked about exactly this value.
        var param = kit.Director.FindPublicParam("p")!;
        switch (paramType)
        {
            case ParamType.Bool:
                param.boolValue = bool.Parse(current);
                break;
            case ParamType.Int:
                param.intValue = int.Parse(current, System.Globalization.CultureInfo.InvariantCulture);
                break;
            case ParamType.Float:
                // The invariant culture keeps 0.75 readable on a machine whose decimal separator
                // is a comma.
                param.floatValue = float.Parse(current, System.Globalization.CultureInfo.InvariantCulture);
                break;
            default:
                param.stringValue = current;
                break;
        }
        Assert.Equal(holds, condition.IsTrue());
    }

    /// <summary>
    /// The clip declares no parameter called missing, and the probe states have no member called
    /// nothing. Elsewhere is not a space the conditions know, and such a condition holds instead of
    /// failing.
    /// </summary>
    public static TheoryData<string, string, bool> Unreadable => new()
    {
        { "Public", "missing", false },
        { "From", "nothing", false },
        { "To", "nothing", false },
        { "Elsewhere", "x", true },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AConditionThatReadsNothingIsFalseExceptInAnUnknownSpace(string space, string name, bool holds)
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root", [Start(1), State(2, "Idle"), State(3, "Next")],
            [T(10, 1, 2), T(11, 2, 3, C(space, name, "Equal", "1"))])));
        var condition = kit.Node("Idle").nextTransitions[0].conditions[0];
        // All four rows are unreadable, so the differing results come from the space alone.
        Assert.False(condition.readable);
        Assert.Equal(holds, condition.IsTrue());
    }

    /// <summary>
    /// From reads a member of the source state's code and To one of the target's. Level and Ready
    /// are properties of ProbeState and get a typed getter, while ticks is an int field and gives
    /// the condition its kind.
    /// </summary>
    [Fact]
    public void AFromConditionReadsAPropertyThroughItsBoundGetterAndAFieldWithoutReflection()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root", [Start(1), State(2, "Idle"), State(3, "Next"), State(4, "Other")],
            [T(10, 1, 2), T(11, 2, 3, C("From", "Level", "Greater", "0.5")), T(12, 2, 4, C("From", "Ready", "Equal", "true"), C("To", "ticks", "Less", "1"))])));
        kit.Steps(2);
        var level = kit.Node("Idle").nextTransitions[0].conditions[0];
        Assert.NotNull(level.getFloat);
        Assert.Equal(Morik.StateMachine.Core.Runtime.Condition.Kind.Float, level.kind);
        // Level is still 0, and Ready is false because nothing sets done, so neither transition
        // can fire yet.
        Assert.Equal("Idle", kit.Director.CurrentState);
        // Level returns this field, so 0.6 passes the condition's 0.5 in the next frame.
        kit.Probe("Idle").level = 0.6f;
        kit.Step();
        Assert.Equal("Next", kit.Director.CurrentState);
        Assert.NotNull(kit.Node("Idle").nextTransitions[1].conditions[0].getBool);
        Assert.Equal(Morik.StateMachine.Core.Runtime.Condition.Kind.Int, kit.Node("Idle").nextTransitions[1].conditions[1].kind);
    }

    /// <summary>
    /// Idle is entered in the constructor's frame and its time counts from the frame after. Two
    /// steps give 0.5, which is not greater than 0.5; the third gives 0.75 and fires. The any node
    /// excepts Bored, its own target.
    /// </summary>
    [Fact]
    public void AStateConditionFiresOnceTheSourceWasActiveLongerThanItsValueAlsoInAnAnyStateTransition()
    {
        using var kit = new MachineKit(Clip(GroupOf(0, "root",
            [Start(1), State(2, "Idle"), State(3, "Bored"), Node(4, "any", NodeType.Any, except: [3])],
            [T(10, 1, 2), T(11, 4, 3, C("State", "", "Greater", "0.5"))])));
        kit.Steps(2);
        Assert.Equal("Idle", kit.Director.CurrentState);
        kit.Step();
        Assert.Equal("Bored", kit.Director.CurrentState);
    }

    /// <summary>
    /// The parameter is a Bool, so a hold works on more than triggers. After 0.05 s of the 0.1 it
    /// is still set; after 0.11 it is cleared.
    /// </summary>
    [Fact]
    public void AHeldTriggerIsSetAtOnceAndClearedWhenItsHoldEnds()
    {
        using var kit = new MachineKit(TriggerClip());
        kit.Director.SetPublicTrigger("back", 0.1f);
        Assert.True(kit.Director.GetPublicBool("back"));
        kit.Step(0.05);
        Assert.True(kit.Director.GetPublicBool("back"));
        kit.Step(0.06);
        Assert.False(kit.Director.GetPublicBool("back"));
    }

    /// <summary>
    /// At the second check 0.30 s have passed since the first call but only 0.15 since the second,
    /// so the value is still there; at 0.21 it is gone. A Bool set with hold 0 therefore does get
    /// cleared by time, unlike the Trigger in the next test.
    /// </summary>
    [Fact]
    public void SettingATriggerAgainWithinTheHoldStartsTheHoldOver()
    {
        using var kit = new MachineKit(TriggerClip());
        kit.Director.SetPublicTrigger("back", 0f);
        kit.Step(0.15);
        kit.Director.SetPublicTrigger("back", 0f);
        kit.Step(0.15);
        Assert.True(kit.Director.GetPublicBool("back"));
        kit.Step(0.06);
        Assert.False(kit.Director.GetPublicBool("back"));
    }

    [Fact]
    public void ATriggerWithoutHoldTimeStaysSetUntilConsumedAndUnknownNamesAreIgnored()
    {
        using var kit = new MachineKit(TriggerClip());
        kit.Director.SetPublicTrigger("spare", 0f);
        // One frame of five seconds, far longer than the hold that clears a Bool set the same way.
        kit.Step(5);
        Assert.True(kit.Director.GetPublicBool("spare"));
        kit.Director.ResetPublicTrigger("spare");
        Assert.False(kit.Director.GetPublicBool("spare"));
        kit.Director.SetPublicTrigger("nothing", 0.3f);
        kit.Director.SetPublicFloat("nothing", 2f);
        // Reading an unknown name gives the type's empty result: 0 for a float, null for a string.
        Assert.Equal(0f, kit.Director.GetPublicFloat("nothing"));
        Assert.Null(kit.Director.GetPublicString("nothing"));
        // A float written to a Bool parameter leaves its bool value false.
        kit.Director.SetPublicFloat("back", 3f);
        Assert.False(kit.Director.GetPublicBool("back"));
        // Outlasts the 0.3 s asked for the unknown trigger, so a hold wrongly started for it would
        // end within this frame.
        kit.Step(1);
    }

    /// <summary>
    /// The handler is added after the constructor's frame has entered Idle, so A is the first entry
    /// it can hear. Nothing sets back, so the machine then stays in A.
    /// </summary>
    [Fact]
    public void NotificationsReachTheHandlersForStatesAndGroupsOnly()
    {
        using var kit = new MachineKit(TriggerClip());
        var entered = new List<string>();
        kit.Director.OnStateEnter.Add(code => entered.Add(code.Name!));
        kit.Director.SetPublicTrigger("jump", 0f);
        kit.Steps(3);
        Assert.Equal(["A"], entered);
    }
}
