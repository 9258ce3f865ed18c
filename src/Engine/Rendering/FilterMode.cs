namespace Engine.Rendering;

/// <summary>How a texture is sampled between its texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel: hard pixels.</summary>
    Point,

    /// <summary>Blends the four nearest texels.</summary>
    Bilinear,
}
