/*
 * Builds the default day that WeatherManager animates: four looks, each worked out from eleven
 * inputs by Look, are keyed over the day in a new WeatherAnimation. Each call returns a separate
 * animation, so adding keys to one leaves the others alone.
 */
using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.CityEnvironment;

/// <summary>The built-in day of the city: a clear day with a warm dawn and dusk and a blue night.</summary>
public static class WeatherDays
{
    /// <summary>A new animation of the standard day.</summary>
    public static WeatherAnimation Standard()
    {
        // Full glow keeps the far window light at its warm end (blend 1 - 1 = 0). Reflection 0.35
        // becomes a night level of 0.35 * 0.4 = 0.14.
        var night = Look(
            sky: new Color(0.05f, 0.07f, 0.16f), equator: new Color(0.06f, 0.07f, 0.12f), ground: new Color(0.03f, 0.03f, 0.05f),
            skybox: new Color(0.08f, 0.1f, 0.22f), fog: new Color(0.05f, 0.06f, 0.11f), fogDensity: 0.012f,
            glow: new Vector2(1f, 1f), reflection: 0.35f, cameraLight: new Color(0.55f, 0.62f, 0.9f), cameraIntensity: 1.4f,
            water: new Color(0.05f, 0.12f, 0.2f));
        // Glow Y 0.6 takes the far window light 40% of the way to grey, while X 0.4 gives a near
        // glow of 0.32.
        var dawn = Look(
            sky: new Color(0.55f, 0.5f, 0.6f), equator: new Color(0.85f, 0.6f, 0.45f), ground: new Color(0.25f, 0.2f, 0.18f),
            skybox: new Color(0.95f, 0.7f, 0.55f), fog: new Color(0.85f, 0.68f, 0.58f), fogDensity: 0.009f,
            glow: new Vector2(0.4f, 0.6f), reflection: 0.7f, cameraLight: new Color(1f, 0.85f, 0.7f), cameraIntensity: 0.6f,
            water: new Color(0.25f, 0.35f, 0.45f));
        // Zero glow turns the near glow off and the far window light fully grey. Reflection 1
        // gives the lowest underwater fog strength, 0.3.
        var noon = Look(
            sky: new Color(0.55f, 0.7f, 0.95f), equator: new Color(0.75f, 0.8f, 0.85f), ground: new Color(0.35f, 0.33f, 0.3f),
            skybox: new Color(1f, 1f, 1f), fog: new Color(0.72f, 0.82f, 0.92f), fogDensity: 0.004f,
            glow: new Vector2(0f, 0f), reflection: 1f, cameraLight: new Color(1f, 1f, 1f), cameraIntensity: 0.2f,
            water: new Color(0.15f, 0.5f, 0.65f));
        // Reflection 0.6 gives an underwater fog strength of 0.3 + 0.4 * 0.4 = 0.46.
        var dusk = Look(
            sky: new Color(0.45f, 0.38f, 0.55f), equator: new Color(0.95f, 0.5f, 0.35f), ground: new Color(0.2f, 0.15f, 0.14f),
            skybox: new Color(1f, 0.6f, 0.45f), fog: new Color(0.9f, 0.55f, 0.45f), fogDensity: 0.008f,
            glow: new Vector2(0.7f, 0.8f), reflection: 0.6f, cameraLight: new Color(1f, 0.75f, 0.6f), cameraIntensity: 0.9f,
            water: new Color(0.2f, 0.25f, 0.38f));
        // Times are hours over 24. Two neighbouring keys with the same look hold it, as noon does
        // from 8 to 17; different ones blend, so 7:00 is halfway from dawn to noon with fog
        // density 0.0065. Night stands at both 0 and 1, so midnight passes without a jump.
        return new WeatherAnimation()
            .Key(0f, night)
            .Key(5f / 24, night)
            .Key(6f / 24, dawn)
            .Key(8f / 24, noon)
            .Key(17f / 24, noon)
            .Key(19f / 24, dusk)
            .Key(20.5f / 24, night)
            .Key(1f, night);
    }

    /// <summary>
    /// Derives the full look from a few inputs, so that related colours shift together. The window
    /// reflection, its fresnel and the light range are the same in all looks, so blending leaves
    /// them constant.
    /// </summary>
    private static WeatherLook Look(Color sky, Color equator, Color ground, Color skybox, Color fog, float fogDensity,
        Vector2 glow, float reflection, Color cameraLight, float cameraIntensity, Color water) => new()
    {
        amb_skyColor = sky,
        amb_equatorColor = equator,
        amb_ground = ground,
        skybox_color = skybox,
        fog_color = fog,
        fog_density = fogDensity,
        farWindowLightColor = Color.Lerp(new Color(1f, 0.85f, 0.55f), new Color(0.3f, 0.3f, 0.3f), 1 - glow.Y),
        windowGlowFade = glow,
        windowGlowNear = glow.X * 0.8f,
        reflectionColor = Color.Lerp(sky, skybox, 0.5f),
        windowReflection = 0.6f,
        windowReflectionFresnel = 0.35f,
        windowReflectionNight = reflection * 0.4f,
        cameraLightColor = cameraLight,
        cameraLightIntensity = cameraIntensity,
        cameraLightRange = 12f,
        water_shallowColor = Color.Lerp(water, new Color(0.6f, 0.85f, 0.85f), 0.4f),
        water_midColor = water,
        water_deepColor = Color.Lerp(water, new Color(0f, 0.02f, 0.06f), 0.6f),
        water_foamColor = Color.Lerp(new Color(1f, 1f, 1f), sky, 0.3f),
        water_causticColor = Color.Lerp(new Color(0.9f, 1f, 0.95f), sky, 0.5f),
        water_underwaterCausticColor = Color.Lerp(water, new Color(0.8f, 1f, 1f), 0.5f),
        water_underwaterFogColor = Color.Lerp(water, new Color(0f, 0.05f, 0.1f), 0.5f),
        water_underwaterLightColor = Color.Lerp(sky, water, 0.5f),
        water_underwaterFogStrength = 0.3f + (1 - reflection) * 0.4f,
    };
}
