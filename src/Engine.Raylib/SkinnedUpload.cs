using Engine.Animation;
using Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// A skinned body's mesh changes every frame, but only in its positions and normals: those two buffers are
/// written over on the GPU instead of the whole mesh being split and uploaded again, which would cost time and
/// megabytes of garbage a frame. A body the shader skins is uploaded once in its bind pose with each vertex's
/// bones and weights, and only its bones' matrices go up each frame. Main thread, window open.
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

    /// <summary>The weights of the bones that move <paramref name="mesh"/> as it draws, when the shader skins it; else null.</summary>
    public static BoneWeight4[]? BonesFor(Mesh mesh) => SkinnedMeshRenderer.GpuSkinOf(mesh)?.DrawnMesh?.Weights;

    /// <summary>
    /// Gives a raylib mesh of <paramref name="weights"/>' length its bone ids (bytes) and weights (floats), four a
    /// vertex, in memory raylib frees with the mesh. A weightless slot points at bone 0, so that the shader never
    /// reads past the bones it was given; as on the CPU, the first slot counts whatever its weight, the others when
    /// it is above 0.
    /// </summary>
    public static unsafe void FillBones(ref RlMesh mesh, ReadOnlySpan<BoneWeight4> weights)
    {
        var n = weights.Length;
        var ids = (byte*)MemAlloc((uint)(n * 4));
        var values = (float*)MemAlloc((uint)(n * 4 * sizeof(float)));
        for (var v = 0; v < n; v++)
        {
            var w = weights[v];
            Slot(ids, values, v * 4, w.Index0, w.Weight0, true);
            Slot(ids, values, v * 4 + 1, w.Index1, w.Weight1, false);
            Slot(ids, values, v * 4 + 2, w.Index2, w.Weight2, false);
            Slot(ids, values, v * 4 + 3, w.Index3, w.Weight3, false);
        }
        mesh.BoneIds = ids;
        mesh.BoneWeights = values;
    }

    private static unsafe void Slot(byte* ids, float* values, int at, int index, float weight, bool first)
    {
        var used = (first || weight > 0f) && (uint)index <= byte.MaxValue;
        ids[at] = used ? (byte)index : (byte)0;
        values[at] = used ? weight : 0f;
    }
}
