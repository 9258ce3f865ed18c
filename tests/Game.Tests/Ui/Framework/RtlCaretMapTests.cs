/*
 * Checks the maps that tie caret indices to drawn glyphs in text of mixed direction. A test types
 * a text into a CaretRig, which lays it out, and then compares the caret's maps with the glyphs of
 * the layout itself, so the expected positions come from what was drawn. CaretXAt goes from an
 * index to an x and HitTest goes back from an x to an index. Texts that cannot be mapped leave the
 * maps invalid and fall back to the whole extent. The last tests check the height, place and
 * colours of the overlay that draws the caret and the selection.
 */
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Game.Ui.Framework;

namespace Game.Tests.Ui.Framework;

public sealed class RtlCaretMapTests
{
    public enum Edge
    {
        Left,
        Right,
        /// <summary>
        /// For a caret between two letters that share one ligature glyph, where neither edge would
        /// be right.
        /// </summary>
        Middle,
    }

    private sealed class OneSprite(int codePoint) : IEmojiSprites
    {
        public bool TryGetSprite(int cp, out EmojiSprite sprite)
        {
            sprite = new EmojiSprite(Texture2D.White, new Rect(0, 0, 1, 1), 1);
            return cp == codePoint;
        }
    }

    // The glyph the layout drew for a logical character, in the display text's local space.
    private static (float Left, float Right) GlyphEdges(CaretRig rig, int source)
    {
        var graphic = rig.Display.Graphic;
        foreach (var g in graphic.Layout.Glyphs)
        {
            if (g.SourceIndex == source)
            {
                // Layout positions are turned into the graphic's local space, the one the caret
                // positions are in.
                return (graphic.ToLocalX(g.X), graphic.ToLocalX(g.Right));
            }
        }
        // Characters without a glyph of their own, such as a joiner or the alef of a lam-alef, end
        // here, so a wrong index in a test fails loudly.
        throw new InvalidOperationException($"no glyph for character {source}");
    }

    public static TheoryData<string, int, int, Edge> CaretPlaces => new()
    {
        // text, caret index, the character whose glyph it stands by, which edge
        { "سلام abc دنیا", 8, 7, Edge.Right }, // after an English word: its right edge
        { "سلام abc دنیا", 5, 5, Edge.Left }, // a space before the word is right to left: the English letter wins
        { "سلام abc دنیا", 4, 3, Edge.Left }, // after a Persian letter: its left edge
        { "سلام abc دنیا", 10, 9, Edge.Left },
        { "سلام", 0, 0, Edge.Right }, // before the first letter: its right edge
        { "سلام", 1, 0, Edge.Left },
        { "سلام", 2, 1, Edge.Middle }, // between lam and alef: the ligature's middle
        { "سلام", 4, 3, Edge.Left },
        { "world ۱۲۳", 5, 4, Edge.Right },
        { "abc", 0, 0, Edge.Left },
        { "abc", 3, 2, Edge.Right },
    };

    [Theory]
    [MemberData(nameof(CaretPlaces))]
    public void TheCaretStandsAtTheGlyphEdgeAReaderExpects(string text, int index, int source, Edge edge)
    {
        using var rig = new CaretRig();
        rig.Type(text);

        var maps = rig.Caret.Maps;
        Assert.True(maps.MapsValid);
        var (left, right) = GlyphEdges(rig, source);
        var expected = edge switch { Edge.Left => left, Edge.Right => right, _ => (left + right) / 2 };
        // Compared to three decimals, as both sides are float sums.
        Assert.Equal(expected, rig.Caret.CaretXAt(index), 3);
        // There is a place before each character and one after the last, so abc has four.
        Assert.Equal(text.Length + 1, maps.CaretXs.Count);
    }

