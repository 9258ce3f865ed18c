using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;
using Engine.Text;
using Game.Character;
using Game.CityEnvironment;
using Game.Content.TestScene;
using Game.Content.UiWindows;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Effects;
using Game.Story;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Hud.Header;
using Game.Ui.Screens.SignIn;
using Game.Ui.Screens.Social;
using Game.Ui.Screens.Store;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// The game's scene, "Game": a district of the city built in code. A grid of streets (asphalt, kerbed pavements,
/// dashed centre lines and zebra crossings) between blocks of buildings of varied height and colour whose windows
/// glow at night, street lamps that come on with the night, a park with trees and a pond, a quay along the water
/// with a pier, a bus stop and a bank where those places will be; the camera rig with its light and the audio
/// listener, no-save zones on the pier and at the bus stop, the scene's managers (world, input, keyboard, story,
/// the screens they talk to) and the world settings (mirror mode off). The player's character is asked for once
/// the world session joins; other players' characters come with theirs. The bank door and the park lamp are one
/// for everyone in the world (<see cref="CityFixtures"/>). Built into the current host's active scene on its main
/// thread.
/// </summary>
public sealed class CityScene
{
    public const string SceneName = "Game";

    /// <summary>The name of the networked character template (its hash names it on the wire).</summary>
    public const string CharacterTemplateName = "Character";

    /// <summary>The name of the networked template whose one object carries the bank door's and the park lamp's switches and states.</summary>
    public const string FixturesTemplateName = "City fixtures";

    /// <summary>Blocks per side of the district.</summary>
    public const int Blocks = 5;

    /// <summary>Width of a block between its pavements, in metres.</summary>
    public const float BlockSize = 30f;

    /// <summary>Width of the carriageway.</summary>
    public const float RoadWidth = 8f;

    /// <summary>Width of each pavement.</summary>
    public const float PavementWidth = 2.5f;

    public const float KerbHeight = 0.15f;

    /// <summary>Half the width of the gap in the quay's railing where the pier starts.</summary>
    public const float PierGap = 2.2f;

    /// <summary>The height of the water's surface below the quay.</summary>
    public const float WaterLevel = -1.2f;

    /// <summary>Distance from one block's centre to the next.</summary>
    public const float Pitch = BlockSize + RoadWidth + 2 * PavementWidth;

    /// <summary>The block (column, row) that is the park, and the one that holds the bank.</summary>
    public static readonly (int Column, int Row) ParkBlock = (3, 1), BankBlock = (1, 3);

    /// <summary>Where a player with no stored position starts: on the pavement at the district's middle crossing.</summary>
    /// <summary>The world size of a character's name tag at scale 1.</summary>
    public static readonly Vector2 TagSize = new(1.2f, 0.25f);

    /// <summary>The badge's own scale (its level disc and marks with it), which its distance rule multiplies.</summary>
    public const float TagScale = 0.6f;

    public static readonly Vector3 StartPoint = new(Pitch * 0.5f - RoadWidth * 0.5f - PavementWidth * 0.5f, 1f + KerbHeight, 0f);

    public static readonly Color GrassColor = new(0.33f, 0.5f, 0.29f);
    public static readonly Color AsphaltColor = new(0.16f, 0.16f, 0.18f);
    public static readonly Color PavementColor = new(0.5f, 0.49f, 0.47f);
    public static readonly Color MarkingColor = new(0.92f, 0.92f, 0.88f);
    public static readonly Color WaterColor = new(0.12f, 0.32f, 0.48f);
    public static readonly Color SkyColor = new(0.55f, 0.72f, 0.9f);
    public static readonly Color WindowGlow = new(1f, 0.82f, 0.5f);

    /// <summary>Facade colours the buildings are drawn from.</summary>
    public static readonly IReadOnlyList<Color> FacadePalette =
    [
        new(0.78f, 0.72f, 0.62f), new(0.72f, 0.42f, 0.32f), new(0.85f, 0.82f, 0.74f), new(0.52f, 0.56f, 0.6f),
        new(0.66f, 0.58f, 0.44f), new(0.42f, 0.48f, 0.56f), new(0.8f, 0.66f, 0.5f), new(0.6f, 0.35f, 0.3f),
    ];

    private readonly List<GameObject> buildings = new();
    private readonly List<Light> lamps = new();
    private readonly List<IgnoreSavePosition> noSaveZones = new();

    private CityScene()
    {
    }

    /// <summary>Half the district's width, to the outer edge of its outer pavements.</summary>
    public static float HalfExtent => Blocks * Pitch * 0.5f;

    /// <summary>The z of the quay's edge: past it is the water.</summary>
    public static float WaterEdge => HalfExtent + 6f;

    public IReadOnlyList<GameObject> Buildings => buildings;

    public IReadOnlyList<Light> Lamps => lamps;

    /// <summary>Ranks the street lamps by distance from the camera so that only the nearest are lit.</summary>
    public OptiLightManager LightBudget { get; private set; } = null!;

    public IReadOnlyList<IgnoreSavePosition> NoSaveZones => noSaveZones;

    public Camera Camera { get; private set; } = null!;

    public Light Sun { get; private set; } = null!;

    public CameraSystem Rig { get; private set; } = null!;

    public WorldManager World { get; private set; } = null!;

