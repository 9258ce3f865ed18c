/*
 * Checks the mesh that PathMaker builds along the splines of a SplineContainer. Path puts both
 * components on one object, a test sets the fields it cares about, and BuildPathMesh turns them
 * into BuiltMesh. Field changes show only after another build, so the settings come first and the
 * mesh is read again afterwards. Width and fade rules are also evaluated directly, without a mesh.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>The ribbon path: strips per spline, columns, fades and fields along the path, snapping onto the ground.</summary>
public sealed class PathMakerTests
{
    private static PathMaker Path(params Spline[] splines)
    {
        var obj = new GameObject("path");
        var container = obj.AddComponent<SplineContainer>();
        container.Splines.AddRange(splines);
        var maker = obj.AddComponent<PathMaker>();
        maker.spline = container;
        return maker;
    }

    private static Spline Straight(float length) => new([Vector3.Zero, new Vector3(0, 0, length)]);

    [Fact]
    public void ASplineShorterThanItsOffsetsGivesNothingAndTheOthersAreBuilt()
    {
        using var test = new TestHost();
        var maker = Path(Straight(1.5f), Straight(10f));
        maker.startOffset = 1f;
        maker.endOffset = 1f;
        maker.BuildPathMesh();
        // The first spline is 1.5 long, less than its offsets of 1 + 1, and adds no vertices. The
        // second gives 10 + 2 = 12 rings of two vertices, 24 in all; the count follows the full
        // length of 10, though the strip spans only z 1 to 9.
        var rings = (int)MathF.Floor(10f) + 2;
        Assert.Equal(rings * 2, maker.BuiltMesh!.VertexCount);
        Assert.Equal(1f, maker.BuiltMesh.Vertices.Min(v => v.Z), 3);
        Assert.Equal(9f, maker.BuiltMesh.Vertices.Max(v => v.Z), 3);
    }

    /// <summary>
    /// Columns are segments plus one, with at least one segment, so 0 and 1 both give the two
    /// edges.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    public void WidthSegmentsGiveColumnsAcross(int segments, int columns)
    {
        using var test = new TestHost();
        var maker = Path(Straight(4f));
        maker.widthSegments = segments;
        maker.BuildPathMesh();
        Assert.Equal(columns, maker.Columns);
        Assert.Equal((4 + 2) * columns, maker.BuiltMesh!.VertexCount);
        // Six rings leave five gaps, each with two triangles per segment: four segments give 5 * 4
        // * 2 = 40 triangles from 30 vertices.
        Assert.Equal(5 * (columns - 1) * 2, maker.BuiltMesh.TriangleCount);
        Assert.Equal(-1f, maker.BuiltMesh.Vertices.Min(v => v.X), 3);
        Assert.Equal(1f, maker.BuiltMesh.Vertices.Max(v => v.X), 3);
    }

    [Fact]
    public void WithoutFadesTheColoursAreThePathColourAndFadesThinTheEnds()
    {
        using var test = new TestHost();
        var maker = Path(Straight(10f));
        var gold = new Color(1f, 0.8f, 0.2f, 0.9f);
        maker.Color = PathMaker.ColorField.Constant(gold);
        maker.BuildPathMesh();
        Assert.All(maker.BuiltMesh!.Colors, c => Assert.Equal(gold, c));

        maker.startFade = 2f;
        maker.endFade = 4f;
        maker.BuildPathMesh();
        var colors = maker.BuiltMesh!.Colors;
        Assert.Equal(0f, colors[0].A, 4);
        Assert.Equal(0f, colors[^1].A, 4);
        // Alpha is scaled by the distance to an end over that end's fade length, up to 1. At 5 of
        // 10 both fades are complete; at 1 the start gives 1 / 2 of 0.9, and at 9 the end gives 1
        // / 4 of 0.9.
        Assert.Equal(0.9f, maker.FadeAtEnds(gold, 5f, 10f).A, 4);
        Assert.Equal(0.45f, maker.FadeAtEnds(gold, 1f, 10f).A, 4);
        Assert.Equal(0.225f, maker.FadeAtEnds(gold, 9f, 10f).A, 4);
    }

    [Fact]
    public void AWidthFromBothEndsNarrowsBothEndsAlike()
    {
        // Type 2 reads the curve at the distance to the nearer end divided by size. At 0 that is
        // 0.2; at 10 of 20 it is 10 / 5, past the curve's last key, which holds 1.
        var width = new PathMaker.FloatField { type = 2, size = 5f, curve = new Curve((0f, 0.2f), (1f, 1f)) };
        for (var d = 0f; d <= 5f; d += 0.5f)
        {
            Assert.Equal(width.Evaluate(d, 20f), width.Evaluate(20f - d, 20f), 5);
        }
        Assert.Equal(0.2f, width.Evaluate(0, 20f), 5);
        Assert.Equal(1f, width.Evaluate(10f, 20f), 5);
        // Type 1 reads the curve at the share of the whole length, 5 / 10 = 0.5, halfway between 0
        // and 2.
        var along = new PathMaker.FloatField { type = 1, curve = new Curve((0f, 0f), (1f, 2f)) };
        Assert.Equal(1f, along.Evaluate(5f, 10f), 5);
        // A type without a rule of its own falls back to the plain value.
        Assert.Equal(7f, new PathMaker.FloatField { type = 9, value = 7f }.Evaluate(3f, 10f));
    }

    [Fact]
    public void TheStripIsSnappedOntoTheGroundLayerAndLifted()
    {
        using var test = new TestHost();
        var ground = new GameObject("ground") { Layer = 8 };
        ground.Transform.Position = new Vector3(0, 0.5f, 5f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        test.Step(0.02);
        var maker = Path(Straight(6f));
        // The field is a bit mask, so layer 8 is given as a shifted bit and not as the number 8.
        maker.physicsLayer = 1 << 8;
        maker.gnerateCollider = true;
        maker.BuildPathMesh();
        // The box is 1 high and centred at 0.5, so its top is at 1; the strip lies 0.1 above that.
        Assert.All(maker.BuiltMesh!.Vertices, v => Assert.Equal(1.1f, v.Y, 3));
        Assert.Equal(maker.BuiltMesh.TriangleCount, maker.GetComponent<MeshCollider>()!.TriangleCount);
    }

    [Fact]
    public void APathObjectAwayFromTheOriginKeepsItsStripOnTheSpline()
    {
        using var test = new TestHost();
        var maker = Path(Straight(4f));
        maker.Transform.Position = new Vector3(10, 0, 0);
        maker.BuildPathMesh();
        // The strip is in the object's space: drawn at the object, not twice moved.
        Assert.Equal(-1f, maker.BuiltMesh!.Vertices.Min(v => v.X), 3);
        // With no ground under it the strip still gets the lift of 0.1 above the spline.
        Assert.Equal(0.1f, maker.BuiltMesh.Vertices[0].Y, 3);
    }
}
