using System.Text;

namespace Engine.Ui;

/// <summary>
/// Lays out text left to right in logical order, one glyph per code point, breaking lines at "\n" and,
/// when wrapping, at spaces (anywhere inside a word longer than the line). Enough for Latin, Cyrillic,
/// Greek and digits; right-to-left scripts need a shaping engine behind the same seam. Fonts are chosen by
/// name among those added, the default otherwise. Main thread; allocation-free once warm.
/// </summary>
public sealed class PlainTextLayoutEngine : ITextLayoutEngine
{
    private readonly IGlyphSource defaultFont;
    private readonly Dictionary<string, IGlyphSource> fonts = new(StringComparer.Ordinal);

    public PlainTextLayoutEngine(IGlyphSource defaultFont)
    {
        ArgumentNullException.ThrowIfNull(defaultFont);
        this.defaultFont = defaultFont;
    }

    /// <summary>The font used when a request names none (or one not added).</summary>
    public IGlyphSource DefaultFont => defaultFont;

    /// <summary>Makes <paramref name="source"/> the font called <paramref name="name"/>.</summary>
    public void AddFont(string name, IGlyphSource source)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(source);
        fonts[name] = source;
    }

    public void Layout(in TextLayoutRequest request, TextLayout result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        var text = request.Text ?? string.Empty;
        var font = request.Font is { } name && fonts.TryGetValue(name, out var named) ? named : defaultFont;
        if (!(request.FontSize > 0) || !float.IsFinite(request.FontSize))
        {
            return;
        }
        var scale = request.FontSize / font.BaseSize;
        var spacing = float.IsFinite(request.LineSpacing) ? request.LineSpacing : 1;
        var lineHeight = font.LineHeight * scale * spacing;
        var bounds = request.Bounds;
        var maxWidth = request.Wrap ? bounds.Width : float.PositiveInfinity;

        // Pen positions are relative to the line start first; alignment moves each line into place at the end.
        var line = 0;
        var lineStart = 0;
        var pen = 0f;
        var breakAt = -1;
        var preferred = 0f;
        var unwrappedLine = 0f;
        var index = 0;
        while (index < text.Length)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(index), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }
            var source = index;
            index += used;
            var cp = rune.Value;
            if (cp == '\n')
            {
                preferred = MathF.Max(preferred, unwrappedLine);
                unwrappedLine = 0;
                EndLine(result, lineStart);
                line++;
                lineStart = result.GlyphCount;
                pen = 0;
                breakAt = -1;
                continue;
            }
            if (cp == '\r' || !font.TryGetGlyph(cp, out var glyph))
            {
                continue;
            }
            var width = glyph.Advance * scale;
            unwrappedLine += width;
            var isSpace = glyph.Texture is null;
            if (!isSpace && pen + width > maxWidth + 1e-3f && result.GlyphCount > lineStart)
            {
                // Wrap: move the word that does not fit (or just this glyph) to a new line.
                var moveFrom = breakAt > lineStart ? breakAt : result.GlyphCount;
                EndLine(result, lineStart, moveFrom);
                line++;
                var shift = moveFrom < result.GlyphCount ? result.Glyphs[moveFrom].OriginX : pen;
                for (var g = moveFrom; g < result.GlyphCount; g++)
                {
                    var moved = result.Glyphs[g];
                    var q = moved.Quad;
                    result.ReplaceGlyph(g, moved with { OriginX = moved.OriginX - shift, Line = line, Quad = q.Width == 0 ? q : new Rect(q.X - shift, q.Y, q.Width, q.Height) });
                }
                lineStart = moveFrom;
                pen -= shift;
                breakAt = -1;
            }
            var quad = isSpace ? default : new Rect(pen + glyph.Bounds.X * scale, glyph.Bounds.Y * scale, glyph.Bounds.Width * scale, glyph.Bounds.Height * scale);
            result.AddGlyph(new TextGlyph(source, cp, line, pen, glyph.Advance, scale, 0, quad, glyph.Uv, glyph.Texture));
            pen += width;
            if (isSpace)
            {
                breakAt = result.GlyphCount;
            }
        }
        preferred = MathF.Max(preferred, unwrappedLine);
        EndLine(result, lineStart);
        Place(result, request, font, scale, lineHeight);
        result.PreferredWidth = preferred;
    }

    /// <summary>Records the line [<paramref name="start"/>, <paramref name="end"/>) with its width (trailing spaces excluded).</summary>
    private static void EndLine(TextLayout result, int start, int end = -1)
    {
        if (end < 0)
        {
            end = result.GlyphCount;
        }
        var width = 0f;
        for (var g = end - 1; g >= start; g--)
        {
            var glyph = result.Glyphs[g];
            if (glyph.Texture is not null)
            {
                width = glyph.Right - result.Glyphs[start].OriginX;
                break;
            }
        }
        result.AddLine(new TextLine(start, end - start, 0, 0, 0, width));
    }

    private static void Place(TextLayout result, in TextLayoutRequest request, IGlyphSource font, float scale, float lineHeight)
    {
        var bounds = request.Bounds;
        var lines = result.LineCount;
        var ascender = font.Ascender * scale;
        var descender = font.Descender * scale;
        var blockHeight = (lines - 1) * lineHeight + ascender - descender;
        var vertical = (int)request.Alignment / 3;
        var horizontal = (int)request.Alignment % 3;
        var top = vertical switch
        {
            0 => bounds.YMax,
            1 => bounds.Center.Y + blockHeight / 2,
            _ => bounds.YMin + blockHeight,
        };
        for (var i = 0; i < lines; i++)
        {
            var l = result.Lines[i];
            var baseline = top - ascender - i * lineHeight;
            var x = horizontal switch
            {
                0 => bounds.XMin,
                1 => bounds.XMin + (bounds.Width - l.Width) / 2,
                _ => bounds.XMax - l.Width,
            };
            result.Offset(l.FirstGlyph, l.GlyphCount, x, baseline);
            result.SetLine(i, l with { Ascender = baseline + ascender, Descender = baseline + descender, Baseline = baseline });
        }
        result.PreferredHeight = blockHeight;
    }
}
