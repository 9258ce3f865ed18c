using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The UI of one frame as the backend draws it: vertices (positions in screen pixels from the bottom-left,
/// or in world space for world canvases), batches in drawing order and, per drawn graphic, an item saying
/// where it went. Built by the host's UI system after the 3D cameras are collected; reused from
/// frame to frame without allocating once its buffers have grown. Main thread.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiBatch> batches = new();
    private readonly List<UiDrawItem> items = new();
    private UiVertex[] vertices = new UiVertex[256];
    private int vertexCount;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public int VertexCount => vertexCount;

    public IReadOnlyList<UiBatch> Batches => batches;

    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>How the graphic was drawn this frame, or null when it was not (hidden, clipped away, transparent).</summary>
    public UiDrawItem? Find(Component graphic)
    {
        foreach (var item in items)
        {
            if (ReferenceEquals(item.Graphic, graphic))
            {
                return item;
            }
        }
        return null;
    }

    /// <summary>The vertices of one drawn item.</summary>
    public ReadOnlySpan<UiVertex> VerticesOf(in UiDrawItem item) => vertices.AsSpan(item.FirstVertex, item.VertexCount);

    internal void Clear()
    {
        batches.Clear();
        items.Clear();
        vertexCount = 0;
    }

    internal int BeginItem() => vertexCount;

    internal void AddItem(in UiDrawItem item) => items.Add(item);

    /// <summary>Appends one quad and merges it into the last batch when pass, camera, texture and clip agree.</summary>
    internal void AddQuad(ReadOnlySpan<UiVertex> quad, UiPass pass, int cameraIndex, int layer, ITexture texture, bool clipped, Rect clip, ColorGrade? grade = null)
    {
        if (vertexCount + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }
        quad.CopyTo(vertices.AsSpan(vertexCount, 4));
        var last = batches.Count - 1;
        if (last >= 0)
        {
            var b = batches[last];
            if (b.Pass == pass && b.CameraIndex == cameraIndex && b.Layer == layer && ReferenceEquals(b.Texture, texture)
                && b.Clipped == clipped && (!clipped || b.Clip == clip) && b.Grade == grade && b.FirstVertex + b.VertexCount == vertexCount)
            {
                batches[last] = b with { VertexCount = b.VertexCount + 4 };
                vertexCount += 4;
                return;
            }
        }
        batches.Add(new UiBatch(pass, cameraIndex, layer, texture, clipped, clip, vertexCount, 4) { Grade = grade });
        vertexCount += 4;
    }
}
