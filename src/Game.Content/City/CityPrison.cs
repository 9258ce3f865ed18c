using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Content.TestScene;
using Game.Content.UiWindows;
using Game.Items.Cards;
using Game.Places.Prison;
using Game.Ui.Hud;

namespace Game.Content.City;

/// <summary>
/// The police yard on the town's west edge, where handcuffed players are taken: a walled, barred yard with its
/// gate shut, an entry point in the middle and an exit point outside the gate; the HUD's wanted mark; and the
/// card keys that spend the local character's ability cards.
/// </summary>
public sealed class CityPrison
{
    /// <summary>Half the yard's inner width and depth.</summary>
    public const float HalfYard = 6f;

    public const float WallHeight = 3.4f;

    /// <summary>The middle of the yard on the ground.</summary>
    public static readonly Vector3 Center = new(-CityScene.HalfExtent - CityScene.RoadWidth * 0.5f - 14f, 0f, -10f);

    private static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

    public PrisonArea Area { get; private set; } = null!;

    public UIWanted? Wanted { get; private set; }

    public CardKeys Keys { get; private set; } = null!;

    public static CityPrison Build(CityScene city)
    {
        var prison = new CityPrison();
        prison.BuildYard();
        prison.Keys = new GameObject("Card keys").AddComponent<CardKeys>();
        if (Assets.Load<GameObject>(CardEffects.PathPrefix + HealCardAbility.HealEffect) is null)
        {
            Assets.RegisterTemplate(CardEffects.PathPrefix + HealCardAbility.HealEffect, HeartCare());
        }
        if (city.Windows is { } windows)
        {
            prison.Wanted = BuildWanted(windows.GameWindow.Transform);
        }
        return prison;
    }

