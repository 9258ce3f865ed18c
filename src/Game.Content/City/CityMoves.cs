using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.TestScene;

namespace Game.Content.City;

/// <summary>
/// The park's places to move through, on its north–south path where no tree stands: a grass sledging bank whose
/// two faces are steep enough to slide down, and two low garden walls across the path to vault. Built into the
/// current host's active scene on its main thread.
/// </summary>
public sealed class CityMoves
{
    /// <summary>The bank's faces, degrees: steeper than the slide needs.</summary>
    public const float BankSlope = 18f;

    public const float BankHeight = 1.6f;
    public const float BankWidth = 4.4f;
    public const float BankTop = 1.2f;

    /// <summary>The walls: low enough to vault, thin enough to land behind.</summary>
    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.35f;
    public const float WallWidth = 4.6f;

    private CityMoves()
    {
    }

    /// <summary>The bank's grassy faces and top, with their colliders.</summary>
    public IReadOnlyList<GameObject> Bank { get; private set; } = [];

    /// <summary>The playground: the ladder tower, the garden house's ledge and the benches.</summary>
    public CityPlayground Playground { get; private set; } = null!;

    /// <summary>The low walls.</summary>
    public IReadOnlyList<GameObject> Walls { get; private set; } = [];

    /// <summary>Where the bank's rising face starts (path level) and where its far face ends.</summary>
    public Vector3 BankStart { get; private set; }

    public Vector3 BankEnd { get; private set; }

    public static CityMoves Build(CityScene city)
    {
        ArgumentNullException.ThrowIfNull(city);
        var moves = new CityMoves();
        var park = city.Park.Transform;
        var ground = park.Position;
        var box = MeshBuilder.Box(Vector3.One);
        var turf = new Material(new Color(0.36f, 0.58f, 0.3f), "Bank turf");
        var edge = new Material(new Color(0.46f, 0.38f, 0.28f), "Bank edging");
        var brick = new Material(new Color(0.62f, 0.33f, 0.26f), "Garden wall brick");
        var coping = new Material(new Color(0.72f, 0.7f, 0.66f), "Garden wall coping");

        // The bank on the path's south half: up, a short top, down again, each face a tilted slab.
        var run = BankHeight / MathF.Tan(BankSlope * MathF.PI / 180f);
        var face = BankHeight / MathF.Sin(BankSlope * MathF.PI / 180f);
        var startZ = -3.4f;
        var topStart = startZ - run;
        var topEnd = topStart - BankTop;
        var endZ = topEnd - run;
        var tilt = BankSlope * MathF.PI / 180f;
        var bank = new List<GameObject>
        {
            Slab("Sledging bank north face", park, ground + new Vector3(0, BankHeight * 0.5f, (startZ + topStart) * 0.5f), face, Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt), box, turf),
            Slab("Sledging bank top", park, ground + new Vector3(0, BankHeight, (topStart + topEnd) * 0.5f), BankTop, Quaternion.Identity, box, turf),
            Slab("Sledging bank south face", park, ground + new Vector3(0, BankHeight * 0.5f, (topEnd + endZ) * 0.5f), face, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tilt), box, turf),
        };

        // Timber edging along both sides, so the bank reads as made, not as a glitch in the lawn.
        foreach (var side in new[] { -1f, 1f })
        {
            var rail = new GameObject(side < 0 ? "Bank edging W" : "Bank edging E");
            rail.Transform.SetParent(park, worldPositionStays: false);
            rail.Transform.Position = ground + new Vector3(side * (BankWidth * 0.5f + 0.08f), BankHeight * 0.5f, (startZ + endZ) * 0.5f);
            rail.Transform.LocalScale = new Vector3(0.16f, BankHeight + 0.1f, startZ - endZ);
            rail.AddComponent<MeshRenderer>().Set(box, edge);
        }

        moves.Bank = bank;
        moves.BankStart = ground + new Vector3(0, 0, startZ);
        moves.BankEnd = ground + new Vector3(0, 0, endZ);

        // Two garden walls across the path's north half, far enough apart to land and vault again.
        var walls = new List<GameObject>();
        foreach (var z in new[] { 5f, 9.5f })
        {
            var wall = new GameObject($"Garden wall {walls.Count + 1}");
            wall.Transform.SetParent(park, worldPositionStays: false);
            wall.Transform.Position = ground + new Vector3(0, (WallHeight - 0.06f) * 0.5f, z);
            wall.Transform.LocalScale = new Vector3(WallWidth, WallHeight - 0.06f, WallThickness);
            wall.AddComponent<MeshRenderer>().Set(box, brick);
            var cap = new GameObject(wall.Name + " coping");
            cap.Transform.SetParent(park, worldPositionStays: false);
            cap.Transform.Position = ground + new Vector3(0, WallHeight - 0.03f, z);
            cap.Transform.LocalScale = new Vector3(WallWidth + 0.1f, 0.06f, WallThickness + 0.08f);
            cap.AddComponent<MeshRenderer>().Set(box, coping);
            var solid = new GameObject(wall.Name + " solid");
            solid.Transform.SetParent(park, worldPositionStays: false);
            solid.Transform.Position = ground + new Vector3(0, WallHeight * 0.5f, z);
            solid.AddComponent<BoxCollider>().Size = new Vector3(WallWidth + 0.1f, WallHeight, WallThickness + 0.08f);
            walls.Add(wall);
        }

        moves.Walls = walls;
        moves.Playground = CityPlayground.Build(park);
        return moves;
    }

    /// <summary>A slab of the bank <paramref name="length"/> long down its face, 0.3 m thick, its top surface at <paramref name="center"/>.</summary>
    private static GameObject Slab(string name, Transform parent, Vector3 center, float length, Quaternion tilt, Mesh box, Material material)
    {
        var slab = new GameObject(name);
        slab.Transform.SetParent(parent, worldPositionStays: false);
        slab.Transform.Rotation = tilt;
        slab.Transform.Position = center - Vector3.Transform(new Vector3(0, 0.15f, 0), tilt);
        slab.Transform.LocalScale = new Vector3(BankWidth, 0.3f, length);
        slab.AddComponent<MeshRenderer>().Set(box, material);
        slab.AddComponent<BoxCollider>();
        return slab;
    }
}
