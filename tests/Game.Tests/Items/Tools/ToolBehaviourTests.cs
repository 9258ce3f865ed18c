/*
 * Tests how a person takes a tool out, holds it and puts it away, both for the owner, who calls
 * the module, and for a copy of another player, which follows received network parameters. Each
 * test builds its own kit, registers the probe tool, equips it or feeds its name in as a
 * parameter, and steps frames by hand before reading the module. The probe play mode's call list
 * shows which hooks ran and in what order. Nothing moves between steps, so the number of frames
 * stepped is part of what a test claims.
 */
using Engine.Animation;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Items.Tools;
using Game.Tests.Character;
using Protocol.World;
using Xunit;

namespace Game.Tests.Items.Tools;

public sealed class ToolBehaviourTests
{
    private static ToolBehaviour Module(RootCharacter root) => (ToolBehaviour)root.Modules[ToolBehaviour.Index];

    /// <summary>An owned person who has taken <paramref name="data"/> out, showing layouts on <paramref name="layouts"/> when given.</summary>
    private static (RootCharacter Me, ToolData Data) Holding(CharacterKit kit, ToolData data, ShownLayouts? layouts = null)
    {
        // One step runs before the equip and one after it, because callers read CurrentTool and
        // CurrentPlayMode as soon as this returns.
        var me = kit.Person();
        me.inputLayouts = layouts;
        kit.Test.Step(0.02);
        Module(me).EquipTool(data);
        kit.Test.Step(0.02);
        return (me, data);
    }

    /// <summary>
    /// Checks for life as well as type, so a destroyed item still sitting in the list is not
    /// counted as held.
    /// </summary>
    private static int HeldCount(RootCharacter root) => root.InitEquippableItems.Count(i => i is ToolItem && EngineObject.IsAlive(i));

