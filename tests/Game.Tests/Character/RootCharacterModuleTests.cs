/*
 * Checks the module slots of a character and the runner that passes hooks and events to them.
 * WithRecorder puts a RecordingModule into one slot while the character is built, and the tests
 * then step the world or feed in event calls and compare the recorded hooks. Start is recorded
 * during creation, before any step; frame hooks need an enabled module and, on a copy, one that
 * runs on copies. Events are addressed by slot index and follow separate rules: they reach a
 * disabled module too, but not when the local player sent them.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>The twelve modules of a character: their order, who runs which hook, and their events.</summary>
public sealed class RootCharacterModuleTests
{
    /// <summary>
    /// Builds a character with a recorder in the given slot, which must be 0 to 11 or the returned
    /// module is null. The caller receives the kit undisposed and must dispose it after its
    /// assertions.
    /// </summary>
    private static (CharacterKit Kit, RootCharacter Character, RecordingModule Module) WithRecorder(int slot, NetPlayer owner, bool copies = true)
    {
        var kit = new CharacterKit();
        RecordingModule? made = null;
        // A null result leaves the slot to its regular module. The override is static, so the
        // finally block clears it, and characters made later get their usual modules.
        RootCharacter.ModuleOverride = (root, i) => i == slot ? made = new RecordingModule(root, copies) : null;
        try
        {
            var character = kit.Person(owner);
            return (kit, character, made!);
        }
        finally
        {
            RootCharacter.ModuleOverride = null;
        }
    }

    [Fact]
    public void TheTwelveModulesStandInTheirOrderWithTheirIndexAndTheRunner()
    {
        using var kit = new CharacterKit();
        var character = kit.Person();
        Type[] order =
        [
            typeof(FootballBehaviour), typeof(ThrowBehaviour), typeof(DazeBehaviour), typeof(LadderBehaviour),
            typeof(SeatFallBehaviour), typeof(InteractionAllocationBehaviour), typeof(LedgeBehaviour), typeof(SlideBehaviour),
            typeof(ClimbBehaviour), typeof(ItemDropBehaviour), typeof(ToolBehaviour), typeof(PetChannelBehaviour),
        ];
        Assert.Equal(order, character.Modules.Select(m => m.GetType()));
        var runner = character.GetComponent<CharacterBehaviourRunner>()!;
        for (var i = 0; i < order.Length; i++)
        {
            Assert.Equal(i, character.Modules[i].index);
            Assert.Same(runner, character.Modules[i].runner);
            Assert.Same(character.Modules[i], runner.GetBehaviour((byte)i));
        }

        // One past the last slot gives null and does not throw.
        Assert.Null(runner.GetBehaviour(12));
    }

    /// <summary>
    /// Slots 0, 2 and 11 answer false for a copy. A new module is disabled and does not run even
    /// for the owner, so it is enabled before the two roles are compared.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(8, true)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void OnCopiesOnlyTheFootballDazeAndPetModulesSkipTheirFrameHooks(int index, bool runsOnCopies)
    {
        using var kit = new CharacterKit();
        var module = kit.Person(CharacterKit.Other).Modules[index];
        Assert.False(module.ShouldRun(isOwner: true));
        module.Enabled = true;
        Assert.True(module.ShouldRun(isOwner: true));
        Assert.Equal(runsOnCopies, module.ShouldRun(isOwner: false));
    }

    [Fact]
    public void ADisabledModuleGetsOnlyItsStartAndShutdown()
    {
        var (kit, character, module) = WithRecorder(3, CharacterKit.Me);
        using (kit)
        {
            kit.Test.Steps(3);
            // Destroying at once makes the shutdown hook run before the list is compared. The
            // three steps before it must leave no trace, not even rootStart.
            GameObject.DestroyImmediate(character.GameObject);
            Assert.Equal(["start", "shutdown"], module.Hooks);
        }
    }

    [Fact]
    public void AnEnabledModuleOnTheOwnerGetsEveryHookInItsPlace()
    {
        var (kit, character, module) = WithRecorder(3, CharacterKit.Me);
        using (kit)
        {
            // Enabling comes after creation, so start is already recorded, and before the step, so
            // the other hooks can run in it.
            module.Enabled = true;
            kit.Test.Step();
            // Start is pinned to the first place; the remaining hooks are checked for presence,
            // not for their order.
            Assert.Equal("start", module.Hooks[0]);
            Assert.Contains("rootStart", module.Hooks);
            foreach (var hook in new[] { "frame", "late", "fixed", "runner", "runnerLate" })
            {
                Assert.Contains(hook, module.Hooks);
            }
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ACopyRunsTheFrameHooksOnlyOfModulesThatRunOnCopies(bool copies, bool expectFrames)
    {
        var (kit, _, module) = WithRecorder(5, CharacterKit.Other, copies);
        using (kit)
        {
            module.Enabled = true;
            kit.Test.Step();
            Assert.Equal(expectFrames, module.Hooks.Contains("frame"));
            Assert.Equal(expectFrames, module.Hooks.Contains("runner"));
            // A copy gets no rootStart, even when its module runs on copies.
            Assert.DoesNotContain("rootStart", module.Hooks);
        }
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    [InlineData(255, false)]
    public void AModuleEventReachesTheModuleOfItsIndexAndOneOfTwelveOrMoreIsDropped(byte index, bool delivered)
    {
        // For index 12 and 255 the recorder sits in the last slot, so an event wrongly clamped to
        // slot 11 would be caught there.
        var slot = Math.Min((int)index, 11);
        var (kit, character, module) = WithRecorder(slot, CharacterKit.Other);
        using (kit)
        {
            // The module is not enabled here, yet indexes 7 and 11 must deliver: events don't
            // depend on Enabled. The recorded text is code 4, value 99.
            CharacterKit.Call(character, CharacterBehaviourRunner.IntCall, CharacterKit.Other, index, (byte)4, 99);
            Assert.Equal(delivered, module.Hooks.Contains("int 4 99"));
        }
    }

    /// <summary>
    /// Both kinds of event come back with the local player as sender and are skipped. No step runs,
    /// so start is the lone entry.
    /// </summary>
    [Fact]
    public void TheSendersOwnModuleEventIsNotDeliveredBackToIt()
    {
        var (kit, character, module) = WithRecorder(2, CharacterKit.Me);
        using (kit)
        {
            CharacterKit.Call(character, CharacterBehaviourRunner.IntCall, CharacterKit.Me, (byte)2, (byte)1, 5);
            CharacterKit.Call(character, CharacterBehaviourRunner.VectorCall, CharacterKit.Me, (byte)2, (byte)1, 5, Vector3.One);
            Assert.Equal(["start"], module.Hooks);
        }
    }

    [Fact]
    public void AVectorModuleEventWithANotFiniteVectorIsDroppedWithOneLine()
    {
        var (kit, character, module) = WithRecorder(8, CharacterKit.Other);
        using (kit)
        using (var lines = new LogLines())
        {
            CharacterKit.Call(character, CharacterBehaviourRunner.VectorCall, CharacterKit.Other, (byte)8, (byte)0, 1, new Vector3(float.NaN, 0, 0));
            CharacterKit.Call(character, CharacterBehaviourRunner.VectorCall, CharacterKit.Other, (byte)8, (byte)0, 1, new Vector3(0, float.PositiveInfinity, 0));
            // A finite vector still arrives after two refused ones. Its value 2 sets it apart from
            // the refused calls, which carried 1.
            CharacterKit.Call(character, CharacterBehaviourRunner.VectorCall, CharacterKit.Other, (byte)8, (byte)0, 2, new Vector3(1, 2, 3));
            Assert.Equal(["start", "vector 0 2"], module.Hooks);
            // NaN and infinity are both refused, but the second refusal of the same kind of call
            // adds no further line.
            Assert.Single(lines.With("[GameNetwork]"));
        }
    }

    /// <summary>
    /// Enabled starts as false, so assigning false changes nothing and the list still holds just
    /// the start from creation.
    /// </summary>
    [Fact]
    public void SettingEnabledToTheSameValueCallsNoHook()
    {
        var (kit, _, module) = WithRecorder(1, CharacterKit.Me);
        using (kit)
        {
            module.Enabled = false;
            Assert.Equal(["start"], module.Hooks);
        }
    }
}
