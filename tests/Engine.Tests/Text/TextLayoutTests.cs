/*
 * Checks the geometry and the source map that the layout engine writes into a TextLayout. Most
 * tests build settings through TestFonts, vary them using a with expression, lay out a string and
 * read back glyphs, lines or caret positions. Source indices count UTF-16 units of the string as
 * written, tags included, while glyphs are reached through GetGlyphOfSource, which returns a
 * negative marker where a character has no glyph of its own. Positions are in layout units with y
 * growing downwards.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tests.Diagnostics;
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Layout with per-glyph data: caret edges, wrapping, alignment, truncation, auto-size, the source map.</summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// Indices used below: the first word is 0 to 3, the number 5 to 8, the second word 10 to 12,
    /// the third 14 to 17 and the Latin word 19 to 24. Length is 25, so caret 25 is the end of the
    /// text.
    /// </summary>
    private const string Mixed = "قیمت 1500 سکه برای Zelfon";

    /// <summary>
    /// Which part of the preceding character's glyph the caret must touch. MiddleOf is for a
    /// ligature, where one glyph covers two characters and the caret between them has no edge of
    /// its own.
    /// </summary>
    public enum Edge { RightOf, LeftOf, MiddleOf }

    // A caret after character k of the mixed line stands at the edge a reader expects: right of a
    // left-to-right character, left of a right-to-left one; between lam and alef in the ligature's middle.
    [Theory]
    [InlineData(Mixed, 1, Edge.LeftOf, 0)]    // after ق
    [InlineData(Mixed, 4, Edge.LeftOf, 3)]    // after ت, the end of the first word
    [InlineData(Mixed, 6, Edge.RightOf, 5)]   // after 1
    [InlineData(Mixed, 9, Edge.RightOf, 8)]   // after the number
    [InlineData(Mixed, 11, Edge.LeftOf, 10)]  // after س
    [InlineData(Mixed, 13, Edge.LeftOf, 12)]  // after ه
    [InlineData(Mixed, 18, Edge.LeftOf, 17)]  // after ی of برای
    [InlineData(Mixed, 20, Edge.RightOf, 19)] // after i
    [InlineData(Mixed, 25, Edge.RightOf, 24)] // after the last e
    [InlineData("سلام", 2, Edge.MiddleOf, 1)] // between lam and alef
    [InlineData("سلام", 1, Edge.LeftOf, 0)]
    [InlineData("سلام", 4, Edge.LeftOf, 3)]
    [InlineData("abc", 2, Edge.RightOf, 1)]
    public void ACaretAfterACharacterLandsOnTheRightGlyphEdge(string text, int caret, Edge edge, int character)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings());
        // The character is the one before the caret. For caret 2 in the Persian word that is the
        // lam at index 1, whose glyph also draws the alef, so half of its width is the expected
        // place.
        var glyph = layout.Glyphs[layout.GetGlyphOfSource(character)];
        var expected = edge switch
        {
            Edge.RightOf => glyph.Right,
            Edge.LeftOf => glyph.X,
            _ => (glyph.X + glyph.Right) / 2,
        };
        Assert.Equal(expected, layout.GetCaretX(caret, out var line), 3);
        Assert.Equal(0, line);
    }

    /// <summary>
    /// Round trip from index to x and back to an index, including the position after the last
    /// character. The hit may be a different index than the one started from, provided it gives the
    /// same x and is not higher.
    /// </summary>
    [Fact]
    public void EveryCaretIndexHitsBackToItself()
    {
        var layout = TestFonts.Layout(Mixed, TestFonts.Settings());
        for (var i = 0; i <= Mixed.Length; i++)
        {
            var x = layout.GetCaretX(i, out _);
            // Halfway between ascender and descender, so that the hit falls well inside the first
            // line.
            var y = (layout.FirstLineAscender + layout.FirstLineDescender) / 2;
            var hit = layout.HitTest(x, y);
            // Two caret indices can share an x (the two ends of a direction change): the lower wins.
            Assert.Equal(x, layout.GetCaretX(hit, out _), 3);
            Assert.True(hit <= i, $"caret {i} hit {hit}");
        }
    }

    [Fact]
    public void PersianTextIsDrawnRightToLeftWithEachGlyphMappedToItsSource()
    {
        var layout = TestFonts.Layout("سلام دنیا", TestFonts.Settings());
        // The first logical letter stands rightmost.
        var first = layout.Glyphs[layout.GetGlyphOfSource(0)];
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.X <= first.X + 0.01f));
        Assert.Equal(TextLayout.DrawnByPrevious, layout.GetGlyphOfSource(2)); // the alef of لا
        // Going from glyph to source and back must give the same glyph, so no two glyphs may claim
        // the same SourceIndex.
        for (var g = 0; g < layout.GlyphCount; g++)
        {
            Assert.Equal(g, layout.GetGlyphOfSource(layout.Glyphs[g].SourceIndex));
        }
    }

    [Fact]
    public void WrappingALongPersianParagraphKeepsWordsWhole()
    {
        var words = "زبان فارسی یکی از زبان‌های هندواروپایی است که در ایران و افغانستان و تاجیکستان به آن سخن می‌گویند و خط آن از راست به چپ نوشته می‌شود".Split(' ');
        // The paragraph is doubled to be sure of more than four lines at width 300.
        var text = string.Join(' ', words.Concat(words));
        var settings = TestFonts.Settings(width: 300, height: 2000);
        var layout = TestFonts.Layout(text, settings);
        Assert.True(layout.LineCount > 4, $"{layout.LineCount} lines");
        var start = 0;
        foreach (var word in text.Split(' '))
        {
            // Collects the lines on which the word's characters are drawn. Negative results are
            // dropped because joiners and the second half of a ligature have no glyph; a word
            // split by wrapping would leave two distinct lines.
            var lines = Enumerable.Range(start, word.Length).Select(i => layout.GetGlyphOfSource(i)).Where(g => g >= 0).Select(g => layout.Glyphs[g].Line).Distinct();
            Assert.Single(lines);
            // The extra one steps over the space that Split removed, keeping start an index into
            // the whole text.
            start += word.Length + 1;
        }
        foreach (var line in layout.Lines)
        {
            Assert.InRange(line.Right - line.Left, 1, 300.01f);
            Assert.Equal(300, line.Right, 2); // right aligned
        }
        // Preferred height runs from the top of the first line to the bottom of the last; the
        // tolerance of 1 allows for rounding.
        Assert.Equal(layout.Lines[^1].Descender - layout.Lines[0].Ascender, layout.PreferredHeight, 1f);
    }

    [Theory]
    [InlineData(TextAlignment.Left, false)]
    [InlineData(TextAlignment.Right, true)]
    [InlineData(TextAlignment.Center, true)]
    public void LinesStandWhereTheAlignmentSays(TextAlignment alignment, bool rtl)
    {
        // The margins are left 10, top 5, right 20, bottom 5. In a box 500 wide the lines may use
        // 10 to 480, which gives the three expected values: left edge 10, right edge 480, and
        // centre (10 + 480) / 2 = 245.
        var settings = TestFonts.Settings(width: 500, rtl: rtl) with { Alignment = alignment, Margins = new TextMargins(10, 5, 20, 5) };
        var layout = TestFonts.Layout("سلام world", settings);
        var line = layout.Lines[0];
        switch (alignment)
        {
            case TextAlignment.Left:
                Assert.Equal(10, line.Left, 2);
                break;
            case TextAlignment.Right:
                Assert.Equal(480, line.Right, 2);
                break;
            default:
                Assert.Equal(245, (line.Left + line.Right) / 2, 2);
                break;
        }
    }

    [Fact]
    public void JustifiedLinesFillTheWidthExceptTheParagraphsLast()
    {
        var text = string.Concat(Enumerable.Repeat("کلمه‌ای کوتاه ", 30));
        var settings = TestFonts.Settings(width: 320, height: 1000) with { Alignment = TextAlignment.Justified };
        // Trim removes the trailing space of the last repeat, so the paragraph ends in a word.
        var layout = TestFonts.Layout(text.Trim(), settings);
        Assert.True(layout.LineCount > 2);
        // Stops before the last line, which is not stretched and is checked on its right edge
        // alone.
        for (var l = 0; l < layout.LineCount - 1; l++)
        {
            Assert.Equal(0, layout.Lines[l].Left, 1);
            Assert.Equal(320, layout.Lines[l].Right, 1);
        }
        Assert.Equal(320, layout.Lines[^1].Right, 1); // the last line stands at the right-to-left start edge
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnwrappedLineTooLongEndsInAnEllipsisAtItsLogicalEnd(bool rtl)
    {
        var text = rtl ? string.Concat(Enumerable.Repeat("سلام ", 40)) : string.Concat(Enumerable.Repeat("hello ", 40));
        var settings = TestFonts.Settings(width: 200, rtl: rtl) with { Wrap = false, Overflow = TextOverflow.Ellipsis };
        var layout = TestFonts.Layout(text, settings);
        Assert.True(layout.Truncated);
        // Single also fails when there is no ellipsis or more than one.
        var ellipsis = layout.Glyphs.ToArray().Single(g => g.CodePoint == 0x2026);
        var others = layout.Glyphs.ToArray().Where(g => g.CodePoint != 0x2026).ToArray();
        // The logical end is on the left in right-to-left text and on the right otherwise, so the
        // ellipsis must be the outermost glyph on that side.
        Assert.True(rtl ? others.All(g => g.X >= ellipsis.X) : others.All(g => g.X <= ellipsis.X));
        Assert.InRange(layout.Lines[0].Right - layout.Lines[0].Left, 1, 200.01f);
    }

    [Fact]
    public void LinesBelowTheBoxAreLeftOutWhenTruncating()
    {
        var text = string.Concat(Enumerable.Repeat("سلام دنیا ", 60));
        // With the default overflow the lines run on past the height of 100; the check on the last
        // descender proves that there is something to cut.
        var full = TestFonts.Layout(text, TestFonts.Settings(width: 200, height: 100));
        var cut = TestFonts.Layout(text, TestFonts.Settings(width: 200, height: 100) with { Overflow = TextOverflow.Truncate });
        Assert.True(full.Lines[^1].Descender > 100);
        Assert.True(cut.Truncated);
        Assert.InRange(cut.Lines[^1].Descender, 0, 100.01f);
        // Truncating drops lines from the result but not from the measurement: the preferred
        // height still describes the whole text.
        Assert.Equal(full.PreferredHeight, cut.PreferredHeight, 1f);
    }

    [Fact]
    public void AutoSizePicksTheLargestSizeThatFits()
    {
        var text = string.Concat(Enumerable.Repeat("متن بلند ", 30));
        var settings = TestFonts.Settings(width: 300, height: 200) with { AutoSize = true, MinSize = 8, MaxSize = 96 };
        var layout = TestFonts.Layout(text, settings);
        // The upper bound is one below MaxSize, so a result that merely stopped at the ceiling
        // fails. The next checks bracket the answer: the chosen size fits in 200, and one unit
        // more does not.
        Assert.InRange(layout.FontSize, 8, 95);
        Assert.True(layout.PreferredHeight <= 200.01f);
        var bigger = TestFonts.Layout(text, settings with { AutoSize = false, FontSize = layout.FontSize + 1 });
        Assert.True(bigger.PreferredHeight > 200, "one pixel more would still fit");
    }

    [Fact]
    public void ColourTagsColourTheirGlyphsAndAreNotDrawn()
    {
        var layout = TestFonts.Layout("<color=#FF9CF2>علی</color>: سلام", TestFonts.Settings());
        Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.CodePoint is '<' or '>');
        // The opening tag takes 15 characters, 0 to 14, so 15 is the first letter of the name. The
        // name ends at 17, the closing tag fills 18 to 25, the colon is 26, and 27 is the space
        // after it, back in the default white.
        var name = layout.Glyphs[layout.GetGlyphOfSource(15)];
        Assert.Equal(new Color(1, 0x9C / 255f, 0xF2 / 255f), name.Color);
        Assert.Equal(Color.White, layout.Glyphs[layout.GetGlyphOfSource(27)].Color);
        Assert.Equal(TextLayout.NoGlyph, layout.GetGlyphOfSource(0));
    }

    [Fact]
    public void WithRichTextOffAnotherPlayersTagsAreDrawnAsWritten()
    {
        var layout = TestFonts.Layout("<b>hi</b>", TestFonts.Settings(rtl: false) with { RichText = false });
        // Three characters of opening tag, two letters and four of closing tag make 9 glyphs.
        // Glyph 3 is the h, which must not have turned bold.
        Assert.Equal(9, layout.GlyphCount);
        Assert.False(layout.Glyphs[3].Bold);
    }

    [Fact]
    public void SizeTagsScaleTheirGlyphsAndTheLine()
    {
        var plain = TestFonts.Layout("ab", TestFonts.Settings(rtl: false));
        var layout = TestFonts.Layout("a<size=48>b</size>", TestFonts.Settings(rtl: false));
        // The tag fills indices 1 to 9, so b is at 10. Its scale is 48 over the base size of 24,
        // which is 2.
        var b = layout.Glyphs[layout.GetGlyphOfSource(10)];
        Assert.Equal(2, b.Scale, 3);
        Assert.Equal(48, b.Size, 3);
        // Advance is stored before scaling: b reports the same number at 48 as at 24, and a reader
        // must apply Scale to get the drawn width.
        Assert.Equal(plain.Glyphs[1].Advance, b.Advance, 3);
        Assert.True(layout.Lines[0].Descender - layout.Lines[0].Ascender > plain.Lines[0].Descender - plain.Lines[0].Ascender);
    }

    [Fact]
    public void AMarkTakesNoRoomAndSitsOverItsLetter()
    {
        var layout = TestFonts.Layout("بَب", TestFonts.Settings());
        var mark = layout.Glyphs[layout.GetGlyphOfSource(1)];
        var beh = layout.Glyphs[layout.GetGlyphOfSource(0)];
        Assert.True(mark.IsMark);
        var (xMin, _, xMax, _) = mark.Face!.GetBounds(mark.GlyphIndex);
        // Bounds are in font units, so they are multiplied by Size / UnitsPerEm before being added
        // to X. The ink is measured and not X itself, since a mark's ink can lie away from its
        // origin.
        var inkCenter = mark.X + (xMin + xMax) / 2f * mark.Size / mark.Face.UnitsPerEm;
        Assert.InRange(inkCenter, beh.X, beh.Right);
        Assert.Equal(2, layout.Glyphs.ToArray().Count(g => !g.IsMark));
        // The mark takes no room: the two behs touch as if it were not there.
        var plain = TestFonts.Layout("بب", TestFonts.Settings());
        Assert.Equal(plain.Glyphs[0].X, layout.Glyphs[0].X, 3);
    }

    [Fact]
    public void EmojiWithoutASpriteAreMeasuredAndSkippedWithOneTheyAreDrawn()
    {
        const string text = "a😀b";
        var without = TestFonts.Layout(text, TestFonts.Settings(rtl: false));
        // The emoji is a surrogate pair at 1 and 2. The first unit reports NoGlyph and the second
        // SecondHalf, so callers can tell a skipped character from the inside of a pair.
        Assert.Equal(TextLayout.NoGlyph, without.GetGlyphOfSource(1));
        Assert.Equal(TextLayout.SecondHalf, without.GetGlyphOfSource(2));
        Assert.Equal(2, without.GlyphCount);

        var with = TestFonts.Layout(text, TestFonts.Settings(rtl: false) with { Emoji = new OneEmoji(0x1F600) });
        var sprite = with.Glyphs[with.GetGlyphOfSource(1)];
        Assert.Equal(LayoutGlyphKind.Sprite, sprite.Kind);
        // One glyph stands for both UTF-16 units, and it advances by the font size, 24.
        Assert.Equal(2, sprite.SourceLength);
        Assert.Equal(24, sprite.Advance, 3);
    }

    [Theory]
    [InlineData("\uD800abc\uDC00")]
    [InlineData("\u064E")]
    [InlineData("\u0001\u0002\u001F\u007F")]
    [InlineData("<nope>x</nope><color=#12>y")]
    [InlineData("")]
    [InlineData("\n\n\n")]
    public void BadInputLaysOutWithoutAnException(string text)
    {
        using var log = LogCapture.ForThisTest();
        var layout = TestFonts.Layout(text, TestFonts.Settings());
        // Even the empty string yields a line, which gives a caret somewhere to stand.
        Assert.True(layout.LineCount >= 1);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void TenThousandCharactersLayOutWithoutAnException()
    {
        // One repeat is 15 characters, so 700 give 10,500 and the cut leaves 10,000.
        var text = string.Concat(Enumerable.Repeat("سلام world ۱۲۳ ", 700))[..10_000];
        var layout = TestFonts.Layout(text, TestFonts.Settings(width: 800, height: 600));
        // Each repeat has one lam-alef pair drawn as a single glyph, so roughly 9,330 glyphs can
        // be expected; 8000 leaves slack.
        Assert.True(layout.GlyphCount > 8000);
    }

    [Fact]
    public void AWarmEngineLaysOutAgainWithoutAllocating()
    {
        var text = string.Concat(Enumerable.Repeat("قیمت 1500 سکه برای Zelfon، ", 12));
        var engine = new TextLayoutEngine();
        var layout = new TextLayout();
        var settings = TestFonts.Settings(width: 400);
        // The first run lets the engine and the result grow their buffers. Both objects are then
        // reused, as new ones would allocate again.
        engine.Layout(text, settings, layout);
        Assert.Equal(0, global::Tests.Shared.Frames.AllocationRounds.Fewest(() => engine.Layout(text, settings, layout)));
    }

    /// <summary>
    /// Knows a single code point. The out sprite is filled in for any input, so the return value
    /// alone says whether it applies.
    /// </summary>
    private sealed class OneEmoji(int codePoint) : IEmojiSprites
    {
        public bool TryGetSprite(int cp, out EmojiSprite sprite)
        {
            sprite = new EmojiSprite(Engine.Rendering.Texture2D.White, new Rect(0, 0, 1, 1), 1);
            return cp == codePoint;
        }
    }
}
