/*
 * Checks PetKeys by calling it directly on a CharacterKit person, with no key input. NextPet is
 * tested on plain names; WearNext and AskPet are judged by their return value, by the pet the
 * channel module then holds and by the wear payload. Before the first WearNext the person gets
 * registered pet templates, an outfit factory and an adopted body.
 */
using Game.Character;
using Game.Character.Modules;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.Pets;
using Game.Content.Wearables;
using Game.Pets;
using Game.Tests.Character;

namespace Game.Tests.Pets;

/// <summary>Trying the pets on with O and asking the worn one with Y.</summary>
public sealed class PetKeysTests
{
    private static readonly string[] Order = ["chameleon", "dragon", "parrot"];

    /// <summary>
    /// A name outside the order, such as puppy, gives the empty name just as the last pet does; it
    /// does not start over at chameleon.
    /// </summary>
    [Theory]
    [InlineData("", "chameleon")]
    [InlineData("chameleon", "dragon")]
    [InlineData("parrot", "")]
    [InlineData("puppy", "")]
    public void ThePetAfterTheCurrentOneFollowsTheOrderAndEndsWithNone(string current, string next) =>
        Assert.Equal(next, PetKeys.NextPet(Order, current));

    [Fact]
    public void ThePetKeyPutsOnTheNextPetKeepsTheOutfitAndPublishesIt()
    {
        using var kit = new CharacterKit();
        PetTemplates.Register();
        var me = kit.Person();
        me.outfitFactory = HumanoidWearSetup.Factory;
        me.AdoptBody(HumanoidBuilder.Build(HumanoidLook.All[0]).Transform.GameObject);
        var channel = (PetChannelBehaviour)me.Modules[PetChannelBehaviour.Index];
        Assert.Null(channel.CurrentPet());

        Assert.True(PetKeys.WearNext(me, PetTemplates.Order));
        Assert.IsType<ChameleonPet>(channel.CurrentPet());
        var payload = me.ParsePayload();
        Assert.Equal("chameleon", WearRig.SelectedWear(payload, WearRig.PetSlot));
        Assert.Equal("hoodie", WearRig.SelectedWear(payload, WearRig.Clothes));

        Assert.True(PetKeys.WearNext(me, PetTemplates.Order));
        Assert.IsType<DragonPet>(channel.CurrentPet());
        Assert.True(PetKeys.AskPet(me));
        // No frame runs between the ask and this check, so the fire's time still reads 0.
        Assert.Equal(0f, ((DragonPet)channel.CurrentPet()!).FireTime);
        // A second ask while the fire burns does nothing.
        Assert.False(PetKeys.AskPet(me));
    }

    [Fact]
    public void ACopyCannotChangeTheOwnersPet()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        Assert.False(PetKeys.WearNext(copy, PetTemplates.Order));
        Assert.False(PetKeys.AskPet(copy));
    }
}
