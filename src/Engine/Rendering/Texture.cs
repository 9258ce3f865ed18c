using Engine.Ui;
namespace Engine.Rendering;

/// <summary>
/// A picture the renderer makes on the GPU (the render textures): its size in texels and how it is sampled.
/// As an <see cref="ITexture"/> it goes wherever the UI and materials take a texture. Backends keep their own
/// copy and renew it when <see cref="Version"/> changes. Main thread only.
/// </summary>
public abstract class Texture : ITexture
{
    private static int nextId;
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    protected Texture(string name)
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique in the process, so that backends can key their copies without holding the texture.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            if (filterMode != value)
            {
                filterMode = value;
                SamplingVersion++;
            }
        }
    }

    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            if (wrapMode != value)
            {
                wrapMode = value;
                SamplingVersion++;
            }
        }
    }

    /// <summary>Grows when the texels (or the size) change.</summary>
    public int Version { get; protected set; }

    /// <summary>Grows when the filter or wrap mode (or, for render textures, the use of mip maps) change.</summary>
    public int SamplingVersion { get; private set; }

    /// <summary>For sampling settings of subclasses: backends apply them again.</summary>
    protected void SamplingChanged() => SamplingVersion++;

    /// <summary>True once destroyed: it draws as nothing and cannot be used again.</summary>
    public bool IsDestroyed { get; protected set; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
