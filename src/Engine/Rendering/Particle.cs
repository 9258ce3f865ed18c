using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One live particle: where it is (world or emitter space), how it moves, how it looks at birth, its age and life.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public Color StartColor;
    public float Age;
    public float Lifetime;
    public float Rotation;

    /// <summary>How far through its life it is (0..1).</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? MathX.Clamp01(Age / Lifetime) : 1f;
}
