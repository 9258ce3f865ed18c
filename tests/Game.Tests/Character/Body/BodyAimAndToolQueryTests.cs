/*
 * Checks what the body answers about aiming and about the tool in hand, and that the aiming answer
 * reaches the playback speed. For a copy, CharacterKit.Receive puts values on the network object
 * as if the owner had sent them, the weapon controller is ticked, and the body is then asked. For
 * an owner, a probe tool is equipped and its play mode's Busy switch is flipped by hand.
 */
using Game.Character;
using Game.Character.Modules;
using Game.Tests.Items.Tools;
using Protocol.World;

namespace Game.Tests.Character.Body;

/// <summary>The body's questions to the throw module, the weapons and the tool in hand, as a copy hears its owner.</summary>
public sealed class BodyAimAndToolQueryTests
{
    /// <summary>
    /// One source at a time is switched on, so each is shown to be enough by itself; the empty
    /// source gives the resting rate of 0.55.
    /// </summary>
    [Theory]
    [InlineData("", false, 0.55f)]
    [InlineData("throw", true, 0.9f)]
    [InlineData("weapon", true, 0.9f)]
    [InlineData("weapon-barely", false, 0.55f)]
    [InlineData("own", true, 0.9f)]
    public void TheBodyAimsWhenTheThrowTheWeaponOrItsOwnFlagDoesAndATurnStepPlaysAtTheAimingRate(string source, bool aiming, float rate)
    {
        using var kit = new CharacterKit();
        var (root, body) = BodyKit.Person(kit, CharacterKit.Other);
        kit.Test.Step(0.02);
        var net = root.NetworkObject!;
        switch (source)
        {
            case "throw":
                CharacterKit.Receive(net, ThrowBehaviour.ThrowAimParam, WorldValue.FromBool(true));
                break;
            case "weapon":
                CharacterKit.Receive(net, WeaponController.WeaponAimParam, WorldValue.FromFloat(0.8f));
                break;
            case "weapon-barely":
                // An aim weight fading out under 0.05 no longer counts as aiming.
                CharacterKit.Receive(net, WeaponController.WeaponAimParam, WorldValue.FromFloat(0.04f));
                break;
            case "own":
                body.aiming = true;
                break;
        }

        // The weapon controller is ticked after the value arrives and before the body is asked, so
        // the answer rests on an updated controller.
        root.Weapons!.Tick(0.02f);
        Assert.Equal(aiming, body.IsAiming());
        Assert.Equal(rate, body.TurnStepRate(), 4);
        // The copy's turn step is played at that rate.
        CharacterKit.Receive(net, RootCharacter.SpeedParam, WorldValue.FromFloat(0.3f));
        CharacterKit.Receive(net, RootCharacter.XInputParam, WorldValue.FromFloat(-1f));
        body.OnAfterAnimation();
        Assert.True(body.TurnInPlaceActive);
        Assert.Equal(rate, body.Animator!.Speed, 4);
    }

    [Fact]
    public void TheToolFlagFollowsTheToolInHandAndIsFalseWithoutOne()
    {
        using var kit = new CharacterKit();
        var data = ProbeTools.Register();
        var (root, body) = BodyKit.Person(kit);
        kit.Test.Step(0.02);
        Assert.False(body.ToolModuleFlag());
        var tool = (ToolBehaviour)root.Modules[ToolBehaviour.Index];
        tool.EquipTool(data);
        // A step has to pass between equipping and reading CurrentPlayMode. The flag is then false
        // although a tool is held, because it follows Busy and not the mere presence of a tool.
        kit.Test.Step(0.02);
        var play = Assert.IsType<ProbePlayMode>(tool.CurrentPlayMode);
        Assert.False(body.ToolModuleFlag());
        play.Busy = true;
        Assert.True(body.ToolModuleFlag());
        play.Busy = false;
        Assert.False(body.ToolModuleFlag());
    }
}
