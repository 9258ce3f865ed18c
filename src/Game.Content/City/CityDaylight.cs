using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.CityEnvironment;
using Game.Core.Scene;

namespace Game.Content.City;

/// <summary>
/// The sun and the sky of the city over the game's day: the sun rises in the east at six, stands high at noon and
/// sets in the west at eighteen, warming as it goes low and fading out by night; the sky's dome darkens with it.
/// The hour is the weather's, so the light agrees with the weather's ambient, fog and window glow. Main thread.
/// </summary>
public sealed class CityDaylight : Behaviour
{
    public static readonly Color NoonSky = new(0.3f, 0.52f, 0.86f);
    public static readonly Color NoonHorizon = new(0.74f, 0.84f, 0.94f);
    public static readonly Color DuskHorizon = new(0.95f, 0.58f, 0.36f);
    public static readonly Color NightSky = new(0.02f, 0.03f, 0.08f);
    public static readonly Color NightHorizon = new(0.07f, 0.09f, 0.16f);
    public static readonly Color SunColor = new(1f, 0.96f, 0.88f);
    public static readonly Color LowSunColor = new(1f, 0.62f, 0.36f);

    /// <summary>The sun's intensity at noon.</summary>
    public const float FullSun = 1f;

    public Light? Sun { get; set; }

    public Camera? View { get; set; }

    /// <summary>The hour the light was last set for.</summary>
    public float Hours { get; private set; } = float.NaN;

    /// <summary>The hour of the game's day: the weather's clock when there is a weather, the game clock otherwise.</summary>
    public static float CurrentHours() => WeatherManager.Instance is { } weather ? weather.Clock() : GameClock.Current.Hours;

    /// <summary>Sets the sun and the sky for <paramref name="hours"/> (0 to 24).</summary>
    public void Apply(float hours)
    {
        if (!float.IsFinite(hours))
        {
            return;
        }
        Hours = hours;
        var day = WeatherManager.DayFactor(hours);
        // 0 at six, 1 at noon, 0 at eighteen, below the horizon by night.
        var height = MathF.Sin((hours - 6f) / 12f * MathF.PI);
        var low = MathX.Clamp01(1f - (height * 3f)) * day;
        if (Sun is { } sun && EngineObject.IsAlive(sun))
        {
            var elevation = MathF.Max(height, 0f) * 62f + 6f;
            // East in the morning, south at noon, west in the evening.
            var bearing = (hours - 12f) / 12f * 180f - 35f;
            sun.Transform.Rotation = MathX.Euler(elevation, bearing, 0f);
            sun.Intensity = FullSun * day;
            sun.Color = Color.Lerp(SunColor, LowSunColor, low);
        }
        var horizon = Color.Lerp(Color.Lerp(NightHorizon, NoonHorizon, day), DuskHorizon, low * 0.8f);
        RenderSettings.SkyTopColor = Color.Lerp(NightSky, NoonSky, day);
        RenderSettings.SkyHorizonColor = horizon;
        if (View is { } view && EngineObject.IsAlive(view))
        {
            view.BackgroundColor = horizon;
        }
    }

    protected override void LateUpdate()
    {
        var hours = CurrentHours();
        // The light moves slowly: a game minute's change is not worth setting it again.
        if (MathF.Abs(hours - Hours) > 1f / 60f || float.IsNaN(Hours))
        {
            Apply(hours);
        }
    }
}
