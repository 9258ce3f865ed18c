using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Records;
using Game.Items.Cards;
using Game.Places.Prison;
using Game.Tests.Character;
using Game.Tests.Net.World.Integration;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Items.Cards;

/// <summary>Ability cards between two real clients, spent by the local server.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientCardTests
{
    private const string CitizenRecord = "Citizen";

    /// <summary>The pose a person's owner publishes and its copies take: what the city's walker does, without the walk.</summary>
    private sealed class PoseMirror : Behaviour
    {
        protected override void LateUpdate()
        {
            if (GetComponent<NetworkObject>() is not { } net)
            {
                return;
            }
            if (net.IsMine)
            {
                net.SetVector3(NetworkObject.PositionParam, Transform.Position);
            }
            else if (net.GetParam(NetworkObject.PositionParam, false) is { IsDefault: false })
            {
                Transform.Position = net.GetVector3(NetworkObject.PositionParam);
            }
        }
    }

    /// <summary>On one client: the people, a citizen's record beside the officer's (whose card is the handcuffs), a prison yard and a game manager.</summary>
    private static NetworkObject Prepare(WorldClient client)
    {
        var template = TwoClientPeople.Prepare(client, () => { });
        client.Client.Run(() =>
        {
            template.GameObject.AddComponent<PoseMirror>();
            var officer = ShareResource.Instance.characters[0];
            officer.interactiveCardAbilities.Add(new HandcuffsCardAbility { name = "Arrest", energy = 10 });
            ShareResource.Instance.characters.Add(new CharacterData_v2 { name = CitizenRecord, characterResourceAddress = CharacterKit.ModelAddress });
            GameManager.Install();
            var yard = new GameObject("Prison");
            yard.Transform.Position = new Vector3(-60, 0, 0);
            var area = yard.AddComponent<PrisonArea>();
            var entry = new GameObject("Entry");
            entry.Transform.SetParent(yard.Transform, false);
            area.entryPoint = entry.Transform;
            return true;
        });
        return template;
    }

    private static void Spawn(WorldClient client, NetworkObject template, string nickname, string record, Vector3 at) =>
        client.Run(h => h.RequestSpawn(template, at, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, nickname), new(RootCharacter.CharacterNameParam, record)]));

    private static bool InPrison(WorldClient client, RootCharacter? person) =>
        client.Client.Run(() => person is not null && PrisonArea.AreaOf(person.Transform.Position) is not null);

    [Fact]
    public async Task AHandcuffedPlayerIsTakenToPrisonAfterTheServersUpdateOnBothScreens()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", CharacterKit.RecordName, Vector3.Zero);
        Spawn(b, personB, "Ben", CitizenRecord, new Vector3(0, 0, 12));
        Assert.True(await WorldPump.Until(() => TwoClientPeople.Find(a, "Ben") is not null && TwoClientPeople.Find(b, "Ana") is not null
            && b.Client.Run(() => Game.Core.World.WorldManager.Instance!.LocalCharacter is not null), [a, b]), "both people on both clients");
        var ben = TwoClientPeople.Find(b, "Ben")!;
        var benOnA = TwoClientPeople.Find(a, "Ben")!;
        var ana = TwoClientPeople.Find(a, "Ana")!;
        a.Client.Run(() => Game.Core.World.WorldManager.Instance!.LocalCharacter = ana);

        // Asked directly, the server measures the distance itself: 12 m apart is too far, whatever the client says.
        AbilityResultData? refused = null;
        a.Client.Run(() => ScriptAbilityServer.Instance.AbilityRequest(CharacterKit.RecordName, "Arrest", benOnA.NetworkObject!.Owner!.PlayerId, r => refused = r));
        Assert.True(await WorldPump.Until(() => refused is not null, [a, b]), "the server's answer");
        Assert.Equal("handcuff_need_close_distance", refused!.error);
        Assert.False(InPrison(b, ben));

        // Ben walks up to 5 m; Ana's card is spent and he is taken to prison once his own data says so.
        b.Client.Run(() => ben.Transform.Position = new Vector3(0, 0, 5));
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => benOnA.Transform.Position.Z < 6f), [a, b]), "Ben near Ana on A");
        bool? spent = null;
        a.Client.Run(() =>
        {
            var officer = ShareResource.Instance.characters[0];
            return new CardUse().Use(officer, officer.interactiveCardAbilities[0], benOnA, ok => spent = ok);
        });
        Assert.True(await WorldPump.Until(() => spent is not null, [a, b]), "the card's answer");
        Assert.True(spent);
        Assert.True(await WorldPump.Until(() => InPrison(b, ben) && InPrison(a, benOnA) && !b.Client.Run(() => PrisonTransfer.InProgress), [a, b]),
            b.Client.Run(() => $"Ben at {ben.Transform.Position} on B, {benOnA.Transform.Position} on A, waiting {HandcuffsCardAbility.IsWaiting}"));
        Assert.True(b.Client.Run(() => HandcuffsCardAbility.IsImprisoned(ServerHandler.Instance)));
        Assert.Equal(1, b.Client.Run(() => PrisonTransfer.Completed));
        // The card's energy came off Ana's account on the server, and her client heard of it.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => Game.Data.Economy.PlayerEconomy.Energy) == 90, [a, b]), "Ana's energy");

        // A second pair of handcuffs on a prisoner is refused by the server as well as by the card.
        AbilityResultData? again = null;
        a.Client.Run(() => ScriptAbilityServer.Instance.AbilityRequest(CharacterKit.RecordName, "Arrest", benOnA.NetworkObject!.Owner!.PlayerId, r => again = r));
        Assert.True(await WorldPump.Until(() => again is not null, [a, b]), "the second answer");
        Assert.Equal("nickname_is_in_prison", again!.error);
    }
}
