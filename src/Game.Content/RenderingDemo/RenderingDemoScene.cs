using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.TestScene;
using Game.Core;
using Game.Effects;

namespace Game.Content.RenderingDemo;

/// <summary>
/// The test scene dressed to show the renderer: a procedural sky with clouds and fog, a day that turns to
/// night (windows light up, street lamps come on), a map in the corner drawn by a top-down camera into a
/// render texture, chimney smoke and a fountain of coins, a ball trailing a streak, a dashed route on the
/// street, shop signs that turn to the camera, paint splats that land, drape over the speed bumps and fade
/// (each with a puff of paint from a pool of particle systems), a mural painted in vertex colours, and crates
/// tinted through property blocks. Built into the current host's active scene on its main thread.
/// </summary>
public sealed class RenderingDemoScene
{
    /// <summary>The game's layers the scene puts things on.</summary>
    public const int GroundLayer = GameLayers.Ground;
    public const int CharacterLayer = GameLayers.Character;
    public const int MiniMapLayer = GameLayers.MiniMap;

    /// <summary>Pixels of the map texture a side.</summary>
    public const int MapTextureSize = 200;

    public static readonly Color WindowGlass = new(0.14f, 0.18f, 0.24f);
    public static readonly Color WindowGlow = new(1f, 0.78f, 0.42f);
    public static readonly Color MapBackground = new(0.12f, 0.14f, 0.13f);
    public static readonly Color MarkerColor = new(1f, 0.55f, 0.1f);

    private RenderingDemoScene(ProceduralTestScene city)
    {
        City = city;
    }

    public ProceduralTestScene City { get; }

    public MiniMapView MiniMap { get; private set; } = null!;

    /// <summary>The screen canvas that holds the map and the covering window.</summary>
    public Canvas Canvas { get; private set; } = null!;

    public Camera MapCamera { get; private set; } = null!;

    public DayNightCycle Day { get; private set; } = null!;

    public ParticleSystem Smoke { get; private set; } = null!;

    public ParticleSystem Coins { get; private set; } = null!;

    public TrailRenderer Trail { get; private set; } = null!;

    public LineRenderer Route { get; private set; } = null!;

    public SplatPainter Splats { get; private set; } = null!;

    /// <summary>How many street lamps are lit at once, nearest first.</summary>
    public const int LampBudget = 4;

    /// <summary>Metres within which a lamp shines fully; 10 m further on it is dark.</summary>
    public const int LampFullDistance = 16;

    /// <summary>The game's effects: paint marks, the ribbon route, the scan pulse, coins flying in, the hurt edge.</summary>
    public EffectsShowcase Effects { get; private set; } = null!;

    public OptiLightManager LightBudget { get; private set; } = null!;

    /// <summary>One group per street lamp, its light following the group within the budget.</summary>
    public IReadOnlyList<OptiLightGroup> LampGroups { get; private set; } = [];

    public IReadOnlyList<SpriteRenderer> Signs { get; private set; } = [];

    public IReadOnlyList<MeshRenderer> Windows { get; private set; } = [];

    /// <summary>Humps across the street that the splats drape over.</summary>
    public IReadOnlyList<MeshRenderer> Bumps { get; private set; } = [];

    /// <summary>A band of colours on the red building's face, drawn by the vertex-colour shader.</summary>
    public MeshRenderer Mural { get; private set; } = null!;

