using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// A texture cameras draw into: colour (or one float channel) with an optional depth buffer. It holds GPU
/// memory from <see cref="Create"/> (or the first render into it) until <see cref="Release"/> or
/// <see cref="Destroy"/>. A camera whose target it is draws into it instead of the screen, and UI raw
/// images show it. Main thread of the host that created it.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>The largest side accepted.</summary>
    public const int MaxSize = 8192;

    private int width;
    private int height;
    private int depthBits;
    private RenderContext? context;
    private string? lastRefusal;
    private bool useMipMap;

    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Rgba32, string name = "RenderTexture")
        : base(name)
    {
        this.width = width;
        this.height = height;
        this.depthBits = depthBits;
        Format = format;
    }

    /// <summary>Width in texels; changing it while created releases the GPU copy.</summary>
    public override int Width => width;

    /// <summary>Height in texels; changing it while created releases the GPU copy.</summary>
    public override int Height => height;

    /// <summary>Bits of the depth buffer: 0 (none), 16 or 24.</summary>
    public int DepthBits => depthBits;

    public RenderTextureFormat Format { get; }

    /// <summary>
    /// Whether a chain of smaller copies is made after each render, so that the texture shown small averages
    /// its texels instead of picking a few of them. Point filtering then takes the nearest copy, bilinear
    /// blends between the two nearest.
    /// </summary>
    public bool UseMipMap
    {
        get => useMipMap;
        set
        {
            if (useMipMap != value)
            {
                useMipMap = value;
                SamplingChanged();
            }
        }
    }

    /// <summary>True while it holds GPU memory (between create and release).</summary>
    public bool IsCreated { get; private set; }

    /// <summary>
    /// Sets a new size; a created texture is released first and created again on its next use. A size outside
    /// 1..<see cref="MaxSize"/> is refused with one "[Render]" line, and the texture keeps its size and picture.
    /// </summary>
    public void SetSize(int newWidth, int newHeight)
    {
        if (newWidth == width && newHeight == height)
        {
            return;
        }
        if (newWidth < 1 || newHeight < 1 || newWidth > MaxSize || newHeight > MaxSize)
        {
            Refuse($"a new size of {newWidth}x{newHeight} is not a size (1..{MaxSize} texels a side); it stays {width}x{height}");
            return;
        }
        Release();
        width = newWidth;
        height = newHeight;
        Version++;
    }

    /// <summary>
    /// Takes GPU memory for the texture (in the current host). A size outside 1..<see cref="MaxSize"/>, a
    /// depth other than 0, 16 or 24, or a destroyed texture is refused with one "[Render]" line and false.
    /// </summary>
    public bool Create()
    {
        if (IsCreated)
        {
            return true;
        }
        var problem = Problem();
        if (problem is not null)
        {
            Refuse(problem);
            return false;
        }
        context = RenderContext.Current;
        context.RenderTextureCreated(this);
        IsCreated = true;
        Version++;
        return true;
    }

    /// <summary>Frees the GPU memory; the texture can be created again (a render into it does so).</summary>
    public void Release()
    {
        if (!IsCreated)
        {
            return;
        }
        IsCreated = false;
        context?.RenderTextureReleased(this);
        context = null;
    }

    /// <summary>Releases the texture for good: cameras that still target it draw nothing and say so once.</summary>
    public void Destroy()
    {
        Release();
        IsDestroyed = true;
    }

    /// <summary>Null when it can be created, else why not.</summary>
    internal string? Problem()
    {
        if (IsDestroyed)
        {
            return "it was destroyed";
        }
        if (width < 1 || height < 1 || width > MaxSize || height > MaxSize)
        {
            return $"{width}x{height} is not a size (1..{MaxSize} texels a side)";
        }
        if (depthBits is not (0 or 16 or 24))
        {
            return $"a {depthBits}-bit depth buffer is not offered (0, 16 or 24)";
        }
        return null;
    }

    /// <summary>
    /// Says once why the texture cannot be used (a backend calls it when the GPU refuses the texture):
    /// one "[Render]" line per distinct cause, however often the texture is tried again.
    /// </summary>
    public void Refuse(string problem)
    {
        if (problem == lastRefusal)
        {
            return;
        }
        lastRefusal = problem;
        Log.Error($"[Render] render texture '{Name}' refused: {problem}");
    }
}
