using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>Two (and three) real clients on the local server, each with its character built from one template.</summary>
[Collection(WorldServerCollection.Name)]
public sealed class TwoClientCharacterTests
{
    private const string PersonTemplate = "Person";

    /// <summary>The character template, the shared record with its model, and the phone's content, on one client.</summary>
    private static NetworkObject Prepare(WorldClient client) => client.Client.Run(() =>
    {
        var shared = new GameObject(ShareResource.TemplateName);
        shared.AddComponent<ShareResource>();
        Assets.RegisterTemplate(ShareResource.TemplateName, shared);
        ShareResource.Instance.characters.Add(new CharacterData_v2 { name = CharacterKit.RecordName, characterResourceAddress = CharacterKit.ModelAddress });
        var model = GameObject.NewTemplate("Model");
        model.AddComponent<BaseCharacter>();
        Assets.RegisterTemplate(CharacterKit.ModelAddress, model);
        var phone = GameObject.NewTemplate("Phone");
        phone.AddComponent<CharacterEquippableItem>();
        Assets.RegisterTemplate(RootCharacter.EquippableItemFolder + RootCharacter.MobileItem, phone);
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();

        var template = GameObject.NewTemplate(PersonTemplate);
        var net = template.AddComponent<NetworkObject>();
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(template.Transform, false);
        var root = template.AddComponent<RootCharacter>();
        root.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(net);
        return net;
    });

    private static RootCharacter? Find(WorldClient client, string nickname) => client.Client.Run(() =>
        WorldManager.Instance!.Characters.FirstOrDefault(c => c is { IsDestroyed: false } && c.Nickname == nickname));

