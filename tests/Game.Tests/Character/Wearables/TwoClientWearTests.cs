/*
 * Runs two clients against one server and follows a player's wear choices from the first client's
 * saved data to the character shown on the second. Prepare gives each client the same records,
 * wearables and person template before they join. The choices are then written on the first
 * client, the character is spawned, and both sides get a body to dress. Code that touches a
 * client's objects goes through Client.Run. Since the second client learns of the outfit over the
 * network, the test pumps both until it appears.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Wearables;
using Game.Content.Humanoid;
using Game.Content.Wearables;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character.Wearables;

/// <summary>Two real clients on the local server: what one player's data dresses its character in is seen on the other.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientWearTests
{
    private const string PersonTemplate = "Person";

    // No model is registered at the record's address, so each client gives the character a built-in body itself.
    private static NetworkObject Prepare(WorldClient client) => client.Client.Run(() =>
    {
        // The shared resource template has to be registered before Instance is read below, since
        // the character record is added to that instance.
        var shared = new GameObject(ShareResource.TemplateName);
        shared.AddComponent<ShareResource>();
        Assets.RegisterTemplate(ShareResource.TemplateName, shared);
        ShareResource.Instance.characters.Add(new CharacterData_v2 { name = CharacterKit.RecordName, characterResourceAddress = "Characters/none" });
        var wearables = new List<ProbData>();
        // The catalogue is registered on both clients, because the second one must find the same
        // items from what it receives about the first player's choices.
        WearableCatalog.Dress(wearables, (_, _) => null!);
        foreach (var w in wearables.OfType<WearData>())
        {
            Assets.Register(WearableCatalog.PathOf(w), w);
        }
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        // The template gets its network object, name point, character and outfit factory before it
        // joins the configured network objects, so a spawned copy has what it needs to be dressed.
        var template = GameObject.NewTemplate(PersonTemplate);
        var net = template.AddComponent<NetworkObject>();
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(template.Transform, false);
        var root = template.AddComponent<RootCharacter>();
        root.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        root.outfitFactory = HumanoidWearSetup.Factory;
        Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(net);
        return net;
    });

    private static RootCharacter? Find(WorldClient client, string nickname) => client.Client.Run(() =>
        WorldManager.Instance!.Characters.FirstOrDefault(c => c is { IsDestroyed: false } && c.Nickname == nickname));

    /// <summary>
    /// Gives null both when the character has no outfit yet and when the outfit is of another kind,
    /// so the waiting loop can call it before the body is dressed.
    /// </summary>
    private static WearRig? Rig(WorldClient client, RootCharacter character) => client.Client.Run(() => (character.Outfit as WearOutfit)?.Rig);

    /// <summary>
    /// Builds the figure under the character and hands over its root. It is called for each
    /// client's copy, because a body made on one client does not exist on the other.
    /// </summary>
    private static void GiveBody(WorldClient client, RootCharacter character) => client.Client.Run(() =>
    {
        var figure = HumanoidBuilder.Build(HumanoidLook.All[0], "Figure", character.Transform);
        character.AdoptBody(figure.Root);
    });

    [Fact]
    public async Task TheHatGlassesAndOutfitInTheFirstPlayersDataAreSeenOnTheSecond()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        // The choices are written on client A alone and before the spawn, so anything B shows must
        // have come across the network.
        a.Client.Run(() =>
        {
            var prob = PlayerState.Root.Child("characters").Child(CharacterKit.RecordName).Child("prob");
            prob.Child("character_hat").Child("selected").SetString("fedora");
            prob.Child("character_hat").Child("adjust").Child("height").SetInt(50);
            prob.Child("character_glasses").Child("selected").SetString("round");
            prob.Child("character_clothes").Child("selected").SetString("uniform");
        });
        var (ana, anaOnB) = await TwoClientPeople.SpawnSeenOnBoth(a, b, personA, "Ana", Vector3.Zero);
        GiveBody(a, ana);
        GiveBody(b, anaOnB);

        var own = Rig(a, ana)!;
        // A's own character must be dressed as soon as it has its body, with no waiting. The mesh
        // name is turned into fedora or none so that a failure reads plainly.
        Assert.Equal("fedora", a.Client.Run(() => own.HatPlacement.Holder?.GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh?.Name == "wear_fedora" ? "fedora" : "none"));
        // Hat, glasses and clothes must hold at the same moment. Both clients are pumped, because
        // A has to send and B has to receive.
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => Rig(b, anaOnB) is { } r && r.HatPlacement.Worn && r.GlassesPlacement.Worn && r.ClothesPlacement.Dressed), [a, b]),
            "Ana's hat, glasses and outfit on B");
        // The values are copied out in one run on the client, so the assertions below work on
        // plain data. Subtracting the setup's seat from the holder's height leaves just the
        // adjustment: 50 percent of 0.15 is 0.075.
        var seen = b.Client.Run(() =>
        {
            var r = Rig(b, anaOnB)!;
            return (Hat: r.HatPlacement.Renderer!.Mesh!.Name, Glasses: r.GlassesPlacement.Renderer!.Mesh!.Name, Clothes: r.ClothesPlacement.Material!.Name,
                HatY: r.HatPlacement.Holder!.LocalPosition.Y - r.HatPlacement.Setup.position.Y, Watch: r.WatchPlacement.Worn);
        });
        Assert.Equal("wear_fedora", seen.Hat);
        Assert.Equal("wear_round", seen.Glasses);
        Assert.Contains("uniform", seen.Clothes, StringComparison.Ordinal);
        // The adjustment travels too: half the limit's top (0.075 m) over the seat.
        Assert.Equal(0.075f, seen.HatY, 4);
        // Nothing else was listed, so nothing else is worn.
        Assert.False(seen.Watch);
    }
}
