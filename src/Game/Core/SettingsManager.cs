using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Preferences;

namespace Game.Core;

/// <summary>
/// The player's device settings: graphics labels, camera values, volumes and display switches. Restored from
/// the preference store when the application starts (<see cref="AutoInit"/>), published as static properties that
/// other parts read whenever they need them, stored back on every change and announced by topic through
/// <see cref="SettingChanged"/>.
/// </summary>
/// <remarks>
/// Main thread. The values and the topic callbacks are kept per engine host, so two game clients in one
/// process never call each other's listeners; read with no current host, the properties give the defaults.
/// </remarks>
public sealed class SettingsManager : Behaviour
{
    public const string ObjectName = "SettingsManager";

    public const string KeyQuality = "settings_quality";
    public const string KeyResolution = "settings_resolution";
    public const string KeyRenderFar = "settings_renderFar";
    public const string KeyFrameRate = "settings_frameRate";
    public const string KeyFov = "settings_fov";
    public const string KeyCameraIntensity = "settings_cameraIntensity";
    public const string KeyAudioSfx = "settings_audioSfx";
    public const string KeyAudioMusic = "settings_audioMusic";
    public const string KeyRadioCity = "settings_radioCity";
    public const string KeyInvertCameraY = "settings_invertCameraY";
    public const string KeyForwardLock = "settings_forwardLock";
    public const string KeyFirstPerson = "settings_firstPerson";
    public const string KeyShowPing = "settings_showPing";
    public const string KeyShowNetwork = "settings_showNetwork";
    public const string KeyShowFps = "settings_showFps";
    public const string KeyShowPlayers = "settings_showPlayers";

    public const string TopicQuality = "quality";
    public const string TopicResolution = "resolution";
    public const string TopicRenderFar = "renderFar";
    public const string TopicFrameRate = "frameRate";
    public const string TopicTelemetry = "telemetry";

    public const string LabelLow = "low";
    public const string LabelMedium = "medium";
    public const string LabelHigh = "high";
    public const string DefaultFrameRate = "60 fps";

    public const float DefaultFov = 75f;

    /// <summary>The field of view's range on the game-play page, in degrees.</summary>
    public const float MinFov = 50f, MaxFov = 100f;

    /// <summary>The camera intensity's range on the game-play page.</summary>
    public const float MinCameraIntensity = 0.2f, MaxCameraIntensity = 2f;

    /// <summary>The labels the quality, resolution and render-distance pages offer.</summary>
    public static readonly IReadOnlyList<string> Levels = [LabelLow, LabelMedium, LabelHigh];

    /// <summary>The frame-rate labels the graphics page offers; each sets its target frame rate.</summary>
    public static readonly IReadOnlyList<string> FrameRates = ["30 fps", "45 fps", "60 fps", "90 fps", "120 fps"];

    private static readonly ServiceKey<Values> HostValues = new("SettingsManager.HostValues");
    private static readonly Values Detached = new();

    private Values values = Detached;
    private bool repaired;

    /// <summary>
    /// Called with the topic ("quality", "resolution", "renderFar", "frameRate", "telemetry"). Lock-free add and
    /// remove on a host's main thread; elsewhere refused, since the subscription would reach no host's settings.
    /// </summary>
    /// <exception cref="InvalidOperationException">Subscribed or unsubscribed off a host's main thread.</exception>
    public static event Action<string>? SettingChanged
    {
        add => AtomicDelegate.Add(ref ListenersOfThisHost().listeners, value);
        remove => AtomicDelegate.Remove(ref ListenersOfThisHost().listeners, value);
    }

    /// <summary>
    /// The manager of the current host: the live one, or a new object "SettingsManager" kept across scene loads,
    /// which restores every stored setting as it is made.
    /// </summary>
    public static SettingsManager Instance
    {
        get => HostSingleton<SettingsManager>.Get(ObjectName, adopt: false);
    }

    public static string Quality => CurrentValues.quality;

    public static string Resolution => CurrentValues.resolution;

    public static string RenderFar => CurrentValues.renderFar;

    public static string FrameRate => CurrentValues.frameRate;

