using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>
/// Our meshes as uploaded raylib meshes, in parts of at most 65535 vertices (raylib's indices are
/// 16-bit). A mesh is uploaded once and again only when its version changes; copies not drawn for a
/// while are freed, so meshes that are dropped do not hold GPU memory. Main thread, window open.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>Meshes that failed to validate, with the version that failed: a changed mesh is tried again.</summary>
    private readonly Dictionary<Mesh, int> rejected = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, or null when it cannot be drawn (logged once).</summary>
    public RlMesh[]? Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                entry.LastUsed = frame;
                return entry.Parts;
            }
            // A mesh rebuilt every frame (a skinned body, a ribbon, a deforming surface) usually keeps its shape:
            // its buffers are written over where they are instead of being freed and made again.
            if (SkinnedUpload.TryUpdateInPlace(mesh, entry.Parts) || TryRefill(entry, mesh))
            {
                entry.Version = mesh.Version;
                entry.LastUsed = frame;
                return entry.Parts;
            }
            Unload(entry);
            entries.Remove(mesh);
        }
        if (rejected.TryGetValue(mesh, out var rejectedVersion))
        {
            if (rejectedVersion == mesh.Version)
            {
                return null;
            }
            rejected.Remove(mesh);
        }
        IReadOnlyList<MeshPart> parts;
        try
        {
            parts = MeshSplitter.Split(mesh);
        }
        catch (ArgumentException e)
        {
            // Reported once; drawing goes on without it.
            rejected[mesh] = mesh.Version;
            Log.Error("[Render] " + e.Message);
            return null;
        }
        var uploaded = new List<RlMesh>(parts.Count);
        foreach (var part in parts)
        {
            if (part.Indices.Length >= 3)
            {
                uploaded.Add(Upload(part));
            }
        }
        entry = new Entry(mesh.Version, uploaded.ToArray()) { LastUsed = frame };
        entries[mesh] = entry;
        return entry.Parts;
    }

    /// <summary>Once a frame: frees the copies of meshes not drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }
        stale.Clear();
        foreach (var pair in entries)
        {
            if (frame - pair.Value.LastUsed > EvictAfterFrames)
            {
                stale.Add(pair.Key);
            }
        }
        foreach (var mesh in stale)
        {
            Unload(entries[mesh]);
            entries.Remove(mesh);
        }
        // Old verdicts would keep dropped meshes alive.
        if (stale.Count > 0)
        {
            rejected.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Unload(entry);
        }
        entries.Clear();
    }

    private static unsafe RlMesh Upload(MeshPart part)
    {
        var mesh = new RlMesh(part.Vertices.Length, part.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Fill(ref mesh, part);
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Copies a part's attributes into the CPU arrays of a raylib mesh of its size.</summary>
    private static unsafe void Fill(ref RlMesh mesh, MeshPart part)
    {
        var n = part.Vertices.Length;
        part.Vertices.AsSpan().CopyTo(new Span<Vector3>(mesh.Vertices, n));
        part.Normals.AsSpan().CopyTo(new Span<Vector3>(mesh.Normals, n));
        part.Uv.AsSpan().CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        part.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, part.Indices.Length));
        var colors = new Span<byte>(mesh.Colors, n * 4);
        for (var i = 0; i < n; i++)
        {
            var (r, g, b, a) = part.Colors[i].ToBytes();
            colors[i * 4] = r;
            colors[i * 4 + 1] = g;
            colors[i * 4 + 2] = b;
            colors[i * 4 + 3] = a;
        }
    }

    /// <summary>Copies a changed mesh into its uploaded parts when it splits into parts of the same sizes.</summary>
    private static unsafe bool TryRefill(Entry entry, Mesh mesh)
    {
        IReadOnlyList<MeshPart> parts;
        try
        {
            parts = MeshSplitter.Split(mesh);
        }
        catch (ArgumentException)
        {
            return false;
        }
        var drawn = 0;
        foreach (var part in parts)
        {
            if (part.Indices.Length < 3)
            {
                continue;
            }
            if (drawn >= entry.Parts.Length || entry.Parts[drawn].VertexCount != part.Vertices.Length || entry.Parts[drawn].TriangleCount * 3 != part.Indices.Length)
            {
                return false;
            }
            drawn++;
        }
        if (drawn != entry.Parts.Length)
        {
            return false;
        }
        var i = 0;
        foreach (var part in parts)
        {
            if (part.Indices.Length < 3)
            {
                continue;
            }
            var gpu = entry.Parts[i++];
            Fill(ref gpu, part);
            var n = part.Vertices.Length;
            UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * sizeof(Vector3), 0);
            UpdateMeshBuffer(gpu, 1, gpu.TexCoords, n * sizeof(Vector2), 0);
            UpdateMeshBuffer(gpu, 2, gpu.Normals, n * sizeof(Vector3), 0);
            UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
            UpdateMeshBuffer(gpu, 6, gpu.Indices, part.Indices.Length * sizeof(ushort), 0);
        }
        return true;
    }

    private static void Unload(Entry entry)
    {
        foreach (var part in entry.Parts)
        {
            UnloadMesh(part);
        }
    }

    private sealed class Entry(int version, RlMesh[] parts)
    {
        public int Version { get; set; } = version;

        public RlMesh[] Parts { get; } = parts;

        public int LastUsed { get; set; }
    }
}