    /// <summary>Builds the scene into the current host's active scene.</summary>
    public static RenderingDemoScene Build(string serverAddress)
    {
        // The game names its layers at start-up; a scene built without it (a test's host) names them here.
        GameLayers.Install();
        var city = ProceduralTestScene.Build(serverAddress);
        var scene = new RenderingDemoScene(city);
        city.Ground.Layer = GroundLayer;
        city.Player.Layer = CharacterLayer;

        var camera = city.Camera;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.CullingMask = ~(1 << MiniMapLayer);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.011f;
        RenderSettings.SkyTint = Color.White;

        scene.Windows = BuildWindows();
        var lamps = BuildLamps();
        scene.Day = new GameObject("Day and night").AddComponent<DayNightCycle>();
        scene.Day.Sun = city.Sun;
        scene.Day.View = camera;
        scene.Day.LampGroups.AddRange(lamps);
        scene.LampGroups = lamps;
        // Only the nearest lamps are lit, and none far up the street: the budget the city's lamps keep on phones.
        scene.LightBudget = new GameObject("Light budget").AddComponent<OptiLightManager>();
        scene.LightBudget.Budget = LampBudget;
        scene.LightBudget.FullDistance = LampFullDistance;
        scene.Day.Apply();

        var canvas = new GameObject("Screen").AddComponent<Canvas>();
        scene.Canvas = canvas;
        scene.BuildMap(canvas);
        scene.Day.Map = scene.MiniMap;
        scene.Day.Canvas = canvas;
        scene.BuildEffects();
        scene.Effects = EffectsShowcase.Build(city.Player.Transform, canvas, scene.Coins.Transform.Position, GroundLayer);
        scene.Effects.GradedView = camera;
        scene.BuildSigns();
        scene.Bumps = BuildSpeedBumps();
        scene.Mural = BuildMural();
        TintCrates(city);
        return scene;
    }

    private void BuildMap(Canvas canvas)
    {
        var mapObject = new GameObject("Map camera");
        MapCamera = mapObject.AddComponent<Camera>();
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = 45f;
        MapCamera.NearClipPlane = 1f;
        MapCamera.FarClipPlane = 600f;
        MapCamera.CullingMask = (1 << LayerMask.DefaultLayer) | (1 << GroundLayer) | (1 << MiniMapLayer);
        MapCamera.ClearFlags = CameraClearFlags.SolidColor;
        MapCamera.BackgroundColor = MapBackground;
        // It draws only when the map asks.
        MapCamera.Enabled = false;

        // The player's arrow on the map: high above the player, seen only by the map camera.
        var marker = new GameObject("Map marker") { Layer = MiniMapLayer };
        marker.Transform.SetParent(City.Player.Transform, worldPositionStays: false);
        marker.Transform.LocalPosition = new Vector3(0, 30f, 0);
        var arrow = marker.AddComponent<MeshRenderer>();
        arrow.Mesh = MeshBuilder.Cylinder(2.2f, 0.2f, 20);
        arrow.Material = new Material(MarkerColor, "Map marker") { Unlit = true };

        MiniMap = new GameObject("Mini map").AddComponent<MiniMapView>();
        MiniMap.MapCamera = MapCamera;
        MiniMap.Follow = City.Player.Transform;
        MiniMap.Bind(MapTextureSize, canvas);
    }

