using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>Pictures of what is drawn, written as PNG files. Main thread.</summary>
public static class Screenshot
{
    /// <summary>
    /// Asks for the next frame drawn to be written to <paramref name="fullPath"/> (a fully qualified path
    /// ending in ".png"; its folder is created when missing). The request completes after that frame.
    /// </summary>
    /// <exception cref="ArgumentException">The path is relative or not a PNG file name.</exception>
    public static ScreenshotRequest Request(string fullPath) => Request(fullPath, 0, 0);

    /// <summary>
    /// Like <see cref="Request(string)"/>, with the frame drawn again at <paramref name="width"/> x
    /// <paramref name="height"/> pixels (a 1920x1080 picture from a 1280x720 window); 0 x 0 is the window's size.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is negative or above 8192, or only one is 0.</exception>
    public static ScreenshotRequest Request(string fullPath, int width, int height)
    {
        if (width < 0 || height < 0 || width > RenderTexture.MaxSize || height > RenderTexture.MaxSize || (width == 0) != (height == 0))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"[Render] a screenshot of {width}x{height} pixels cannot be made (1..{RenderTexture.MaxSize} a side, or 0x0 for the window)");
        }
        ArgumentException.ThrowIfNullOrWhiteSpace(fullPath);
        if (!Path.IsPathFullyQualified(fullPath))
        {
            throw new ArgumentException($"a screenshot needs a full path, not '{fullPath}'", nameof(fullPath));
        }
        if (!string.Equals(Path.GetExtension(fullPath), ".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"screenshots are PNG files: '{fullPath}' does not end in .png", nameof(fullPath));
        }
        var request = new ScreenshotRequest(Path.GetFullPath(fullPath), width, height);
        var host = EngineHost.Current ?? throw new InvalidOperationException("[Render] no engine host is current on this thread");
        if (host.Renderer is null)
        {
            request.Complete(false, "no renderer draws in this host");
            Log.Warning("[Screenshot] " + request.Path + ": " + request.Error);
            return request;
        }
        RenderContext.For(host).Screenshots.Add(request);
        return request;
    }
}
