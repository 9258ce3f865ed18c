using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.RenderingDemo;

/// <summary>
/// Turns the day round: the sun climbs and sets, its colour warms at dusk, the sky, ambient light and fog
/// follow, and at night the windows glow (the global value "_WindowGlowFade") and the street lamps come on.
/// N jumps half a day; F turns the fog on and off; M lays a window over the view, drawing the world at a
/// tenth of the frame rate meanwhile, as a game does behind a full-screen menu.
/// </summary>
public sealed class DayNightCycle : Behaviour
{
    /// <summary>The global shader value that lights the windows up (0 by day, 1 at night).</summary>
    public const string WindowGlowGlobal = "_WindowGlowFade";

    private static readonly Color NoonSky = new(0.28f, 0.5f, 0.85f);
    private static readonly Color NoonHorizon = new(0.72f, 0.83f, 0.93f);
    private static readonly Color DuskHorizon = new(0.95f, 0.55f, 0.35f);
    private static readonly Color NightSky = new(0.02f, 0.03f, 0.08f);
    private static readonly Color NightHorizon = new(0.07f, 0.09f, 0.16f);

    private RawImage? panel;
    private bool covered;

    public Light? Sun { get; set; }

    public Camera? View { get; set; }

    /// <summary>The street lamps: the night sets each group's intensity, the light budget the rest.</summary>
    public List<Game.Effects.OptiLightGroup> LampGroups { get; } = new();

    /// <summary>The corner map, hidden while the covering window is shown.</summary>
    public MiniMapView? Map { get; set; }

    /// <summary>Where the covering window is laid.</summary>
    public Canvas? Canvas { get; set; }

    /// <summary>0..1 over the day: 0.25 sunrise, 0.5 noon, 0.75 sunset.</summary>
    public float TimeOfDay { get; set; } = 0.38f;

    /// <summary>Seconds a whole day takes.</summary>
    public float DayLength { get; set; } = 90f;

    /// <summary>True while the covering window is shown.</summary>
    public bool Covered => covered;

    /// <summary>Shows or hides the covering window; while shown the world draws at a tenth of the rate.</summary>
    public void SetCovered(bool value)
    {
        covered = value;
        if (value && panel is null && Canvas is { } canvas)
        {
            var window = new GameObject("Covering window");
            window.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            var rect = window.AddComponent<RectTransform>();
            // Seven tenths of the screen, in the middle, whatever its size.
            rect.AnchorMin = new Vector2(0.15f, 0.15f);
            rect.AnchorMax = new Vector2(0.85f, 0.85f);
            rect.SizeDelta = Vector2.Zero;
            panel = window.AddComponent<RawImage>();
            panel.Color = new Color(0.1f, 0.12f, 0.18f, 0.92f);
        }
        panel?.GameObject.SetActive(value);
        if (Map is { } map)
        {
            map.Visible = !value;
        }
        if (View is { } view)
        {
            view.FrameRateFactor = value ? 0.1f : 1f;
        }
    }

    /// <summary>Sets sun, sky, ambient light, fog, window glow and lamps for <see cref="TimeOfDay"/>.</summary>
    public void Apply()
    {
        var t = TimeOfDay - MathF.Floor(TimeOfDay);
        // Height of the sun: 1 at noon, -1 at midnight.
        var height = -MathF.Cos(t * MathF.Tau);
        var day = MathX.Clamp01(height * 3f + 0.3f);
        var dusk = MathX.Clamp01(1f - MathF.Abs(height) * 4f);
        var night = 1f - day;

        if (Sun is { } sun)
        {
            var elevation = MathF.Max(height, -0.2f) * 70f;
            sun.Transform.Rotation = MathX.Euler(MathF.Max(elevation, 4f), t * 360f - 90f, 0);
            sun.Intensity = day * 1.05f;
            sun.Color = Color.Lerp(new Color(1f, 0.96f, 0.88f), new Color(1f, 0.6f, 0.35f), dusk);
        }
        var horizon = Color.Lerp(Color.Lerp(NightHorizon, NoonHorizon, day), DuskHorizon, dusk * 0.8f);
        RenderSettings.SkyTopColor = Color.Lerp(NightSky, NoonSky, day);
        RenderSettings.SkyHorizonColor = horizon;
        RenderSettings.SkyGroundColor = Color.Lerp(new Color(0.05f, 0.05f, 0.06f), new Color(0.38f, 0.4f, 0.38f), day);
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = Color.Lerp(new Color(0.07f, 0.08f, 0.14f), new Color(0.42f, 0.46f, 0.55f), day);
        RenderSettings.AmbientEquatorColor = Color.Lerp(new Color(0.06f, 0.06f, 0.1f), new Color(0.36f, 0.36f, 0.36f), day);
        RenderSettings.AmbientGroundColor = Color.Lerp(new Color(0.03f, 0.03f, 0.04f), new Color(0.2f, 0.18f, 0.15f), day);
        RenderSettings.FogColor = horizon;
        RenderSettings.SkyRotation = Time.TimeSinceStart * 0.8f;
        ShaderGlobals.SetFloat(WindowGlowGlobal, MathX.Clamp01(night * 1.4f - 0.2f));
        foreach (var lamp in LampGroups)
        {
            lamp.intensity = MathX.Clamp01(night * 1.6f - 0.4f) * 1.6f;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N))
        {
            TimeOfDay += 0.5f;
        }
        if (Input.GetKeyDown(KeyCode.F))
        {
            RenderSettings.Fog = !RenderSettings.Fog;
        }
        if (Input.GetKeyDown(KeyCode.M))
        {
            SetCovered(!covered);
        }
        TimeOfDay += Time.DeltaTime / MathF.Max(1f, DayLength);
        Apply();
    }

    protected override void LateUpdate()
    {
        var hint = covered ? "M: close the window" : "N: half a day on   F: fog   M: open a window   H: get hurt   K: screen grade";
        Overlay.DrawText(hint, 12, Screen.Height - 30, 18, new Color(1, 1, 1, 0.85f));
        if (covered)
        {
            float x = Screen.Width * 0.15f, y = Screen.Height * 0.15f;
            Overlay.DrawText("A window covers the city.", (int)x + 24, (int)y + 24, 20, Color.White);
            Overlay.DrawText("Behind it the city is drawn at a tenth of the frame rate.", (int)x + 24, (int)y + 52, 16, new Color(0.8f, 0.85f, 0.95f));
        }
    }

}
