using Engine.Ui;
namespace Engine.Rendering;

/// <summary>
/// Camera-facing or surface-laid quads of one material and texture that a camera draws together: the
/// sprites, lines, trails, particles and decals of a frame, built on the CPU. Four vertices a quad, corner
/// order around the quad. Reused from frame to frame. Main thread.
/// </summary>
public sealed class QuadBatch
{
    private QuadVertex[] vertices = new QuadVertex[64];

    public Material Material { get; internal set; } = null!;

    /// <summary>The texture sampled, or null for white.</summary>
    public ITexture? Texture { get; internal set; }

    /// <summary>Draw order among batches: lower first.</summary>
    public int SortingOrder { get; internal set; }

    /// <summary>The largest distance from the camera of what went in; farther batches draw first.</summary>
    public float Distance { get; internal set; }

    public int VertexCount { get; private set; }

    public int QuadCount => VertexCount / 4;

    public ReadOnlySpan<QuadVertex> Vertices => vertices.AsSpan(0, VertexCount);

    internal void Reset(Material material, ITexture? texture, int sortingOrder)
    {
        Material = material;
        Texture = texture;
        SortingOrder = sortingOrder;
        Distance = 0;
        VertexCount = 0;
    }

    internal void Add(in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        if (VertexCount + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }
        vertices[VertexCount] = a;
        vertices[VertexCount + 1] = b;
        vertices[VertexCount + 2] = c;
        vertices[VertexCount + 3] = d;
        VertexCount += 4;
    }
}