    public static float Fov => CurrentValues.fov;

    public static float CameraIntensity => CurrentValues.cameraIntensity;

    public static float AudioSfx => CurrentValues.audioSfx;

    public static float AudioMusic => CurrentValues.audioMusic;

    public static float RadioCity => CurrentValues.radioCity;

    public static bool InvertCameraY => CurrentValues.invertCameraY;

    public static bool ForwardLock => CurrentValues.forwardLock;

    public static bool FirstPerson => CurrentValues.firstPerson;

    public static bool ShowPing => CurrentValues.showPing;

    public static bool ShowNetwork => CurrentValues.showNetwork;

    public static bool ShowFps => CurrentValues.showFps;

    public static bool ShowPlayers => CurrentValues.showPlayers;

    /// <summary>The platform quality level the quality label asks for: 0 low, 1 medium (and unknown labels), 2 high.</summary>
    public static int QualityLevel => CurrentValues.qualityLevel;

    /// <summary>First of the three values the quality label sets (2, 5, 10 for low, medium, high).</summary>
    public static int QualityFirstValue => CurrentValues.qualityFirstValue;

    /// <summary>Second quality value (10, 20, 35).</summary>
    public static int QualitySecondValue => CurrentValues.qualitySecondValue;

    /// <summary>Third quality value (0, 20, 60).</summary>
    public static int QualityThirdValue => CurrentValues.qualityThirdValue;

    /// <summary>The quality flag: off only for "low".</summary>
    public static bool QualityFlag => CurrentValues.qualityFlag;

    /// <summary>The quality label; setting it neither stores nor announces.</summary>
    public string QualityLabel
    {
        get => values.quality;
        set => values.quality = value;
    }

    /// <summary>The resolution label; setting it neither stores nor announces.</summary>
    public string ResolutionLabel
    {
        get => values.resolution;
        set => values.resolution = value;
    }

    /// <summary>The render-distance label; setting it neither stores nor announces.</summary>
    public string RenderFarLabel
    {
        get => values.renderFar;
        set => values.renderFar = value;
    }

    /// <summary>The frame-rate label; setting it neither stores nor announces.</summary>
    public string FrameRateLabel
    {
        get => values.frameRate;
        set => values.frameRate = value;
    }

    private static Values CurrentValues => EngineHost.Current is null ? Detached : HostValues.GetOrCreate(static () => new Values());

    // The settings are kept per game host: off its main thread a subscription would land in values nobody raises.
    private static Values ListenersOfThisHost() => EngineHost.Current is null
        ? throw new InvalidOperationException(
            "SettingChanged is kept per game host: subscribe on the host's main thread (hand the subscription over with Util.RunOnMainThread).")
        : CurrentValues;

    /// <summary>Run once when the application starts, before any scene logic: makes the manager exist from then on.</summary>
    public static void AutoInit() => _ = Instance;

    public void SetQuality(string label)
    {
        values.quality = label;
        switch (label)
        {
            case LabelLow:
                ApplyQuality(0, 2, 10, 0, false);
                break;
            case LabelMedium:
                ApplyQuality(1, 5, 20, 20, true);
                break;
            case LabelHigh:
                ApplyQuality(2, 10, 35, 60, true);
                break;
            default:
                values.qualityLevel = 1;
                values.qualityFlag = true;
                break;
        }
        Preferences.SetString(KeyQuality, label);
        Announce(TopicQuality);
    }

    public void SetResolution(string label)
    {
        values.resolution = label;
        Preferences.SetString(KeyResolution, label);
        Announce(TopicResolution);
    }

    public void SetRenderFar(string label)
    {
        values.renderFar = label;
        Preferences.SetString(KeyRenderFar, label);
        Announce(TopicRenderFar);
    }

    /// <summary>Sets the target frame rate for the five known labels; any other label is stored and leaves the target as it is.</summary>
    public void SetFrameRate(string label)
    {
        values.frameRate = label;
        int? target = label switch
        {
            "30 fps" => 30,
            "45 fps" => 45,
            "60 fps" => 60,
            "90 fps" => 90,
            "120 fps" => 120,
            _ => null,
        };
        if (target is { } fps)
        {
            Time.TargetFrameRate = fps;
        }
        Preferences.SetString(KeyFrameRate, label);
        Announce(TopicFrameRate);
    }

