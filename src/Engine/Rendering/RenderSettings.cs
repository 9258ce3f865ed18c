using Engine.Core;

namespace Engine.Rendering;

/// <summary>Scene-wide lighting, fog and sky of the current host. Main thread.</summary>
public static class RenderSettings
{
    private static ref RenderEnvironment Env => ref RenderContext.Current.Environment;

    /// <summary>Ambient light from all sides in flat mode; the sky colour in trilight mode.</summary>
    public static Color AmbientColor
    {
        get => RenderContext.Current.AmbientColor;
        set => RenderContext.Current.AmbientColor = value;
    }

    public static AmbientMode AmbientMode
    {
        get => Env.AmbientMode;
        set => Env.AmbientMode = value;
    }

    /// <summary>The same as <see cref="AmbientColor"/>.</summary>
    public static Color AmbientSkyColor
    {
        get => AmbientColor;
        set => AmbientColor = value;
    }

    public static Color AmbientEquatorColor
    {
        get => Env.AmbientEquatorColor;
        set => Env.AmbientEquatorColor = value;
    }

    public static Color AmbientGroundColor
    {
        get => Env.AmbientGroundColor;
        set => Env.AmbientGroundColor = value;
    }

    public static bool Fog
    {
        get => Env.Fog;
        set => Env.Fog = value;
    }

    public static FogMode FogMode
    {
        get => Env.FogMode;
        set => Env.FogMode = value;
    }

    public static Color FogColor
    {
        get => Env.FogColor;
        set => Env.FogColor = value;
    }

    /// <summary>Thickness of exponential fog per metre (0 or more; a value that is not a finite number is ignored).</summary>
    public static float FogDensity
    {
        get => Env.FogDensity;
        set => Env.FogDensity = float.IsFinite(value) ? MathF.Max(0, value) : Env.FogDensity;
    }

    public static float FogStartDistance
    {
        get => Env.FogStartDistance;
        set => Env.FogStartDistance = float.IsFinite(value) ? value : Env.FogStartDistance;
    }

    public static float FogEndDistance
    {
        get => Env.FogEndDistance;
        set => Env.FogEndDistance = float.IsFinite(value) ? value : Env.FogEndDistance;
    }

    public static Color SkyTopColor
    {
        get => Env.SkyTopColor;
        set => Env.SkyTopColor = value;
    }

    public static Color SkyHorizonColor
    {
        get => Env.SkyHorizonColor;
        set => Env.SkyHorizonColor = value;
    }

    public static Color SkyGroundColor
    {
        get => Env.SkyGroundColor;
        set => Env.SkyGroundColor = value;
    }

    /// <summary>Multiplies the procedural sky ("_Tint").</summary>
    public static Color SkyTint
    {
        get => Env.SkyTint;
        set => Env.SkyTint = value;
    }

    /// <summary>Turn of the sky about the vertical in degrees ("_Rotation").</summary>
    public static float SkyRotation
    {
        get => Env.SkyRotation;
        set => Env.SkyRotation = float.IsFinite(value) ? value % 360f : Env.SkyRotation;
    }

    /// <summary>The light that acts as the sun; when null the brightest enabled directional light does.</summary>
    public static Light? Sun
    {
        get => RenderContext.Current.Sun;
        set => RenderContext.Current.Sun = value;
    }

    /// <summary>A copy of all of it, as a camera would draw with it now.</summary>
    public static RenderEnvironment Snapshot() => RenderContext.Current.EnvironmentNow();
}
