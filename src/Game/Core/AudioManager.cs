using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;
using Game.CityEnvironment;
using Game.Data;

namespace Game.Core;

/// <summary>
/// The game's one audio manager: effect and click sounds on one source, music with cross-fades, two ambient
/// sources that cross-fade between the city's ambient areas, the listener's low-pass and reverb driven by the reverb
/// areas, the mixer's ambient volume from the active effect area, and the short text ids ("name,index,volume") by
/// which a chosen clip travels to other clients. Main thread.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The mixer parameter that the effect areas set.</summary>
    public const string AmbientVolumeParameter = "ambient_volume";

    /// <summary>Folder of the sound records in the content.</summary>
    public const string SfxFolder = "Sfx/";

    /// <summary>Cut-off meaning "no low-pass".</summary>
    public const float OpenCutoff = 22000f;

    /// <summary>Most distinct bad ids logged; later ones play nothing silently, so a peer cannot flood the log.</summary>
    public const int MaxLoggedBadIds = 64;

    /// <summary>Volumes in sound ids are written and read with "." whatever the device's language.</summary>
    private static readonly CultureInfo IdCulture = CultureInfo.InvariantCulture;

    [SerializeField]
    public AudioSource? audioEffectSource;

    [SerializeField]
    public AudioClip? clickAudioClip;

    [SerializeField]
    public AudioMixer? audioMixer;

    [SerializeField]
    public AudioSource? musicAudioSource;

    [SerializeField]
    public float crossfadeDuration = 2f;

    [SerializeField]
    public List<CollisionSfx> collisionSfxList = new();

    [SerializeField]
    public AmbientSoundArea? globalAmbient;

    [SerializeField]
    public AudioMixerGroup? ambientGroup;

    [SerializeField]
    public float ambientFade = 2f;

    [SerializeField]
    public ReverbSoundArea? globalReverb;

    [SerializeField]
    public float reverbFade = 0.35f;

    private readonly List<AudioEffectArea> effectAreas = new();
    private readonly List<AmbientSoundArea> ambientAreas = new();
    private readonly List<ReverbSoundArea?> reverbAreas = new();
    private readonly List<bool> reverbInside = new();
    private readonly AudioSource?[] ambientSources = new AudioSource?[2];
    private readonly HashSet<string> loggedBadIds = new(StringComparer.Ordinal);
    private AudioEffectArea? activeEffectArea;
    private AudioClip? nextMusicClip;
    private float musicTarget = 1f;
    private int activeAmbient;
    private float ambientTargetVolume;
    private AudioListener? listener;
    private AudioLowPassFilter? lowPassFilter;
    private AudioReverbFilter? reverbFilter;
    private double nextListenerSearch;
    private float cutoffFrom = OpenCutoff;
    private float cutoffTo = OpenCutoff;
    private float cutoffCurrent = OpenCutoff;
    private int reverbPreset;
    private float reverbBlend = 1f;
    private bool kept;
    private AmbientListenerProbe? probe;

    /// <summary>The live manager of the current host, or null; never makes one.</summary>
    public static AudioManager? Existing => HostSingleton<AudioManager>.Live();

    /// <summary>Raised for every effect sound started: the source, the clip and the volume it was given.</summary>
    internal event Action<AudioSource, AudioClip, float>? Played;

    /// <summary>The effect area whose ambient volume applies (the smallest the listener is in), or null.</summary>
    public AudioEffectArea? ActiveEffectArea => activeEffectArea;

    /// <summary>The ambient source playing the chosen ambient (for the scene's checks).</summary>
    public AudioSource? ActiveAmbientSource => ambientSources[activeAmbient];

    /// <summary>The cut-off frequency the listener's low-pass is at.</summary>
    public float CutoffCurrent => cutoffCurrent;

    /// <summary>The reverb preset being blended to (0 none).</summary>
    public int ReverbPresetTarget => reverbPreset;

    /// <summary>The listener's low-pass filter, once the listener is known.</summary>
    public AudioLowPassFilter? LowPassFilter => lowPassFilter;

    /// <summary>The listener's reverb filter, once the listener is known.</summary>
    public AudioReverbFilter? ReverbFilter => reverbFilter;

    /// <summary>The body that follows the listener through the sound areas.</summary>
    public AmbientListenerProbe? Probe => probe;

    /// <summary>The reverb areas the probe is in (or was told of), in the order they were entered.</summary>
    public IReadOnlyList<ReverbSoundArea?> ReverbAreas => reverbAreas;

    private static float SfxVolume => SettingsManager.AudioSfx;

    /// <summary>20 × log10(v) for v above 0, else −80.</summary>
    public static float ToDecibel(float linear) => linear > 0f ? 20f * MathF.Log10(linear) : -80f;

    /// <summary>Plays the clip once on the effect source when effect sounds are on.</summary>
    public void PlayClip(AudioClip? clip, float volume)
    {
        if (SfxVolume > 0.001f && clip is not null && audioEffectSource is { } source)
        {
            Play(source, clip, volume);
        }
    }

    /// <summary>Plays the clip that the record picks.</summary>
    public void PlaySfxData(SfxData? record, float volume)
    {
        if (record is not null)
        {
            PlayClip(record.NextClip(), volume);
        }
    }

    /// <summary>Plays the clip of that name when the content has one.</summary>
    public void PlayClipByName(string? name, float volume)
    {
        if (!string.IsNullOrEmpty(name) && Assets.Load<AudioClip>(name) is { } clip)
        {
            PlayClip(clip, volume);
        }
    }

    public void PlayMusic(AudioClip? clip, float fadeSeconds)
    {
        nextMusicClip = clip;
        crossfadeDuration = fadeSeconds;
        musicTarget = 1f;
    }

    public void StopMusic(float fadeSeconds)
    {
        nextMusicClip = null;
        crossfadeDuration = fadeSeconds;
        musicTarget = 0f;
    }

    /// <summary>The id of a clip drawn from the named record at this volume; null when the content has no such record.</summary>
    public string? SfxId(string? name, float volume)
    {
        if (string.IsNullOrEmpty(name) || Assets.Load<SfxData>(SfxFolder + name) is not { } record)
        {
            return null;
        }

        return IdOf(name, record, volume);
    }

    /// <summary>The id of a clip for a collision between the two tags, from the first rule that matches and loads; null for none.</summary>
    public string? CollisionSfxId(string? tagA, string? tagB, float volume)
    {
        foreach (var rule in collisionSfxList)
        {
            if (rule is null || !rule.Matches(tagA, tagB) || rule.sfxDataNames is not { Length: > 0 } names)
            {
                continue;
            }

            var name = names[Random.Shared.Next(names.Length)];
            if (!string.IsNullOrEmpty(name) && Assets.Load<SfxData>(SfxFolder + name) is { } record)
            {
                return IdOf(name, record, volume);
            }
        }

        return null;
    }

    /// <summary>Plays the id made for the record and volume on the effect source.</summary>
    public void PlaySfx(string? name, float volume)
    {
        if (SfxId(name, volume) is { } id)
        {
            PlaySfxId(id);
        }
    }

    /// <summary>Plays an id on the effect source.</summary>
    public void PlaySfxId(string? id) => PlaySfxIdOn(audioEffectSource, id);

    /// <summary>
    /// Plays an id ("name", "name,index" or "name,index,volume") on the source at its volume × the effect setting.
    /// Ids come from other clients: one that does not parse, or names a clip the record does not have, plays
    /// nothing and is logged once.
    /// </summary>
    public void PlaySfxIdOn(AudioSource? source, string? id)
    {
        if (SfxVolume <= 0.001f || source is null || id is null)
        {
            return;
        }

        if (!TryParseId(id, out var name, out var index, out var volume))
        {
            BadId(id, "does not parse");
            return;
        }

        if (Assets.Load<SfxData>(SfxFolder + name) is not { } record)
        {
            return;
        }

        var clips = record.clips;
        if (index < 0 || clips is null || index >= clips.Length)
        {
            BadId(id, $"names clip {index.ToString(IdCulture)} of {(clips?.Length ?? 0).ToString(IdCulture)}");
            return;
        }

        if (clips[index] is { } clip)
        {
            Play(source, clip, volume * SfxVolume);
        }
    }

    /// <summary>
    /// Splits an id at its commas: the name, the index (0 when absent) and the volume (1 when absent), invariant
    /// numbers. A volume above 1 reads as 1: an id from a peer must not play louder than any sound of ours.
    /// </summary>
    public static bool TryParseId(string id, out string name, out int index, out float volume)
    {
        index = 0;
        volume = 1f;
        var parts = id.Split(',');
        name = parts[0];
        if (name.Length == 0)
        {
            return false;
        }

        if (parts.Length > 1 && !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, IdCulture, out index))
        {
            return false;
        }

        if (parts.Length > 2
            && (!float.TryParse(parts[2], NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, IdCulture, out volume)
                || !float.IsFinite(volume) || volume < 0f))
        {
            return false;
        }

        volume = MathF.Min(volume, 1f);
        return parts.Length <= 3;
    }

    /// <summary>Registers a reverb area, not yet active; one registered already moves to the end.</summary>
    public void AddReverbArea(ReverbSoundArea? area)
    {
        if (area is null)
        {
            return;
        }

        RemoveReverbArea(area);
        reverbAreas.Add(area);
        reverbInside.Add(false);
    }

    public void RemoveReverbArea(ReverbSoundArea? area)
    {
        var i = area is null ? -1 : reverbAreas.IndexOf(area);
        if (i < 0)
        {
            return;
        }

        var wasInside = reverbInside[i];
        reverbAreas.RemoveAt(i);
        reverbInside.RemoveAt(i);
        if (wasInside)
        {
            RecomputeReverbTarget();
        }
    }

    public void EnterAmbientArea(AmbientSoundArea? area)
    {
        if (area is null)
        {
            return;
        }

        ambientAreas.Remove(area);
        ambientAreas.Add(area);
        ChooseAmbient();
    }

    public void ExitAmbientArea(AmbientSoundArea? area)
    {
        if (area is not null && ambientAreas.Remove(area))
        {
            ChooseAmbient();
        }
    }

    public void EnterEffectArea(AudioEffectArea? area)
    {
        if (area is null)
        {
            return;
        }

        if (!effectAreas.Contains(area))
        {
            effectAreas.Add(area);
        }

        effectAreas.Sort(static (a, b) => a.BoundsSize.CompareTo(b.BoundsSize));
        activeEffectArea = effectAreas.Count > 0 ? effectAreas[0] : null;
    }

    public void ExitEffectArea(AudioEffectArea? area)
    {
        if (area is not null && effectAreas.Remove(area))
        {
            activeEffectArea = effectAreas.Count > 0 ? effectAreas[0] : null;
            if (activeEffectArea is null)
            {
                // Out of every effect area the ambience is at its own level again, not at the last area's.
                audioMixer?.ClearFloat(AmbientVolumeParameter);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed || !ReferenceEquals(HostSingleton<AudioManager>.Live(), this))
        {
            return;
        }

        kept = true;
        probe = AmbientListenerProbe.Create(Transform);
        for (var i = 0; i < ambientSources.Length; i++)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Loop = true;
            source.PlayOnAwake = false;
            source.Volume = 0f;
            source.SpatialBlend = 0f;
            source.OutputAudioMixerGroup = ambientGroup;
            ambientSources[i] = source;
        }
    }

    protected override void Start()
    {
        if (kept)
        {
            ChooseAmbient();
            RecomputeReverbTarget();
        }
    }

    protected override void LateUpdate()
    {
        if (!kept)
        {
            return;
        }

        var dt = Engine.Core.Time.UnscaledDeltaTime;
        if (Engine.Input.Input.GetMouseButtonDown(0)
            && EventSystem.Current?.CurrentSelectedGameObject is { } selected
            && selected.GetComponent<Button>() is not null)
        {
            PlayClip(clickAudioClip, 1f);
        }

        if (audioEffectSource is not null)
        {
            audioEffectSource.Volume = SfxVolume;
        }

        StepMusic(dt);
        StepAmbient(dt);
        StepReverb(dt);
        if (activeEffectArea is { } area && audioMixer is not null)
        {
            audioMixer.SetFloat(AmbientVolumeParameter, ToDecibel(SfxVolume * (area.areaAudioEffect?.ambient.volume ?? 1f)));
        }
    }

    private static string IdOf(string name, SfxData record, float volume)
    {
        var clip = record.NextClip();
        var index = clip is null || record.clips is null ? -1 : Array.IndexOf(record.clips, clip);
        return string.Format(IdCulture, "{0},{1},{2}", name, index, volume);
    }

    private void Play(AudioSource source, AudioClip clip, float volume)
    {
        source.PlayOneShot(clip, volume);
        Played?.Invoke(source, clip, volume);
    }

    private void BadId(string id, string why)
    {
        if (loggedBadIds.Count < MaxLoggedBadIds && loggedBadIds.Add(id))
        {
            Log.Warning($"[AudioManager] Sound id \"{id}\" {why}; nothing is played.");
        }
    }

    private void StepMusic(float dt)
    {
        if (musicAudioSource is not { } music)
        {
            return;
        }

        if (nextMusicClip is not null && (!music.IsPlaying || music.Volume <= 0f))
        {
            music.Clip = nextMusicClip;
            music.Play();
            nextMusicClip = null;
        }
        else if (musicTarget <= 0f && music.Volume <= 0f && music.Clip is not null)
        {
            music.Stop();
            music.Clip = null;
        }

        // A queued clip waits for the playing one to fade out: that is the cross-fade.
        var target = nextMusicClip is not null && music.IsPlaying ? 0f : musicTarget * SettingsManager.AudioMusic;
        var step = crossfadeDuration > 0f ? dt / crossfadeDuration : 1f;
        music.Volume = MoveTowards(music.Volume, target, step);
    }

    private void StepAmbient(float dt)
    {
        var step = dt / MathF.Max(ambientFade, 0.01f);
        for (var i = 0; i < ambientSources.Length; i++)
        {
            if (ambientSources[i] is not { IsPlaying: true } source)
            {
                continue;
            }

            var active = i == activeAmbient;
            var target = active ? ambientTargetVolume : 0f;
            var rate = step * MathF.Max(MathF.Max(ambientTargetVolume, source.Volume), 0.01f);
            source.Volume = MoveTowards(source.Volume, target, rate);
            if (!active && source.Volume <= 0f)
            {
                source.Stop();
                source.Clip = null;
            }
        }
    }

    private void StepReverb(float dt)
    {
        if (listener is null || !EngineObject.IsAlive(listener))
        {
            FindListener();
            if (listener is null)
            {
                return;
            }
        }

        var position = listener.Transform.Position;
        var changed = false;
        for (var i = 0; i < reverbAreas.Count; i++)
        {
            var area = reverbAreas[i];
            var inside = area is not null && EngineObject.IsAlive(area) && area.IsInside(position);
            if (inside != reverbInside[i])
            {
                reverbInside[i] = inside;
                changed = true;
            }
        }

        if (changed)
        {
            RecomputeReverbTarget();
        }

        reverbBlend = MoveTowards(reverbBlend, 1f, dt / MathF.Max(reverbFade, 0.01f));
        cutoffCurrent = MathF.Exp(float.Lerp(MathF.Log(cutoffFrom), MathF.Log(cutoffTo), reverbBlend));
        if (lowPassFilter is not null)
        {
            var on = cutoffCurrent < 21999f;
            lowPassFilter.Enabled = on;
            if (on)
            {
                lowPassFilter.CutoffFrequency = cutoffCurrent;
            }
        }

        if (reverbBlend >= 0.5f && reverbFilter is not null)
        {
            reverbFilter.Enabled = reverbPreset != 0;
            if ((int)reverbFilter.ReverbPreset != reverbPreset)
            {
                reverbFilter.ReverbPreset = (ReverbPreset)reverbPreset;
            }
        }
    }

    private void FindListener()
    {
        var now = EngineHost.Current?.RealtimeNow ?? 0d;
        if (now < nextListenerSearch)
        {
            return;
        }

        nextListenerSearch = now + 1d;
        listener = GameObject.FindObjectOfType<AudioListener>();
        if (listener is null)
        {
            return;
        }

        var holder = listener.GameObject;
        lowPassFilter = holder.GetComponent<AudioLowPassFilter>() ?? holder.AddComponent<AudioLowPassFilter>();
        lowPassFilter.LowpassResonanceQ = 1.2f;
        lowPassFilter.Enabled = false;
        reverbFilter = holder.GetComponent<AudioReverbFilter>() ?? holder.AddComponent<AudioReverbFilter>();
        reverbFilter.Enabled = false;
    }

    private void RecomputeReverbTarget()
    {
        ReverbSoundArea? winner = null;
        for (var i = reverbAreas.Count - 1; i >= 0; i--)
        {
            var area = reverbAreas[i];
            if (area is null || !EngineObject.IsAlive(area))
            {
                reverbAreas.RemoveAt(i);
                reverbInside.RemoveAt(i);
                continue;
            }

            if (winner is null && reverbInside[i])
            {
                winner = area;
            }
        }

        winner ??= globalReverb is not null && EngineObject.IsAlive(globalReverb) ? globalReverb : null;
        cutoffFrom = cutoffCurrent;
        cutoffTo = winner?.lowPass ?? OpenCutoff;
        if (!(cutoffTo > 0f) || !float.IsFinite(cutoffTo))
        {
            cutoffTo = OpenCutoff;
        }

        reverbPreset = winner is null ? 0 : (int)winner.reverb;
        reverbBlend = 0f;
    }

    private void ChooseAmbient()
    {
        AmbientSoundArea? winner = null;
        for (var i = ambientAreas.Count - 1; i >= 0; i--)
        {
            var area = ambientAreas[i];
            if (area is null || !EngineObject.IsAlive(area))
            {
                ambientAreas.RemoveAt(i);
                continue;
            }

            if (winner is null && area.clip is not null)
            {
                winner = area;
            }
        }

        if (winner is not null)
        {
            CrossFadeAmbient(winner.clip, winner.volume);
        }
        else if (globalAmbient is not null && EngineObject.IsAlive(globalAmbient))
        {
            CrossFadeAmbient(globalAmbient.clip, globalAmbient.volume);
        }
        else
        {
            CrossFadeAmbient(null, 0f);
        }
    }

    private void CrossFadeAmbient(AudioClip? clip, float volume)
    {
        ambientTargetVolume = volume;
        if (ambientSources[activeAmbient] is { } current && ReferenceEquals(current.Clip, clip))
        {
            return;
        }

        activeAmbient = 1 - activeAmbient;
        if (ambientSources[activeAmbient] is not { } next || ReferenceEquals(next.Clip, clip))
        {
            return;
        }

        next.Clip = clip;
        next.Volume = 0f;
        if (clip is not null)
        {
            next.Play();
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}
