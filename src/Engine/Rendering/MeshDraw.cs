using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One mesh a camera draws: its renderer, the mesh and material, the world matrix (System.Numerics row
/// vectors), the colour after the property block, and its distance from the camera.
/// </summary>
public readonly record struct MeshDraw(
    MeshRenderer Renderer,
    Mesh Mesh,
    Material Material,
    Matrix4x4 World,
    Color Color,
    int Layer,
    float Distance)
{
    public Vector3 Position => World.Translation;

    public bool IsTransparent => Material.RenderQueue >= 3000 || Color.A < 1f;
}
