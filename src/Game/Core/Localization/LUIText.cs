using System.Text;
using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;
using Game.Core.Shared;

namespace Game.Core.Localization;

/// <summary>
/// A UI text that shows a localization key in the current language (or, with <see cref="autoTranslate"/> off, its
/// text as given), shaped and ordered right to left when the language reads that way. It drives the
/// <see cref="UiText"/> on its object (added when missing), which lays the logical text out through the text
/// package's right-to-left step. Main thread.
/// </summary>
public sealed class LUIText : Behaviour
{
    private static readonly string[] RightToLeftLanguages = ["fa", "ar", "he", "ur", "ps", "ckb"];

    private readonly StringBuilder buffer = new(RtlTextFixer.BufferSize);
    private readonly RtlTextFixer fixer = new() { Options = RtlFixOptions.Default };
    private UiText? graphic;
    private string? shown;
    private string? shaped;

    /// <summary>A localization key while <see cref="autoTranslate"/> is on, else the text itself.</summary>
    [field: SerializeField]
    public string? text { get; set; }

    public bool autoTranslate { get; set; } = true;

    /// <summary>
    /// Digits are drawn in the language's own style (Persian ones in Persian), for the numbers a screen writes
    /// itself: a percentage, a slider's value. Off, digits stay as written, as ids, addresses and codes must.
    /// </summary>
    public bool LanguageDigits { get; set; }

    /// <summary>Right-to-left text is aligned top-right, other text top-left.</summary>
    public bool AutoAlignment { get; set; }

    /// <summary>
    /// The language this text is written in where it is not the game's own (an Arabic line shown in the Persian game
    /// keeps its Arabic letter shapes); null: the game's language.
    /// </summary>
    public string? Language { get; set; }

    /// <summary>Stores the text (or key) and shows it at once.</summary>
    public string? Text
    {
        get => text;
        set
        {
            text = value;
            Refresh();
        }
    }

    /// <summary>The text graphic this component drives.</summary>
    public UiText Graphic => graphic ??= GameObject.GetComponent<UiText>() ?? GameObject.AddComponent<UiText>();

    /// <summary>The text now shown, in logical order (after translation).</summary>
    public string DisplayedText => shown ?? string.Empty;

    /// <summary>The shown text as drawn (shaped, in visual order) while the language reads right to left; else as shown.</summary>
    public string ShapedText => shaped ??= (Graphic.RightToLeft ? Shape(DisplayedText) : null) ?? DisplayedText;

    /// <summary>The width the current text needs on one line.</summary>
    public float PreferredWidth => Graphic.PreferredWidth;

    /// <summary>Whether texts of <paramref name="language"/> read right to left.</summary>
    public static bool IsRightToLeftLanguage(string? language) => language is not null && Array.IndexOf(RightToLeftLanguages, language) >= 0;

    /// <summary>
    /// The right-to-left fix's options for a text in <paramref name="language"/>: Persian letter forms draw the
    /// Arabic kaf and yeh as the Persian letters, as a Persian reader expects, except in a text that is itself
    /// Arabic, where those letters are Arabic and keep their own shapes. Only the drawn shapes change: the text
    /// the caret, selection, search and copy work on stays as written.
    /// </summary>
    public static RtlFixOptions FixOptionsFor(string? language) =>
        language == "ar" ? RtlFixOptions.Default & ~RtlFixOptions.PersianForms : RtlFixOptions.Default;

    /// <summary>Lays the current text out now rather than before its next draw.</summary>
    public void ForceUpdate() => Graphic.ForceLayoutUpdate();

    /// <summary>
    /// The text as drawn: Persian letter forms (not in an Arabic text, see <see cref="FixOptionsFor"/>), rich-text tags intact, digits in their written order, no more than
    /// the 2048-character buffer. Empty or null text comes back as it came.
    /// </summary>
    public string? Shape(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return value;
        }
        buffer.Clear();
        fixer.Fix(value, buffer);
        return buffer.ToString();
    }

    public void Refresh()
    {
        var value = text ?? string.Empty;
        if (autoTranslate)
        {
            value = ShareResource.Localize(value);
        }
        var language = Language ?? ShareResource.Language;
        var rightToLeft = IsRightToLeftLanguage(language);
        var g = Graphic;
        g.RightToLeft = rightToLeft;
        var options = FixOptionsFor(language);
        if (rightToLeft && LanguageDigits)
        {
            options &= ~RtlFixOptions.PreserveNumbers;
        }

        g.FixOptions = fixer.Options = options;
        if (rightToLeft && AutoAlignment)
        {
            g.Alignment = RtlTextFixer.NeedsFix(value) ? TextAlignment.Right : TextAlignment.Left;
            g.VerticalAlignment = TextVerticalAlignment.Top;
        }
        shown = value;
        shaped = null;
        g.Text = value;
    }

    protected override void Start() => Refresh();
}
