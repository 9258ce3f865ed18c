using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Effects;

namespace Game.Content.City;

/// <summary>
/// The city's street lamps come on with the night: each lamp's light group follows the same global night value that
/// makes the windows glow, so whatever turns the day (the weather) turns the lamps too. The light budget then keeps
/// only the lamps near the camera lit. Main thread.
/// </summary>
public sealed class StreetLights : Behaviour
{
    /// <summary>The global shader value that lights the windows (0 by day, 1 at night).</summary>
    public const string NightGlobal = "_WindowGlowFade";

    /// <summary>A lamp's intensity at full night.</summary>
    public const float FullIntensity = 1.6f;

    /// <summary>How many of the nearest lamps are lit at once.</summary>
    public const int Budget = 6;

    /// <summary>Metres from the camera within which a lamp shines fully (it is dark 10 m further on).</summary>
    public const int FullDistance = 35;

    /// <summary>One group per lamp post, each holding that lamp's light.</summary>
    public List<OptiLightGroup> Groups { get; } = new();

    // Before the lights take their groups' value in their late update.
    protected override void Update()
    {
        var night = MathX.Clamp01(ShaderGlobals.GetFloat(NightGlobal));
        foreach (var group in Groups)
        {
            if (EngineObject.IsAlive(group))
            {
                group.intensity = night;
            }
        }
    }
}
