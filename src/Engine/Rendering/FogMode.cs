namespace Engine.Rendering;

/// <summary>How fog thickens with distance from the camera.</summary>
public enum FogMode
{
    /// <summary>None at the start distance, full at the end distance, straight in between.</summary>
    Linear,

    /// <summary>1 - e^(-density x distance).</summary>
    Exponential,

    /// <summary>1 - e^(-(density x distance)^2): clear near, closing in quickly farther out.</summary>
    ExponentialSquared,
}
