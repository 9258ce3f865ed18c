using Engine.Ui;

namespace Engine.Raylib.Text;

/// <summary>
/// One page of the glyph atlas: a GPU texture that glyphs are packed into, shelf by shelf, as they
/// are first drawn. A glyph keeps its place for the page's life. Main thread, with the window open.
/// </summary>
public sealed class RaylibGlyphPage : ITexture
{
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    internal RaylibGlyphPage(Raylib_cs.Texture2D texture, int size)
    {
        Texture = texture;
        Width = size;
        Height = size;
    }

    /// <summary>The raylib texture (white, the glyph's coverage in alpha).</summary>
    public Raylib_cs.Texture2D Texture { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Places a w×h box on the page (with a pixel of padding); false when the page is full.</summary>
    internal bool TryPlace(int w, int h, out int x, out int y)
    {
        const int Pad = 1;
        if (shelfX + w + Pad > Width)
        {
            shelfY += shelfHeight + Pad;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h + Pad > Height || w + Pad > Width)
        {
            x = y = 0;
            return false;
        }
        x = shelfX + Pad;
        y = shelfY + Pad;
        shelfX += w + Pad;
        shelfHeight = Math.Max(shelfHeight, h + Pad);
        return true;
    }
}
