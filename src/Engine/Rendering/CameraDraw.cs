using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// What one camera draws in a frame (or in one render asked for by hand), in drawing order: opaque meshes,
/// then transparent ones back to front, then the quads of sprites, lines, trails, particles and decals.
/// </summary>
public sealed class CameraDraw
{
    private readonly List<QuadBatch> batchPool = new();

    internal CameraDraw(Camera camera)
    {
        Camera = camera;
    }

    public Camera Camera { get; internal set; }

    public Vector3 Position { get; internal set; }

    /// <summary>World to view space, GL convention (see <see cref="Camera.WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 View { get; internal set; }

    /// <summary>View to clip space, GL depth range.</summary>
    public Matrix4x4 Projection { get; internal set; }

    /// <summary>Viewport in pixels from the bottom-left of what it draws into (the screen or <see cref="Target"/>).</summary>
    public Rect PixelRect { get; internal set; }

    /// <summary>The texture drawn into, or null for the screen.</summary>
    public RenderTexture? Target { get; internal set; }

    public CameraClearFlags ClearFlags { get; internal set; }

    public Color BackgroundColor { get; internal set; }

    /// <summary>Drawn by <see cref="Camera.Render"/> during the frame rather than as one of the frame's cameras.</summary>
    public bool IsManual { get; internal set; }

    /// <summary>
    /// True on a frame its frame-rate factor skips: nothing is drawn anew and the picture of its last
    /// render shows again (with the UI drawn over it as usual).
    /// </summary>
    public bool ReusesLastPicture { get; internal set; }

    /// <summary>Keeps its picture for frames it skips: it renders through a texture of its own.</summary>
    public bool KeepsPicture { get; internal set; }

    /// <summary>Lighting, fog and sky as they were when the draw was made.</summary>
    public RenderEnvironment Environment { get; internal set; }

    /// <summary>The sun as it was when the draw was made.</summary>
    public DirectionalLightData? Sun { get; internal set; }

    /// <summary>
    /// The colour grade the picture is shown through (from <see cref="Rendering.Camera.ScreenMaterial"/> and the global
    /// values of the moment), or null when it is shown as drawn (no grading material, or a grade that changes nothing).
    /// </summary>
    public ColorGrade? Grade { get; internal set; }

    public List<MeshDraw> Meshes { get; } = new();

    public List<PointLightData> PointLights { get; } = new();

    /// <summary>Quads by material, texture and sorting order, in drawing order.</summary>
    public List<QuadBatch> Batches { get; } = new();

    /// <summary>Every quad this camera draws, over all batches.</summary>
    public int QuadCount
    {
        get
        {
            var n = 0;
            foreach (var batch in Batches)
            {
                n += batch.QuadCount;
            }
            return n;
        }
    }

    internal void Reset(Camera camera)
    {
        Camera = camera;
        Meshes.Clear();
        PointLights.Clear();
        Batches.Clear();
        Target = null;
        IsManual = false;
        ReusesLastPicture = false;
        KeepsPicture = false;
        Sun = null;
        Grade = null;
    }

    internal QuadBatch BatchFor(Material material, ITexture? texture, int sortingOrder)
    {
        foreach (var existing in Batches)
        {
            if (ReferenceEquals(existing.Material, material) && ReferenceEquals(existing.Texture, texture) && existing.SortingOrder == sortingOrder)
            {
                return existing;
            }
        }
        QuadBatch batch;
        if (Batches.Count < batchPool.Count)
        {
            batch = batchPool[Batches.Count];
        }
        else
        {
            batch = new QuadBatch();
            batchPool.Add(batch);
        }
        // The pool and the list stay in step: batch i of the list is pool entry i until sorted, so reuse by count.
        batch.Reset(material, texture, sortingOrder);
        Batches.Add(batch);
        return batch;
    }
}
