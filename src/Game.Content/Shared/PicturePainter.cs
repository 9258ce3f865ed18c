using System.Numerics;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.Shared;

/// <summary>Paints the small pictures of the shared content (animal portraits, clan badges, emoji) into textures. Any thread.</summary>
internal static class PicturePainter
{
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
            var inShield = p.Y > 6 && p.Y < 60 && MathF.Abs(p.X - 32) < (p.Y > 30 ? 26 : 26 * (p.Y - 6) / 24f);
            if (!inShield)
            {
                return Clear;
            }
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
            if (Ellipse(p, new(22, 40), 3.5f, 5) || (wink ? MathF.Abs(p.Y - 40) < 1.2f && MathF.Abs(p.X - 42) < 5 : Ellipse(p, new(42, 40), 3.5f, 5)))
            {
                return Ink;
            }
            if (open)
            {
                return Ellipse(p, new(32, 20), 6, 7) ? Ink : face;
            }
            var x = (p.X - 32) / 14f;
            if (MathF.Abs(x) <= 1)
            {
                var mouthY = 20 - (mouthCurve * 6 * (1 - (x * x)));
                if (MathF.Abs(p.Y - mouthY) < 1.6f + (mouthCurve > 1 ? 2 : 0))
                {
                    return Ink;
                }
            }
            return face;
        });
        return Sprite.Create(t);
    }

    private static void Paint(Texture2D texture, Func<Vector2, Color32> shade)
    {
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, shade(new Vector2(x + 0.5f, y + 0.5f)));
            }
        }
        texture.Apply();
    }

    private static bool Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var d = (p - centre) / new Vector2(rx, ry);
        return d.LengthSquared() <= 1;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 p3) => ((p1.X - p3.X) * (p2.Y - p3.Y)) - ((p2.X - p3.X) * (p1.Y - p3.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        return !(((d1 < 0) || (d2 < 0) || (d3 < 0)) && ((d1 > 0) || (d2 > 0) || (d3 > 0)));
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);
}
