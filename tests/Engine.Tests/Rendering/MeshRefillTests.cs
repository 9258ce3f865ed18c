/*
 * Checks that splitting a mesh carries its attributes into the parts, and that a changed mesh can
 * be written back into those same parts without allocating. Grid builds the mesh,
 * MeshSplitter.Split makes the parts, Wave changes vertices and colours in place, and TryRefill
 * copies them over or returns false when the shape no longer fits. AssertPartsMatch then compares
 * parts and mesh through SourceVertices, which maps a part's local vertex to its vertex in the
 * mesh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tests.Shared.Frames;

namespace Engine.Tests.Rendering;

/// <summary>The second and third texture coordinates reach the parts a backend uploads, and a changing mesh refills them in place.</summary>
public sealed class MeshRefillTests
{
    private static Mesh Grid(int cells, bool uv1 = true, bool uv2 = true)
    {
        var mesh = MeshBuilder.Plane(4, 4, cells, cells);
        var n = mesh.VertexCount;
        // The vertex number sits in X for the first set and in Y for the second, so swapped sets
        // or a wrongly mapped vertex show up as unequal values.
        mesh.Uv1 = uv1 ? Enumerable.Range(0, n).Select(i => new Vector2(i, 0.5f)).ToArray() : [];
        mesh.Uv2 = uv2 ? Enumerable.Range(0, n).Select(i => new Vector2(0.25f, i)).ToArray() : [];
        return mesh;
    }

    /// <summary>Moves every vertex up and back down in a wave, in place, as a dynamic mesh would each frame.</summary>
    private static void Wave(Mesh mesh, float t)
    {
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            v[i].Y = MathF.Sin(t + v[i].X);
        }
        var c = mesh.Colors;
        for (var i = 0; i < c.Length; i++)
        {
            c[i] = new Color(t % 1f, 0.5f, 1f);
        }
        // Writing into the arrays does not go through the mesh's property setters, so the change
        // has to be announced.
        mesh.MarkModified();
    }

    /// <summary>
    /// Holds for one part or many. An attribute the mesh lacks is compared with its default:
    /// computed smooth normals, white, or zero coordinates.
    /// </summary>
    private static void AssertPartsMatch(Mesh mesh, IReadOnlyList<MeshPart> parts)
    {
        var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : mesh.ComputeSmoothNormals();
        var k = 0;
        foreach (var part in parts)
        {
            for (var i = 0; i < part.SourceVertices.Length; i++)
            {
                var s = part.SourceVertices[i];
                Assert.Equal(mesh.Vertices[s], part.Vertices[i]);
                VectorAssert.Near(normals[s], part.Normals[i], 1e-5f);
                Assert.Equal(mesh.Colors.Length > 0 ? mesh.Colors[s] : Color.White, part.Colors[i]);
                Assert.Equal(mesh.Uv1.Length > 0 ? mesh.Uv1[s] : default, part.Uv1.Length > 0 ? part.Uv1[i] : default);
                Assert.Equal(mesh.Uv2.Length > 0 ? mesh.Uv2[s] : default, part.Uv2.Length > 0 ? part.Uv2[i] : default);
            }
            // k runs on across the parts, so their triangles laid end to end must give the mesh's
            // index list in its order. The count after the loop catches triangles missing at the
            // end.
            foreach (var local in part.Indices)
            {
                Assert.Equal(mesh.Indices[k++], part.SourceVertices[local]);
            }
        }
        Assert.Equal(mesh.Indices.Length, k);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void EachPartCarriesTheTextureCoordinateSetsTheMeshHas(bool uv1, bool uv2)
    {
        var mesh = Grid(8, uv1, uv2);
        foreach (var limit in new[] { MeshSplitter.MaxVerticesPerPart, 20 })
        {
            var parts = MeshSplitter.Split(mesh, limit);
            // A set the mesh has must be as long as the part's vertices, and one it lacks must
            // stay empty rather than be filled with zeros.
            Assert.All(parts, p => Assert.Equal((uv1 ? p.Vertices.Length : 0, uv2 ? p.Vertices.Length : 0), (p.Uv1.Length, p.Uv2.Length)));
            AssertPartsMatch(mesh, parts);
        }
    }

    [Theory]
    [InlineData(MeshSplitter.MaxVerticesPerPart)]
    [InlineData(30)]
    public void AChangedMeshOfTheSameShapeIsRefilledInPlace(int limit)
    {
        var mesh = Grid(8);
        mesh.Colors = new Color[mesh.VertexCount];
        var parts = MeshSplitter.Split(mesh, limit);
        // Confirms the premise of the two cases: a limit of 30 gives several parts, the default
        // limit just one.
        Assert.Equal(limit == 30, parts.Count > 1);
        var arrays = parts.Select(p => p.Vertices).ToArray();

        Wave(mesh, 1.3f);
        // Losing the normals does not count as a change of shape. The refill has to compute smooth
        // ones, which AssertPartsMatch works out separately.
        mesh.Normals = [];
        Assert.True(MeshSplitter.TryRefill(mesh, parts));
        AssertPartsMatch(mesh, parts);
        // xUnit compares nested arrays by content. Had the refill swapped in new arrays, the saved
        // ones would still hold the positions from before the wave and differ.
        Assert.Equal(arrays, parts.Select(p => p.Vertices).ToArray());
    }

    /// <summary>
    /// Each entry changes something the parts were sized or checked for. The text doubles as the
    /// failure message, and the index written in place needs MarkModified because no setter runs.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> Reshapes => new()
    {
        { "more vertices", m => m.Vertices = m.Vertices.Append(Vector3.Zero).ToArray() },
        { "uv1 dropped", m => m.Uv1 = [] },
        { "uv2 dropped", m => m.Uv2 = [] },
        { "fewer triangles", m => m.Indices = m.Indices[..^3] },
        { "bad index", m => { m.Indices[0] = 100_000; m.MarkModified(); } },
    };

    [Theory]
    [MemberData(nameof(Reshapes))]
    public void AMeshThatNoLongerFitsItsPartsIsNotRefilled(string change, Action<Mesh> reshape)
    {
        var mesh = Grid(6);
        var parts = MeshSplitter.Split(mesh);
        reshape(mesh);
        Assert.False(MeshSplitter.TryRefill(mesh, parts), change);
    }

    [Fact]
    public void SplitPartsWhoseTrianglesChangedAreNotRefilled()
    {
        var mesh = Grid(8);
        // Swapping two corners of the first triangle keeps all counts the same, so only a
        // comparison of the indices themselves can reveal that these parts are out of date.
        var parts = MeshSplitter.Split(mesh, 30);
        (mesh.Indices[0], mesh.Indices[1]) = (mesh.Indices[1], mesh.Indices[0]);
        mesh.MarkModified();
        Assert.False(MeshSplitter.TryRefill(mesh, parts));
        // One part holds every triangle however they change.
        var whole = MeshSplitter.Split(mesh);
        (mesh.Indices[3], mesh.Indices[4]) = (mesh.Indices[4], mesh.Indices[3]);
        Assert.True(MeshSplitter.TryRefill(mesh, whole));
        AssertPartsMatch(mesh, whole);
    }

    [Theory]
    [InlineData(MeshSplitter.MaxVerticesPerPart, true)]
    [InlineData(MeshSplitter.MaxVerticesPerPart, false)]
    [InlineData(40, false)]
    public void RefillingADynamicMeshEveryFrameAllocatesNothing(int limit, bool withNormals)
    {
        var mesh = Grid(16);
        mesh.Colors = new Color[mesh.VertexCount];
        if (!withNormals)
        {
            // Without normals, the refill has to compute them on each pass, and that must not
            // allocate either.
            mesh.Normals = [];
        }
        var parts = MeshSplitter.Split(mesh, limit);
        var t = 0f;
        void Frame()
        {
            for (var i = 0; i < 10; i++)
            {
                t += 0.1f;
                Wave(mesh, t);
                if (!MeshSplitter.TryRefill(mesh, parts))
                {
                    throw new InvalidOperationException("the mesh no longer fits its parts");
                }
            }
        }
        // One run ahead of the measurement keeps first-time allocations out of the count.
        Frame();
        Assert.Equal(0, AllocationRounds.Fewest(Frame));
        AssertPartsMatch(mesh, parts);
    }
}
