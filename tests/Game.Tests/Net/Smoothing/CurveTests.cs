/*
 * Checks the sample curves that smoothing reads: values kept in time order in a ring of 32 and
 * blended between neighbours on lookup. Most tests fill a FloatCurve through the Curve helper and
 * then compare its key count, time span and evaluated values. The rotation tests also call the
 * quaternion interpolator directly, since its sign handling and normalising are easier to see
 * without a curve around it.
 */
using System.Numerics;
using Zyvel.GameNetwork.General.Core;

namespace Game.Tests.Net.Smoothing;

/// <summary>The fixed ring of samples: ordering, capacity, lookups and the rotation blend.</summary>
public sealed class CurveTests
{
    /// <summary>
    /// Each value is ten times its time, so the expected result of a lookup between samples is
    /// simply ten times the time asked for.
    /// </summary>
    private static FloatCurve Curve(params float[] times)
    {
        var c = new FloatCurve();
        foreach (var t in times)
        {
            c.AddValue(t, t * 10);
        }

        return c;
    }

    [Fact]
    public void EmptyCurvesEvaluateToTheirDefaultAndSpanNothing()
    {
        Assert.Equal(0f, new FloatCurve().Evaluate(3));
        Assert.Equal(7f, new FloatCurve(7f).Evaluate(3));
        Assert.Equal(Vector3.Zero, new Vector3DataCurve().Evaluate(1));
        Assert.Equal(Quaternion.Identity, new QuaternionDataCurve().Evaluate(1));
        var c = new FloatCurve();
        Assert.Equal((0f, 0f, 0), (c.MinTime, c.MaxTime, c.Keys));
    }

    /// <summary>
    /// With samples 1→10 and 2→20, time 1.25 gives 10 + 0.25 × 10 = 12.5, while times 0 and 5 hold
    /// the nearest end instead of extrapolating.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 15f)]
    [InlineData(0f, 10f)]
    [InlineData(5f, 20f)]
    [InlineData(1f, 10f)]
    [InlineData(1.25f, 12.5f)]
    public void BetweenTwoSamplesTheValueBlendsAndOutsideItHolds(float at, float expected)
    {
        var c = Curve(1, 2);
        Assert.Equal(expected, c.Evaluate(at), 4);
    }

    [Fact]
    public void ASampleAtAHeldTimeReplacesTheValue()
    {
        var c = Curve(1, 2);
        c.AddValue(2, 99);
        Assert.Equal(2, c.Keys);
        Assert.Equal(99f, c.Evaluate(2));
    }

    /// <summary>
    /// The 33rd append pushes out time 1, so the span becomes 2 to 33 and a lookup before it holds
    /// the value 20 of the new oldest sample.
    /// </summary>
    [Fact]
    public void ThirtyThreeAppendsKeepTheNewestThirtyTwo()
    {
        var c = Curve(Enumerable.Range(1, 33).Select(i => (float)i).ToArray());
        Assert.Equal(32, c.Keys);
        Assert.Equal(2f, c.MinTime);
        Assert.Equal(33f, c.MaxTime);
        Assert.Equal(20f, c.Evaluate(0));
        Assert.Equal(175f, c.Evaluate(17.5f), 3);
    }

    [Fact]
    public void AFullCurveRefusesASampleOlderThanAllAndTakesOneBetweenTheOldestTwo()
    {
        var c = Curve(Enumerable.Range(1, 32).Select(i => (float)i).ToArray());
        // A full ring has no room for a sample older than all it holds, so this one is dropped and
        // the start stays at time 1.
        c.AddValue(0.5f, -1);
        Assert.Equal((32, 1f), (c.Keys, c.MinTime));
        Assert.Equal(10f, c.Evaluate(0));

        // This one is newer than the oldest, so time 1 gives way and 1.5 becomes the start. Time
        // 1.75 then lies halfway between 15 and 20, which gives 17.5.
        c.AddValue(1.5f, 15);
        Assert.Equal((32, 1.5f, 32f), (c.Keys, c.MinTime, c.MaxTime));
        Assert.Equal(17.5f, c.Evaluate(1.75f), 3);
    }

    [Fact]
    public void OutOfOrderSamplesMakeTheSameCurveAsOrderedOnes()
    {
        var a = Curve(3, 1, 2);
        var b = Curve(1, 2, 3);
        // The range runs half a second past both ends, so the held values are compared as well as
        // the blends.
        for (var t = 0.5f; t <= 3.5f; t += 0.25f)
        {
            Assert.Equal(b.Evaluate(t), a.Evaluate(t));
        }

        Assert.Equal((1f, 3f, 3), (a.MinTime, a.MaxTime, a.Keys));
    }

