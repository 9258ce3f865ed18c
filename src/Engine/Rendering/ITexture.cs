namespace Engine.Rendering;

/// <summary>
/// Anything the UI can draw pixels from: a <see cref="Texture2D"/> made from pixels, or a backend's own
/// texture (a loaded font page, a camera's render target), which the backend knows how to bind.
/// </summary>
public interface ITexture
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }

    /// <summary>Height in pixels.</summary>
    int Height { get; }
}
