using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Text drawn over the 3D picture for this frame only: call it every frame the text should show
/// (from a frame or late call). Latin script only; other scripts come with the UI text.
/// Main thread.
/// </summary>
public static class Overlay
{
    public const int DefaultSize = 20;

    /// <param name="x">Left edge in pixels from the left of the screen.</param>
    /// <param name="y">Top edge in pixels from the top of the screen.</param>
    public static void DrawText(string text, float x, float y, int size, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        var host = EngineHost.Current ?? throw new InvalidOperationException("[Render] no engine host is current on this thread");
        // Without a renderer nobody would ever take the texts off the list.
        if (host.Renderer is null || text.Length == 0)
        {
            return;
        }
        RenderContext.For(host).Texts.Add(new OverlayText(text, x, y, Math.Max(1, size), color));
    }

    public static void DrawText(string text, float x, float y, int size = DefaultSize) =>
        DrawText(text, x, y, size, Color.White);
}
