using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// One laid-out glyph, in display order, in the graphic's own space (y up).
/// </summary>
/// <param name="SourceIndex">Index in the request's text of the first UTF-16 unit this glyph shows
/// (a shaping engine maps ligatures and reordered runs back through it).</param>
/// <param name="CodePoint">The code point drawn (after shaping, e.g. a presentation form).</param>
/// <param name="Line">The line the glyph is on, 0 for the first.</param>
/// <param name="OriginX">The pen position on the baseline where the glyph starts: its left edge for caret maths.</param>
/// <param name="Advance">Horizontal advance in the font's own units; its right edge is
/// <paramref name="OriginX"/> + <paramref name="Scale"/> × <paramref name="Advance"/>.</param>
/// <param name="Scale">Font units to the rectangle's units.</param>
/// <param name="Baseline">Y of the glyph's baseline.</param>
/// <param name="Quad">The rectangle to draw the glyph's picture into (empty for spaces).</param>
/// <param name="Uv">The picture's texture coordinates (0..1, y up).</param>
/// <param name="Texture">The font page holding the picture, or null when the glyph has none (spaces).</param>
public readonly record struct TextGlyph(
    int SourceIndex,
    int CodePoint,
    int Line,
    float OriginX,
    float Advance,
    float Scale,
    float Baseline,
    Rect Quad,
    Rect Uv,
    ITexture? Texture)
{
    /// <summary>The glyph's right edge: where the next glyph's pen would stand.</summary>
    public float Right => OriginX + Scale * Advance;
}
