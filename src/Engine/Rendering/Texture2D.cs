namespace Engine.Rendering;

/// <summary>
/// A texture held as pixels in memory, rows from the bottom up (the first row is the bottom edge, as UV
/// y = 0). The window backend uploads it on first use and again whenever <see cref="Version"/> moves.
/// Made and changed on the main thread.
/// </summary>
public sealed class Texture2D : ITexture
{
    private readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 8192);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 8192);
        Width = width;
        Height = height;
        Name = name;
        pixels = new Color32[width * height];
    }

    /// <summary>A 1×1 opaque white texture: what untextured graphics draw with.</summary>
    public static Texture2D White { get; } = CreateWhite();

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    /// <summary>Bilinear filtering when true (the default); nearest pixel when false (pixel art, fonts at 1:1).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Moves on every <see cref="Apply"/>; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, row by row from the bottom; call <see cref="Apply"/> after writing.</summary>
    public Span<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    /// <summary>Marks the pixels changed so that the next drawn frame uses them.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)Width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)Height, nameof(y));
        return y * Width + x;
    }

    private static Texture2D CreateWhite()
    {
        var t = new Texture2D(1, 1, "white");
        t.pixels[0] = new Color32(255, 255, 255, 255);
        return t;
    }
}
