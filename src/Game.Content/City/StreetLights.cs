using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.City;

/// <summary>
/// The city's street lamps come on with the night: their lights follow the same global night value that makes the
/// windows glow, so whatever turns the day (the weather) turns the lamps too. Main thread.
/// </summary>
public sealed class StreetLights : Behaviour
{
    /// <summary>The global shader value that lights the windows (0 by day, 1 at night).</summary>
    public const string NightGlobal = "_WindowGlowFade";

    /// <summary>A lamp's intensity at full night.</summary>
    public const float FullIntensity = 1.6f;

    public List<Light> Lamps { get; } = new();

    protected override void LateUpdate()
    {
        var night = MathX.Clamp01(ShaderGlobals.GetFloat(NightGlobal));
        var intensity = night * FullIntensity;
        foreach (var lamp in Lamps)
        {
            if (EngineObject.IsAlive(lamp))
            {
                lamp.Intensity = intensity;
            }
        }
    }
}
