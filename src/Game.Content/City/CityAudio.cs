using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.CityEnvironment;
using Game.Content.TestScene;
using Game.Core;
using Game.Data;

namespace Game.Content.City;

/// <summary>
/// The city's sound: the audio manager on a mixer with an ambient bus and a radio bus with its own reverb, the
/// street as the global ambient, the park and the harbour as ambient areas, and a footbridge over the road beside
/// the start under whose deck the sound turns to a stone passage's and the street grows quieter. Built into the current
/// host's active scene on its main thread.
/// </summary>
public sealed class CityAudio
{
    public const string AmbientBus = "Ambient";
    public const string RadioBus = "RadioCity";

    private CityAudio()
    {
    }

    public AudioManager Manager { get; private set; } = null!;

    public AudioMixer Mixer { get; private set; } = null!;

    public AmbientSoundArea Street { get; private set; } = null!;

    public AmbientSoundArea ParkArea { get; private set; } = null!;

    public AmbientSoundArea HarbourArea { get; private set; } = null!;

    /// <summary>The stone passage under the footbridge.</summary>
    public ReverbSoundArea Underpass { get; private set; } = null!;

    /// <summary>The height of the footbridge's deck: the camera that follows the player rides under it.</summary>
    public const float BridgeDeckHeight = 7f;

    public const float BridgeWidth = 4f;

    /// <summary>The footbridge's foot at the middle of the road beside the start, a little ahead of it.</summary>
    public static Vector3 BridgeCenter => new(CityScene.Pitch * 0.5f, 0f, 12f);

    /// <summary>From the middle block's edge across the road to the next block's edge.</summary>
    public static float BridgeSpan => CityScene.RoadWidth + (2 * CityScene.PavementWidth);

    /// <summary>The radio bus of the host's mixer, made with the mixer's radio parameters on first use.</summary>
    public static AudioMixerGroup RadioGroup(AudioMixer mixer)
    {
        if (mixer.FindGroup(RadioBus) is { } existing)
        {
            return existing;
        }

        var radio = mixer.CreateGroup(RadioBus);
        radio.AddReverb();
        mixer.ExposeParameter(Game.Places.Radio.RadioCity.DryLevelParameter, radio, AudioMixerParameter.ReverbDryLevel);
        mixer.ExposeParameter(Game.Places.Radio.RadioCity.RoomParameter, radio, AudioMixerParameter.ReverbRoom);
        return radio;
    }

    public static CityAudio Build(CityScene city)
    {
        var audio = new CityAudio();
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host on this thread");
        audio.Mixer = AudioEngine.ForHost(host).Mixer;
        var ambient = audio.Mixer.FindGroup(AmbientBus);
        if (ambient is null)
        {
            ambient = audio.Mixer.CreateGroup(AmbientBus);
            audio.Mixer.ExposeParameter(AudioManager.AmbientVolumeParameter, ambient, AudioMixerParameter.Volume);
        }

        RadioGroup(audio.Mixer);
        audio.Manager = AudioManager.Existing ?? MakeManager(ambient);
        audio.Manager.audioMixer = audio.Mixer;
        audio.Manager.ambientFade = 2.5f;

        var street = new GameObject("Ambient: street");
        audio.Street = street.AddComponent<AmbientSoundArea>();
        audio.Street.global = true;
        audio.Street.clip = CitySounds.StreetLoop;
        audio.Street.volume = 0.35f;
        audio.Manager.globalAmbient = audio.Street;

        var openAir = new GameObject("Reverb: open air").AddComponent<ReverbSoundArea>();
        openAir.global = true;
        openAir.reverb = ReverbPreset.Off;
        openAir.lowPass = AudioManager.OpenCutoff;
        audio.Manager.globalReverb = openAir;

        var park = CityScene.BlockCenter(CityScene.ParkBlock.Column, CityScene.ParkBlock.Row);
        audio.ParkArea = Ambient("Ambient: park", park + new Vector3(0, 6, 0), new Vector3(CityScene.BlockSize + 2f, 14f, CityScene.BlockSize + 2f), CitySounds.ParkLoop, 0.45f);
        var harbourDepth = 132f;
        var harbourFrom = CityScene.WaterEdge - 8f;
        audio.HarbourArea = Ambient("Ambient: harbour", new Vector3(0, 4, harbourFrom + (harbourDepth * 0.5f)),
            new Vector3((CityScene.HalfExtent * 2f) + 160f, 20f, harbourDepth), CitySounds.HarbourLoop, 0.5f);

        audio.BuildFootbridge();
        return audio;
    }

    private static AudioManager MakeManager(AudioMixerGroup ambient)
    {
        // Set up before it wakes: its ambient sources take the ambient bus as they are made.
        var holder = new GameObject(nameof(AudioManager));
        holder.SetActive(false);
        var manager = holder.AddComponent<AudioManager>();
        manager.ambientGroup = ambient;
        manager.audioEffectSource = holder.AddComponent<AudioSource>();
        holder.SetActive(true);
        return manager;
    }

