using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The draw list of one frame: the renders asked for by hand during the frame, then the cameras in depth
/// order, with their meshes and quads; the overlay texts and images; the screenshots asked for. Built on
/// the main thread by <see cref="RenderFrameBuilder"/>.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<CameraDraw> cameras = new();
    private readonly List<CameraDraw> pool = new();
    private int pooled;

    /// <summary>Which frame of the host this is (0 for the first drawn).</summary>
    public int Number { get; internal set; }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public Color AmbientColor { get; internal set; }

    /// <summary>The sun of the frame's cameras: the brightest enabled directional light, if any.</summary>
    public DirectionalLightData? Sun { get; internal set; }

    /// <summary>Renders asked for by hand first, in the order asked, then the frame's cameras by depth.</summary>
    public IReadOnlyList<CameraDraw> Cameras => cameras;

    public int CameraCount => cameras.Count;

    public CameraDraw GetCamera(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)cameras.Count, nameof(index));
        return cameras[index];
    }

    public List<OverlayText> Texts { get; } = new();

    public List<ScreenshotRequest> Screenshots { get; } = new();

    /// <summary>Render textures released since the last frame: their GPU copies can go.</summary>
    public List<int> ReleasedTextures { get; } = new();

    /// <summary>The UI drawn over and into the camera pictures (see <see cref="UiDrawList"/>).</summary>
    public UiDrawList Ui { get; } = new();

    /// <summary>The draw of <paramref name="renderer"/> by the camera at <paramref name="cameraIndex"/>, if drawn.</summary>
    public MeshDraw? Find(MeshRenderer renderer, int cameraIndex = 0)
    {
        if (cameraIndex >= cameras.Count)
        {
            return null;
        }
        foreach (var draw in cameras[cameraIndex].Meshes)
        {
            if (ReferenceEquals(draw.Renderer, renderer))
            {
                return draw;
            }
        }
        return null;
    }

    /// <summary>The frame's (not hand-asked) draw of <paramref name="camera"/>, or null when it did not draw.</summary>
    public CameraDraw? DrawOf(Camera camera)
    {
        foreach (var draw in cameras)
        {
            if (!draw.IsManual && ReferenceEquals(draw.Camera, camera))
            {
                return draw;
            }
        }
        return null;
    }

    internal void Clear()
    {
        cameras.Clear();
        pooled = 0;
        Sun = null;
        Texts.Clear();
        Screenshots.Clear();
        ReleasedTextures.Clear();
        Ui.Clear();
    }

    internal void Add(CameraDraw draw) => cameras.Add(draw);

    /// <summary>A draw of this frame's own pool (reused by the next build of this frame object), added to the list.</summary>
    internal CameraDraw NextCamera(Camera camera)
    {
        CameraDraw draw;
        if (pooled < pool.Count)
        {
            draw = pool[pooled];
            draw.Reset(camera);
        }
        else
        {
            draw = new CameraDraw(camera);
            pool.Add(draw);
        }
        pooled++;
        cameras.Add(draw);
        return draw;
    }
}
