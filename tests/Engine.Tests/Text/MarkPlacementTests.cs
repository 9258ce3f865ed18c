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

    // inner is the mark set on the letter, outer the one stacked over (or under) it: typed order,
    // except that a shadda sits on the letter with the vowel over it whichever came first.
    [Theory]
    [InlineData("مُحَمَّد", 4, 6, 5)] // fatha then shadda (canonical order) on the second meem
    [InlineData("بَّ", 0, 2, 1)]
    [InlineData("بَُ", 0, 1, 2)]     // two vowels: as typed
    [InlineData("بّا", 0, 1, -1)]
    [InlineData("کِّ", 0, 2, 1)]     // shadda above, kasra below: one on each side
    public void MarksStackedOnOneLetterNeitherTouchEachOtherNorTheLetter(string text, int letter, int inner, int outer)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings(size: 28));
        var baseInk = InkOfSource(layout, letter);
        var one = InkOfSource(layout, inner);
        Assert.False(one.Overlaps(baseInk), $"the inner mark {one} touches its letter {baseInk}");
        if (outer < 0)
        {
            return;
        }
        var two = InkOfSource(layout, outer);
        Assert.False(two.Overlaps(baseInk), $"the outer mark {two} touches its letter {baseInk}");
        Assert.False(two.Overlaps(one), $"the marks {one} and {two} overlap");
        var oneAbove = one.Bottom <= baseInk.Top + 0.01f;
        var twoAbove = two.Bottom <= baseInk.Top + 0.01f;
        if (oneAbove && twoAbove)
        {
            Assert.True(two.Bottom <= one.Top + 0.01f, $"the outer mark {two} is not above the inner one {one}");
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

    [Theory]
    [InlineData("بَّد", new[] { 3, 0, 2, 1 })] // the shadda first, on the letter
    [InlineData("بَُد", new[] { 3, 0, 1, 2 })] // two vowels as typed
    [InlineData("بّد", new[] { 2, 0, 1 })]
    public void MarksFollowTheirLetterInTheOrderTheyAreStacked(string text, int[] expected)
    {
        var shaped = new ShapedText();
        shaped.Shape(text, BidiDirection.RightToLeft, RtlFixOptions.Default);
        var visual = new int[text.Length];
        var count = shaped.Reorder(0, text.Length, visual, new byte[text.Length]);
        Assert.Equal(expected, visual[..count]);
    }

    // Pairs the game's font attaches by its anchors: the mark's pen position is the font's, not a centring.
    [Theory]
    [InlineData("بَ", 0, 1)]
    [InlineData("اً", 0, 1)]
    [InlineData("کُ", 0, 1)]
    [InlineData("إِ", 0, 1)]
    public void AMarkStandsWhereTheFontsAnchorsPutIt(string text, int letter, int mark)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings(size: 40));
        var baseGlyph = layout.Glyphs[layout.GetGlyphOfSource(letter)];
        var markGlyph = layout.Glyphs[layout.GetGlyphOfSource(mark)];
        var face = baseGlyph.Face!;
        Assert.True(face.TryGetMarkOffset(baseGlyph.GlyphIndex, -1, markGlyph.GlyphIndex, out var dx, out _));
        Assert.Equal(baseGlyph.X + dx * 40f / face.UnitsPerEm, markGlyph.X, 2);
    }

    [Fact]
    public void TheFontsLamAlefAnchorsAreReadPerComponent()
    {
        // Read independently from the font file: the lam's anchor for a mark above stands at (922, 1538),
        // the alef's at (206, 1465); the same mark's offsets differ by exactly that.
        var face = TestFonts.Default.Regular;
        var ligature = face.GetGlyph(0xFEFB);
        var fatha = face.GetGlyph(0x064E);
        Assert.True(face.TryGetMarkOffset(ligature, 0, fatha, out var lamX, out var lamY));
        Assert.True(face.TryGetMarkOffset(ligature, 1, fatha, out var alefX, out var alefY));
        Assert.Equal((716, 73), (lamX - alefX, lamY - alefY));
        Assert.False(face.TryGetMarkOffset(face.GetGlyph('a'), -1, fatha, out _, out _));
    }

    [Fact]
    public void AVowelOverAShaddaStandsWhereTheFontStacksIt()
    {
        var layout = TestFonts.Layout("بَّ", TestFonts.Settings(size: 40));
        var shadda = layout.Glyphs[layout.GetGlyphOfSource(2)];
        var fatha = layout.Glyphs[layout.GetGlyphOfSource(1)];
        var face = shadda.Face!;
        Assert.True(face.TryGetMarkOnMarkOffset(shadda.GlyphIndex, fatha.GlyphIndex, out var dx, out _));
        Assert.Equal(shadda.X + dx * 40f / face.UnitsPerEm, fatha.X, 2);
    }
}
