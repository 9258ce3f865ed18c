using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Humanoid;
using Zyvel.GameNetwork.General;

namespace Game.Content.TestScene;

/// <summary>
/// The scene the game opens until sign-in and the city exist: a ground with a ramp, a few box buildings in
/// different colours, loose crates, a person walked with WASD relative to the camera (Space jumps; it pushes
/// the crates, clicks at each stride and keeps its feet on the ramp's slope), a follow camera behind and
/// above it, a light and a status line. Built into the current host's active scene on its main thread.
/// </summary>
public sealed class ProceduralTestScene
{
    /// <summary>Name under which <see cref="Register"/> puts the scene.</summary>
    public const string SceneName = "TestScene";

    public static readonly Color GroundColor = new(0.36f, 0.52f, 0.32f);
    public static readonly Color SkyColor = new(0.53f, 0.70f, 0.90f);
    public static readonly Color SunColor = new(1f, 0.96f, 0.88f);
    public static readonly Color AmbientColor = new(0.38f, 0.40f, 0.45f);

    /// <summary>Pitch 50 degrees down, turned 30 degrees to the left.</summary>
    public static readonly Vector3 SunEuler = new(50f, -30f, 0f);

    /// <summary>The buildings: centre of the base, size and colour. The red one stands right of the start, the blue one left.</summary>
    public static readonly IReadOnlyList<(string Name, Vector3 Base, Vector3 Size, Color Color)> BuildingPlan =
    [
        ("Red building", new Vector3(9f, 0f, 14f), new Vector3(5f, 8f, 5f), new Color(0.80f, 0.22f, 0.20f)),
        ("Blue building", new Vector3(-10f, 0f, 18f), new Vector3(6f, 12f, 6f), new Color(0.22f, 0.36f, 0.80f)),
        ("Yellow building", new Vector3(3f, 0f, 34f), new Vector3(8f, 6f, 6f), new Color(0.85f, 0.75f, 0.25f)),
        ("Grey tower", new Vector3(-4f, 0f, 46f), new Vector3(6f, 18f, 6f), new Color(0.60f, 0.60f, 0.62f)),
        ("White block", new Vector3(22f, 0f, -12f), new Vector3(7f, 5f, 9f), new Color(0.90f, 0.90f, 0.88f)),
        ("Purple block", new Vector3(-22f, 0f, -16f), new Vector3(6f, 9f, 6f), new Color(0.55f, 0.30f, 0.65f)),
    ];

    public static readonly Color CrateColor = new(0.62f, 0.45f, 0.26f);

    /// <summary>Loose crates the capsule can push: centre and edge length. None stands on the straight line ahead of the start.</summary>
    public static readonly IReadOnlyList<(Vector3 Center, float Size)> CratePlan =
    [
        (new Vector3(2.5f, 0.5f, 6f), 1f),
        (new Vector3(-2.5f, 0.6f, 7f), 1.2f),
        (new Vector3(3.5f, 0.4f, 2f), 0.8f),
        (new Vector3(-4f, 0.5f, 3f), 1f),
        (new Vector3(2.5f, 1.5f, 6f), 1f),
    ];

    /// <summary>Kilograms per cubic metre of a crate.</summary>
    public const float CrateDensity = 40f;

    public static readonly Color RampColor = new(0.55f, 0.52f, 0.48f);

    /// <summary>The ramp behind and left of the start: its centre, size and tilt (degrees about X; it rises toward +Z).</summary>
    public static readonly (Vector3 Center, Vector3 Size, float Tilt) RampPlan = (new Vector3(-7f, 0.55f, -9f), new Vector3(4f, 0.4f, 9f), -12f);

    /// <summary>The layer of the walker's body: its ground ray looks past it.</summary>
    public const int PlayerLayer = 2;

    private ProceduralTestScene(GameObject ground, GameObject player, HumanoidModel figure, GameObject ramp, Camera camera, Light sun, IReadOnlyList<GameObject> buildings, IReadOnlyList<GameObject> crates, StatusLine status)
    {
        Figure = figure;
        Ramp = ramp;
        Ground = ground;
        Crates = crates;
        Player = player;
        Camera = camera;
        Sun = sun;
        Buildings = buildings;
        Status = status;
    }

    public GameObject Ground { get; }

    public GameObject Player { get; }

