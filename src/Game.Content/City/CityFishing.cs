using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.Items.Fishing;
using Game.Content.TestScene;
using Game.Content.UiWindows;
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

    public static CityFishing Build(Transform? hud = null)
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
        if (hud is not null)
        {
            fishing.Keys.reelButton = ReelButton(hud);
        }
        return fishing;
    }

    /// <summary>The reel button over the HUD's right thumb: a round badge with the key on it, where the reel ring shows.</summary>
    private static GameObject ReelButton(Transform hud)
    {
        var rect = WindowKit.Box("Reel button", hud, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-330f, 420f), new Vector2(128f, 128f));
        var disc = rect.GameObject.AddComponent<Image>();
        disc.Sprite = SpriteFactory.RoundedRect(128, 128, 64, 100, "reel-button");
        disc.Color = new Color(0.08f, 0.2f, 0.32f, 0.75f);
        disc.RaycastTarget = false;
        var label = WindowKit.Box("Key", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = label.GameObject.AddComponent<UiText>();
        text.FontSize = 40;
        text.Color = Color.White;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.RaycastTarget = false;
        text.RichText = false;
        text.Text = "2";
        FishingPlayMode.ReelButton = rect;
        rect.GameObject.SetActive(false);
        return rect.GameObject;
    }
}
