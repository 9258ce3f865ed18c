namespace Engine.Rendering;

/// <summary>What one texel of a render texture holds.</summary>
public enum RenderTextureFormat
{
    /// <summary>Red, green, blue and alpha, 8 bits each.</summary>
    Rgba32,

    /// <summary>One channel, 16-bit float (heights, depth copies).</summary>
    RHalf,

    /// <summary>One channel, 32-bit float.</summary>
    RFloat,
}
