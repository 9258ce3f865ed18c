/*
 * Checks how a guitar turns chord selections and strums into plucked strings, and how strums and
 * stick positions are encoded. Most tests build a GuitarKit, select a chord, strum, then read the
 * plucks the kit recorded from the guitar's event. A strum works from the selected chord, so
 * selection comes before it; with none held, the last chord is used. The final two tests need no
 * guitar and call static functions of GuitarPlayMode directly.
 */
using Game.Items.Guitar;
using Xunit;

namespace Game.Tests.Items.Guitar;

public sealed class GuitarItemTests
{
    /// <summary>
    /// The six numbers are frets from the lowest string up, where 0 is an open string and -1 one
    /// that is not played. Here all six sound, so the string index equals the position in the
    /// strum.
    /// </summary>
    private static readonly Chord SixStrings = new("G", 2f, 3, 2, 0, 0, 0, 3);

    /// <summary>
    /// Both numbers are linear in speed: the spread runs from 0.03 s at speed 0 to 0.008 s at speed
    /// 1, the first velocity from 0.35 to 1. At speed 1 the last string comes 0.008 s after the
    /// first at 1 - 0.04 * 5 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.008f, 1f)]
    [InlineData(0f, 0.03f, 0.35f)]
    [InlineData(0.5f, 0.019f, 0.675f)]
    public void ADownStrumOfSixStringsSpreadsItsStringsOverTheSpreadAndSoftensEachByFourPercent(float speed, float spread, float first)
    {
        using var kit = new GuitarKit(true, SixStrings);
        kit.Guitar.SelectChord(0);
        kit.Guitar.Strum(true, speed, false, false);
        Assert.Equal([0, 1, 2, 3, 4, 5], kit.Plucks.Select(p => p.String));
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal(spread / 5f * i, kit.Plucks[i].Delay, 5);
            Assert.Equal(first * (1f - (0.04f * i)), kit.Plucks[i].Velocity, 5);
        }
    }

    [Theory]
    [InlineData(0, new[] { 5, 4, 3, 2 })]
    [InlineData(1, new[] { 2, 1, 0 })]
    public void AnUpStrumSkipsTheTwoLowestStringsOfAChordOfFourOrMore(int chord, int[] strings)
    {
        // The second chord plays just three strings, so none is skipped. The first plays six and
        // loses strings 0 and 1.
        using var kit = new GuitarKit(true, SixStrings, new Chord("Low", 2f, 0, 2, 2, -1, -1, -1));
        kit.Guitar.SelectChord(chord);
        kit.Guitar.Strum(false, 1f, false, false);
        Assert.Equal(strings, kit.Plucks.Select(p => p.String));
        // At full speed an up strum starts at 0.85, where a down strum starts at 1.
        Assert.Equal(0.85f, kit.Plucks[0].Velocity, 5);
    }

    [Fact]
    public void ATwoStringShapeSoundsItsSecondStringAtTheOctaveShare()
    {
        // Index 3 is the shape that frets just strings 0 and 1. Its second string takes
        // octaveShare, 0.4, in place of the usual 0.96, but keeps the normal step of 0.008 / 5 =
        // 0.0016 s.
        using var kit = new GuitarKit(true, GuitarKit.Chords);
        kit.Guitar.octaveShare = 0.4f;
        kit.Guitar.SelectChord(3);
        kit.Guitar.Strum(true, 1f, true, false);
        // Values are rounded because tuples are compared exactly, without a tolerance.
        Assert.Equal([(0, 1f, 0f, true), (1, 0.4f, 0.0016f, true)], kit.Plucks.Select(p => (p.String, MathF.Round(p.Velocity, 4), MathF.Round(p.Delay, 4), p.Muted)));
    }

    [Fact]
    public void APinchSoundsTheLowestPlayedStringAloneAtFullVelocity()
    {
        using var kit = new GuitarKit();
        kit.Guitar.SelectChord(2);
        // Read before the pinch, so the later comparison counts just what the pinch itself queued.
        var queued = kit.Guitar.synth!.Queued;
        kit.Guitar.Strum(true, 0.3f, false, true);
        // Chord 2 leaves strings 0 and 1 unplayed, so its lowest played string is 2. The low speed
        // of 0.3 does not soften a pinch.
        Assert.Equal([(2, 1f, 0f, false)], kit.Plucks);
        Assert.Equal(queued + 1, kit.Guitar.synth.Queued);
    }

    [Fact]
    public void AChordOfNoStringsStrumsNothingAndItsRootIsTheLowestOpenString()
    {
        using var kit = new GuitarKit();
        kit.Guitar.SelectChord(4);
        kit.Guitar.Strum(true, 1f, false, false);
        // The pinch is tried too, since it has no lowest played string to pick here.
        kit.Guitar.Strum(true, 1f, false, true);
        Assert.Empty(kit.Plucks);
        Assert.Equal(GuitarSynth.StringFrequency(0, 0f), kit.Guitar.GetRootFrequency(4));
        // Chord 1 does not play string 0, so its root is the open string 1.
        Assert.Equal(GuitarSynth.StringFrequency(1, 0f), kit.Guitar.GetRootFrequency(1));
    }

    [Theory]
    [InlineData(5, -1)]
    [InlineData(-3, -1)]
    [InlineData(2, 2)]
    public void SelectingAChordOutsideTheSetHoldsNoneAndSelectingTheHeldOneAgainAnnouncesNothing(int index, int held)
    {
        // With three chords the valid indices are 0 to 2, so 2 tests the upper edge.
        using var kit = new GuitarKit(true, GuitarKit.Chords[..3]);
        kit.Guitar.SelectChord(index);
        kit.Guitar.SelectChord(kit.Guitar.CurrentChord);
        Assert.Equal(held, kit.Guitar.CurrentChord);
        // The two calls together raise the event once, also when the index ends up holding no
        // chord.
        Assert.Equal(1, kit.Changes);
    }

    [Fact]
    public void WithoutAChordTheLastOneIsStrummedAndTheFirstStrumUsesChordZero()
    {
        using var kit = new GuitarKit();
        kit.Guitar.Strum(true, 1f, false, false);
        // Nothing was selected, and six plucks match chord 0, which plays all its strings.
        Assert.Equal(6, kit.Plucks.Count);
        kit.Plucks.Clear();
        kit.Guitar.SelectChord(2);
        // Letting go clears the held chord but leaves lastChord at 2, which the frets and the next
        // strum then come from.
        kit.Guitar.SelectChord(-1);
        Assert.Equal(2, kit.Guitar.lastChord);
        Assert.Same(GuitarKit.Chords[2].frets, kit.Guitar.GetCurrentFrets());
        kit.Guitar.Strum(true, 1f, false, false);
        Assert.Equal([2, 3, 4, 5], kit.Plucks.Select(p => p.String));
    }

    [Fact]
    public void WithoutASynthTheHandsStillStrokeAndNothingSounds()
    {
        using var kit = new GuitarKit(withSynth: false);
        kit.Guitar.Strum(true, 1f, false, false);
        Assert.Empty(kit.Plucks);
        Assert.Equal(kit.Guitar.hands!.strokeReach, kit.Guitar.hands.StrokeTarget);
        // The beat needs the synth, so switching it on without one leaves it off.
        kit.Guitar.SetBeat(true);
        Assert.False(kit.Guitar.IsBeatOn());
    }

    [Fact]
    public void WhileTheGuitarIsPutAwayStrumsAndScrapesAreIgnored()
    {
        using var kit = new GuitarKit();
        var scrapes = 0;
        kit.Guitar.Scraped += _ => scrapes++;
        kit.Guitar.PutIn();
        kit.Guitar.Strum(true, 1f, false, false);
        kit.Guitar.Scrape(true, 1f);
        Assert.Empty(kit.Plucks);
        Assert.Equal(0, scrapes);
    }

    /// <summary>
    /// The chord travels as index + 1 in bits 8 to 11, with 0 for none. Index 14 becomes 15 and
    /// still fits; 15 would need 16, so it arrives as -1.
    /// </summary>
    [Theory]
    [InlineData(14, 14)]
    [InlineData(15, -1)]
    [InlineData(-1, -1)]
    [InlineData(3, 3)]
    public void AStrumCarriesTheChordIndexInFourBits(int chord, int arrives)
    {
        var value = GuitarPlayMode.PackStrum(chord, true, true, false, true, 0.5f);
        Assert.Equal(arrives, ((value >> 8) & 15) - 1);
        // Speed fills the low seven bits, where 0.5 becomes 64. The four flags use bits 7, 12, 13
        // and 14, and the one false flag matches the one clear bit, 13.
        Assert.Equal(64, value & 127);
        Assert.NotEqual(0, value & (1 << 7));
        Assert.NotEqual(0, value & (1 << 12));
        Assert.Equal(0, value & (1 << 13));
        Assert.NotEqual(0, value & (1 << 14));
    }

    /// <summary>
    /// Four chords give sectors of 90 degrees, clockwise from up, with borders at 45. A held chord
    /// stays until 8 degrees past its border: (0.643, 0.766) lies at 40 degrees and keeps chord 1,
    /// while (0.6, 0.8) at 36.9 moves to chord 0. Near the centre no chord is chosen: from none,
    /// 0.3 is too little and 0.4 enough, and a held chord is let go at 0.15.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0, 0)]
    [InlineData(0.75f, 0.66f, 0, 0)]
    [InlineData(0.643f, 0.766f, 1, 1)]
    [InlineData(0.3f, 0f, -1, -1)]
    [InlineData(0.4f, 0f, -1, 1)]
    [InlineData(0f, -1f, -1, 2)]
    [InlineData(-1f, 0f, -1, 3)]
    [InlineData(0f, 0.15f, 1, -1)]
    [InlineData(0.7f, 0.7f, 0, 0)]
    [InlineData(0.6f, 0.8f, 1, 0)]
    [InlineData(0.8f, 0.6f, 0, 1)]
    [InlineData(-0.1f, 1f, 0, 0)]
    public void TheChordRingPointsUpForChordZeroAndKeepsAHeldChordEightDegreesPastItsBorder(float x, float y, int held, int chord) =>
        Assert.Equal(chord, GuitarPlayMode.ChordFromStick(x, y, held, 4));
}
