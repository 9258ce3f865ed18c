/*
 * Carries one moment's weather values as a plain struct: WeatherAnimation blends two keyed looks
 * into one through Lerp, and WeatherManager hands the result to the render settings, shader
 * globals, water and camera light. Lerp starts from a zeroed look, so a new field must be added
 * there too or it stays zero in blends.
 */
using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.CityEnvironment;

/// <summary>The animated fields of the weather at one moment of the day.</summary>
public struct WeatherLook
{
    /// <summary>
    /// The three ambient colours work together: the manager sets trilight mode before writing them.
    /// </summary>
    public Color amb_skyColor;
    public Color amb_equatorColor;
    public Color amb_ground;
    /// <summary>
    /// Overwrites the scene's sky tint, which the manager saves at start and restores when
    /// destroyed.
    /// </summary>
    public Color skybox_color;
    public Color fog_color;
    public float fog_density;
    public Color farWindowLightColor;
    /// <summary>
    /// X and Y fill the first two parts of the glow vector; X is also set as a float of the same
    /// name for emissive materials.
    /// </summary>
    public Vector2 windowGlowFade;
    /// <summary>
    /// Third part of the same glow vector.
    /// </summary>
    public float windowGlowNear;
    public Color reflectionColor;
    /// <summary>
    /// Multiplied by the current reflection level before it reaches the shader.
    /// </summary>
    public float windowReflection;
    public float windowReflectionFresnel;
    /// <summary>
    /// The reflection level when DayFactor is 0; it rises to 1 by day, so at 0.14 and half daylight
    /// the level is 0.57.
    /// </summary>
    public float windowReflectionNight;
    /// <summary>
    /// The camera light values are applied only while the manager has a live light.
    /// </summary>
    public Color cameraLightColor;
    public float cameraLightIntensity;
    public float cameraLightRange;
    public Color water_shallowColor;
    /// <summary>
    /// Also becomes the surface material's own colour in WaterArea.
    /// </summary>
    public Color water_midColor;
    public Color water_deepColor;
    public Color water_foamColor;
    public Color water_causticColor;
    /// <summary>
    /// WaterArea keeps the underwater values with the colour set but does not write them to its
    /// surface material.
    /// </summary>
    public Color water_underwaterCausticColor;
    public Color water_underwaterFogColor;
    public Color water_underwaterLightColor;
    public float water_underwaterFogStrength;

    /// <summary>The look between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static WeatherLook Lerp(in WeatherLook a, in WeatherLook b, float t) => new()
    {
        amb_skyColor = Color.Lerp(a.amb_skyColor, b.amb_skyColor, t),
        amb_equatorColor = Color.Lerp(a.amb_equatorColor, b.amb_equatorColor, t),
        amb_ground = Color.Lerp(a.amb_ground, b.amb_ground, t),
        skybox_color = Color.Lerp(a.skybox_color, b.skybox_color, t),
        fog_color = Color.Lerp(a.fog_color, b.fog_color, t),
        fog_density = MathX.Lerp(a.fog_density, b.fog_density, t),
        farWindowLightColor = Color.Lerp(a.farWindowLightColor, b.farWindowLightColor, t),
        windowGlowFade = Vector2.Lerp(a.windowGlowFade, b.windowGlowFade, t),
        windowGlowNear = MathX.Lerp(a.windowGlowNear, b.windowGlowNear, t),
        reflectionColor = Color.Lerp(a.reflectionColor, b.reflectionColor, t),
        windowReflection = MathX.Lerp(a.windowReflection, b.windowReflection, t),
        windowReflectionFresnel = MathX.Lerp(a.windowReflectionFresnel, b.windowReflectionFresnel, t),
        windowReflectionNight = MathX.Lerp(a.windowReflectionNight, b.windowReflectionNight, t),
        cameraLightColor = Color.Lerp(a.cameraLightColor, b.cameraLightColor, t),
        cameraLightIntensity = MathX.Lerp(a.cameraLightIntensity, b.cameraLightIntensity, t),
        cameraLightRange = MathX.Lerp(a.cameraLightRange, b.cameraLightRange, t),
        water_shallowColor = Color.Lerp(a.water_shallowColor, b.water_shallowColor, t),
        water_midColor = Color.Lerp(a.water_midColor, b.water_midColor, t),
        water_deepColor = Color.Lerp(a.water_deepColor, b.water_deepColor, t),
        water_foamColor = Color.Lerp(a.water_foamColor, b.water_foamColor, t),
        water_causticColor = Color.Lerp(a.water_causticColor, b.water_causticColor, t),
        water_underwaterCausticColor = Color.Lerp(a.water_underwaterCausticColor, b.water_underwaterCausticColor, t),
        water_underwaterFogColor = Color.Lerp(a.water_underwaterFogColor, b.water_underwaterFogColor, t),
        water_underwaterLightColor = Color.Lerp(a.water_underwaterLightColor, b.water_underwaterLightColor, t),
        water_underwaterFogStrength = MathX.Lerp(a.water_underwaterFogStrength, b.water_underwaterFogStrength, t),
    };
}
