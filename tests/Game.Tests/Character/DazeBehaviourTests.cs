/*
 * Drives the daze module by hand with a replaced Clock, so its end time can be checked exactly
 * without waiting. A daze enters either directly through Daze or as a behaviour event in
 * milliseconds through the character's CharacterBehaviourRunner, and OnUpdate switches the module
 * off once the clock passes dazedUntil.
 */
using System.Numerics;
using Game.Cameras;
using Game.Character;
using Game.Character.Modules;

namespace Game.Tests.Character;

/// <summary>The daze module: its event, where it takes effect, how long it lasts and what it does to the walk.</summary>
public sealed class DazeBehaviourTests
{
    /// <summary>
    /// Both the tiny duration and NaN must give 0, so what goes out is a plain integer in either
    /// case.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2500)]
    [InlineData(0.0004f, 0)]
    [InlineData(1.0005f, 1000)] // whole milliseconds, halves to even
    [InlineData(float.NaN, 0)]
    public void ADazeTravelsAsWholeMilliseconds(float seconds, int ms) => Assert.Equal(ms, DazeBehaviour.ToMilliseconds(seconds));

    [Fact]
    public void ADazeAskedForOnTheOwnersClientStartsThereAndEndsTwoAndAHalfSecondsLater()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        kit.Test.Steps(2);
        var daze = (DazeBehaviour)me.Modules[DazeBehaviour.Index];
        var now = 100f;
        daze.Clock = () => now;
        // The count of camera motions is static, so it is compared with its value before the daze.
        var before = CameraMotionPlayer.ActiveCount;
        daze.Daze(2.5f);
        Assert.True(daze.Enabled);
        Assert.Equal(102.5f, daze.dazedUntil, 4);
        Assert.Equal(before + 1, CameraMotionPlayer.ActiveCount);
        // While dazed, the velocity is scaled by 0.6 on each axis.
        Assert.Equal(new Vector3(0.6f, 0.6f, 1.2f), daze.OnVelocity(new Vector3(1f, 1f, 2f)));
        now = 102.4f;
        daze.OnUpdate();
        Assert.True(daze.Enabled);
        now = 102.6f;
        daze.OnUpdate();
        Assert.False(daze.Enabled);
    }

    [Fact]
    public void ADazeEventReachesOnlyTheControllingClientAndANewDazeReplacesTheEnd()
    {
        using var kit = new CharacterKit();
        var me = kit.Person();
        var copy = kit.Person(CharacterKit.Other, new Vector3(3f, 0f, 0f));
        kit.Test.Steps(2);
        var mine = (DazeBehaviour)me.Modules[DazeBehaviour.Index];
        var theirs = (DazeBehaviour)copy.Modules[DazeBehaviour.Index];
        var now = 50f;
        mine.Clock = theirs.Clock = () => now;
        var runner = copy.GetComponent<CharacterBehaviourRunner>()!;
        // Both events come from the other player, so what matters is who controls the target
        // character, not who sent the event.
        runner.NetBehaviourInt(CharacterKit.Other, DazeBehaviour.Index, DazeBehaviour.DazeCode, 2500);
        Assert.False(theirs.Enabled);

        var myRunner = me.GetComponent<CharacterBehaviourRunner>()!;
        myRunner.NetBehaviourInt(CharacterKit.Other, DazeBehaviour.Index, DazeBehaviour.DazeCode, 4000);
        Assert.True(mine.Enabled);
        Assert.Equal(54f, mine.dazedUntil, 4);
        now = 51f;
        // At 51 s a 1 s daze ends at 52, earlier than the running end of 54: the newest event
        // wins, not the longest.
        myRunner.NetBehaviourInt(CharacterKit.Other, DazeBehaviour.Index, DazeBehaviour.DazeCode, 1000);
        Assert.Equal(52f, mine.dazedUntil, 4);
    }
}
