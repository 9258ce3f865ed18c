/*
 * Gives the layout tests the installed default font, a settings record with sensible defaults, and
 * a one-call layout; a missing font stops the test with an exception.
 */
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>The game's font as the set-up installs it (Vazirmatn, or DejaVu Sans alone), read headless.</summary>
internal static class TestFonts
{
    public static TextFont Default => TextFont.Default ?? throw new InvalidOperationException("no font: run scripts/setup.sh");

    public static TextLayoutSettings Settings(float width = 600, float height = 400, float size = 24, bool rtl = true) => new()
    {
        Font = Default,
        FontSize = size,
        Width = width,
        Height = height,
        RightToLeft = rtl,
        Alignment = rtl ? TextAlignment.Right : TextAlignment.Left,
    };

    /// <summary>
    /// Each call has its own engine and result, so two layouts can be held and compared.
    /// </summary>
    public static TextLayout Layout(string text, TextLayoutSettings settings)
    {
        var layout = new TextLayout();
        new TextLayoutEngine().Layout(text, settings, layout);
        return layout;
    }
}
