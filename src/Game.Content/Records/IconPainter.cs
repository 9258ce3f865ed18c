/*
 * Builds each icon by evaluating signed distances at every pixel centre, so no image file is read.
 * Icon tests the pixel against RoundedBox first, and only pixels the tile touches go on to
 * GlyphDistance, which assembles a shape from Circle, Box, Diamond, Star and Polygon. There
 * MathF.Min joins two shapes, and MathF.Max intersects them or, with a negated distance, cuts one
 * out of the other. Coverage turns a distance in pixels into a 0..1 blend weight, which Mix
 * applies to the colours. No state is shared between calls.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.Records;

/// <summary>
/// Paints the content's icons: a tinted rounded tile with a light glyph on it, soft-edged so that they stay clean
/// when screens scale them. Any thread; the textures are then drawn on the main one.
/// </summary>
public static class IconPainter
{
    public const int Size = 64;

    /// <summary>
    /// In pixels. It rounds the tile's corners and also fills the Vector4 given to Sprite.Create,
    /// so a change here moves both.
    /// </summary>
    private const float Radius = 14;

    /// <summary>An icon named <paramref name="name"/>: <paramref name="tint"/> tile, <paramref name="glyph"/> in a lighter tone.</summary>
    public static Sprite Icon(string name, Color32 tint, IconGlyph glyph)
    {
        var texture = new Texture2D(Size, Size, name);
        var pixels = texture.Pixels;
        // The alpha mixed here and in the later blends has no effect, because the last step of
        // each pixel overwrites it.
        var light = Mix(tint, new Color32(255, 255, 255, 255), 0.82f);
        var shade = Mix(tint, new Color32(20, 16, 24, 255), 0.35f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Glyphs are drawn in a 0..1 box with y up, inset from the tile's edge.
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                // Measured in pixels, not in the 0..1 box, because Coverage softens over one
                // pixel.
                var tile = Coverage(RoundedBox(new Vector2(x + 0.5f, y + 0.5f)));
                if (tile <= 0)
                {
                    pixels[y * Size + x] = default;
                    continue;
                }
                // A little darker towards the bottom: the tile reads as lit from above.
                var body = Mix(shade, tint, Math.Clamp(p.Y * 1.4f, 0, 1));
                // Dividing by 0.34 makes one glyph unit 0.34 of the tile, and multiplying by Size
                // * 0.34 (21.76) turns the distance back into pixels. The coin's 0.85 radius thus
                // spans about 18.5 pixels. Without the second scaling the soft edge would be some
                // 22 pixels wide.
                var ink = Coverage(GlyphDistance(glyph, (p - new Vector2(0.5f)) / 0.34f) * Size * 0.34f);
                var color = Mix(body, light, ink);
                // Only the tile's coverage sets alpha. The colour is not multiplied by it.
                pixels[y * Size + x] = color with { A = (byte)(tile * 255) };
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Size, Size), new Vector2(0.5f), 100, new Vector4(Radius), name);
    }

    // Signed distance (in glyph units, about -1..1 across) to the glyph's outline; negative inside.
    private static float GlyphDistance(IconGlyph glyph, Vector2 q) => glyph switch
    {
        IconGlyph.Coin => MathF.Min(MathF.Max(Circle(q, 0.85f), -Circle(q, 0.6f)), Box(q, new Vector2(0.12f, 0.4f))),
        IconGlyph.Gem => Diamond(q, 0.8f, 0.95f),
        IconGlyph.Bolt => Polygon(q, [new(0.15f, 0.95f), new(-0.55f, -0.05f), new(-0.05f, -0.05f), new(-0.2f, -0.95f), new(0.55f, 0.1f), new(0.05f, 0.1f)]),
        IconGlyph.Drop => MathF.Min(Circle(q - new Vector2(0, -0.3f), 0.55f), Polygon(q, [new(0, 0.95f), new(-0.5f, -0.15f), new(0.5f, -0.15f)])),
        IconGlyph.Apple => MathF.Min(MathF.Min(Circle(q - new Vector2(-0.28f, -0.15f), 0.55f), Circle(q - new Vector2(0.28f, -0.15f), 0.55f)), Box(q - new Vector2(0.05f, 0.62f), new Vector2(0.07f, 0.25f))),
        IconGlyph.Leaf => MathF.Max(Circle(q - new Vector2(-0.45f, -0.45f), 1.05f), Circle(q - new Vector2(0.45f, 0.45f), 1.05f)),
        IconGlyph.Log => MathF.Min(Box(q, new Vector2(0.85f, 0.35f)), Circle(q - new Vector2(0.85f, 0), 0.35f)),
        IconGlyph.Rock => Polygon(q, [new(-0.85f, -0.6f), new(-0.6f, 0.3f), new(-0.1f, 0.75f), new(0.55f, 0.5f), new(0.85f, -0.2f), new(0.5f, -0.65f)]),
        IconGlyph.Ingot => Polygon(q, [new(-0.9f, -0.45f), new(0.9f, -0.45f), new(0.55f, 0.4f), new(-0.55f, 0.4f)]),
        IconGlyph.Star => Star(q),
        IconGlyph.Chest => MathF.Max(Box(q, new Vector2(0.85f, 0.65f)), -Box(q - new Vector2(0, 0.1f), new Vector2(0.9f, 0.05f))),
        IconGlyph.Card => MathF.Max(Box(q, new Vector2(0.6f, 0.85f)), -Box(q - new Vector2(0, 0.25f), new Vector2(0.4f, 0.35f))),
        IconGlyph.Wheel => MathF.Min(MathF.Max(Circle(q, 0.9f), -Circle(q, 0.7f)), MathF.Min(Box(q, new Vector2(0.08f, 0.8f)), Box(q, new Vector2(0.8f, 0.08f)))),
        IconGlyph.Car => MathF.Min(MathF.Min(Box(q - new Vector2(0, -0.1f), new Vector2(0.9f, 0.28f)), Box(q - new Vector2(-0.05f, 0.3f), new Vector2(0.5f, 0.22f))),
            MathF.Min(Circle(q - new Vector2(-0.5f, -0.45f), 0.22f), Circle(q - new Vector2(0.5f, -0.45f), 0.22f))),
        IconGlyph.Gun => MathF.Min(Box(q - new Vector2(0.05f, 0.25f), new Vector2(0.8f, 0.18f)), Polygon(q, [new(-0.65f, 0.1f), new(-0.25f, 0.1f), new(-0.35f, -0.75f), new(-0.75f, -0.75f)])),
        IconGlyph.Person => MathF.Min(Circle(q - new Vector2(0, 0.5f), 0.32f), MathF.Max(Circle(q - new Vector2(0, -0.85f), 0.8f), q.Y + 0.05f - 0.1f)),
        IconGlyph.Note => MathF.Min(MathF.Min(Circle(q - new Vector2(-0.3f, -0.55f), 0.3f), Box(q - new Vector2(-0.05f, 0.15f), new Vector2(0.07f, 0.7f))), Box(q - new Vector2(0.25f, 0.75f), new Vector2(0.3f, 0.1f))),
        IconGlyph.Shirt => Polygon(q, [new(-0.35f, 0.8f), new(0.35f, 0.8f), new(0.9f, 0.4f), new(0.65f, 0.05f), new(0.45f, 0.2f), new(0.45f, -0.85f), new(-0.45f, -0.85f), new(-0.45f, 0.2f), new(-0.65f, 0.05f), new(-0.9f, 0.4f)]),
        IconGlyph.Heart => MathF.Min(MathF.Min(Circle(q - new Vector2(-0.38f, 0.3f), 0.45f), Circle(q - new Vector2(0.38f, 0.3f), 0.45f)), Polygon(q, [new(-0.8f, 0.15f), new(0.8f, 0.15f), new(0, -0.85f)])),
        IconGlyph.Flag => MathF.Min(Box(q - new Vector2(-0.65f, 0), new Vector2(0.07f, 0.9f)), Polygon(q, [new(-0.6f, 0.85f), new(0.8f, 0.55f), new(-0.6f, 0.2f)])),
        _ => Circle(q, 0.5f),
    };

    private static float Circle(Vector2 q, float r) => q.Length() - r;

    private static float Box(Vector2 q, Vector2 half)
    {
        var d = Vector2.Abs(q) - half;
        // The first term is the distance outside, the second the depth inside, and one of them is
        // always zero. With half (0.5, 0.5), the point (0.8, 0.9) gives d = (0.3, 0.4) and 0.5,
        // while the centre gives -0.5.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    /// <summary>
    /// Zero on the outline and -1 at the centre, but not a true distance: it grows faster than
    /// length does, so the gem's soft edge is narrower than one pixel.
    /// </summary>
    private static float Diamond(Vector2 q, float w, float h) => (MathF.Abs(q.X) / w) + (MathF.Abs(q.Y) / h) - 1;

    private static float Star(Vector2 q)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees, so even points are tips and odd ones the
            // notches between them.
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 0.95f : 0.42f;
            points[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return Polygon(q, points);
    }

    // Distance to a simple polygon's edges, negative inside (even-odd rule).
    private static float Polygon(Vector2 q, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(q, v[0]);
        var inside = false;
        // j trails i by one, so the first pass takes the edge from the last point to the first and
        // closes the outline.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = q - v[i];
            // Vector from the nearest point of the edge to q. The clamp keeps that point between
            // the ends: with e = (2, 0) and w = (3, 1), 1.5 becomes 1 and b is (1, 1).
            // Neighbouring points must differ, since e's squared length is the divisor.
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // Counts edges crossed by a ray from q towards +X. The strict comparison on both ends
            // counts a shared vertex once and skips level edges, which would otherwise divide by
            // zero.
            if ((v[i].Y > q.Y) != (v[j].Y > q.Y) && q.X < (v[j].X - v[i].X) * (q.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }
        // Distances stay squared until here, so one square root serves the whole polygon.
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }

    private static float RoundedBox(Vector2 p)
    {
        var c = new Vector2(Size / 2f);
        // Shrinking the box by Radius and then subtracting it rounds the corners. The straight
        // sides end at 32 - 1 = 31 pixels from the centre, which leaves the outermost row of
        // pixels transparent.
        return Box(p - c, new Vector2(Size / 2f - 1 - Radius)) - Radius;
    }

    // Pixel coverage of a signed distance in pixels: a one-pixel soft edge.
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0, 1);

    /// <summary>
    /// Expects t in 0..1, and the casts drop fractions: 100 to 255 at 0.5 gives 177.
    /// </summary>
    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t),
        (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t),
        (byte)(a.A + (b.A - a.A) * t));
}
