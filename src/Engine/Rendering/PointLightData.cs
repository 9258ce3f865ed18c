using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A point light as a camera applies it.</summary>
public readonly record struct PointLightData(Light Light, Vector3 Position, Color Color, float Intensity, float Range);
