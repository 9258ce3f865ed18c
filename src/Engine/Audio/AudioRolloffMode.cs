namespace Engine.Audio;

/// <summary>How a 3D source's level falls with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full level up to the min distance, then min ÷ distance, held at its max-distance value beyond.</summary>
    Logarithmic = 0,

    /// <summary>Full level up to the min distance, falling in a straight line to silence at the max distance.</summary>
    Linear = 1,

    /// <summary>The source's <see cref="AudioRolloffCurve"/> over distance ÷ max distance.</summary>
    Custom = 2,
}
