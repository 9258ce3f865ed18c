namespace Engine.Rendering;

/// <summary>Size in pixels of what the current host draws into. Main thread.</summary>
public static class Screen
{
    public static int Width => RenderContext.Current.ScreenWidth;

    public static int Height => RenderContext.Current.ScreenHeight;
}
