namespace Engine.Text;

/// <summary>
/// The result of laying out a text: its glyphs with per-glyph data, its lines, the map from source
/// characters to glyphs, the preferred size. Filled by <see cref="TextLayoutEngine"/>; buffers are
/// reused between layouts. Main thread (or the thread that owns it).
/// </summary>
public sealed class TextLayout
{
    /// <summary>In <see cref="GetGlyphOfSource"/>: the character has no glyph (a tag, a control, a skipped emoji).</summary>
    public const int NoGlyph = -1;

    /// <summary>In <see cref="GetGlyphOfSource"/>: drawn by the glyph of the character before it (the alef of lam-alef).</summary>
    public const int DrawnByPrevious = -2;

    /// <summary>In <see cref="GetGlyphOfSource"/>: the second half of a surrogate pair.</summary>
    public const int SecondHalf = -3;

    internal LayoutGlyph[] GlyphBuffer = new LayoutGlyph[64];
    internal LayoutLine[] LineBuffer = new LayoutLine[4];
    internal int[] SourceGlyph = new int[64];
    internal int GlyphTotal;
    internal int LineTotal;
    internal int SourceTotal;

    /// <summary>The text this layout was made from.</summary>
    public string Text { get; internal set; } = string.Empty;

    /// <summary>The settings it was made with.</summary>
    public TextLayoutSettings Settings { get; internal set; }

    /// <summary>Counts layouts done into this object (a redraw without a change must not move it).</summary>
    public int Version { get; internal set; }

    public int GlyphCount => GlyphTotal;

    public ReadOnlySpan<LayoutGlyph> Glyphs => GlyphBuffer.AsSpan(0, GlyphTotal);

    public int LineCount => LineTotal;

    public ReadOnlySpan<LayoutLine> Lines => LineBuffer.AsSpan(0, LineTotal);

    /// <summary>Font size used (after auto-size).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Width the text needs without wrapping, margins included.</summary>
    public float PreferredWidth { get; internal set; }

    /// <summary>Height the text needs at the box's width, margins included.</summary>
    public float PreferredHeight { get; internal set; }

    /// <summary>Top (ascender) and bottom (descender) of the first line, y down from the box's top.</summary>
    public float FirstLineAscender { get; internal set; }
    public float FirstLineDescender { get; internal set; }

    /// <summary>True when some of the text was left out to fit the box.</summary>
    public bool Truncated { get; internal set; }

    /// <summary>
    /// The glyph a source character is drawn by, or <see cref="NoGlyph"/>, <see cref="DrawnByPrevious"/>,
    /// <see cref="SecondHalf"/>.
    /// </summary>
    public int GetGlyphOfSource(int sourceIndex) =>
        (uint)sourceIndex < (uint)SourceTotal ? SourceGlyph[sourceIndex] : NoGlyph;

    /// <summary>
    /// The x of a caret standing before source character <paramref name="caretIndex"/> (0 to the text's
    /// length), where a reader expects it: at the right edge of a left-to-right character before it, at
    /// the left edge of a right-to-left one, in the middle of a ligature between its two letters.
    /// <paramref name="line"/> is the line it stands on.
    /// </summary>
    public float GetCaretX(int caretIndex, out int line)
    {
        line = 0;
        if (GlyphTotal == 0)
        {
            return EmptyCaretX();
        }
        caretIndex = Math.Clamp(caretIndex, 0, SourceTotal);
        if (caretIndex > 0 && caretIndex < SourceTotal && SourceGlyph[caretIndex] == DrawnByPrevious)
        {
            var lig = Base(caretIndex - 1);
            if (lig >= 0)
            {
                var g = GlyphBuffer[lig];
                line = g.Line;
                return (g.X + g.Right) / 2;
            }
        }
        var prev = -1;
        for (var k = caretIndex - 1; k >= 0 && prev < 0; k--)
        {
            prev = Base(k);
        }
        var next = -1;
        for (var k = caretIndex; k < SourceTotal && next < 0; k++)
        {
            next = Base(k);
        }
        // At a wrapped line's start the caret belongs to the new line, not the end of the one before.
        if (prev >= 0 && next >= 0 && GlyphBuffer[next].Line > GlyphBuffer[prev].Line && LineStartsAt(GlyphBuffer[next].Line, caretIndex))
        {
            prev = -1;
        }
        if (prev >= 0 && !GlyphBuffer[prev].RightToLeft)
        {
            line = GlyphBuffer[prev].Line;
            return GlyphBuffer[prev].Right;
        }
        if (next >= 0 && !GlyphBuffer[next].RightToLeft)
        {
            line = GlyphBuffer[next].Line;
            return GlyphBuffer[next].X;
        }
        if (prev >= 0)
        {
            line = GlyphBuffer[prev].Line;
            return GlyphBuffer[prev].X;
        }
        line = GlyphBuffer[next].Line;
        return GlyphBuffer[next].Right;
    }

    /// <summary>
    /// The caret index nearest to a point in the box (y down): the line under it, then the caret
    /// position closest in x; of two equally close, the lower index.
    /// </summary>
    public int HitTest(float x, float y)
    {
        if (GlyphTotal == 0 || LineTotal == 0)
        {
            return SourceTotal;
        }
        var line = LineTotal - 1;
        for (var l = 0; l < LineTotal; l++)
        {
            if (y < LineBuffer[l].Descender)
            {
                line = l;
                break;
            }
        }
        var best = SourceTotal;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= SourceTotal; i++)
        {
            if (i < SourceTotal && SourceGlyph[i] == SecondHalf)
            {
                continue;
            }
            var cx = GetCaretX(i, out var l);
            if (l != line)
            {
                continue;
            }
            var d = MathF.Abs(cx - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    private bool LineStartsAt(int line, int sourceIndex) => sourceIndex >= LineBuffer[line].SourceStart;

    // The glyph of a character, skipping marks (the caret goes by their letter's edges).
    private int Base(int sourceIndex)
    {
        var g = SourceGlyph[sourceIndex];
        return g >= 0 && !GlyphBuffer[g].IsMark ? g : -1;
    }

    private float EmptyCaretX()
    {
        var s = Settings;
        return s.Alignment switch
        {
            TextAlignment.Center => s.Margins.Left + (s.Width - s.Margins.Left - s.Margins.Right) / 2,
            TextAlignment.Right => s.Width - s.Margins.Right,
            TextAlignment.Justified when s.RightToLeft => s.Width - s.Margins.Right,
            _ => s.Margins.Left,
        };
    }
}
