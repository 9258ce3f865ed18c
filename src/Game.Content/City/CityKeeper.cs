using System.Numerics;
using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// Keeps one object of a networked template in the world at a spot of the city: the world's first game sets it up
/// at once in a world without one, and again some time after it went (a dummy broken, a ball lost). Main thread.
/// </summary>
public sealed class CityKeeper : Behaviour
{
    private float missingFor;

    /// <summary>The template kept in the world.</summary>
    public NetworkObject? Template { get; set; }

    /// <summary>Where a new one is set up.</summary>
    public Vector3 Point { get; set; }

    /// <summary>How long one stays gone before a new one comes, seconds.</summary>
    public float Delay { get; set; } = 20f;

    /// <summary>A networked template of <paramref name="name"/>, dressed by <paramref name="dress"/> and listed among the world's spawnable objects.</summary>
    public static NetworkObject MakeTemplate(string name, Action<GameObject> dress)
    {
        ArgumentNullException.ThrowIfNull(dress);
        var template = GameObject.NewTemplate(name);
        var net = template.AddComponent<NetworkObject>();
        net.ResourceAddress = name;
        net.ResourceHashAddress = NetworkObject.GetNameHash(name);
        dress(template);
        var config = Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath);
        if (config is not null)
        {
            config.networkObjects.RemoveAll(t => t is null || t.IsDestroyed || t.GameObject.Name == name);
            config.networkObjects.Add(net);
            if (GameNetworkHandler.Existing is { } world)
            {
                world.NetworkObjectsConfig = config;
            }
        }

        return net;
    }

    public static CityKeeper Keep(NetworkObject template, Vector3 point, float delay)
    {
        var keeper = new GameObject("Keeps " + template.GameObject.Name).AddComponent<CityKeeper>();
        keeper.Template = template;
        keeper.Point = point;
        keeper.Delay = delay;
        keeper.missingFor = delay;
        return keeper;
    }

    protected override void Update()
    {
        if (Template is null || GameNetworkHandler.Existing is not { IsJoined: true } world)
        {
            return;
        }

        var hash = NetworkObject.GetNameHash(Template.GameObject.Name);
        // Counted through, not enumerated: a foreach over the read-only list boxes its enumerator every frame.
        var all = world.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var obj = all[i];
            if (obj.ResourceHashAddress == hash && !obj.IsDestroyed)
            {
                missingFor = 0f;
                return;
            }
        }

        missingFor += Time.DeltaTime;
        if (missingFor < Delay || !CityDrops.FirstPlayer(world))
        {
            return;
        }

        missingFor = 0f;
        world.RequestSpawn(Template, Point, Quaternion.Identity);
    }
}
