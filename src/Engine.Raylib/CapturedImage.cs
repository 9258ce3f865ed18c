using Engine.Core;

namespace Engine.Raylib;

/// <summary>An RGBA picture in managed memory, rows from the top. Any thread.</summary>
public sealed class CapturedImage
{
    public CapturedImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width < 0 || height < 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{rgba.Length} bytes do not make a {width}x{height} RGBA picture", nameof(rgba));
        }
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Four bytes a pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    /// <summary>The pixel at x from the left, y from the top.</summary>
    public (byte R, byte G, byte B, byte A) GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>The mean colour (0..1 channels) of a square of pixels around (x, y), clipped to the picture.</summary>
    public Color Average(int x, int y, int radius)
    {
        double r = 0, g = 0, b = 0, a = 0;
        var n = 0;
        for (var py = Math.Max(0, y - radius); py <= Math.Min(Height - 1, y + radius); py++)
        {
            for (var px = Math.Max(0, x - radius); px <= Math.Min(Width - 1, x + radius); px++)
            {
                var p = GetPixel(px, py);
                r += p.R;
                g += p.G;
                b += p.B;
                a += p.A;
                n++;
            }
        }
        return n == 0 ? Color.Clear : new Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255), (float)(a / n / 255));
    }
}
