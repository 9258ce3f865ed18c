using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A piece of a <see cref="Mesh"/> small enough for 16-bit indices. Every attribute array has one entry
/// per part vertex (defaults filled in); <see cref="SourceVertices"/> maps each back to the mesh.
/// </summary>
public sealed class MeshPart
{
    public MeshPart(Vector3[] vertices, Vector3[] normals, Vector2[] uv, Color[] colors, ushort[] indices, int[] sourceVertices)
    {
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

    public Color[] Colors { get; }

    public ushort[] Indices { get; }

    /// <summary>For each vertex of the part, the index of the vertex of the whole mesh it copies.</summary>
    public int[] SourceVertices { get; }
}
