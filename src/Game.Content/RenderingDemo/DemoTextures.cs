using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Content.RenderingDemo;

/// <summary>The small pictures the rendering scene paints in code: signs, the route's dashes, splats and a round glow.</summary>
internal static class DemoTextures
{
    /// <summary>A shop sign: a coloured board with a light rim and three bold stripes like lettering.</summary>
    public static Texture2D Sign(Color board, Color letters, int seed)
    {
        const int w = 64, h = 32;
        var texture = new Texture2D(w, h, "Sign");
        var random = new Random(seed);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var rim = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                texture.SetPixel(x, y, Color32.From(rim ? Color.Lerp(board, Color.White, 0.6f) : board));
            }
        }
        // Blocky "letters": a row of glyph-like bars with gaps, different per sign.
        var cursor = 6;
        while (cursor < w - 8)
        {
            var glyph = 3 + random.Next(4);
            var top = 8 + random.Next(3);
            for (var x = cursor; x < cursor + glyph && x < w - 6; x++)
            {
                for (var y = top; y < h - 8; y++)
                {
                    if ((x - cursor) % 3 != 2 || y % 4 == 0)
                    {
                        texture.SetPixel(x, y, Color32.From(letters));
                    }
                }
            }
            cursor += glyph + 2;
        }
        texture.Apply();
        return texture;
    }

    /// <summary>One dash and one gap along u, soft across v: tiled along the route line.</summary>
    public static Texture2D Dash()
    {
        const int w = 32, h = 8;
        var texture = new Texture2D(w, h, "Dash");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var across = 1f - MathF.Abs((y + 0.5f) / h * 2 - 1);
                var on = x < w * 0.6f;
                texture.SetPixel(x, y, Color32.From(new Color(1, 1, 1, on ? MathX.Clamp01(across * 2.5f) : 0)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A paint splat: a blob with a ragged rim and a few drops around it.</summary>
    public static Texture2D Splat(int seed)
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Splat");
        var random = new Random(seed);
        var lobes = new (float Angle, float Reach)[7];
        for (var i = 0; i < lobes.Length; i++)
        {
            lobes[i] = ((float)(random.NextDouble() * MathF.Tau), 0.55f + (float)random.NextDouble() * 0.35f);
        }
        var drops = new (float X, float Y, float R)[5];
        for (var i = 0; i < drops.Length; i++)
        {
            var a = random.NextDouble() * Math.Tau;
            var d = 0.7 + random.NextDouble() * 0.25;
            drops[i] = ((float)(Math.Cos(a) * d), (float)(Math.Sin(a) * d), 0.05f + (float)random.NextDouble() * 0.06f);
        }
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                var r = MathF.Sqrt(u * u + v * v);
                var angle = MathF.Atan2(v, u);
                var reach = 0.45f;
                foreach (var (lobeAngle, lobeReach) in lobes)
                {
                    var gap = MathF.Abs(MathF.IEEERemainder(angle - lobeAngle, MathF.Tau));
                    reach = MathF.Max(reach, lobeReach * MathF.Max(0, 1 - gap * 2.2f));
                }
                var alpha = MathX.Clamp01((reach - r) * 18f);
                foreach (var (dx, dy, dr) in drops)
                {
                    var dd = MathF.Sqrt((u - dx) * (u - dx) + (v - dy) * (v - dy));
                    alpha = MathF.Max(alpha, MathX.Clamp01((dr - dd) * 40f));
                }
                texture.SetPixel(x, y, Color32.From(new Color(1, 1, 1, alpha * 0.92f)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A round soft spot, white with alpha falling to 0 at the rim: the particles' and glows' picture.</summary>
    public static Texture2D SoftDisc(int size = 64)
    {
        var texture = new Texture2D(size, size, "Soft disc");
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                var a = MathX.Clamp01(1 - d);
                texture.SetPixel(x, y, Color32.From(new Color(1, 1, 1, a * a)));
            }
        }
        texture.Apply();
        return texture;
    }
}
