using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A picture cut from a texture: its rectangle in texels (from the bottom-left), the pivot it turns about
/// (0..1 over the rectangle) and how many texels make a world unit. Main thread, or any once made.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "Sprite")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.Width > 0 && rect.Height > 0))
        {
            throw new ArgumentException($"a sprite needs a rectangle with area, not {rect.Width}x{rect.Height}", nameof(rect));
        }
        if (!(pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit)))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "texels per unit must be a positive number");
        }
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>The whole texture with the pivot in the middle.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string name = "Sprite") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public string Name { get; }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale one.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);
}
