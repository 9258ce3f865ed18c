using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;
using Game.Character;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Core.Localization;
using Game.Data;
using Game.Content.Humanoid;
using Game.Ui.Hud.Controls;
using Game.Ui.Screens.SignIn;
using Game.Vehicles;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Content.City;

/// <summary>
/// The city's vehicles: a saloon and a motorcycle parked by the kerb at the start, a jet ski by the pier and a
/// helicopter on a pad beside the park. Each is a networked object of its own template; a game in a world that
/// finds one missing asks for it (at once as the world's first player, after <see cref="SpawnWait"/> otherwise),
/// and two made at once are settled by the lowest id. T (or the HUD's enter button) asks for a seat within reach
/// and leaves it again (the enter slot itself is the interaction handler's); while a person sits, its walk rests and its figure hides in a closed cabin. Seated as the
/// driver, the HUD shows the vehicle's layout: the speed gauge with the revs, the drive buttons and the exit.
/// Main thread.
/// </summary>
public sealed class CityVehicles : Behaviour
{
    /// <summary>
    /// Seconds a game that is not the world's first waits before it asks for a missing vehicle: a game that has just
    /// joined may not have been sent the world's vehicles yet, and a copy it asked for too early is only removed again.
    /// </summary>
    public const float SpawnWait = 5f;

    /// <summary>The key that gets in and out.</summary>
    public const KeyCode EnterKey = KeyCode.T;

    /// <summary>The name of the vehicles' input layout on the HUD.</summary>
    public const string LayoutName = "Vehicle";

    public const string CarTemplateName = "Vehicle car";
    public const string MotorcycleTemplateName = "Vehicle motorcycle";
    public const string JetSkiTemplateName = "Vehicle jet ski";
    public const string HelicopterTemplateName = "Vehicle helicopter";

    /// <summary>
    /// The spawn record's first integer on a vehicle this city asked for at its parking place. Other vehicles of the
    /// same templates (a player's own car, a bot's) are spawned without it, so the city never takes one of them for
    /// its parked vehicle nor removes one as an extra copy of it.
    /// </summary>
    public const int ParkedMark = 1;

    private readonly List<Parking> parked = new();
    private readonly HashSet<uint> removing = new();
    private readonly Dictionary<RootCharacter, VehicleRoot> seatedIn = new();
    private readonly List<RootCharacter> scratch = new();
    private readonly Dictionary<RootCharacter, bool> wasStrafing = new();
    private GameObject? layout;
    private LUIText? speedText;
    private RectTransform? revsFill;
    private float missingFor;
    private VehicleBase? gaugeFor;
    private Vector3 gaugeFrom;
    private float gaugeSpeed;

    /// <summary>The templates and where each vehicle is parked.</summary>
    public IReadOnlyList<Parking> Parked => parked;

    /// <summary>The vehicle the HUD's enter slot offers now, or none.</summary>
    public VehicleRoot? Offered => VehicleRoot.Slot?.Offered;

    /// <summary>Whether the vehicle layout (gauge and drive buttons) shows.</summary>
    public bool LayoutShown => layout is { ActiveSelf: true };

    /// <summary>One parked vehicle: its template and its pose, and whether this game has asked for it since it went missing.</summary>
    public sealed record Parking(NetworkObject Template, Vector3 At, Quaternion Turn)
    {
        public bool Asked { get; set; }
    }

    /// <summary>Builds the templates and their parking places into the city and registers the templates.</summary>
    public static CityVehicles Build(CityScene city)
    {
        var palette = new CityVehiclesModels.Palette();
        var sound = ContentSetSound();
        var vehicles = new GameObject("City vehicles").AddComponent<CityVehicles>();
        var right = Quaternion.Identity;
        var kerb = CityScene.StartPoint.X + CityScene.PavementWidth * 0.5f + 1.3f;
        vehicles.parked.Add(new Parking(CityVehiclesTemplates.Car(Record("Sedan"), sound), new Vector3(kerb, 0.62f, 10f), right));
        vehicles.parked.Add(new Parking(CityVehiclesTemplates.Motorcycle(Record("Motorcycle"), sound), new Vector3(kerb - 0.4f, 0.6f, -4f), right));
        vehicles.parked.Add(new Parking(CityVehiclesTemplates.JetSki(JetSkiRecord(), sound),
            new Vector3(3.4f, CityScene.WaterLevel + 0.15f, CityScene.WaterEdge + 7f), Quaternion.Identity));
        var pad = HeliPadPoint(city);
        CityVehiclesModels.HeliPad(pad, palette);
        vehicles.parked.Add(new Parking(CityVehiclesTemplates.Helicopter(HelicopterRecord(), sound), pad + new Vector3(0, 1.0f, 0), Quaternion.Identity));

        var config = Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath);
        if (config is not null)
        {
            config.networkObjects.RemoveAll(t => t is null || t.IsDestroyed || t.GameObject.Name.StartsWith("Vehicle ", StringComparison.Ordinal));
            foreach (var p in vehicles.parked)
            {
                config.networkObjects.Add(p.Template);
            }

            if (GameNetworkHandler.Existing is { } world)
            {
                world.NetworkObjectsConfig = config;
            }
        }

