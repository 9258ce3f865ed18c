using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One corner of a quad of a <see cref="QuadBatch"/>, in world space, its colour already fogged.</summary>
public readonly record struct QuadVertex(Vector3 Position, Vector2 Uv, Color Color);
