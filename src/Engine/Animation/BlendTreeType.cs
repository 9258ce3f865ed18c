namespace Engine.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line by one parameter; the two around the value blend.</summary>
    Simple1D = 0,

    /// <summary>Children at points of a plane by two parameters, weighted by gradient bands (any layout).</summary>
    Freeform2D = 1,
}
