using Engine.Core;

namespace Engine.Text;

/// <summary>
/// One drawn glyph of a laid-out text, in the text box's pixels (x to the right, y down from the
/// box's top-left corner).
/// </summary>
public struct LayoutGlyph
{
    /// <summary>The code point drawn (the joined form, mirrored where it stands right to left).</summary>
    public int CodePoint;

    /// <summary>The face that draws it (null for a sprite).</summary>
    public FontFace? Face;

    /// <summary>The glyph in <see cref="Face"/>.</summary>
    public int GlyphIndex;

    public LayoutGlyphKind Kind;

    /// <summary>Pen position on the baseline: the glyph's left edge.</summary>
    public float X;

    /// <summary>
    /// The baseline the glyph is drawn on: the line's, except for a mark, whose baseline is moved up
    /// or down so that it clears its letter and the marks stacked before it.
    /// </summary>
    public float Baseline;

    /// <summary>Horizontal advance at the text's font size; drawn width is <see cref="Scale"/> times this.</summary>
    public float Advance;

    /// <summary>This glyph's size over the text's font size (a size tag changes it).</summary>
    public float Scale;

    /// <summary>Pixel size the glyph is drawn at.</summary>
    public float Size;

    /// <summary>Index of the line it stands on.</summary>
    public int Line;

    /// <summary>Index in the source text (tags included) of the first character it came from.</summary>
    public int SourceIndex;

    /// <summary>Number of source characters it stands for (2 for a surrogate pair).</summary>
    public int SourceLength;

    public Color Color;

    public bool Bold;

    /// <summary>True when the character stands in a right-to-left run.</summary>
    public bool RightToLeft;

    /// <summary>A combining mark: drawn over its letter, taking no room.</summary>
    public bool IsMark;

    /// <summary>Right edge of the glyph's advance.</summary>
    public readonly float Right => X + Scale * Advance;
}
