namespace Engine.Rendering;

/// <summary>Where particles start and which way they fly off.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in any direction.</summary>
    Point,

    /// <summary>Inside a ball of the shape's radius, outwards from its centre.</summary>
    Sphere,

    /// <summary>From a disc of the shape's radius, along the emitter's forward spread by the cone's angle.</summary>
    Cone,

    /// <summary>Inside a box of the shape's size, along the emitter's forward.</summary>
    Box,
}
