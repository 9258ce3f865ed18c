namespace Engine.Ui;

/// <summary>
/// A font at one design size, as <see cref="PlainTextLayoutEngine"/> reads it: metrics in font units (y up,
/// the pen on the baseline at 0) and, per code point, an advance and a picture in a texture. The window
/// backend provides one from its loaded fonts. Main thread.
/// </summary>
public interface IGlyphSource
{
    /// <summary>The em size the metrics are given in; a request's font size divided by it is the glyph scale.</summary>
    float BaseSize { get; }

    /// <summary>Height above the baseline of the tallest letters (positive).</summary>
    float Ascender { get; }

    /// <summary>Depth below the baseline of descenders (negative).</summary>
    float Descender { get; }

    /// <summary>Baseline-to-baseline distance.</summary>
    float LineHeight { get; }

    /// <summary>The glyph of a code point, false when the font has none.</summary>
    bool TryGetGlyph(int codePoint, out GlyphMetrics glyph);
}
