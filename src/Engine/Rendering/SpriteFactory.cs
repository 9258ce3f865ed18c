using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Sprites drawn from code, so the game needs no image files: white shapes with smooth (anti-aliased) alpha
/// edges that graphics tint with their colour. Any thread; the textures they make are then drawn on the main one.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// A rounded rectangle whose border equals the corner radius, ready for nine-slicing at any size.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, int radius, float pixelsPerUnit = 100, string name = "rounded")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(radius, 0);
        radius = Math.Min(radius, Math.Min(width, height) / 2);
        var texture = new Texture2D(width, height, name);
        var pixels = texture.Pixels;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rectangle shrunk by the radius, sampled at the pixel centre.
                var px = x + 0.5f;
                var py = y + 0.5f;
                var dx = MathF.Max(MathF.Max(radius - px, px - (width - radius)), 0);
                var dy = MathF.Max(MathF.Max(radius - py, py - (height - radius)), 0);
                var d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                pixels[y * width + x] = White(Coverage(d));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f), pixelsPerUnit, new Vector4(radius, radius, radius, radius), name);
    }

    /// <summary>A ring of the given outer diameter and thickness in pixels, centred.</summary>
    public static Sprite Ring(int size, float thickness, float pixelsPerUnit = 100, string name = "ring")
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(thickness, 0);
        var texture = new Texture2D(size, size, name);
        var pixels = texture.Pixels;
        var outer = size / 2f;
        var inner = outer - thickness;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(outer));
                var a = MathF.Min(Coverage(r - outer), Coverage(inner - r));
                pixels[y * size + x] = White(a);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f), pixelsPerUnit, default, name);
    }

    /// <summary>A soft round glow: full alpha at the centre falling smoothly to nothing at the edge.</summary>
    public static Sprite Glow(int size, float pixelsPerUnit = 100, string name = "glow")
    {
        var texture = new Texture2D(size, size, name);
        var pixels = texture.Pixels;
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var t = Math.Clamp(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) / half, 0, 1);
                var a = 1 - t;
                pixels[y * size + x] = White(a * a * (3 - 2 * a));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f), pixelsPerUnit, default, name);
    }

    /// <summary>Opaque in the middle, fading to clear over <paramref name="edge"/> pixels at every side (soft panel edges).</summary>
    public static Sprite EdgeAlpha(int size, int edge, float pixelsPerUnit = 100, string name = "edge")
    {
        edge = Math.Clamp(edge, 1, size / 2);
        var texture = new Texture2D(size, size, name);
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y)) + 0.5f;
                pixels[y * size + x] = White(Math.Clamp(d / edge, 0, 1));
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f), pixelsPerUnit, new Vector4(edge, edge, edge, edge), name);
    }

    /// <summary>How much of a pixel an edge at signed distance <paramref name="d"/> (negative inside) covers.</summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0, 1);

    private static Color32 White(float alpha) => new(255, 255, 255, (byte)MathF.Round(Math.Clamp(alpha, 0, 1) * 255));
}
