using System.Numerics;
using Engine.Animation;
using Engine.Core;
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
    private byte[] colorStaging = [];
    private Vector4[] uv2Staging = [];
    private int frame;

    public int Count => entries.Count;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, or null when it cannot be drawn (logged once).</summary>
    public RlMesh[]? Get(Mesh mesh)
    {
        IReadOnlyList<MeshPart>? changed = null;
        // A body the shader skins carries its bones' ids and weights; one skinned on the CPU does not need them.
        var boned = SkinnedUpload.BonesFor(mesh);
        if (entries.TryGetValue(mesh, out var entry) && entry.Boned != (boned is not null))
        {
            Unload(entry);
            entries.Remove(mesh);
            entry = null;
        }
        if (entry is not null)
        {
            if (entry.Version == mesh.Version)
            {
                entry.LastUsed = frame;
                return entry.Parts;
            }
            // A mesh rebuilt every frame (a skinned body, a ribbon, a deforming surface) usually keeps its shape:
            // its buffers are written over where they are instead of being freed and made again.
            if (SkinnedUpload.TryUpdateInPlace(mesh, entry.Parts) || TryRefill(entry, mesh, out changed))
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
            parts = changed ?? MeshSplitter.Split(mesh);
        }
        catch (ArgumentException e)
        {
            // Reported once; drawing goes on without it.
            rejected[mesh] = mesh.Version;
            Log.Error("[Render] " + e.Message);
            return null;
        }
        // A mesh said to be dynamic, or one that changed once (likely to change again), goes into buffers meant for
        // rewriting, and its CPU parts are kept to be refilled in place.
        var dynamic = mesh.IsDynamic || changed is not null;
        if (boned is not null && (parts.Count != 1 || parts[0].Vertices.Length != boned.Length))
        {
            // Cut into parts, the vertices no longer match their weights; the caller draws it as it stands.
            boned = null;
        }
        var uploaded = new List<RlMesh>(parts.Count);
        foreach (var part in parts)
        {
            if (part.Indices.Length >= 3)
            {
                uploaded.Add(Upload(part, dynamic, boned));
            }
        }
        entry = new Entry(mesh.Version, uploaded.ToArray()) { LastUsed = frame, Cpu = dynamic ? parts : null, Boned = boned is not null };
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

    /// <summary>Whether the uploaded copy of <paramref name="mesh"/> carries bone ids and weights for the skinning shader.</summary>
    public bool HasBones(Mesh mesh) => entries.TryGetValue(mesh, out var entry) && entry.Boned;

    private static unsafe RlMesh Upload(MeshPart part, bool dynamic, BoneWeight4[]? bones)
    {
        var mesh = new RlMesh(part.Vertices.Length, part.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        // raylib's mesh has two texture coordinate channels: the second carries uv1, and uv2 rides in the
        // tangent channel (x, y; our shaders do no normal mapping, so the channel is free). Each is sent only
        // for meshes that have it; without it the shader reads zeros.
        if (part.Uv1.Length > 0)
        {
            mesh.AllocTexCoords2();
        }
        if (part.Uv2.Length > 0)
        {
            mesh.AllocTangents();
        }
        Fill(ref mesh, part);
        if (bones is not null)
        {
            SkinnedUpload.FillBones(ref mesh, bones);
        }
        UploadMesh(ref mesh, dynamic);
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
        WriteColors(part.Colors, new Span<byte>(mesh.Colors, n * 4));
        if (mesh.TexCoords2 != null && part.Uv1.Length == n)
        {
            part.Uv1.AsSpan().CopyTo(new Span<Vector2>(mesh.TexCoords2, n));
        }
        if (mesh.Tangents != null && part.Uv2.Length == n)
        {
            WriteUv2(part.Uv2, new Span<Vector4>(mesh.Tangents, n));
        }
    }

    private static void WriteColors(ReadOnlySpan<Color> colors, Span<byte> into)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            into[i * 4] = r;
            into[i * 4 + 1] = g;
            into[i * 4 + 2] = b;
            into[i * 4 + 3] = a;
        }
    }

    private static void WriteUv2(ReadOnlySpan<Vector2> uv2, Span<Vector4> into)
    {
        for (var i = 0; i < uv2.Length; i++)
        {
            into[i] = new Vector4(uv2[i], 0, 0);
        }
    }

    /// <summary>
    /// Writes a changed mesh over its uploaded parts when it still fits them (the same part sizes and
    /// channels). The CPU parts kept from its last change are refilled in place and sent buffer by buffer,
    /// so a mesh changed every frame allocates nothing; the first change splits it once.
    /// <paramref name="split"/> is the fresh split when one was made and did not fit, for the caller to upload.
    /// </summary>
    private unsafe bool TryRefill(Entry entry, Mesh mesh, out IReadOnlyList<MeshPart>? split)
    {
        split = null;
        var parts = entry.Cpu;
        if (parts is null || !MeshSplitter.TryRefill(mesh, parts))
        {
            try
            {
                parts = MeshSplitter.Split(mesh);
            }
            catch (ArgumentException)
            {
                return false;
            }
            if (!Fits(entry, parts))
            {
                split = parts;
                return false;
            }
            entry.Cpu = parts;
        }
        var i = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (part.Indices.Length < 3)
            {
                continue;
            }
            Send(entry.Parts[i++], part);
        }
        return true;
    }

    private static bool Fits(Entry entry, IReadOnlyList<MeshPart> parts)
    {
        var drawn = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            var part = parts[p];
            if (part.Indices.Length < 3)
            {
                continue;
            }
            if (drawn >= entry.Parts.Length)
            {
                return false;
            }
            var gpu = entry.Parts[drawn];
            if (gpu.VertexCount != part.Vertices.Length || gpu.TriangleCount * 3 != part.Indices.Length)
            {
                return false;
            }
            unsafe
            {
                if ((gpu.TexCoords2 != null) != (part.Uv1.Length > 0) || (gpu.Tangents != null) != (part.Uv2.Length > 0))
                {
                    return false;
                }
            }
            drawn++;
        }
        return drawn == entry.Parts.Length;
    }

    /// <summary>Sends a part's arrays into the GPU buffers of its uploaded mesh (colours and uv2 through reused staging).</summary>
    private unsafe void Send(RlMesh gpu, MeshPart part)
    {
        var n = part.Vertices.Length;
        // Buffers in raylib's upload layout: 0 positions, 1 uv, 2 normals, 3 colours, 4 tangents (our uv2), 5 uv1, 6 indices.
        UpdateMeshBuffer<Vector3>(gpu, 0, part.Vertices, 0);
        UpdateMeshBuffer<Vector2>(gpu, 1, part.Uv, 0);
        UpdateMeshBuffer<Vector3>(gpu, 2, part.Normals, 0);
        if (colorStaging.Length < n * 4)
        {
            colorStaging = new byte[Math.Max(n * 4, colorStaging.Length * 2)];
        }
        WriteColors(part.Colors, colorStaging);
        UpdateMeshBuffer<byte>(gpu, 3, colorStaging.AsSpan(0, n * 4), 0);
        if (gpu.Tangents != null && part.Uv2.Length == n)
        {
            if (uv2Staging.Length < n)
            {
                uv2Staging = new Vector4[Math.Max(n, uv2Staging.Length * 2)];
            }
            WriteUv2(part.Uv2, uv2Staging);
            UpdateMeshBuffer<Vector4>(gpu, 4, uv2Staging.AsSpan(0, n), 0);
        }
        if (gpu.TexCoords2 != null && part.Uv1.Length == n)
        {
            UpdateMeshBuffer<Vector2>(gpu, 5, part.Uv1, 0);
        }
        UpdateMeshBuffer<ushort>(gpu, 6, part.Indices, 0);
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

        /// <summary>The CPU parts of a mesh that has changed since its upload, refilled at each change; null for a mesh never changed.</summary>
        public IReadOnlyList<MeshPart>? Cpu { get; set; }

        /// <summary>Uploaded with bone ids and weights, for the skinning shader.</summary>
        public bool Boned { get; init; }
    }
}