    public void SetFov(float fov)
    {
        values.fov = fov;
        Preferences.SetFloat(KeyFov, fov);
    }

    public void SetCameraIntensity(float intensity)
    {
        values.cameraIntensity = intensity;
        Preferences.SetFloat(KeyCameraIntensity, intensity);
    }

    public void SetAudioSfx(float volume)
    {
        values.audioSfx = volume;
        Preferences.SetFloat(KeyAudioSfx, volume);
    }

    public void SetAudioMusic(float volume)
    {
        values.audioMusic = volume;
        Preferences.SetFloat(KeyAudioMusic, volume);
    }

    public void SetRadioCity(float volume)
    {
        values.radioCity = volume;
        Preferences.SetFloat(KeyRadioCity, volume);
    }

    public void SetInvertCameraY(bool on)
    {
        values.invertCameraY = on;
        StoreSwitch(KeyInvertCameraY, on);
    }

    public void SetForwardLock(bool on)
    {
        values.forwardLock = on;
        StoreSwitch(KeyForwardLock, on);
    }

    public void SetFirstPerson(bool on)
    {
        values.firstPerson = on;
        StoreSwitch(KeyFirstPerson, on);
    }

    public void SetShowPing(bool on)
    {
        values.showPing = on;
        StoreTelemetrySwitch(KeyShowPing, on);
    }

    public void SetShowNetwork(bool on)
    {
        values.showNetwork = on;
        StoreTelemetrySwitch(KeyShowNetwork, on);
    }

    public void SetShowFps(bool on)
    {
        values.showFps = on;
        StoreTelemetrySwitch(KeyShowFps, on);
    }

    public void SetShowPlayers(bool on)
    {
        values.showPlayers = on;
        StoreTelemetrySwitch(KeyShowPlayers, on);
    }

    public bool IsDefaultGraphics() =>
        values.quality == LabelMedium && values.resolution == LabelMedium && values.renderFar == LabelMedium &&
        values.frameRate == DefaultFrameRate;

    public bool IsDefaultAudio() =>
        MathX.Approximately(values.audioSfx, 1f) && MathX.Approximately(values.audioMusic, 1f) &&
        MathX.Approximately(values.radioCity, 1f);

    public void ResetGraphics()
    {
        SetQuality(LabelMedium);
        SetResolution(LabelMedium);
        SetRenderFar(LabelMedium);
        SetFrameRate(DefaultFrameRate);
    }

    public void ResetAudio()
    {
        SetAudioSfx(1f);
        SetAudioMusic(1f);
        SetRadioCity(1f);
    }

