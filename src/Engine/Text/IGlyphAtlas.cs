namespace Engine.Text;

/// <summary>
/// Turns glyphs into pictures on atlas pages, on demand, at the pixel sizes asked for. A picture once
/// given keeps its place on its page, so quads built earlier stay right while the atlas grows. The
/// window backend provides one; headless hosts use <see cref="OutlineGlyphAtlas"/>. Main thread.
/// </summary>
public interface IGlyphAtlas
{
    /// <summary>The picture of <paramref name="glyph"/> of <paramref name="face"/> at <paramref name="pixelSize"/>; false for a glyph with no ink (a space).</summary>
    bool TryGetPicture(FontFace face, int glyph, int codePoint, int pixelSize, out GlyphPicture picture);
}