    private static AmbientSoundArea Ambient(string name, Vector3 center, Vector3 size, AudioClip clip, float volume)
    {
        var holder = new GameObject(name);
        holder.Transform.Position = center;
        holder.AddComponent<BoxCollider>().Size = size;
        var area = holder.AddComponent<AmbientSoundArea>();
        area.clip = clip;
        area.volume = volume;
        area.PrepareVolume();
        return area;
    }

    /// <summary>
    /// A footbridge over the road beside the start, from one block to the next, high enough for the following camera
    /// to pass under; the space under its deck sounds like a stone passage and quiets the street.
    /// </summary>
    private void BuildFootbridge()
    {
        var center = BridgeCenter;
        var span = BridgeSpan;
        var stone = new Material(new Color(0.72f, 0.66f, 0.58f), "Bridge stone");
        var iron = new Material(new Color(0.22f, 0.25f, 0.28f), "Bridge railing");
        var box = MeshBuilder.Box(Vector3.One);
        var pillar = MeshBuilder.Cylinder(0.28f, BridgeDeckHeight, 12);
        var deck = new List<(Mesh, Matrix4x4)>
        {
            (box, Matrix4x4.CreateScale(span, 0.5f, BridgeWidth) * Matrix4x4.CreateTranslation(0, BridgeDeckHeight + 0.25f, 0)),
            (box, Matrix4x4.CreateScale(span + 0.2f, 0.16f, BridgeWidth + 0.3f) * Matrix4x4.CreateTranslation(0, BridgeDeckHeight + 0.08f, 0)),
        };
        var rails = new List<(Mesh, Matrix4x4)>();
        foreach (var x in new[] { (-span * 0.5f) + 0.35f, (span * 0.5f) - 0.35f })
        {
            foreach (var z in new[] { (-BridgeWidth * 0.5f) + 0.35f, (BridgeWidth * 0.5f) - 0.35f })
            {
                deck.Add((pillar, Matrix4x4.CreateTranslation(x, BridgeDeckHeight * 0.5f, z)));
            }
        }

        foreach (var z in new[] { (-BridgeWidth * 0.5f) + 0.08f, (BridgeWidth * 0.5f) - 0.08f })
        {
            rails.Add((box, Matrix4x4.CreateScale(span, 0.06f, 0.06f) * Matrix4x4.CreateTranslation(0, BridgeDeckHeight + 1.5f, z)));
            for (var x = -span * 0.5f; x <= span * 0.5f; x += 1.2f)
            {
                rails.Add((box, Matrix4x4.CreateScale(0.05f, 1f, 0.05f) * Matrix4x4.CreateTranslation(x, BridgeDeckHeight + 1f, z)));
            }
        }

        var bridge = new GameObject("Footbridge");
        bridge.Transform.Position = center;
        bridge.AddComponent<MeshRenderer>().Set(Mesh.Combine(deck.ToArray(), "Footbridge"), stone);
        var railing = new GameObject("Footbridge railing");
        railing.Transform.SetParent(bridge.Transform, worldPositionStays: false);
        railing.AddComponent<MeshRenderer>().Set(Mesh.Combine(rails.ToArray(), "Footbridge railing"), iron);
        foreach (var x in new[] { (-span * 0.5f) + 0.35f, (span * 0.5f) - 0.35f })
        {
            foreach (var z in new[] { (-BridgeWidth * 0.5f) + 0.35f, (BridgeWidth * 0.5f) - 0.35f })
            {
                var post = new GameObject("Footbridge pillar");
                post.Transform.SetParent(bridge.Transform, worldPositionStays: false);
                post.Transform.LocalPosition = new Vector3(x, BridgeDeckHeight * 0.5f, z);
                post.AddComponent<BoxCollider>().Size = new Vector3(0.56f, BridgeDeckHeight, 0.56f);
            }
        }

        var volume = new GameObject("Reverb: under the footbridge");
        volume.Transform.Position = center + new Vector3(0, BridgeDeckHeight * 0.5f, 0);
        volume.AddComponent<BoxCollider>().Size = new Vector3(span, BridgeDeckHeight, BridgeWidth + 1f);
        Underpass = volume.AddComponent<ReverbSoundArea>();
        Underpass.reverb = ReverbPreset.StoneCorridor;
        Underpass.lowPass = 9000f;
        Underpass.PrepareVolume();
        var hall = volume.AddComponent<AmbientSoundArea>();
        hall.clip = CitySounds.UnderpassLoop;
        hall.volume = 0.3f;
        var quiet = volume.AddComponent<AudioEffectArea>();
        quiet.areaAudioEffect = new AreaAudioEffect { name = "underpass", ambient = new SubSetData { volume = 0.7f } };
    }
}
