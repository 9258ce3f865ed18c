/*
 * Turns one string into positioned glyphs and lines by running whole passes over it at a given
 * font size. Layout parses the tags once and then runs Pass one or more times: Fits probes sizes
 * for auto-size, and Final produces the result that stays. Pass splits the plain text into
 * paragraphs; Paragraph shapes one, measures it into cells in logical order and cuts it into
 * lines, and Line emits glyphs in visual order and moves top down. Vertical alignment and the
 * source-to-glyph map come last, since they need the total height and the final glyph indices. The
 * passes share the private fields and overwrite the same TextLayout, so nothing read from it
 * survives the next Pass unless it is copied first.
 */
using Engine.Core;

namespace Engine.Text;

/// <summary>
/// Lays out a text in a box: rich-text tags, then per paragraph the right-to-left fix (joined forms,
/// bidi levels), wrapping on the logical text, the visual order of each line, glyph positions,
/// alignment, truncation and auto-size. Buffers are reused: a warm engine lays out without allocating.
/// One instance per thread; not thread-safe.
/// </summary>
public sealed class TextLayoutEngine
{
    private const int EllipsisCodePoint = 0x2026;
    /// <summary>
    /// Eight halvings bring a range of 64 down to the 0.25 at which the search stops; a wider range
    /// ends less finely.
    /// </summary>
    private const int AutoSizeSteps = 8;

    // Room left between a mark and the ink it clears, as a share of the mark's size.
    private const float MarkGap = 0.04f;

    private readonly RichText rich = new();
    private readonly ShapedText shaped = new();
    /// <summary>
    /// Holds one entry per shaped code point of the current paragraph, in logical order. Entries at
    /// or past shaped.Count are left over from longer paragraphs and must not be read.
    /// </summary>
    private Cell[] cells = new Cell[64];
    /// <summary>
    /// Reorder fills this with logical cell indices in left-to-right drawing order. It and scratch
    /// grow together with cells, so one capacity check covers all three.
    /// </summary>
    private int[] visual = new int[64];
    private byte[] scratch = new byte[64];

    // The layout pass in progress.
    private TextLayout result = null!;
    private TextLayoutSettings settings;
    private TextFont font = null!;
    private float size;
    /// <summary>
    /// Top edge of the next line, with y growing downward. Line advances it, so after the last
    /// paragraph it gives the laid-out height.
    /// </summary>
    private float top;
    private float contentWidth;
    private float contentHeight;
    /// <summary>
    /// False while measuring, whatever the overflow setting says, so that the full height can be
    /// read.
    /// </summary>
    private bool truncate;
    /// <summary>
    /// Set by Paragraph once no further line may be drawn; it ends the paragraph loop in Pass.
    /// </summary>
    private bool stopped;
    /// <summary>
    /// Set when a line had to be split inside a word. Fits rejects such a size, so auto-size
    /// prefers smaller text to broken words.
    /// </summary>
    private bool forcedBreak;
    /// <summary>
    /// Widest paragraph so far as if set on one line, without trailing spaces. Wrapping does not
    /// affect it.
    /// </summary>
    private float widest;

