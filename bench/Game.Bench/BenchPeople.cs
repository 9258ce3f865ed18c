using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Character;
using Game.Core.World;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>The world the character benchmarks frame: a current host with the world manager, and people in it as the world makes them.</summary>
internal static class BenchPeople
{
    /// <summary>A host made current, with the world manager the characters look for.</summary>
    public static EngineHost World(ManualClock clock)
    {
        var host = new EngineHost(clock);
        host.MakeCurrent();
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        return host;
    }

    /// <summary>A person owned by <paramref name="owner"/>: its network object registered first, then its root, as a spawn does.</summary>
    public static RootCharacter Person(string name, Vector3 position, uint networkId, NetPlayer owner)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var net = go.AddComponent<NetworkObject>();
        net.NetworkId = networkId;
        net.Owner = owner;
        GameNetworkHandler.Instance.Register(net);
        return go.AddComponent<RootCharacter>();
    }

    /// <summary>The badge over a person's head, where the city's template puts it.</summary>
    public static CharacterInfoPoint Badge(RootCharacter root)
    {
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(root.Transform, false);
        tag.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        tag.AddComponent<WorldText>();
        root.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        return root.infoPointUI;
    }

    /// <summary>Names and nicknames the badges once the people have had their first frame.</summary>
    public static void NameBadges(CharacterInfoPoint[] badges)
    {
        for (var i = 0; i < badges.Length; i++)
        {
            badges[i].SetCharacter(badges[i].GetComponentInParent<RootCharacter>());
            badges[i].SetNickname("Player " + i);
        }
    }
}
