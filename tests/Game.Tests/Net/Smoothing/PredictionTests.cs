/*
 * Tests the predictor that turns stamped samples into a value for the current moment. Setting a
 * sample updates its estimate of the offset between the sender's stamps and the local clock, along
 * with the interval and jitter of arrivals. Reading a value moves ViewTime, the point on the
 * sender's time line being shown, towards a target that lies a delay behind the estimated sender
 * time. The tests therefore set samples, advance the manual clock and read, in that order, and a
 * read left out also leaves the view where it was.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Protocol.World;
using Tests.Shared.Frames;
using Zyvel.GameNetwork.General;
using Zyvel.GameNetwork.General.Core;

namespace Game.Tests.Net.Smoothing;

/// <summary>The predictor of received values, driven by the host's manual clock.</summary>
public sealed class PredictionTests : IDisposable
{
    private readonly TestHost test = new();

    public PredictionTests() => test.Step(1);

    private double Now => test.Host.RealtimeNow;

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Moves the clock without stepping the host, which is enough because the predictor does its
    /// work when it is set or read.
    /// </summary>
    private void Advance(double seconds) => test.Clock.Advance(seconds);

    /// <summary>
    /// A new predictor has type zero, which passes values straight through. Type 1 switches on the
    /// interpolation that most of these tests are about.
    /// </summary>
    private static NetPredicationClass Interpolating()
    {
        var p = new NetPredicationClass();
        p.SetPredictionType(1);
        return p;
    }

    [Fact]
    public void TypeZeroPassesTheLastValueThroughAndHoldsTheViewTime()
    {
        var p = new NetPredicationClass();
        p.SetVector3(new Vector3(1, 2, 3), 10);
        Advance(0.1);
        p.SetVector3(new Vector3(4, 5, 6), 10.1f);
        Advance(0.05);
        // Read 0.05 s after the second sample, when an interpolating predictor would still be
        // showing something older. Type zero returns the newest value at once and leaves ViewTime
        // at 0.
        Assert.Equal(new Vector3(4, 5, 6), p.GetVector3());
        Assert.Equal(new Vector3(4, 5, 6), p.GetValue().AsVector3());
        Assert.Equal(0f, p.ViewTime);
        Assert.True(p.TryGetVector3(out var v));
        Assert.Equal(new Vector3(4, 5, 6), v);
    }

    [Fact]
    public void TheFirstReadPlacesTheViewOnTargetAtOnce()
    {
        var p = Interpolating();
        p.SetFloat(1, 50);
        Advance(0.02);
        p.GetFloat();
        // The sample arrived 0.02 s before now, so the offset is its stamp less that earlier clock
        // time. The view must then stand at 50.02 less the default delay, without easing towards
        // it.
        var offset = 50 - (Now - 0.02);
        Assert.Equal((float)(Now + offset - NetPredicationClass.DEFAULT_DELAY), p.ViewTime, 4);
    }

    [Fact]
    public void RegularSamplesSettleTheIntervalAndTheJitterTowardsZero()
    {
        var p = Interpolating();
        // Stamps and clock both advance by 0.1 s, so there is no jitter to find. Nothing is read,
        // which shows that the statistics come from setting samples alone.
        for (var i = 0; i < 60; i++)
        {
            p.SetVector3(new Vector3(i, 0, 0), 20 + (i * 0.1f));
            Advance(0.1);
        }

        Assert.Equal(0.1f, p.ArrivalInterval, 3);
        Assert.True(p.ArrivalJitter < 0.001f, $"jitter {p.ArrivalJitter}");
    }

    /// <summary>
    /// A positive lag means the view is behind and has to run faster than real time; a negative one
    /// means it is ahead and has to slow down, though not to stop. The largest, 0.8, stays below
    /// three times the maximum lag of 0.3, beyond which the view would jump instead.
    /// </summary>
    public static TheoryData<float, float> Rates => new()
    {
        // lag (target − view, seconds), rate of the view time
        { 0.05f, 1.1f },
        { 0.2f, 1.15f },
        { 0.4f, 1.8f },
        { 0.8f, 2.5f },
        { -0.2f, 0.85f },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void WithAMaximumLagOfThreeTenthsTheViewRunsAtTheRateItsLagAsks(float lag, float rate)
    {
        // No arrival statistics (stamps more than 1 s apart) and a base delay of 0.1 s: delay 0.1, maxLag 0.3.
        GameNetworkHandler.Instance.InterpolationDelay = 0.1f;
        var p = Interpolating();
        p.SetVector3(Vector3.Zero, 100);
        p.GetVector3();
        Advance(1.5);

        // An early stamp (0.4 s ahead of the estimate) keeps the bound on the view time far ahead of the target.
        p.SetVector3(Vector3.One, 101.9f);
        p.GetVector3();
        Assert.Equal(0f, p.ArrivalInterval);
        // Taken after the second sample because that one shifts the offset: it came 0.4 s ahead of
        // the estimate, under the half second that would replace the offset, so an eighth of it,
        // 0.05 s, is added.
        var offset = p.ClockOffset;
        const double dt = 0.01;
        // The target is worked out for the moment of the next read, dt later, so that the lag is
        // exactly the one wanted when the rate is chosen.
        var target = (float)(Now + dt + offset - 0.1);
        p.ViewTime = target - lag;
        Advance(dt);
        p.GetVector3();
        // The rate is the distance the view moved divided by the time that passed: for a lag of
        // 0.05 it moves 0.011 s in 0.01 s, giving 1.1. Floats near 100 are about 0.000008 apart,
        // fine enough for two decimals.
        Assert.Equal(rate, (p.ViewTime - (target - lag)) / (float)dt, 2);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(-1.0f)]
    public void ALagBeyondThreeTimesTheMaximumLagJumpsToTheTarget(float lag)
    {
        GameNetworkHandler.Instance.InterpolationDelay = 0.1f;
        var p = Interpolating();
        p.SetVector3(Vector3.Zero, 100);
        p.GetVector3();
        Advance(1.5);
        p.SetVector3(Vector3.One, 101.9f);
        p.GetVector3();
        var target = (float)(Now + 0.01 + p.ClockOffset - 0.1);
        // With a maximum lag of 0.3 the limit is 0.9, so 1 s to either side is past it and the
        // read must land on the target itself.
        p.ViewTime = target - lag;
        Advance(0.01);
        p.GetVector3();
        Assert.Equal(target, p.ViewTime, 3);
    }

    [Fact]
    public void WhenSamplesStopTheViewStopsAtTheLastStampPlusDelayPlusIntervalOnTheNewestValue()
    {
        var p = Interpolating();
        for (var i = 0; i <= 20; i++)
        {
            p.SetVector3(new Vector3(i, 0, 0), 10 + (i * 0.1f));
            p.GetVector3();
            Advance(0.1);
        }

        // Four more seconds of reads without samples, long enough for the view to reach its bound
        // and stay there.
        for (var i = 0; i < 40; i++)
        {
            p.GetVector3();
            Advance(0.1);
        }

        // Repeats the predictor's choice of delay: the interval plus twice the jitter, but no less
        // than the default. The last stamp is 12, so the view may go no further than 12 + delay +
        // interval.
        var delay = MathF.Max(p.ArrivalInterval + (2 * p.ArrivalJitter), NetPredicationClass.DEFAULT_DELAY);
        Assert.Equal(12f + delay + p.ArrivalInterval, p.ViewTime, 3);
        Assert.Equal(new Vector3(20, 0, 0), p.GetVector3());
    }

    [Fact]
    public void BetweenSamplesTheValueMovesSmoothlyAlongTheCurve()
    {
        var p = Interpolating();
        var last = float.NaN;
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 6 == 0)
            {
                // Ten samples a second whose value equals the elapsed seconds, so a perfect curve
                // rises by 1/60 a frame.
                p.SetFloat(frame / 60f, 5 + (frame / 60f));
            }

            var v = p.GetFloat();
            // The first two seconds are left for the delay and the view's rate to settle. After
            // that the value may never go back, nor rise more than 20 % faster than the samples
            // do.
            if (frame > 120)
            {
                Assert.InRange(v - last, 0f, 1 / 60f * 1.2f);
            }

            last = v;
            Advance(1 / 60.0);
        }
    }

    [Fact]
    public void AStampHalfASecondOffTheEstimateReplacesTheOffset()
    {
        var p = Interpolating();
        p.SetFloat(0, 100);
        var before = p.ClockOffset;
        Advance(0.1);
        p.SetFloat(1, 100.3f);
        // The estimate expected a stamp of 100.1 and got 100.3. Of that 0.2 s an eighth is taken
        // over, 0.025 s, so a single odd stamp barely moves the clock.
        Assert.Equal(before + (0.2 * 0.125), p.ClockOffset, 4);
        Advance(0.1);
        p.SetFloat(2, 200);
        // A stamp almost 100 s off cannot be jitter, so the offset is taken from it outright.
        Assert.Equal(200 - Now, p.ClockOffset, 3);
    }

    [Fact]
    public void AStringStopsTheCurveUntilACurveKindComesAgain()
    {
        var p = Interpolating();
        p.SetVector3(Vector3.One, 10);
        // A string cannot be interpolated, so it is returned as it is, and typed vector reads find
        // nothing: zero, or false from the Try form.
        p.SetValue(WorldValue.FromString("hello"), 10.1f);
        Assert.Equal("hello", p.GetValue().AsString());
        Assert.Equal(Vector3.Zero, p.GetVector3());
        Assert.False(p.TryGetVector3(out _));
        p.SetVector3(new Vector3(2, 2, 2), 10.2f);
        Assert.True(p.TryGetVector3(out var v));
        // The range allows any point between the two vectors on either side of the string. Equal
        // components show that the vector moved as a whole.
        Assert.InRange(v.X, 1f, 2f);
        Assert.Equal(v.X, v.Z);
    }

    [Fact]
    public void AfterClearTheNextSampleMeasuresAfreshAndTheNextReadSnaps()
    {
        var p = Interpolating();
        for (var i = 0; i < 10; i++)
        {
            p.SetFloat(i, 10 + (i * 0.1f));
            p.GetFloat();
            Advance(0.1);
        }

        p.Clear();
        Assert.Equal((false, false, 0f), (p.HasClock, p.CursorReady, p.ArrivalInterval));
        // Without a sample a read gives 0 and not the last value from before the clearing.
        Assert.Equal(0f, p.GetFloat());
        p.SetFloat(42, 500);
        // Blending by an eighth would leave the offset far from 500 − Now; a cleared predictor has
        // no estimate to blend with and takes the first stamp as it is.
        Assert.Equal(500 - Now, p.ClockOffset, 3);
        p.GetFloat();
        Assert.Equal((float)(Now + p.ClockOffset - NetPredicationClass.DEFAULT_DELAY), p.ViewTime, 3);
    }

    [Fact]
    public void SettingTheTypeAgainFeedsTheLastValueAtItsOwnStampWithoutMovingTheClock()
    {
        var p = new NetPredicationClass();
        p.SetVector3(new Vector3(3, 0, 0), 80);
        var offset = p.ClockOffset;
        Advance(5);
        // Changing the type feeds the stored value in again, 5 s after it arrived. Treating it as
        // a new arrival would lower the offset by those 5 s, so the clock estimate must be left
        // out of it.
        p.SetPredictionType(1);
        Assert.Equal(offset, p.ClockOffset);
        Assert.Equal(80f, p.LastIncomeTime);
        Assert.Equal(new Vector3(3, 0, 0), p.GetVector3());
    }

    [Fact]
    public void TypedReadsDoNotAllocate()
    {
        var p = Interpolating();
        for (var i = 0; i < 40; i++)
        {
            p.SetVector3(new Vector3(i, 0, 0), i * 0.1f);
            p.SetQuaternion(Quaternion.Identity, i * 0.1f);
        }

        // One read of each kind before measuring, so that work done only on a first call is not
        // counted.
        p.GetVector3();
        p.GetQuaternion();
        var step = 0;
        // A cost of the reads shows in every round; the runtime's own one-off work (a method compiled again while
        // the other test classes keep the machine busy) in one only.
        var fewest = AllocationRounds.Fewest(() =>
        {
            // The step counter lives outside the rounds, so stamps go on rising from 4, just after
            // the 3.9 of the last sample set above, in pace with the clock.
            for (var i = 0; i < 1000; i++, step++)
            {
                Advance(0.001);
                p.GetVector3();
                p.GetQuaternion();
                p.SetQuaternion(Quaternion.Identity, 4 + (step * 0.001f));
            }
        });

        Assert.Equal(0, fewest);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AStampThatIsNotAFiniteNumberIsDroppedAndTheValueMovesOn(float bad)
    {
        // One predictor for each way of setting a value, as every one of them has to reject the
        // bad stamp.
        var floats = Interpolating();
        var vectors = Interpolating();
        var rotations = Interpolating();
        var tagged = Interpolating();
        for (var frame = 0; frame < 120; frame++)
        {
            if (frame % 6 == 0)
            {
                // Only the sample of frame 60 gets the bad stamp; those of frames 54 and 66 are
                // good, so the curve has to go on across the gap.
                var stamp = frame == 60 ? bad : 5 + (frame / 60f);
                floats.SetFloat(frame, stamp);
                vectors.SetVector3(new Vector3(frame, 0, 0), stamp);
                rotations.SetQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame / 100f), stamp);
                tagged.SetValue(WorldValue.FromFloat(frame), stamp);
            }

            Advance(1 / 60.0);
        }

        // The last sample is that of frame 114. A predictor stuck before the dropped one would
        // give 54 at most.
        Assert.InRange(floats.GetFloat(), 100f, 120f);
        Assert.InRange(vectors.GetVector3().X, 100f, 120f);
        Assert.InRange(tagged.GetFloat(), 100f, 120f);
        Assert.True(float.IsFinite(rotations.GetQuaternion().W));
        // A NaN that got into the view time or the last stamp would spread through every later sum
        // and never leave.
        Assert.True(float.IsFinite(floats.ViewTime) && float.IsFinite(floats.LastIncomeTime));
        Assert.True(float.IsFinite(tagged.LastIncomeTime));
    }
}
