using Engine.Core;
using Engine.Rendering;

namespace Engine.Text;

/// <summary>
/// The atlas of a host without a window: each glyph's picture is its outline's box in the white
/// texture, so a recorded frame shows where every glyph's ink goes. Any thread (immutable).
/// </summary>
public sealed class OutlineGlyphAtlas : IGlyphAtlas
{
    private OutlineGlyphAtlas()
    {
    }

    public static OutlineGlyphAtlas Instance { get; } = new();

    public bool TryGetPicture(FontFace face, int glyph, int codePoint, int pixelSize, out GlyphPicture picture)
    {
        ArgumentNullException.ThrowIfNull(face);
        var (xMin, yMin, xMax, yMax) = face.GetBounds(glyph);
        if (xMax <= xMin || yMax <= yMin)
        {
            picture = default;
            return false;
        }
        var unit = (float)pixelSize / face.UnitsPerEm;
        picture = new GlyphPicture(Rect.MinMax(xMin * unit, yMin * unit, xMax * unit, yMax * unit), new Rect(0, 0, 1, 1), Texture2D.White);
        return true;
    }
}
