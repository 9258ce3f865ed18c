namespace Engine.Rendering;

/// <summary>How a transparent surface mixes with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Covers by its alpha.</summary>
    Alpha,

    /// <summary>Adds its light (sparks, glows, flashes).</summary>
    Additive,
}
