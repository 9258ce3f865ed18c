/*
 * Checks the character module that carries a pet's state, pose and events over the network. Some
 * tests write through the module on the player's own character and look at the network parameters
 * or the write counter. The others dress a copy of another player's character from a received
 * payload, then deliver events to it as if they came from the network and look at what the worn
 * pet recorded. Writes are skipped when nothing changed, and events count only when the
 * character's owner sent them.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Humanoid;
using Game.Content.Wearables;
using Game.Data;
using Game.Tests.Character;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Pets;

/// <summary>The pet channel on the character's networked object: its parameters, pose writes and events.</summary>
public sealed class PetChannelTests
{
    /// <summary>
    /// Neither the local player nor the owner of the copy, so it stands for a sender without rights
    /// over the pet.
    /// </summary>
    private static readonly NetPlayer Stranger = new() { PlayerId = 3, AccountId = "stranger" };

    private static PetChannelBehaviour Channel(RootCharacter c) => (PetChannelBehaviour)c.Modules[PetChannelBehaviour.Index];

    /// <summary>A copy of another player's character wearing the recording pet, dressed from the owner's payload.</summary>
    private static (RootCharacter Copy, RecordingPet Pet) CopyWithPet(CharacterKit kit)
    {
        // The pet is registered under the name that the payload selects, and this must be done
        // before the payload arrives, because the outfit looks the name up while dressing.
        var template = GameObject.NewTemplate("Test pet");
        template.AddComponent<RecordingPet>();
        Assets.Register("props/character_pet/testpet", new PetData { name = "testpet", prefab = template });
        var copy = kit.Person(CharacterKit.Other);
        copy.outfitFactory = HumanoidWearSetup.Factory;
        // The outfit needs its factory and a body to hang things on, so both are in place before
        // the payload is received.
        copy.AdoptBody(HumanoidBuilder.Build(HumanoidLook.All[0]).Transform.GameObject);
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.PayloadParam,
            WorldValue.FromString("""{"character":"Harwend","prob":{"character_pet":{"selected":"testpet"}}}"""));
        // The pet found here is the instance made from the template, reached through the channel
        // just as an incoming event reaches it.
        var pet = Channel(copy).CurrentPet() as RecordingPet;
        Assert.NotNull(pet);
        return (copy, pet);
    }

    [Fact]
    public void StartUpRegistersTheThreeParametersWithTheirRatesAndAccuracies()
    {
        using var kit = new CharacterKit();
        var net = kit.Person().NetworkObject!;
        (string Name, float Rate, float Accuracy)[] expected =
        [
            (PetChannelBehaviour.StateParam, 6, 0.001f), (PetChannelBehaviour.PositionParam, 8, 0.01f), (PetChannelBehaviour.RotationParam, 8, 0.5f),
        ];
        foreach (var (name, rate, accuracy) in expected)
        {
            // With create set to false the lookup cannot add the parameter itself, so finding it
            // proves that start-up registered it.
            var p = net.GetParam(name, create: false);
            Assert.NotNull(p);
            Assert.Equal(rate, p.SendRate);
            Assert.Equal(accuracy, p.Accuracy);
        }
    }

    [Fact]
    public void WritingTheSamePoseTwiceSendsNothingTheSecondTime()
    {
        using var kit = new CharacterKit();
        var channel = Channel(kit.Person());
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        channel.SetPetPose(new Vector3(1, 2, 3), turn);
        channel.SetPetPose(new Vector3(1, 2, 3), turn);
        Assert.Equal(1, channel.PoseWrites);
        // One centimetre is enough to count as a new pose, and the value read back is the one
        // written, not a rounded one.
        channel.SetPetPose(new Vector3(1, 2, 3.01f), turn);
        Assert.Equal(2, channel.PoseWrites);
        Assert.Equal(new Vector3(1, 2, 3.01f), channel.PetPosition);
    }

    [Fact]
    public void TheStateIsZeroUntilWrittenAndWrittenOnlyWhenItChanges()
    {
        using var kit = new CharacterKit();
        var person = kit.Person();
        var channel = Channel(person);
        Assert.Equal(0, channel.PetState);
        channel.SetPetState(2);
        Assert.Equal(2, channel.PetState);
        var p = person.NetworkObject!.GetParam(PetChannelBehaviour.StateParam)!;
        // Clears the changed flag left by the first write. If the second write of 2 were not
        // skipped, the flag would be up again.
        p.MarkSent();
        channel.SetPetState(2);
        Assert.False(p.HasChanged);
    }

    [Fact]
    public void APetEventFromTheOwnerReachesThePetTheCharacterWears()
    {
        using var kit = new CharacterKit();
        var (copy, pet) = CopyWithPet(kit);
        // Arrives as a call on the character: the module index picks the channel, then come the
        // event id as a byte and its value. The pet receives the same id widened to an unsigned
        // integer, together with the sender.
        CharacterKit.Call(copy, CharacterBehaviourRunner.IntCall, CharacterKit.Other, PetChannelBehaviour.Index, (byte)1, 42);
        var e = Assert.Single(pet.Events);
        Assert.Equal((CharacterKit.Other.PlayerId, 1u, 42), (e.Sender!.PlayerId, e.Id, e.Value));
    }

    /// <summary>
    /// The call is the same as the one that gets through for the owner, so the sender alone makes
    /// the difference.
    /// </summary>
    [Fact]
    public void APetEventFromAnyoneButTheOwnerIsDropped()
    {
        using var kit = new CharacterKit();
        var (copy, pet) = CopyWithPet(kit);
        CharacterKit.Call(copy, CharacterBehaviourRunner.IntCall, Stranger, PetChannelBehaviour.Index, (byte)1, 42);
        Assert.Empty(pet.Events);
    }

    [Fact]
    public void ACharacterWithoutAPetDropsPetEvents()
    {
        using var kit = new CharacterKit();
        var copy = kit.Person(CharacterKit.Other);
        Assert.Null(Channel(copy).CurrentPet());
        // There is nothing to look at afterwards: the test passes when the call returns without
        // throwing.
        CharacterKit.Call(copy, CharacterBehaviourRunner.IntCall, CharacterKit.Other, PetChannelBehaviour.Index, (byte)1, 42);
    }

    [Fact]
    public void TakingThePetOffDetachesAndRemovesIt()
    {
        using var kit = new CharacterKit();
        var (copy, pet) = CopyWithPet(kit);
        Assert.Same(copy, pet.Owner);
        // The new payload names no pet, which takes the old one off. The test keeps its own
        // reference to the pet to see that it was also detached from its owner.
        CharacterKit.Receive(copy.NetworkObject!, RootCharacter.PayloadParam, WorldValue.FromString("""{"character":"Harwend","prob":{}}"""));
        Assert.Null(pet.Owner);
        Assert.Null(Channel(copy).CurrentPet());
    }
}
