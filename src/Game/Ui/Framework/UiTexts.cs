using System.Globalization;
using System.Text;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;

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

    /// <summary>
    /// Written after every "&lt;" of an argument: the character draws nothing, and a tag that starts with it is no
    /// tag, so a name like "&lt;color=red&gt;" stays text inside a template that carries markup of its own.
    /// </summary>
    public const char TagBreaker = '\u2060';

    private static readonly RichText Probe = new();

    /// <summary>
    /// Shows the translation of <paramref name="key"/> with its "{{i}}" slots filled by <paramref name="arguments"/>,
    /// which may come from other players or the server: they are never read as markup and never looked up. The
    /// template's own markup (from our tables) is kept; a template without markup is shown with markup off.
    /// </summary>
    public static void SetLocalized(LUIText? widget, string key, params ReadOnlySpan<string?> arguments)
    {
        if (widget is null)
        {
            return;
        }
        var text = LocalizeWithPlainArguments(key, out var markup, arguments);
        widget.autoTranslate = false;
        widget.Graphic.RichText = markup;
        widget.Text = text;
    }

    /// <summary>
    /// The translation of <paramref name="key"/> with its slots filled in one pass: an argument's own "{{i}}" is not
    /// filled again. <paramref name="markup"/> tells whether the template carries markup; when it does, every "&lt;"
    /// of an argument is followed by <see cref="TagBreaker"/>.
    /// </summary>
    public static string LocalizeWithPlainArguments(string key, out bool markup, params ReadOnlySpan<string?> arguments)
    {
        var template = ShareResource.Localize(key);
        markup = HasMarkup(template);
        return Fill(template, markup, arguments);
    }

    /// <summary>Whether <paramref name="text"/> holds at least one tag the text renderer would draw as markup.</summary>
    public static bool HasMarkup(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<', StringComparison.Ordinal))
        {
            return false;
        }
        Probe.Parse(text, parseTags: true);
        return Probe.HasTags;
    }

    /// <summary>An argument made safe to stand inside markup: each "&lt;" is followed by <see cref="TagBreaker"/>.</summary>
    public static string PlainArgument(string? value) =>
        string.IsNullOrEmpty(value) || !value.Contains('<', StringComparison.Ordinal)
            ? value ?? string.Empty
            : value.Replace("<", "<" + TagBreaker, StringComparison.Ordinal);

    private static string Fill(string template, bool markup, ReadOnlySpan<string?> arguments)
    {
        if (arguments.Length == 0 || !template.Contains("{{", StringComparison.Ordinal))
        {
            return template;
        }
        var result = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf("{{", i, StringComparison.Ordinal);
            if (open < 0)
            {
                break;
            }
            var close = template.IndexOf("}}", open + 2, StringComparison.Ordinal);
            if (close < 0)
            {
                break;
            }
            result.Append(template, i, open - i);
            var slot = template.AsSpan(open + 2, close - open - 2);
            if (int.TryParse(slot, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < arguments.Length)
            {
                result.Append(markup ? PlainArgument(arguments[index]) : arguments[index] ?? string.Empty);
            }
            else
            {
                result.Append(template, open, close + 2 - open);
            }
            i = close + 2;
        }
        result.Append(template, i, template.Length - i);
        return result.ToString();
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
