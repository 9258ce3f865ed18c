namespace Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum CurveInterpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Constant = 0,

    /// <summary>A straight line between keys (for rotations: the shorter arc).</summary>
    Linear = 1,

    /// <summary>A cubic Hermite segment through the keys' tangents.</summary>
    Cubic = 2,
}
