using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// One mark laid on a surface (a splat, a tyre mark), fully there until its last <see cref="Fade"/> seconds,
/// then fading out until its <see cref="Life"/> ends: either a quad on the surface's plane
/// (<see cref="DecalSet.Place"/>) or the pieces of the meshes under its box, cut out and textured from above
/// so that it follows kerbs, bumps and slopes (<see cref="DecalSet.Project"/>). Reused once gone. Main thread.
/// </summary>
public sealed class Decal
{
    private Vector3[] positions = [];
    private Vector2[] uvs = [];
    private float[] strengths = [];

    internal Decal()
    {
    }

    /// <summary>True when it was projected onto meshes, false for a flat quad.</summary>
    public bool IsProjected => TriangleCount > 0;

    /// <summary>Triangles of the meshes it covers (0 for a flat quad).</summary>
    public int TriangleCount { get; private set; }

    /// <summary>The corners of its triangles in world space, just off the surfaces, three a triangle.</summary>
    public ReadOnlySpan<Vector3> ProjectedPositions => positions.AsSpan(0, TriangleCount * 3);

    /// <summary>The texture coordinate of each corner: where it falls in the decal's box, seen from above (0..1).</summary>
    public ReadOnlySpan<Vector2> ProjectedUvs => uvs.AsSpan(0, TriangleCount * 3);

    /// <summary>How strongly each triangle takes the mark (0..1), by how far its surface turns from the mark's normal.</summary>
    public ReadOnlySpan<float> ProjectedStrengths => strengths.AsSpan(0, TriangleCount);

    internal void ClearTriangles() => TriangleCount = 0;

    internal void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, float strength)
    {
        var at = TriangleCount * 3;
        if (at + 3 > positions.Length)
        {
            // Kept with the decal when it is pooled, so a busy set stops growing.
            var size = Math.Max(48, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref strengths, size / 3);
        }
        strengths[TriangleCount] = strength;
        positions[at] = a;
        positions[at + 1] = b;
        positions[at + 2] = c;
        uvs[at] = uvA;
        uvs[at + 1] = uvB;
        uvs[at + 2] = uvC;
        TriangleCount++;
    }

    public Vector3 Position { get; internal set; }

    /// <summary>Unit normal of the surface it lies on.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Unit direction of its length along the surface.</summary>
    public Vector3 Along { get; internal set; }

    /// <summary>How far along the normal (half above, half below its point) a projected mark reaches, in metres; 0 for a flat one.</summary>
    public float Depth { get; internal set; }

    /// <summary>Length (along) and width in metres.</summary>
    public Vector2 Size { get; internal set; }

    public Material Material { get; internal set; } = null!;

    public Color Color { get; internal set; }

    /// <summary>Seconds from placing to removal.</summary>
    public float Life { get; internal set; }

    /// <summary>Seconds of fading before removal.</summary>
    public float Fade { get; internal set; }

    /// <summary>Seconds since it was placed.</summary>
    public float Age { get; internal set; }

    /// <summary>The layer of cameras that show it.</summary>
    public int Layer { get; internal set; }

    /// <summary>False once its life ended or a newer mark took its place.</summary>
    public bool IsAlive { get; internal set; }

    /// <summary>How opaque it is now: 1 until the fade starts, then down to 0.</summary>
    public float Alpha
    {
        get
        {
            if (!IsAlive)
            {
                return 0f;
            }
            var remaining = Life - Age;
            return Fade <= 0 ? (remaining > 0 ? 1f : 0f) : MathX.Clamp01(remaining / Fade);
        }
    }
}