        if (city.Windows?.GameWindow.GetComponent<RectTransform>() is { } hud)
        {
            vehicles.BuildHud(hud);
        }

        return vehicles;
    }

    /// <summary>Where the helicopter's pad lies: on a deck at the pier's far end, level with its planks.</summary>
    public static Vector3 HeliPadPoint(CityScene city) => new(0f, 0.05f, CityScene.WaterEdge + 24f + CityVehiclesModels.PadDeck * 0.5f);

    /// <summary>The enter slot's tap (and T): a seat in the offered vehicle, or out of the one the player sits in.</summary>
    public void EnterOrLeave()
    {
        if (WorldManager.Instance?.LocalCharacter is not { IsDestroyed: false } local)
        {
            return;
        }

        if (local.Vehicle is VehicleRoot inside)
        {
            inside.LeaveVehicle(local);
            return;
        }

        // T is a tap on the enter slot: the same seat request, the same shared tap step.
        if (Game.Places.InteractionHandler.Instance?.uIRideVehicleSlot is { } slot && VehicleRoot.Slot?.Offered is not null)
        {
            slot.Click();
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(EnterKey))
        {
            EnterOrLeave();
        }

        KeepParked();
        FollowSeats();
        UpdateLayout();
    }

    /// <summary>Asks for each missing vehicle, and removes this game's extra copies of one.</summary>
    private void KeepParked()
    {
        var world = GameNetworkHandler.Existing;
        if (world is not { IsJoined: true })
        {
            missingFor = 0f;
            return;
        }

        missingFor += Time.UnscaledDeltaTime;
        var objects = world.AllObjects;
        foreach (var park in parked)
        {
            var hash = park.Template.ResourceHashAddress;
            NetworkObject? first = null;
            var count = 0;
            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                if (IsParked(obj, hash))
                {
                    count++;
                    first = first is null || obj.NetworkId < first.NetworkId ? obj : first;
                }
            }

            if (first is null)
            {
                if (park.Asked || (missingFor < SpawnWait && !IsFirstPlayer(world)))
                {
                    continue;
                }

                park.Asked = true;
                world.RequestSpawn(park.Template, park.At, park.Turn, value: ParkedMark);
                continue;
            }

            park.Asked = false;
            if (count < 2)
            {
                continue;
            }

            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                if (!ReferenceEquals(obj, first) && obj.IsMine && IsParked(obj, hash) && removing.Add(obj.NetworkId))
                {
                    world.Request<bool>(WorldRequestNames.Despawn, null, obj.NetworkId);
                }
            }
        }
    }

    /// <summary>
    /// While a person sits in a vehicle its walk rests (the seat carries it) and its figure hides in a closed cabin;
    /// when the player's own person gets out it steps down beside the door.
    /// </summary>
    private void FollowSeats()
    {
        if (WorldManager.Instance is not { } manager)
        {
            return;
        }

        scratch.Clear();
        scratch.AddRange(manager.Characters);
        foreach (var character in scratch)
        {
            if (character is null || character.IsDestroyed)
            {
                continue;
            }

            var vehicle = character.Vehicle as VehicleRoot;
            seatedIn.TryGetValue(character, out var was);
            var walker = character.GetComponent<CityWalker>();
            if (ReferenceEquals(vehicle, was))
            {
                if (vehicle is not null && vehicle.VehicleData is not { HasInDoor: true })
                {
                    KeepSitting(walker?.Figure?.Animator);
                }

                continue;
            }

            if (vehicle is not null)
            {
                seatedIn[character] = vehicle;
                if (walker is not null)
                {
                    walker.Enabled = false;
                    var open = vehicle.VehicleData is not { HasInDoor: true };
                    walker.Figure?.Transform.GameObject.SetActive(open);
                    if (open && walker.Figure?.Animator is { } sitting)
                    {
                        wasStrafing[character] = sitting.GetBool(HumanoidController.Strafe);
                        KeepSitting(sitting);
                    }
                }

                continue;
            }

            seatedIn.Remove(character);
            if (walker is not null)
            {
                walker.Figure?.Transform.GameObject.SetActive(true);
                if (walker.Figure?.Animator is { } standing)
                {
                    standing.SetBool(HumanoidController.SitBool, false);
                    if (wasStrafing.Remove(character, out var strafed))
                    {
                        standing.SetBool(HumanoidController.Strafe, strafed);
                    }
                }

                walker.Enabled = true;
            }

            if (character.IsOwner() && was is not null && EngineObject.IsAlive(was))
            {
                // Out by the left door, on the ground beside it.
                var side = was.Transform.Position - was.Transform.Right * 1.8f;
                character.Transform.Position = side with { Y = MathF.Max(side.Y, 0f) + 1.2f };
            }
        }

        foreach (var key in seatedIn.Keys)
        {
            if (key.IsDestroyed)
            {
                seatedIn.Remove(key);
                wasStrafing.Remove(key);
                break;
            }
        }
    }

    /// <summary>
    /// A rider on an open seat (the motorcycle, the jet ski) sits: the walk no longer feeds the figure, so its last
    /// walking values are put to rest, and whatever else played a clip on it (the body's own seated state plays
    /// its idle) is faded back to the sitting one. The seat's limb targets then put the hands and feet in place.
    /// </summary>
    private static void KeepSitting(Animator? animator)
    {
        if (animator is null || !EngineObject.IsAlive(animator))
        {
            return;
        }

        animator.SetBool(HumanoidController.SitBool, true);
        animator.SetBool(HumanoidController.Strafe, false);
        animator.SetFloat(HumanoidController.Speed, 0f);
        animator.SetFloat(HumanoidController.XInput, 0f);
        animator.SetFloat(HumanoidController.YInput, 0f);
        var layer = HumanoidController.BaseLayer;
        if (!animator.GetCurrentAnimatorStateInfo(layer).IsName(HumanoidClips.Sit)
            && !(animator.IsInTransition(layer) && animator.GetNextAnimatorStateInfo(layer).IsName(HumanoidClips.Sit)))
        {
            animator.CrossFadeInFixedTime(HumanoidClips.Sit, 0.3f, layer);
        }
    }

    private void UpdateLayout()
    {
        var local = WorldManager.Instance?.LocalCharacter;
        var vehicle = local?.Vehicle as VehicleRoot;
        var show = vehicle is not null;

        // The camera behind a rider looks through the vehicle under the rider instead of being pulled in against it.
        if (local?.ThirdPersonFollow is { } follow)
        {
            follow.RideRoot = vehicle?.Transform;
        }

        if (layout is not null && layout.ActiveSelf != show)
        {
            layout.SetActive(show);
        }

        if (!show || vehicle!.Body is not { } body)
        {
            return;
        }

        // A copy's body is moved to its received poses with no velocity of its own: its speed is how far it went.
        var position = body.Transform.Position;
        var dt = Time.DeltaTime;
        if (!ReferenceEquals(gaugeFor, body))
        {
            gaugeFor = body;
            gaugeSpeed = 0f;
        }
        else if (dt > 0f)
        {
            var moved = body.Simulates ? body.Body?.Velocity.Length() ?? 0f : Vector3.Distance(position, gaugeFrom) / dt;
            gaugeSpeed += (moved - gaugeSpeed) * Math.Min(dt * 6f, 1f);
        }

        gaugeFrom = position;
        if (speedText is not null)
        {
            var kmh = (int)MathF.Round(gaugeSpeed * 3.6f);
            ScreenKit.SetPlain(speedText, kmh.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        if (revsFill is not null)
        {
            revsFill.AnchorMax = new Vector2(Math.Clamp(body.Revs, 0.02f, 1f), 1f);
        }
    }

    private void BuildHud(RectTransform hud)
    {
        var root = ScreenKit.Fill(LayoutName, hud);
        root.GameObject.AddComponent<InputLayout>();
        layout = root.GameObject;

        // The gauge, under the HUD's top bar where it hides nothing of the road: speed in big figures, its unit, and a bar of the revs beneath.
        var gauge = ScreenKit.Box("Gauge", root, new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(260, 190));
        ScreenKit.Paint(gauge, ScreenKit.PanelColor, raycast: false);
        speedText = ScreenKit.Label("Speed", gauge, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(240, 84), "0", 72, translate: false);
        ScreenKit.Label("Unit", gauge, new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(240, 34), "vehicle_speed_unit", 24);
        var track = ScreenKit.Box("Revs", gauge, new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(220, 16));
        ScreenKit.Paint(track, ScreenKit.RowColor, raycast: false);
        revsFill = ScreenKit.Fill("Fill", track);
        revsFill.AnchorMax = new Vector2(0.02f, 1f);
        ScreenKit.Paint(revsFill, Color.FromBytes(255, 150, 40), raycast: false);

        // The drive buttons feed the same named inputs as the keys, clear of the stick and the jump button.
        DriveButton(root, "SteerLeft", new Vector2(0f, 0f), new Vector2(110, 420), "◀", InputSystemManager.GamePadNames[4], is2D: true, new Vector2(-1, 0));
        DriveButton(root, "SteerRight", new Vector2(0f, 0f), new Vector2(270, 420), "▶", InputSystemManager.GamePadNames[4], is2D: true, new Vector2(1, 0));
        DriveButton(root, "Gas", new Vector2(1f, 0f), new Vector2(-120, 560), "▲", InputSystemManager.GamePadNames[10], is2D: false, default);
        DriveButton(root, "Brake", new Vector2(1f, 0f), new Vector2(-280, 520), "▼", InputSystemManager.GamePadNames[8], is2D: false, default);
        ScreenKit.Button("Exit", root, new Vector2(1f, 1f), new Vector2(-170, -200), new Vector2(240, 80), "vehicle_leave", ScreenKit.RowColor, EnterOrLeave);
        layout.SetActive(false);
    }

    private static void DriveButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, string glyph, string input, bool is2D, Vector2 value)
    {
        var rect = ScreenKit.Box(name, parent, anchor, position, new Vector2(140, 140));
        rect.GameObject.AddComponent<CanvasGroup>();
        ScreenKit.Paint(rect, new Color(0.08f, 0.1f, 0.18f, 0.6f));
        ScreenKit.Label("Glyph", rect, new Vector2(0.5f), Vector2.Zero, new Vector2(120, 120), glyph, 64, translate: false);
        var button = rect.GameObject.AddComponent<UIJoyButton>();
        button.inputName = input;
        button.is2D = is2D;
        button.target2DValue = value;
        button.EnterAsPress = true;
    }

    /// <summary>Whether <paramref name="obj"/> is a live vehicle of the template <paramref name="hash"/> spawned for its parking place.</summary>
    private static bool IsParked(NetworkObject obj, int hash) =>
        !obj.IsMirror && EngineObject.IsAlive(obj) && obj.ResourceHashAddress == hash && obj.SpawnValue == ParkedMark;

    private static bool IsFirstPlayer(GameNetworkHandler world)
    {
        var local = world.LocalPlayerId;
        foreach (var id in world.Players.Keys)
        {
            if (id < local)
            {
                return false;
            }
        }

        return true;
    }

    private static EngineSoundData? ContentSetSound() =>
        Assets.Load<EngineSoundData>("EngineSounds/engine_default");

    private static VehicleData Record(string name) =>
        ShareResource.IfPresent?.vehicles.FirstOrDefault(v => v.name == name) ?? new VehicleData { name = name, speed = 120, acceleration = 5, mass = 1300 };

    private static VehicleData JetSkiRecord() => new()
    {
        name = "JetSki", title = "vehicle_jetski_title", category = "boats", speed = 65, mass = 320, acceleration = 6,
        HasInDoor = false, HasRadio = false, hasDoor = false, passengerCap = 1, gearCount = 1,
    };

    private static VehicleData HelicopterRecord() => new()
    {
        name = "Helicopter", title = "vehicle_helicopter_title", category = "air", speed = 160, mass = 1400, acceleration = 4,
        HasInDoor = true, HasRadio = true, hasDoor = true, passengerCap = 1, gearCount = 1, characterInfoYOffset = 0.6f,
    };

}
