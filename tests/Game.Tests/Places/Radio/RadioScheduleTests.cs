/*
 * Exercises RadioProgramme without a host, an audio source or a running clock: a programme gets
 * its phases and a seed, and is asked about plain numbers of seconds. Locate turns a time into
 * block number, item index and position inside the item, and the comparison tests rest on that
 * triple. BlockStart, Items and FindItem describe a time only after EnsureBlock returned true for
 * it, so Locate asserts that first. The later tests call ShuffledIndex, NextRange and Mix
 * directly, since the block layout would hide a fault in them.
 */
using Engine.Audio;
using Game.Places.Radio;

namespace Game.Tests.Places.Radio;

/// <summary>The programme as a function of time and seed: blocks, shuffles, and lookups that every client repeats alike.</summary>
public sealed class RadioScheduleTests
{
    private static RadioProgramme Programme(List<Phase>? phases = null, int seed = 7717) =>
        new() { Phases = phases ?? RadioKit.MakePhases(), Seed = seed };

    /// <summary>
    /// Clamps the time to zero before subtracting the block start, so a negative time yields the
    /// same offset as time zero. The offset counts from the start of the block, the returned
    /// position from the start of the item.
    /// </summary>
    private static (long Block, int Item, double Position) Locate(RadioProgramme p, double t)
    {
        Assert.True(p.EnsureBlock(t));
        var offset = Math.Max(t, 0) - p.BlockStart;
        var i = p.FindItem(offset);
        return (p.BlockNumber, i, offset - p.Items[i].start);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(12.345)]
    [InlineData(86399.99)]
    [InlineData(86400.0)]
    [InlineData(1_735_000_000.25)]
    public void TwoProgrammesOfOneSeedGiveTheSameBlockItemAndPositionForOneTime(double t)
    {
        // One walks there from its day's start, the other from an earlier time: the answer must not depend on the way.
        var phases = RadioKit.MakePhases();
        // Both programmes share one list because MakePhases creates new clips on each call.
        var a = Programme(phases);
        var b = Programme(phases);
        // Moves b to an earlier block state first. For 86400 this is 86363, so b then has to cross
        // the 86400 mark; for 0 and 12.345 it is simply 0.
        Locate(b, Math.Max(0, t - 37));
        Assert.Equal(Locate(a, t), Locate(b, t));
        Assert.Equal(a.Items[Locate(a, t).Item], b.Items[Locate(b, t).Item]);
    }

    [Fact]
    public void EpochClocksKeepTheirFractionAndBlockNumbersBeyond32Bits()
    {
        var p = Programme();
        // A double near 1.7 billion has steps of about 2.4e-7 seconds, where a float would have
        // steps of 128. The block number exceeds the count of seconds elapsed, so it is no running
        // count of blocks.
        var (block, _, first) = Locate(p, 1_735_000_000.25);
        var (_, _, later) = Locate(p, 1_735_000_000.30);
        Assert.True(block > int.MaxValue, $"block {block}");
        Assert.True(later > first, "a 50 ms step is not lost to rounding");
        Assert.Equal(0.05, later - first, 6);
    }

