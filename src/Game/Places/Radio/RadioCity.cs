using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Core;
using Game.Core.Scene;

namespace Game.Places.Radio;

/// <summary>
/// The one city radio of the game scene. It plays a continuous programme that is a pure function of a shared clock
/// and <see cref="seed"/> (see <see cref="RadioProgramme"/>): every client that reads the same clock value plays the
/// same clip at the same sample. It owns the programme source and the looping background bed, keeps both aligned
/// with the clock, pauses them while the clock stands still, and meters the loudness of what it plays. The radio
/// manager moves it to the nearest vehicle with its radio on and sets <see cref="Volume"/>; the game manager hands
/// it its clock. Main thread.
/// </summary>
public sealed class RadioCity : Behaviour, IRadioCity
{
    /// <summary>The mixer parameter of the radio bus's dry level, millibels.</summary>
    public const string DryLevelParameter = "RadioCity_dray_level";

    /// <summary>The mixer parameter of the radio bus's reverberation level, millibels.</summary>
    public const string RoomParameter = "RadioCity_room";

    /// <summary>Inside a closed cabin the radio is heard close and dry; outside, mostly as the street's echo of it.</summary>
    public const float InDoorDryLevel = -492f;
    public const float InDoorRoom = -6722f;
    public const float OutDoorDryLevel = -6885f;
    public const float OutDoorRoom = -492f;

    /// <summary>A stopped item this close to its end is not restarted.</summary>
    public const double EndTolerance = 0.05;

    private static readonly ServiceKey<RadioCity> InstanceSlot = new("RadioCity.Instance");

    [SerializeField]
    public bool InDoor;

    [SerializeField]
    public bool Is2D;

    [SerializeField]
    public float Volume = 1f;

    [SerializeField]
    public List<Phase> phases = new();

    [SerializeField]
    public AudioSource? audioSourceA;

    [SerializeField]
    public AudioSource? backgroundSource;

    [SerializeField]
    public int seed = 7717;

    [SerializeField]
    public double startOffset;

    [SerializeField]
    public float resyncThreshold = 0.15f;

    [SerializeField]
    public float clockStallTimeout = 0.25f;

    [SerializeField]
    public bool smoothClock = true;

    [SerializeField]
    public float clockCatchUp = 0.1f;

    [SerializeField]
    public float clockSnapThreshold = 3f;

    [SerializeField]
    public bool measureLoudness;

    [SerializeField]
    public int loudnessSamples = 64;

    [SerializeField]
    public float loudnessRate = 30f;

    [SerializeField]
    public float loudnessGain = 6f;

    [SerializeField]
    public float loudnessAttack = 0.03f;

    [SerializeField]
    public float loudnessRelease = 0.12f;

    /// <summary>The clock, in seconds; handed over by the game manager.</summary>
    public Func<double>? timeSource;

    private readonly RadioProgramme programme = new();
    private double smoothed = double.NaN;
    private double lastRaw = double.NaN;
    private float stallTime;
    private long lastItemId = long.MinValue;
    private long lastBackgroundBlock = long.MinValue;
    private bool started;
    private bool paused;
    private bool announcement;
    private bool appliedInDoor;
    private bool applied2D;
    private float[] loudnessBuffer = [];
    private float nextMeasure;
    private float rawLoudness;

    /// <summary>The radio of the scene, or none: the last one created that still lives.</summary>
    public static RadioCity? Instance => InstanceSlot.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The clock value read this frame (programme time before <see cref="startOffset"/>).</summary>
    public double CurrentTime { get; private set; } = 1.0;

    /// <summary>The metered level of the programme source, 0..1.</summary>
    public float Loudness { get; private set; }

    /// <summary>How far the music track now playing is, 0..1; 0 for other items.</summary>
    public float TrackProgress { get; private set; }

    /// <summary>The music track now playing, or none.</summary>
    public AudioClip? CurrentTrack { get; private set; }

