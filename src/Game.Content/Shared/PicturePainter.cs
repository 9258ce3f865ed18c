/*
 * Draws each picture by evaluating a shade function at every texel of a new square texture, so
 * shapes are geometric tests, not loaded artwork. A public method fixes its derived colours,
 * passes its lambda to Paint and wraps the filled texture in a Sprite. Coordinates are in texels
 * with Y growing upward, as the stripes and the ears show. In most lambdas the first matching test
 * returns, so the order of tests decides what lies in front. Nothing mutable is shared between
 * calls.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.Shared;

/// <summary>Paints the small pictures of the shared content (animal portraits, clan badges, emoji) into textures. Any thread.</summary>
internal static class PicturePainter
{
    /// <summary>
    /// The shapes below use literal coordinates for a 64 by 64 canvas centred on (32, 32), so
    /// changing this alone would not scale them.
    /// </summary>
    private const int Size = 64;

    private static readonly Color32 Clear = new(0, 0, 0, 0);
    private static readonly Color32 Ink = new(34, 30, 38, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>An animal face on a round backdrop: ears, a lighter muzzle, eyes and a nose.</summary>
    public static Sprite Portrait(string name, Color32 fur, Color32 back)
    {
        var t = new Texture2D(Size, Size, name);
        var muzzle = Mix(fur, White, 0.55f);
        Paint(t, p =>
        {
            var c = new Vector2(32, 30);
            if (Vector2.Distance(p, new Vector2(32, 32)) > 31)
            {
                return Clear;
            }
            // Here later tests overwrite earlier ones, so the order runs from back to front:
            // backdrop, ears, head, muzzle, eyes, nose.
            var color = back;
            if (InTriangle(p, new(14, 44), new(20, 60), new(28, 46)) || InTriangle(p, new(50, 44), new(44, 60), new(36, 46)))
            {
                color = fur;
            }
            if (Ellipse(p, c, 20, 18))
            {
                color = fur;
            }
            if (Ellipse(p, c + new Vector2(0, -7), 11, 8))
            {
                color = muzzle;
            }
            if (Ellipse(p, c + new Vector2(-8, 5), 3, 3.5f) || Ellipse(p, c + new Vector2(8, 5), 3, 3.5f))
            {
                color = Ink;
            }
            if (Ellipse(p, c + new Vector2(0, -4), 3.5f, 2.5f))
            {
                color = Ink;
            }
            return color;
        });
        return Sprite.Create(t);
    }

    /// <summary>A shield in the clan's colour with a round emblem.</summary>
    public static Sprite Badge(string name, Color32 field, Color32 emblem)
    {
        var t = new Texture2D(Size, Size, name);
        var rim = Mix(field, Ink, 0.4f);
        Paint(t, p =>
        {
            // Above Y 30 the half-width is a constant 26; below, it shrinks linearly to a point at
            // Y 6, so Y 18 gives 26 * 12 / 24 = 13.
            var inShield = p.Y > 6 && p.Y < 60 && MathF.Abs(p.X - 32) < (p.Y > 30 ? 26 : 26 * (p.Y - 6) / 24f);
            if (!inShield)
            {
                return Clear;
            }
            // The same outline drawn smaller; what lies between the two shapes becomes the rim. At
            // Y 20 the half-widths are 11 here and about 15.2 outside.
            var inner = p.Y > 10 && p.Y < 56 && MathF.Abs(p.X - 32) < (p.Y > 30 ? 22 : 22 * (p.Y - 10) / 20f);
            if (!inner)
            {
                return rim;
            }
            return Vector2.Distance(p, new Vector2(32, 36)) < 10 ? emblem : field;
        });
        return Sprite.Create(t);
    }

    /// <summary>A yellow face; <paramref name="mouthCurve"/> above 0 smiles, below 0 frowns.</summary>
    public static Sprite Emoji(string name, int mouthCurve, bool wink = false, bool open = false)
    {
        var t = new Texture2D(Size, Size, name);
        var face = new Color32(252, 206, 64, 255);
        Paint(t, p =>
        {
            var d = Vector2.Distance(p, new Vector2(32, 32));
            if (d > 30)
            {
                return Clear;
            }
            if (d > 28)
            {
                return Mix(face, Ink, 0.35f);
            }
            // A wink swaps only the eye at X 42 for a flat bar, about 10 wide and 2.4 high.
            if (Ellipse(p, new(22, 40), 3.5f, 5) || (wink ? MathF.Abs(p.Y - 40) < 1.2f && MathF.Abs(p.X - 42) < 5 : Ellipse(p, new(42, 40), 3.5f, 5)))
            {
                return Ink;
            }
            // An open mouth returns here for every remaining texel, so mouthCurve has no effect
            // when open is set.
            if (open)
            {
                return Ellipse(p, new(32, 20), 6, 7) ? Ink : face;
            }
            // Scales the mouth's span, 14 texels to each side of the middle, to -1 to 1.
            var x = (p.X - 32) / 14f;
            if (MathF.Abs(x) <= 1)
            {
                // A parabola whose corners stay at Y 20 while the middle moves: curve 1 puts it at
                // 14 (a smile), -1 at 26 (a frown), 0 leaves a straight line.
                var mouthY = 20 - (mouthCurve * 6 * (1 - (x * x)));
                // Curves above 1 thicken the line from 1.6 to 3.6 texels each way, which makes a
                // broad laugh.
                if (MathF.Abs(p.Y - mouthY) < 1.6f + (mouthCurve > 1 ? 2 : 0))
                {
                    return Ink;
                }
            }
            return face;
        });
        return Sprite.Create(t);
    }

    /// <summary>A person's face: skin, hair (long past the ears, or short), two eyes; a child's is smaller.</summary>
    public static Sprite Person(string name, Color32 skin, Color32 hair, bool longHair, bool child = false)
    {
        var t = new Texture2D(Size, Size, name);
        // Every feature is a fraction of this radius, so a child's face keeps the adult's
        // proportions.
        var r = child ? 20f : 26f;
        var centre = new Vector2(32, child ? 28 : 32);
        Paint(t, p =>
        {
            var inHead = Ellipse(p, centre, r, r * 1.05f);
            var inHair = Ellipse(p, centre + new Vector2(0, r * 0.35f), r * 1.08f, r * 0.9f) && p.Y > centre.Y + r * 0.35f;
            // Two side strands, 0.7 to 1.15 radii from the middle; the eyes end at about 0.49
            // radii, so the strands leave them uncovered.
            var inLongHair = longHair && MathF.Abs(p.X - centre.X) > r * 0.7f && MathF.Abs(p.X - centre.X) < r * 1.15f
                && p.Y < centre.Y + r * 0.6f && p.Y > centre.Y - r * 0.9f;
            // Hair is tested before the head because it must cover the skin and also reach past
            // the head's outline, where the next test returns Clear.
            if (inHair || inLongHair)
            {
                return hair;
            }
            if (!inHead)
            {
                return Clear;
            }
            var eye = r * 0.14f;
            if (Ellipse(p, centre + new Vector2(-r * 0.35f, r * 0.05f), eye, eye * 1.3f) || Ellipse(p, centre + new Vector2(r * 0.35f, r * 0.05f), eye, eye * 1.3f))
            {
                return Ink;
            }
            return MathF.Abs(p.Y - (centre.Y - r * 0.45f)) < 1.4f && MathF.Abs(p.X - centre.X) < r * 0.3f ? Ink : skin;
        });
        return Sprite.Create(t);
    }

    /// <summary>An open hand: a palm and four raised fingers with the thumb to the side.</summary>
    public static Sprite Hand(string name, Color32 skin)
    {
        var t = new Texture2D(Size, Size, name);
        Paint(t, p =>
        {
            if (Ellipse(p, new(32, 22), 15, 16))
            {
                return skin;
            }
            for (var f = 0; f < 4; f++)
            {
                var x = 22 + (f * 6.7f);
                // Fingers start inside the palm so no gap shows, and the middle two are longer:
                // tops at Y 46, 50, 50 and 46.
                if (MathF.Abs(p.X - x) < 2.8f && p.Y > 24 && p.Y < 52 - (MathF.Abs(f - 1.5f) * 4))
                {
                    return skin;
                }
            }
            return Ellipse(p, new(13, 26), 4, 9) ? skin : Clear;
        });
        return Sprite.Create(t);
    }

    /// <summary>A rounded square of one colour (a swatch).</summary>
    public static Sprite Swatch(string name, Color32 color, bool outline = false)
    {
        var t = new Texture2D(Size, Size, name);
        Paint(t, p =>
        {
            // Distance from a 40 by 40 core square, zero inside it; allowing up to 8 gives a
            // 56-wide square with rounded corners.
            var d = Vector2.Max(Vector2.Abs(p - new Vector2(32, 32)) - new Vector2(20, 20), Vector2.Zero).Length();
            if (d > 8)
            {
                return Clear;
            }
            // The outline form clears the middle 44 by 44 square, leaving a frame 6 texels thick
            // along the sides.
            return outline && d < 4.5f && MathF.Max(MathF.Abs(p.X - 32), MathF.Abs(p.Y - 32)) < 22 ? Clear : color;
        });
        return Sprite.Create(t);
    }

    /// <summary>Three horizontal stripes, top to bottom, with a dot in the middle one.</summary>
    public static Sprite Stripes(string name, Color32 top, Color32 middle, Color32 bottom, Color32 dot)
    {
        var t = new Texture2D(Size, Size, name);
        Paint(t, p =>
        {
            if (p.Y < 14 || p.Y > 50 || p.X < 4 || p.X > 60)
            {
                return Clear;
            }
            // Tested before the stripes so the dot lies over the middle one; each stripe is 12
            // texels high.
            if (Ellipse(p, new(32, 32), 4, 4))
            {
                return dot;
            }
            return p.Y > 38 ? top : p.Y > 26 ? middle : bottom;
        });
        return Sprite.Create(t);
    }

    private static void Paint(Texture2D texture, Func<Vector2, Color32> shade)
    {
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                // Samples at the texel's centre, so shapes centred on 32 come out symmetric:
                // columns 31 and 32 sample 31.5 and 32.5.
                texture.SetPixel(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)));
            }
        }
        texture.Apply();
    }

    /// <summary>
    /// Scaling each axis by its radius turns the ellipse into a unit circle; the edge counts as
    /// inside, and both radii must be above zero.
    /// </summary>
    private static bool Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var d = (p - centre) / new Vector2(rx, ry);
        return d.LengthSquared() <= 1;
    }

    /// <summary>
    /// Each Side value tells by its sign which side of an edge the point is on; the point is
    /// outside only when signs are mixed, so either winding works and edges count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 p3) => ((p1.X - p3.X) * (p2.Y - p3.Y)) - ((p2.X - p3.X) * (p1.Y - p3.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        return !(((d1 < 0) || (d2 < 0) || (d3 < 0)) && ((d1 > 0) || (d2 > 0) || (d3 > 0)));
    }

    /// <summary>
    /// Moves from a toward b by t, which must stay within 0 to 1 to fit a byte. Fractions are cut
    /// off, so 120 mixed 0.55 toward 255 gives 194, and the result is opaque whatever the inputs'
    /// alpha.
    /// </summary>
    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);
}