    public InputSystemManager Input { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public WeatherManager Weather { get; private set; } = null!;

    /// <summary>The sun and the sky over the day.</summary>
    public CityDaylight Daylight { get; private set; } = null!;

    public PCInputHandler Keyboard { get; private set; } = null!;

    public LocalCharacterSpawner Spawner { get; private set; } = null!;

    public StatusLine Status { get; private set; } = null!;

    /// <summary>The window layer, or null in a city built without the game's content.</summary>
    public GameWindowsScene? Windows { get; private set; }

    /// <summary>The veil the screen fades to when the player is brought back ashore; null without the window layer.</summary>
    public UIFadeScreen? Fade { get; private set; }

    /// <summary>Seconds the screen takes to go dark, and to clear again.</summary>
    public const float FadeInSeconds = 0.25f, FadeOutSeconds = 0.4f;

    /// <summary>The account screens on the window layer, or null with it.</summary>
    public AccountScreens? Account { get; private set; }

    public GameObject BusStop { get; private set; } = null!;

    public GameObject Bank { get; private set; } = null!;

    public GameObject Park { get; private set; } = null!;

    /// <summary>The park's sledging bank and garden walls.</summary>
    public CityMoves Moves { get; private set; } = null!;

    public NetworkObject CharacterTemplate { get; private set; } = null!;

    /// <summary>The bank's door, which swings open as someone comes near (one door for everyone in the world: <see cref="Fixtures"/>).</summary>
    public NetSimpleTransition BankDoor { get; private set; } = null!;

    /// <summary>The park's lamp, lit while someone is near (one lamp for everyone in the world: <see cref="Fixtures"/>).</summary>
    public NetLight ParkLamp { get; private set; } = null!;

    /// <summary>The networked template of the object that carries the door's and the lamp's switches.</summary>
    public NetworkObject FixturesTemplate { get; private set; } = null!;

    /// <summary>Binds the door and the lamp to the world's object for them, and asks for one when the world has none.</summary>
    public CityFixtures Fixtures { get; private set; } = null!;

    /// <summary>The ferry slab that shuttles out from the pier's end.</summary>
    public Rigidbody Ferry { get; private set; } = null!;

    /// <summary>The ferry's timetable: where it is at a moment of the world's clock.</summary>
    public PlatformMover FerryTimetable { get; private set; } = null!;

    /// <summary>Metres from the pier's end to the landing stage.</summary>
    public const float FerryRun = 24f;

    /// <summary>Seconds of one crossing.</summary>
    public const float FerryCrossing = 14f;

    /// <summary>Seconds the ferry waits at each end.</summary>
    public const float FerryDwell = 5f;

    /// <summary>The id every client knows the ferry by as something that carries people.</summary>
    public const int FerryCarrierId = SharedCarrier.FirstId;

    /// <summary>The wheelhouse on the ferry's deck, in the ferry's space: its roof is a ledge to hang from and climb onto.</summary>
    public static readonly Vector3 FerryCabinSize = new(1.6f, 2.3f, 1.6f);

    /// <summary>The wheelhouse's middle in the ferry's space (the deck's top is 0.15 over the ferry's origin).</summary>
    public static Vector3 FerryCabinCentre => new(-1.2f, 0.15f + (FerryCabinSize.Y * 0.5f), 1.2f);

    /// <summary>The world's clock, shared by every player in it; NaN while this game is not in the world.</summary>
    public static double WorldClock() => GameNetworkHandler.Existing is { IsJoined: true } world ? world.SharedClock : double.NaN;

    private CityView view = null!;

    /// <summary>The audio manager, its buses and the city's ambient and reverb areas.</summary>
    public CityAudio Audio { get; private set; } = null!;

    /// <summary>The harbour's water, its crates and the ground's surface areas.</summary>
    public CityWater WaterAreas { get; private set; } = null!;

    /// <summary>The city's parked vehicles and the HUD's vehicle controls.</summary>
    public CityVehicles Vehicles { get; private set; } = null!;

    /// <summary>The radio, its manager, the parked car and the HUD's radio button.</summary>
    public CityRadio Radio { get; private set; } = null!;

    /// <summary>The bus stops, the quarry, the sawmill, the prize wheel, the bank counter and the registry office.</summary>
    public CityPlaces Places { get; private set; } = null!;

    /// <summary>The police yard, the wanted mark and the card keys.</summary>
    public CityPrison Prison { get; private set; } = null!;

    /// <summary>The harbour's fishing spot and the rod's keys.</summary>
    public CityFishing Fishing { get; private set; } = null!;

    /// <summary>The centre of block (<paramref name="column"/>, <paramref name="row"/>) on the ground.</summary>
    public static Vector3 BlockCenter(int column, int row) =>
        new((column - (Blocks - 1) * 0.5f) * Pitch, 0, (row - (Blocks - 1) * 0.5f) * Pitch);

    /// <summary>Registers a builder of the scene under <see cref="SceneName"/> with the current host.</summary>
    public static void Register(string serverAddress) => SceneManager.Register(SceneName, _ => Build(serverAddress));

    /// <summary>Builds the scene into the current host's active scene.</summary>
    public static CityScene Build(string serverAddress)
    {
        ArgumentNullException.ThrowIfNull(serverAddress);
        var city = new CityScene();
        if (GameObject.FindObjectOfType<WorldSceneSettings>() is null)
        {
            WorldSceneSettings.AddToGameScene();
        }
        // The input manager comes first: its step clears the values that the keyboard handler then writes in the same frame.
        city.Input = new GameObject(InputSystemManager.ObjectName).AddComponent<InputSystemManager>();
        city.Keyboard = new GameObject("PCInputHandler").AddComponent<PCInputHandler>();
        new GameObject("PetKeys").AddComponent<Game.Pets.PetKeys>().Order = Pets.PetTemplates.Order;
        city.BuildScreens();
        new GameObject("StoryManager").AddComponent<StoryManager>();
        city.World = new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        // The scene has no mirror copies, and its game manager is told so.
        city.Game = GameSceneManagers.InstallInScene(mirror: false);
        city.Weather = WeatherManager.Instance!;

        city.BuildLight();
        city.BuildGround();
        city.BuildStreets();
        city.BuildBlocks();
        city.BuildPark();
        CityPitch.Build(city.Park.Transform);
        city.Moves = CityMoves.Build(city);
        city.BuildQuay();
        city.BuildBusStop();
        city.BuildLamps();
        city.BuildRig(serverAddress);
        city.Audio = CityAudio.Build(city);
        city.Radio = CityRadio.Build(city.Audio, city.Windows?.GameWindow.Transform);
        city.BuildFixtures();
        city.BuildCharacterTemplate();
        city.Places = CityPlaces.Build(city);
        CityCreatures.Build();
        CityFootball.Build();
        city.Prison = CityPrison.Build(city);
        city.Fishing = CityFishing.Build(city.Windows?.GameWindow.Transform);
        city.Vehicles = CityVehicles.Build(city);
        return city;
    }

    private void BuildScreens()
    {
        var screens = new GameObject("Screens");
        // The window layer (back stack, HUD window with its quick menu, confirm popup, toast, waiting overlay) and on
        // it the account screens (settings, server list, phone link, terms) with the HUD buttons that open them. They
        // speak the game's texts, so a city built without the game's content goes with the bare HUD window instead.
        if (ShareResource.IfPresent is not null)
        {
            // The camera rig built with the street view takes the windows' frame-rate wishes.
            Windows = GameWindowsScene.Build(withCamera: false, withCameraSystem: false);
            var hud = Windows.GameWindow.GetComponent<Engine.Ui.RectTransform>();
            Account = AccountScreens.Build(Windows.Canvas.RectTransform, hud);
            Windows.GameWindow.uIChangeServerButton = Account.ServerButton;
            var settings = Account.Settings;
            HudScreens.Register(HudScreens.Settings, _ => settings.Open());
            Windows.GameWindow.Open();
            Items.Guitar.GuitarHud.Build(Windows.GameWindow.Transform);
            Fade = BuildFade(Windows.OverlayCanvas.Transform);
        }
        else
        {
            var window = screens.AddComponent<UIGameWindow>();
            window.uIChangeServerButton = screens.AddComponent<UIChangeServerButton>();
            screens.AddComponent<UIWaiting>();
        }
        // What the account gains flies into the header's counters by the HUD's item collector (its gain flights), so
        // the world-space coin fly-in, whose target was the old placeholder's coin viewer, is not added here: one gain, one flight.
        CityMap.Build(screens, Windows);
        screens.AddComponent<UIShopWindow>();
        screens.AddComponent<UIConnectToWorld>();
    }

    /// <summary>A dark veil over the whole screen, under the toast, that the scene fades in and out (<see cref="UIFadeScreen"/>'s "show").</summary>
    private static UIFadeScreen BuildFade(Transform overlay)
    {
        var rect = WindowKit.Stretch("Fade screen", overlay);
        // Under the toast, so that what the toast says reads over the dark.
        rect.Transform.SiblingIndex = 0;
        var veil = rect.GameObject.AddComponent<Image>();
        veil.Color = new Color(0.03f, 0.07f, 0.12f, 1f);
        veil.RaycastTarget = false;
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var animator = rect.GameObject.AddComponent<UiAnimator>();
        var darken = new UiAnimationClip("darken", FadeInSeconds);
        darken.Track(UiAnimatedProperty.Alpha).Key(0, 0).Key(FadeInSeconds, 1);
        var clear = new UiAnimationClip("clear", FadeOutSeconds);
        clear.Track(UiAnimatedProperty.Alpha).Key(0, 1).Key(FadeOutSeconds, 0);
        animator.AddState(darken);
        animator.AddState(clear);
        animator.AddTransition(new UiAnimatorTransition("clear", "darken", [new UiAnimatorCondition(UIFadeScreen.ShowParameter, UiConditionMode.If)]));
        animator.AddTransition(new UiAnimatorTransition("darken", "clear", [new UiAnimatorCondition(UIFadeScreen.ShowParameter, UiConditionMode.IfNot)]));
        animator.Play("clear", 1);
        return rect.GameObject.AddComponent<UIFadeScreen>();
    }

    private void BuildLight()
    {
        RenderSettings.AmbientColor = new Color(0.4f, 0.42f, 0.48f);
        RenderSettings.SkyTopColor = new Color(0.3f, 0.52f, 0.86f);
        RenderSettings.SkyHorizonColor = new Color(0.74f, 0.84f, 0.94f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = 0.006f;
        RenderSettings.FogColor = new Color(0.74f, 0.84f, 0.94f);
        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = MathX.Euler(48f, -35f, 0f);
        Sun = sunObject.AddComponent<Light>();
        Sun.Type = LightType.Directional;
        Sun.Color = new Color(1f, 0.96f, 0.88f);
        Sun.Intensity = 1f;
        Daylight = sunObject.AddComponent<CityDaylight>();
        Daylight.Sun = Sun;
    }

    private void BuildGround()
    {
        // Land from far behind the district up to the quay's edge; past it lies the water.
        var width = HalfExtent * 2f + 160f;
        var back = -HalfExtent - 80f;
        var depth = WaterEdge - back;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, 0, (back + WaterEdge) * 0.5f);
        ground.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(width, depth, 16, 16), new Material(GrassColor, "Grass"));
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(width, 1f, depth);
        collider.Center = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>Carriageways along both axes, with kerbed pavements on each block's rim and the markings on the asphalt.</summary>
    private void BuildStreets()
    {
        var length = HalfExtent * 2f;
        var asphalt = new Material(AsphaltColor, "Asphalt");
        var paint = new Material(MarkingColor, "Road marking");
        var pavement = new Material(PavementColor, "Pavement");
        var roads = new List<(Mesh, Matrix4x4)>();
        var marks = new List<(Mesh, Matrix4x4)>();
        var slab = MeshBuilder.Box(Vector3.One);
        for (var i = 0; i <= Blocks; i++)
        {
            var along = (i - Blocks * 0.5f) * Pitch;
            // A road between two rows of blocks, along X and along Z.
            roads.Add((slab, Matrix4x4.CreateScale(length, 0.02f, RoadWidth) * Matrix4x4.CreateTranslation(0, 0.01f, along)));
            roads.Add((slab, Matrix4x4.CreateScale(RoadWidth, 0.02f, length) * Matrix4x4.CreateTranslation(along, 0.012f, 0)));
            for (var d = -length * 0.5f + 2f; d < length * 0.5f - 2f; d += 6f)
            {
                // Dashes stop short of each crossing, where the zebra stripes go.
                var local = ((d + length * 0.5f) % Pitch) - Pitch * 0.5f;
                if (MathF.Abs(MathF.Abs(local) - Pitch * 0.5f) < RoadWidth)
                {
                    continue;
                }
                marks.Add((slab, Matrix4x4.CreateScale(3f, 0.01f, 0.15f) * Matrix4x4.CreateTranslation(d, 0.03f, along)));
                marks.Add((slab, Matrix4x4.CreateScale(0.15f, 0.01f, 3f) * Matrix4x4.CreateTranslation(along, 0.03f, d)));
            }
            // A crossing on the far side of every junction but the last, which has no street beyond it.
            for (var j = 0; j < Blocks; j++)
            {
                var cross = (j - Blocks * 0.5f) * Pitch;
                for (var s = 0; s < 7; s++)
                {
                    var offset = (s - 3) * 1f;
                    marks.Add((slab, Matrix4x4.CreateScale(0.5f, 0.01f, 2.6f) * Matrix4x4.CreateTranslation(along + offset, 0.03f, cross + RoadWidth * 0.5f + 1.6f)));
                }
            }
        }
        AddCombined("Roads", roads, asphalt);
        AddCombinedByArea("Road markings", marks, paint);

        // Each block sits on a raised pavement slab; the buildings stand on it, a kerb's height above the road.
        for (var c = 0; c < Blocks; c++)
        {
            for (var r = 0; r < Blocks; r++)
            {
                var center = BlockCenter(c, r);
                var side = BlockSize + 2 * PavementWidth;
                var block = new GameObject($"Pavement {c},{r}");
                block.Transform.Position = center + new Vector3(0, KerbHeight * 0.5f, 0);
                block.Transform.LocalScale = new Vector3(side, KerbHeight, side);
                block.AddComponent<MeshRenderer>().Set(slab, pavement);
                block.AddComponent<BoxCollider>();
            }
        }
    }

    /// <summary>Every block but the park's holds a ring of buildings around a courtyard; the bank's holds the bank.</summary>
    private void BuildBlocks()
    {
        var random = new Random(23);
        var box = MeshBuilder.Box(Vector3.One);
        var glass = new Material(new Color(0.16f, 0.2f, 0.26f), "Window") { EmissionGlobal = StreetLights.NightGlobal };
        glass.SetColor(Material.EmissionColorProperty, WindowGlow);
        var dark = new Material(new Color(0.14f, 0.17f, 0.22f), "Dark window");
        var roof = new Material(new Color(0.3f, 0.3f, 0.32f), "Roof");
        // The walls of a block are one mesh, each building's box painted its facade colour in the vertices under a
        // white material: a draw a building cost the drawing thread more than its twelve triangles.
        var facades = FacadePalette.Select(PaintedBox).ToArray();
        var walls = new Material(Color.White, "Facades");
        for (var c = 0; c < Blocks; c++)
        {
            for (var r = 0; r < Blocks; r++)
            {
                if ((c, r) == ParkBlock)
                {
                    continue;
                }
                var center = BlockCenter(c, r) + new Vector3(0, KerbHeight, 0);
                // The windows by the side they face, so that a camera behind a side skips all of its panes.
                var lit = WindowSides.Select(_ => new List<(Mesh, Matrix4x4)>()).ToArray();
                var unlit = WindowSides.Select(_ => new List<(Mesh, Matrix4x4)>()).ToArray();
                var roofs = new List<(Mesh, Matrix4x4)>();
                var sides = new List<(Mesh, Matrix4x4)>();
                var plots = (c, r) == BankBlock ? BankPlots() : Plots(random);
                foreach (var (offset, footprint, floors) in plots)
                {
                    var height = floors * 3f + 1f;
                    var size = new Vector3(footprint.X, height, footprint.Y);
                    var basePoint = center + new Vector3(offset.X, 0, offset.Y);
                    var building = new GameObject($"Building {c},{r} #{buildings.Count}");
                    building.Transform.Position = basePoint + new Vector3(0, height * 0.5f, 0);
                    building.Transform.LocalScale = size;
                    sides.Add((facades[random.Next(facades.Length)], building.Transform.LocalToWorldMatrix));
                    building.AddComponent<BoxCollider>();
                    buildings.Add(building);
                    // A parapet round the roof, a little wider than the walls.
                    roofs.Add((box, Matrix4x4.CreateScale(size.X + 0.3f, 0.5f, size.Z + 0.3f) * Matrix4x4.CreateTranslation(basePoint + new Vector3(0, height + 0.25f, 0))));
                    AddWindows(basePoint, size, floors, random, lit, unlit);
                }
                for (var side = 0; side < WindowSides.Length; side++)
                {
                    AddCombined($"Windows {c},{r} (lit) {side}", lit[side], glass, WindowSides[side]);
                    AddCombined($"Windows {c},{r} {side}", unlit[side], dark, WindowSides[side]);
                }
                AddCombined($"Roofs {c},{r}", roofs, roof);
                AddCombined($"Buildings {c},{r}", sides, walls);
            }
        }
        BuildBankFront();
    }

    /// <summary>A block's plots: offset of the base from the block centre, footprint and floors, round a courtyard.</summary>
    private static List<(Vector2 Offset, Vector2 Footprint, int Floors)> Plots(Random random)
    {
        var plots = new List<(Vector2, Vector2, int)>();
        const float depth = 10f;
        var half = BlockSize * 0.5f;
        // Three buildings along each side, corners shared by the side along X.
        for (var side = 0; side < 4; side++)
        {
            var alongX = side % 2 == 0;
            var sign = side < 2 ? 1f : -1f;
            var count = 3;
            var span = alongX ? BlockSize : BlockSize - 2 * depth;
            var width = span / count;
            for (var i = 0; i < count; i++)
            {
                var along = -span * 0.5f + width * (i + 0.5f);
                var floors = 2 + random.Next(0, 8) + (random.NextDouble() < 0.15 ? 6 : 0);
                var inset = 0.2f;
                plots.Add(alongX
                    ? (new Vector2(along, sign * (half - depth * 0.5f)), new Vector2(width - inset, depth), floors)
                    : (new Vector2(sign * (half - depth * 0.5f), along), new Vector2(depth, width - inset), floors));
            }
        }
        return plots;
    }

    /// <summary>The bank's block: one broad, low building facing the street, with two neighbours behind.</summary>
    private static List<(Vector2 Offset, Vector2 Footprint, int Floors)> BankPlots() =>
    [
        (new Vector2(0, -BlockSize * 0.5f + 7f), new Vector2(BlockSize - 2f, 14f), 3),
        (new Vector2(-8f, 8f), new Vector2(12f, 12f), 6),
        (new Vector2(8f, 8f), new Vector2(12f, 12f), 9),
    ];

    private void BuildBankFront()
    {
        var center = BlockCenter(BankBlock.Column, BankBlock.Row) + new Vector3(0, KerbHeight, -BlockSize * 0.5f);
        Bank = new GameObject("Bank");
        Bank.Transform.Position = center;
        // The salary is paid here: the HUD's salary flow pins the nearest bank on the map.
        UIMapWindow.Instance?.RegisterElement(UIGameResourceInfo.BankTag, Bank.Transform, "map_bank_title");
        var stone = new Material(new Color(0.9f, 0.88f, 0.82f), "Bank stone");
        var gold = new Material(new Color(0.85f, 0.68f, 0.25f), "Bank sign") { EmissionGlobal = StreetLights.NightGlobal };
        gold.SetColor(Material.EmissionColorProperty, new Color(0.9f, 0.7f, 0.3f));
        var parts = new List<(Mesh, Matrix4x4)>();
        var column = MeshBuilder.Cylinder(0.45f, 8f, 16);
        for (var i = 0; i < 6; i++)
        {
            parts.Add((column, Matrix4x4.CreateTranslation(-10f + i * 4f, 4f, -1.2f)));
        }
        var box = MeshBuilder.Box(Vector3.One);
        parts.Add((box, Matrix4x4.CreateScale(26f, 1.2f, 3.4f) * Matrix4x4.CreateTranslation(0, 8.6f, -0.8f)));
        // The front step, set back from the kerb: from the street a walk climbs the kerb, then the step.
        parts.Add((box, Matrix4x4.CreateScale(24f, 0.4f, 1.8f) * Matrix4x4.CreateTranslation(0, 0.2f, -0.8f)));
        var front = Bank.AddComponent<MeshRenderer>();
        front.Set(Mesh.Combine(parts.ToArray(), "Bank front"), stone);
        for (var i = 0; i < 6; i++)
        {
            var pillar = new GameObject("Bank column " + i);
            pillar.Transform.SetParent(Bank.Transform, worldPositionStays: false);
            pillar.Transform.LocalPosition = new Vector3(-10f + i * 4f, 4f, -1.2f);
            var collider = pillar.AddComponent<CapsuleCollider>();
            collider.Radius = 0.45f;
            collider.Height = 8f;
        }
        // A little lower than it looks, so that a walk steps up onto it rather than stopping.
        Solid("Bank step", Bank.Transform, new Vector3(0, 0.18f, -0.8f), new Vector3(24f, 0.36f, 1.8f));
        var sign = new GameObject("Bank sign");
        sign.Transform.SetParent(Bank.Transform, worldPositionStays: false);
        sign.Transform.LocalPosition = new Vector3(0, 8.6f, -2.55f);
        sign.Transform.LocalScale = new Vector3(10f, 0.8f, 0.1f);
        sign.AddComponent<MeshRenderer>().Set(box, gold);
    }

    /// <summary>A unit box whose vertices carry <paramref name="color"/>.</summary>
    private static Mesh PaintedBox(Color color)
    {
        var box = MeshBuilder.Box(Vector3.One);
        box.Colors = Enumerable.Repeat(color, box.VertexCount).ToArray();
        return box;
    }

    /// <summary>The ways a building's sides face, in the order <see cref="AddWindows"/> fills its lists.</summary>
    private static readonly Vector3[] WindowSides = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];