    /// <summary>The jingle or announcement now playing, or none.</summary>
    public AudioClip? CurrentAnnouncement { get; private set; }

    public bool IsPaused => paused;

    public bool IsAudible => Volume > 0f;

    /// <summary>The programme the radio plays from (its current block and items).</summary>
    public RadioProgramme Programme => programme;

    Func<double>? IRadioCity.TimeSource
    {
        get => timeSource;
        set => timeSource = value;
    }

    public void SetVolume(float v) => Volume = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Sets the clock value (seconds since any epoch) and plays from there at once.</summary>
    public void SetTime(double t)
    {
        CurrentTime = t;
        ResetAndResync();
    }

    /// <summary>Forgets the programme's layout and what was last played, then plays what the clock says now.</summary>
    public void ResetAndResync()
    {
        programme.Reset();
        lastItemId = long.MinValue;
        lastBackgroundBlock = long.MinValue;
        Sync(true);
    }

    public void MoveTo(Vector3 position)
    {
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }
    }

    public void Pause()
    {
        if (paused)
        {
            return;
        }

        paused = true;
        if (audioSourceA is { IsPlaying: true } a)
        {
            a.Pause();
        }

        if (backgroundSource is { IsPlaying: true } b)
        {
            b.Pause();
        }
    }

    public void Resume()
    {
        paused = false;
        audioSourceA?.UnPause();
        backgroundSource?.UnPause();
        if (started)
        {
            ResetAndResync();
        }
    }

    public void Stop()
    {
        if (started)
        {
            started = false;
            StopAll();
        }
    }

    public void StopAll()
    {
        StopSource(audioSourceA);
        StopSource(backgroundSource);
        CurrentTrack = null;
        CurrentAnnouncement = null;
        TrackProgress = 0f;
        if (announcement)
        {
            announcement = false;
            OnAnnouncementChanged(false);
        }
    }

    /// <summary>Called when an announcement starts or ends; a hook for the scene, empty here.</summary>
    public void OnAnnouncementChanged(bool playing)
    {
    }

    /// <summary>Plays what the clock says: the item and position of the current block, and the background under it.</summary>
    public void Sync(bool force)
    {
        if (!IsAudible)
        {
            Stop();
            return;
        }

        started = true;
        programme.Seed = seed;
        programme.Phases = phases;
        var t = CurrentTime + startOffset;
        if (!programme.EnsureBlock(t))
        {
            StopAll();
            return;
        }

        var offset = Math.Max(t, 0) - programme.BlockStart;
        var i = programme.FindItem(offset);
        var item = programme.Items[i];
        var itemId = (programme.BlockNumber * RadioProgramme.ItemsPerBlockId) + i;
        var position = offset - item.start;
        var itemChanged = force || itemId != lastItemId;
        lastItemId = itemId;
        var blockChanged = force || programme.BlockNumber != lastBackgroundBlock;
        lastBackgroundBlock = programme.BlockNumber;

        var isAnnouncement = item.kind is ItemKind.Begin or ItemKind.PreTrack or ItemKind.End;
        CurrentTrack = item.kind == ItemKind.Track ? item.clip : null;
        CurrentAnnouncement = isAnnouncement ? item.clip : null;
        TrackProgress = item.kind == ItemKind.Track && item.duration > 0 ? (float)Math.Clamp(position / item.duration, 0, 1) : 0f;

        if (item.clip is { } clip)
        {
            if (audioSourceA is { } a)
            {
                a.Volume = Volume;
            }

            PlayItem(audioSourceA, clip, position, item.duration, itemChanged);
        }
        else
        {
            StopSource(audioSourceA);
        }

        UpdateBackground(offset, i, blockChanged);
        if (isAnnouncement != announcement)
        {
            announcement = isAnnouncement;
            OnAnnouncementChanged(isAnnouncement);
        }
    }

    /// <summary>The window of output samples a loudness measurement reads for a requested length: a power of two, 8..512.</summary>
    public static int LoudnessWindow(int requested)
    {
        var n = 16;
        while (n < requested && n < 512)
        {
            n *= 2;
        }

        return requested >= n ? n : n / 2;
    }

    protected override void Awake()
    {
        InstanceSlot.Value = this;
        GameScenePorts.Current.Radio = static () => Instance;
    }

    protected override void Start()
    {
        appliedInDoor = InDoor;
        applied2D = Is2D;
        Sync(true);
        ApplyMixer();
        ApplySpatialBlend();
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var stalled = ReadClock(dt);
        UpdateLoudness(dt);
        if (!IsAudible)
        {
            Stop();
        }
        else if (stalled)
        {
            Pause();
        }
        else if (paused)
        {
            Resume();
        }
        else if (!started)
        {
            started = true;
            ResetAndResync();
            appliedInDoor = InDoor;
            applied2D = Is2D;
            ApplyMixer();
            ApplySpatialBlend();
        }
        else
        {
            Sync(false);
            if (InDoor != appliedInDoor)
            {
                appliedInDoor = InDoor;
                ApplyMixer();
            }

            if (Is2D != applied2D)
            {
                applied2D = Is2D;
                ApplySpatialBlend();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(InstanceSlot.Value, this))
        {
            InstanceSlot.Value = null;
        }
    }

    private static void StopSource(AudioSource? source)
    {
        if (source is { IsPlaying: true })
        {
            source.Stop();
        }
    }

    /// <summary>
    /// Reads the clock into <see cref="CurrentTime"/> and says whether it stands still. A stall is judged on the raw
    /// clock: the smoothed one always moves on by the frame time, so judged on it a frozen clock would never pause
    /// the radio and would snap back every few seconds. While stalled the smoothed value holds; when the clock moves
    /// again it takes the clock's value.
    /// </summary>
    private bool ReadClock(float dt)
    {
        if (timeSource is null)
        {
            CurrentTime += dt;
            return IsStalled(CurrentTime, dt);
        }

        var raw = timeSource();
        if (!double.IsFinite(raw))
        {
            // A clock that cannot be read counts as one standing still.
            return IsStalled(lastRaw, dt);
        }

        var wasStalled = stallTime >= clockStallTimeout;
        var stalled = IsStalled(raw, dt);
        if (!smoothClock)
        {
            smoothed = double.NaN;
            CurrentTime = raw;
        }
        else if (double.IsNaN(smoothed) || Math.Abs(raw - smoothed) > clockSnapThreshold || (wasStalled && !stalled))
        {
            // After a stall the held value is behind by the whole stall: playback resumes where the clock is.
            smoothed = raw;
            CurrentTime = raw;
        }
        else if (!stalled)
        {
            var predicted = smoothed + dt;
            smoothed = predicted + ((raw - predicted) * (1 - Math.Exp(-clockCatchUp * dt)));
            CurrentTime = smoothed;
        }

        return stalled;
    }

    private bool IsStalled(double value, float dt)
    {
        if (!value.Equals(lastRaw))
        {
            stallTime = 0f;
            lastRaw = value;
            return false;
        }

        stallTime += dt;
        return stallTime >= clockStallTimeout;
    }

    private void PlayItem(AudioSource? source, AudioClip clip, double position, double duration, bool changed)
    {
        if (source is null || clip.Frequency <= 0)
        {
            return;
        }

        var target = TargetSample(clip, position);
        if (changed || !ReferenceEquals(source.Clip, clip))
        {
            source.Clip = clip;
            source.Loop = false;
            source.Play();
            source.TimeSamples = target;
        }
        else if (!source.IsPlaying)
        {
            if (position < duration - EndTolerance)
            {
                source.Play();
                source.TimeSamples = target;
            }
        }
        else if (Math.Abs(source.TimeSamples - target) > resyncThreshold * clip.Frequency)
        {
            source.TimeSamples = target;
        }
    }

    private static int TargetSample(AudioClip clip, double position) =>
        (int)Math.Clamp(position * clip.Frequency, 0, Math.Max(0, clip.Samples - 1));

    private void UpdateBackground(double offset, int i, bool changed)
    {
        if (backgroundSource is not { } source)
        {
            return;
        }

        if (programme.BlockBackground is not { } clip || programme.BlockPhase is not { } phase)
        {
            StopSource(source);
            return;
        }

        var items = programme.Items;
        var target = BackgroundLevelFor(phase, items[i].kind);
        var fade = Math.Max(0.0001f, phase.backgroundFadeTime);
        var j = i;
        while (j > 0 && BackgroundLevelFor(phase, items[j - 1].kind) == target)
        {
            j--;
        }

        var from = j > 0 ? BackgroundLevelFor(phase, items[j - 1].kind) : phase.backgroundVolume;
        var u = (float)Math.Clamp((offset - items[j].start) / fade, 0, 1);
        source.Volume = (from + ((target - from) * u)) * Volume;
        PlayLoop(source, clip, offset, changed);
    }

    private static float BackgroundLevelFor(Phase phase, ItemKind kind) => kind switch
    {
        ItemKind.Begin => phase.beginTrack_backgroundVolume,
        ItemKind.PreTrack => phase.prePerTrack_backgroundVolume,
        ItemKind.Track => phase.track_backgroundVolume,
        ItemKind.End => phase.endTrack_backgroundVolume,
        _ => phase.backgroundVolume,
    };

    private void PlayLoop(AudioSource source, AudioClip clip, double offset, bool changed)
    {
        var length = RadioProgramme.ClipSeconds(clip);
        if (length <= 0)
        {
            return;
        }

        var p = offset - (length * Math.Floor(offset / length));
        var target = TargetSample(clip, p);
        if (changed || !ReferenceEquals(source.Clip, clip) || !source.IsPlaying)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
            source.TimeSamples = target;
        }
        else if (Math.Abs(source.TimeSamples - target) > resyncThreshold * clip.Frequency)
        {
            source.TimeSamples = target;
        }
    }

    private void ApplySpatialBlend()
    {
        var blend = Is2D ? 0f : 1f;
        if (audioSourceA is { } a)
        {
            a.SpatialBlend = blend;
        }

        if (backgroundSource is { } b)
        {
            b.SpatialBlend = blend;
        }
    }

    private void ApplyMixer()
    {
        if (AudioManager.Existing?.audioMixer is not { } mixer)
        {
            return;
        }

        mixer.SetFloat(DryLevelParameter, InDoor ? InDoorDryLevel : OutDoorDryLevel);
        mixer.SetFloat(RoomParameter, InDoor ? InDoorRoom : OutDoorRoom);
    }

    private void UpdateLoudness(float dt)
    {
        if (!measureLoudness)
        {
            rawLoudness = 0f;
            Loudness = 0f;
            return;
        }

        var now = Time.UnscaledTime;
        if (now >= nextMeasure)
        {
            nextMeasure = now + (1f / MathF.Max(1f, loudnessRate));
            rawLoudness = MeasureLoudness();
        }

        var tau = rawLoudness > Loudness ? loudnessAttack : loudnessRelease;
        Loudness = tau <= 0f ? rawLoudness : Loudness + ((rawLoudness - Loudness) * (1f - MathF.Exp(-dt / tau)));
    }

    private float MeasureLoudness()
    {
        if (!IsAudible || audioSourceA is not { IsPlaying: true } source)
        {
            return 0f;
        }

        var n = LoudnessWindow(loudnessSamples);
        if (loudnessBuffer.Length != n)
        {
            loudnessBuffer = new float[n];
        }

        source.GetOutputData(loudnessBuffer, 0);
        var sum = 0.0;
        foreach (var s in loudnessBuffer)
        {
            sum += s * s;
        }

        return Math.Clamp((float)Math.Sqrt(sum / n) * loudnessGain, 0f, 1f);
    }
}
