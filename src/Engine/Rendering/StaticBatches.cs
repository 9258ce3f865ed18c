using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// The static renderers of one host combined into few meshes: one per material, layer and square of ground
/// (<see cref="CellSize"/> metres a side, so that a camera still leaves out what is far off screen). A camera
/// then draws each combined mesh once instead of each renderer. A renderer that moves, changes its mesh,
/// materials, layer or property blocks, or goes, has its squares combined again before the next camera draws.
/// Main thread of the host.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Edge of the square of ground whose static renderers of one material become one mesh.</summary>
    public const float CellSize = 24f;

    private readonly Dictionary<Key, Batch> byKey = new();
    private readonly List<Batch> batches = new();
    private readonly List<MeshRenderer> tracked = new();
    private readonly List<(Mesh Mesh, Matrix4x4 Transform)> parts = new();
    private int updatedFrame = int.MinValue;
    private bool anyDirty;

    /// <summary>The combined meshes, rebuilt as of the last <see cref="Update"/>.</summary>
    public IReadOnlyList<Batch> All => batches;

    /// <summary>Renderers drawn as part of a combined mesh right now.</summary>
    public int BatchedRendererCount { get; private set; }

    /// <summary>
    /// Looks at every static renderer once per frame (the first camera that draws calls it) and combines again
    /// the squares where one changed.
    /// </summary>
    public void Update(RenderContext context, int frameNumber)
    {
        if (frameNumber == updatedFrame)
        {
            return;
        }
        updatedFrame = frameNumber;
        var renderers = context.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var state = renderer.Batching;
            if (!renderer.IsStatic)
            {
                if (state is not null)
                {
                    Leave(renderer, state);
                }
                continue;
            }
            if (state is not null && state.Matches(renderer))
            {
                state.SeenFrame = frameNumber;
                continue;
            }
            state ??= new BatchMembership();
            if (renderer.Batching is null)
            {
                renderer.Batching = state;
                tracked.Add(renderer);
            }
            Leave(renderer, state, keepTracked: true);
            state.Remember(renderer);
            state.SeenFrame = frameNumber;
            if (Eligible(renderer))
            {
                Join(renderer, state);
            }
        }

        // Renderers that left the context (disabled, destroyed) leave their squares too.
        for (var i = tracked.Count - 1; i >= 0; i--)
        {
            var renderer = tracked[i];
            if (renderer.Batching is { } state && state.SeenFrame != frameNumber)
            {
                Leave(renderer, state);
            }
        }

        if (anyDirty)
        {
            anyDirty = false;
            Rebuild();
        }
    }

    /// <summary>Takes a renderer out of whatever it was combined into (it is going away or no longer static).</summary>
    public void Forget(MeshRenderer renderer)
    {
        if (renderer.Batching is { } state)
        {
            Leave(renderer, state);
        }
    }

    // A renderer whose look is its materials' alone and whose triangles keep their winding when placed.
    private static bool Eligible(MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed || renderer.Mesh is not { TriangleCount: > 0 } mesh
            || renderer.HasAnyPropertyBlock || mesh.Validate() is not null)
        {
            return false;
        }
        var world = renderer.Transform.LocalToWorldMatrix;
        return world.GetDeterminant() > 1e-12f;
    }

    private void Join(MeshRenderer renderer, BatchMembership state)
    {
        var bounds = renderer.WorldBounds;
        var cellX = (int)MathF.Floor(bounds.Center.X / CellSize);
        var cellZ = (int)MathF.Floor(bounds.Center.Z / CellSize);
        var layer = renderer.GameObject.Layer;
        for (var slot = 0; slot < renderer.MaterialCount; slot++)
        {
            if (renderer.GetSharedMaterial(slot) is not { } material)
            {
                continue;
            }
            var key = new Key(material, layer, cellX, cellZ);
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch(material, layer) { CellX = cellX, CellZ = cellZ };
                byKey.Add(key, batch);
                batches.Add(batch);
            }
            batch.Members.Add(renderer);
            batch.Dirty = true;
            state.Batches.Add(batch);
        }
        if (state.Batches.Count > 0)
        {
            BatchedRendererCount++;
            anyDirty = true;
        }
    }

    private void Leave(MeshRenderer renderer, BatchMembership state, bool keepTracked = false)
    {
        if (state.Batches.Count > 0)
        {
            BatchedRendererCount--;
            foreach (var batch in state.Batches)
            {
                batch.Members.Remove(renderer);
                batch.Dirty = true;
            }
            state.Batches.Clear();
            anyDirty = true;
        }
        if (!keepTracked)
        {
            renderer.Batching = null;
            tracked.Remove(renderer);
        }
    }

    private void Rebuild()
    {
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            if (!batch.Dirty)
            {
                continue;
            }
            batch.Dirty = false;
            if (batch.Members.Count == 0)
            {
                byKey.Remove(new Key(batch.Material, batch.Layer, batch.CellX, batch.CellZ));
                batches.RemoveAt(i);
                continue;
            }
            parts.Clear();
            foreach (var member in batch.Members)
            {
                parts.Add((member.Mesh!, member.Transform.LocalToWorldMatrix));
            }
            try
            {
                batch.Mesh = Mesh.Combine(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts), "Static " + batch.Material.Name);
                batch.Bounds = batch.Mesh.Bounds;
            }
            catch (ArgumentException e)
            {
                // Members were checked as they joined; one changed under us. It is drawn without the rest.
                Log.Warning("[Render] static meshes of " + batch.Material.Name + " not combined: " + e.Message);
                batch.Mesh = null;
            }
            parts.Clear();
        }
    }

    private readonly record struct Key(Material Material, int Layer, int CellX, int CellZ);

    /// <summary>One combined mesh: the static renderers of one material and layer in one square.</summary>
    internal sealed class Batch(Material material, int layer)
    {
        public Material Material { get; } = material;

        public int Layer { get; } = layer;

        public int CellX { get; init; }

        public int CellZ { get; init; }

        public List<MeshRenderer> Members { get; } = new();

        /// <summary>The members' meshes in world space; null until built, or when they could not be combined.</summary>
        public Mesh? Mesh { get; set; }

        public Bounds Bounds { get; set; }

        public bool Dirty { get; set; }
    }
}
