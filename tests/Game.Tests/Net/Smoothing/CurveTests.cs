using System.Numerics;
using Zyvel.GameNetwork.General.Core;

namespace Game.Tests.Net.Smoothing;

/// <summary>The fixed ring of samples: ordering, capacity, lookups and the rotation blend.</summary>
public sealed class CurveTests
{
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
    public void Empty_curves_evaluate_to_their_default_and_span_nothing()
    {
        Assert.Equal(0f, new FloatCurve().Evaluate(3));
        Assert.Equal(7f, new FloatCurve(7f).Evaluate(3));
        Assert.Equal(Vector3.Zero, new Vector3DataCurve().Evaluate(1));
        Assert.Equal(Quaternion.Identity, new QuaternionDataCurve().Evaluate(1));
        var c = new FloatCurve();
        Assert.Equal((0f, 0f, 0), (c.MinTime, c.MaxTime, c.Keys));
    }

    [Theory]
    [InlineData(1.5f, 15f)]
    [InlineData(0f, 10f)]
    [InlineData(5f, 20f)]
    [InlineData(1f, 10f)]
    [InlineData(1.25f, 12.5f)]
    public void Between_two_samples_the_value_blends_and_outside_it_holds(float at, float expected)
    {
        var c = Curve(1, 2);
        Assert.Equal(expected, c.Evaluate(at), 4);
    }

    [Fact]
    public void A_sample_at_a_held_time_replaces_the_value()
    {
        var c = Curve(1, 2);
        c.AddValue(2, 99);
        Assert.Equal(2, c.Keys);
        Assert.Equal(99f, c.Evaluate(2));
    }

    [Fact]
    public void Thirty_three_appends_keep_the_newest_thirty_two()
    {
        var c = Curve(Enumerable.Range(1, 33).Select(i => (float)i).ToArray());
        Assert.Equal(32, c.Keys);
        Assert.Equal(2f, c.MinTime);
        Assert.Equal(33f, c.MaxTime);
        Assert.Equal(20f, c.Evaluate(0));
        Assert.Equal(175f, c.Evaluate(17.5f), 3);
    }

    [Fact]
    public void A_full_curve_refuses_a_sample_older_than_all_and_takes_one_between_the_oldest_two()
    {
        var c = Curve(Enumerable.Range(1, 32).Select(i => (float)i).ToArray());
        c.AddValue(0.5f, -1);
        Assert.Equal((32, 1f), (c.Keys, c.MinTime));
        Assert.Equal(10f, c.Evaluate(0));

        c.AddValue(1.5f, 15);
        Assert.Equal((32, 1.5f, 32f), (c.Keys, c.MinTime, c.MaxTime));
        Assert.Equal(17.5f, c.Evaluate(1.75f), 3);
    }

    [Fact]
    public void Out_of_order_samples_make_the_same_curve_as_ordered_ones()
    {
        var a = Curve(3, 1, 2);
        var b = Curve(1, 2, 3);
        for (var t = 0.5f; t <= 3.5f; t += 0.25f)
        {
            Assert.Equal(b.Evaluate(t), a.Evaluate(t));
        }

        Assert.Equal((1f, 3f, 3), (a.MinTime, a.MaxTime, a.Keys));
    }

    [Fact]
    public void Remove_takes_only_an_exact_time_and_the_oldest_only_moves_the_start()
    {
        var c = Curve(1, 2, 3);
        c.Remove(2.5f);
        Assert.Equal(3, c.Keys);
        c.Remove(1);
        Assert.Equal((2, 2f), (c.Keys, c.MinTime));
        c.Remove(3);
        Assert.Equal((1, 2f, 2f), (c.Keys, c.MinTime, c.MaxTime));
        Assert.Equal(20f, c.Evaluate(9));
    }

    [Fact]
    public void Evaluation_jumping_back_and_forth_finds_the_right_segment()
    {
        var c = Curve(Enumerable.Range(0, 20).Select(i => (float)i).ToArray());
        foreach (var t in new[] { 1.5f, 2.5f, 17.25f, 0.5f, 9.75f, 10.25f, 3f })
        {
            Assert.Equal(t * 10, c.Evaluate(t), 3);
        }
    }

    [Fact]
    public void The_ring_stays_sorted_after_wrapping_and_inserting()
    {
        var c = new FloatCurve();
        for (var i = 0; i < 50; i++)
        {
            c.AddValue(i, i);
        }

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
    public void Opposite_hemispheres_blend_without_a_spin()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var minus = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
        var blended = default(QuaternionDataCurve.Interpolator).Interpolate(q, minus, 0.5f);
        Assert.True(MathF.Abs(Quaternion.Dot(blended, q)) > 0.9999f);

        var curve = new QuaternionDataCurve();
        curve.AddValue(0, q);
        curve.AddValue(1, minus);
        Assert.True(MathF.Abs(Quaternion.Dot(curve.Evaluate(0.5f), q)) > 0.9999f);
    }

    [Theory]
    [InlineData(1e-5f, 0f, 0f, 1e-5f, 0.5f)]
    [InlineData(1e-5f, -1e-5f, 0f, 0f, 0.25f)]
    public void A_blend_that_nearly_cancels_returns_the_lower_sample(float ax, float bx, float ay, float by, float u)
    {
        var a = new Quaternion(ax, ay, 0, 0);
        var b = new Quaternion(bx, by, 0, 0);
        Assert.Equal(a, default(QuaternionDataCurve.Interpolator).Interpolate(a, b, u));
    }

    [Fact]
    public void A_rotation_blend_is_normalised()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var r = default(QuaternionDataCurve.Interpolator).Interpolate(a, b, 0.5f);
        Assert.Equal(1f, r.Length(), 5);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4).X, r.X, 4);
    }
}
