using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The scene-wide lighting, fog and sky a camera draws with. Each camera draw keeps its own copy, so a
/// render asked for in the middle of a frame (a preview under studio light) keeps the values it was asked with.
/// </summary>
public struct RenderEnvironment
{
    public AmbientMode AmbientMode;

    /// <summary>Ambient light from above (all of it when <see cref="AmbientMode"/> is flat).</summary>
    public Color AmbientSkyColor;

    public Color AmbientEquatorColor;

    public Color AmbientGroundColor;

    public bool Fog;

    public FogMode FogMode;

    public Color FogColor;

    public float FogDensity;

    public float FogStartDistance;

    public float FogEndDistance;

    /// <summary>Procedural sky: colour straight up.</summary>
    public Color SkyTopColor;

    /// <summary>Procedural sky: colour at the horizon.</summary>
    public Color SkyHorizonColor;

    /// <summary>Procedural sky: colour below the horizon.</summary>
    public Color SkyGroundColor;

    /// <summary>Multiplies the whole sky (dusk, storms).</summary>
    public Color SkyTint;

    /// <summary>Turn of the sky's clouds about the vertical, in degrees.</summary>
    public float SkyRotation;

    /// <summary>The values a new host starts with: a clear day, no fog.</summary>
    public static RenderEnvironment Default => new()
    {
        AmbientMode = AmbientMode.Flat,
        AmbientSkyColor = new Color(0.38f, 0.4f, 0.45f),
        AmbientEquatorColor = new Color(0.3f, 0.3f, 0.32f),
        AmbientGroundColor = new Color(0.16f, 0.15f, 0.14f),
        Fog = false,
        FogMode = FogMode.ExponentialSquared,
        FogColor = new Color(0.6f, 0.65f, 0.7f),
        FogDensity = 0.01f,
        FogStartDistance = 0f,
        FogEndDistance = 300f,
        SkyTopColor = new Color(0.26f, 0.45f, 0.78f),
        SkyHorizonColor = new Color(0.72f, 0.82f, 0.92f),
        SkyGroundColor = new Color(0.36f, 0.36f, 0.38f),
        SkyTint = Color.White,
        SkyRotation = 0f,
    };

    /// <summary>How much of the fog colour covers a surface at <paramref name="distance"/> from the camera (0..1).</summary>
    public readonly float FogAmount(float distance)
    {
        if (!Fog || !(distance > 0))
        {
            return 0f;
        }
        switch (FogMode)
        {
            case FogMode.Linear:
                var span = FogEndDistance - FogStartDistance;
                return span <= 0 ? (distance >= FogEndDistance ? 1f : 0f) : MathX.Clamp01((distance - FogStartDistance) / span);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-FogDensity * distance);
            default:
                var d = FogDensity * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }

    /// <summary>The ambient light on a surface whose unit normal has <paramref name="normalY"/> as its up part.</summary>
    public readonly Color AmbientFor(float normalY)
    {
        if (AmbientMode == AmbientMode.Flat)
        {
            return AmbientSkyColor;
        }
        return normalY >= 0
            ? Color.Lerp(AmbientEquatorColor, AmbientSkyColor, normalY)
            : Color.Lerp(AmbientEquatorColor, AmbientGroundColor, -normalY);
    }
}
