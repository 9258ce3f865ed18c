namespace Engine.Rendering;

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrapMode
{
    /// <summary>The edge texels stretch on.</summary>
    Clamp,

    /// <summary>The picture tiles.</summary>
    Repeat,
}
