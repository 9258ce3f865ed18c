namespace Engine.Ui;

/// <summary>
/// The result of laying out a text: glyphs in display order, lines, and the size the text would like.
/// Owned by its <see cref="TextGraphic"/> and refilled in place by the engine (no allocation once its lists
/// have grown). Main thread.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextGlyph> glyphs = new();
    private readonly List<TextLine> lines = new();

    public IReadOnlyList<TextGlyph> Glyphs => glyphs;

    public IReadOnlyList<TextLine> Lines => lines;

    public int GlyphCount => glyphs.Count;

    public int LineCount => lines.Count;

    /// <summary>Width the text takes laid out without wrapping (its widest line).</summary>
    public float PreferredWidth { get; set; }

    /// <summary>Height of all lines at the requested width.</summary>
    public float PreferredHeight { get; set; }

    /// <summary>The first line's top, or NaN when there are no lines.</summary>
    public float FirstLineAscender => lines.Count > 0 ? lines[0].Ascender : float.NaN;

    /// <summary>The first line's bottom, or NaN when there are no lines.</summary>
    public float FirstLineDescender => lines.Count > 0 ? lines[0].Descender : float.NaN;

    public void Clear()
    {
        glyphs.Clear();
        lines.Clear();
        PreferredWidth = 0;
        PreferredHeight = 0;
    }

    public void AddGlyph(in TextGlyph glyph) => glyphs.Add(glyph);

    public void AddLine(in TextLine line) => lines.Add(line);

    /// <summary>Replaces glyph <paramref name="index"/> (engines move glyphs when a line wraps).</summary>
    public void ReplaceGlyph(int index, in TextGlyph glyph) => glyphs[index] = glyph;

    /// <summary>Moves glyphs from <paramref name="first"/> on by <paramref name="dx"/>, <paramref name="dy"/> (alignment).</summary>
    public void Offset(int first, int count, float dx, float dy)
    {
        for (var i = first; i < first + count; i++)
        {
            var g = glyphs[i];
            var q = g.Quad;
            glyphs[i] = g with { OriginX = g.OriginX + dx, Baseline = g.Baseline + dy, Quad = q.Width == 0 && q.Height == 0 ? q : new Rect(q.X + dx, q.Y + dy, q.Width, q.Height) };
        }
    }

    /// <summary>Replaces line <paramref name="index"/> (engines fix a line's place after aligning it).</summary>
    public void SetLine(int index, in TextLine line) => lines[index] = line;
}