    /// <summary>Lays out <paramref name="text"/> with <paramref name="layoutSettings"/> into <paramref name="into"/>.</summary>
    public void Layout(string text, in TextLayoutSettings layoutSettings, TextLayout into)
    {
        ArgumentNullException.ThrowIfNull(into);
        text ??= string.Empty;
        result = into;
        settings = layoutSettings;
        into.Text = text;
        into.Settings = layoutSettings;
        into.Version++;
        rich.Parse(text, layoutSettings.RichText);
        // Without a font there is nothing to measure, but the result is still reset, so a reused
        // TextLayout does not keep glyphs or metrics from its previous text.
        if (layoutSettings.Font is null)
        {
            Clear(text.Length);
            into.FontSize = layoutSettings.FontSize;
            into.PreferredWidth = into.PreferredHeight = 0;
            into.FirstLineAscender = into.FirstLineDescender = 0;
            into.Truncated = false;
            return;
        }
        font = layoutSettings.Font;
        if (!layoutSettings.AutoSize)
        {
            Final(Math.Max(1, layoutSettings.FontSize));
            return;
        }
        // Bounds are forced into 1 <= lo <= hi, so swapped or zero sizes still give a valid search
        // range.
        float lo = Math.Max(1, Math.Min(layoutSettings.MinSize, layoutSettings.MaxSize));
        var hi = Math.Max(lo, layoutSettings.MaxSize);
        // The largest size is tried first, which settles short texts in one probe. Otherwise lo
        // rises to sizes that fit and hi falls to sizes that do not. From 10 to 40, seven halvings
        // leave 30 / 128 = 0.23 and the loop stops. If no probe fits, lo is still the minimum and
        // Final cuts the text there.
        if (!Fits(hi))
        {
            for (var step = 0; step < AutoSizeSteps && hi - lo > 0.25f; step++)
            {
                var mid = (lo + hi) / 2;
                if (Fits(mid))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            hi = lo;
        }
        // Rounds down to a quarter, for example 17.9 to 17.75, because rounding up could pass the
        // size that was found to fit. Final also has to run because the last probe may have been a
        // size that failed.
        Final(MathF.Floor(hi * 4) / 4);
    }

    private void Final(float fontSize)
    {
        Pass(fontSize, allowTruncate: true);
        // When nothing was cut, the first pass already holds the full preferred height and one
        // pass is enough.
        if (!result.Truncated)
        {
            return;
        }
        // The size the text would like counts the lines left out: measure it whole, then cut again.
        Pass(fontSize, allowTruncate: false);
        // Kept in a local because the third pass overwrites it with the height of the visible
        // lines.
        var preferred = result.PreferredHeight;
        Pass(fontSize, allowTruncate: true);
        result.PreferredHeight = preferred;
    }

    private bool Fits(float candidate)
    {
        Pass(candidate, allowTruncate: false);
        var height = result.PreferredHeight - settings.Margins.Top - settings.Margins.Bottom;
        var width = widest;
        // With wrapping, the width test holds at any size, as widest starts at 0 and only grows;
        // height and forcedBreak then decide. Without wrapping, the longest paragraph must fit on
        // one line. The 0.01 absorbs float rounding.
        return height <= contentHeight + 0.01f && !forcedBreak && (settings.Wrap ? width >= 0 : width <= contentWidth + 0.01f);
    }

    private void Clear(int sourceLength)
    {
        result.GlyphTotal = 0;
        result.LineTotal = 0;
        result.SourceTotal = sourceLength;
        // The old map can be dropped rather than copied, because the range in use is refilled just
        // below. The glyph and line buffers are kept, and only their totals return to 0.
        if (result.SourceGlyph.Length < sourceLength)
        {
            result.SourceGlyph = new int[Math.Max(sourceLength, result.SourceGlyph.Length * 2)];
        }
        result.SourceGlyph.AsSpan(0, sourceLength).Fill(TextLayout.NoGlyph);
    }

    private void Pass(float fontSize, bool allowTruncate)
    {
        size = fontSize;
        truncate = allowTruncate && settings.Overflow != TextOverflow.Overflow;
        stopped = false;
        forcedBreak = false;
        widest = 0;
        result.Truncated = false;
        result.FontSize = fontSize;
        Clear(rich.Source.Length);
        var margins = settings.Margins;
        contentWidth = settings.Width - margins.Left - margins.Right;
        contentHeight = settings.Height - margins.Top - margins.Bottom;
        top = margins.Top;

        // The loop runs at least once, so empty text still yields one empty line with metrics.
        // Text that ends in a break likewise gets an empty last paragraph.
        var plain = rich.Plain;
        var start = 0;
        while (!stopped)
        {
            var end = start;
            while (end < plain.Length && !RtlTextFixer.IsParagraphBreak(plain[end]))
            {
                end++;
            }
            Paragraph(start, end, end >= plain.Length);
            if (end >= plain.Length)
            {
                break;
            }
            // A carriage return followed by a line feed is skipped as one break; otherwise it
            // would add an empty line.
            start = end + (plain[end] == '\r' && end + 1 < plain.Length && plain[end + 1] == '\n' ? 2 : 1);
        }
        var height = top - margins.Top;
        result.PreferredHeight = height + margins.Top + margins.Bottom;
        result.PreferredWidth = widest + margins.Left + margins.Right;
        // Must follow the paragraphs, which determine the height, and come before the first line's
        // metrics are copied below, so that those include the vertical offset.
        Align(height);
        MapSources();
        if (result.LineTotal > 0)
        {
            result.FirstLineAscender = result.LineBuffer[0].Ascender;
            result.FirstLineDescender = result.LineBuffer[0].Descender;
        }
        else
        {
            result.FirstLineAscender = result.FirstLineDescender = margins.Top;
        }
    }

    private void Paragraph(int start, int end, bool lastParagraph)
    {
        var direction = settings.RightToLeft ? BidiDirection.RightToLeft : BidiDirection.Auto;
        shaped.Shape(rich.Plain[start..end], direction, settings.Options);
        var n = shaped.Count;
        if (cells.Length < n)
        {
            // The old contents are not copied, as FillCells rewrites the entries in use for each
            // paragraph.
            var capacity = Math.Max(n, cells.Length * 2);
            cells = new Cell[capacity];
            visual = new int[capacity];
            scratch = new byte[capacity];
        }
        FillCells(start, n);

        // Preferred width: the paragraph on one line, trailing spaces left out.
        var natural = 0f;
        // Spaces wait here and count only once something with an advance follows, so \"ab cd  \"
        // measures as \"ab cd\".
        var trailing = 0f;
        for (var i = 0; i < n; i++)
        {
            if (cells[i].Space)
            {
                trailing += cells[i].Advance;
            }
            else if (cells[i].Advance > 0)
            {
                natural += trailing + cells[i].Advance;
                trailing = 0;
            }
        }
        widest = Math.Max(widest, natural);

        var lineStart = 0;
        do
        {
            // FindLineEnd returns a value above lineStart whenever cells remain, which is what
            // makes this loop end. An empty paragraph passes through once with an empty range and
            // so still takes up a line.
            var lineEnd = settings.Wrap && contentWidth > 0 ? FindLineEnd(lineStart, n) : n;
            var last = lineEnd >= n;
            // The first line is exempt, so a box shorter than one line still shows text. Later
            // lines get here only when the line before was taller than LineHeight(1) because of a
            // size tag; with plain lines the look-ahead below has already stopped.
            if (truncate && result.LineTotal > 0 && top + LineHeight(1) > settings.Margins.Top + contentHeight + 0.01f)
            {
                // This line falls below the box: the text ends on the line before.
                stopped = true;
                result.Truncated = true;
                return;
            }
            var nextWouldOverflow = truncate && !(last && lastParagraph)
                && top + LineHeight(1) * 2 > settings.Margins.Top + contentHeight + 0.01f;
            Line(start, lineStart, lineEnd, lastLineOfParagraph: last, ellipsisAfter: nextWouldOverflow && settings.Overflow == TextOverflow.Ellipsis);
            if (nextWouldOverflow)
            {
                stopped = true;
                result.Truncated = true;
                return;
            }
            lineStart = lineEnd;
        }
        while (lineStart < n);
    }

    private float LineHeight(float scale)
    {
        var face = font.Regular;
        return (face.Ascender - face.Descender + face.LineGap) * size * scale / face.UnitsPerEm * settings.LineSpacing;
    }

    private void FillCells(int paragraphStart, int n)
    {
        var codePoints = shaped.CodePoints;
        var glyphs = shaped.Glyphs;
        var charStart = shaped.CharStart;
        var sourceIndex = rich.SourceIndex;
        var tagOf = rich.TagOf;
        FontFace? spaceFace = null;
        var spaceGlyph = 0;
        for (var i = 0; i < n; i++)
        {
            ref var cell = ref cells[i];
            var plainIndex = paragraphStart + charStart[i];
            // Cells are reused, and several branches below leave early, so stale values must be
            // wiped first. A cell that leaves early keeps zero advance unless its branch set one.
            cell = default;
            cell.Source = sourceIndex[plainIndex];
            cell.SourceLength = charStart[i + 1] - charStart[i];
            var tag = tagOf[plainIndex];
            cell.Color = settings.Color;
            cell.Scale = 1;
            if (tag >= 0)
            {
                if (rich.TryFind(tag, RichTextTagKind.Color, out var colorTag))
                {
                    cell.Color = colorTag.Color;
                }
                cell.Bold = rich.TryFind(tag, RichTextTagKind.Bold, out _);
                if (rich.TryFind(tag, RichTextTagKind.Size, out var sizeTag))
                {
                    // An absolute size becomes a ratio to the configured font size, so tagged text
                    // grows and shrinks with auto-size: a tag of 30 at FontSize 20 gives 1.5, and
                    // a probe at 40 draws it at 60.
                    cell.Scale = sizeTag.SizeIsPercent ? sizeTag.Size / 100f : sizeTag.Size / Math.Max(1, settings.FontSize);
                }
            }
            cell.Size = size * cell.Scale;
            var cp = codePoints[i];
            var glyph = glyphs[i];
            cell.CodePoint = glyph;
            cell.RightToLeft = shaped.IsRightToLeft(i);
            // The alef of a lam-alef keeps its cell, so logical indices still match the text, but
            // it neither draws nor advances; the lam's glyph shows both letters.
            if (glyph == ArabicShaper.LigaturePlaceholder)
            {
                cell.Placeholder = true;
                continue;
            }
            if (cp == '\t')
            {
                // Looked up at most once per paragraph. The tab is four regular-weight spaces
                // wide, with no tab stops, and takes the code point of a space so that
                // justification stretches it too.
                spaceFace ??= font.Resolve(' ', false, out spaceGlyph, out _);
                cell.Face = spaceFace;
                cell.Glyph = spaceGlyph;
                cell.Draws = true;
                cell.Space = true;
                cell.CodePoint = ' ';
                cell.Advance = 4 * spaceFace.GetAdvance(spaceGlyph) * cell.Size / spaceFace.UnitsPerEm;
                continue;
            }
            if (ShapedText.DrawsNothing(glyph))
            {
                continue;
            }
            if (UnicodeProperties.IsEmoji(cp))
            {
                // An emoji without a sprite takes no room and draws nothing; MapSources then finds
                // no glyph for it.
                if (settings.Emoji is { } sprites && sprites.TryGetSprite(cp, out var sprite))
                {
                    cell.Kind = LayoutGlyphKind.Sprite;
                    cell.Draws = true;
                    cell.Advance = sprite.Aspect * cell.Size;
                }
                continue;
            }
            // A joined form no loaded face has is drawn as its letter (the letter's own shape) rather than a box.
            if (UnicodeProperties.GetFormLetter(glyph) is var letter and not 0 && !font.HasGlyph(glyph))
            {
                glyph = letter;
                cell.CodePoint = glyph;
            }
            var face = font.Resolve(glyph, cell.Bold, out var index, out var missing);
            cell.Face = face;
            cell.Glyph = index;
            cell.Kind = missing ? LayoutGlyphKind.Box : LayoutGlyphKind.Glyph;
            cell.Draws = true;
            var unit = cell.Size / face.UnitsPerEm;
            // The advance stays 0, so a mark never widens a line or starts a new one. A mark that
            // the font lacks skips this branch and becomes a box with its own advance.
            if (UnicodeProperties.GetJoiningType(cp) == JoiningType.Transparent && !missing)
            {
                cell.Mark = true;
                var bounds = face.GetBounds(index);
                // Ink positions are in pixels from the mark's own pen position and baseline,
                // upward positive, as PlaceMark expects.
                cell.InkCenter = (bounds.XMin + bounds.XMax) / 2f * unit;
                cell.InkBottom = bounds.YMin * unit;
                cell.InkTop = bounds.YMax * unit;
                cell.MarkPart = LigaturePartOf(i);
                continue;
            }
            cell.Advance = face.GetAdvance(index) * unit;
            cell.Space = cp is ' ' or 0x3000 or 0x2002 or 0x2003 or 0x2009;
            cell.BreakAfter = cell.Space || cp is '-' or 0x200B;
        }
    }

    /// <summary>
    /// Returns the logical end of the line, exclusive. At width 50 with cells 10 wide, \"abc defg\"
    /// reaches 50 at \"d\"; \"e\" would make 60, so the line ends at 4, after the space.
    /// \"abcdefg\" has no break, so it is split at 5 and forcedBreak is set.
    /// </summary>
    private int FindLineEnd(int start, int n)
    {
        var width = 0f;
        var lastBreak = -1;
        for (var i = start; i < n; i++)
        {
            ref var cell = ref cells[i];
            // A space never causes a break itself: it may hang past the edge, and the next visible
            // cell moves to the new line.
            if (cell.Space)
            {
                width += cell.Advance;
                lastBreak = i + 1;
                continue;
            }
            // The first cell is accepted even if it is wider than the box, so a line is never
            // empty. Cells without an advance, such as marks and the alef placeholder, cannot
            // trigger a break and stay with their letter.
            if (i > start && width + cell.Advance > contentWidth + 0.01f && cell.Advance > 0)
            {
                if (lastBreak > start)
                {
                    return lastBreak;
                }
                forcedBreak = true;
                return i;
            }
            width += cell.Advance;
            if (cell.BreakAfter)
            {
                lastBreak = i + 1;
            }
        }
        return n;
    }

    private void Line(int paragraphStart, int start, int end, bool lastLineOfParagraph, bool ellipsisAfter)
    {
        // Cut the line's logical end until it (and an ellipsis, when one is due) fits the box.
        var ellipsis = ellipsisAfter;
        // Wrapped lines were already cut to the width by FindLineEnd; only unwrapped text can be
        // too wide here.
        if (truncate && !settings.Wrap && contentWidth > 0 && Width(start, end) > contentWidth + 0.01f)
        {
            ellipsis = settings.Overflow == TextOverflow.Ellipsis;
            result.Truncated = true;
        }
        var ellipsisGlyph = 0;
        var ellipsisFace = ellipsis ? font.Resolve(EllipsisCodePoint, false, out ellipsisGlyph, out _) : null;
        var ellipsisWidth = ellipsisFace is null ? 0 : ellipsisFace.GetAdvance(ellipsisGlyph) * size / ellipsisFace.UnitsPerEm;
        if (ellipsis || (truncate && !settings.Wrap))
        {
            // With a width of 50 and an ellipsis of 10, six cells of 10 are cut to four. Dropping
            // a mark or placeholder leaves the width unchanged, so the loop goes on to the letter
            // before it. If the ellipsis alone is too wide, all cells go and it is still drawn.
            while (end > start && Width(start, end) + ellipsisWidth > contentWidth + 0.01f)
            {
                end--;
                result.Truncated = true;
            }
            // Never leave a ligature's alef or a letter's marks without their letter.
            while (end > start && end < shaped.Count && (cells[end].Mark || cells[end].Placeholder))
            {
                end--;
            }
        }

        // Reordering is done per line and after the cut, since the visual order depends on which
        // cells share the line.
        var count = shaped.Reorder(start, end, visual, scratch);
        // Starts at 1, so a small size tag never makes a line lower than the base size; the
        // largest drawn scale sets the height of the whole line.
        var maxScale = 1f;
        for (var i = start; i < end; i++)
        {
            if (cells[i].Draws)
            {
                maxScale = Math.Max(maxScale, cells[i].Scale);
            }
        }
        var face = font.Regular;
        var unit = size * maxScale / face.UnitsPerEm;
        var ascender = face.Ascender * unit;
        var descender = face.Descender * unit;
        var lineHeight = (face.Ascender - face.Descender + face.LineGap) * unit * settings.LineSpacing;
        // Line gap and extra spacing are split evenly above and below. With ascender 16, descender
        // -4 and line height 24, 4 are spare, so the baseline is at top + 18.
        var baseline = top + ascender + (lineHeight - (ascender - descender)) / 2;

        // Logical index where the trailing spaces begin. They are still emitted and still move the
        // pen, but do not count towards Left and Right. In a right-to-left line they come first
        // from the left, so Left can exceed 0; AlignLine takes it off again.
        var trailStart = end;
        while (trailStart > start && (cells[trailStart - 1].Space || !cells[trailStart - 1].Draws))
        {
            trailStart--;
        }

        var rtlLine = shaped.ParagraphLevel == 1;
        var pen = 0f;
        if (ellipsisFace is not null && rtlLine)
        {
            // The ellipsis of a right-to-left line stands at the left end, so the text starts
            // after it.
            pen = ellipsisWidth;
        }
        var first = result.GlyphTotal;
        float left = float.MaxValue, right = float.MinValue;
        var lineIndex = result.LineTotal;
        for (var v = 0; v < count; v++)
        {
            var i = visual[v];
            ref var cell = ref cells[i];
            if (!cell.Draws)
            {
                continue;
            }
            var x = pen;
            var markShift = 0f;
            if (cell.Mark)
            {
                // Must run before NextGlyph, because PlaceMark treats the last glyph in the buffer
                // as the one drawn just before this mark.
                x = PlaceMark(first, cell, out markShift);
            }
            ref var glyph = ref NextGlyph();
            glyph.CodePoint = cell.CodePoint;
            glyph.Face = cell.Kind == LayoutGlyphKind.Sprite ? null : cell.Face;
            glyph.GlyphIndex = cell.Glyph;
            glyph.Kind = cell.Kind;
            glyph.X = x;
            // Baselines grow downward while markShift counts upward, hence the subtraction.
            glyph.Baseline = baseline - markShift;
            // Stored without the cell's scale, which goes in its own field: an advance of 15 at
            // scale 1.5 is kept as 10.
            glyph.Advance = cell.Advance / cell.Scale;
            glyph.Scale = cell.Scale;
            glyph.Size = cell.Size;
            glyph.Line = lineIndex;
            glyph.SourceIndex = cell.Source;
            glyph.SourceLength = cell.SourceLength;
            glyph.Color = cell.Color;
            glyph.Bold = cell.Bold;
            glyph.RightToLeft = cell.RightToLeft;
            glyph.IsMark = cell.Mark;
            if (!cell.Mark)
            {
                if (i < trailStart)
                {
                    left = Math.Min(left, pen);
                    right = Math.Max(right, pen + cell.Advance);
                }
                pen += cell.Advance;
            }
        }
        if (ellipsisFace is not null)
        {
            ref var glyph = ref NextGlyph();
            // Slots are reused between passes, so fields not set below would otherwise keep old
            // values.
            glyph = default;
            glyph.CodePoint = EllipsisCodePoint;
            glyph.Face = ellipsisFace;
            glyph.GlyphIndex = ellipsisGlyph;
            glyph.X = rtlLine ? 0 : pen;
            glyph.Baseline = baseline;
            glyph.Advance = ellipsisWidth;
            glyph.Scale = 1;
            glyph.Size = size;
            glyph.Line = lineIndex;
            // No source character stands behind the ellipsis; MapSources skips negative indices.
            glyph.SourceIndex = -1;
            glyph.Color = settings.Color;
            glyph.RightToLeft = rtlLine;
            left = Math.Min(left, glyph.X);
            right = Math.Max(right, glyph.Right);
        }
        // Nothing visible was placed, as on an empty or all-space line. The bounds collapse to
        // zero width instead of keeping their extreme start values.
        if (left > right)
        {
            left = right = rtlLine ? pen : 0;
        }

        if (result.LineTotal == result.LineBuffer.Length)
        {
            Array.Resize(ref result.LineBuffer, result.LineTotal * 2);
        }
        ref var line = ref result.LineBuffer[result.LineTotal++];
        line.FirstGlyph = first;
        line.GlyphCount = result.GlyphTotal - first;
        line.Baseline = baseline;
        line.Ascender = baseline - ascender;
        line.Descender = baseline - descender;
        line.Left = left;
        line.Right = right;
        line.SourceStart = start < shaped.Count ? cells[start].Source : SourceAfterParagraph(paragraphStart, start);
        // Exclusive end: the source index of the first cell not on this line, so hanging spaces
        // belong to the line they follow.
        line.SourceEnd = end < shaped.Count ? cells[end].Source : SourceAfterParagraph(paragraphStart, end);
        line.RightToLeft = rtlLine;
        // A line that ends its paragraph or carries an ellipsis is not stretched when justified.
        AlignLine(ref line, lastLineOfParagraph || ellipsis);
        top += lineHeight;
    }

    private int SourceAfterParagraph(int paragraphStart, int codePoint)
    {
        // CharStart has one entry past the last code point, so an index equal to the count gives
        // the paragraph's end, which is its break character or the end of the text.
        var plainIndex = paragraphStart + shaped.CharStart[codePoint];
        return plainIndex < rich.Plain.Length ? rich.SourceIndex[plainIndex] : rich.Source.Length;
    }

    // Which part of a lam-alef a mark at logical index i sits on: 1 the lam, 2 the alef, 0 neither.
    private int LigaturePartOf(int i)
    {
        var codePoints = shaped.CodePoints;
        var k = i - 1;
        while (k >= 0 && UnicodeProperties.GetJoiningType(codePoints[k]) == JoiningType.Transparent)
        {
            k--;
        }
        // No letter stands before the mark in this paragraph, so it belongs to no ligature.
        if (k < 0)
        {
            return 0;
        }
        if (shaped.Glyphs[k] == ArabicShaper.LigaturePlaceholder)
        {
            return 2;
        }
        // In the order lam, mark, alef, mark, the first mark stops at the ligature glyph and gets
        // 1; the second stops at the alef's placeholder and gets 2.
        return IsLamAlef(shaped.Glyphs[k]) ? 1 : 0;
    }

    // Places a mark over (or under) the letter drawn just before it, which the visual order puts
    // there, with the marks already stacked on that letter. Where the font's positioning table attaches
    // the mark (to the letter, to a lam-alef's lam or alef, or to the mark stacked below it) its anchors
    // place it; otherwise it is centred on the letter's ink (on the lam or the alef of a lam-alef, the
    // lam standing right of the alef). Either way it never touches the letter's ink or the marks
    // already on it: it is lifted above them, or dropped below them, when it would. Returns the pen x;
    // markShift is how far up (pixels) the mark's baseline moves.
    private float PlaceMark(int lineFirst, in Cell mark, out float markShift)
    {
        markShift = 0;
        var above = IsAbove(mark.InkBottom, mark.InkTop);
        var gap = mark.Size * MarkGap;
        for (var g = result.GlyphTotal - 1; g >= lineFirst; g--)
        {
            ref var glyph = ref result.GlyphBuffer[g];
            if (glyph.IsMark)
            {
                continue;
            }
            // The letter must come earlier in the source than its mark. If it does not, the search
            // ends and the mark goes to the fallback at the end.
            if (glyph.SourceIndex >= mark.Source)
            {
                break;
            }
            // Starting values for a glyph without usable ink, such as a space, box or sprite: its
            // advance box across, and the baseline as both bottom and top.
            float left = glyph.X, right = glyph.Right, bottom = 0, top = 0;
            var inked = glyph.Face is not null && glyph.Kind == LayoutGlyphKind.Glyph;
            if (inked)
            {
                var bounds = glyph.Face!.GetBounds(glyph.GlyphIndex);
                if (bounds.XMax > bounds.XMin)
                {
                    var unit = glyph.Size / glyph.Face.UnitsPerEm;
                    left = glyph.X + bounds.XMin * unit;
                    right = glyph.X + bounds.XMax * unit;
                    bottom = bounds.YMin * unit;
                    top = bounds.YMax * unit;
                }
            }
            // For ink from 0 to 20, a mark on the lam centres at 15, one on the alef at 5, any
            // other at 10. Subtracting the mark's own ink centre turns that into a pen position.
            var x = mark.MarkPart switch
            {
                1 => left + (right - left) * 0.75f,
                2 => left + (right - left) * 0.25f,
                _ => (left + right) / 2,
            } - mark.InkCenter;

            // The marks already on this letter (they follow it in the buffer) raise the top or lower the
            // bottom; the last one on the mark's own side is where a mark-on-mark anchor attaches.
            var below = -1;
            // Index g is the last glyph that is not a mark, so everything after it is a mark on
            // this letter.
            for (var m = g + 1; m < result.GlyphTotal; m++)
            {
                ref var placed = ref result.GlyphBuffer[m];
                if (placed.Face is not { } markFace)
                {
                    continue;
                }
                var b = markFace.GetBounds(placed.GlyphIndex);
                var u = placed.Size / markFace.UnitsPerEm;
                // How far up the placed mark already sits: letter baseline 100 and mark baseline
                // 97 give 3. Its ink must be raised by that much to compare with the letter's.
                var lift = glyph.Baseline - placed.Baseline;
                if (IsAbove(b.YMin, b.YMax))
                {
                    top = Math.Max(top, b.YMax * u + lift);
                }
                else
                {
                    bottom = Math.Min(bottom, b.YMin * u + lift);
                }
                if (IsAbove(b.YMin, b.YMax) == above)
                {
                    below = m;
                }
            }

            var anchored = false;
            var anchorShift = 0f;
            if (mark.Face is { } face)
            {
                var unit = mark.Size / face.UnitsPerEm;
                int dx, dy;
                // Mark-on-mark comes first, since attaching a second mark to the letter would
                // ignore the one already there. Offsets are only looked up within one face,
                // because glyph indices and units belong to it.
                if (below >= 0 && result.GlyphBuffer[below].Face == face
                    && face.TryGetMarkOnMarkOffset(result.GlyphBuffer[below].GlyphIndex, mark.Glyph, out dx, out dy))
                {
                    ref var under = ref result.GlyphBuffer[below];
                    x = under.X + dx * unit;
                    anchorShift = glyph.Baseline - under.Baseline + dy * unit;
                    anchored = true;
                }
                else if (inked && glyph.Face == face
                    && face.TryGetMarkOffset(glyph.GlyphIndex, mark.MarkPart - 1, mark.Glyph, out dx, out dy))
                {
                    x = glyph.X + dx * unit;
                    anchorShift = dy * unit;
                    anchored = true;
                }
            }
            // The shift at which the mark just clears the ink. With size 20 the gap is 0.8; letter
            // top 15 and mark bottom 12 give 3.8, so the mark is lifted by 3.8. With mark bottom
            // 18 the result is -2.2, and the Max below keeps the designed position.
            var clear = above ? top + gap - mark.InkBottom : bottom - gap - mark.InkTop;
            var designed = anchored ? anchorShift : 0;
            markShift = above ? Math.Max(designed, clear) : Math.Min(designed, clear);
            return x;
        }
        // Without a letter to sit on, the mark is centred on the right edge of the last glyph, or
        // on the line's start, at its own height.
        var last = result.GlyphTotal > lineFirst ? result.GlyphBuffer[result.GlyphTotal - 1].Right : 0;
        return last - mark.InkCenter;
    }

    // A mark whose ink stands mostly above the baseline goes over its letter, else under it.
    private static bool IsAbove(float inkBottom, float inkTop) => inkBottom + inkTop >= 0;

    /// <summary>
    /// Leaves out trailing spaces as the preferred width does, so a cut that ends on a space is
    /// judged by its visible text.
    /// </summary>
    private float Width(int start, int end)
    {
        var width = 0f;
        var trailing = 0f;
        for (var i = start; i < end; i++)
        {
            if (cells[i].Space)
            {
                trailing += cells[i].Advance;
            }
            else if (cells[i].Advance > 0)
            {
                width += trailing + cells[i].Advance;
                trailing = 0;
            }
        }
        return width;
    }

    private void AlignLine(ref LayoutLine line, bool lastLine)
    {
        var margins = settings.Margins;
        var width = line.Right - line.Left;
        var alignment = settings.Alignment;
        // Unwrapped text and last lines fall back to the side where their reading starts.
        if (alignment == TextAlignment.Justified && (lastLine || !settings.Wrap))
        {
            alignment = line.RightToLeft ? TextAlignment.Right : TextAlignment.Left;
        }
        // A shift from pen positions to the box. With margin 5, content width 100 and a line from
        // 10 to 50, centring gives 5 + 30 - 10 = 25, so the line runs from 35 to 75.
        float offset = alignment switch
        {
            TextAlignment.Right => margins.Left + contentWidth - line.Right,
            TextAlignment.Center => margins.Left + (contentWidth - width) / 2 - line.Left,
            _ => margins.Left - line.Left,
        };
        var glyphs = result.GlyphBuffer.AsSpan(line.FirstGlyph, line.GlyphCount);
        if (alignment == TextAlignment.Justified)
        {
            var spaces = 0;
            foreach (ref var g in glyphs)
            {
                // Strict bounds leave out the spaces hanging before Left or from Right on, so the
                // stretch goes only to spaces between words.
                if (g.CodePoint == ' ' && g.X > line.Left && g.X < line.Right)
                {
                    spaces++;
                }
            }
            // Zero spaces would divide by zero, and a line wider than the box is not squeezed.
            var extra = spaces == 0 ? 0 : Math.Max(0, contentWidth - width) / spaces;
            var added = 0f;
            foreach (ref var g in glyphs)
            {
                g.X += offset + added;
                // The position was just moved, so the shift is taken off again to repeat the test
                // of the counting loop. A space widens only what follows it: with 20 spare and two
                // spaces, later glyphs move by 10 and then by 20. This relies on the buffer being
                // in left-to-right order.
                if (g.CodePoint == ' ' && g.X - offset - added > line.Left && g.X - offset - added < line.Right)
                {
                    added += extra;
                }
            }
            line.Left += offset;
            line.Right += offset + added;
            return;
        }
        foreach (ref var g in glyphs)
        {
            g.X += offset;
        }
        line.Left += offset;
        line.Right += offset;
    }

    private void Align(float height)
    {
        var offset = settings.VerticalAlignment switch
        {
            TextVerticalAlignment.Middle => (contentHeight - height) / 2,
            TextVerticalAlignment.Bottom => contentHeight - height,
            _ => 0,
        };
        if (offset == 0)
        {
            return;
        }
        foreach (ref var line in result.LineBuffer.AsSpan(0, result.LineTotal))
        {
            line.Baseline += offset;
            line.Ascender += offset;
            line.Descender += offset;
        }
        foreach (ref var glyph in result.GlyphBuffer.AsSpan(0, result.GlyphTotal))
        {
            glyph.Baseline += offset;
        }
    }

    private void MapSources()
    {
        var map = result.SourceGlyph;
        var source = rich.Source;
        for (var g = 0; g < result.GlyphTotal; g++)
        {
            ref var glyph = ref result.GlyphBuffer[g];
            if (glyph.SourceIndex < 0)
            {
                continue;
            }
            // Needs final glyph indices, so it runs after all lines are emitted. Characters with
            // no glyph, such as tags or cut text, keep NoGlyph.
            map[glyph.SourceIndex] = g;
            if (glyph.SourceLength == 2)
            {
                map[glyph.SourceIndex + 1] = TextLayout.SecondHalf;
            }
        }
        // The alef of a lam-alef is drawn by the lam's glyph; a pair's second half is never a caret stop.
        for (var i = 0; i < result.SourceTotal; i++)
        {
            // Covers pairs that produced no glyph, whose second half the loop above could not
            // mark.
            if (map[i] == TextLayout.NoGlyph && i > 0 && char.IsLowSurrogate(source[i]) && char.IsHighSurrogate(source[i - 1]))
            {
                map[i] = TextLayout.SecondHalf;
            }
        }
        MarkLigatureHalves(map);
    }

    private void MarkLigatureHalves(int[] map)
    {
        var source = rich.Source;
        for (var i = 1; i < result.SourceTotal; i++)
        {
            // Considers only characters without a glyph that can form a ligature with a lam.
            if (map[i] != TextLayout.NoGlyph || UnicodeProperties.GetLamAlefLigature(source[i], false) == 0)
            {
                continue;
            }
            // Walk back over marks to the lam that swallowed this alef.
            var k = i - 1;
            while (k > 0 && UnicodeProperties.GetJoiningType(source[k]) == JoiningType.Transparent)
            {
                k--;
            }
            // The lam must have a glyph of its own, and that glyph must be a ligature; a lam cut
            // off by truncation leaves the alef unmapped.
            if (source[k] == 0x0644 && map[k] >= 0 && IsLamAlef(result.GlyphBuffer[map[k]].CodePoint))
            {
                map[i] = TextLayout.DrawnByPrevious;
            }
        }
    }

    private static bool IsLamAlef(int codePoint) => codePoint is >= 0xFEF5 and <= 0xFEFC;

    private ref LayoutGlyph NextGlyph()
    {
        if (result.GlyphTotal == result.GlyphBuffer.Length)
        {
            // Resizing replaces the array, so a reference taken before this call may point into
            // the old one. Take it from the return value and do not hold it across another call.
            Array.Resize(ref result.GlyphBuffer, result.GlyphTotal * 2);
        }
        return ref result.GlyphBuffer[result.GlyphTotal++];
    }

    private struct Cell
    {
        public FontFace? Face;
        public int Glyph;
        public int CodePoint;
        public LayoutGlyphKind Kind;
        public float Advance;
        /// <summary>
        /// Ratio to the pass's font size, 1 when no size tag applies; Size is the product in
        /// pixels.
        /// </summary>
        public float Scale;
        public float Size;
        public float InkCenter;
        public float InkBottom;
        public float InkTop;
        public int MarkPart;
        public Color Color;
        /// <summary>
        /// Index in the original string, tags included, not in the plain text.
        /// </summary>
        public int Source;
        public int SourceLength;
        public bool Bold;
        public bool Mark;
        public bool Space;
        /// <summary>
        /// A line may end after this cell.
        /// </summary>
        public bool BreakAfter;
        /// <summary>
        /// False for cells that only hold a place in the logical order; Line emits no glyph for
        /// them.
        /// </summary>
        public bool Draws;
        public bool Placeholder;
        public bool RightToLeft;
    }
}
