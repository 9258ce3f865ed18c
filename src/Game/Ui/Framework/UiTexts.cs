using Engine.Text;
using Game.Core;

namespace Game.Ui.Framework;

/// <summary>
/// How the framework's widgets write texts. Texts handed in by callers are already localized and may carry other
/// players' names or server words, so they are shown as they are: never looked up again and never read as markup.
/// Main thread.
/// </summary>
public static class UiTexts
{
    /// <summary>Shows <paramref name="value"/> as given on a localized text widget (no lookup, no markup).</summary>
    public static void SetPlain(LUIText? widget, string? value)
    {
        if (widget is null)
        {
            return;
        }
        widget.autoTranslate = false;
        widget.Graphic.RichText = false;
        widget.Text = value ?? string.Empty;
    }

    /// <summary>Shows <paramref name="value"/> as given on a text graphic (no markup).</summary>
    public static void SetPlain(UiText? text, string? value)
    {
        if (text is null)
        {
            return;
        }
        text.RichText = false;
        text.Text = value ?? string.Empty;
    }

    /// <summary>Shows the translation of <paramref name="key"/>, a key of our own tables.</summary>
    public static void SetKey(LUIText? widget, string? key)
    {
        if (widget is null)
        {
            return;
        }
        widget.autoTranslate = true;
        widget.Graphic.RichText = false;
        widget.Text = key ?? string.Empty;
    }
}
