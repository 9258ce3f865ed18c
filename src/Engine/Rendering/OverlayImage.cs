using Engine.Ui;
namespace Engine.Rendering;

/// <summary>
/// A texture drawn over every camera for one frame, as a raw image shows it: X, Y the top-left corner in
/// pixels from the top-left of the screen, Width and Height in pixels, tinted by Color.
/// </summary>
public readonly record struct OverlayImage(ITexture Texture, float X, float Y, float Width, float Height, Color Color);
