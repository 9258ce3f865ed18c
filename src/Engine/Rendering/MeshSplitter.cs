using System.Numerics;
using Engine.Core;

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

    /// <summary>
    /// Writes the current attributes and triangles of <paramref name="mesh"/> over <paramref name="parts"/>, which
    /// <see cref="Split"/> made from it earlier, when they still fit: the same vertex count, the same attribute
    /// channels, and (for a mesh cut into several parts) the same triangles. Allocates nothing, so a mesh changed
    /// every frame (a deforming surface, a ribbon of fixed length) costs no garbage. False when the mesh no longer
    /// fits or does not validate: split it again.
    /// </summary>
    public static bool TryRefill(Mesh mesh, IReadOnlyList<MeshPart> parts)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Count == 0 || mesh.Validate() is not null)
        {
            return false;
        }
        var n = mesh.VertexCount;
        var indices = mesh.Indices;
        bool hasUv1 = mesh.Uv1.Length > 0, hasUv2 = mesh.Uv2.Length > 0;
        var total = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if ((part.Uv1.Length > 0) != hasUv1 || (part.Uv2.Length > 0) != hasUv2)
            {
                return false;
            }
            total += part.Indices.Length;
        }
        if (total != indices.Length)
        {
            return false;
        }
        if (parts.Count == 1)
        {
            var part = parts[0];
            if (part.Vertices.Length != n || n > MaxVerticesPerPart)
            {
                return false;
            }
            for (var i = 0; i < indices.Length; i++)
            {
                part.Indices[i] = (ushort)indices[i];
            }
            if (mesh.Normals.Length == n)
            {
                mesh.Normals.AsSpan().CopyTo(part.Normals);
            }
            else
            {
                mesh.ComputeSmoothNormals(part.Normals);
            }
            mesh.Vertices.AsSpan().CopyTo(part.Vertices);
            CopyOrFill(mesh.Uv, part.Uv, Vector2.Zero);
            CopyOrFill(mesh.Colors, part.Colors, Color.White);
            mesh.Uv1.AsSpan().CopyTo(part.Uv1);
            mesh.Uv2.AsSpan().CopyTo(part.Uv2);
            return true;
        }

        // Several parts: the cut was made for these triangles, so it holds only while they stay the same.
        var k = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            ReadOnlySpan<int> map = part.SourceVertices;
            ReadOnlySpan<ushort> partIndices = part.Indices;
            var expected = indices.AsSpan(k, partIndices.Length);
            for (var i = 0; i < partIndices.Length; i++)
            {
                var local = partIndices[i];
                if (local >= map.Length || map[local] != expected[i])
                {
                    return false;
                }
            }
            k += partIndices.Length;
        }
        Vector3[]? smooth = null;
        try
        {
            var normals = mesh.Normals;
            if (normals.Length != n)
            {
                smooth = System.Buffers.ArrayPool<Vector3>.Shared.Rent(n);
                mesh.ComputeSmoothNormals(smooth);
                normals = smooth;
            }
            bool hasUv = mesh.Uv.Length == n, hasColors = mesh.Colors.Length == n;
            for (var p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                ReadOnlySpan<int> map = part.SourceVertices;
                Gather(mesh.Vertices, map, part.Vertices);
                Gather(normals.AsSpan(0, n), map, part.Normals);
                if (hasUv)
                {
                    Gather(mesh.Uv, map, part.Uv);
                }
                else
                {
                    part.Uv.AsSpan().Clear();
                }
                if (hasColors)
                {
                    Gather(mesh.Colors, map, part.Colors);
                }
                else
                {
                    part.Colors.AsSpan().Fill(Color.White);
                }
                if (hasUv1)
                {
                    Gather(mesh.Uv1, map, part.Uv1);
                }
                if (hasUv2)
                {
                    Gather(mesh.Uv2, map, part.Uv2);
                }
            }
        }
        finally
        {
            if (smooth is not null)
            {
                System.Buffers.ArrayPool<Vector3>.Shared.Return(smooth);
            }
        }
        return true;
    }

    private static void Gather<T>(ReadOnlySpan<T> source, ReadOnlySpan<int> map, Span<T> into)
    {
        into = into[..map.Length];
        for (var i = 0; i < map.Length; i++)
        {
            into[i] = source[map[i]];
        }
    }

    private static void CopyOrFill<T>(T[] source, T[] into, T fallback)
    {
        if (source.Length == into.Length)
        {
            source.AsSpan().CopyTo(into);
        }
        else
        {
            into.AsSpan().Fill(fallback);
        }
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
            var uv1 = mesh.Uv1.Length == mesh.VertexCount && mesh.VertexCount > 0 ? new Vector2[n] : [];
            var uv2 = mesh.Uv2.Length == mesh.VertexCount && mesh.VertexCount > 0 ? new Vector2[n] : [];
            for (var i = 0; i < n; i++)
            {
                var s = sourceVertices[i];
                vertices[i] = mesh.Vertices[s];
                partNormals[i] = normals[s];
                uv[i] = hasUv ? mesh.Uv[s] : Vector2.Zero;
                colors[i] = hasColors ? mesh.Colors[s] : Color.White;
                if (uv1.Length > 0)
                {
                    uv1[i] = mesh.Uv1[s];
                }
                if (uv2.Length > 0)
                {
                    uv2[i] = mesh.Uv2[s];
                }
            }
            return new MeshPart(vertices, partNormals, uv, colors, indices, sourceVertices, uv1, uv2);
        }
    }
}