    /// <summary>Adds a building's window panes to the lists of the side each faces (indexed as <see cref="WindowSides"/>).</summary>
    private static void AddWindows(Vector3 basePoint, Vector3 size, int floors, Random random, List<(Mesh, Matrix4x4)>[] lit, List<(Mesh, Matrix4x4)>[] unlit)
    {
        var pane = MeshBuilder.Plane(1f, 1f);
        for (var side = 0; side < WindowSides.Length; side++)
        {
            var normal = WindowSides[side];
            var (width, depth) = normal.X == 0 ? (size.X, size.Z) : (size.Z, size.X);
            var columns = Math.Max(1, (int)((width - 1f) / 2.2f));
            var right = Vector3.Cross(Vector3.UnitY, normal);
            var turn = Matrix4x4.CreateFromQuaternion(MathX.FromToRotation(Vector3.UnitY, normal));
            for (var f = 0; f < floors; f++)
            {
                // The ground floor has shop windows, wider and lower.
                var shop = f == 0;
                for (var col = 0; col < columns; col++)
                {
                    var along = (col - (columns - 1) * 0.5f) * 2.2f;
                    var center = basePoint + normal * (depth * 0.5f + 0.02f) + right * along + Vector3.UnitY * (shop ? 1.4f : 1.8f + f * 3f);
                    var matrix = Matrix4x4.CreateScale(shop ? 1.9f : 1.1f, 1f, shop ? 1.8f : 1.5f) * turn * Matrix4x4.CreateTranslation(center);
                    (random.NextDouble() < (shop ? 0.85 : 0.6) ? lit : unlit)[side].Add((pane, matrix));
                }
            }
        }
    }

