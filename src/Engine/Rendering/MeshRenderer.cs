using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a shared <see cref="Material"/> at its object's world pose, for the
/// cameras whose culling mask holds the object's layer. Main thread only.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private RenderContext? context;

    public Mesh? Mesh { get; set; }

    /// <summary>The material, shared with every renderer that holds the same one.</summary>
    public Material? Material { get; set; }

    /// <summary>Values over the material's for this renderer only (for instance "_BaseColor").</summary>
    public MaterialPropertyBlock? PropertyBlock { get; set; }

    /// <summary>Number of the frame (counted by <see cref="RenderContext.RenderedFrames"/> from 0) in which some camera last drew it.</summary>
    internal int LastDrawnFrame { get; set; } = -1;

    /// <summary>True when some camera drew it in the last frame drawn.</summary>
    public bool IsVisible => context is not null && LastDrawnFrame >= 0 && LastDrawnFrame == context.RenderedFrames - 1;

    /// <summary>The colour it is drawn with: the property block's base colour, else the material's.</summary>
    public Color EffectiveColor
    {
        get
        {
            if (PropertyBlock is { } block && block.TryGetColor(Material.BaseColorProperty, out var color))
            {
                return color;
            }
            return Material?.Color ?? Color.White;
        }
    }

    /// <summary>The world-space box around the mesh as placed now.</summary>
    public Bounds WorldBounds => BoundsUnder(Transform.LocalToWorldMatrix);

    internal Bounds BoundsUnder(Matrix4x4 world)
    {
        if (Mesh is null)
        {
            return new Bounds(world.Translation, Vector3.Zero);
        }
        var local = Mesh.Bounds;
        var center = Vector3.Transform(local.Center, world);
        var e = local.Extents;
        // Extents of the box after the linear part of the matrix, axis by axis.
        var extents = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return new Bounds(center, extents * 2);
    }

    protected override void OnEnable()
    {
        if (context is not null)
        {
            return;
        }
        context = RenderContext.For(GameObject.Host);
        context.Renderers.Add(this);
    }

    protected override void OnDisable()
    {
        if (context is not null)
        {
            RenderContext.Remove(context.Renderers, this);
            context = null;
        }
    }

    protected override void OnDestroy() => OnDisable();
}
