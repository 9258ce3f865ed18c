using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Letters whose joined form the game's font lacks are drawn as the letter, never as a box.</summary>
public sealed class LetterFormFallbackTests
{
    [Theory]
    [InlineData("ۀ")]
    [InlineData("پردۀ ما")]
    [InlineData("خانۀ ما")]
    [InlineData("ۀ ب")]
    public void HehWithYehAboveIsDrawnFromTheFontInEveryPosition(string text)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings());
        Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.Kind == LayoutGlyphKind.Box);
        var heh = layout.Glyphs[layout.GetGlyphOfSource(text.IndexOf('ۀ'))];
        Assert.NotEqual(0, heh.GlyphIndex);
    }

    [Fact]
    public void APresentationFormNoFaceHasIsDrawnAsItsLetter()
    {
        // U+FBA4 (isolated heh with yeh above) is a form the game's font leaves out.
        Assert.False(TestFonts.Default.HasGlyph(0xFBA4));
        var layout = TestFonts.Layout("\uFBA4", TestFonts.Settings());
        var glyph = Assert.Single(layout.Glyphs.ToArray());
        Assert.Equal(LayoutGlyphKind.Glyph, glyph.Kind);
        Assert.Equal(0x06C0, glyph.CodePoint);
    }

    [Theory]
    [InlineData(0xFBA4, 0x06C0)]
    [InlineData(0xFBA5, 0x06C0)]
    [InlineData(0xFE91, 0x0628)]
    [InlineData(0xFB90, 0x06A9)]
    [InlineData(0x0628, 0)]
    [InlineData(0xFEFB, 0)]
    public void EachPresentationFormKnowsItsLetter(int form, int letter)
    {
        Assert.Equal(letter, UnicodeProperties.GetFormLetter(form));
    }
}
