using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A mesh in its bind pose with, for each vertex, the bones that move it: the bones by transform name, and
/// each bone's bind matrix (from the mesh's space into the bone's space as it stood when the mesh was made).
/// Shared by every renderer that draws it; build on any thread, do not change it while it is drawn.
/// </summary>
public sealed class SkinnedMesh
{
    public SkinnedMesh(Mesh mesh, BoneWeight4[] weights, string[] boneNames, Matrix4x4[] bindPoses)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(weights);
        ArgumentNullException.ThrowIfNull(boneNames);
        ArgumentNullException.ThrowIfNull(bindPoses);
        Mesh = mesh;
        Weights = weights;
        BoneNames = boneNames;
        BindPoses = bindPoses;
    }

    public Mesh Mesh { get; }

    public BoneWeight4[] Weights { get; }

    public string[] BoneNames { get; }

    public Matrix4x4[] BindPoses { get; }

    /// <summary>Null when it can be skinned, else what is wrong with it.</summary>
    public string? Validate()
    {
        if (Mesh.Validate() is { } meshProblem)
        {
            return meshProblem;
        }
        if (Weights.Length != Mesh.VertexCount)
        {
            return $"{Weights.Length} bone weights for {Mesh.VertexCount} vertices";
        }
        if (BindPoses.Length != BoneNames.Length)
        {
            return $"{BindPoses.Length} bind poses for {BoneNames.Length} bones";
        }
        for (var i = 0; i < Weights.Length; i++)
        {
            var w = Weights[i];
            if (!Valid(w.Index0, w.Weight0) || !Valid(w.Index1, w.Weight1) || !Valid(w.Index2, w.Weight2) || !Valid(w.Index3, w.Weight3))
            {
                return $"vertex {i} names a bone that does not exist or has a weight that is not a number";
            }
        }
        return null;
    }

    private bool Valid(int index, float weight) => float.IsFinite(weight) && (weight == 0f || (uint)index < (uint)BoneNames.Length);
}
