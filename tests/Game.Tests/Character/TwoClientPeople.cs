using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Tests.Net.World.Integration;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>The character set-up the tests with several real clients share: one person template per client.</summary>
internal static class TwoClientPeople
{
    public const string PersonTemplate = "Person";

    /// <summary>On the calling client's thread: the shared resources with the test character's record and its bare model.</summary>
    public static void RegisterSharedModel()
    {
        var shared = new GameObject(ShareResource.TemplateName);
        shared.AddComponent<ShareResource>();
        Assets.RegisterTemplate(ShareResource.TemplateName, shared);
        ShareResource.Instance.characters.Add(new CharacterData_v2 { name = CharacterKit.RecordName, characterResourceAddress = CharacterKit.ModelAddress });
        var model = GameObject.NewTemplate("Model");
        model.AddComponent<BaseCharacter>();
        Assets.RegisterTemplate(CharacterKit.ModelAddress, model);
    }

    /// <summary>
    /// On one client: the shared record with its model, the held items <paramref name="registerItems"/> adds, the
    /// world manager, and the networked person template (root and name tag).
    /// </summary>
    public static NetworkObject Prepare(WorldClient client, Action registerItems) => client.Client.Run(() =>
    {
        RegisterSharedModel();
        registerItems();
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

    /// <summary>The live character with <paramref name="nickname"/> on one client, or null.</summary>
    public static RootCharacter? Find(WorldClient client, string nickname) => client.Client.Run(() =>
        WorldManager.Instance!.Characters.FirstOrDefault(c => c is { IsDestroyed: false } && c.Nickname == nickname));

    /// <summary>Spawns on <paramref name="client"/> a person named <paramref name="nickname"/> with the shared record.</summary>
    public static void Spawn(WorldClient client, NetworkObject template, string nickname, Vector3 at) =>
        client.Run(h => h.RequestSpawn(template, at, Quaternion.Identity, initialParams:
            [new(RootCharacter.NicknameParam, nickname), new(RootCharacter.CharacterNameParam, CharacterKit.RecordName)]));

    /// <summary>Spawns the person on <paramref name="a"/> and waits until both clients have it: its character on each.</summary>
    public static async Task<(RootCharacter OnA, RootCharacter OnB)> SpawnSeenOnBoth(WorldClient a, WorldClient b, NetworkObject template, string nickname, Vector3 at)
    {
        Spawn(a, template, nickname, at);
        Assert.True(await WorldPump.Until(() => Find(a, nickname) is not null && Find(b, nickname) is not null, [a, b]), $"{nickname} on both clients");
        return (Find(a, nickname)!, Find(b, nickname)!);
    }
}
