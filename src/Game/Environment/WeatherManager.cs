using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Character;
using Game.Core;
using Game.Core.Scene;

namespace Game.CityEnvironment;

/// <summary>
/// Gives the city the look of the time of day: the animation, driven by the game clock, sets the look's fields every
/// frame, and once the clock has moved more than <see cref="ApplyStep"/> hours the look goes to the ambient light, fog,
/// sky, the window and reflection shader values, the water and the camera's light. The story reaches it through
/// <see cref="Instance"/>. Main thread.
/// </summary>
public sealed class WeatherManager : Behaviour
{
    /// <summary>Hours the clock must move before the look is applied again.</summary>
    public const float ApplyStep = 0.008f;

    /// <summary>Degrees a second the sky turns.</summary>
    public const float SkyTurnRate = 0.4f;

    public const string FarWindowLight = "_FarWindowLight";
    public const string WindowGlowFade = "_WindowGlowFade";
    public const string ReflectionColor = "_ReflectionColor";
    public const string WindowReflection = "_WindowReflection";
    public const string ReflectionNightDim = "_ReflectionNightDim";

    private static readonly ServiceKey<WeatherManager> Slot = new("WeatherManager.Instance");

    private IDisposable? hook;
    private Color sceneSkyTint;
    private float sceneSkyRotation;
    private bool skyTaken;

    /// <summary>The animation that sets <see cref="look"/>; the built-in day unless the scene sets another.</summary>
    [SerializeField]
    public WeatherAnimation animator = WeatherDays.Standard();

    /// <summary>The animated fields.</summary>
    public WeatherLook look;

    /// <summary>The clock in hours (0 to 24) this frame.</summary>
    public float clock;

    /// <summary>The clock of the last applied look; −100 until the first.</summary>
    public float lastAppliedClock = -100;

    /// <summary>The camera rig's light, taken at start.</summary>
    public Light? cameraLight;

    /// <summary>Where the clock comes from; the game clock unless set.</summary>
    public Func<float> Clock { get; set; } = static () => GameClock.Current.Hours;

    /// <summary>The live weather manager of this host, or null.</summary>
    public static WeatherManager? Instance => Slot.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>How many times the look was applied.</summary>
    public int AppliedCount { get; private set; }

    /// <summary>Adds a weather manager on a new object named "WeatherManager" in the active scene.</summary>
    public static WeatherManager Install() => new GameObject("WeatherManager").AddComponent<WeatherManager>();

    /// <summary>Day light at <paramref name="hours"/>: 0 at night, rising 5–7, 1 by day, falling 18–20.</summary>
    public static float DayFactor(float hours)
    {
        var sunrise = MathX.InverseLerp(5, 7, hours);
        var sunset = MathX.InverseLerp(18, 20, hours);
        return sunrise * (1 - sunset);
    }

    protected override void Awake() => EngineHost.Current?.Services.Set(Slot, this);

    protected override void Start()
    {
        cameraLight = CameraSystem.Instance?.cameraLight;
        lastAppliedClock = -100;
        // The scene's own sky is put back when the weather goes.
        sceneSkyTint = RenderSettings.SkyTint;
        sceneSkyRotation = RenderSettings.SkyRotation;
        skyTaken = true;
        hook = EngineHost.Current?.AfterUpdates.Add(GameUpdateOrder.Weather, AfterAllUpdates, "weather");
    }

    protected override void Update()
    {
        RenderSettings.SkyRotation = (float)(Time.TimeAsDouble * SkyTurnRate % 360);
        clock = Clock();
        animator.SetFloat(WeatherAnimation.TimeParameter, clock / 24f);
        animator.Evaluate(ref look);
    }

    protected override void OnDestroy()
    {
        hook?.Dispose();
        hook = null;
        if (skyTaken)
        {
            RenderSettings.SkyTint = sceneSkyTint;
            RenderSettings.SkyRotation = sceneSkyRotation;
        }
        if (Slot.Value == this)
        {
            EngineHost.Current?.Services.Set<WeatherManager>(Slot, null);
        }
    }

    /// <summary>Applies the look when the clock has moved more than <see cref="ApplyStep"/> hours since the last time.</summary>
    public void AfterAllUpdates()
    {
        if (IsDestroyed || !IsActiveAndEnabled || MathF.Abs(lastAppliedClock - clock) <= ApplyStep)
        {
            return;
        }
        lastAppliedClock = clock;
        Apply();
    }

    private void Apply()
    {
        AppliedCount++;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = look.amb_skyColor;
        RenderSettings.AmbientEquatorColor = look.amb_equatorColor;
        RenderSettings.AmbientGroundColor = look.amb_ground;
        RenderSettings.SkyTint = look.skybox_color;
        RenderSettings.FogColor = look.fog_color;
        RenderSettings.FogDensity = look.fog_density;

        ShaderGlobals.SetColor(FarWindowLight, look.farWindowLightColor);
        ShaderGlobals.SetVector(WindowGlowFade, new Vector4(look.windowGlowFade.X, look.windowGlowFade.Y, look.windowGlowNear, 0));
        // Emissive materials scale their glow by the float of this name (windows, signs, lamps): the far fade is that amount.
        ShaderGlobals.SetFloat(WindowGlowFade, look.windowGlowFade.X);
        ShaderGlobals.SetColor(ReflectionColor, look.reflectionColor);

        var day = DayFactor(clock);
        var reflection = MathX.Lerp(look.windowReflectionNight, 1, day);
        ShaderGlobals.SetVector(WindowReflection, new Vector4(reflection * look.windowReflection, look.windowReflectionFresnel, 0, 0));
        // Windows dim their reflections by how far the night has taken the light away.
        ShaderGlobals.SetFloat(ReflectionNightDim, reflection);

        GameScenePorts.Current.Water()?.Apply(new WaterColors(
            look.water_shallowColor, look.water_midColor, look.water_deepColor, look.water_foamColor, look.water_causticColor,
            look.water_underwaterCausticColor, look.water_underwaterFogColor, look.water_underwaterLightColor,
            look.water_underwaterFogStrength));

        if (cameraLight is { IsDestroyed: false } light)
        {
            light.Color = look.cameraLightColor;
            light.Range = look.cameraLightRange;
            light.Intensity = look.cameraLightIntensity;
        }
    }
}
