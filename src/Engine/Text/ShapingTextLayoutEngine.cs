/*
 * Turns one layout request into glyphs and lines placed in the UI's coordinates. Layout finds the
 * font, has the system's engine lay the text out into the scratch layout, then copies the glyphs,
 * lines and preferred size into the caller's result. The engine measures y down from the box's
 * top, the result y up, so heights are subtracted from the box's YMax on the way. The scratch
 * layout is overwritten by each call, so calls on one instance must not overlap.
 */
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Text;

/// <summary>
/// The UI's text layout seam filled by the shaping engine: plain text graphics get Persian joined
/// forms, the bidi order, fallback fonts and glyph pictures from the host's atlas. As the seam asks,
/// markup is not interpreted here (the rich text graphic is <see cref="UiText"/>). Main thread;
/// allocation-free once warm.
/// </summary>
public sealed class ShapingTextLayoutEngine : ITextLayoutEngine
{
    private readonly TextSystem system;
    private readonly TextLayout scratch = new();

    public ShapingTextLayoutEngine(TextSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        this.system = system;
    }

    public void Layout(in TextLayoutRequest request, Ui.TextLayout result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        var font = system.FindFont(request.Font);
        // The negated comparison also catches NaN, which a plain "<= 0" would let through. The
        // result then stays as Clear left it.
        if (font is null || !(request.FontSize > 0) || !float.IsFinite(request.FontSize))
        {
            return;
        }
        var bounds = request.Bounds;
        // Alignments count row by row, three to a row: 5 gives column 5 % 3 = 2 (right) and row 5
        // / 3 = 1 (middle).
        var anchor = (int)request.Alignment;
        var settings = new TextLayoutSettings
        {
            Font = font,
            FontSize = request.FontSize,
            Width = bounds.Width,
            Height = bounds.Height,
            Alignment = (anchor % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            VerticalAlignment = (anchor / 3) switch { 0 => TextVerticalAlignment.Top, 1 => TextVerticalAlignment.Middle, _ => TextVerticalAlignment.Bottom },
            Wrap = request.Wrap,
            LineSpacing = float.IsFinite(request.LineSpacing) ? request.LineSpacing : 1,
            RightToLeft = request.RightToLeft,
            RichText = false,
            Emoji = system.Emoji,
        };
        system.Engine.Layout(request.Text ?? string.Empty, settings, scratch);
        var top = bounds.YMax;
        foreach (ref readonly var g in scratch.Glyphs)
        {
            var baseline = top - g.Baseline;
            var originX = bounds.X + g.X;
            // Pixels per font unit, by which the width is divided below: at size 20 with 1000
            // units per em, 10 pixels become 500 units. Without a face the width comes out as a
            // fraction of the size.
            var unit = g.Face is null ? g.Size : g.Size / g.Face.UnitsPerEm;
            var quad = default(Rect);
            var uv = default(Rect);
            ITexture? texture = null;
            if (g.Face is not null && g.CodePoint != ' ' && system.Atlas.TryGetPicture(g.Face, g.GlyphIndex, g.CodePoint, Math.Max(1, (int)MathF.Round(g.Size)), out var picture))
            {
                // Pictures are requested at whole pixel sizes, so this scales them back to the
                // real one: 12.5 asks for 12 and draws at 12.5 / 12.
                var k = g.Size / Math.Max(1, MathF.Round(g.Size));
                var b = picture.Bounds;
                quad = new Rect(originX + b.X * k, baseline + b.Y * k, b.Width * k, b.Height * k);
                uv = picture.Uv;
                texture = picture.Texture;
            }
            result.AddGlyph(new TextGlyph(Math.Max(0, g.SourceIndex), g.CodePoint, g.Line, originX, (g.Right - g.X) / unit, unit, baseline, quad, uv, texture));
        }
        foreach (ref readonly var line in scratch.Lines)
        {
            result.AddLine(new TextLine(line.FirstGlyph, line.GlyphCount, top - line.Ascender, top - line.Descender, top - line.Baseline, line.Right - line.Left));
        }
        result.PreferredWidth = scratch.PreferredWidth;
        result.PreferredHeight = scratch.PreferredHeight;
    }
}
