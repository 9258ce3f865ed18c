namespace Engine.Ui;

/// <summary>
/// The seam between text graphics and whoever turns characters into glyphs. A <see cref="TextGraphic"/>
/// hands its text, font, size, rectangle, alignment, wrapping, line spacing and paragraph direction to the
/// host's engine (<see cref="UiSystem.TextLayout"/>, or one set on the graphic) and draws the glyph quads it
/// gets back; layout groups ask it for the preferred size; a caret or selection reads the per-glyph data.
/// </summary>
/// <remarks>
/// <para>The contract, which every engine keeps:</para>
/// <list type="bullet">
/// <item>Output goes into the given <see cref="TextLayout"/>, cleared first; the engine keeps no reference to it.</item>
/// <item>Glyphs are listed in display (visual) order, left to right within each line, lines top to bottom.
/// Each glyph names the index of the first UTF-16 unit of the text it shows (<see cref="TextGlyph.SourceIndex"/>);
/// characters drawn by another glyph (the second letter of a ligature, a joiner) have no glyph of their own.</item>
/// <item>Positions are in the graphic's own space, y up: <see cref="TextGlyph.OriginX"/> is the pen position
/// on the baseline, <see cref="TextGlyph.Scale"/> × <see cref="TextGlyph.Advance"/> its width to the next pen
/// position, <see cref="TextGlyph.Quad"/> where its picture goes, with <see cref="TextGlyph.Uv"/> into
/// <see cref="TextGlyph.Texture"/>. A glyph without a picture (a space) has a null texture and is not drawn.</item>
/// <item>Each line records its glyph range, baseline, ascender and descender (absolute y), so the first line's
/// ascender and descender bound a caret even on a one-line field.</item>
/// <item><see cref="TextLayout.PreferredWidth"/> is the widest line without wrapping;
/// <see cref="TextLayout.PreferredHeight"/> the height of all lines at the rectangle's width when wrapping.</item>
/// <item>Alignment places the block of lines in <see cref="TextLayoutRequest.Bounds"/>; text that does not fit
/// overflows the rectangle (the graphic does not clip it).</item>
/// <item>Markup is not interpreted: text is drawn as given, so text from other players cannot restyle itself.</item>
/// <item>A character the font lacks is skipped (nothing drawn, no advance) and the engine may log it once.</item>
/// </list>
/// <para>Called on the main thread, possibly several times a frame (drawing and layout both ask); engines
/// should not allocate per call once warm.</para>
/// </remarks>
public interface ITextLayoutEngine
{
    /// <summary>Lays out <paramref name="request"/> into <paramref name="result"/>.</summary>
    void Layout(in TextLayoutRequest request, TextLayout result);
}