    protected override void Awake()
    {
        if (!HostSingleton<SettingsManager>.Claim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        values = CurrentValues;
        GameObject.DontDestroyOnLoad(GameObject);
        Load();
    }

    private void Load()
    {
        // Every stored value is checked before it acts: a hand-edited or damaged file must not give a field of view
        // of 100000 or a music gain of 25 while the page's slider shows 100 %. A value out of its range is brought
        // into it (a number) or back to its default (a label, a switch), written back, and named in the log.
        SetQuality(LoadLabel(KeyQuality, LabelMedium, Levels));
        SetResolution(LoadLabel(KeyResolution, LabelMedium, Levels));
        SetRenderFar(LoadLabel(KeyRenderFar, LabelMedium, Levels));
        SetFrameRate(LoadLabel(KeyFrameRate, DefaultFrameRate, FrameRates));
        values.fov = LoadFloat(KeyFov, DefaultFov, MinFov, MaxFov);
        values.cameraIntensity = LoadFloat(KeyCameraIntensity, 1f, MinCameraIntensity, MaxCameraIntensity);
        values.audioSfx = LoadFloat(KeyAudioSfx, 1f, 0f, 1f);
        values.audioMusic = LoadFloat(KeyAudioMusic, 1f, 0f, 1f);
        values.radioCity = LoadFloat(KeyRadioCity, 1f, 0f, 1f);
        values.invertCameraY = LoadSwitch(KeyInvertCameraY, 0);
        values.forwardLock = LoadSwitch(KeyForwardLock, 1);
        values.firstPerson = LoadSwitch(KeyFirstPerson, 0);
        values.showPing = LoadSwitch(KeyShowPing, 1);
        values.showNetwork = LoadSwitch(KeyShowNetwork, 0);
        values.showFps = LoadSwitch(KeyShowFps, 0);
        values.showPlayers = LoadSwitch(KeyShowPlayers, 1);
        if (repaired)
        {
            repaired = false;
            Preferences.Save();
        }
        Announce(TopicTelemetry);
    }

    private string LoadLabel(string key, string fallback, IReadOnlyList<string> known)
    {
        var stored = Preferences.GetString(key, fallback);
        if (known.Contains(stored))
        {
            return stored;
        }
        Repair(key, Quote(stored), Quote(fallback));
        // The setter stores the default back.
        return fallback;
    }

    private float LoadFloat(string key, float fallback, float min, float max)
    {
        // NaN stands for "absent or not a number": JSON keeps no NaN of its own, the store writes one as text.
        var stored = Preferences.GetFloat(key, float.NaN);
        if (float.IsNaN(stored) && !Preferences.HasKey(key))
        {
            return fallback;
        }
        if (stored >= min && stored <= max)
        {
            return stored;
        }
        var value = float.IsFinite(stored) ? Math.Clamp(stored, min, max) : fallback;
        Repair(key, Preferences.HasKey(key) && float.IsNaN(stored) ? "not a number" : stored.ToString("R", CultureInfo.InvariantCulture),
            value.ToString("R", CultureInfo.InvariantCulture));
        Preferences.SetFloat(key, value);
        return value;
    }

    private bool LoadSwitch(string key, int fallback)
    {
        const int absent = int.MinValue;
        var stored = Preferences.GetInt(key, absent);
        if (stored == absent && !Preferences.HasKey(key))
        {
            return fallback == 1;
        }
        if (stored is 0 or 1)
        {
            return stored == 1;
        }
        // A switch reads as on only when it holds 1; anything else is off, and stored so.
        Repair(key, stored == absent ? "not a whole number" : stored.ToString(CultureInfo.InvariantCulture), "0");
        Preferences.SetInt(key, 0);
        return false;
    }

    private void Repair(string key, string stored, string used)
    {
        repaired = true;
        Log.Warning($"[Settings] {key} held {stored}, which is not a value it takes; {used} is used and stored");
    }

    private static string Quote(string label) => "\"" + label + "\"";

    private void ApplyQuality(int level, int first, int second, int third, bool flag)
    {
        values.qualityLevel = level;
        values.qualityFirstValue = first;
        values.qualitySecondValue = second;
        values.qualityThirdValue = third;
        values.qualityFlag = flag;
    }

    private static void StoreSwitch(string key, bool on) => Preferences.SetInt(key, on ? 1 : 0);

    private void StoreTelemetrySwitch(string key, bool on)
    {
        StoreSwitch(key, on);
        Preferences.Save();
        Announce(TopicTelemetry);
    }

    private void Announce(string topic) => values.listeners?.Invoke(topic);

    /// <summary>One host's settings. Before the store is read they hold the defaults.</summary>
    private sealed class Values
    {
        public Action<string>? listeners;

        public string quality = LabelMedium;
        public string resolution = LabelMedium;
        public string renderFar = LabelMedium;
        public string frameRate = DefaultFrameRate;
        public float fov = DefaultFov;
        public float cameraIntensity = 1f;
        public float audioSfx = 1f;
        public float audioMusic = 1f;
        public float radioCity = 1f;
        public bool invertCameraY;
        public bool forwardLock = true;
        public bool firstPerson;
        public bool showPing = true;
        public bool showNetwork;
        public bool showFps;
        public bool showPlayers = true;
        public int qualityLevel = 1;
        public int qualityFirstValue = 5;
        public int qualitySecondValue = 20;
        public int qualityThirdValue = 20;
        public bool qualityFlag = true;
    }
}
