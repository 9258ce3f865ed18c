using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Reads what has been drawn so far this frame into managed memory (with <c>LoadImageFromScreen</c>).
/// Call from <see cref="RaylibRenderer.FrameDrawn"/>, on the main thread, with the window open.
/// </summary>
public static class ScreenCapture
{
    public static unsafe CapturedImage Read()
    {
        var image = LoadImageFromScreen();
        try
        {
            if (image.Format != Raylib_cs.PixelFormat.UncompressedR8G8B8A8)
            {
                ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            }
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new CapturedImage(image.Width, image.Height, bytes);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
