using Engine.Animation;
using Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// A skinned body's mesh changes every frame, but only in its positions and normals: those two buffers are
/// written over on the GPU instead of the whole mesh being split and uploaded again, which would cost time and
/// megabytes of garbage a frame. Main thread, window open.
/// </summary>
internal static class SkinnedUpload
{
    /// <summary>Updates the uploaded copy in place when <paramref name="mesh"/> is a skinned output that still fits it.</summary>
    public static bool TryUpdateInPlace(Mesh mesh, RlMesh[] parts)
    {
        if (!SkinnedMeshRenderer.IsSkinnedOutput(mesh) || parts.Length != 1)
        {
            return false;
        }
        var part = parts[0];
        var n = mesh.VertexCount;
        if (part.VertexCount != n || mesh.Normals.Length != n)
        {
            return false;
        }
        // Buffer 0 holds the positions and 2 the normals, in the layout the upload made.
        UpdateMeshBuffer<System.Numerics.Vector3>(part, 0, mesh.Vertices, 0);
        UpdateMeshBuffer<System.Numerics.Vector3>(part, 2, mesh.Normals, 0);
        return true;
    }
}
