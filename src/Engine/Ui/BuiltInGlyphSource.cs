using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// The font of a host without a window: proportional Latin metrics (narrow, regular and wide letters) and
/// solid boxes as pictures, so the headless host lays text out and records where each glyph goes with no
/// font files. The window backend replaces it with real fonts. Any thread (immutable).
/// </summary>
public sealed class BuiltInGlyphSource : IGlyphSource
{
    private const string Narrow = " !'(),-./:;I[]`fijlrt|";
    private const string Wide = "MWmw@%";

    private BuiltInGlyphSource()
    {
    }

    public static BuiltInGlyphSource Instance { get; } = new();

    public float BaseSize => 1;

    public float Ascender => 0.8f;

    public float Descender => -0.2f;

    public float LineHeight => 1.2f;

    public bool TryGetGlyph(int codePoint, out GlyphMetrics glyph)
    {
        glyph = default;
        if (codePoint < 0x20 || codePoint == 0x7f || (codePoint > 0x7e && codePoint < 0xa0))
        {
            return false;
        }
        var c = codePoint <= char.MaxValue ? (char)codePoint : '\0';
        var advance = codePoint == ' ' ? 0.28f : Narrow.Contains(c) ? 0.3f : Wide.Contains(c) ? 0.85f : char.IsUpper(c) ? 0.65f : 0.55f;
        if (codePoint == ' ' || codePoint == 0xa0)
        {
            glyph = new GlyphMetrics(advance, default, default, null);
            return true;
        }
        var height = char.IsLower(c) && c is not ('b' or 'd' or 'f' or 'h' or 'k' or 'l' or 't') ? 0.5f : 0.7f;
        var bottom = c is 'g' or 'j' or 'p' or 'q' or 'y' ? -0.2f : 0f;
        glyph = new GlyphMetrics(advance, new Rect(0.05f * advance, bottom, 0.9f * advance, height - bottom), new Rect(0, 0, 1, 1), Texture2D.White);
        return true;
    }
}
