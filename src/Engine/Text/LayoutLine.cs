namespace Engine.Text;

/// <summary>One laid-out line, in the text box's pixels (y down).</summary>
public struct LayoutLine
{
    /// <summary>First glyph of the line in the layout's glyph list, and how many follow.</summary>
    public int FirstGlyph;
    public int GlyphCount;

    /// <summary>The baseline, and the top (ascender) and bottom (descender) of the line.</summary>
    public float Baseline;
    public float Ascender;
    public float Descender;

    /// <summary>Left and right edge of the line's content (trailing spaces left out).</summary>
    public float Left;
    public float Right;

    /// <summary>Source range of the line: its first character and one past its last.</summary>
    public int SourceStart;
    public int SourceEnd;

    /// <summary>True when the line was laid out right to left (its paragraph's direction).</summary>
    public bool RightToLeft;
}