    private void BuildYard()
    {
        var yard = new GameObject("Prison");
        yard.Transform.Position = Center;
        var concrete = new Material(new Color(0.56f, 0.55f, 0.52f), "Prison wall");
        var bars = new Material(new Color(0.16f, 0.17f, 0.2f), "Prison bars");
        var floor = new Material(new Color(0.42f, 0.41f, 0.4f), "Prison floor");
        var edge = HalfYard + 0.25f;
        // Low walls with bars above them all round; the gate on the street side is a barred panel, shut.
        Wall(yard.Transform, concrete, new Vector3(0, 0, edge), new Vector2(edge * 2 + 0.5f, 0.5f));
        Wall(yard.Transform, concrete, new Vector3(0, 0, -edge), new Vector2(edge * 2 + 0.5f, 0.5f));
        Wall(yard.Transform, concrete, new Vector3(-edge, 0, 0), new Vector2(0.5f, edge * 2 + 0.5f));
        Wall(yard.Transform, concrete, new Vector3(edge, 0, 0), new Vector2(0.5f, edge * 2 + 0.5f));
        var barParts = new List<(Mesh, Matrix4x4)>();
        for (var i = -HalfYard; i <= HalfYard + 0.01f; i += 0.6f)
        {
            foreach (var (x, z) in new[] { (i, edge), (i, -edge), (-edge, i), (edge, i) })
            {
                barParts.Add((Cube, Matrix4x4.CreateScale(0.07f, WallHeight - 1.2f, 0.07f) * Matrix4x4.CreateTranslation(x, 1.2f + ((WallHeight - 1.2f) * 0.5f), z)));
            }
        }
        barParts.Add((Cube, Matrix4x4.CreateScale(edge * 2, 0.12f, 0.12f) * Matrix4x4.CreateTranslation(0, WallHeight, edge)));
        barParts.Add((Cube, Matrix4x4.CreateScale(edge * 2, 0.12f, 0.12f) * Matrix4x4.CreateTranslation(0, WallHeight, -edge)));
        barParts.Add((Cube, Matrix4x4.CreateScale(0.12f, 0.12f, edge * 2) * Matrix4x4.CreateTranslation(-edge, WallHeight, 0)));
        barParts.Add((Cube, Matrix4x4.CreateScale(0.12f, 0.12f, edge * 2) * Matrix4x4.CreateTranslation(edge, WallHeight, 0)));
        var barObject = new GameObject("Prison bars");
        barObject.Transform.SetParent(yard.Transform, false);
        barObject.AddComponent<MeshRenderer>().Set(Mesh.Combine(barParts.ToArray(), "Prison bars"), bars);
        var slab = new GameObject("Prison floor");
        slab.Transform.SetParent(yard.Transform, false);
        slab.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        slab.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(HalfYard * 2, 0.06f, HalfYard * 2)), floor);
        // A bunk and a bench in the yard, solid as they look.
        Block(yard.Transform, concrete, "Prison bunk", new Vector3(-HalfYard + 0.6f, 0.3f, 2f), new Vector3(0.9f, 0.6f, 2.2f));
        Block(yard.Transform, concrete, "Prison bench", new Vector3(HalfYard - 0.5f, 0.25f, -2f), new Vector3(0.6f, 0.5f, 2.4f));

        var area = yard.AddComponent<PrisonArea>();
        area.halfSize = new Vector3(HalfYard + 0.3f, WallHeight, HalfYard + 0.3f);
        area.entryPoint = Point(yard.Transform, "Prison entry", new Vector3(0, 0.1f, 0), MathX.Euler(0, 90f, 0));
        // Outside the street-side gate, facing the town.
        area.exitPoint = Point(yard.Transform, "Prison exit", new Vector3(edge + 2.5f, 0.1f, 0), MathX.Euler(0, 90f, 0));
        Area = area;
    }

    private static void Wall(Transform parent, Material material, Vector3 at, Vector2 footprint)
    {
        var size = new Vector3(footprint.X, WallHeight, footprint.Y);
        var wall = new GameObject("Prison wall");
        wall.Transform.SetParent(parent, false);
        wall.Transform.LocalPosition = at + new Vector3(0, WallHeight * 0.5f, 0);
        // Only the lower part is concrete; the bars above it are drawn by the bar mesh but stop a walker all the same.
        wall.AddComponent<BoxCollider>().Size = size;
        var low = new GameObject("Prison wall base");
        low.Transform.SetParent(wall.Transform, false);
        low.Transform.LocalPosition = new Vector3(0, -WallHeight * 0.5f + 0.6f, 0);
        low.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(new Vector3(footprint.X, 1.2f, footprint.Y)), material);
    }

    private static void Block(Transform parent, Material material, string name, Vector3 at, Vector3 size)
    {
        var block = new GameObject(name);
        block.Transform.SetParent(parent, false);
        block.Transform.LocalPosition = at;
        block.AddComponent<MeshRenderer>().Set(MeshBuilder.Box(size), material);
        block.AddComponent<BoxCollider>().Size = size;
    }

    private static Transform Point(Transform parent, string name, Vector3 at, Quaternion facing)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(parent, false);
        point.Transform.LocalPosition = at;
        point.Transform.LocalRotation = facing;
        return point.Transform;
    }

    /// <summary>The heal card's effect: warm pink sparks that rise round the healer and fade.</summary>
    private static GameObject HeartCare()
    {
        var template = GameObject.NewTemplate("Heart care");
        var sparks = template.AddComponent<ParticleSystem>();
        sparks.Material = new Material(new Color(1f, 0.42f, 0.6f, 0.9f), "Heart care") { Unlit = true, RenderQueue = 3000 };
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.Looping = false;
        sparks.Duration = 1.6f;
        sparks.RateOverTime = 0f;
        sparks.Bursts.Add(new ParticleBurst(0f, 24));
        sparks.Bursts.Add(new ParticleBurst(0.5f, 14));
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.45f;
        sparks.StartSpeed = new MinMaxCurve(0.3f, 0.9f);
        sparks.StartLifetime = new MinMaxCurve(0.8f, 1.4f);
        sparks.StartSize = new MinMaxCurve(0.08f, 0.18f);
        sparks.GravityModifier = -0.25f;
        sparks.SizeOverLifetime = new Curve((0, 1f), (1, 0.2f));
        return template;
    }

    /// <summary>The wanted mark: red stars under the HUD's top row, hidden while the player is not wanted.</summary>
    private static UIWanted BuildWanted(Transform hud)
    {
        var rect = WindowKit.Box("Wanted", hud, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -96f), new Vector2(220f, 44f));
        var text = rect.GameObject.AddComponent<UiText>();
        text.FontSize = 34;
        text.Color = new Color(0.95f, 0.2f, 0.16f);
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = TextVerticalAlignment.Middle;
        text.RaycastTarget = false;
        text.RichText = false;
        var holder = new GameObject("Wanted mark");
        holder.Transform.SetParent(hud, false);
        var wanted = holder.AddComponent<UIWanted>();
        wanted.badge = rect.GameObject;
        wanted.levelText = text;
        rect.GameObject.SetActive(false);
        return wanted;
    }
}
