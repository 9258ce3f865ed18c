namespace Engine.Ui;

/// <summary>
/// One laid-out line, in the graphic's own space (y up): its glyphs, baseline and vertical extent.
/// </summary>
/// <param name="FirstGlyph">Index of its first glyph in <see cref="TextLayout.Glyphs"/>.</param>
/// <param name="GlyphCount">How many glyphs it has.</param>
/// <param name="Ascender">Y of the line's top: baseline plus the font's ascender.</param>
/// <param name="Descender">Y of the line's bottom: baseline plus the font's (negative) descender.</param>
/// <param name="Baseline">Y of the baseline.</param>
/// <param name="Width">Width from the first glyph's origin to the last glyph's right edge.</param>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Ascender, float Descender, float Baseline, float Width);
