/*
 * Plays a badge, a tip and a mission board between two clients on a local server, as one long
 * scenario whose later steps use the characters of the earlier ones. Prepare gives each client its
 * character template before JoinBoth, Spawn has each client ask for its own character, and Find
 * picks out the copies by nickname. The test then acts on one client and waits with
 * WorldPump.Until for the result on the other, or for the server's answer.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Story.Missions;
using Game.Tests.Net.World.Integration;
using Game.Ui.Hud.Tips;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>Two real clients on the local server: the badge of the other's character, a tip between them, and a mission board kept fresh by pushes.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientBadgeTipMissionTests
{
    private const string PersonTemplate = "Person";

    /// <summary>
    /// Has to run before Find, which needs the WorldManager made here. The returned object belongs
    /// to this client, so personA goes only with a and personB only with b.
    /// </summary>
    private static NetworkObject Prepare(WorldClient client) => client.Client.Run(() =>
    {
        TwoClientPeople.RegisterSharedModel();
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var template = GameObject.NewTemplate(PersonTemplate);
        var net = template.AddComponent<NetworkObject>();
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(template.Transform, false);
        var root = template.AddComponent<RootCharacter>();
        // Wired on the template, and read later from the spawned copies as their badge.
        root.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(net);
        return net;
    });

    /// <summary>
    /// Yields null until a living character with that nickname exists, which lets the waits poll
    /// it.
    /// </summary>
    private static RootCharacter? Find(WorldClient client, string nickname) => client.Client.Run(() =>
        WorldManager.Instance!.Characters.FirstOrDefault(c => c is { IsDestroyed: false } && c.Nickname == nickname));

    /// <summary>
    /// Nickname, record name and level travel as initial parameters of the spawn, so the other
    /// client can show them: level 7 given here is what B's badge must read.
    /// </summary>
    private static void Spawn(WorldClient client, NetworkObject template, string nickname, int level, Vector3 at) =>
        client.Run(h => h.RequestSpawn(template, at, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, nickname), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName), new(RootCharacter.LevelParam, level)]));

    [Fact]
    public async Task TheBadgeShowsTheOthersNameLevelAndCitizenLightATipFliesTheCoinsAndPushesKeepTheMissionBoard()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", 7, Vector3.Zero);
        Spawn(b, personB, "Ben", 3, new Vector3(2, 0, 0));
        // Ben's own copy on B is not waited for, because no step below uses it.
        Assert.True(await WorldPump.Until(() => Find(a, "Ben") is not null && Find(b, "Ana") is not null && Find(a, "Ana") is not null, [a, b]), "both characters on both clients");
        var ana = Find(a, "Ana")!;
        var benOnA = Find(a, "Ben")!;
        var anaOnB = Find(b, "Ana")!;

        // The badge over Ana on B: her name, her level and, once her score is high, the good light.
        Assert.False(b.Client.Run(() => anaOnB.infoPointUI!.CitizenLightOn));
        // The score is set only on A, so the light on B can come on only if the score crosses the
        // network.
        a.Client.Run(() => ana.CitizenScore = 90);
        Assert.True(await WorldPump.Until(() => b.Client.Run(() =>
            anaOnB.infoPointUI is { ShownNickname: "Ana", ShownLevel: 7, CitizenLightOn: true } badge && badge.CitizenLightColor == badge.citizenGoodColor), [a, b]),
            b.Client.Run(() => $"badge {anaOnB.infoPointUI!.ShownNickname} {anaOnB.infoPointUI.ShownLevel} light {anaOnB.infoPointUI.CitizenLightOn}"));

        // A tip from Ana to Ben goes through the server and tosses coins on both clients.
        var flownOnB = 0;
        // Listens on Ana's copy, since she is the sender, and counts no effect but the coin toss.
        // It is attached before the tip goes out, because an event raised without a handler is
        // lost.
        b.Client.Run(() => anaOnB.FlyFxPlayed += (name, _, _) => flownOnB += name == UITipButton.CoinToss ? 1 : 0);
        var tip = a.Client.Run(() =>
        {
            // Set before the offer, since the button is handed only the receiver and never the
            // sender.
            WorldManager.Instance!.LocalCharacter = ana;
            var button = new GameObject("TipLayer").AddComponent<UITipButton>();
            button.Offer(benOnA, "small");
            button.SendTip();
            return button;
        });
        // The count must be exactly 1, so a doubled toss fails too, and the button on A must have
        // stopped sending.
        Assert.True(await WorldPump.Until(() => flownOnB == 1 && !a.Client.Run(() => tip.sending), [a, b]), "the coins fly to Ben on B");

        // The mission board: a pushed mission marks it done, a claim brings the board back claimed.
        a.Client.Run(() =>
        {
            // Listening starts ahead of the fetch; the progress set on the server further down
            // reaches A without another fetch.
            MissionService.StartListening();
            MissionService.FetchMissions();
        });
        // The pattern rejects a missing board as well as a disabled one, so the steps below may
        // read CurrentBoard without a null check.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => MissionService.CurrentBoard is { enabled: true }), [a, b]), "the board arrived");
        Assert.True(server.SetMissionProgress(a.AccountId, 1, 1));
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => MissionService.CurrentBoard!.slots[1].done && MissionService.ClaimableCount() == 1), [a, b]), "the pushed mission is done");
        var changes = 0;
        a.Client.Run(() =>
        {
            // Attached only now, so the changes from the fetch and the progress push are not
            // counted. The claim should raise two more, one for its reply and one for the pushed
            // board.
            MissionService.BoardChanged += () => changes++;
            MissionService.ClaimMission(1, null);
        });
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => MissionService.CurrentBoard!.slots[1].claimed) && changes >= 2, [a, b]),
            "the claim's reply and the pushed board both reached A");
        // The mission just claimed was the only claimable one, so the count drops from 1 to 0.
        Assert.Equal(0, a.Client.Run(MissionService.ClaimableCount));
    }
}
