using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The quads a graphic draws, in its own space (relative to its pivot). Corners go bottom-left, top-left,
/// top-right, bottom-right; a triangle is a quad whose last two corners meet. Each quad may name its own
/// texture (text with glyphs from several font pages); null means the graphic's texture. Reused between
/// rebuilds: no allocation once its arrays have grown. Main thread.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] vertices = new UiVertex[16];
    private ITexture?[] textures = new ITexture?[4];

    public int QuadCount { get; private set; }

    public int VertexCount => QuadCount * 4;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public void Clear() => QuadCount = 0;

    /// <summary>The texture of quad <paramref name="quad"/>, or null for the graphic's own.</summary>
    public ITexture? GetTexture(int quad)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)quad, (uint)QuadCount, nameof(quad));
        return textures[quad];
    }

    public void AddQuad(in UiVertex bottomLeft, in UiVertex topLeft, in UiVertex topRight, in UiVertex bottomRight, ITexture? texture = null)
    {
        Grow();
        var v = QuadCount * 4;
        vertices[v] = bottomLeft;
        vertices[v + 1] = topLeft;
        vertices[v + 2] = topRight;
        vertices[v + 3] = bottomRight;
        textures[QuadCount] = texture;
        QuadCount++;
    }

    /// <summary>An axis-aligned quad over <paramref name="rect"/> with texture coordinates <paramref name="uv"/>.</summary>
    public void AddRect(Rect rect, Rect uv, Color color, ITexture? texture = null) =>
        AddQuad(
            new UiVertex(new Vector2(rect.XMin, rect.YMin), color, new Vector2(uv.XMin, uv.YMin)),
            new UiVertex(new Vector2(rect.XMin, rect.YMax), color, new Vector2(uv.XMin, uv.YMax)),
            new UiVertex(new Vector2(rect.XMax, rect.YMax), color, new Vector2(uv.XMax, uv.YMax)),
            new UiVertex(new Vector2(rect.XMax, rect.YMin), color, new Vector2(uv.XMax, uv.YMin)),
            texture);

    /// <summary>A quad with one colour per corner (gradients, custom meshes).</summary>
    public void AddQuad(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Color c0, Color c1, Color c2, Color c3) =>
        AddQuad(
            new UiVertex(bottomLeft, c0, Vector2.Zero),
            new UiVertex(topLeft, c1, new Vector2(0, 1)),
            new UiVertex(topRight, c2, Vector2.One),
            new UiVertex(bottomRight, c3, new Vector2(1, 0)));

    /// <summary>Reads quad <paramref name="quad"/>'s corners.</summary>
    public ReadOnlySpan<UiVertex> GetQuad(int quad)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)quad, (uint)QuadCount, nameof(quad));
        return vertices.AsSpan(quad * 4, 4);
    }

    private void Grow()
    {
        if ((QuadCount + 1) * 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }
        if (QuadCount + 1 > textures.Length)
        {
            Array.Resize(ref textures, textures.Length * 2);
        }
    }
}