    /// <summary>A park in its block: lawn, paths, trees and a pond.</summary>
    private void BuildPark()
    {
        var center = BlockCenter(ParkBlock.Column, ParkBlock.Row) + new Vector3(0, KerbHeight, 0);
        Park = new GameObject("Park");
        Park.Transform.Position = center;
        var lawn = new GameObject("Lawn");
        lawn.Transform.Position = center + new Vector3(0, 0.02f, 0);
        lawn.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(BlockSize, BlockSize), new Material(new Color(0.3f, 0.56f, 0.27f), "Lawn"));
        var box = MeshBuilder.Box(Vector3.One);
        var paths = new List<(Mesh, Matrix4x4)>
        {
            (box, Matrix4x4.CreateScale(BlockSize, 0.02f, 2.4f) * Matrix4x4.CreateTranslation(center + new Vector3(0, 0.03f, 0))),
            (box, Matrix4x4.CreateScale(2.4f, 0.02f, BlockSize) * Matrix4x4.CreateTranslation(center + new Vector3(0, 0.035f, 0))),
        };
        AddCombined("Park paths", paths, new Material(new Color(0.76f, 0.68f, 0.52f), "Gravel"));
        var pond = new GameObject("Pond");
        pond.Transform.Position = center + new Vector3(7f, 0.05f, -7f);
        pond.AddComponent<MeshRenderer>().Set(MeshBuilder.Cylinder(4f, 0.05f, 32), new Material(WaterColor, "Pond"));

