using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A piece of a <see cref="Mesh"/> small enough for 16-bit indices. Every attribute array has one entry
/// per part vertex (defaults filled in), except <see cref="Uv1"/> and <see cref="Uv2"/>, which are empty when the
/// mesh has none (so a backend sends those channels only for meshes that use them); <see cref="SourceVertices"/>
/// maps each vertex back to the mesh.
/// </summary>
public sealed class MeshPart
{
    public MeshPart(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, ushort[] indices, int[] sourceVertices, Vector2[]? uv1 = null, Vector2[]? uv2 = null)
    {
        Uv1 = uv1 ?? [];
        Uv2 = uv2 ?? [];
        Vertices = vertices;
        Normals = normals;
        Uv = uv;
        Colors = colors;
        Indices = indices;
        SourceVertices = sourceVertices;
    }

    public Vector3[] Vertices { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uv { get; }

    /// <summary>The mesh's second texture coordinates for each part vertex, or empty.</summary>
    public Vector2[] Uv1 { get; }

    /// <summary>The mesh's third texture coordinates for each part vertex, or empty.</summary>
    public Vector2[] Uv2 { get; }

    public Color[] Colors { get; }

    public ushort[] Indices { get; }

    /// <summary>For each vertex of the part, the index of the vertex of the whole mesh it copies.</summary>
    public int[] SourceVertices { get; }
}
