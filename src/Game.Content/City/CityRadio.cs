/*
 * Assembles the city's radio and hands back one object holding its parts. Build makes a RadioCity
 * fed by the phase list and two audio sources on a mixer group taken from the CityAudio it is
 * given, then the manager, then the parked car. Only when a HUD transform is passed does it add a
 * button, and the car must exist by then because the button's vehicle lookup captures it. Nothing
 * here runs per frame: after Build returns, the components and the click listener carry the
 * behaviour.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Ui;
using Game.Content.TestScene;
using Game.Content.UiWindows;
using Game.Places.Radio;

namespace Game.Content.City;

/// <summary>
/// The city radio: its programme of two phases (music with the station's chimes and announcements, and a talk
/// segment over a soft bed), the radio manager, a parked car by the start playing it, and the radio button on the
/// HUD that switches the car's radio while the player stands at it. Built into the current host's active scene on
/// its main thread.
/// </summary>
public sealed class CityRadio
{
    /// <summary>
    /// Private, so an instance comes only from Build, which fills the null! properties below before
    /// returning it.
    /// </summary>
    private CityRadio()
    {
    }

    /// <summary>Where the car is parked: at the kerb of the road beside the start.</summary>
    public static Vector3 CarPosition => new(CityScene.StartPoint.X + 2.3f, 0f, CityScene.StartPoint.Z + 3.5f);

    public RadioCity Radio { get; private set; } = null!;

    public RadioCityManager Manager { get; private set; } = null!;

    public ParkedCarRadio Car { get; private set; } = null!;

    /// <summary>The HUD button, or null in a city without the window layer.</summary>
    public RadioCityButton? Button { get; private set; }

    /// <summary>
    /// Makes new Phase objects on each call, and the spreads copy the CitySounds lists, so changing
    /// a returned phase leaves the shared lists alone. CitySounds.OpeningJingles needs at least two
    /// entries, since each phase takes its own by index. Only the talk phase has a background loop,
    /// with separate volumes for the bed itself (0.5), under a track (0.2) and under the opening
    /// jingle (0.3).
    /// </summary>
    public static List<Phase> Programme() =>
    [
        new Phase
        {
            title = "Music",
            startDelay = 0.5f,
            beginTrack = [CitySounds.OpeningJingles[0]],
            prePerTrack = [.. CitySounds.Announcements],
            tracks = [.. CitySounds.MusicTracks],
            maxSelectTracks = 2,
            endTrack = [CitySounds.ClosingJingle],
            minDelayPerTrack = 0.4f,
            maxDelayPerTrack = 1.2f,
        },
        new Phase
        {
            title = "Talk",
            beginTrack = [CitySounds.OpeningJingles[1]],
            tracks = [.. CitySounds.TalkTracks],
            maxSelectTracks = 2,
            minDelayPerTrack = 0.3f,
            maxDelayPerTrack = 0.8f,
            backgroundAudioLoop = [CitySounds.TalkBed],
            backgroundVolume = 0.5f,
            track_backgroundVolume = 0.2f,
            beginTrack_backgroundVolume = 0.3f,
        },
    ];

    /// <summary>
    /// Needs a CityAudio whose mixer is ready, so CityScene calls it after CityAudio.Build. A null
    /// hud is allowed and leaves Button null, while the radio, manager and car are still made.
    /// </summary>
    public static CityRadio Build(CityAudio audio, Transform? hud)
    {
        var radio = new CityRadio();
        var group = CityAudio.RadioGroup(audio.Mixer);
        var holder = new GameObject("RadioCity");
        // Kept inactive while the component is wired, so that the phases and both sources are in
        // place before RadioCity goes live at SetActive(true). Anything it needs at start-up
        // belongs between the two calls.
        holder.SetActive(false);
        radio.Radio = holder.AddComponent<RadioCity>();
        radio.Radio.phases = Programme();
        radio.Radio.audioSourceA = Source(holder, group);
        // A second source lets the background bed sound at its own volume at the same time as a
        // track.
        radio.Radio.backgroundSource = Source(holder, group);
        radio.Radio.measureLoudness = true;
        holder.SetActive(true);

        radio.Manager = new GameObject("RadioCityManager").AddComponent<RadioCityManager>();
        radio.Car = BuildCar();
        if (hud is not null)
        {
            radio.Button = BuildButton(hud, radio.Car);
        }

        return radio;
    }

    /// <summary>
    /// Both of the radio's sources get identical settings, so the bed and the tracks fade alike
    /// with distance. PlayOnAwake is off because activating the holder would otherwise start them
    /// outside the programme's control.
    /// </summary>
    private static AudioSource Source(GameObject holder, AudioMixerGroup group)
    {
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        source.MinDistance = 2.5f;
        source.MaxDistance = 40f;
        source.SpatialBlend = 1f;
        return source;
    }

    /// <summary>A small hatchback: body, cabin with dark glass, wheels and lamps; its body stops walkers.</summary>
    private static ParkedCarRadio BuildCar()
    {
        var car = new GameObject("Parked car");
        // The position has y = 0, so the part heights below are measured from the road. The root
        // is left unscaled, which keeps the collider's numbers in metres.
        car.Transform.Position = CarPosition;
        var box = MeshBuilder.Box(Vector3.One);
        var wheel = MeshBuilder.Cylinder(0.34f, 0.24f, 16);
        var paint = new Material(new Color(0.78f, 0.2f, 0.16f), "Car paint");
        var glass = new Material(new Color(0.14f, 0.18f, 0.24f), "Car glass");
        var tyre = new Material(new Color(0.08f, 0.08f, 0.08f), "Tyre");
        var lamp = new Material(new Color(1f, 0.95f, 0.75f), "Head lamp") { Unlit = true };
        var rear = new Material(new Color(0.8f, 0.1f, 0.08f), "Rear lamp") { Unlit = true };
        AddPart(car, "Body", box, paint, new Vector3(0, 0.62f, 0), new Vector3(1.76f, 0.62f, 4.1f));
        AddPart(car, "Cabin", box, paint, new Vector3(0, 1.2f, -0.25f), new Vector3(1.6f, 0.56f, 2.2f));
        // The glass sits just proud of the cabin to avoid being hidden in it: the cabin's front
        // face is at -0.25 + 1.1 = 0.85, and this pane spans 0.85 to 0.89. Moving or resizing the
        // cabin means moving the panes too.
        AddPart(car, "Windscreen", box, glass, new Vector3(0, 1.2f, 0.87f), new Vector3(1.5f, 0.48f, 0.04f));
        AddPart(car, "Rear window", box, glass, new Vector3(0, 1.2f, -1.36f), new Vector3(1.5f, 0.44f, 0.04f));
        foreach (var side in new[] { -1f, 1f })
        {
            AddPart(car, "Side windows", box, glass, new Vector3(side * 0.805f, 1.2f, -0.25f), new Vector3(0.02f, 0.42f, 1.9f));
            AddPart(car, "Head lamp", box, lamp, new Vector3(side * 0.6f, 0.72f, 2.06f), new Vector3(0.34f, 0.14f, 0.03f));
            AddPart(car, "Rear lamp", box, rear, new Vector3(side * 0.62f, 0.74f, -2.06f), new Vector3(0.3f, 0.14f, 0.03f));
            foreach (var z in new[] { -1.35f, 1.35f })
            {
                // The wheel's radius of 0.34 equals its centre height, so it just touches the
                // ground.
                var w = AddPart(car, "Wheel", wheel, tyre, new Vector3(side * 0.82f, 0.34f, z), Vector3.One);
                // The cylinder stands along Y; a quarter turn about Z lays its axis across the
                // car.
                w.Transform.LocalRotation = MathX.Euler(0, 0, 90);
            }
        }

        // One box covers the whole car instead of a collider per part: centre 0.8 and height 1.6
        // reach from the ground to 1.6, a little over the cabin's top at 1.48.
        var body = car.AddComponent<BoxCollider>();
        body.Center = new Vector3(0, 0.8f, 0);
        body.Size = new Vector3(1.8f, 1.6f, 4.2f);
        return car.AddComponent<ParkedCarRadio>();
    }

    /// <summary>
    /// For the unit box the scale is the part's size in metres; a mesh built at real size, like the
    /// wheel, must be passed Vector3.One.
    /// </summary>
    private static GameObject AddPart(GameObject car, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(car.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
        return part;
    }

    /// <summary>A round button at the right edge: a glow while on, a level bar and a ring that empties as the track plays.</summary>
    private static RadioCityButton BuildButton(Transform hud, ParkedCarRadio car)
    {
        var kit = new WindowKit();
        // Above the motion button, clear of the jump and crouch buttons below it.
        var rect = WindowKit.Box("RadioButton", hud, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 480), new Vector2(132, 132), new Vector2(1, 0));
        kit.Fill(rect, kit.Round, new Color(0.08f, 0.1f, 0.18f, 0.78f));
        var glow = WindowKit.Box("Glow", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(30, 30));
        // Decorations turn raycasts off so that presses land on the root, which carries the
        // Button.
        kit.Fill(glow, kit.Glow, new Color(1f, 0.75f, 0.3f, 0.8f), raycast: false);
        var ring = WindowKit.Box("Progress", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-12, -12));
        var ringImage = kit.Fill(ring, kit.Round, new Color(1f, 0.8f, 0.35f, 0.9f), raycast: false);
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = 2;
        ringImage.FillAmount = 0f;
        // Added after the ring and 16 units smaller, so it covers the ring's middle and leaves a
        // rim 8 units wide showing.
        var face = WindowKit.Box("Face", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-28, -28));
        kit.Fill(face, kit.Round, new Color(0.12f, 0.14f, 0.22f), raycast: false);
        var set = WindowKit.Box("Set", face.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 8), new Vector2(64, 40));
        kit.Fill(set, kit.Rounded, new Color(0.9f, 0.9f, 0.92f), raycast: false);
        for (var i = 0; i < 3; i++)
        {
            var slot = WindowKit.Box("Grille", set.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(-12, 10 - (i * 10)), new Vector2(28, 4));
            kit.Fill(slot, null, new Color(0.2f, 0.22f, 0.3f), raycast: false);
        }

        var knob = WindowKit.Box("Knob", set.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(17, 0), new Vector2(16, 16));
        kit.Fill(knob, kit.Round, new Color(0.95f, 0.55f, 0.2f), raycast: false);
        var level = WindowKit.Box("Level", face.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -26), new Vector2(52, 8));
        kit.Fill(level, kit.Pill, new Color(1f, 0.8f, 0.35f), raycast: false);
        var aerial = WindowKit.Box("Aerial", face.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(20, 38), new Vector2(4, 20));
        kit.Fill(aerial, null, new Color(0.9f, 0.9f, 0.92f), raycast: false);

        var animator = rect.GameObject.AddComponent<UiAnimator>();
        var off = new UiAnimationClip("off", 0.15f);
        // The track finds its target by the child's name, so renaming the "Glow" box would break
        // both fades.
        off.Track(UiAnimatedProperty.Alpha, "Glow").Key(0, 1).Key(0.15f, 0);
        var on = new UiAnimationClip("on", 0.15f);
        on.Track(UiAnimatedProperty.Alpha, "Glow").Key(0, 0).Key(0.15f, 1);
        animator.AddState(off);
        animator.AddState(on);
        // The parameter "on" drives both transitions and happens to share its name with a state.
        animator.AddTransition(new UiAnimatorTransition("off", "on", [new UiAnimatorCondition("on", UiConditionMode.If)]));
        animator.AddTransition(new UiAnimatorTransition("on", "off", [new UiAnimatorCondition("on", UiConditionMode.IfNot)]));
        // Starts at the end of the "off" clip, with the glow already at 0; starting at its
        // beginning would flash the glow and fade it out.
        animator.Play("off", 1);

        var button = rect.GameObject.AddComponent<RadioCityButton>();
        button.buttonAnimator = animator;
        button.slider1 = level.GameObject;
        button.trackProgressImg = ringImage;
        // Keeps the button's existing lookup before replacing it. The new delegate must call this
        // copy, since calling button.LocalVehicle from inside would recurse without end.
        var own = button.LocalVehicle;
        // The player's own vehicle when there is one, else the parked car while the player stands at it.
        button.LocalVehicle = () => own() ?? ParkedCarRadio.NearLocalCharacter(car);
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(button.Toggle);
        return button;
    }
}