        var trunks = new List<(Mesh, Matrix4x4)>();
        var crowns = new List<(Mesh, Matrix4x4)>();
        var trunk = MeshBuilder.Cylinder(0.22f, 3f, 10);
        var crown = MeshBuilder.Sphere(1.6f, 8, 12);
        var random = new Random(5);
        var trees = 0;
        for (var i = 0; i < 40 && trees < 22; i++)
        {
            var p = new Vector3((float)(random.NextDouble() - 0.5) * (BlockSize - 3f), 0, (float)(random.NextDouble() - 0.5) * (BlockSize - 3f));
            // Not on the paths, not in the pond, not over the pitch.
            if (MathF.Abs(p.X) < 2.5f || MathF.Abs(p.Z) < 2.5f || Vector3.Distance(p, new Vector3(7f, 0, -7f)) < 5.5f || CityPitch.Covers(p, 1.8f))
            {
                continue;
            }
            var scale = 0.8f + (float)random.NextDouble() * 0.6f;
            var at = center + p;
            trunks.Add((trunk, Matrix4x4.CreateScale(1f, scale, 1f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.5f * scale, 0))));
            crowns.Add((crown, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at + new Vector3(0, 3.6f * scale, 0))));
            crowns.Add((crown, Matrix4x4.CreateScale(scale * 0.7f) * Matrix4x4.CreateTranslation(at + new Vector3(0.6f, 4.6f * scale, 0.3f))));
            var stem = new GameObject("Tree " + trees);
            stem.Transform.Position = at + new Vector3(0, 1.5f, 0);
            var collider = stem.AddComponent<CapsuleCollider>();
            collider.Radius = 0.3f;
            collider.Height = 3f;
            stem.Transform.SetParent(Park.Transform, worldPositionStays: true);
            trees++;
        }
        AddCombined("Tree trunks", trunks, new Material(new Color(0.4f, 0.28f, 0.18f), "Bark"));
        AddCombined("Tree crowns", crowns, new Material(new Color(0.22f, 0.45f, 0.2f), "Leaves"));
    }

    /// <summary>The water past the district's far side: a quay wall with a railing and a pier to walk out on (no spawn is kept there).</summary>
    private void BuildQuay()
    {
        var width = HalfExtent * 2f + 160f;
        // The surface of the harbour's water area, which sizes it to the area's top face.
        var water = new GameObject("Water");
        water.AddComponent<MeshRenderer>().Set(MeshBuilder.Plane(WaterArea.SurfaceMeshSize, WaterArea.SurfaceMeshSize, 8, 4), new Material(WaterColor, "Water"));
        WaterAreas = CityWater.Build(water);
        var box = MeshBuilder.Box(Vector3.One);
        var stone = new Material(new Color(0.5f, 0.48f, 0.45f), "Quay stone");

        // The ground stops at the quay wall. The basin has no floor: whoever falls in swims, and climbs out at the pier's steps.
        var wall = new GameObject("Quay wall");
        wall.Transform.Position = new Vector3(0, -0.4f, WaterEdge);
        wall.Transform.LocalScale = new Vector3(width, 1.2f, 0.8f);
        wall.AddComponent<MeshRenderer>().Set(box, stone);

        // A paved promenade between the last street and the railing.
        var promenade = new GameObject("Promenade");
        var inner = HalfExtent + RoadWidth * 0.5f;
        promenade.Transform.Position = new Vector3(0, KerbHeight * 0.5f, (inner + WaterEdge) * 0.5f);
        promenade.Transform.LocalScale = new Vector3(HalfExtent * 2f + RoadWidth, KerbHeight, WaterEdge - inner);
        promenade.AddComponent<MeshRenderer>().Set(box, new Material(PavementColor, "Promenade"));
        promenade.AddComponent<BoxCollider>();

        var rails = new List<(Mesh, Matrix4x4)>();
        var post = MeshBuilder.Cylinder(0.05f, 1f, 8);
        for (var x = -HalfExtent; x <= HalfExtent; x += 2f)
        {
            if (MathF.Abs(x) < PierGap)
            {
                continue;
            }
            rails.Add((post, Matrix4x4.CreateTranslation(x, 0.5f, WaterEdge - 0.3f)));
        }
        // The railing runs either side of the gap that leads onto the pier.
        var half = (HalfExtent - PierGap) * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var middle = side * (PierGap + half);
            rails.Add((box, Matrix4x4.CreateScale(half * 2f, 0.06f, 0.06f) * Matrix4x4.CreateTranslation(middle, 1f, WaterEdge - 0.3f)));
            var railing = new GameObject(side < 0 ? "Railing barrier W" : "Railing barrier E");
            railing.Transform.Position = new Vector3(middle, 0.6f, WaterEdge - 0.3f);
            railing.AddComponent<BoxCollider>().Size = new Vector3(half * 2f, 1.2f, 0.2f);
        }
        AddCombinedByArea("Railing", rails, new Material(new Color(0.2f, 0.22f, 0.24f), "Railing"));

        var pier = new GameObject("Pier");
        pier.Transform.Position = new Vector3(0, -0.1f, WaterEdge + 12f);
        pier.Transform.LocalScale = new Vector3(4f, 0.3f, 24f);
        pier.AddComponent<MeshRenderer>().Set(box, new Material(new Color(0.5f, 0.38f, 0.26f), "Planks"));
        pier.AddComponent<BoxCollider>();
        noSaveZones.Add(NoSaveZone("No-save zone: pier", new Vector3(0, 1f, WaterEdge + 12f), new Vector3(4f, 3f, 24f)));
    }

    /// <summary>Where the bus stop stands: across the street from the start, in sight of it and out of the way ahead.</summary>
    public static Vector3 BusStopPoint => StartPoint + new Vector3(RoadWidth + PavementWidth, -1f, 6f);

    /// <summary>
    /// The bus stop on the pavement beside the start: shelter, bench and sign, each solid; a no-save zone, since the
    /// bus moves the player on.
    /// </summary>
    private void BuildBusStop()
    {
        var at = BusStopPoint;
        BusStop = new GameObject("Bus stop");
        BusStop.Transform.Position = at;
        var box = MeshBuilder.Box(Vector3.One);
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (box, Matrix4x4.CreateScale(1.4f, 0.1f, 4f) * Matrix4x4.CreateTranslation(0.2f, 2.5f, 0)),
            (box, Matrix4x4.CreateScale(0.08f, 2.5f, 4f) * Matrix4x4.CreateTranslation(0.85f, 1.25f, 0)),
            (box, Matrix4x4.CreateScale(0.5f, 0.08f, 2.6f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0)),
            (MeshBuilder.Cylinder(0.05f, 3f, 8), Matrix4x4.CreateTranslation(-0.2f, 1.5f, 2.6f)),
        };
        BusStop.AddComponent<MeshRenderer>().Set(Mesh.Combine(parts.ToArray(), "Bus shelter"), new Material(new Color(0.24f, 0.5f, 0.36f), "Bus shelter"));
        var sign = new GameObject("Bus stop sign");
        sign.Transform.SetParent(BusStop.Transform, worldPositionStays: false);
        sign.Transform.LocalPosition = new Vector3(-0.2f, 3.1f, 2.6f);
        sign.Transform.LocalScale = new Vector3(0.1f, 0.6f, 0.6f);
        var signMaterial = new Material(new Color(0.95f, 0.8f, 0.2f), "Bus stop sign") { EmissionGlobal = StreetLights.NightGlobal };
        signMaterial.SetColor(Material.EmissionColorProperty, new Color(0.9f, 0.75f, 0.2f));
        sign.AddComponent<MeshRenderer>().Set(box, signMaterial);
        Solid("Bus shelter roof", BusStop.Transform, new Vector3(0.2f, 2.5f, 0), new Vector3(1.4f, 0.1f, 4f));
        Solid("Bus shelter wall", BusStop.Transform, new Vector3(0.85f, 1.25f, 0), new Vector3(0.08f, 2.5f, 4f));
        // The bench is a seat on legs: solid down to the pavement.
        Solid("Bus shelter bench", BusStop.Transform, new Vector3(0.5f, 0.27f, 0), new Vector3(0.5f, 0.54f, 2.6f));
        Solid("Bus stop sign pole", BusStop.Transform, new Vector3(-0.2f, 1.7f, 2.6f), new Vector3(0.12f, 3.4f, 0.12f));
        noSaveZones.Add(NoSaveZone("No-save zone: bus stop", at + new Vector3(0.3f, 1.5f, 0), new Vector3(1.8f, 3f, 4f)));
    }

    /// <summary>Lamps along every street, on the pavements' kerb side, their lights following the night within the light budget.</summary>
    private void BuildLamps()
    {
        var post = MeshBuilder.Cylinder(0.08f, 4.5f, 10);
        var head = MeshBuilder.Sphere(0.28f, 8, 12);
        var metal = new Material(new Color(0.18f, 0.2f, 0.22f), "Lamp post");
        var bulb = new Material(new Color(1f, 0.92f, 0.7f), "Lamp") { EmissionGlobal = StreetLights.NightGlobal };
        bulb.SetColor(Material.EmissionColorProperty, new Color(1f, 0.85f, 0.55f));
        var posts = new List<(Mesh, Matrix4x4)>();
        var heads = new List<(Mesh, Matrix4x4)>();
        var lights = new GameObject("Street lights").AddComponent<StreetLights>();
        LightBudget = lights.GameObject.AddComponent<OptiLightManager>();
        LightBudget.Budget = StreetLights.Budget;
        LightBudget.FullDistance = StreetLights.FullDistance;
        var postColliders = new GameObject("Lamp post colliders");
        var kerb = RoadWidth * 0.5f + 0.4f;
        for (var i = 0; i < Blocks; i++)
        {
            for (var j = 0; j <= Blocks; j++)
            {
                var road = (j - Blocks * 0.5f) * Pitch;
                var mid = (i - (Blocks - 1) * 0.5f) * Pitch;
                foreach (var (spot, along) in new[] { (new Vector3(mid, 0, road + kerb), Vector3.UnitX), (new Vector3(road - kerb, 0, mid), Vector3.UnitZ) })
                {
                    var p = OutOfTheWay(spot, along);
                    posts.Add((post, Matrix4x4.CreateTranslation(p + new Vector3(0, KerbHeight + 2.25f, 0))));
                    var solid = new GameObject("Lamp post");
                    solid.Transform.SetParent(postColliders.Transform, worldPositionStays: false);
                    solid.Transform.Position = p + new Vector3(0, KerbHeight + 2.25f, 0);
                    var collider = solid.AddComponent<CapsuleCollider>();
                    collider.Radius = 0.1f;
                    collider.Height = 4.5f;
                    // Lights only near the middle of the district: the renderer lights a few points, nearest first.
                    if (MathF.Abs(p.X) < Pitch * 1.6f && MathF.Abs(p.Z) < Pitch * 1.6f)
                    {
                        var lamp = new GameObject("Street lamp");
                        lamp.Transform.Position = p + new Vector3(0, KerbHeight + 4.4f, 0);
                        var light = lamp.AddComponent<Light>();
                        light.Type = LightType.Point;
                        light.Color = new Color(1f, 0.82f, 0.55f);
                        light.Range = 12f;
                        light.Intensity = 0f;
                        var group = lamp.AddComponent<OptiLightGroup>();
                        group.intensity = 0f;
                        var budgeted = lamp.AddComponent<OptiLight>();
                        budgeted.group = group;
                        budgeted.intensity = StreetLights.FullIntensity;
                        lamps.Add(light);
                        lights.Groups.Add(group);
                        lights.AddBulb(light, head, new Vector3(0, 0.2f, 0));
                    }
                    else
                    {
                        heads.Add((head, Matrix4x4.CreateTranslation(p + new Vector3(0, KerbHeight + 4.6f, 0))));
                    }
                }
            }
        }
        AddCombinedByArea("Lamp posts", posts, metal);
        AddCombinedByArea("Lamp heads", heads, bulb);
    }

    /// <summary>
    /// Places that must be clear to walk through (and to look along): the start and the first stretch ahead of it, the pier's entrance
    /// and the bank's door, with how far (metres) a lamp post keeps from each.
    /// </summary>
    public static IReadOnlyList<(Vector3 From, Vector3 To, float Clearance)> KeepClear =>
    [
        // From where the camera stands behind the start to the first stretch ahead of it.
        (StartPoint with { Y = 0, Z = StartPoint.Z - 10f }, StartPoint with { Y = 0, Z = StartPoint.Z + 16f }, 3f),
        (new Vector3(0, 0, WaterEdge - 3f), new Vector3(0, 0, WaterEdge), 3.5f),
        (BankDoorPoint with { Y = 0, Z = BankDoorPoint.Z - 4f }, BankDoorPoint with { Y = 0 }, 3f),
    ];

    /// <summary>The foot of the bank's door, on its front step.</summary>
    public static Vector3 BankDoorPoint => BlockCenter(BankBlock.Column, BankBlock.Row) + new Vector3(0, KerbHeight + 0.4f, -BlockSize * 0.5f - 0.06f);

    /// <summary>A lamp's spot, moved along its street (<paramref name="along"/>) until it stands clear of every <see cref="KeepClear"/> place.</summary>
    private static Vector3 OutOfTheWay(Vector3 spot, Vector3 along)
    {
        foreach (var (from, to, clearance) in KeepClear)
        {
            if (DistanceToSegment(spot, from, to) >= clearance)
            {
                continue;
            }
            // The nearer of the two ways out along the street, behind the start rather than ahead of it.
            for (var step = 1f; step < 20f; step += 1f)
            {
                foreach (var sign in new[] { -1f, 1f })
                {
                    var moved = spot + along * (sign * step);
                    if (KeepClear.All(k => DistanceToSegment(moved, k.From, k.To) >= k.Clearance))
                    {
                        return moved;
                    }
                }
            }
        }
        return spot;
    }

    /// <summary>Flat distance from <paramref name="p"/> to the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var flatP = new Vector2(p.X, p.Z);
        var flatA = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - flatA;
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(flatP - flatA, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(flatP, flatA + ab * t);
    }

    /// <summary>The camera rig (camera, its light, the listener), following the local character, and the status line.</summary>
    private void BuildRig(string serverAddress)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = SkyColor;
        Camera.ClearFlags = CameraClearFlags.Skybox;
        Camera.FieldOfView = 60f;
        Camera.NearClipPlane = 0.1f;
        Camera.FarClipPlane = 600f;
        Rig = cameraObject.AddComponent<CameraSystem>();
        Rig.nearCameraOutput = global::Game.Cameras.NearCameraOutput.Create();
        global::Game.Effects.ScreenGrade.ApplyTo(Camera);
        cameraObject.AddComponent<CityRenderDistance>().View = Camera;
        Daylight.View = Camera;
        var light = cameraObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(0.9f, 0.92f, 1f);
        light.Range = 10f;
        light.Intensity = 0.3f;
        Rig.cameraLight = light;
        cameraObject.AddComponent<AudioListener>();
        var follow = cameraObject.AddComponent<global::Game.Cameras.ThirdPersonFollow>();
        cameraObject.Transform.Position = StartPoint + new Vector3(0, 4f, -9f);
        cameraObject.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0, -0.3f, 1f)), Vector3.UnitY);

        var statusObject = new GameObject("Status");
        Status = statusObject.AddComponent<StatusLine>();
        Status.ServerAddress = serverAddress;
        view = statusObject.AddComponent<CityView>();
        view.Follow = follow;
        view.Status = Status;
        view.HudCanvas = Windows?.Canvas;
        view.Fade = Fade;
    }

    /// <summary>The networked fixtures: the bank's door, a lamp at the park's gate and a ferry slab off the pier.</summary>
    private void BuildFixtures()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var wood = new Material(new Color(0.42f, 0.26f, 0.15f), "Door");
        var frameMaterial = new Material(new Color(0.3f, 0.22f, 0.16f), "Door frame");

        var frame = new GameObject("Bank door");
        // On the bank's front step, just proud of the wall.
        frame.Transform.Position = BankDoorPoint;
        Part("Door post L", frame.Transform, new Vector3(-1.1f, 1.5f, 0), new Vector3(0.2f, 3f, 0.2f), box, frameMaterial).AddComponent<BoxCollider>();
        Part("Door post R", frame.Transform, new Vector3(1.1f, 1.5f, 0), new Vector3(0.2f, 3f, 0.2f), box, frameMaterial).AddComponent<BoxCollider>();
        Part("Door lintel", frame.Transform, new Vector3(0, 3.1f, 0), new Vector3(2.4f, 0.2f, 0.2f), box, frameMaterial);
        var hinge = new GameObject("Bank door hinge");
        hinge.Transform.SetParent(frame.Transform, worldPositionStays: false);
        hinge.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        Part("Bank door leaf", hinge.Transform, new Vector3(1f, 1.45f, 0), new Vector3(2f, 2.9f, 0.08f), box, wood);
        BankDoor = frame.AddComponent<NetSimpleTransition>();
        BankDoor.targetTransform = hinge.Transform;
        BankDoor.keyPositions =
        [
            new KeyPos { position = hinge.Transform.LocalPosition, rotation = Vector3.Zero, time = 0f },
            new KeyPos { position = hinge.Transform.LocalPosition, rotation = new Vector3(0, 100f, 0), time = 1.2f },
        ];
        var doorSwitch = frame.AddComponent<ProximitySwitch>();
        doorSwitch.Transition = BankDoor;
        doorSwitch.Radius = 4f;
        view.Switches.Add(doorSwitch);

        var park = BlockCenter(ParkBlock.Column, ParkBlock.Row);
        var lampObject = new GameObject("Park lamp");
        lampObject.Transform.Position = park + new Vector3(-BlockSize * 0.5f + 1.2f, KerbHeight, 2.2f);
        Part("Park lamp post", lampObject.Transform, new Vector3(0, 1.7f, 0), new Vector3(0.14f, 3.4f, 0.14f), box, new Material(new Color(0.16f, 0.3f, 0.2f), "Park lamp post")).AddComponent<BoxCollider>();
        var bulb = new GameObject("Park lamp bulb");
        bulb.Transform.SetParent(lampObject.Transform, worldPositionStays: false);
        bulb.Transform.LocalPosition = new Vector3(0, 3.55f, 0);
        var glass = new Material(new Color(1f, 0.9f, 0.65f), "Park lamp glass");
        glass.SetColor(Material.EmissionColorProperty, new Color(1f, 0.86f, 0.55f));
        bulb.AddComponent<MeshRenderer>().Set(MeshBuilder.Sphere(0.25f, 8, 12), glass);
        var light = bulb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.86f, 0.55f);
        light.Intensity = 1.5f;
        light.Range = 9f;
        ParkLamp = lampObject.AddComponent<NetLight>();
        ParkLamp.targetLight = bulb;
        // Dark until someone comes by.
        ParkLamp.SetState(false);
        var lampSwitch = lampObject.AddComponent<ProximitySwitch>();
        lampSwitch.Light = ParkLamp;
        lampSwitch.Radius = 6f;
        view.Switches.Add(lampSwitch);

        // One object in the world carries both fixtures' switches; the template holds nothing else.
        var carrier = GameObject.NewTemplate(FixturesTemplateName);
        FixturesTemplate = carrier.AddComponent<NetworkObject>();
        FixturesTemplate.ResourceAddress = FixturesTemplateName;
        FixturesTemplate.ResourceHashAddress = NetworkObject.GetNameHash(FixturesTemplateName);
        Fixtures = new GameObject("City fixtures keeper").AddComponent<CityFixtures>();
        Fixtures.Template = FixturesTemplate;
        Fixtures.Door = BankDoor;
        Fixtures.Lamp = ParkLamp;
        Fixtures.Switches.Add(doorSwitch);
        Fixtures.Switches.Add(lampSwitch);

        var ferry = new GameObject("Ferry slab");
        var from = new Vector3(0, -0.1f, WaterEdge + 26f);
        ferry.Transform.Position = from;
        var slab = new GameObject("Ferry deck");
        slab.Transform.SetParent(ferry.Transform, worldPositionStays: false);
        slab.Transform.LocalScale = new Vector3(4f, 0.3f, 4f);
        slab.AddComponent<MeshRenderer>().Set(box, new Material(new Color(0.55f, 0.4f, 0.28f), "Ferry deck"));
        ferry.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.3f, 4f);
        Ferry = ferry.AddComponent<Rigidbody>();
        Ferry.IsKinematic = true;
        // Every client runs the ferry by the same clock, so each knows it by one id: someone holding on to it names it
        // to the others by that, with the hold in the ferry's space, and the others take hold where their ferry is.
        ferry.AddComponent<SharedCarrier>().Id = FerryCarrierId;
        // A wheelhouse on the ferry's north-west corner, its roof a ledge within reach of the deck: someone on board
        // can take hold of it, hang on while the ferry crosses and climb up onto the roof. It leaves the east side of
        // the deck free, the way from the pier's end to the landing stage.
        var cabin = Part("Ferry wheelhouse", ferry.Transform, FerryCabinCentre, FerryCabinSize, box, new Material(new Color(0.78f, 0.76f, 0.7f), "Wheelhouse"));
        cabin.AddComponent<BoxCollider>();
        Part("Ferry wheelhouse roof", ferry.Transform, FerryCabinCentre + new Vector3(0, (FerryCabinSize.Y * 0.5f) - 0.02f, 0), new Vector3(FerryCabinSize.X + 0.02f, 0.06f, FerryCabinSize.Z + 0.02f), box, new Material(new Color(0.3f, 0.32f, 0.36f), "Wheelhouse roof"));
        FerryTimetable = ferry.AddComponent<PlatformMover>();
        var mover = FerryTimetable;
        mover.From = from;
        mover.To = from + new Vector3(0, 0, FerryRun);
        mover.Period = FerryCrossing;
        // Long enough at each end for someone walking up to step aboard or ashore.
        mover.Dwell = FerryDwell;
        // By the world's clock, so that players who came at different times see one ferry, and a rider on one screen
        // stands on its deck on the others; alone (not yet in the world) it keeps its own time.
        mover.Clock = WorldClock;
        // A save taken during a crossing would store a point over open water, and the next start would be in the sea.
        // As high as someone standing on the wheelhouse's roof.
        var zone = NoSaveZone("No-save zone: ferry", ferry.Transform.Position + new Vector3(0, 2.5f, 0), new Vector3(4f, 5f, 4f));
        zone.Transform.SetParent(ferry.Transform, worldPositionStays: true);
        noSaveZones.Add(zone);

        // The landing stage the ferry puts in at, out in the water.
        var landing = new GameObject("Ferry landing");
        landing.Transform.Position = mover.To + new Vector3(0, 0, 2f + 4f);
        landing.Transform.LocalScale = new Vector3(8f, 0.3f, 8f);
        landing.AddComponent<MeshRenderer>().Set(box, new Material(new Color(0.5f, 0.38f, 0.26f), "Landing planks"));
        landing.AddComponent<BoxCollider>();
    }

    private static GameObject Part(string name, Transform parent, Vector3 at, Vector3 size, Mesh box, Material material)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        part.AddComponent<MeshRenderer>().Set(box, material);
        return part;
    }

    /// <summary>An invisible box collider under <paramref name="parent"/>, for a part whose look is in a combined mesh.</summary>
    private static void Solid(string name, Transform parent, Vector3 at, Vector3 size)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The networked character every player's person is made from, registered with the world's templates beside the fixtures' one.</summary>
    private void BuildCharacterTemplate()
    {
        var template = GameObject.NewTemplate(CharacterTemplateName);
        template.Tag = "Player";
        CharacterTemplate = template.AddComponent<NetworkObject>();
        // The name tag floats over the head; the root places its point every frame.
        var tag = new GameObject("infoPoint");
        tag.Transform.SetParent(template.Transform, worldPositionStays: false);
        tag.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        tag.Transform.LocalScale = new Vector3(TagScale);
        var tagText = tag.AddComponent<WorldText>();
        // The own badge is never scaled, and sits a few metres in front of the follow camera: sized as a label over
        // the head there; other players' badges grow with distance from this size.
        tagText.Size = TagSize;
        tagText.Text.FontSize = 40;
        tagText.Text.Alignment = TextAlignment.Center;
        var root = template.AddComponent<RootCharacter>();
        root.infoPointUI = tag.AddComponent<CharacterInfoPoint>();
        template.AddComponent<Game.Character.Animation.DynamicCharacterAnimator>();
        root.flyFx = new Game.Effects.CharacterFlyFx();
        root.outfitFactory = Wearables.HumanoidWearSetup.Factory;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        root.mainCollider = capsule;
        // The look pivot the body turns and the follow camera follows, at the rig's own pivot height over the feet.
        var look = new GameObject("camTarget");
        look.Transform.SetParent(template.Transform, worldPositionStays: false);
        look.Transform.LocalPosition = new Vector3(0, CharacterFollowRig.OwnPivotHeight - (capsule.Height * 0.5f), 0);
        var body = template.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 80f;
        var walker = template.AddComponent<CityWalker>();
        template.AddComponent<SurfaceSteps>();
        // A person who falls off the quay swims; one who falls past the harbour's water is back at the start.
        walker.RespawnPoint = StartPoint;
        walker.FallLimit = WaterLevel - CityWater.HarbourDepth - 1f;
        template.AddComponent<CityCharacterHud>();
        Items.HeldItemTemplates.Register();
        Items.WeaponTemplates.Register();
        Pets.PetTemplates.Register();
        Items.Guitar.GuitarTemplate.Register();
        var config = Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath);
        if (config is null)
        {
            config = new NetworkObjectsConfig();
            Assets.Register(NetworkObjectsConfig.AssetPath, config);
        }
        config.networkObjects.RemoveAll(t => t is null || t.IsDestroyed || t.GameObject.Name is CharacterTemplateName or FixturesTemplateName);
        config.networkObjects.Add(CharacterTemplate);
        config.networkObjects.Add(FixturesTemplate);
        // A world handler made before the city has read the templates already: it is given the new list.
        if (GameNetworkHandler.Existing is { } world)
        {
            world.NetworkObjectsConfig = config;
        }
        Spawner = new GameObject("Character spawner").AddComponent<LocalCharacterSpawner>();
        Spawner.Template = CharacterTemplate;
        Spawner.DefaultSpawn = StartPoint;
    }

    private static IgnoreSavePosition NoSaveZone(string name, Vector3 center, Vector3 size)
    {
        var zone = new GameObject(name);
        zone.Transform.Position = center;
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = size;
        trigger.IsTrigger = true;
        return zone.AddComponent<IgnoreSavePosition>();
    }

    /// <summary>Ground squares that things spread across the whole district are combined by, so a camera leaves out those it cannot see.</summary>
    public const float CombinedArea = Pitch * 2f;

    /// <summary>
    /// Combines <paramref name="parts"/> spread over the district into one mesh a ground square of
    /// <see cref="CombinedArea"/> (by where each part stands): a single district-wide mesh is always partly in view,
    /// so its every triangle would be sent each frame, while a square out of the camera's view is not drawn at all.
    /// </summary>
    private static void AddCombinedByArea(string name, List<(Mesh, Matrix4x4)> parts, Material material)
    {
        var squares = new SortedDictionary<(int X, int Z), List<(Mesh, Matrix4x4)>>();
        foreach (var part in parts)
        {
            var key = ((int)MathF.Floor(part.Item2.M41 / CombinedArea), (int)MathF.Floor(part.Item2.M43 / CombinedArea));
            if (!squares.TryGetValue(key, out var list))
            {
                squares[key] = list = new List<(Mesh, Matrix4x4)>();
            }
            list.Add(part);
        }
        foreach (var ((x, z), list) in squares)
        {
            AddCombined($"{name} {x},{z}", list, material);
        }
    }

    /// <param name="facing">The way all the parts' faces look, for a mesh a camera behind them need not draw; zero: any way.</param>
    private static void AddCombined(string name, List<(Mesh, Matrix4x4)> parts, Material material, Vector3 facing = default)
    {
        if (parts.Count == 0)
        {
            return;
        }
        var holder = new GameObject(name);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Set(Mesh.Combine(parts.ToArray(), name), material);
        renderer.FacesToward = facing;
    }
}
