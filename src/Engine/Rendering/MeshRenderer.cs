using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's world pose, once per material slot, for the cameras whose
/// culling mask holds the object's layer. Materials are shared with every renderer that holds them;
/// per-renderer changes go into a property block or into a copy (<see cref="GetMaterialCopy"/>). Main thread only.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] sharedMaterials = [null];
    private bool[] copied = [false];
    private MaterialPropertyBlock?[] slotBlocks = [null];

    public Mesh? Mesh { get; set; }

    /// <summary>The material of the first slot, shared with every renderer that holds the same one.</summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
            {
                SetSharedMaterials([value]);
                return;
            }
            sharedMaterials[0] = value;
            copied[0] = false;
        }
    }

    /// <summary>How many material slots the renderer has; each slot draws the mesh once with its material.</summary>
    public int MaterialCount => sharedMaterials.Length;

    /// <summary>Values over the materials' for this renderer only (for instance "_BaseColor"), in every slot without a block of its own.</summary>
    public MaterialPropertyBlock? PropertyBlock { get; set; }

    /// <summary>
    /// A promise that this renderer stays where it is, with the same mesh, materials and layer, and without property
    /// blocks: it is then drawn as part of one mesh with the other static renderers of its material nearby. Breaking
    /// the promise is allowed but costly: the renderers around it are combined again before the next frame draws.
    /// Main thread.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// For a mesh whose faces are all one-sided and look the same way (the windows of one side of the buildings): that
    /// way, in world space. A camera that stands behind all of them (behind its world bounds, seen along this
    /// direction) would only meet their backs, which are culled anyway, so the mesh is not drawn for it; its vertices
    /// cost the drawing thread as much as faces it shows. Zero (the default): drawn from every side.
    /// </summary>
    public Vector3 FacesToward { get; set; }

    /// <summary>What static batching knows of this renderer; null while it is not static or not seen yet.</summary>
    internal BatchMembership? Batching { get; set; }

    /// <summary>Drawn as part of a combined mesh right now, not on its own.</summary>
    internal bool InStaticBatch => Batching is { Batches.Count: > 0 } membership && membership.Batches[0].Mesh is not null;

    internal bool HasAnyPropertyBlock
    {
        get
        {
            if (PropertyBlock is not null)
            {
                return true;
            }
            foreach (var block in slotBlocks)
            {
                if (block is not null)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Number of the frame (counted by <see cref="RenderContext.RenderedFrames"/> from 0) in which some camera last drew it.</summary>
    internal int LastDrawnFrame { get; set; } = -1;

    /// <summary>True when some camera drew it in the last frame drawn.</summary>
    public bool IsVisible => Owner is RenderContext context && LastDrawnFrame >= 0 && LastDrawnFrame == context.RenderedFrames - 1;

    /// <summary>The colour the first slot is drawn with: the property block's base colour, else the material's.</summary>
    public Color EffectiveColor => EffectiveColorOf(0);

    /// <summary>The world-space box around the mesh as placed now.</summary>
    public Bounds WorldBounds => BoundsUnder(Transform.LocalToWorldMatrix);

    /// <summary>The materials of the slots, as shared (a copy of the array; the materials themselves are not copied).</summary>
    public Material?[] GetSharedMaterials() => (Material?[])sharedMaterials.Clone();

    /// <summary>Sets the slots and their materials; copies made for the old slots are let go.</summary>
    public void SetSharedMaterials(ReadOnlySpan<Material?> materials)
    {
        sharedMaterials = materials.ToArray();
        copied = new bool[sharedMaterials.Length];
        Array.Resize(ref slotBlocks, sharedMaterials.Length);
    }

    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)sharedMaterials.Length ? sharedMaterials[slot] : null;

    /// <summary>
    /// This renderer's own copy of the slot's material, made on first use (later calls return the same
    /// copy): changing it changes this renderer only. Null for a slot without a material.
    /// </summary>
    public Material? GetMaterialCopy(int slot = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)slot, (uint)sharedMaterials.Length, nameof(slot));
        if (sharedMaterials[slot] is not { } shared)
        {
            return null;
        }
        if (!copied[slot])
        {
            sharedMaterials[slot] = new Material(shared) { Name = shared.Name + " (copy)" };
            copied[slot] = true;
        }
        return sharedMaterials[slot];
    }

    /// <summary>A block for one slot only, over <see cref="PropertyBlock"/>; null takes it away.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int slot)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)slot, (uint)sharedMaterials.Length, nameof(slot));
        slotBlocks[slot] = block;
    }

    public MaterialPropertyBlock? GetPropertyBlock(int slot) =>
        (uint)slot < (uint)slotBlocks.Length && slotBlocks[slot] is { } own ? own : PropertyBlock;

    /// <summary>The colour a slot is drawn with: its property block's base colour, else its material's.</summary>
    public Color EffectiveColorOf(int slot)
    {
        if (GetPropertyBlock(slot) is { } block && block.TryGetColor(Material.BaseColorProperty, out var color))
        {
            return color;
        }
        return GetSharedMaterial(slot)?.Color ?? Color.White;
    }

    internal Bounds BoundsUnder(Matrix4x4 world)
    {
        if (Mesh is null)
        {
            return new Bounds(world.Translation, Vector3.Zero);
        }
        return TransformBounds(Mesh.Bounds, world);
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 world)
    {
        var center = Vector3.Transform(local.Center, world);
        var e = local.Extents;
        // Extents of the box after the linear part of the matrix, axis by axis.
        var extents = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new Bounds(center, extents * 2);
    }

    private protected override HostSystem OwnerIn(EngineHost host) => RenderContext.For(host);

}
