/*
 * Builds splines from knots and compares their length and sampled points with values that can be
 * worked out by hand.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Splines: their length, points read by the share of the length travelled, and the degenerate ones.</summary>
public sealed class SplineTests
{
    [Fact]
    public void AStraightSplineIsReadEvenlyAlongItsLength()
    {
        var spline = new Spline([Vector3.Zero, new Vector3(0, 0, 4), new Vector3(0, 0, 10)]);
        Assert.Equal(10f, spline.GetLength(), 2);
        Assert.Equal(0f, spline.EvaluatePosition(0).Z, 3);
        Assert.Equal(10f, spline.EvaluatePosition(1).Z, 3);
        for (var t = 0.1f; t < 1f; t += 0.1f)
        {
            // The knots are 4 and 6 apart, yet a tenth of the way must still be 1 unit, so t
            // measures distance and not knot intervals.
            Assert.Equal(10f * t, spline.EvaluatePosition(t).Z, 1);
        }
    }

    [Fact]
    public void ACurvedSplinePassesThroughItsKnotsAndIsLongerThanTheChord()
    {
        var knots = new[] { Vector3.Zero, new Vector3(5, 0, 5), new Vector3(10, 0, 0) };
        var spline = new Spline(knots);
        Assert.True(spline.GetLength() > Vector3.Distance(knots[0], knots[1]) + Vector3.Distance(knots[1], knots[2]) - 0.01f);
        // The path is a little over 14 units long, so 201 samples lie about 0.07 apart and one
        // must fall within 0.1 of the middle knot.
        var nearest = Enumerable.Range(0, 201).Select(i => Vector3.Distance(spline.EvaluatePosition(i / 200f), knots[1])).Min();
        Assert.True(nearest < 0.1f);
        // Replacing the knot flattens the curve, so a length measured before the change must not
        // be returned again.
        spline[1] = new Vector3(5, 0, 0);
        Assert.Equal(10f, spline.GetLength(), 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ASplineOfFewerThanTwoKnotsHasNoLength(int knots)
    {
        var spline = new Spline(Enumerable.Repeat(new Vector3(1, 2, 3), knots));
        Assert.Equal(0f, spline.GetLength());
        Assert.Equal(knots == 0 ? Vector3.Zero : new Vector3(1, 2, 3), spline.EvaluatePosition(float.NaN));
    }
}
