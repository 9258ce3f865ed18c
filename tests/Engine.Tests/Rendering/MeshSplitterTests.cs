/*
 * Checks that MeshSplitter.Split cuts a mesh into parts within a vertex limit without losing,
 * repeating or reordering triangles, fills in missing attributes, and refuses invalid meshes. The
 * splitting tests hand their result to AssertSameTriangles, which maps the parts' local indices
 * back through SourceVertices and rebuilds the mesh's index list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshSplitterTests
{
    /// <summary>
    /// Three is the smallest limit that can still hold a triangle.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(64)]
    [InlineData(1000)]
    public void EveryTriangleSurvivesInOrderAndNoPartIsTooBig(int limit)
    {
        var mesh = MeshBuilder.Sphere(1, 12, 16);
        // Colours derived from positions differ across the sphere, so a colour copied from the
        // wrong vertex is noticed.
        mesh.Colors = mesh.Vertices.Select(v => new Color(v.X, v.Y, v.Z)).ToArray();
        var parts = MeshSplitter.Split(mesh, limit);
        AssertSameTriangles(mesh, parts, limit);
    }

    [Fact]
    public void AMeshBeyondSixteenBitIndicesIsSplitWithoutLosingATriangle()
    {
        var mesh = MeshBuilder.Plane(10, 10, 300, 300);
        // Guards the premise: at or below 65,535 vertices the test would not exercise the
        // sixteen-bit limit.
        Assert.True(mesh.VertexCount > ushort.MaxValue);
        var parts = MeshSplitter.Split(mesh);
        Assert.True(parts.Count >= 2);
        AssertSameTriangles(mesh, parts, MeshSplitter.MaxVerticesPerPart);
    }

    [Fact]
    public void ASmallMeshIsOnePartWithTheSameIndices()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var part = Assert.Single(MeshSplitter.Split(mesh));
        Assert.Equal(mesh.Indices, part.Indices.Select(i => (int)i));
        Assert.Equal(mesh.Vertices, part.Vertices);
    }

    [Fact]
    public void MissingAttributesAreFilledIn()
    {
        var mesh = new Mesh("bare")
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)],
            Indices = [0, 1, 2],
        };
        var part = Assert.Single(MeshSplitter.Split(mesh));
        Assert.All(part.Colors, c => Assert.Equal(Color.White, c));
        // cross((0,0,1), (1,0,0)) is +Y: the clockwise face seen from above.
        Assert.All(part.Normals, n => VectorAssert.Near(Vector3.UnitY, n, 1e-5f));
        Assert.Equal(3, part.Uv.Length);
    }

    [Fact]
    public void AnInvalidMeshIsRefusedWithItsName()
    {
        // Index 2 is one past the end of two vertices.
        var mesh = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.One], Indices = [0, 1, 2] };
        var error = Assert.Throws<ArgumentException>(() => MeshSplitter.Split(mesh));
        Assert.Contains("broken", error.Message);
    }

    /// <summary>
    /// The mesh must have normals, as they are read for each vertex, while colours may be absent.
    /// </summary>
    private static void AssertSameTriangles(Mesh mesh, IReadOnlyList<MeshPart> parts, int limit)
    {
        var rebuilt = new List<int>();
        foreach (var part in parts)
        {
            // The lower bound of 1 rules out empty parts.
            Assert.InRange(part.Vertices.Length, 1, limit);
            Assert.Equal(part.Vertices.Length, part.SourceVertices.Length);
            for (var i = 0; i < part.Vertices.Length; i++)
            {
                var source = part.SourceVertices[i];
                Assert.Equal(mesh.Vertices[source], part.Vertices[i]);
                Assert.Equal(mesh.Normals[source], part.Normals[i]);
                if (mesh.Colors.Length > 0)
                {
                    Assert.Equal(mesh.Colors[source], part.Colors[i]);
                }
            }
            foreach (var index in part.Indices)
            {
                Assert.True(index < part.Vertices.Length);
                rebuilt.Add(part.SourceVertices[index]);
            }
        }
        // Comparing whole lists in order also catches a flipped triangle, since its corners would
        // come out in another sequence.
        Assert.Equal(mesh.Indices, rebuilt);
    }
}
