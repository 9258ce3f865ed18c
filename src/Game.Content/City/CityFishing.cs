using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Content.Items.Fishing;
using Game.Content.TestScene;
using Game.Items.Fishing;
using Game.Places.Fishing;

namespace Game.Content.City;

/// <summary>
/// The harbour's fishing spot west of the pier, marked by a ring of buoys on the water, the fishing rod among the
/// tools, and the rod's keys. A cast from the quay's railing lands in it.
/// </summary>
public sealed class CityFishing
{
    /// <summary>The middle of the spot on the water.</summary>
    public static readonly Vector3 Center = new(-24f, CityScene.WaterLevel, CityScene.WaterEdge + 16f);

    public const string SpotName = "harbour-west";

    public FishingMine Spot { get; private set; } = null!;

    public FishingKeys Keys { get; private set; } = null!;

    public static CityFishing Build()
    {
        var fishing = new CityFishing();
        if (Assets.Load<Game.Items.Tools.ToolData>(Game.Items.Tools.ToolData.Folder + FishingRodTemplate.Name) is null)
        {
            FishingRodTemplate.Register();
        }
        var spot = new GameObject(SpotName);
        spot.Transform.Position = Center;
        fishing.Spot = spot.AddComponent<FishingMine>();
        fishing.Spot.halfSize = new Vector3(14f, 2.5f, 13f);
        var buoy = MeshBuilder.Sphere(0.35f);
        var yellow = new Material(new Color(1f, 0.78f, 0.1f), "Buoy");
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3f;
            var marker = new GameObject("Buoy");
            marker.Transform.SetParent(spot.Transform, false);
            marker.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 12f, 0.1f, MathF.Sin(a) * 11f);
            marker.AddComponent<MeshRenderer>().Set(buoy, yellow);
        }
        fishing.Keys = new GameObject("Fishing keys").AddComponent<FishingKeys>();
        fishing.Keys.rodName = FishingRodTemplate.Name;
        return fishing;
    }
}
