using System.Numerics;
using Game.Character;
using Game.Character.Modules;
using Game.Content.Humanoid;
using Game.Content.Pets;
using Game.Content.Wearables;
using Game.Pets;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;

namespace Game.Tests.Pets;

/// <summary>A pet on the first client's character, seen doing the same on the second, through the local server.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientPetTests
{
    private static PetBase? PetOf(WorldClient client, RootCharacter person) => client.Client.Run(() =>
        ((PetChannelBehaviour)person.Modules[PetChannelBehaviour.Index]).CurrentPet());

    // As in the city, the record names no model of its own: the person keeps the body the content gives it.
    private static void CityPerson()
    {
        Game.Core.Shared.ShareResource.Instance.characters[^1].characterResourceAddress = string.Empty;
        PetTemplates.Register();
    }

    // The body a city person is given, with the city's outfit maker, on each client that shows the person.
    private static void Dress(WorldClient client, RootCharacter person) => client.Client.Run(() =>
    {
        person.outfitFactory = HumanoidWearSetup.Factory;
        person.AdoptBody(HumanoidBuilder.Build(HumanoidLook.All[0], "Figure", person.Transform).Root);
        return true;
    });

    [Fact]
    public async Task EachPetOnTheFirstClientsCharacterDoesTheSameOnTheSecond()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = TwoClientPeople.Prepare(a, CityPerson);
        TwoClientPeople.Prepare(b, CityPerson);
        await world.JoinBoth();
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);
        Dress(a, ana);
        Dress(b, anaOnB);

        // The chameleon: put on by its owner, it hunts from one seed on both clients.
        Assert.True(a.Client.Run(() => PetKeys.WearNext(ana, PetTemplates.Order)));
        Assert.IsType<ChameleonPet>(PetOf(a, ana));
        Assert.True(await WorldPump.Until(() => PetOf(b, anaOnB) is ChameleonPet, [a, b]), "the chameleon on B");
        var chameleon = (ChameleonPet)PetOf(a, ana)!;
        var chameleonOnB = (ChameleonPet)PetOf(b, anaOnB)!;
        Assert.True(a.Client.Run(() => PetKeys.AskPet(ana)));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => chameleonOnB.Hunting), [a, b]), "the hunt on B");
        a.Client.Run(() =>
        {
            Assert.True(chameleon.Hunting);
            return true;
        });
        var (durationA, strikeA, pathA) = a.Client.Run(() => (chameleon.HuntDuration, chameleon.StrikePoint, Path(chameleon)));
        var (durationB, strikeB, pathB) = b.Client.Run(() => (chameleonOnB.HuntDuration, chameleonOnB.StrikePoint, Path(chameleonOnB)));
        Assert.Equal(durationA, durationB);
        Assert.True(Vector3.Distance(strikeA, strikeB) < 0.01f);
        Assert.All(pathA.Zip(pathB), p => Assert.True(Vector3.Distance(p.First, p.Second) < 0.01f, $"{p.First} against {p.Second}"));

        // A copy cannot start a hunt of its own.
        Assert.False(b.Client.Run(() => PetKeys.AskPet(anaOnB)));

        // The dragon: the owner asks for fire and both clients breathe it.
        Assert.True(a.Client.Run(() => PetKeys.WearNext(ana, PetTemplates.Order)));
        Assert.True(await WorldPump.Until(() => PetOf(b, anaOnB) is DragonPet, [a, b]), "the dragon on B");
        Assert.True(await WorldPump.Until(() => PetOf(a, ana) is DragonPet, [a, b]), "the dragon on A");
        Assert.True(a.Client.Run(() => PetKeys.AskPet(ana)));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => ((DragonPet)PetOf(b, anaOnB)!).FiresStarted == 1), [a, b]), "the fire on B");
        Assert.Equal(1, a.Client.Run(() => ((DragonPet)PetOf(a, ana)!).FiresStarted));

        // The parrot: with its owner standing it leaves the shoulder; the copy flies off too, near where the owner's is.
        Assert.True(a.Client.Run(() => PetKeys.WearNext(ana, PetTemplates.Order)));
        Assert.True(await WorldPump.Until(() => PetOf(b, anaOnB) is ParrotPet, [a, b]), "the parrot on B");
        Assert.True(await WorldPump.Until(() => PetOf(a, ana) is ParrotPet, [a, b]), "the parrot on A");
        var parrot = (ParrotPet)PetOf(a, ana)!;
        var parrotOnB = (ParrotPet)PetOf(b, anaOnB)!;
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => parrot.Mode != 0 && parrot.IsOffPerch), [a, b], 0.1), "the parrot off A's shoulder");
        Assert.True(await WorldPump.Until(() =>
        {
            var mode = a.Client.Run(() => parrot.Mode);
            return b.Client.Run(() => parrotOnB.Mode == mode && OffShoulder(parrotOnB) > 0.5f);
        }, [a, b]), "the parrot off the shoulder on B");
        var gap = await Apart(a, b, parrot, parrotOnB);
        Assert.True(gap < 0.1f, $"the parrot is {gap} m from where its owner's client had it within the last second");

        // The owl: each client lets its own copy doze off while the owner stands, as the owner's does.
        Assert.True(a.Client.Run(() => PetKeys.WearNext(ana, PetTemplates.Order)));
        Assert.True(await WorldPump.Until(() => PetOf(b, anaOnB) is OwlPet, [a, b]), "the owl on B");
        Assert.True(await WorldPump.Until(() => PetOf(a, ana) is OwlPet, [a, b]), "the owl on A");
        var owl = (OwlPet)PetOf(a, ana)!;
        var owlOnB = (OwlPet)PetOf(b, anaOnB)!;
        a.Client.Run(() => owl.LivelyCondition = static () => false);
        b.Client.Run(() => owlOnB.LivelyCondition = static () => false);
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => owl.drowsiness > 0.6f) && b.Client.Run(() => owlOnB.drowsiness > 0.6f), [a, b], 0.1), "the owl dozing on both");

        // Taking the pet off takes it off on both.
        while (a.Client.Run(() => PetOf(a, ana)) is not null)
        {
            Assert.True(a.Client.Run(() => PetKeys.WearNext(ana, PetTemplates.Order)));
        }

        Assert.True(await WorldPump.Until(() => PetOf(b, anaOnB) is null, [a, b]), "no pet on B");
    }

    private static float OffShoulder(PetBase pet) => Vector3.Distance((pet.BodyRoot ?? pet.Transform).Position, pet.PerchPoint);

    // The copy shows the owner's pose a little late: the pose goes out with the object's state and the copy plays it
    // back through its smoothing. So the copy's place is held against where the owner's was over the last second,
    // frame by frame for a second, and the nearest of those gives the gap.
    private static async Task<float> Apart(WorldClient a, WorldClient b, PetBase owners, PetBase copy)
    {
        var history = new List<Vector3>();
        var best = float.MaxValue;
        await WorldPump.Until(() =>
        {
            history.Add(a.Client.Run(() => (owners.BodyRoot ?? owners.Transform).Position));
            var there = b.Client.Run(() => (copy.BodyRoot ?? copy.Transform).Position);
            if (history.Count > 60)
            {
                foreach (var here in history.Skip(history.Count - 60))
                {
                    best = MathF.Min(best, Vector3.Distance(here, there));
                }
            }

            return history.Count >= 120;
        }, [a, b]);
        return best;
    }

    private static Vector3[] Path(ChameleonPet pet) => [.. Enumerable.Range(0, 24).Select(i => pet.FlyPath(i * 0.25f))];
}
