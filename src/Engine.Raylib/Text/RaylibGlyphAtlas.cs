using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib.Text;

/// <summary>
/// The window's glyph atlas: each glyph is rasterized from its font file at the pixel size it is drawn
/// at, the first time it is asked for, and copied into a page texture where it stays. New glyphs go
/// to free room or a new page, so quads built earlier never point at moved pictures. Main thread, with
/// the window open.
/// </summary>
public sealed unsafe class RaylibGlyphAtlas : IGlyphAtlas, IDisposable
{
    /// <summary>Side of a page in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>Largest pixel size rasterized; bigger texts scale this picture up.</summary>
    public const int MaxPixelSize = 160;

    private readonly Dictionary<(FontFace Face, int Glyph, int Size), Entry> entries = new();
    private readonly Dictionary<FontFace, byte[]> files = new();
    private readonly List<RaylibGlyphPage> pages = new();
    private bool disposed;

    /// <summary>Pages made so far.</summary>
    public IReadOnlyList<RaylibGlyphPage> Pages => pages;

    /// <summary>Glyph pictures made so far.</summary>
    public int GlyphCount => entries.Count;

    public bool TryGetPicture(FontFace face, int glyph, int codePoint, int pixelSize, out GlyphPicture picture)
    {
        ArgumentNullException.ThrowIfNull(face);
        var size = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (!entries.TryGetValue((face, glyph, size), out var entry))
        {
            entry = Rasterize(face, glyph, codePoint, size);
            entries[(face, glyph, size)] = entry;
        }
        if (entry.Page is null)
        {
            picture = default;
            return false;
        }
        // Sizes past the largest rasterized one draw that picture scaled.
        var k = (float)pixelSize / size;
        var b = entry.Bounds;
        picture = new GlyphPicture(new Rect(b.X * k, b.Y * k, b.Width * k, b.Height * k), entry.Uv, entry.Page.Texture);
        return true;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var page in pages)
        {
            UnloadTexture(page.Native);
        }
        pages.Clear();
        entries.Clear();
    }

    private Entry Rasterize(FontFace face, int glyph, int codePoint, int size)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!files.TryGetValue(face, out var data))
        {
            try
            {
                data = File.ReadAllBytes(face.Path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Text] could not read the font {face.Path} to draw it: {e.Message}");
                data = [];
            }
            files[face] = data;
        }
        if (data.Length == 0)
        {
            return default;
        }
        if (glyph == 0)
        {
            // No face has the character: raylib draws nothing for a missing glyph, so the box is ours.
            return Box(face, size);
        }
        var cp = codePoint;
        // raylib's size is the pixel height from the face's ascender to its descender, not the em.
        var extent = Math.Max(1, face.HheaAscender - face.HheaDescender);
        var rasterSize = Math.Max(1, (int)MathF.Round((float)size * extent / face.UnitsPerEm));
        var rasterScale = (float)rasterSize / extent;
        var toEm = (float)size / face.UnitsPerEm / rasterScale;
        GlyphInfo* info;
        fixed (byte* bytes = data)
        {
            info = LoadFontData(bytes, data.Length, rasterSize, &cp, 1, FontType.Default);
        }
        if (info is null)
        {
            return default;
        }
        try
        {
            var image = info->Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                return default;
            }
            var w = image.Width;
            var h = image.Height;
            var (page, x, y) = Place(w, h);
            if (page is null)
            {
                return default;
            }
            var pixels = new Raylib_cs.Color[w * h];
            var gray = (byte*)image.Data;
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, gray[i]);
            }
            UpdateTextureRec(page.Native, new Rectangle(x, y, w, h), (ReadOnlySpan<Raylib_cs.Color>)pixels);
            // raylib measures the picture's top from the line's top, which lies the (truncated) ascender above the baseline.
            var top = (int)(face.HheaAscender * rasterScale) - info->OffsetY;
            var bounds = new Rect(info->OffsetX * toEm, (top - h) * toEm, w * toEm, h * toEm);
            var uv = PageUv(x, y, w, h);
            return new Entry(page, bounds, uv);
        }
        finally
        {
            UnloadFontData(info, 1);
        }
    }

    private Entry Box(FontFace face, int size)
    {
        var advance = face.GetAdvance(0) * (float)size / face.UnitsPerEm;
        var w = Math.Max(3, (int)MathF.Round(advance * 0.8f));
        var h = Math.Max(4, (int)MathF.Round(size * 0.7f));
        var stroke = Math.Max(1, size / 16);
        var (page, x, y) = Place(w, h);
        if (page is null)
        {
            return default;
        }
        var pixels = new Raylib_cs.Color[w * h];
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var edge = row < stroke || row >= h - stroke || col < stroke || col >= w - stroke;
                pixels[row * w + col] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, edge ? (byte)255 : (byte)0);
            }
        }
        UpdateTextureRec(page.Native, new Rectangle(x, y, w, h), (ReadOnlySpan<Raylib_cs.Color>)pixels);
        var left = (advance - w) / 2;
        var uv = PageUv(x, y, w, h);
        return new Entry(page, new Rect(left, 0, w, h), uv);
    }

    // The page is stored top row first, so the picture's bottom edge is its larger row (as the UI draws raylib pages).
    private static Rect PageUv(int x, int y, int w, int h) =>
        new((float)x / PageSize, (float)(y + h) / PageSize, (float)w / PageSize, -(float)h / PageSize);

    private (RaylibGlyphPage? Page, int X, int Y) Place(int w, int h)
    {
        if (pages.Count > 0 && pages[^1].TryPlace(w, h, out var x, out var y))
        {
            return (pages[^1], x, y);
        }
        var blank = GenImageColor(PageSize, PageSize, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        var texture = LoadTextureFromImage(blank);
        UnloadImage(blank);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        var page = new RaylibGlyphPage(texture, PageSize);
        pages.Add(page);
        Log.Debug($"[Text] glyph atlas page {pages.Count} made");
        return page.TryPlace(w, h, out x, out y) ? (page, x, y) : (null, 0, 0);
    }

    private readonly record struct Entry(RaylibGlyphPage? Page, Rect Bounds, Rect Uv);
}
