namespace Engine.Rendering;

/// <summary>
/// The draw list of one frame: cameras in depth order with their meshes, the lights, the overlay texts
/// and the screenshots asked for. Built on the main thread by <see cref="RenderFrameBuilder"/>.
/// </summary>
public sealed class RenderFrame
{
    private readonly List<CameraDraw> cameras = new();
    private int cameraCount;

    /// <summary>Which frame of the host this is (0 for the first drawn).</summary>
    public int Number { get; internal set; }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    public Color AmbientColor { get; internal set; }

    /// <summary>The brightest enabled directional light, if any.</summary>
    public DirectionalLightData? Sun { get; internal set; }

    public IReadOnlyList<CameraDraw> Cameras => cameraCount == cameras.Count ? cameras : cameras.GetRange(0, cameraCount);

    public int CameraCount => cameraCount;

    public CameraDraw GetCamera(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)cameraCount, nameof(index));
        return cameras[index];
    }

    public List<OverlayText> Texts { get; } = new();

    public List<ScreenshotRequest> Screenshots { get; } = new();

    /// <summary>The UI drawn over and into the camera pictures (see <see cref="Engine.Ui.UiDrawList"/>).</summary>
    public Engine.Ui.UiDrawList Ui { get; } = new();

    /// <summary>The draw of <paramref name="renderer"/> by the camera at <paramref name="cameraIndex"/>, if drawn.</summary>
    public MeshDraw? Find(MeshRenderer renderer, int cameraIndex = 0)
    {
        if (cameraIndex >= cameraCount)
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

    internal void Clear()
    {
        cameraCount = 0;
        Sun = null;
        Texts.Clear();
        Screenshots.Clear();
        Ui.Clear();
    }

    internal CameraDraw NextCamera(Camera camera)
    {
        CameraDraw draw;
        if (cameraCount < cameras.Count)
        {
            draw = cameras[cameraCount];
            draw.Camera = camera;
            draw.Meshes.Clear();
            draw.PointLights.Clear();
        }
        else
        {
            draw = new CameraDraw(camera);
            cameras.Add(draw);
        }
        cameraCount++;
        return draw;
    }
}