    [Fact]
    public void MapsFollowTheDrawnOrderAndTheLamAlefAndJoinerTakeNoGlyphOfTheirOwn()
    {
        using var rig = new CaretRig();
        rig.Type("سلام می\u200Cروم ok");

        var maps = rig.Caret.Maps;
        var layout = rig.Display.Graphic.Layout;
        Assert.True(maps.MapsValid);
        Assert.Equal(layout.GlyphCount, maps.VisualOrder.Count);
        for (var p = 0; p < maps.VisualOrder.Count; p++)
        {
            Assert.Equal(layout.Glyphs[p].SourceIndex, maps.VisualOrder[p]);
            // VisualOrder goes from drawn position to character and GlyphOfIndex goes back, so
            // each must undo the other.
            Assert.Equal(p, maps.GlyphOfIndex[maps.VisualOrder[p]]);
            Assert.Equal(!layout.Glyphs[p].RightToLeft, maps.IsLtrAt[maps.VisualOrder[p]]);
        }
        // Index 2 is the alef, drawn by the ligature of the lam before it; index 7 is the joiner,
        // which draws nothing.
        Assert.Equal(RtlCaretMaps.DrawnByPrevious, maps.GlyphOfIndex[2]);
        Assert.Equal(RtlCaretMaps.NoGlyph, maps.GlyphOfIndex[7]);
        // Index 13 is the last English letter, inside a text that otherwise runs right to left.
        Assert.True(maps.IsLtrAt[13]);
        // The caret on either side of the joiner stands at the edge of the letter before it, not inside it.
        Assert.Equal(GlyphEdges(rig, 6).Left, rig.Caret.CaretXAt(7), 3);
        Assert.Equal(rig.Caret.CaretXAt(7), rig.Caret.CaretXAt(8), 3);
    }

    [Fact]
    public void TheCaretNeverStopsInsideASurrogatePair()
    {
        using var rig = new CaretRig(emoji: new OneSprite(0x1F600));
        rig.Type("سلام 😀 ok");

        var maps = rig.Caret.Maps;
        Assert.True(maps.MapsValid);
        Assert.Equal(RtlCaretMaps.SecondHalf, maps.GlyphOfIndex[6]);
        // The emoji takes indices 5 and 6, and a caret at 6 would split the pair. NaN marks that
        // place as unusable, and CaretXAt answers with the fallback instead.
        Assert.True(float.IsNaN(maps.CaretXs[6]));
        Assert.Equal(maps.FallbackX, rig.Caret.CaretXAt(6));
        var (left, right) = GlyphEdges(rig, 5);
        // The sweep goes in half-unit steps from just outside one edge of the emoji to just
        // outside the other, so it covers both halves and both neighbouring places.
        for (var x = left - 5; x <= right + 5; x += 0.5f)
        {
            Assert.NotEqual(6, maps.HitTest(x));
        }
    }

    [Theory]
    [InlineData("سَلام دنیا")] // a tashkeel mark
    [InlineData("بازی\u0670")]
    [InlineData("a<b>c")] // markup
    public void TextTheCaretCannotMapSendsTapsToTheEndAndSelectsTheWholeExtent(string text)
    {
        using var rig = new CaretRig();
        rig.Type(text);

        var maps = rig.Caret.Maps;
        Assert.False(maps.MapsValid);
        Assert.Empty(maps.CaretXs);
        rig.Field.Select(text.Length, text.Length);
        rig.Frame();
        // In the Persian texts the right edge is where reading starts, yet without maps the tap
        // still goes to the end.
        rig.Press(maps.TextRight - 2);
        rig.Release();
        Assert.Equal((text.Length, text.Length), rig.Selection);

        rig.Field.Select(0, 2);
        rig.Frame();
        var spans = rig.Caret.Graphic!.Spans;
        // Two characters are selected, but with no position for either of them a single span
        // covers all of the text.
        Assert.Equal([maps.TextLeft, maps.TextRight], spans);
        Assert.True(maps.TextRight > maps.TextLeft);
    }

