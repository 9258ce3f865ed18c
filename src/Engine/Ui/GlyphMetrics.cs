using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// One glyph of an <see cref="IGlyphSource"/>: its advance, its picture's rectangle relative to the pen on
/// the baseline (font units, y up), the picture's texture coordinates (y up) and page; a null texture for
/// glyphs without a picture (spaces).
/// </summary>
public readonly record struct GlyphMetrics(float Advance, Rect Bounds, Rect Uv, ITexture? Texture);
