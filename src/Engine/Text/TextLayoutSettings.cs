using Engine.Core;

namespace Engine.Text;

/// <summary>
/// Everything a layout depends on besides the text. Compared by value, so a text graphic lays out
/// again only when its text or one of these changed.
/// </summary>
public record struct TextLayoutSettings
{
    public TextLayoutSettings()
    {
    }

    /// <summary>The font; null draws nothing.</summary>
    public TextFont? Font { get; set; }

    /// <summary>Size in pixels (the em height).</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>Colour of characters no colour tag covers.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height of the box the text is laid out in, in pixels.</summary>
    public float Width { get; set; }
    public float Height { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Top;

    /// <summary>Wrap lines at the box's width (between words; a word longer than a line is split).</summary>
    public bool Wrap { get; set; } = true;

    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Pick the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the box.</summary>
    public bool AutoSize { get; set; }
    public float MinSize { get; set; } = 12;
    public float MaxSize { get; set; } = 72;

    public TextMargins Margins { get; set; }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>Paragraphs are right to left: a line starts at the right and the bidi step runs with a right-to-left base.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>Parse rich-text tags. Off for texts from other players: they are never parsed as markup.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Options of the right-to-left fix (letters, digits) the layout applies.</summary>
    public RtlFixOptions Options { get; set; } = RtlFixOptions.Default;

    /// <summary>Emoji pictures; without them emoji are measured and skipped.</summary>
    public IEmojiSprites? Emoji { get; set; }
}
