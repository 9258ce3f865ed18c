namespace Engine.Rendering;

/// <summary>Where the light that reaches every surface comes from.</summary>
public enum AmbientMode
{
    /// <summary>One colour from all sides (the sky colour).</summary>
    Flat,

    /// <summary>Sky colour from above, equator colour from the sides, ground colour from below, blended by the surface's facing.</summary>
    Trilight,
}
