using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Procedural meshes centred on their local origin, with unit normals, texture coordinates and
/// clockwise front faces (see <see cref="Mesh"/>). Pure data; any thread.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given edge lengths: 24 vertices (hard edges), 12 triangles.</summary>
    public static Mesh Box(Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "box edges must be positive");
        }
        var h = size * 0.5f;
        var b = new Geometry(24, 36);
        // Each face is given by its outward normal and the directions that look right and up from outside.
        b.Quad(new Vector3(0, 0, -h.Z), Vector3.UnitX * h.X, Vector3.UnitY * h.Y, -Vector3.UnitZ);
        b.Quad(new Vector3(0, 0, h.Z), -Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ);
        b.Quad(new Vector3(h.X, 0, 0), Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX);
        b.Quad(new Vector3(-h.X, 0, 0), -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, -Vector3.UnitX);
        b.Quad(new Vector3(0, h.Y, 0), Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, Vector3.UnitY);
        b.Quad(new Vector3(0, -h.Y, 0), Vector3.UnitX * h.X, -Vector3.UnitZ * h.Z, -Vector3.UnitY);
        return b.ToMesh("Box");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, cut into a grid of cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        if (!(width > 0 && depth > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(width), "plane sides must be positive");
        }
        if (cellsX < 1 || cellsZ < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(cellsX), "a plane needs at least one cell each way");
        }
        var b = new Geometry((cellsX + 1) * (cellsZ + 1), cellsX * cellsZ * 6);
        for (var j = 0; j <= cellsZ; j++)
        {
            for (var i = 0; i <= cellsX; i++)
            {
                float u = (float)i / cellsX, v = (float)j / cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = cellsX + 1;
        for (var j = 0; j < cellsZ; j++)
        {
            for (var i = 0; i < cellsX; i++)
            {
                // Seen from above, +X is right and +Z is up.
                int bottomLeft = j * row + i, bottomRight = bottomLeft + 1;
                int topLeft = bottomLeft + row, topRight = topLeft + 1;
                b.Triangle(bottomLeft, topLeft, topRight);
                b.Triangle(bottomLeft, topRight, bottomRight);
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>A latitude-longitude sphere; <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int rings = 16, int slices = 24)
    {
        if (!(radius > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        }
        if (rings < 2 || slices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(rings), "a sphere needs at least 2 rings and 3 slices");
        }
        var profile = new List<ProfilePoint>(rings + 1);
        for (var k = 0; k <= rings; k++)
        {
            var theta = MathF.PI * k / rings;
            profile.Add(ProfilePoint.OnSphere(theta, radius, 0, (float)k / rings));
        }
        return Lathe("Sphere", profile, slices, null);
    }

    /// <summary>
    /// A capsule along Y: a cylinder of <paramref name="radius"/> closed by two half spheres, its total
    /// height (tip to tip) <paramref name="height"/>, never less than the diameter.
    /// </summary>
    public static Mesh Capsule(float radius, float height, int rings = 8, int slices = 24)
    {
        if (!(radius > 0) || !(height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "radius and height must be positive");
        }
        if (rings < 1 || slices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(rings), "a capsule needs at least 1 ring per half and 3 slices");
        }
        var half = MathF.Max(height, 2 * radius) * 0.5f - radius;
        var total = 2 * (half + radius);
        var profile = new List<ProfilePoint>(2 * rings + 2);
        for (var k = 0; k <= rings; k++)
        {
            var theta = MathF.PI * 0.5f * k / rings;
            var point = ProfilePoint.OnSphere(theta, radius, half, 0);
            profile.Add(point with { V = (half + radius - point.Y) / total });
        }
        for (var k = 0; k <= rings; k++)
        {
            var theta = MathF.PI * 0.5f * (1 + (float)k / rings);
            var point = ProfilePoint.OnSphere(theta, radius, -half, 0);
            profile.Add(point with { V = (half + radius - point.Y) / total });
        }
        return Lathe("Capsule", profile, slices, null);
    }

    /// <summary>A closed cylinder along Y of total height <paramref name="height"/>, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24)
    {
        if (!(radius > 0) || !(height > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "radius and height must be positive");
        }
        if (slices < 3)
        {
            throw new ArgumentOutOfRangeException(nameof(slices), slices, "a cylinder needs at least 3 slices");
        }
        var h = height * 0.5f;
        var profile = new List<ProfilePoint>
        {
            new(radius, h, new Vector2(1, 0), 0),
            new(radius, -h, new Vector2(1, 0), 1),
        };
        return Lathe("Cylinder", profile, slices, (radius, h));
    }

    /// <summary>
    /// Revolves a profile (top to bottom) around Y. A point with radius 0 is a pole and gets no
    /// degenerate triangles. Optional flat caps close the ends.
    /// </summary>
    private static Mesh Lathe(string name, List<ProfilePoint> profile, int slices, (float Radius, float HalfHeight)? caps)
    {
        var capVertices = caps is null ? 0 : 2 * (slices + 2);
        var b = new Geometry(profile.Count * (slices + 1) + capVertices, (profile.Count - 1) * slices * 6 + (caps is null ? 0 : slices * 6));
        foreach (var p in profile)
        {
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2 * MathF.PI * s / slices;
                float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
                var position = new Vector3(p.Radius * sin, p.Y, p.Radius * cos);
                var normal = Vector3.Normalize(new Vector3(p.Normal.X * sin, p.Normal.Y, p.Normal.X * cos));
                b.Vertex(position, normal, new Vector2((float)s / slices, 1 - p.V));
            }
        }
        var row = slices + 1;
        for (var k = 0; k + 1 < profile.Count; k++)
        {
            if (profile[k].Radius == profile[k + 1].Radius && profile[k].Y == profile[k + 1].Y)
            {
                // A band of no height (a capsule no longer than its diameter) would be all slivers.
                continue;
            }
            var topIsPole = profile[k].Radius <= 0;
            var bottomIsPole = profile[k + 1].Radius <= 0;
            for (var s = 0; s < slices; s++)
            {
                // Seen from outside, growing phi runs to the left.
                int topRight = k * row + s, topLeft = topRight + 1;
                int bottomRight = (k + 1) * row + s, bottomLeft = bottomRight + 1;
                if (!topIsPole)
                {
                    b.Triangle(bottomLeft, topLeft, topRight);
                }
                if (!bottomIsPole)
                {
                    b.Triangle(bottomLeft, topRight, bottomRight);
                }
            }
        }
        if (caps is { } c)
        {
            AddCap(b, c.Radius, c.HalfHeight, slices, top: true);
            AddCap(b, c.Radius, -c.HalfHeight, slices, top: false);
        }
        return b.ToMesh(name);
    }

    private static void AddCap(Geometry b, float radius, float y, int slices, bool top)
    {
        var normal = top ? Vector3.UnitY : -Vector3.UnitY;
        var center = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var first = -1;
        for (var s = 0; s <= slices; s++)
        {
            var phi = 2 * MathF.PI * s / slices;
            float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
            var index = b.Vertex(new Vector3(radius * sin, y, radius * cos), normal, new Vector2(0.5f + 0.5f * sin, 0.5f + 0.5f * cos));
            if (first < 0)
            {
                first = index;
            }
        }
        for (var s = 0; s < slices; s++)
        {
            // From above growing phi turns clockwise; from below it turns the other way.
            if (top)
            {
                b.Triangle(center, first + s, first + s + 1);
            }
            else
            {
                b.Triangle(center, first + s + 1, first + s);
            }
        }
    }

    /// <summary>A point of a lathe profile: distance from the axis, height, and the normal in (radial, up).</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal, float V)
    {
        public static ProfilePoint OnSphere(float theta, float radius, float centerY, float v)
        {
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            // Snap the poles so that they are recognised as such.
            if (MathF.Abs(sin) < 1e-6f)
            {
                sin = 0;
            }
            return new ProfilePoint(radius * sin, centerY + radius * cos, new Vector2(sin, cos), v);
        }
    }

    private sealed class Geometry(int vertexCapacity, int indexCapacity)
    {
        private readonly List<Vector3> positions = new(vertexCapacity);
        private readonly List<Vector3> normals = new(vertexCapacity);
        private readonly List<Vector2> uvs = new(vertexCapacity);
        private readonly List<int> indices = new(indexCapacity);

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>A rectangle around <paramref name="center"/>; right and up are half-extents seen from outside.</summary>
        public void Quad(Vector3 center, Vector3 right, Vector3 up, Vector3 normal)
        {
            var bottomLeft = Vertex(center - right - up, normal, new Vector2(0, 0));
            var topLeft = Vertex(center - right + up, normal, new Vector2(0, 1));
            var topRight = Vertex(center + right + up, normal, new Vector2(1, 1));
            var bottomRight = Vertex(center + right - up, normal, new Vector2(1, 0));
            Triangle(bottomLeft, topLeft, topRight);
            Triangle(bottomLeft, topRight, bottomRight);
        }

        public Mesh ToMesh(string name) => new(name)
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uv = uvs.ToArray(),
            Indices = indices.ToArray(),
        };
    }
}
