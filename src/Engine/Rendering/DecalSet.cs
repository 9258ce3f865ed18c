using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// The marks on surfaces of one host, oldest first, at most <see cref="MaxCount"/>: a new mark beyond the
/// cap takes the place of the oldest. A mark is a flat quad on a surface's plane (<see cref="Place"/>) or
/// projected: the triangles of the meshes inside its box, cut to the box and textured from above
/// (<see cref="Project"/>), so it lies on kerbs, bumps and slopes instead of floating over or sinking into
/// them. Marks age with the frame time and are drawn by every camera that sees their layer, just off the
/// surface so they never fight it for depth. Main thread.
/// </summary>
public sealed class DecalSet
{
    /// <summary>How far above the surface a mark is drawn, in metres.</summary>
    public const float SurfaceOffset = 0.015f;

    /// <summary>The most triangles a projected mark takes from the meshes under it; over finer meshes it covers what fits.</summary>
    public const int MaxProjectedTriangles = 1024;

    /// <summary>
    /// Angles in degrees between a surface's normal and a projected mark's: up to the first the surface takes the
    /// mark fully, from there it fades, and past the second (the wall beside a splat on the pavement, the
    /// underside of a kerb) it stays bare.
    /// </summary>
    public const float AngleFadeStart = 60f;

    /// <inheritdoc cref="AngleFadeStart"/>
    public const float AngleFadeEnd = 85f;

    private static readonly float CosFadeStart = MathF.Cos(AngleFadeStart * (MathF.PI / 180f));
    private static readonly float CosFadeEnd = MathF.Cos(AngleFadeEnd * (MathF.PI / 180f));

    private readonly List<Decal> live = new();
    private readonly Stack<Decal> pool = new();
    private readonly RenderContext? owner;
    private readonly Vector3[] clipIn = new Vector3[16];
    private readonly Vector3[] clipOut = new Vector3[16];
    private int maxCount = 40;

    /// <summary>A set of its own; projected marks find their meshes in the current host.</summary>
    public DecalSet()
    {
    }

    internal DecalSet(RenderContext owner)
    {
        this.owner = owner;
    }

    /// <summary>The most marks alive at once (1 or more).</summary>
    public int MaxCount
    {
        get => maxCount;
        set
        {
            maxCount = Math.Max(1, value);
            while (live.Count > maxCount)
            {
                Retire(0);
            }
        }
    }

    public int Count => live.Count;

    /// <summary>The live marks, oldest first.</summary>
    public IReadOnlyList<Decal> Live => live;

    /// <summary>
    /// Lays a mark at <paramref name="point"/> on a surface facing <paramref name="normal"/> (a zero normal
    /// counts as flat ground), its length along <paramref name="along"/> (any direction; its part along the
    /// normal is dropped), <paramref name="size"/> long and wide. Sizes and times that are not positive
    /// finite numbers are refused with one "[Render]" line and null.
    /// </summary>
    public Decal? Place(Vector3 point, Vector3 normal, Vector3 along, Vector2 size, Material material, Color color, float life = 5f, float fade = 1.5f, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!(size.X > 0 && size.Y > 0 && float.IsFinite(size.X) && float.IsFinite(size.Y)) || !(life > 0 && float.IsFinite(life)) || !(fade >= 0 && float.IsFinite(fade))
            || !float.IsFinite(point.X + point.Y + point.Z))
        {
            Log.Error($"[Render] decal refused: size {size.X}x{size.Y}, life {life}, fade {fade} at {point}");
            return null;
        }
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var a = along - n * Vector3.Dot(along, n);
        if (a.LengthSquared() < 1e-8f)
        {
            // Any direction on the surface will do: take one from a world axis that is not the normal.
            a = Vector3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        if (live.Count >= maxCount)
        {
            Retire(0);
        }
        var decal = pool.Count > 0 ? pool.Pop() : new Decal();
        decal.Position = point;
        decal.Normal = n;
        decal.Along = Vector3.Normalize(a);
        decal.Size = size;
        decal.Material = material;
        decal.Color = color;
        decal.Life = life;
        decal.Fade = MathF.Min(fade, life);
        decal.Age = 0;
        decal.Layer = layer;
        decal.Depth = 0;
        decal.ClearTriangles();
        decal.IsAlive = true;
        live.Add(decal);
        return decal;
    }