    private static void Spawn(WorldClient client, NetworkObject template, string nickname, Vector3 at) =>
        client.Run(h => h.RequestSpawn(template, at, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, nickname), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));

    [Fact]
    public async Task EachSeesTheOthersCharacterWithItsTagAndTheirChatEffectsAnimationsEventsAndPhoneCross()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", new Vector3(0, 0, 0));
        Spawn(b, personB, "Ben", new Vector3(2, 0, 0));
        Assert.True(await WorldPump.Until(() => Find(a, "Ben") is not null && Find(b, "Ana") is not null && Find(a, "Ana") is not null && Find(b, "Ben") is not null, [a, b]), "both characters on both clients");

        var anaOnB = Find(b, "Ana")!;
        var benOnA = Find(a, "Ben")!;
        var ana = Find(a, "Ana")!;
        Assert.True(a.Client.Run(() => ana.IsOwner() && !benOnA.IsOwner()));
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.infoPointUI!.ShownNickname == "Ana") && a.Client.Run(() => benOnA.infoPointUI!.ShownNickname == "Ben"), [a, b]), "name tags");

        // A module event of Ana's reaches the same module of her copy on B.
        var recorder = b.Client.Run(() =>
        {
            var module = new RecordingModule(anaOnB, copies: true);
            anaOnB.ModuleSlots[6] = module;
            anaOnB.GetComponent<CharacterBehaviourRunner>()!.InitBehaviours(anaOnB);
            return module;
        });
        var flown = 0;
        b.Client.Run(() => anaOnB.FlyFxPlayed += (_, _, _) => flown++);
        a.Client.Run(() =>
        {
            ana.SendChatText("salam");
            ana.SendFlyFx("coins", benOnA, 12);
            ana.RunAnimation("wave", 0.2f, 1);
            ana.Modules[6].SendInt(2, 44);
            ana.RequestEquip(RootCharacter.MobileItem);
        });
        Assert.True(await WorldPump.Until(() => b.Client.Run(() =>
            anaOnB.infoPointUI!.ChatText == "salam" && flown == 1 && anaOnB.Body?.LastClip == "wave"
            && recorder.Hooks.Contains("int 2 44") && anaOnB.FindItem(RootCharacter.MobileItem) is not null), [a, b]),
            b.Client.Run(() => $"chat {anaOnB.infoPointUI!.ChatText}, fly {flown}, clip {anaOnB.Body?.LastClip}, body {anaOnB.Body is not null}, hooks {string.Join(",", recorder.Hooks)}, phone {anaOnB.FindItem(RootCharacter.MobileItem) is not null}"));
        // The sender plays its own replicated animation when its call comes back.
        Assert.True(await WorldPump.Until(() => a.Client.Run(() => ana.Body?.LastClip == "wave"), [a, b]), "the echo plays on A");

        // A client that joins later sees Ana with her phone out.
        using var c = new WorldClient();
        Prepare(c);
        Assert.True(await c.SignInAndJoin(server, a, b), "C joined");
        Assert.True(await WorldPump.Until(() => Find(c, "Ana") is { } late && c.Client.Run(() => late.FindItem(RootCharacter.MobileItem) is not null), [a, b, c]), "the late joiner sees the phone");
    }

    [Fact]
    public async Task AVehicleDoubleSeatsAndUnseatsBothCharactersOnBothClients()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (_, a, b) = world;
        var personA = Prepare(a);
        var personB = Prepare(b);
        var vanA = a.Client.Run(TestVan.Template);
        b.Client.Run(TestVan.Template);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", Vector3.Zero);
        Spawn(b, personB, "Ben", new Vector3(2, 0, 0));
        Assert.True(await WorldPump.Until(() => Find(a, "Ben") is not null && Find(b, "Ana") is not null && Find(a, "Ana") is not null && Find(b, "Ben") is not null, [a, b]), "both characters on both clients");
        var vanId = (await world.SpawnByA(h => h.RequestSpawn(vanA, new Vector3(5, 0, 5), Quaternion.Identity), because: "the van on both"))[0];
        var ana = Find(a, "Ana")!;
        var ben = Find(b, "Ben")!;
        var anaOnB = Find(b, "Ana")!;
        var benOnA = Find(a, "Ben")!;
        TestVan Van(WorldClient c) => c.Run(h => h.FindObject(vanId)!.GetComponent<TestVan>()!);

        a.Client.Run(() => ana.EnterVehicle(Van(a), Van(a).Seats[0]));
        b.Client.Run(() => ben.EnterVehicle(Van(b), Van(b).Seats[1]));
        Assert.True(await WorldPump.Until(() =>
            b.Client.Run(() => anaOnB.Seat is { seatId: 1 } s && ReferenceEquals(s.Occupant, anaOnB))
            && a.Client.Run(() => benOnA.Seat is { seatId: 2 } s && ReferenceEquals(s.Occupant, benOnA)), [a, b]), "both seated on both clients");

        a.Client.Run(ana.ExitVehicle);
        b.Client.Run(ben.ExitVehicle);
        Assert.True(await WorldPump.Until(() => b.Client.Run(() => anaOnB.Seat is null && anaOnB.Vehicle is null)
            && a.Client.Run(() => benOnA.Seat is null && benOnA.Vehicle is null), [a, b]), "both on foot again on both clients");
    }

    [Fact]
    public async Task ACopysBodyTurnsAndCrouchesAsTheOwnersDoes()
    {
        await using var world = await TwoClientWorld.StartAsync();
        var (server, a, b) = world;
        var personA = Prepare(a);
        Prepare(b);
        await world.JoinBoth();
        Spawn(a, personA, "Ana", new Vector3(0, 0, 0));
        Assert.True(await WorldPump.Until(() => Find(b, "Ana") is { Body: not null } && Find(a, "Ana") is { Body: not null }, [a, b]), "Ana's body on both clients");
        var ana = Find(a, "Ana")!;
        var anaOnB = Find(b, "Ana")!;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The owner holds the crouch and stays turned (its own bind echo may rebuild the body meanwhile).
        void Hold() => a.Client.Run(() =>
        {
            ana.Body!.Transform.Rotation = turned;
            ana.Body.RequestsCrouch = true;
        });
        Assert.True(await WorldPump.Until(() =>
        {
            Hold();
            return b.Client.Run(() =>
            {
                anaOnB.Body!.OnAfterAnimation();
                return anaOnB.CrouchAmount >= 1f && Quaternion.Dot(anaOnB.Body.Transform.Rotation, turned) > 0.999f;
            });
        }, [a, b]), "the copy turns and crouches: " + b.Client.Run(() => $"crouch {anaOnB.CrouchAmount} param {anaOnB.NetworkObject!.GetBool(RootCharacter.CrouchParam, false)}, rotation {anaOnB.Body!.Transform.Rotation}") + a.Client.Run(() => $" owner param {ana.NetworkObject!.GetBool(RootCharacter.CrouchParam, false)} asks {ana.Body!.RequestsCrouch} amount {ana.CrouchAmount}"));
        Assert.True(b.Client.Run(() => anaOnB.Body!.DirectorRemoved || anaOnB.Body.Director is null));
        Assert.NotNull(server);
    }
}
