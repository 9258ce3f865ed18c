using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.TestScene;
using Game.Core;
using Game.Places.Benches;
using Game.Places.Ladders;

namespace Game.Content.City;

/// <summary>
/// The park's playground along its east–west path: a timber lookout tower whose platform is reached by a ladder, a
/// little garden house with a flat roof whose edge a player can take hold of and climb onto, and two park benches
/// by the path. Built into the current host's active scene on its main thread.
/// </summary>
public sealed class CityPlayground
{
    public const float TowerHeight = 3f;
    public const float TowerSide = 2.2f;
    public const float HouseHeight = 2.2f;
    public const float BenchLength = 1.9f;

    private static readonly Mesh Box = MeshBuilder.Box(Vector3.One);

    private CityPlayground()
    {
    }

    public Ladder Ladder { get; private set; } = null!;

    /// <summary>The garden house whose roof edge is the ledge.</summary>
    public GameObject House { get; private set; } = null!;

    public IReadOnlyList<Bench> Benches { get; private set; } = [];

    /// <summary>Where a player stands to climb the ladder, facing it.</summary>
    public Vector3 LadderFoot => Ladder.PointAt(0f);

    /// <summary>The middle of the house's south face (toward the path) at ground level, where its roof edge is taken hold of.</summary>
    public Vector3 HouseFace { get; private set; }

    public static CityPlayground Build(Transform park)
    {
        ArgumentNullException.ThrowIfNull(park);
        var playground = new CityPlayground();
        var ground = park.Position;
        var half = CityScene.BlockSize * 0.5f;
        playground.Ladder = BuildTower(park, ground + new Vector3(-half + 3.2f, 0, 0));
        playground.House = BuildHouse(park, ground + new Vector3(half - 3.6f, 0, 0), out var face);
        playground.HouseFace = face;
        playground.Benches =
        [
            BuildBench(park, ground + new Vector3(-5.5f, 0, 1.9f), "park.bench.west"),
            BuildBench(park, ground + new Vector3(5.5f, 0, 1.9f), "park.bench.east"),
        ];
        return playground;
    }

    /// <summary>A timber tower: four posts, a plank platform with a rail on three sides, a little roof, and a ladder up its east side.</summary>
    private static Ladder BuildTower(Transform park, Vector3 at)
    {
        var timber = new Material(new Color(0.55f, 0.38f, 0.22f), "Tower timber");
        var planks = new Material(new Color(0.68f, 0.52f, 0.33f), "Tower planks");
        var roofing = new Material(new Color(0.42f, 0.18f, 0.14f), "Tower roof");
        var tower = new GameObject("Lookout tower");
        tower.Transform.SetParent(park, worldPositionStays: false);
        tower.Transform.Position = at;
        var s = TowerSide * 0.5f;
        foreach (var (x, z) in new[] { (-s, -s), (s, -s), (-s, s), (s, s) })
        {
            Shape("Tower post", tower.Transform, new Vector3(x, (TowerHeight + 2.2f) * 0.5f, z), new Vector3(0.16f, TowerHeight + 2.2f, 0.16f), timber, solid: true);
        }

        Shape("Tower platform", tower.Transform, new Vector3(0, TowerHeight - 0.08f, 0), new Vector3(TowerSide + 0.1f, 0.16f, TowerSide + 0.1f), planks, solid: true);
        // Rails on the north, east and west; the south, toward the path, stays open for the ladder.
        Shape("Tower rail N", tower.Transform, new Vector3(0, TowerHeight + 0.5f, s), new Vector3(TowerSide, 0.08f, 0.08f), timber, solid: false);
        Shape("Tower rail E", tower.Transform, new Vector3(s, TowerHeight + 0.5f, 0), new Vector3(0.08f, 0.08f, TowerSide), timber, solid: false);
        Shape("Tower rail W", tower.Transform, new Vector3(-s, TowerHeight + 0.5f, 0), new Vector3(0.08f, 0.08f, TowerSide), timber, solid: false);
        Solid("Tower rail guard N", tower.Transform, new Vector3(0, TowerHeight + 0.5f, s), new Vector3(TowerSide, 1f, 0.1f));
        Solid("Tower rail guard E", tower.Transform, new Vector3(s, TowerHeight + 0.5f, 0), new Vector3(0.1f, 1f, TowerSide));
        Solid("Tower rail guard W", tower.Transform, new Vector3(-s, TowerHeight + 0.5f, 0), new Vector3(0.1f, 1f, TowerSide));
        for (var i = 0; i < 3; i++)
        {
            var y = TowerHeight + 0.15f + i * 0.12f;
            Shape("Tower board", tower.Transform, new Vector3(0, y, s), new Vector3(TowerSide, 0.05f, 0.03f), planks, solid: false);
            Shape("Tower board", tower.Transform, new Vector3(s, y, 0), new Vector3(0.03f, 0.05f, TowerSide), planks, solid: false);
            Shape("Tower board", tower.Transform, new Vector3(-s, y, 0), new Vector3(0.03f, 0.05f, TowerSide), planks, solid: false);
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var roof = Shape("Tower roof", tower.Transform, new Vector3(side * s * 0.5f, TowerHeight + 2.35f, 0), new Vector3(TowerSide * 0.62f, 0.08f, TowerSide + 0.4f), roofing, solid: false);
            roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.5f);
        }

