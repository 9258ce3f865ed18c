using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Core;

namespace Game.Content.City;

/// <summary>
/// The graphics page's render distance on the city's camera: how far the street view reaches ("low", "medium",
/// "high"), with the fog closing in just before it, applied at the start and again whenever the setting changes.
/// Main thread.
/// </summary>
public sealed class CityRenderDistance : Behaviour
{
    /// <summary>Metres the view reaches for the low, medium and high labels; an unknown label reads as medium.</summary>
    public const float Low = 300f, Medium = 600f, High = 900f;

    private Action<string>? listener;

    /// <summary>The camera whose far plane follows the setting.</summary>
    public Camera? View { get; set; }

    /// <summary>The far plane's distance for a render-distance label.</summary>
    public static float DistanceFor(string label) => label switch
    {
        SettingsManager.LabelLow => Low,
        SettingsManager.LabelHigh => High,
        _ => Medium,
    };

    /// <summary>Applies the stored setting now.</summary>
    public void Apply()
    {
        if (View is not { } view || !EngineObject.IsAlive(view))
        {
            return;
        }
        var far = DistanceFor(SettingsManager.RenderFar);
        view.FarClipPlane = far;
        // The fog thickens with a shorter view, so that the city fades out rather than ending at a cut.
        RenderSettings.FogDensity = 3.6f / far;
    }

    protected override void OnEnable()
    {
        listener ??= topic =>
        {
            if (topic == SettingsManager.TopicRenderFar)
            {
                Apply();
            }
        };
        SettingsManager.SettingChanged += listener;
    }

    protected override void Start() => Apply();

    protected override void OnDisable()
    {
        if (listener is not null)
        {
            SettingsManager.SettingChanged -= listener;
        }
    }
}
