using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.Humanoid;

/// <summary>
/// Collects a skinned body from lofted rings and ellipsoids: positions, colours, cloth masks, bone weights and
/// triangles, each triangle turned to face outward from the shape it belongs to.
/// </summary>
internal sealed class SkinBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector2> masks = new();
    private readonly List<BoneWeight4> weights = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// One ring of a loft: its centre, its two radial axes with their radii, how its vertices are weighted, its colour,
    /// and which clothes it is (<see cref="HumanoidMesh.Top"/>, <see cref="HumanoidMesh.Bottom"/>; zero for bare skin).
    /// </summary>
    public readonly record struct Ring(Vector3 Center, Vector3 U, float RadiusU, Vector3 V, float RadiusV, BoneWeight4 Weight, Color Color, Vector2 Mask = default);

    /// <summary>
    /// Joins the rings into a tube of <paramref name="sides"/> sides, closed with a rounded cap at each end asked
    /// for. The rings go along the tube's axis in order.
    /// </summary>
    public void Loft(IReadOnlyList<Ring> rings, int sides, bool capStart, bool capEnd)
    {
        var first = vertices.Count;
        foreach (var ring in rings)
        {
            for (var s = 0; s < sides; s++)
            {
                var angle = s * MathF.Tau / sides;
                vertices.Add(ring.Center + ring.U * (MathF.Cos(angle) * ring.RadiusU) + ring.V * (MathF.Sin(angle) * ring.RadiusV));
                colors.Add(ring.Color);
                masks.Add(ring.Mask);
                weights.Add(ring.Weight);
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var axisA = rings[r].Center;
            var axisB = rings[r + 1].Center;
            for (var s = 0; s < sides; s++)
            {
                var a = first + r * sides + s;
                var b = first + r * sides + (s + 1) % sides;
                var c = a + sides;
                var d = b + sides;
                Triangle(a, c, b, (axisA + axisB) * 0.5f);
                Triangle(b, c, d, (axisA + axisB) * 0.5f);
            }
        }
        if (capStart)
        {
            Cap(rings[0], rings[1].Center, first, sides);
        }
        if (capEnd)
        {
            Cap(rings[^1], rings[^2].Center, first + (rings.Count - 1) * sides, sides);
        }
    }

    /// <summary>A straight limb part from <paramref name="a"/> to <paramref name="b"/>, blended into its neighbours at the joints.</summary>
    public void Limb(Vector3 a, Vector3 b, Vector2 radiusA, Vector2 radiusB, int bone, int parent, int child, Color color, int sides, bool capStart, bool capEnd, Color? endColor = null, Vector2 mask = default)
    {
        var (u, v) = Frame(b - a);
        var startWeight = parent >= 0 ? BoneWeight4.Pair(bone, parent, 0.5f) : BoneWeight4.Single(bone);
        var endWeight = child >= 0 ? BoneWeight4.Pair(bone, child, 0.5f) : BoneWeight4.Single(bone);
        var middle = (radiusA + radiusB) * 0.5f * 1.04f;
        Loft(
        [
            new Ring(a, u, radiusA.X, v, radiusA.Y, startWeight, color, mask),
            new Ring(Vector3.Lerp(a, b, 0.5f), u, middle.X, v, middle.Y, BoneWeight4.Single(bone), color, mask),
            new Ring(b, u, radiusB.X, v, radiusB.Y, endWeight, endColor ?? color, mask),
        ], sides, capStart, capEnd);
    }

    /// <summary>An ellipsoid moved by one bone, coloured per vertex by its direction from the centre.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int bone, int rings, int slices, Func<Vector3, Color> color)
    {
        var first = vertices.Count;
        for (var r = 0; r <= rings; r++)
        {
            var theta = r * MathF.PI / rings;
            for (var s = 0; s < slices; s++)
            {
                var phi = s * MathF.Tau / slices;
                var dir = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                vertices.Add(center + dir * radii);
                colors.Add(color(dir));
                masks.Add(Vector2.Zero);
                weights.Add(BoneWeight4.Single(bone));
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < slices; s++)
            {
                var a = first + r * slices + s;
                var b = first + r * slices + (s + 1) % slices;
                var c = a + slices;
                var d = b + slices;
                if (r > 0)
                {
                    Triangle(a, c, b, center);
                }
                if (r < rings - 1)
                {
                    Triangle(b, c, d, center);
                }
            }
        }
    }

    public SkinnedMesh Build(string name, string[] boneNames, Matrix4x4[] bindPoses)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Uv1 = masks.ToArray(),
            Indices = indices.ToArray(),
        };
        mesh.RecalculateNormals();
        return new SkinnedMesh(mesh, weights.ToArray(), boneNames, bindPoses);
    }

    /// <summary>Two unit axes at right angles to <paramref name="axis"/>: the first across the body where it can be.</summary>
    private static (Vector3 U, Vector3 V) Frame(Vector3 axis)
    {
        var d = Vector3.Normalize(axis);
        var across = MathF.Abs(d.X) > 0.7f ? Vector3.UnitZ : Vector3.UnitX;
        var u = Vector3.Normalize(across - Vector3.Dot(across, d) * d);
        var v = Vector3.Cross(d, u);
        return (u, v);
    }

    private void Cap(Ring ring, Vector3 inward, int firstOfRing, int sides)
    {
        var outward = ring.Center - inward;
        var length = outward.Length();
        var tipDirection = length > 1e-6f ? outward / length : Vector3.UnitY;
        var tip = vertices.Count;
        vertices.Add(ring.Center + tipDirection * (MathF.Min(ring.RadiusU, ring.RadiusV) * 0.7f));
        colors.Add(ring.Color);
        masks.Add(ring.Mask);
        weights.Add(ring.Weight);
        for (var s = 0; s < sides; s++)
        {
            Triangle(firstOfRing + s, firstOfRing + (s + 1) % sides, tip, inward);
        }
    }

    /// <summary>Adds the triangle wound so that its normal points away from <paramref name="inside"/>.</summary>
    private void Triangle(int a, int b, int c, Vector3 inside)
    {
        var pa = vertices[a];
        var n = Vector3.Cross(vertices[b] - pa, vertices[c] - pa);
        var centroid = (pa + vertices[b] + vertices[c]) / 3f;
        if (Vector3.Dot(n, centroid - inside) < 0f)
        {
            (b, c) = (c, b);
        }
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
