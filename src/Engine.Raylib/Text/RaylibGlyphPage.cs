using Engine.Raylib.Ui;

namespace Engine.Raylib.Text;

/// <summary>
/// One page of the glyph atlas: a GPU texture that glyphs are packed into, shelf by shelf, as they
/// are first drawn. A glyph keeps its place for the page's life. The UI draws quads from it through
/// <see cref="Texture"/>. Main thread, with the window open.
/// </summary>
public sealed class RaylibGlyphPage
{
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    internal RaylibGlyphPage(Raylib_cs.Texture2D texture, int size)
    {
        Native = texture;
        Texture = new NativeTexture(texture);
        Size = size;
    }

    /// <summary>The raylib texture (white, the glyph's coverage in alpha; rows stored top first).</summary>
    public Raylib_cs.Texture2D Native { get; }

    /// <summary>Side of the square page in pixels.</summary>
    public int Size { get; }

    internal NativeTexture Texture { get; }

    /// <summary>Places a w×h box on the page (with a pixel of padding); false when the page is full.</summary>
    internal bool TryPlace(int w, int h, out int x, out int y)
    {
        const int Pad = 1;
        if (shelfX + w + Pad > Size)
        {
            shelfY += shelfHeight + Pad;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + h + Pad > Size || w + Pad > Size)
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