    private void BuildEffects()
    {
        var soft = DemoTextures.SoftDisc(64);

        // Smoke from the grey tower's roof: drifts up, grows and thins out.
        var tower = ProceduralTestScene.BuildingPlan[3];
        var smokeObject = new GameObject("Chimney smoke");
        smokeObject.Transform.Position = tower.Base + new Vector3(1.5f, tower.Size.Y + 0.4f, 1f);
        smokeObject.Transform.Rotation = MathX.Euler(-90, 0, 0);
        Smoke = smokeObject.AddComponent<ParticleSystem>();
        Smoke.Material = new Material(new Color(0.55f, 0.55f, 0.58f), "Smoke") { Unlit = true, RenderQueue = 3000, MainTexture = soft };
        Smoke.SimulationSpace = SimulationSpace.World;
        Smoke.Shape = ParticleShape.Cone;
        Smoke.ShapeRadius = 0.4f;
        Smoke.ShapeAngle = 12f;
        Smoke.RateOverTime = 14f;
        Smoke.StartLifetime = new MinMaxCurve(4f, 6f);
        Smoke.StartSpeed = new MinMaxCurve(1.1f, 1.8f);
        Smoke.StartSize = new MinMaxCurve(1.2f, 2f);
        Smoke.StartRotation = new MinMaxCurve(0f, MathF.Tau);
        Smoke.GravityModifier = -0.02f;
        Smoke.SizeOverLifetime = Curve.Linear(0.6f, 2.4f);
        var smokeFade = new Gradient();
        smokeFade.AddColorKey(0, new Color(0.9f, 0.9f, 0.92f));
        smokeFade.AddColorKey(1, new Color(0.6f, 0.6f, 0.65f));
        smokeFade.AddAlphaKey(0, 0f);
        smokeFade.AddAlphaKey(0.12f, 0.7f);
        smokeFade.AddAlphaKey(1, 0f);
        Smoke.ColorOverLifetime = smokeFade;

        // A fountain of coins by the start: a burst every couple of seconds, falling back.
        var fountain = new GameObject("Coin fountain");
        fountain.Transform.Position = new Vector3(-3.5f, 0.2f, 11f);
        fountain.Transform.Rotation = MathX.Euler(-90, 0, 0);
        Coins = fountain.AddComponent<ParticleSystem>();
        Coins.Material = new Material(new Color(1f, 0.82f, 0.25f), "Coins") { Unlit = true, RenderQueue = 3000, BlendMode = BlendMode.Additive, MainTexture = soft };
        Coins.SimulationSpace = SimulationSpace.World;
        Coins.Duration = 2.5f;
        Coins.RateOverTime = 0f;
        Coins.Bursts.Add(new ParticleBurst(0f, 36));
        Coins.Bursts.Add(new ParticleBurst(1.2f, 14, Cycles: 3, Interval: 0.15f));
        Coins.Shape = ParticleShape.Cone;
        Coins.ShapeRadius = 0.2f;
        Coins.ShapeAngle = 28f;
        Coins.StartSpeed = new MinMaxCurve(5f, 7.5f);
        Coins.StartLifetime = new MinMaxCurve(1.2f, 1.7f);
        Coins.StartSize = new MinMaxCurve(0.3f, 0.45f);
        Coins.StartColor = new MinMaxGradient(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.65f, 0.15f));
        Coins.GravityModifier = 1f;
        Coins.SizeOverLifetime = new Curve((0, 1f), (0.8f, 1f), (1, 0f));

        // A glowing ball flying round the square, drawing a streak behind it.
        var ball = new GameObject("Streak ball");
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = MeshBuilder.Sphere(0.3f, 10, 16);
        ballRenderer.Material = new Material(new Color(0.6f, 0.95f, 1f), "Streak ball") { Unlit = true };
        var orbit = ball.AddComponent<Orbiter>();
        orbit.Center = new Vector3(6f, 0, 7f);
        orbit.Radius = 4.5f;
        orbit.Place();
        Trail = ball.AddComponent<TrailRenderer>();
        Trail.Material = new Material(Color.White, "Streak") { Unlit = true, RenderQueue = 3000, BlendMode = BlendMode.Additive };
        Trail.Time = 1.1f;
        Trail.MinVertexDistance = 0.15f;
        Trail.WidthMultiplier = 0.55f;
        Trail.WidthCurve = Curve.Linear(1f, 0f);
        Trail.ColorGradient = Gradient.FromTo(new Color(0.55f, 0.95f, 1f, 1f), new Color(0.6f, 0.2f, 1f, 0f));

