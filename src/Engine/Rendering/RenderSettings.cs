namespace Engine.Rendering;

/// <summary>Scene-wide lighting of the current host. Main thread.</summary>
public static class RenderSettings
{
    public static Color AmbientColor
    {
        get => RenderContext.Current.AmbientColor;
        set => RenderContext.Current.AmbientColor = value;
    }
}
