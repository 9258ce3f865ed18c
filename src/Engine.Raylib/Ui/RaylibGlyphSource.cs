using Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Rect = Engine.Rect;

namespace Engine.Raylib.Ui;

/// <summary>
/// Glyph metrics and pictures of a raylib font for the plain text layout: the system's DejaVu Sans rendered at
/// 32 px when it is installed, raylib's built-in bitmap font otherwise. raylib measures glyph offsets from the
/// line's top with the baseline at the font's ascent, about 0.8 of the pixel height. Main thread, window open.
/// </summary>
internal sealed unsafe class RaylibGlyphSource : IGlyphSource, IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly Font font;
    private readonly bool owned;
    private readonly NativeTexture page;
    private readonly Dictionary<int, int> indexOf = new();

    private RaylibGlyphSource(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        page = new NativeTexture(font.Texture);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            indexOf[font.Glyphs[i].Value] = i;
        }
    }

    public float BaseSize => font.BaseSize;

    public float Ascender => font.BaseSize * 0.8f;

    public float Descender => -font.BaseSize * 0.2f;

    public float LineHeight => font.BaseSize * 1.15f;

    public static RaylibGlyphSource Load()
    {
        foreach (var path in Candidates)
        {
            if (File.Exists(path))
            {
                var loaded = LoadFontEx(path, 32, null, 0);
                if (loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
                {
                    SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                    return new RaylibGlyphSource(loaded, true);
                }
            }
        }
        return new RaylibGlyphSource(GetFontDefault(), false);
    }

    public bool TryGetGlyph(int codePoint, out GlyphMetrics glyph)
    {
        glyph = default;
        if (!indexOf.TryGetValue(codePoint, out var i))
        {
            return false;
        }
        var info = font.Glyphs[i];
        var rec = font.Recs[i];
        var advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width + 1;
        if (codePoint == ' ' || rec.Width <= 0 || rec.Height <= 0)
        {
            glyph = new GlyphMetrics(advance, default, default, null);
            return true;
        }
        var top = Ascender - info.OffsetY;
        var bounds = new Rect(info.OffsetX, top - rec.Height, rec.Width, rec.Height);
        float tw = font.Texture.Width, th = font.Texture.Height;
        // raylib's pages are stored top row first: the glyph's bottom edge is the larger texture row.
        var uv = new Rect(rec.X / tw, (rec.Y + rec.Height) / th, rec.Width / tw, -rec.Height / th);
        glyph = new GlyphMetrics(advance, bounds, uv, page);
        return true;
    }

    public void Dispose()
    {
        if (owned)
        {
            UnloadFont(font);
        }
    }
}