    [Theory]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("Probe", true)]
    [InlineData("Missing", false)]
    [InlineData("../Probe", false)]
    [InlineData("Tools/Probe", false)]
    [InlineData("/Probe", false)]
    public void OnlyAPlainContentNameResolvesToATool(string? name, bool found)
    {
        // Probe is registered for each row, so the names with a path in them fail because of their
        // form and not because the tool is absent. Null and empty must give null and not throw.
        using var kit = new CharacterKit();
        ProbeTools.Register();
        Assert.Equal(found, ToolData.LoadToolData(name) is not null);
    }

    [Fact]
    public void TakingAToolOutSpawnsItsItemWithItsDataIdAndPlayMode()
    {
        using var kit = new CharacterKit();
        var layouts = new ShownLayouts();
        var (me, data) = Holding(kit, ProbeTools.Register(), layouts);
        var item = Assert.IsType<ProbeToolItem>(Module(me).CurrentTool);
        Assert.Same(data, item.data);
        Assert.Equal(Zyvel.GameNetwork.General.NetworkObject.GetNameHash(ProbeTools.Name), item.itemId);
        Assert.Same(me, item.rootCharacter);
        Assert.Contains(item, me.InitEquippableItems);
        Assert.Equal("Probe", me.NetworkObject!.GetString(ToolBehaviour.ToolParam, null));
        var mode = Assert.IsType<ProbePlayMode>(Module(me).CurrentPlayMode);
        // Bind has to come before any other hook, since a play mode may rely on it having run.
        Assert.Equal("bind", mode.Calls[0]);
        Assert.Equal(["Tool"], layouts.Shows);
        kit.Test.Step(0.02);
        Assert.Contains("update", mode.Calls);
    }

    /// <summary>
    /// Equipping the held tool is not a no-op: the old item is put in first, and a new item from
    /// the same data then takes its place. The change is announced within the EquipTool call,
    /// before the put-in has played.
    /// </summary>
    [Fact]
    public void EquippingTheToolAlreadyHeldPutsItAwayAndTakesItOutAgain()
    {
        using var kit = new CharacterKit();
        var (me, data) = Holding(kit, ProbeTools.Register());
        var first = Module(me).CurrentTool!;
        var firstMode = (ProbePlayMode)Module(me).CurrentPlayMode!;
        var changes = 0;
        Module(me).ToolChanged += () => changes++;

        Module(me).EquipTool(data);
        Assert.True(first.puttingIn);
        Assert.Same(first, Module(me).PuttingAway);
        Assert.Equal(1, changes);
        // A frame is 0.02 s, so 30 frames give 0.6 s, enough for the 0.35 s put-in and for the
        // second item to come out.
        kit.Test.Steps(30);

        var second = Module(me).CurrentTool;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(EngineObject.IsAlive(first));
        // End must be the last call, so no update may reach a play mode whose tool has been put
        // away.
        Assert.Equal("end", firstMode.Calls[^1]);
        Assert.Equal(1, HeldCount(me));
    }

    [Fact]
    public void ClearingTheToolPutsItAwayAndShowsTheCharacterLayoutAgain()
    {
        using var kit = new CharacterKit();
        var layouts = new ShownLayouts();
        var (me, data) = Holding(kit, ProbeTools.Register(), layouts);
        Module(me).ClearTool();
        // The shared parameter is cleared at once, without waiting for the put-in, so other
        // players hear of it while the item is still being put away here.
        Assert.Equal(string.Empty, me.NetworkObject!.GetString(ToolBehaviour.ToolParam, null));
        kit.Test.Steps(30);
        Assert.Null(Module(me).CurrentTool);
        Assert.Null(Module(me).CurrentPlayMode);
        Assert.Equal(0, HeldCount(me));
        Assert.Equal(["Tool", "Character"], layouts.Shows);
    }

    /// <summary>
    /// Four ways in which the put-in cannot play to its end: no animator, a disabled one, one on an
    /// inactive object, and a controller that lacks the state.
    /// </summary>
    public static TheoryData<string> SilentAnimators => new() { "none", "disabled", "inactive", "no put_in state" };

    [Theory]
    [MemberData(nameof(SilentAnimators))]
    public void PuttingAwayEndsWithoutARunningAnimatorSoTheNextToolComesOut(string animator)
    {
        using var kit = new CharacterKit();
        // Putting away with the state missing logs an error that names it, so the expectation is
        // set before the tool is used.
        if (animator == "no put_in state")
        {
            kit.Test.Errors.Expect(ToolItem.PutInState);
        }

        var (me, data) = Holding(kit, ProbeTools.Register(animated: animator != "none", withPutIn: animator != "no put_in state"));
        var first = Module(me).CurrentTool!;
        // These two cases break the animator only after the tool is out. It is not null here, as
        // only "none" registers the tool without one.
        if (animator == "disabled")
        {
            first.animator!.Enabled = false;
        }
        else if (animator == "inactive")
        {
            first.animator!.GameObject.SetActive(false);
        }

        Module(me).EquipTool(data);
        // 2 s of frames: a stalled put-away is given up at 1.5 s.
        kit.Test.Steps(100);
        Assert.NotSame(first, Module(me).CurrentTool);
        Assert.NotNull(Module(me).CurrentTool);
        Assert.False(EngineObject.IsAlive(first));
    }

    [Fact]
    public void PutInIsNotDoneUntilItsStateHasPlayedToTheEnd()
    {
        using var kit = new CharacterKit();
        var (me, data) = Holding(kit, ProbeTools.Register());
        var item = Module(me).CurrentTool!;
        Assert.False(item.IsPutInDone());
        // The flag alone does not make the put-in done; PutIn must also have started the state and
        // the state must have run out. With a clip of 0.35 s, 0.1 s is too early and 0.1 + 0.3 =
        // 0.4 s is past the end.
        item.puttingIn = true;
        Assert.False(item.IsPutInDone());
        item.PutIn();
        kit.Test.Step(0.1);
        Assert.False(item.IsPutInDone());
        kit.Test.Step(0.3);
        Assert.True(item.IsPutInDone());
    }

    [Fact]
    public void ACopyJoiningWhileAToolIsHeldTakesItOutWithTheCurrentState()
    {
        using var kit = new CharacterKit();
        ProbeTools.Register();
        var copy = kit.Person(CharacterKit.Other);
        // The state arrives before the tool's name, when there is no play mode to take it. It must
        // be kept and handed over right after bind, as "int 0 3"; code 0 carries the tool state.
        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolStateParam, WorldValue.FromInt(3));
        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolParam, WorldValue.FromString(ProbeTools.Name));
        kit.Test.Step(0.02);
        var mode = Assert.IsType<ProbePlayMode>(Module(copy).CurrentPlayMode);
        Assert.Equal(["bind", "int 0 3"], mode.Calls);

        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolStateParam, WorldValue.FromInt(5));
        // With the tool out, a new state reaches the play mode during the receive itself, with no
        // frame in between.
        Assert.Equal("int 0 5", mode.Calls[^1]);

        // The same name heard again (read as the copy started, then arriving) keeps the tool in hand.
        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolParam, WorldValue.FromString(ProbeTools.Name));
        Assert.Null(Module(copy).PuttingAway);
        Assert.False(Module(copy).CurrentTool!.puttingIn);
        kit.Test.Step(0.02);
        // Update is for the owner's play mode; on a copy it must not run, however many hooks
        // arrive from the network.
        Assert.DoesNotContain("update", mode.Calls);
    }

    [Theory]
    [InlineData("../Probe")]
    [InlineData("Missing")]
    [InlineData("")]
    public void ACopyToldAToolThatIsNoContentNameIsLeftEmptyHanded(string name)
    {
        using var kit = new CharacterKit();
        ProbeTools.Register();
        var copy = kit.Person(CharacterKit.Other);
        // The copy first holds a real tool, so the test shows that a bad name takes it away, not
        // merely that nothing comes out.
        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolParam, WorldValue.FromString(ProbeTools.Name));
        kit.Test.Step(0.02);
        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolParam, WorldValue.FromString(name));
        // Ten frames are 0.2 s, shorter than the 0.35 s put-in, so this passes only if the copy
        // lets the tool go without playing the whole clip.
        kit.Test.Steps(10);
        Assert.Null(Module(copy).CurrentTool);
        Assert.Equal(0, HeldCount(copy));
    }

    [Fact]
    public void ToolEventsReachThePlayModeAndAreDroppedWithoutOne()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        var module = Module(copy);
        // Sent while no tool is held: it must neither throw nor be kept for later. The final list
        // proves it, with "int 2 7" once and not twice.
        module.OnBehaviourInt(CharacterKit.Other, 2, 7);
        ProbeTools.Register();
        CharacterKit.Receive(copy.NetworkObject!, ToolBehaviour.ToolParam, WorldValue.FromString(ProbeTools.Name));
        kit.Test.Step(0.02);
        var mode = (ProbePlayMode)module.CurrentPlayMode!;
        module.OnBehaviourInt(CharacterKit.Other, 2, 7);
        module.OnBehaviourString(CharacterKit.Other, 1, "hi");
        module.OnBehaviourVector(CharacterKit.Other, 4, 0, new System.Numerics.Vector3(2, 0, 0));
        // "int 0 0" is the tool state handed over after bind; no state was received, so it is 0.
        Assert.Equal(["bind", "int 0 0", "int 2 7", "string 1 hi", "vector 4 2"], mode.Calls);
    }

    [Fact]
    public void OnlyTheOwnerWritesTheToolAndItsStateAndBusyFollowsThePlayMode()
    {
        using var kit = new CharacterKit();
        var data = ProbeTools.Register();
        var copy = kit.Person(CharacterKit.Other);
        // On a copy both calls must leave things as they are: no tool comes out, and the tool
        // parameter stays unset (null), not empty.
        Module(copy).EquipTool(data);
        Module(copy).SetToolState(4);
        kit.Test.Step(0.02);
        Assert.Null(Module(copy).CurrentTool);
        Assert.Null(copy.NetworkObject!.GetString(ToolBehaviour.ToolParam, null));

        var me = kit.Person();
        kit.Test.Step(0.02);
        // Without a play mode there is nothing to ask, and the answer has to be false.
        Assert.False(Module(me).IsBusy);
        Module(me).EquipTool(data);
        kit.Test.Step(0.02);
        Module(me).SetToolState(4);
        Assert.Equal(4, me.NetworkObject!.GetInt(ToolBehaviour.ToolStateParam, 0));
        ((ProbePlayMode)Module(me).CurrentPlayMode!).Busy = true;
        Assert.True(Module(me).IsBusy);
        Assert.True(Module(me).IsUsing());
    }
}
