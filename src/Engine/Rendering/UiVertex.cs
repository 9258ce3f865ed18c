using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>One corner of a UI quad: position, colour (multiplied with the texture) and texture coordinate.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Color Color;
    public Vector2 Uv;

    public UiVertex(Vector3 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }

    public UiVertex(Vector2 position, Color color, Vector2 uv)
        : this(new Vector3(position, 0), color, uv)
    {
    }
}