    /// <summary>
    /// Lays a mark where <paramref name="ray"/> first meets a collider of <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>, its length along the ray's travel over the surface; null when it meets none.
    /// </summary>
    public Decal? PlaceUnderRay(Ray ray, float maxDistance, int layerMask, Vector2 size, Material material, Color color, float life = 5f, float fade = 1.5f)
    {
        if (!Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, layerMask))
        {
            return null;
        }
        var layer = hit.Collider is { } collider ? collider.GameObject.Layer : 0;
        return Place(hit.Point, hit.Normal, ray.Direction, size, material, color, life, fade, layer);
    }

    /// <summary>
    /// Projects a mark onto the meshes of <paramref name="receiverMask"/>'s layers inside its box: centred on
    /// <paramref name="point"/>, <paramref name="size"/> long (along <paramref name="along"/>) and wide across
    /// the surface, <paramref name="depth"/> deep along <paramref name="normal"/> (half above the point, half
    /// below). Surfaces turned from the normal fade out and those turned away are left out (see <see cref="AngleFadeStart"/>). Where no
    /// mesh lies in the box the mark is laid flat as <see cref="Place"/> lays it. Bad sizes, times or depth are
    /// refused with one "[Render]" line and null.
    /// </summary>
    public Decal? Project(Vector3 point, Vector3 normal, Vector3 along, Vector2 size, float depth, Material material, Color color, float life = 5f, float fade = 1.5f,
        int receiverMask = ~0, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!(depth > 0 && float.IsFinite(depth)))
        {
            Log.Error($"[Render] decal refused: projection depth {depth} at {point}");
            return null;
        }
        var decal = Place(point, normal, along, size, material, color, life, fade, layer);
        if (decal is null)
        {
            return null;
        }
        decal.Depth = depth;
        Cover(decal, receiverMask);
        return decal;
    }

    /// <summary>
    /// Projects a mark where <paramref name="ray"/> first meets a collider of <paramref name="layerMask"/> within
    /// <paramref name="maxDistance"/>, facing the surface it met, its length along the ray's travel; onto the
    /// meshes of <paramref name="receiverMask"/> (see <see cref="Project"/>). Null when the ray meets nothing.
    /// </summary>
    public Decal? ProjectUnderRay(Ray ray, float maxDistance, int layerMask, Vector2 size, float depth, Material material, Color color, float life = 5f, float fade = 1.5f,
        int receiverMask = ~0)
    {
        if (!Engine.Physics.Physics.Raycast(ray.Origin, ray.Direction, out var hit, maxDistance, layerMask))
        {
            return null;
        }
        var layer = hit.Collider is { } collider ? collider.GameObject.Layer : 0;
        return Project(hit.Point, hit.Normal, ray.Direction, size, depth, material, color, life, fade, receiverMask, layer);
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        while (live.Count > 0)
        {
            Retire(live.Count - 1);
        }
    }

    /// <summary>Ages every mark by <paramref name="dt"/> seconds and removes those whose life ended.</summary>
    public void Advance(float dt)
    {
        if (!(dt > 0))
        {
            return;
        }
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var decal = live[i];
            decal.Age += dt;
            if (decal.Age >= decal.Life)
            {
                Retire(i);
            }
        }
    }

    internal void AddQuads(QuadSink sink, int cullingMask)
    {
        foreach (var decal in live)
        {
            if ((cullingMask & (1 << decal.Layer)) == 0)
            {
                continue;
            }
            var alpha = decal.Alpha;
            if (alpha <= 0)
            {
                continue;
            }
            if (decal.IsProjected)
            {
                AddProjected(sink, decal, alpha);
                continue;
            }
            var center = decal.Position + decal.Normal * SurfaceOffset;
            var along = decal.Along * (decal.Size.X * 0.5f);
            var across = Vector3.Cross(decal.Normal, decal.Along) * (decal.Size.Y * 0.5f);
            var c = Tint(decal, alpha);
            sink.Use(decal.Material, decal.Material.MainTexture, -1);
            sink.Quad(center - along - across, center + along - across, center + along + across, center - along + across, c);
        }
    }

    private static Color Tint(Decal decal, float alpha)
    {
        var m = decal.Material.Color;
        var c = decal.Color;
        return new Color(c.R * m.R, c.G * m.G, c.B * m.B, c.A * alpha * m.A);
    }

    private static void AddProjected(QuadSink sink, Decal decal, float alpha)
    {
        var tint = Tint(decal, alpha);
        sink.Use(decal.Material, decal.Material.MainTexture, -1);
        var p = decal.ProjectedPositions;
        var uv = decal.ProjectedUvs;
        var strengths = decal.ProjectedStrengths;
        for (var i = 0; i + 2 < p.Length; i += 3)
        {
            var c = tint;
            c.A *= strengths[i / 3];
            // A triangle as a quad whose last corner repeats its third: the batch draws quads only.
            sink.Quad(p[i], p[i + 1], p[i + 2], p[i + 2], uv[i], uv[i + 1], uv[i + 2], uv[i + 2], c, c, c, c);
        }
    }

    /// <summary>Cuts the triangles of the receiving meshes that face the mark to its box and keeps them with it.</summary>
    private void Cover(Decal decal, int receiverMask)
    {
        var context = owner ?? (RenderContext.HasCurrent ? RenderContext.Current : null);
        if (context is null)
        {
            return;
        }
        Vector3 n = decal.Normal, a = decal.Along, b = Vector3.Cross(n, a), c = decal.Position;
        var half = new Vector3(decal.Size.X * 0.5f, decal.Size.Y * 0.5f, decal.Depth * 0.5f);
        var reach = Vector3.Abs(a) * half.X + Vector3.Abs(b) * half.Y + Vector3.Abs(n) * half.Z;
        var box = new Bounds(c, reach * 2);
        foreach (var renderer in context.Renderers)
        {
            if (!renderer.IsActiveAndEnabled || renderer.IsDestroyed || renderer.Mesh is not { } mesh || (receiverMask & (1 << renderer.GameObject.Layer)) == 0)
            {
                continue;
            }
            var world = renderer.Transform.LocalToWorldMatrix;
            if (!renderer.BoundsUnder(world).Intersects(box) || mesh.Validate() is not null)
            {
                continue;
            }
            // A mirroring transform turns the winding, and with it which side a triangle faces.
            var flip = world.GetDeterminant() < 0 ? -1f : 1f;
            // The box in the mesh's own space, to pass over the triangles far from it before placing any.
            var (localMin, localMax) = LocalBox(world, c, a * half.X, b * half.Y, n * half.Z);
            var vertices = mesh.Vertices;
            var indices = mesh.Indices;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                Vector3 l0 = vertices[indices[t]], l1 = vertices[indices[t + 1]], l2 = vertices[indices[t + 2]];
                var high = Vector3.Max(Vector3.Max(l0, l1), l2);
                var low = Vector3.Min(Vector3.Min(l0, l1), l2);
                if (high.X < localMin.X || high.Y < localMin.Y || high.Z < localMin.Z || low.X > localMax.X || low.Y > localMax.Y || low.Z > localMax.Z)
                {
                    continue;
                }
                var p0 = Vector3.Transform(l0, world);
                var p1 = Vector3.Transform(l1, world);
                var p2 = Vector3.Transform(l2, world);
                var face = Vector3.Cross(p1 - p0, p2 - p0) * flip;
                var area = face.Length();
                if (area < 1e-10f)
                {
                    continue;
                }
                face /= area;
                var facing = Vector3.Dot(face, n);
                if (facing <= CosFadeEnd)
                {
                    continue;
                }
                var strength = facing >= CosFadeStart ? 1f : AngleStrength(facing);
                clipIn[0] = Local(p0 - c, a, b, n);
                clipIn[1] = Local(p1 - c, a, b, n);
                clipIn[2] = Local(p2 - c, a, b, n);
                var count = ClipToBox(half);
                if (count < 3)
                {
                    continue;
                }
                var lift = face * SurfaceOffset;
                var w0 = World(clipIn[0], c, a, b, n) + lift;
                var uv0 = Uv(clipIn[0], decal.Size);
                for (var k = 1; k + 1 < count; k++)
                {
                    if (decal.TriangleCount >= MaxProjectedTriangles)
                    {
                        return;
                    }
                    var w1 = World(clipIn[k], c, a, b, n) + lift;
                    var w2 = World(clipIn[k + 1], c, a, b, n) + lift;
                    // Slivers the cut leaves along the box's faces draw nothing.
                    if (Vector3.Cross(w1 - w0, w2 - w0).LengthSquared() < 1e-14f)
                    {
                        continue;
                    }
                    decal.AddTriangle(w0, w1, w2, uv0, Uv(clipIn[k], decal.Size), Uv(clipIn[k + 1], decal.Size), strength);
                }
            }
        }
    }

    /// <summary>The box around the decal's box (centre <paramref name="c"/>, half axes x, y, z) in the space <paramref name="world"/> places a mesh from.</summary>
    private static (Vector3 Min, Vector3 Max) LocalBox(Matrix4x4 world, Vector3 c, Vector3 x, Vector3 y, Vector3 z)
    {
        if (!Matrix4x4.Invert(world, out var inverse))
        {
            return (new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = c + ((i & 1) == 0 ? -x : x) + ((i & 2) == 0 ? -y : y) + ((i & 4) == 0 ? -z : z);
            var local = Vector3.Transform(corner, inverse);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        return (min, max);
    }

    /// <summary>How much of the mark a surface at this cosine to its normal takes, between the fade angles.</summary>
    private static float AngleStrength(float facing)
    {
        var angle = MathF.Acos(Math.Clamp(facing, -1f, 1f)) * (180f / MathF.PI);
        return MathX.Clamp01((AngleFadeEnd - angle) / (AngleFadeEnd - AngleFadeStart));
    }

    private static Vector3 Local(Vector3 d, Vector3 a, Vector3 b, Vector3 n) => new(Vector3.Dot(d, a), Vector3.Dot(d, b), Vector3.Dot(d, n));

    private static Vector3 World(Vector3 l, Vector3 c, Vector3 a, Vector3 b, Vector3 n) => c + a * l.X + b * l.Y + n * l.Z;

    private static Vector2 Uv(Vector3 l, Vector2 size) => new(l.X / size.X + 0.5f, l.Y / size.Y + 0.5f);

    /// <summary>Cuts the triangle in <see cref="clipIn"/> (decal space) by the six faces of the box; the polygon left is in <see cref="clipIn"/>.</summary>
    private int ClipToBox(Vector3 half)
    {
        var count = 3;
        for (var axis = 0; axis < 3 && count >= 3; axis++)
        {
            var limit = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            count = ClipPlane(clipIn, count, clipOut, axis, 1f, limit);
            count = ClipPlane(clipOut, count, clipIn, axis, -1f, limit);
        }
        return count;
    }

    /// <summary>Keeps the part of the polygon where sign · coordinate ≤ limit (one pass of Sutherland–Hodgman).</summary>
    private static int ClipPlane(Vector3[] input, int count, Vector3[] output, int axis, float sign, float limit)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var current = input[i];
            var previous = input[i == 0 ? count - 1 : i - 1];
            var dc = sign * current[axis] - limit;
            var dp = sign * previous[axis] - limit;
            if (dc <= 0)
            {
                if (dp > 0)
                {
                    output[kept++] = Vector3.Lerp(previous, current, dp / (dp - dc));
                }
                output[kept++] = current;
            }
            else if (dp <= 0)
            {
                output[kept++] = Vector3.Lerp(previous, current, dp / (dp - dc));
            }
        }
        return kept;
    }

    private void Retire(int index)
    {
        var decal = live[index];
        live.RemoveAt(index);
        decal.IsAlive = false;
        pool.Push(decal);
    }
}
