using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>
/// Vowel marks, tanwin and shadda drawn with the game's font: clear of their letter's ink, stacked
/// without touching each other in the order they were typed, and on the lam of a lam-alef.
/// </summary>
public sealed class MarkPlacementTests
{
    private readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public bool Overlaps(Box other) =>
            Left < other.Right - 0.01f && other.Left < Right - 0.01f && Top < other.Bottom - 0.01f && other.Top < Bottom - 0.01f;

        public float CentreX => (Left + Right) / 2;

        public override string ToString() => $"[{Left:0.0}, {Top:0.0}, {Right:0.0}, {Bottom:0.0}]";
    }

    // The glyph's ink in the box's pixels (y down), where it is drawn.
    private static Box Ink(in LayoutGlyph glyph)
    {
        var face = glyph.Face!;
        var b = face.GetBounds(glyph.GlyphIndex);
        var unit = glyph.Size / face.UnitsPerEm;
        return new Box(glyph.X + b.XMin * unit, glyph.Baseline - b.YMax * unit, glyph.X + b.XMax * unit, glyph.Baseline - b.YMin * unit);
    }

    private static Box InkOfSource(TextLayout layout, int source) => Ink(layout.Glyphs[layout.GetGlyphOfSource(source)]);

    [Theory]
    [InlineData("لطفاً", 3, 4)]   // fathatan on a final alef
    [InlineData("حتماً", 3, 4)]
    [InlineData("کُتاب", 0, 1)]   // damma on kaf, which must not read as gaf
    [InlineData("إِیران", 0, 1)]  // kasra under the hamza of alef with hamza below
    [InlineData("بُرد", 0, 1)]
    [InlineData("مِن", 0, 1)]
    [InlineData("سَلام", 0, 1)]
    public void AMarkClearsTheInkOfItsLetter(string text, int letter, int mark)
    {
        foreach (var size in new[] { 18f, 32f })
        {
            var layout = TestFonts.Layout(text, TestFonts.Settings(size: size));
            var baseInk = InkOfSource(layout, letter);
            var markInk = InkOfSource(layout, mark);
            Assert.False(markInk.Overlaps(baseInk), $"at {size}px the mark {markInk} touches its letter {baseInk}");
            // Still over (or under) its own letter, not drifting to a neighbour.
            Assert.InRange(markInk.CentreX, baseInk.Left - 0.5f, baseInk.Right + 0.5f);
        }
    }

    [Theory]
    [InlineData("مُحَمَّد", 4, 5, 6)] // fatha then shadda on the second meem
    [InlineData("بَّ", 0, 1, 2)]
    [InlineData("بّا", 0, 1, -1)]
    [InlineData("کِّ", 0, 1, 2)]     // kasra below, shadda above: one on each side
    public void MarksStackedOnOneLetterNeitherTouchEachOtherNorTheLetter(string text, int letter, int first, int second)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings(size: 28));
        var baseInk = InkOfSource(layout, letter);
        var one = InkOfSource(layout, first);
        Assert.False(one.Overlaps(baseInk), $"the first mark {one} touches its letter {baseInk}");
        if (second < 0)
        {
            return;
        }
        var two = InkOfSource(layout, second);
        Assert.False(two.Overlaps(baseInk), $"the second mark {two} touches its letter {baseInk}");
        Assert.False(two.Overlaps(one), $"the marks {one} and {two} overlap");
        // Marks on the same side stack outwards in the order they were typed.
        var oneAbove = one.Bottom <= baseInk.Top + 0.01f;
        var twoAbove = two.Bottom <= baseInk.Top + 0.01f;
        if (oneAbove && twoAbove)
        {
            Assert.True(two.Bottom <= one.Top + 0.01f, $"the later mark {two} is not above the earlier one {one}");
        }
    }

    [Fact]
    public void AMarkOnTheLamOfALamAlefStandsOverTheLamNotTheLigaturesMiddle()
    {
        var layout = TestFonts.Layout("لَا", TestFonts.Settings(size: 32));
        var ligature = InkOfSource(layout, 0);
        var mark = InkOfSource(layout, 1);
        Assert.False(mark.Overlaps(ligature), $"the mark {mark} touches the ligature {ligature}");
        // Right to left, the lam is the ligature's right-hand stroke.
        Assert.True(mark.CentreX > ligature.CentreX + (ligature.Right - ligature.Left) * 0.15f, $"the mark {mark} is not over the lam of {ligature}");

        var onAlef = TestFonts.Layout("لاَ", TestFonts.Settings(size: 32));
        Assert.True(InkOfSource(onAlef, 2).CentreX < InkOfSource(onAlef, 0).CentreX, "a mark on the alef stands on the ligature's left stroke");
    }

    [Fact]
    public void MarksFollowTheirLetterInTheOrderTheyWereTyped()
    {
        var shaped = new ShapedText();
        shaped.Shape("بَّد", BidiDirection.RightToLeft, RtlFixOptions.Default);
        var visual = new int[4];
        var count = shaped.Reorder(0, 4, visual, new byte[4]);
        Assert.Equal([3, 0, 1, 2], visual[..count]);
    }
}
