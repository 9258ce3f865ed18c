/*
 * Assigns mesh and material, then returns the same renderer so callers can chain onto
 * AddComponent.
 */
using Engine.Rendering;

namespace Game.Content.TestScene;

internal static class MeshRendererSetup
{
    public static MeshRenderer Set(this MeshRenderer renderer, Mesh mesh, Material material)
    {
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