        // The ladder up the south side, from the path: two rails and round rungs, rising past the platform as handholds.
        var ladderObject = new GameObject("Tower ladder");
        ladderObject.Transform.SetParent(tower.Transform, worldPositionStays: false);
        ladderObject.Transform.LocalPosition = new Vector3(0, 0, -s - 0.06f);
        ladderObject.Transform.LocalRotation = MathX.LookRotation(-Vector3.UnitZ);
        var foot = new GameObject("Ladder foot");
        foot.Transform.SetParent(ladderObject.Transform, worldPositionStays: false);
        var top = new GameObject("Ladder top");
        top.Transform.SetParent(ladderObject.Transform, worldPositionStays: false);
        top.Transform.LocalPosition = new Vector3(0, TowerHeight + 0.9f, 0);
        var exit = new GameObject("Ladder exit");
        exit.Transform.SetParent(tower.Transform, worldPositionStays: false);
        exit.Transform.LocalPosition = new Vector3(0, TowerHeight, -s + 0.55f);
        var ladder = ladderObject.AddComponent<Ladder>();
        ladder.foot = foot.Transform;
        ladder.top = top.Transform;
        ladder.exit = exit.Transform;
        ladder.rungSpacing = 0.3f;
        ladder.halfWidth = 0.26f;
        ladder.standOff = 0.38f;
        ladder.climbSpeed = 1.6f;
        ladder.topReach = 1.05f;
        var length = TowerHeight + 0.9f;
        // In the ladder's own frame z points away from the tower, x along the rungs.
        foreach (var x in new[] { -ladder.halfWidth, ladder.halfWidth })
        {
            Shape("Ladder rail", ladderObject.Transform, new Vector3(x, length * 0.5f, 0), new Vector3(0.06f, length, 0.07f), timber, solid: false);
        }

        for (var i = 0; i < ladder.RungCount; i++)
        {
            Shape("Ladder rung", ladderObject.Transform, new Vector3(0, ladder.RungHeight(i), 0), new Vector3(ladder.halfWidth * 2f, 0.045f, 0.045f), planks, solid: false);
        }