    /// <summary>The person the player sees: a character model under <see cref="Player"/>, its feet on the ground.</summary>
    public HumanoidModel Figure { get; }

    public GameObject Ramp { get; }

    public Camera Camera { get; }

    public Light Sun { get; }

    public IReadOnlyList<GameObject> Buildings { get; }

    public IReadOnlyList<GameObject> Crates { get; }

    public StatusLine Status { get; }

    /// <summary>The door, the lamp and the moving platform.</summary>
    public TestSceneFixtures Fixtures { get; private set; } = null!;

    /// <summary>Registers a builder of the scene under <see cref="SceneName"/> with the current host.</summary>
    public static void Register(string serverAddress) => SceneManager.Register(SceneName, _ => Build(serverAddress));

    /// <summary>Builds the scene into the current host's active scene.</summary>
    public static ProceduralTestScene Build(string serverAddress)
    {
        ArgumentNullException.ThrowIfNull(serverAddress);
        RenderSettings.AmbientColor = AmbientColor;
        // This is the game's scene: the world session shows other players' objects only, not our own mirrored.
        WorldSceneSettings.AddToGameScene();

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(400f, 400f, 20, 20), new Material(GroundColor, "Ground")).IsStatic = true;
        // A slab under the drawn plane, so that nothing that rests on it sinks into its edge.
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(400f, 1f, 400f);
        groundCollider.Center = new Vector3(0f, -0.5f, 0f);

        var boxMesh = MeshBuilder.Box(Vector3.One);
        var buildings = new List<GameObject>();
        foreach (var (name, basePoint, size, color) in BuildingPlan)
        {
            var building = new GameObject(name);
            building.Transform.Position = basePoint + new Vector3(0, size.Y * 0.5f, 0);
            building.Transform.LocalScale = size;
            building.AddComponent<MeshRenderer>().Set(boxMesh, new Material(color, name)).IsStatic = true;
            building.AddComponent<BoxCollider>();
            buildings.Add(building);
        }

        var crateMaterial = new Material(CrateColor, "Crate");
        var crates = new List<GameObject>();
        for (var i = 0; i < CratePlan.Count; i++)
        {
            var (center, edge) = CratePlan[i];
            var crate = new GameObject($"Crate {i + 1}");
            crate.Transform.Position = center;
            crate.Transform.LocalScale = new Vector3(edge);
            crate.AddComponent<MeshRenderer>().Set(boxMesh, crateMaterial);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = CrateDensity * edge * edge * edge;
            crates.Add(crate);
        }

        var ramp = new GameObject("Ramp");
        ramp.Transform.Position = RampPlan.Center;
        ramp.Transform.Rotation = MathX.Euler(RampPlan.Tilt, 0, 0);
        ramp.Transform.LocalScale = RampPlan.Size;
        ramp.AddComponent<MeshRenderer>().Set(boxMesh, new Material(RampColor, "Ramp")).IsStatic = true;
        ramp.AddComponent<BoxCollider>();

        var player = new GameObject("Player") { Tag = "Player", Layer = PlayerLayer };
        player.Transform.Position = new Vector3(0, 1f, 0);
        // The person stands with its feet at the bottom of the capsule that walks and pushes.
        var figure = HumanoidBuilder.Build(HumanoidLook.Average, "Figure", player.Transform);
        figure.Transform.LocalPosition = new Vector3(0, -1f, 0);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        // Kinematic: the walk decides where the capsule goes, and whatever loose thing is in the way moves.
        var body = player.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 80f;
        var walker = player.AddComponent<TestWalker>();
        player.AddComponent<StepSounds>();
        player.AddComponent<WalkerAnimation>().Model = figure.Animator;

        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = MathX.Euler(SunEuler);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = SunColor;
        sun.Intensity = 1f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SkyColor;
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 500f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.Target = player.Transform;
        follow.SnapToTarget();
        walker.View = camera.Transform;

        var statusObject = new GameObject("Status");
        var status = statusObject.AddComponent<StatusLine>();
        status.Player = player.Transform;
        status.ServerAddress = serverAddress;

        var fixtures = TestSceneFixtures.Build(player.Transform, boxMesh, crateMaterial);
        return new ProceduralTestScene(ground, player, figure, ramp, camera, sun, buildings, crates, status) { Fixtures = fixtures };
    }
}