        // The route to the yellow building, dashed along the street.
        var routeObject = new GameObject("Route");
        routeObject.Transform.Rotation = MathX.Euler(-90, 0, 0);
        Route = routeObject.AddComponent<LineRenderer>();
        var dashes = new Material(new Color(0.35f, 0.95f, 1f, 0.9f), "Route") { Unlit = true, RenderQueue = 3000, MainTexture = DemoTextures.Dash() };
        dashes.SetVector(Material.BaseMapTilingProperty, new Vector4(0.6f, 1f, 0f, 0f));
        Route.Material = dashes;
        Route.Alignment = LineAlignment.TransformZ;
        Route.TextureMode = LineTextureMode.Tile;
        Route.WidthMultiplier = 0.5f;
        Route.SortingOrder = -2;
        var route = new List<Vector3>();
        for (var i = 0; i <= 24; i++)
        {
            var t = i / 24f;
            // A gentle S from the start to the yellow building's door.
            route.Add(new Vector3(MathF.Sin(t * MathF.PI) * 1.6f + t * 3f, 0.04f, 1.5f + t * 29f));
        }
        Route.SetPositions(route.ToArray());

        Splats = new GameObject("Paint").AddComponent<SplatPainter>();
        Splats.Around = City.Player.Transform;
        Splats.Material = new Material(Color.White, "Splat") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, MainTexture = DemoTextures.Splat(3) };
        var puffMaterial = new Material(Color.White, "Paint puff") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, MainTexture = soft };
        Splats.Puffs = new ParticleSystemPool(() => PaintPuff(puffMaterial), maxSystems: 6);
    }

    /// <summary>A short splash of droplets thrown up off the surface and falling back, fading as they go.</summary>
    private static ParticleSystem PaintPuff(Material material)
    {
        var puff = new GameObject("Paint puff").AddComponent<ParticleSystem>();
        puff.Material = material;
        puff.SimulationSpace = SimulationSpace.World;
        puff.Looping = false;
        puff.Duration = 0.2f;
        puff.RateOverTime = 0f;
        puff.Bursts.Add(new ParticleBurst(0f, 14));
        puff.Shape = ParticleShape.Cone;
        puff.ShapeRadius = 0.15f;
        puff.ShapeAngle = 40f;
        puff.StartSpeed = new MinMaxCurve(1.5f, 3.2f);
        puff.StartLifetime = new MinMaxCurve(0.45f, 0.8f);
        puff.StartSize = new MinMaxCurve(0.12f, 0.26f);
        puff.GravityModifier = 0.8f;
        var fade = new Gradient();
        fade.AddColorKey(0, Color.White);
        fade.AddColorKey(1, Color.White);
        fade.AddAlphaKey(0, 1f);
        fade.AddAlphaKey(1, 0f);
        puff.ColorOverLifetime = fade;
        return puff;
    }

    /// <summary>Two humps across the street near the start, striped in vertex colours under the lit shader.</summary>
    private static IReadOnlyList<MeshRenderer> BuildSpeedBumps()
    {
        // A long cylinder mostly under the street (what shows is a low, rounded hump), made of short pieces
        // painted yellow and black in turn.
        var piece = MeshBuilder.Cylinder(0.7f, 0.8f, 28);
        var yellow = new Mesh("Yellow piece") { Vertices = piece.Vertices, Normals = piece.Normals, Uv = piece.Uv, Indices = piece.Indices, Colors = Enumerable.Repeat(new Color(0.95f, 0.8f, 0.15f), piece.VertexCount).ToArray() };
        var black = new Mesh("Black piece") { Vertices = piece.Vertices, Normals = piece.Normals, Uv = piece.Uv, Indices = piece.Indices, Colors = Enumerable.Repeat(new Color(0.12f, 0.12f, 0.12f), piece.VertexCount).ToArray() };
        var pieces = Enumerable.Range(0, 13).Select(i => (i % 2 == 0 ? yellow : black, Matrix4x4.CreateTranslation(0, (i - 6) * 0.8f, 0))).ToArray();
        var hump = Mesh.Combine(pieces, "Speed bump");
        var asphalt = new Material(Color.White, "Speed bump");
        var bumps = new List<MeshRenderer>();
        foreach (var z in new[] { 7f, 13f })
        {
            var bump = new GameObject("Speed bump") { Layer = GroundLayer };
            bump.Transform.Position = new Vector3(0, -0.5f, z);
            bump.Transform.Rotation = MathX.Euler(0, 0, 90);
            var renderer = bump.AddComponent<MeshRenderer>();
            renderer.Set(hump, asphalt);
            bumps.Add(renderer);
        }
        return bumps;
    }

    /// <summary>A band of colours painted on the red building's face toward the start, blended over the wall.</summary>
    private static MeshRenderer BuildMural()
    {
        var (_, basePoint, size, _) = ProceduralTestScene.BuildingPlan[0];
        var band = MeshBuilder.Plane(4f, 2.2f, 12, 1);
        band.Colors = band.Vertices.Select(v =>
        {
            var t = v.X / 4f + 0.5f;
            return new Color(0.5f + 0.5f * MathF.Cos(MathF.Tau * t), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (t - 1 / 3f)), 0.5f + 0.5f * MathF.Cos(MathF.Tau * (t - 2 / 3f)), 0.85f);
        }).ToArray();
        var mural = new GameObject("Mural");
        mural.Transform.Position = basePoint + new Vector3(0, 3.2f, -size.Z * 0.5f - 0.03f);
        mural.Transform.Rotation = MathX.FromToRotation(Vector3.UnitY, -Vector3.UnitZ);
        var renderer = mural.AddComponent<MeshRenderer>();
        renderer.Set(band, new Material(Color.White, "Mural") { Shader = ShaderKind.VertexColor });
        return renderer;
    }

    private void BuildSigns()
    {
        var boards = new[]
        {
            (new Color(0.85f, 0.2f, 0.2f), Color.White),
            (new Color(0.15f, 0.3f, 0.7f), new Color(1f, 0.9f, 0.3f)),
            (new Color(0.1f, 0.5f, 0.3f), Color.White),
        };
        var signs = new List<SpriteRenderer>();
        for (var i = 0; i < boards.Length; i++)
        {
            var (name, basePoint, size, _) = ProceduralTestScene.BuildingPlan[i];
            var sign = new GameObject(name + " sign").AddComponent<SpriteRenderer>();
            sign.Sprite = Sprite.Create(DemoTextures.Sign(boards[i].Item1, boards[i].Item2, i + 1), pixelsPerUnit: 16f);
            sign.Facing = SpriteFacing.CameraVertical;
            sign.Material = new Material(Color.White, "Sign") { Unlit = true };
            sign.Transform.Position = basePoint + new Vector3(0, size.Y + 1.4f, 0);
            signs.Add(sign);
        }
        Signs = signs;
    }

    /// <summary>Rows of windows on every face of every building, some lit at night, glowing by the global night value.</summary>
    private static IReadOnlyList<MeshRenderer> BuildWindows()
    {
        var glass = new Material(WindowGlass, "Window") { EmissionGlobal = DayNightCycle.WindowGlowGlobal };
        glass.SetColor(Material.EmissionColorProperty, WindowGlow);
        var dark = new Material(WindowGlass, "Dark window");
        var random = new Random(11);
        var renderers = new List<MeshRenderer>();
        foreach (var (name, basePoint, size, _) in ProceduralTestScene.BuildingPlan)
        {
            var lit = new List<(Mesh, Matrix4x4)>();
            var unlit = new List<(Mesh, Matrix4x4)>();
            var pane = MeshBuilder.Plane(1f, 1f);
            foreach (var (normal, width) in new[] { (Vector3.UnitZ, size.X), (-Vector3.UnitZ, size.X), (Vector3.UnitX, size.Z), (-Vector3.UnitX, size.Z) })
            {
                var columns = Math.Max(1, (int)((width - 1f) / 1.8f));
                var floors = Math.Max(1, (int)((size.Y - 1.2f) / 2.4f));
                var depth = MathF.Abs(normal.X) > 0 ? size.X : size.Z;
                var right = Vector3.Cross(Vector3.UnitY, normal);
                for (var f = 0; f < floors; f++)
                {
                    for (var c = 0; c < columns; c++)
                    {
                        var along = (c - (columns - 1) * 0.5f) * 1.8f;
                        var center = basePoint + normal * (depth * 0.5f + 0.02f) + right * along + Vector3.UnitY * (1.5f + f * 2.4f);
                        // The plane faces up: turn it to face out of the wall, then size and place it.
                        var turn = Matrix4x4.CreateFromQuaternion(MathX.FromToRotation(Vector3.UnitY, normal));
                        var matrix = Matrix4x4.CreateScale(1.0f, 1f, 1.3f) * turn * Matrix4x4.CreateTranslation(center);
                        (random.NextDouble() < 0.7 ? lit : unlit).Add((pane, matrix));
                    }
                }
            }
            foreach (var (set, material, label) in new[] { (lit, glass, "lit"), (unlit, dark, "dark") })
            {
                if (set.Count == 0)
                {
                    continue;
                }
                var windows = new GameObject($"{name} windows ({label})");
                var renderer = windows.AddComponent<MeshRenderer>();
                renderer.Mesh = Mesh.Combine(set.ToArray(), name + " windows");
                renderer.Material = material;
                if (ReferenceEquals(material, glass))
                {
                    // Each building's rooms glow a little differently, without a material each.
                    var block = new MaterialPropertyBlock();
                    var warmth = (float)random.NextDouble();
                    block.SetColor(Material.EmissionColorProperty, Color.Lerp(WindowGlow, new Color(0.85f, 0.9f, 1f), warmth * 0.5f));
                    renderer.PropertyBlock = block;
                }
                renderers.Add(renderer);
            }
        }
        return renderers;
    }

    private static List<OptiLightGroup> BuildLamps()
    {
        var post = MeshBuilder.Cylinder(0.08f, 4f, 10);
        var head = MeshBuilder.Sphere(0.28f, 8, 12);
        var metal = new Material(new Color(0.2f, 0.22f, 0.24f), "Lamp post");
        var bulb = new Material(new Color(1f, 0.92f, 0.7f), "Lamp") { EmissionGlobal = DayNightCycle.WindowGlowGlobal };
        bulb.SetColor(Material.EmissionColorProperty, new Color(1f, 0.85f, 0.55f));
        var lights = new List<OptiLightGroup>();
        for (var i = 0; i < 10; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var position = new Vector3(side * 4.5f + 1.5f, 0, 4f + i * 5f);
            var lamp = new GameObject("Street lamp");
            lamp.Transform.Position = position + new Vector3(0, 2f, 0);
            lamp.AddComponent<MeshRenderer>().Set(post, metal);
            var top = new GameObject("Lamp head");
            top.Transform.Position = position + new Vector3(0, 4.1f, 0);
            top.AddComponent<MeshRenderer>().Set(head, bulb);
            var light = top.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.82f, 0.55f);
            light.Range = 9f;
            light.Intensity = 0f;
            var group = lamp.AddComponent<OptiLightGroup>();
            group.intensity = 0f;
            top.AddComponent<OptiLight>().group = group;
            top.AddComponent<BudgetLampGlow>().Glow = new Color(1f, 0.85f, 0.55f);
            lights.Add(group);
        }
        return lights;
    }

    private static void TintCrates(ProceduralTestScene city)
    {
        var tints = new[] { new Color(0.62f, 0.45f, 0.26f), new Color(0.3f, 0.45f, 0.6f), new Color(0.55f, 0.2f, 0.2f), new Color(0.35f, 0.5f, 0.3f), new Color(0.7f, 0.6f, 0.35f) };
        for (var i = 0; i < city.Crates.Count; i++)
        {
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.BaseColorProperty, tints[i % tints.Length]);
            city.Crates[i].GetComponent<MeshRenderer>()!.PropertyBlock = block;
        }
    }
}
