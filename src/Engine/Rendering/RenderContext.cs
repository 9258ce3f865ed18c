using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What one host draws: its enabled cameras, renderers, effects and lights, the global shader values,
/// the lighting, fog and sky, this frame's overlay texts and images, the renders asked for by hand, the
/// screenshots asked for and the render textures made. Each <see cref="EngineHost"/> has its own, so two
/// hosts on two threads draw independently. Main thread of the host only.
/// </summary>
public sealed class RenderContext : HostSystem
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<QuadRenderer> QuadRenderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<OverlayText> Texts = new();
    internal readonly List<ScreenshotRequest> Screenshots = new();
    internal readonly List<CameraDraw> ManualDraws = new();
    internal readonly List<int> ReleasedTextures = new();
    internal readonly CameraCollector Collector = new();
    internal readonly StaticBatches StaticBatches = new();
    internal RenderEnvironment Environment = RenderEnvironment.Default;

    private readonly Stack<CameraDraw> freeManual = new();
    private readonly List<CameraDraw> heldManual = new();
    private readonly List<RenderTexture> liveTextures = new();

    /// <summary>Builds the frame's UI draw list once the cameras are collected; set by the host's UI.</summary>
    internal Action<RenderFrame>? UiPass;

    private readonly EngineHost host;

    private RenderContext(EngineHost host)
    {
        this.host = host;
        Owns<Camera>(Cameras.Add, c => Remove(Cameras, c));
        Owns<MeshRenderer>(Renderers.Add, r => Remove(Renderers, r));
        Owns<QuadRenderer>(QuadRenderers.Add, q => Remove(QuadRenderers, q));
        Owns<Light>(Lights.Add, l => Remove(Lights, l));
        Decals = new DecalSet(this);
    }

    /// <summary>The context of the host running on this thread.</summary>
    /// <exception cref="InvalidOperationException">No host is current on this thread.</exception>
    public static RenderContext Current =>
        For(EngineHost.Current ?? throw new InvalidOperationException("[Render] no engine host is current on this thread"));

    /// <summary>Whether a host is current here, so that components can tell before they register.</summary>
    public static bool HasCurrent => EngineHost.Current is not null;

    public static RenderContext For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Looked up often (every camera, renderer and screen query): only the first call may allocate.
        return host.Services.Get<RenderContext>() ?? Create(host);
    }

    private static RenderContext Create(EngineHost host) => host.Services.GetOrAdd(() => new RenderContext(host));

    /// <summary>Width in pixels of what the host draws into; set by the render backend.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Height in pixels of what the host draws into; set by the render backend.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Light that reaches every surface from all sides (from above in trilight mode).</summary>
    public Color AmbientColor
    {
        get => Environment.AmbientSkyColor;
        set => Environment.AmbientSkyColor = value;
    }

    /// <summary>The light chosen as the sun, or null for the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>The global shader values.</summary>
    public ShaderValues Globals { get; } = new();

    /// <summary>Runs once before each frame's cameras are gathered (global values that depend on the scene). Main thread.</summary>
    public event Action? BeforeRender;

    /// <summary>Runs before each camera's draws are gathered, with that camera (per-camera global values). Main thread.</summary>
    public event Action<Camera>? BeforeCameraRender;

    internal void RaiseBeforeRender()
    {
        try
        {
            BeforeRender?.Invoke();
        }
        catch (Exception e)
        {
            Diagnostics.Log.Error("[Render] a before-render step failed: " + e.Message);
        }
    }

    internal void RaiseBeforeCameraRender(Camera camera)
    {
        try
        {
            BeforeCameraRender?.Invoke(camera);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Error("[Render] a before-camera step failed: " + e.Message);
        }
    }

    /// <summary>The surface marks of this host.</summary>
    public DecalSet Decals { get; }

    /// <summary>Frames drawn so far; a renderer counts as visible when it was drawn in the last one.</summary>
    public int RenderedFrames { get; internal set; }

    /// <summary>Render textures created and not yet released.</summary>
    public int LiveRenderTextureCount => liveTextures.Count;

    /// <summary>Renders asked for by hand since the host last drew.</summary>
    public int PendingManualRenders => ManualDraws.Count;

    /// <summary>Called by the backend when the window or target changes size.</summary>
    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>Hands the backend the screenshots asked for since it last looked, oldest first.</summary>
    public void TakeScreenshotRequests(List<ScreenshotRequest> into)
    {
        into.AddRange(Screenshots);
        Screenshots.Clear();
    }

    /// <summary>The lighting, fog and sky as a camera would draw with them now.</summary>
    public RenderEnvironment EnvironmentNow() => Environment;

    internal void RenderTextureCreated(RenderTexture texture) => liveTextures.Add(texture);

    internal void RenderTextureReleased(RenderTexture texture)
    {
        Remove(liveTextures, texture);
        // Only a backend takes the list off; without one it would only grow.
        if (host.Renderer is not null)
        {
            ReleasedTextures.Add(texture.Id);
        }
    }

    /// <summary>
    /// A pooled draw for a render asked for by hand. The frame built next takes it; it returns to the pool
    /// when the frame after that is built, once the backend has drawn it.
    /// </summary>
    internal CameraDraw RentManualDraw(Camera camera)
    {
        CameraDraw draw;
        if (freeManual.Count > 0)
        {
            draw = freeManual.Pop();
            draw.Reset(camera);
        }
        else
        {
            draw = new CameraDraw(camera);
        }
        ManualDraws.Add(draw);
        return draw;
    }

    /// <summary>Moves the pending hand-asked draws into the frame being built and frees those of the frame before.</summary>
    internal void TakeManualDraws(RenderFrame frame)
    {
        foreach (var old in heldManual)
        {
            freeManual.Push(old);
        }
        heldManual.Clear();
        foreach (var draw in ManualDraws)
        {
            frame.Add(draw);
            heldManual.Add(draw);
        }
        ManualDraws.Clear();
    }

    internal static void Remove<T>(List<T> list, T item)
        where T : class
    {
        var index = list.IndexOf(item);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}
