using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Engine.Rendering;

/// <summary>
/// One mesh a camera draws with one material slot: its renderer, the mesh and material, the world matrix
/// (System.Numerics row vectors), the values after the property block (colour, main texture with its
/// tiling and offset, emission after its global scale), and its distance from the camera.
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
    /// <summary>The main texture, or null for the colour alone.</summary>
    public ITexture? Texture { get; init; }

    /// <summary>Tiling (x, y) and offset (z, w) of the main texture.</summary>
    public Vector4 TextureScaleOffset { get; init; } = new(1, 1, 0, 0);

    /// <summary>Light given off by the surface itself.</summary>
    public Color Emission { get; init; } = Color.Black;

    /// <summary>The material slot of the renderer this draw is for.</summary>
    public int Slot { get; init; }

    /// <summary>
    /// Whether one of the camera's point lights reaches the mesh's bounds; the renderer lights the others by the
    /// sun and ambient light alone.
    /// </summary>
    public bool PointLit { get; init; }

    public Vector3 Position => World.Translation;

    public bool IsTransparent => Material.RenderQueue >= 3000 || Color.A < 1f || Material.Shader == ShaderKind.VertexColor;
}
