using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Cuts a mesh into parts that 16-bit indices can address, for backends that take no wider index.
/// Triangles keep their order and winding; a vertex shared across a cut is copied into each part.
/// Pure data; any thread.
/// </summary>
public static class MeshSplitter
{
    /// <summary>The most vertices one part may hold (indices 0 .. 65534; 65535 is kept free as restart index).</summary>
    public const int MaxVerticesPerPart = ushort.MaxValue;

    /// <summary>
    /// Parts covering every triangle of <paramref name="mesh"/> exactly once. Missing normals become smooth
    /// normals, missing texture coordinates zero and missing colours white.
    /// </summary>
    /// <exception cref="ArgumentException">The mesh does not validate (see <see cref="Mesh.Validate"/>).</exception>
    public static IReadOnlyList<MeshPart> Split(Mesh mesh, int maxVerticesPerPart = MaxVerticesPerPart)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (maxVerticesPerPart < 3 || maxVerticesPerPart > MaxVerticesPerPart)
        {
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerPart), maxVerticesPerPart, "a part holds 3 to 65535 vertices");
        }
        var problem = mesh.Validate();
        if (problem is not null)
        {
            throw new ArgumentException($"mesh '{mesh.Name}' cannot be drawn: {problem}", nameof(mesh));
        }
        var source = new Source(mesh);
        var indices = mesh.Indices;
        var parts = new List<MeshPart>();
        if (mesh.VertexCount <= maxVerticesPerPart)
        {
            var all = new int[mesh.VertexCount];
            for (var i = 0; i < all.Length; i++)
            {
                all[i] = i;
            }
            var narrow = new ushort[indices.Length];
            for (var i = 0; i < indices.Length; i++)
            {
                narrow[i] = (ushort)indices[i];
            }
            parts.Add(source.Part(all, narrow));
            return parts;
        }

        // Local index of each mesh vertex in the part being filled; valid only where stamp matches.
        var local = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];
        var partNumber = 1;
        var partVertices = new List<int>(maxVerticesPerPart);
        var partIndices = new List<ushort>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (stamp[v] != partNumber && (k == 0 || (v != indices[t] && (k == 1 || v != indices[t + 1]))))
                {
                    fresh++;
                }
            }
            if (partVertices.Count + fresh > maxVerticesPerPart)
            {
                parts.Add(source.Part(partVertices.ToArray(), partIndices.ToArray()));
                partVertices.Clear();
                partIndices.Clear();
                partNumber++;
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (stamp[v] != partNumber)
                {
                    stamp[v] = partNumber;
                    local[v] = partVertices.Count;
                    partVertices.Add(v);
                }
                partIndices.Add((ushort)local[v]);
            }
        }
        if (partIndices.Count > 0)
        {
            parts.Add(source.Part(partVertices.ToArray(), partIndices.ToArray()));
        }
        return parts;
    }

    private sealed class Source(Mesh mesh)
    {
        private readonly Vector3[] normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : mesh.ComputeSmoothNormals();

        public MeshPart Part(int[] sourceVertices, ushort[] indices)
        {
            var n = sourceVertices.Length;
            var vertices = new Vector3[n];
            var partNormals = new Vector3[n];
            var uv = new Vector2[n];
            var colors = new Color[n];
            var hasUv = mesh.Uv.Length == mesh.VertexCount;
            var hasColors = mesh.Colors.Length == mesh.VertexCount;
            for (var i = 0; i < n; i++)
            {
                var s = sourceVertices[i];
                vertices[i] = mesh.Vertices[s];
                partNormals[i] = normals[s];
                uv[i] = hasUv ? mesh.Uv[s] : Vector2.Zero;
                colors[i] = hasColors ? mesh.Colors[s] : Color.White;
            }
            return new MeshPart(vertices, partNormals, uv, colors, indices, sourceVertices);
        }
    }
}