    [Fact]
    public void ABrokenSurrogatePairCannotBeMapped()
    {
        // A high half must be followed at once by a low one, and a low half needs a high one
        // before it; the third text has both in order.
        Assert.False(RtlCaretMaps.IsMappable("ab\uD83Dcd"));
        Assert.False(RtlCaretMaps.IsMappable("ab\uDE00"));
        Assert.True(RtlCaretMaps.IsMappable("ab\uD83D\uDE00"));
    }

    [Fact]
    public void AHitTestTieGoesToTheLowerIndex()
    {
        using var rig = new CaretRig();
        rig.Type("می\u200Cروم");

        var maps = rig.Caret.Maps;
        // Caret 2 (before the joiner) and caret 3 (after it) stand at one x.
        Assert.Equal(maps.CaretXs[2], maps.CaretXs[3]);
        Assert.Equal(2, maps.HitTest(maps.CaretXs[3]));
        // A quarter unit off the shared place, both indices are still equally near, so the lower
        // one wins again.
        Assert.Equal(2, maps.HitTest(maps.CaretXs[3] + 0.25f));
        // Past the right edge lies the start of the text, index 0, and past the left edge its end,
        // index 6.
        Assert.Equal(0, maps.HitTest(maps.TextRight + 50));
        Assert.Equal(6, maps.HitTest(maps.TextLeft - 50));
    }

    [Theory]
    [InlineData(TextVerticalAlignment.Top)]
    [InlineData(TextVerticalAlignment.Middle)]
    [InlineData(TextVerticalAlignment.Bottom)]
    public void AnEmptyFieldShowsItsCaretAtTheRightEdgeALineAndAHalfTall(TextVerticalAlignment alignment)
    {
        using var rig = new CaretRig();
        rig.Display.Graphic.VerticalAlignment = alignment;
        rig.Display.Graphic.Margins = new TextMargins(4, 6, 4, 8);
        rig.Type(string.Empty);
        rig.Frame();

        var graphic = rig.Caret.Graphic!;
        var r = rig.Display.Graphic.RectTransform.Rect;
        // This comes to 49.92 units, worked out without a glyph, since an empty text has none to
        // measure.
        var lineHeight = 32 * 1.56f;
        Assert.True(graphic.caretOn);
        // The side margins of 4 do not move the caret in from the edge.
        Assert.Equal(r.XMax, graphic.caretX, 3);
        Assert.Equal(lineHeight, graphic.yMax - graphic.yMin, 3);
        // Top and bottom alignment respect their margins of 6 and 8, while the middle is taken
        // from the full rect.
        var top = alignment switch
        {
            TextVerticalAlignment.Top => r.YMax - 6,
            TextVerticalAlignment.Bottom => r.YMin + 8 + lineHeight,
            _ => r.Center.Y + lineHeight / 2,
        };
        Assert.Equal(top, graphic.yMax, 3);
    }

    [Fact]
    public void ALaidOutTextPutsTheCaretOnItsFirstLineAndSelectionSpansOnTheGlyphs()
    {
        using var rig = new CaretRig();
        rig.Type("سلام world");
        rig.Field.Select(5, 10);
        rig.Frame();

        var graphic = rig.Caret.Graphic!;
        Assert.Equal(rig.Display.Graphic.FirstLineAscender, graphic.yMax, 3);
        Assert.Equal(rig.Display.Graphic.FirstLineDescender, graphic.yMin, 3);
        Assert.False(graphic.caretOn);
        // Five selected letters give a left and a right edge each.
        Assert.Equal(10, graphic.Spans.Count);
        for (var k = 0; k < 5; k++)
        {
            var (left, right) = GlyphEdges(rig, 5 + k);
            Assert.Contains(left, graphic.Spans);
            Assert.Contains(right, graphic.Spans);
        }
        // The field's own caret and selection are hidden; ours carry its colours.
        Assert.Equal(0, rig.Field.CaretColor.A);
        Assert.Equal(0, rig.Field.SelectionColor.A);
        Assert.Equal(new Color(0.66f, 0.81f, 1f, 0.75f), graphic.selectionColor);
    }
}