        // Its volume: the column in front of the rungs and the landing on the platform.
        var volume = ladderObject.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, (length + 1f) * 0.5f, -0.1f);
        volume.Size = new Vector3(1.4f, length + 1.4f, 2.4f);
        return ladder;
    }

    /// <summary>A garden house of painted boards with a door, a window and a flat felt roof whose edge is within reach.</summary>
    private static GameObject BuildHouse(Transform park, Vector3 at, out Vector3 face)
    {
        var boards = new Material(new Color(0.36f, 0.52f, 0.46f), "Garden house boards");
        var trim = new Material(new Color(0.9f, 0.88f, 0.8f), "Garden house trim");
        var felt = new Material(new Color(0.22f, 0.22f, 0.24f), "Garden house roof");
        var glass = new Material(new Color(0.55f, 0.7f, 0.8f), "Garden house window");
        const float width = 3f;
        const float depth = 2.6f;
        var house = new GameObject("Garden house");
        house.Transform.SetParent(park, worldPositionStays: false);
        house.Transform.Position = at;
        Shape("Garden house walls", house.Transform, new Vector3(0, HouseHeight * 0.5f - 0.03f, 0), new Vector3(width, HouseHeight - 0.06f, depth), boards, solid: false);
        Solid("Garden house solid", house.Transform, new Vector3(0, HouseHeight * 0.5f, 0), new Vector3(width + 0.1f, HouseHeight, depth + 0.1f));
        Shape("Garden house roof", house.Transform, new Vector3(0, HouseHeight - 0.03f, 0), new Vector3(width + 0.1f, 0.06f, depth + 0.1f), felt, solid: false);
        Shape("Garden house door", house.Transform, new Vector3(0.7f, 0.95f, -depth * 0.5f - 0.01f), new Vector3(0.8f, 1.8f, 0.03f), trim, solid: false);
        Shape("Garden house window", house.Transform, new Vector3(-0.7f, 1.3f, -depth * 0.5f - 0.01f), new Vector3(0.7f, 0.6f, 0.03f), glass, solid: false);
        foreach (var y in new[] { 0.05f, HouseHeight - 0.12f })
        {
            Shape("Garden house trim", house.Transform, new Vector3(0, y, -depth * 0.5f - 0.015f), new Vector3(width, 0.08f, 0.03f), trim, solid: false);
        }

        face = at + new Vector3(0, 0, -depth * 0.5f - 0.05f);
        return house;
    }

    /// <summary>A slatted park bench on two cast-iron frames, facing the path to its south; the slot offers a seat.</summary>
    private static Bench BuildBench(Transform park, Vector3 at, string id)
    {
        var wood = new Material(new Color(0.6f, 0.4f, 0.22f), "Bench slats");
        var iron = new Material(new Color(0.16f, 0.17f, 0.18f), "Bench iron");
        var go = new GameObject("Park bench " + id);
        go.Transform.SetParent(park, worldPositionStays: false);
        go.Transform.Position = at;
        go.AddComponent<UniversalStaticGameObject>().uniqueId = id;
        const float seat = 0.45f;
        for (var i = 0; i < 3; i++)
        {
            Shape("Bench seat slat", go.Transform, new Vector3(0, seat, -0.16f + i * 0.14f), new Vector3(BenchLength, 0.04f, 0.11f), wood, solid: false);
        }

        for (var i = 0; i < 2; i++)
        {
            var back = Shape("Bench back slat", go.Transform, new Vector3(0, seat + 0.22f + i * 0.16f, 0.24f + i * 0.03f), new Vector3(BenchLength, 0.1f, 0.035f), wood, solid: false);
            back.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f);
        }

        foreach (var x in new[] { -BenchLength * 0.5f + 0.15f, BenchLength * 0.5f - 0.15f })
        {
            Shape("Bench leg front", go.Transform, new Vector3(x, seat * 0.5f, -0.2f), new Vector3(0.05f, seat, 0.05f), iron, solid: false);
            Shape("Bench leg back", go.Transform, new Vector3(x, (seat + 0.55f) * 0.5f, 0.25f), new Vector3(0.05f, seat + 0.55f, 0.05f), iron, solid: false);
            Shape("Bench arm", go.Transform, new Vector3(x, seat + 0.22f, 0.02f), new Vector3(0.05f, 0.04f, 0.5f), iron, solid: false);
        }

        Solid("Bench solid", go.Transform, new Vector3(0, seat * 0.5f, 0.05f), new Vector3(BenchLength, seat + 0.02f, 0.55f));
        var from = new GameObject("Bench seat line from");
        from.Transform.SetParent(go.Transform, worldPositionStays: false);
        // The seat line runs west to east, so its sitters face south, to the path.
        from.Transform.LocalPosition = new Vector3(BenchLength * 0.5f - 0.1f, seat, -0.05f);
        var to = new GameObject("Bench seat line to");
        to.Transform.SetParent(go.Transform, worldPositionStays: false);
        to.Transform.LocalPosition = new Vector3(-BenchLength * 0.5f + 0.1f, seat, -0.05f);
        var volume = go.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0, 1f, -0.6f);
        volume.Size = new Vector3(BenchLength + 0.8f, 2f, 1.8f);
        var bench = go.AddComponent<Bench>();
        bench.from = from.Transform;
        bench.to = to.Transform;
        bench.seatWidth = 0.6f;
        bench.seatHeight = seat;
        bench.footAhead = 0.4f;
        bench.title = Bench.TitleKey;
        return bench;
    }

    private static GameObject Shape(string name, Transform parent, Vector3 at, Vector3 size, Material material, bool solid)
    {
        var shape = new GameObject(name);
        shape.Transform.SetParent(parent, worldPositionStays: false);
        shape.Transform.LocalPosition = at;
        shape.Transform.LocalScale = size;
        shape.AddComponent<MeshRenderer>().Set(Box, material);
        if (solid)
        {
            shape.AddComponent<BoxCollider>();
        }

        return shape;
    }

    private static void Solid(string name, Transform parent, Vector3 at, Vector3 size)
    {
        var shape = new GameObject(name);
        shape.Transform.SetParent(parent, worldPositionStays: false);
        shape.Transform.LocalPosition = at;
        shape.AddComponent<BoxCollider>().Size = size;
    }
}
