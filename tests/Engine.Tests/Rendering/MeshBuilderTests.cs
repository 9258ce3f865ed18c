/*
 * Checks the built-in mesh shapes for their counts, winding, normals, size and refusal of bad
 * arguments, and the Mesh members that validate, track changes and rebuild normals. Make builds
 * one fixed example of each shape, so the theories over shape names look at the same meshes and
 * their expected numbers belong to its arguments. Corners reads one triangle in index order, which
 * the facing checks depend on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "sphere", "capsule", "cylinder" };

    /// <summary>
    /// The plane is left out because it passes through its own centre: the face normal is at right
    /// angles to each centroid there, and the product tested would be 0.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "capsule", "cylinder" };

    /// <summary>
    /// The box and the plane have a different length on each axis, so a builder that swapped two
    /// axes would fail the size check. Changing an argument here means changing the expected counts
    /// and sizes below.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4)),
        "plane" => MeshBuilder.Plane(2, 3, 4, 5),
        "sphere" => MeshBuilder.Sphere(1.5f, 8, 12),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 4, 12),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The box has four vertices for each of its 6 faces, so that each face has its own normals.
    /// The plane of 4 by 5 cells has 5 * 6 = 30 vertices and 4 * 5 * 2 = 40 triangles.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 12)]
    [InlineData("plane", 30, 40)]
    // (rings + 1) rows of (slices + 1); the two pole bands have one triangle per slice.
    [InlineData("sphere", 9 * 13, 2 * 12 * 7)]
    // Two half spheres of 4 bands each plus the band between them; the poles again one triangle per slice.
    [InlineData("capsule", 10 * 13, 2 * 12 * 9 - 2 * 12)]
    // Side: 2 rows of 13; caps: centre and 13 rim vertices each.
    [InlineData("cylinder", 2 * 13 + 2 * 14, 2 * 12 + 2 * 12)]
    public void CountsFollowTheSubdivision(string shape, int vertices, int triangles)
    {
        var mesh = Make(shape);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void MeshesAreValidWithUnitNormalsAndNoDegenerateTriangles(string shape)
    {
        var mesh = Make(shape);
        // Validate returns null for a sound mesh and otherwise a message that says what is wrong.
        Assert.Null(mesh.Validate());
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            // The length of the cross product is twice the triangle's area. It drops to zero when
            // two corners meet, as they would at the poles of a sphere if its end bands were built
            // from full quads.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f, $"{shape}: triangle {t / 3} is degenerate");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FrontFacesWindClockwiseSoTheirNormalAgreesWithTheVertexNormals(string shape)
    {
        var mesh = Make(shape);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // The three vertex normals are added up because on a round shape none of them equals
            // the face normal, while their sum points to the same side.
            var vertexNormals = mesh.Normals[mesh.Indices[t]] + mesh.Normals[mesh.Indices[t + 1]] + mesh.Normals[mesh.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0, $"{shape}: triangle {t / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesFaceAwayFromTheirCentre(string shape)
    {
        var mesh = Make(shape);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            var face = Vector3.Cross(b - a, c - a);
            // The centroid serves as the outward direction. That holds because these shapes are
            // convex and centred on the origin.
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {t / 3} faces the centre");
        }
    }

    [Theory]
    [InlineData("box", 2, 3, 4)]
    [InlineData("plane", 2, 0, 3)]
    [InlineData("sphere", 3, 3, 3)]
    [InlineData("capsule", 1, 2, 1)]
    [InlineData("cylinder", 1, 2, 1)]
    public void MeshesAreCentredAndSizedAsAsked(string shape, float x, float y, float z)
    {
        // Radii show up doubled: the sphere of radius 1.5 is 3 wide. The capsule's height of 2
        // includes its round ends, and the plane has no height at all.
        var bounds = Make(shape).Bounds;
        VectorAssert.Near(Vector3.Zero, bounds.Center, 1e-4f);
        // Round shapes touch their box on the axes only where a vertex lies; slices of 12 put vertices there.
        VectorAssert.Near(new Vector3(x, y, z), bounds.Size, 1e-4f);
    }

    [Fact]
    public void CapsuleNeverShorterThanItsDiameter()
    {
        // A radius of 1 needs a height of at least 2 for the two half spheres, so the 0.5 asked
        // for is raised to 2 instead of being refused.
        var mesh = MeshBuilder.Capsule(1f, 0.5f);
        Assert.Equal(2f, mesh.Bounds.Size.Y, 3);
        Assert.Null(mesh.Validate());
    }

    [Theory]
    [InlineData("box")]
    [InlineData("plane")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void BadSizesAreRefused(string shape)
    {
        // Each shape gets one bad argument: a side of zero, no cells in one direction, NaN, a
        // negative radius, or two slices, which enclose no area. ThrowsAny also accepts types
        // derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => shape switch
        {
            "box" => MeshBuilder.Box(new Vector3(1, 0, 1)),
            "plane" => MeshBuilder.Plane(1, 1, 0, 1),
            "sphere" => MeshBuilder.Sphere(float.NaN),
            "capsule" => MeshBuilder.Capsule(-1, 2),
            _ => MeshBuilder.Cylinder(1, 1, 2),
        });
    }

    [Fact]
    public void ValidateNamesWhatIsWrong()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        // The box has 24 vertices, so 23 is the last valid index and 24 the first one outside.
        mesh.Indices = [0, 1, 24];
        Assert.Contains("outside", mesh.Validate());
        mesh.Indices = [0, 1];
        Assert.Contains("whole number", mesh.Validate());
        // The indices are made valid again, so that the single colour for 24 vertices is the one
        // thing left to report.
        mesh.Indices = [0, 1, 2];
        mesh.Colors = [Color.White];
        Assert.Contains("colours", mesh.Validate());
    }

    [Fact]
    public void ChangesRaiseTheVersionAndRefreshTheBounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var version = mesh.Version;
        // Reading the bounds before the change gives a cached box the chance to go stale, which
        // the last check would then reveal.
        Assert.Equal(1f, mesh.Bounds.Size.X, 4);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            mesh.Vertices[i] *= 2;
        }
        // The loop writes into the vertex array itself, without going through a setter of the
        // mesh, so the mesh has to be told that its data changed.
        mesh.MarkModified();
        Assert.True(mesh.Version > version);
        Assert.Equal(2f, mesh.Bounds.Size.X, 4);
    }

    [Fact]
    public void RecalculatedNormalsOfAFlatGridPointUp()
    {
        var mesh = MeshBuilder.Plane(4, 4, 3, 3);
        // The builder's normals are removed first, so the result has to come from the triangles.
        mesh.Normals = [];
        mesh.RecalculateNormals();
        foreach (var n in mesh.Normals)
        {
            VectorAssert.Near(Vector3.UnitY, n, 1e-5f);
        }
    }

    /// <summary>
    /// Here t is the position of a triangle's first index, a multiple of 3, and not the triangle's
    /// number; the messages above divide by 3 for that. The corners must keep index order, since
    /// swapping two would flip each face normal.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C) Corners(Mesh mesh, int t) =>
        (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
}
