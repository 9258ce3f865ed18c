namespace Engine.Rendering;

/// <summary>How a line's or trail's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole length.</summary>
    Stretch,

    /// <summary>Once per world unit of length (then scaled by the material's tiling).</summary>
    Tile,
}
