using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, texture coordinates, vertex colours and
/// 32-bit triangle indices. Front faces wind clockwise as seen from the side their normal points to
/// (X right, Y up, Z forward), so the outward normal of a triangle (a, b, c) is cross(b - a, c - a).
/// Backends upload a mesh once and again only when <see cref="Version"/> changes: after editing an
/// array in place call <see cref="MarkModified"/>. Main thread only.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Vector2[] uv1 = [];
    private Vector2[] uv2 = [];
    private Color[] colors = [];
    private int[] indices = [];
    private Bounds bounds;
    private int boundsVersion = -1;

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set => Replace(ref vertices, value);
    }

    /// <summary>One unit normal per vertex, or empty (backends then derive smooth normals).</summary>
    public Vector3[] Normals
    {
        get => normals;
        set => Replace(ref normals, value);
    }

    /// <summary>One texture coordinate per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => uv;
        set => Replace(ref uv, value);
    }

    /// <summary>
    /// A second texture coordinate per vertex (light maps, masks), or empty. Uploaded with the mesh; a material
    /// whose <see cref="Material.MainTextureUvSet"/> is 1 maps its main texture with it.
    /// </summary>
    public Vector2[] Uv1
    {
        get => uv1;
        set => Replace(ref uv1, value);
    }

    /// <summary>
    /// A third texture coordinate per vertex, or empty. Uploaded with the mesh; a material whose
    /// <see cref="Material.MainTextureUvSet"/> is 2 maps its main texture with it.
    /// </summary>
    public Vector2[] Uv2
    {
        get => uv2;
        set => Replace(ref uv2, value);
    }

    /// <summary>One colour per vertex, or empty (white).</summary>
    public Color[] Colors
    {
        get => colors;
        set => Replace(ref colors, value);
    }

    /// <summary>Three indices per triangle into <see cref="Vertices"/>.</summary>
    public int[] Indices
    {
        get => indices;
        set => Replace(ref indices, value);
    }

    public int VertexCount => vertices.Length;

    public int TriangleCount => indices.Length / 3;

    /// <summary>
    /// Set for a mesh changed often (every frame: a deforming surface, a mesh built from moving points). Backends
    /// then upload it into buffers meant for rewriting and keep, from the first upload on, what they need to
    /// rewrite them in place without allocating. A mesh that changes without it is treated so after its first change.
    /// </summary>
    public bool IsDynamic { get; set; }

    /// <summary>Grows on every change, so a backend can tell that its uploaded copy is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Local-space box around the vertices; recomputed when the mesh has changed.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsVersion != Version)
            {
                RecalculateBounds();
            }
            return bounds;
        }
    }

    public void MarkModified() => Version++;

    public void RecalculateBounds()
    {
        boundsVersion = Version;
        if (vertices.Length == 0)
        {
            bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Replaces the normals by area-weighted smooth normals of the triangles.</summary>
    public void RecalculateNormals()
    {
        normals = ComputeSmoothNormals();
        Version++;
    }

    /// <summary>Area-weighted smooth normals of the current triangles, without changing the mesh.</summary>
    public Vector3[] ComputeSmoothNormals()
    {
        var result = new Vector3[vertices.Length];
        ComputeSmoothNormals(result);
        return result;
    }

    /// <summary>
    /// Writes the area-weighted smooth normals of the current triangles into <paramref name="into"/> (one per
    /// vertex), for callers that refill a buffer of their own every frame.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="into"/> is shorter than the vertices.</exception>
    public void ComputeSmoothNormals(Span<Vector3> into)
    {
        if (into.Length < vertices.Length)
        {
            throw new ArgumentException($"{into.Length} normals cannot hold {vertices.Length} vertices", nameof(into));
        }
        var result = into[..vertices.Length];
        result.Clear();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)result.Length || (uint)b >= (uint)result.Length || (uint)c >= (uint)result.Length)
            {
                continue;
            }
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (var i = 0; i < result.Length; i++)
        {
            var length = result[i].Length();
            result[i] = length > 1e-12f ? result[i] / length : Vector3.UnitY;
        }
    }

    /// <summary>
    /// Null when the mesh can be drawn, else what is wrong with it: attribute arrays must be empty or
    /// one per vertex, indices must come in threes and point at existing vertices.
    /// </summary>
    public string? Validate()
    {
        var n = vertices.Length;
        if (normals.Length != 0 && normals.Length != n)
        {
            return $"{normals.Length} normals for {n} vertices";
        }
        if (uv.Length != 0 && uv.Length != n)
        {
            return $"{uv.Length} texture coordinates for {n} vertices";
        }
        if (uv1.Length != 0 && uv1.Length != n)
        {
            return $"{uv1.Length} second texture coordinates for {n} vertices";
        }
        if (uv2.Length != 0 && uv2.Length != n)
        {
            return $"{uv2.Length} third texture coordinates for {n} vertices";
        }
        if (colors.Length != 0 && colors.Length != n)
        {
            return $"{colors.Length} colours for {n} vertices";
        }
        if (indices.Length % 3 != 0)
        {
            return $"{indices.Length} indices is not a whole number of triangles";
        }
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)n)
            {
                return $"index {indices[i]} at {i} is outside the {n} vertices";
            }
        }
        return null;
    }

    /// <summary>
    /// One mesh made of several, each placed by its matrix (normals turned with it); attributes that some
    /// parts lack are filled with defaults (up normals, zero coordinates, white). Large results are fine:
    /// backends split them for 16-bit indices.
    /// </summary>
    /// <exception cref="ArgumentException">A part does not validate.</exception>
    public static Mesh Combine(ReadOnlySpan<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "Combined")
    {
        int vertexCount = 0, indexCount = 0;
        bool anyNormals = false, anyUv = false, anyUv1 = false, anyUv2 = false, anyColors = false;
        foreach (var (mesh, _) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            if (mesh.Validate() is { } problem)
            {
                throw new ArgumentException($"mesh '{mesh.Name}' cannot be combined: {problem}", nameof(parts));
            }
            vertexCount += mesh.VertexCount;
            indexCount += mesh.indices.Length;
            anyNormals |= mesh.normals.Length > 0;
            anyUv |= mesh.uv.Length > 0;
            anyUv1 |= mesh.uv1.Length > 0;
            anyUv2 |= mesh.uv2.Length > 0;
            anyColors |= mesh.colors.Length > 0;
        }
        var vertices = new Vector3[vertexCount];
        var normals = anyNormals ? new Vector3[vertexCount] : [];
        var uv = anyUv ? new Vector2[vertexCount] : [];
        var uv1 = anyUv1 ? new Vector2[vertexCount] : [];
        var uv2 = anyUv2 ? new Vector2[vertexCount] : [];
        var colors = anyColors ? new Color[vertexCount] : [];
        var indices = new int[indexCount];
        int v = 0, k = 0;
        foreach (var (mesh, transform) in parts)
        {
            Matrix4x4.Invert(transform, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var n = mesh.VertexCount;
            var ownNormals = mesh.normals.Length == n ? mesh.normals : null;
            for (var i = 0; i < n; i++)
            {
                vertices[v + i] = Vector3.Transform(mesh.vertices[i], transform);
                if (anyNormals)
                {
                    var normal = ownNormals is null ? Vector3.UnitY : Vector3.TransformNormal(ownNormals[i], normalMatrix);
                    normals[v + i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                }
                if (anyUv && mesh.uv.Length == n)
                {
                    uv[v + i] = mesh.uv[i];
                }
                if (anyUv1 && mesh.uv1.Length == n)
                {
                    uv1[v + i] = mesh.uv1[i];
                }
                if (anyUv2 && mesh.uv2.Length == n)
                {
                    uv2[v + i] = mesh.uv2[i];
                }
                if (anyColors)
                {
                    colors[v + i] = mesh.colors.Length == n ? mesh.colors[i] : Color.White;
                }
            }
            foreach (var index in mesh.indices)
            {
                indices[k++] = index + v;
            }
            v += n;
        }
        return new Mesh(name)
        {
            Vertices = vertices,
            Normals = normals,
            Uv = uv,
            Uv1 = uv1,
            Uv2 = uv2,
            Colors = colors,
            Indices = indices,
        };
    }

    private void Replace<T>(ref T[] field, T[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        field = value;
        Version++;
    }
}
