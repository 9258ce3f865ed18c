using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot, a pixels-per-unit density and, for nine-slicing, a border (left,
/// bottom, right, top in pixels) that stays unstretched. Immutable; made on any thread, drawn on the main one.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, ITexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }

    public ITexture Texture { get; }

    /// <summary>The sprite's pixels within its texture, from the bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>The sprite's origin as fractions of its rectangle (0.5, 0.5: its centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Unstretched margins in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The sprite's size in world units (pixels / pixels per unit).</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The texture coordinates of the rectangle: min and max in 0..1.</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/>.</summary>
    /// <exception cref="ArgumentException">The rectangle leaves the texture, or a value is not a finite positive number.</exception>
    public static Sprite Create(ITexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(rect.Width > 0 && rect.Height > 0 && rect.X >= 0 && rect.Y >= 0 && rect.XMax <= texture.Width && rect.YMax <= texture.Height))
        {
            throw new ArgumentException($"the sprite rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture", nameof(rect));
        }
        if (!(pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit)))
        {
            throw new ArgumentException("pixels per unit must be a positive number", nameof(pixelsPerUnit));
        }
        if (!float.IsFinite(pivot.X) || !float.IsFinite(pivot.Y))
        {
            throw new ArgumentException("the pivot must be finite", nameof(pivot));
        }
        if (!(border.X >= 0 && border.Y >= 0 && border.Z >= 0 && border.W >= 0 && border.X + border.Z <= rect.Width && border.Y + border.W <= rect.Height))
        {
            throw new ArgumentException($"the border {border} does not fit the sprite", nameof(border));
        }
        return new Sprite(name ?? (texture as Texture2D)?.Name ?? "sprite", texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit, border, texture.Name);
}
