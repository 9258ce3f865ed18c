namespace Engine.Rendering;

/// <summary>
/// A texture made on the CPU (RGBA, 8 bits a channel, rows from the bottom). Pixel writes reach the GPU
/// after <see cref="Apply"/>. Main thread only.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>The largest side accepted, the common limit of GPUs.</summary>
    public const int MaxSize = 8192;

    private readonly int width;
    private readonly int height;
    private readonly byte[] pixels;

    /// <exception cref="ArgumentOutOfRangeException">A side is below 1 or above <see cref="MaxSize"/>.</exception>
    public Texture2D(int width, int height, string name = "Texture")
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSize);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, MaxSize);
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        Array.Fill(pixels, (byte)255);
    }

    public override int Width => width;

    public override int Height => height;

    /// <summary>Four bytes a pixel, rows from the bottom; the backend reads it after <see cref="Apply"/>.</summary>
    public ReadOnlySpan<byte> Rgba => pixels;

    /// <summary>A 1x1 white texture, the stand-in where none is set.</summary>
    public static Texture2D White { get; } = new(1, 1, "White");

    public void SetPixel(int x, int y, Color color)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)height, nameof(y));
        var (r, g, b, a) = color.ToBytes();
        var i = (y * width + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)x, (uint)width, nameof(x));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)y, (uint)height, nameof(y));
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Hands the pixel writes to the GPU at the next frame.</summary>
    public void Apply() => Version++;

    /// <summary>A round soft spot, white with alpha falling to 0 at the rim: the usual particle and glow picture.</summary>
    public static Texture2D SoftDisc(int size = 64, string name = "Soft disc")
    {
        var texture = new Texture2D(size, size, name);
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                var a = MathX.Clamp01(1 - d);
                texture.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Destroys the texture: it draws as nothing from now on and its GPU copy is freed.</summary>
    public void Destroy() => IsDestroyed = true;
}
