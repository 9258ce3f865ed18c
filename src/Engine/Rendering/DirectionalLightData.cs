using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The scene's sun for a frame: the way its light travels (unit vector), colour and intensity.</summary>
public readonly record struct DirectionalLightData(Light Light, Vector3 Direction, Color Color, float Intensity);
