using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// The render backend of the headless host: draws nothing, but keeps each frame's draw list so that
/// tests can assert what the window would have drawn. Screenshot requests fail (there are no pixels).
/// Main thread of its host.
/// </summary>
public sealed class RecordingRenderer : IRenderSystem
{
    private readonly RenderFrameBuilder builder = new();
    private readonly Queue<RenderFrame> history = new();
    private int keepFrames = 1;
    private RenderFrame? spare;

    public RecordingRenderer(int width = 1280, int height = 720)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    /// <summary>The pretended screen width in pixels.</summary>
    public int Width { get; set; }

    /// <summary>The pretended screen height in pixels.</summary>
    public int Height { get; set; }

    /// <summary>How many of the latest frames <see cref="Frames"/> keeps (at least 1).</summary>
    public int KeepFrames
    {
        get => keepFrames;
        set => keepFrames = Math.Max(1, value);
    }

    /// <summary>The draw list of the latest frame, or null before the first. It stays whole while <see cref="KeepFrames"/> more frames are drawn; after that its object is drawn into again.</summary>
    public RenderFrame? LastFrame { get; private set; }

    /// <summary>The latest frames, oldest first. A frame that leaves this list is reused for a later one.</summary>
    public IReadOnlyCollection<RenderFrame> Frames => history;

    public int FramesRendered { get; private set; }

    /// <summary>
    /// Whether it stands in for a backend that skins on the GPU (with the window's limits: up to
    /// <see cref="GpuSkinningMaxBones"/> bones and 65535 vertices): the animation pass then works out the bones'
    /// matrices only, as it does for the window, and the recorded skinned meshes keep their bind pose. Off by
    /// default, so that what is recorded is the skinned shape.
    /// </summary>
    public bool GpuSkinning { get; set; }

    /// <summary>The most bones the window's skinning shader takes.</summary>
    public const int GpuSkinningMaxBones = 64;

    public bool SkinsOnGpu(Animation.SkinnedMeshRenderer skin) =>
        GpuSkinning && skin.Bones.Count <= GpuSkinningMaxBones && skin.DrawnMesh is { } mesh && mesh.Mesh.VertexCount <= ushort.MaxValue;

    /// <summary>Called by the host once a frame, on its thread.</summary>
    public void Render()
    {
        var context = RenderContext.Current;
        context.SetScreenSize(Width, Height);
        // A frame that fell out of the kept history is drawn into again: a new one every frame would make the
        // headless host allocate where the window does not.
        var frame = spare ?? new RenderFrame();
        spare = null;
        builder.Build(context, frame);
        foreach (var request in frame.Screenshots)
        {
            request.Complete(false, "the headless host draws no pixels");
            Log.Warning("[Screenshot] " + request.Path + ": " + request.Error);
        }
        LastFrame = frame;
        history.Enqueue(frame);
        while (history.Count > keepFrames)
        {
            spare = history.Dequeue();
        }
        FramesRendered++;
    }
}
