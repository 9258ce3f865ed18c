using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Content.TestScene;
using Game.Core.Shared;
using Game.Data;
using Game.Places.Drops;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// Dropped resources in the city: the one networked template every dropped unit is made from (its "resource"
/// parameter says which kind lies there), and a few apples spilt from a fruit crate on the pavement by the start,
/// put down by a world's first player when the world holds no dropped unit at all. Main thread.
/// </summary>
public sealed class CityDrops : Behaviour
{
    public const string TemplateName = "Dropped resource";

    /// <summary>Where the spilt apples lie, beside the start of the pavement.</summary>
    public static readonly Vector3[] Spilt =
    [
        CityScene.StartPoint + new Vector3(0.7f, -0.85f, 5.0f),
        CityScene.StartPoint + new Vector3(1.1f, -0.85f, 5.7f),
    ];

    private bool spilt;

    public static CityDrops Build()
    {
        var net = CityKeeper.MakeTemplate(TemplateName, template =>
        {
            template.AddComponent<DropResource>();
            template.AddComponent<DroppedLook>();
        });
        if (ShareResource.IfPresent is { } shared)
        {
            shared.dropItemSource = net.GameObject;
        }

        var crate = new GameObject("Fruit crate");
        crate.Transform.Position = CityScene.StartPoint + new Vector3(1.3f, -0.8f, 6.5f);
        crate.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(0.7f, 0.4f, 0.5f)), new Material(new Color(0.6f, 0.42f, 0.24f), "Fruit crate"));
        return new GameObject("City drops").AddComponent<CityDrops>();
    }

    protected override void Update()
    {
        if (spilt || GameNetworkHandler.Existing is not { IsJoined: true } world)
        {
            return;
        }

        // Only the world's first game spills them, and only into a world without a dropped unit: a game that joins
        // later sees the ones already there (or none, once they were picked).
        spilt = true;
        if (!FirstPlayer(world) || ShareResource.IfPresent?.AllResources.FirstOrDefault(r => r is not null && r.name == "apple") is not { } apple)
        {
            return;
        }

        var hash = NetworkObject.GetNameHash(TemplateName);
        foreach (var obj in world.AllObjects)
        {
            if (obj.ResourceHashAddress == hash)
            {
                return;
            }
        }

        foreach (var at in Spilt)
        {
            apple.PlaceWorldMade(at);
        }
    }

    internal static bool FirstPlayer(GameNetworkHandler world)
    {
        foreach (var id in world.Players.Keys)
        {
            if (id < world.LocalPlayerId)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>What a dropped unit looks like: a round fruit for what is eaten, a small crate for anything else, in its kind's colour.</summary>
    public sealed class DroppedLook : Behaviour
    {
        private bool built;

        protected override void Update()
        {
            if (built || GetComponent<DropResource>()?.Resource is not { } kind)
            {
                return;
            }

            built = true;
            var part = new GameObject("Look");
            part.Transform.SetParent(Transform, false);
            var round = kind.edibleEnergy > 0 || kind.name == "apple";
            var colour = kind.name switch
            {
                "apple" => new Color(0.85f, 0.12f, 0.1f),
                "wood" => new Color(0.5f, 0.33f, 0.18f),
                "stone" => new Color(0.55f, 0.55f, 0.55f),
                _ => new Color(0.7f, 0.6f, 0.35f),
            };
            part.Transform.LocalPosition = new Vector3(0, round ? 0.16f : 0.18f, 0);
            part.AddComponent<MeshRenderer>().Set(round ? MeshBuilder.Sphere(0.16f) : MeshBuilder.Box(new Vector3(0.36f)), new Material(colour, "Dropped " + kind.name));
        }
    }
}
