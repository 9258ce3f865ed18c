/*
 * Checks the climb on a ladder: entering it, speeding up, leaving at either end, the wait before
 * the next climb, and what a copy of another player shows. Climber builds a ladder and a person
 * already on it; the tests then feed a push through ClimbInputSource, call OnUpdate to have it
 * read, and advance the climb with ClimbStep. Time comes from the module's Clock, so waits are
 * tested by changing a number. One further test covers the progress of a mine job.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.Character;
using Game.Character.Modules;
using Game.Data;
using Game.Places.City;
using Game.Places.Ladders;
using Game.Places.Mines;
using Xunit;

namespace Game.Tests.Character;

public sealed class LadderBehaviourTests
{
    /// <summary>
    /// Seconds in one climb step, fifty to the second; the step counts in the cases below rest on
    /// it.
    /// </summary>
    private const float Step = 0.02f;

    private static LadderBehaviour Module(RootCharacter root) => (LadderBehaviour)root.Modules[LadderBehaviour.Index];

    /// <summary>A 4 m ladder against a wall at the origin, climbed from its +z side, 2 m/s, the feet topping out at 2.9 m.</summary>
    private static Ladder MakeLadder(Vector3 at = default)
    {
        var go = new GameObject("Ladder");
        var foot = new GameObject("Foot");
        foot.Transform.Position = at;
        var top = new GameObject("Top");
        top.Transform.Position = at + new Vector3(0, 4, 0);
        var ladder = go.AddComponent<Ladder>();
        ladder.foot = foot.Transform;
        ladder.top = top.Transform;
        ladder.climbSpeed = 2f;
        // The feet stop 1.1 below the top: 4 - 1.1 = 2.9, which is the ladder's Highest.
        ladder.topReach = 1.1f;
        return ladder;
    }

    /// <summary>An owned person at the ladder's foot, facing it, on the ladder with the given stick.</summary>
    private static (LadderBehaviour Module, Ladder Ladder) Climber(CharacterKit kit, float input, float now = 10f)
    {
        var ladder = MakeLadder();
        var root = kit.Person(at: new Vector3(0, 0, 0.6f));
        root.Transform.Rotation = MathX.LookRotation(-Vector3.UnitZ);
        var module = Module(root);
        // Stepping on needs a push up, so the climb starts with a full one whatever input the test
        // wants.
        module.ClimbInputSource = () => 1f;
        module.Clock = () => now;
        module.SetCandidate(ladder);
        module.OnUpdate();
        Assert.True(module.TryStart(root));
        module.ClimbInputSource = () => input;
        // The push is read in OnUpdate, so the test's own input has to be picked up here before
        // the first ClimbStep.
        module.OnUpdate();
        return (module, ladder);
    }

    /// <summary>
    /// Speed grows by 4 m/s each second up to the ladder's 2 m/s: five steps of 0.02 s give 0.4,
    /// ten give 0.8, 25 give 2, and it stays there.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.2f, 0.8f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1f, 2f)]
    public void FromRestAFullPushReachesTheLaddersSpeedInHalfASecond(float seconds, float velocity)
    {
        using var kit = new CharacterKit();
        var (module, _) = Climber(kit, 1f);
        // Rounded before the cast, because a float quotient just under a whole number would lose a
        // step.
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++)
        {
            module.ClimbStep(Step);
        }

        Assert.Equal(velocity, module.ClimbVelocity, 3);
    }

    /// <summary>
    /// Climbing out takes 0.55 s, which lies between 27 steps (0.54 s) and 28 (0.56 s). The loop
    /// runs one step more than the case says, and that first step only starts the climb out.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60, true, false)]
    [InlineData(0.3f, 27, true, true)]
    [InlineData(0.3f, 28, false, false)]
    public void AtTheTopOnlyAPushOverTwoTenthsClimbsOutAndThatTakesFiftyFiveHundredths(float input, int stepsAtTop, bool stillClimbing, bool climbingOut)
    {
        using var kit = new CharacterKit();
        // Up at a push that does not climb out on its own.
        var (module, ladder) = Climber(kit, LadderBehaviour.ExitInput);
        // The push equals the limit and is not over it, so the character stops at the top and
        // stays on. The small margin allows for rounding in the summed height.
        while (module.Height < ladder.Highest - 1e-4f)
        {
            module.ClimbStep(Step);
        }

        // Held at the top, then pushed on: the push decides whether the character climbs out.
        module.ClimbInputSource = () => input;
        module.OnUpdate();
        for (var i = 0; i <= stepsAtTop && module.Climbing; i++)
        {
            module.ClimbStep(Step);
        }

        Assert.Equal(stillClimbing, module.Climbing);
        Assert.Equal(climbingOut, module.ClimbingOut);
        if (!stillClimbing)
        {
            Assert.Equal(ladder.ExitPoint.Y, BodyFeet(module).Y, 3);
        }
    }

    /// <summary>
    /// Twenty steps are 0.4 s. The height stays at 0 in both cases: a weak push down neither leaves
    /// the ladder nor sinks below its foot.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, true)]
    [InlineData(-0.3f, false)]
    public void AtTheFootOnlyAPushDownOverTwoTenthsStepsOff(float input, bool stillClimbing)
    {
        using var kit = new CharacterKit();
        var (module, _) = Climber(kit, input);
        for (var i = 0; i < 20 && module.Climbing; i++)
        {
            module.ClimbStep(Step);
        }

        Assert.Equal(stillClimbing, module.Climbing);
        Assert.Equal(0f, module.Height);
    }

    /// <summary>
    /// Stepping off at 10 allows the next climb from 10.6 on: 10.59 is refused, while exactly 10.6
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData(0.59f, false)]
    [InlineData(0.6f, true)]
    public void AfterSteppingOffTheNextClimbWaitsSixTenthsOfASecond(float later, bool starts)
    {
        using var kit = new CharacterKit();
        var now = 10f;
        var (module, ladder) = Climber(kit, -1f);
        // This clock reads the local variable, so changing it below moves the module's time.
        module.Clock = () => now;
        module.ClimbStep(Step);
        Assert.False(module.Climbing);
        Assert.Equal(10.6f, module.NextAllowedTime, 4);

        now = 10f + later;
        module.ClimbInputSource = () => 1f;
        module.OnUpdate();
        Assert.Equal(starts, module.TryStart(module.Owner!));
        Assert.Equal(starts, module.Climbing);
        // The ladder stays current even when the start is refused.
        Assert.Same(ladder, module.CurrentLadder);
    }

    /// <summary>
    /// The copy stands 1 m up, and that height does not count: measured to the ladder's foot, the
    /// 1.9 case would be about 2.15 away and fail.
    /// </summary>
    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void ACopyShowsTheClimbOnlyOnALadderWithinTwoUnits(float distance, bool climbs)
    {
        using var kit = new CharacterKit();
        MakeLadder();
        var copy = kit.Person(CharacterKit.Other, at: new Vector3(0, 1, distance));
        var module = Module(copy);
        module.OnBehaviourInt(CharacterKit.Other, LadderBehaviour.ClimbCode, LadderBehaviour.StartValue);
        // One step has to pass before the animation weight can rise above zero.
        kit.Test.Step();

        Assert.Equal(climbs, module.Climbing);
        Assert.Equal(climbs, module.AnimationWeight > 0f);
        // The end message also has to be harmless for the copy that never began to climb.
        module.OnBehaviourInt(CharacterKit.Other, LadderBehaviour.ClimbCode, LadderBehaviour.EndValue);
        Assert.False(module.Climbing);
    }

    /// <summary>
    /// The climbing side is +z, so facing -z looks at the rungs. At the foot, 0.6 m away is
    /// accepted and 1.6 m is too far.
    /// </summary>
    [Theory]
    // At the foot: facing the rungs and pushing up; facing away, or not pushing, does not step on.
    [InlineData(0f, 0f, 0.6f, 0f, 0f, -1f, 1f, true, false)]
    [InlineData(0f, 0f, 0.6f, 0f, 0f, 1f, 1f, false, false)]
    [InlineData(0f, 0f, 0.6f, 0f, 0f, -1f, 0.1f, false, false)]
    [InlineData(0f, 0f, 1.6f, 0f, 0f, -1f, 1f, false, false)]
    // By the exit at the top, backing down.
    [InlineData(0f, 4.5f, 0f, 0f, 0f, 1f, -1f, true, true)]
    [InlineData(0f, 4.5f, 0f, 0f, 0f, 1f, 1f, false, false)]
    public void TheEntryTestWantsTheRightPlaceFacingAndPush(float x, float y, float z, float fx, float fy, float fz, float input, bool accepted, bool fromTop)
    {
        using var kit = new CharacterKit();
        var ladder = MakeLadder();
        Assert.Equal(accepted, ladder.EntryTest(new Vector3(x, y, z), new Vector3(fx, fy, fz), input, out var height, out var top));
        if (accepted)
        {
            Assert.Equal(fromTop, top);
            Assert.Equal(fromTop ? ladder.Highest : 0f, height, 4);
        }
    }

    [Fact]
    public void TheClimbPlacesTheBodyInFrontOfTheRungsOffPhysicsAndGivesItBackAtRest()
    {
        using var kit = new CharacterKit();
        var (module, ladder) = Climber(kit, 1f);
        var root = module.Owner!;
        var rb = root.GetComponent<Rigidbody>();
        // Fifty steps are one second, which brings the feet to about 1.5 m, well short of 2.9, so
        // the body is checked in mid-climb.
        for (var i = 0; i < 50; i++)
        {
            module.ClimbStep(Step);
        }

        var feet = BodyFeet(module);
        Assert.Equal(ladder.PointAt(module.Height).Z, feet.Z, 3);
        Assert.Equal(ladder.PointAt(module.Height).Y, feet.Y, 3);
        Assert.True(root.IsAnyModuleInControl());
        // A person may come without a rigid body; if there is one, physics must not move it during
        // the climb.
        if (rb is not null)
        {
            Assert.True(rb.IsKinematic);
        }

        module.StopClimb();
        Assert.False(root.IsAnyModuleInControl());
        Assert.Equal(1f, root.MoveSpeedFactor);
    }

    [Fact]
    public void ALadderThatGoesAwayEndsTheClimbOnIt()
    {
        using var kit = new CharacterKit();
        var (module, ladder) = Climber(kit, 1f);
        GameObject.DestroyImmediate(ladder.GameObject);
        // No step runs after the ladder is destroyed, so the climb has to end as part of its
        // removal.
        Assert.False(module.Climbing);
        Assert.Null(Ladder.Nearest(Vector3.Zero, 10f));
    }

    /// <summary>
    /// Progress is the time worked over the round's length, cut off at 1: 5 of 10 gives 0.5, and 25
    /// of 10 gives 1, not 2.5. A length of zero, below zero or NaN gives 0 and is not divided by.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(10f, 5f, 0.5f)]
    [InlineData(10f, 25f, 1f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(-2f, 5f, 0f)]
    [InlineData(float.NaN, 5f, 0f)]
    public void AMineJobsProgressIsTheShareOfTheRoundWorkedNeverOverOneNorUndefined(float generateTime, float worked, float progress)
    {
        using var kit = new CharacterKit();
        var mine = new GameObject("mine.test").AddComponent<Mine>();
        mine.mineData = new MineData { name = "test", generateTime = generateTime };
        var job = new MineJob { mine = mine, mining = true, workingTime = worked };
        Assert.Equal(progress, job.Progress, 4);
        // A job without a mine has no length to measure against and reports 0, whatever time was
        // worked.
        Assert.Equal(0f, new MineJob { workingTime = 3f }.Progress);
    }

    /// <summary>
    /// The character's origin is at its feet, so its position can be compared with points on the
    /// ladder directly.
    /// </summary>
    private static Vector3 BodyFeet(LadderBehaviour module) => module.Owner!.Transform.Position;
}