    [Theory]
    [InlineData(-0.001)]
    [InlineData(-5000.0)]
    [InlineData(double.NegativeInfinity)]
    public void TimeBelowZeroPlaysTheProgrammeOfTimeZero(double t)
    {
        Assert.Equal(Locate(Programme(), 0), Locate(Programme(), t));
    }

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e300)]
    [InlineData(RadioProgramme.MaxTime * 2)]
    public void ATimeTooLargeForBlockNumbersHasNoBlockRatherThanAnOverflow(double t)
    {
        var p = Programme();
        Assert.False(p.EnsureBlock(t));
        // The same instance must still answer after a refusal, and MaxTime itself is inside the
        // range.
        Assert.True(p.EnsureBlock(RadioProgramme.MaxTime));
        Assert.True(p.BlockNumber > 0);
    }

    [Fact]
    public void ABlockWithNothingToSpeakOfStillLastsASecondSoTheWalkMovesOn()
    {
        // 48 samples at 48,000 a second last 0.001 s. With the closing silence a block is 1.001 s
        // long, and 10.5 / 1.001 is about 10.49, which is block 10.
        var blip = AudioClip.FromSamples("blip", new float[48], 1, 48_000);
        var phases = new List<Phase> { new() { tracks = [blip] } };
        var p = Programme(phases);
        Assert.True(p.EnsureBlock(0));
        Assert.Equal(0.001 + 1, p.BlockLength, 6);
        Assert.Equal(ItemKind.Silence, p.Items[^1].kind);
        Assert.True(p.EnsureBlock(10.5));
        Assert.Equal(10, p.BlockNumber);
    }

    [Fact]
    public void APhaseWithoutAPlayableTrackIsNeverUsedAndNoneUsableFindsNoBlock()
    {
        var empty = AudioClip.Create("empty", 0, 1, 48_000);
        // A null entry and a clip of no samples both count as unplayable.
        var dead = new Phase { tracks = [null, empty] };
        var phases = RadioKit.MakePhases();
        phases.Insert(1, dead);
        var p = Programme(phases);
        for (var t = 0.0; t < 300; t += 3.3)
        {
            Assert.True(p.EnsureBlock(t));
            Assert.NotSame(dead, p.BlockPhase);
        }

        Assert.Equal(2, p.UsablePhases.Count);
        Assert.False(Programme([dead]).EnsureBlock(5));
        Assert.False(Programme([]).EnsureBlock(5));
    }

    [Fact]
    public void TwoClipsAlternateStrictlyByCycle()
    {
        var p = Programme();
        for (long cycle = 0; cycle < 1000; cycle++)
        {
            Assert.Equal((int)(cycle & 1), p.ShuffledIndex(2, cycle, 4));
        }

        // An odd cycle beyond the range of int still gives index 1.
        Assert.Equal(1, p.ShuffledIndex(2, 3_000_000_001L, 4));
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(7, 3)]
    [InlineData(16, 5)]
    public void ThreeOrMoreClipsPlayEachOncePerPassAndNeverTwiceInARowAcrossPasses(int n, int salt)
    {
        var p = Programme();
        // Lives outside the pass loop, so the first clip of a pass is also compared with the last
        // of the pass before. The -1 lets the very first draw through.
        var previous = -1;
        const int passes = 2000;
        for (long pass = 0; pass < passes; pass++)
        {
            var seen = new bool[n];
            for (var k = 0; k < n; k++)
            {
                var index = p.ShuffledIndex(n, (pass * n) + k, salt);
                Assert.NotEqual(previous, index);
                Assert.False(seen[index], $"pass {pass} plays {index} twice");
                seen[index] = true;
                previous = index;
            }
        }
    }

    [Fact]
    public void TheRangeDrawKeepsToItsBoundsAndAnEmptyRangeDoesNotAdvance()
    {
        ulong state = 42;
        Assert.Equal(0.5, RadioProgramme.NextRange(ref state, 0.5, 0.5));
        // Equal bounds return the value without a draw, so the state is untouched. Below, negative
        // bounds give 0 and bounds in reverse order still give a value between them.
        Assert.Equal(0UL + 42, state);
        Assert.Equal(0, RadioProgramme.NextRange(ref state, -3, -1));
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(RadioProgramme.NextRange(ref state, 0.6, 0.1), 0.1, 0.6);
        }
    }

    [Fact]
    public void TheMixIsTheSplitMixStep()
    {
        // Known values of the SplitMix64 step from a zero state.
        Assert.Equal(0xE220A8397B1DCDAFUL, RadioProgramme.Mix(0));
        // Mix adds its increment itself, so the state left by the first step gives the second
        // output of the sequence.
        Assert.Equal(0x6E789E6AA1B965F4UL, RadioProgramme.Mix(0x9E3779B97F4A7C15UL));
    }
}