    [Fact]
    public void RemoveTakesOnlyAnExactTimeAndTheOldestOnlyMovesTheStart()
    {
        var c = Curve(1, 2, 3);
        // No sample sits at exactly 2.5, so nothing goes, not even a near neighbour.
        c.Remove(2.5f);
        Assert.Equal(3, c.Keys);
        c.Remove(1);
        Assert.Equal((2, 2f), (c.Keys, c.MinTime));
        c.Remove(3);
        Assert.Equal((1, 2f, 2f), (c.Keys, c.MinTime, c.MaxTime));
        Assert.Equal(20f, c.Evaluate(9));
    }

    [Fact]
    public void EvaluationJumpingBackAndForthFindsTheRightSegment()
    {
        var c = Curve(Enumerable.Range(0, 20).Select(i => (float)i).ToArray());
        // The times jump from 17.25 back to 0.5 and forward again, so a lookup that only worked
        // for rising times would fail here.
        foreach (var t in new[] { 1.5f, 2.5f, 17.25f, 0.5f, 9.75f, 10.25f, 3f })
        {
            Assert.Equal(t * 10, c.Evaluate(t), 3);
        }
    }

    [Fact]
    public void TheRingStaysSortedAfterWrappingAndInserting()
    {
        var c = new FloatCurve();
        for (var i = 0; i < 50; i++)
        {
            c.AddValue(i, i);
        }

        // After fifty appends the ring holds 18 to 49. Each insert in the middle drops the oldest
        // sample, first 18 and then 19, leaving 20 to 49 plus the two halves: 32 again.
        c.AddValue(30.5f, 30.5f);
        c.AddValue(40.5f, 40.5f);
        Assert.Equal(32, c.Keys);
        Assert.Equal(49f, c.MaxTime);
        for (var t = c.MinTime; t <= 49; t += 0.5f)
        {
            Assert.Equal(t, c.Evaluate(t), 3);
        }
    }

    [Fact]
    public void OppositeHemispheresBlendWithoutASpin()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // A quaternion and its negation are the same rotation, yet their plain average is zero.
        // The blend must bring both to the same sign first, and the absolute dot product accepts
        // either sign in the result.
        var minus = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var blended = default(QuaternionDataCurve.Interpolator).Interpolate(q, minus, 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(blended, q)) > 0.9999f);

        var curve = new QuaternionDataCurve();
        curve.AddValue(0, q);
        curve.AddValue(1, minus);
        Assert.True(MathF.Abs(Quaternion.Dot(curve.Evaluate(0.5f), q)) > 0.9999f);
    }

    /// <summary>
    /// The columns interleave the two samples as ax, bx, ay, by. Both samples are far shorter than
    /// unit length, so the first row blends to about (5e-6, 5e-6, 0, 0), too little to normalise,
    /// and the first argument must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, 0f, 0f, 1e-5f, 0.5f)]
    [InlineData(1e-5f, -1e-5f, 0f, 0f, 0.25f)]
    public void ABlendThatNearlyCancelsReturnsTheLowerSample(float ax, float bx, float ay, float by, float u)
    {
        var a = new Quaternion(ax, ay, 0, 0);
        var b = new Quaternion(bx, by, 0, 0);
        Assert.Equal(a, default(QuaternionDataCurve.Interpolator).Interpolate(a, b, u));
    }

    [Fact]
    public void ARotationBlendIsNormalised()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var r = default(QuaternionDataCurve.Interpolator).Interpolate(a, b, 0.5f);
        // A plain average of these two has a length of about 0.924, so this fails if the
        // normalising step is lost. Halfway to 90 degrees is 45, whose X is sin 22.5° ≈ 0.383.
        Assert.Equal(1f, r.Length(), 5);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4).X, r.X, 4);
    }

    /// <summary>
    /// NaN compares false with everything, so a sample stored under it would have no place in the
    /// time order that lookups depend on.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ATimeThatIsNotAFiniteNumberIsDroppedAndOverwritesNoSample(float time)
    {
        var c = Curve(1, 2, 3);
        c.AddValue(time, -1f);
        Assert.Equal(3, c.Keys);
        Assert.Equal((1f, 3f), (c.MinTime, c.MaxTime));
        Assert.Equal([10f, 15f, 20f, 30f], new[] { c.Evaluate(1), c.Evaluate(1.5f), c.Evaluate(2), c.Evaluate(3) });
    }
}
