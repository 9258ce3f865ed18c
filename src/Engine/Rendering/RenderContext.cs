namespace Engine.Rendering;

/// <summary>
/// What one host draws: its enabled cameras, renderers and lights, this frame's overlay texts, the
/// screenshots asked for, the screen size and the ambient colour. Each <see cref="EngineHost"/> has its
/// own, so two hosts on two threads draw independently. Main thread of the host only.
/// </summary>
public sealed class RenderContext
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<OverlayText> Texts = new();
    internal readonly List<ScreenshotRequest> Screenshots = new();

    /// <summary>Builds the frame's UI draw list once the cameras are collected; set by the host's UI.</summary>
    internal Action<RenderFrame>? UiPass;

    private RenderContext()
    {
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
        return host.Services.GetOrAdd(static () => new RenderContext());
    }

    /// <summary>Width in pixels of what the host draws into; set by the render backend.</summary>
    public int ScreenWidth { get; private set; } = 1280;

    /// <summary>Height in pixels of what the host draws into; set by the render backend.</summary>
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.4f, 0.45f);

    /// <summary>Frames drawn so far; a renderer counts as visible when it was drawn in the last one.</summary>
    public int RenderedFrames { get; internal set; }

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
