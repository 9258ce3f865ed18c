using System.Text;
using Engine.Text;

namespace Game.Ui.Framework;

/// <summary>
/// The maps a right-to-left caret stands on: for every glyph of the laid-out display text the logical index it
/// shows, for every logical index its glyph, whether it stands in a left-to-right run, and the caret x of every
/// caret index. They are read from the display text's own layout (the shaping and bidi step that draws it) and
/// checked against the text package's right-to-left fix of the same text, so the caret and what is drawn can never
/// disagree; a text whose drawing cannot be mapped leaves the maps invalid and every caret position falls back to
/// the text's extent. Lists are reused between rebuilds. Main thread.
/// </summary>
public sealed class RtlCaretMaps
{
    /// <summary>In <see cref="GlyphOfIndex"/>: the character has no glyph of its own and takes no room.</summary>
    public const int NoGlyph = -1;

    /// <summary>In <see cref="GlyphOfIndex"/>: drawn by the glyph of the character before it (the alef of lam-alef).</summary>
    public const int DrawnByPrevious = -2;

    /// <summary>In <see cref="GlyphOfIndex"/>: the second half of a surrogate pair.</summary>
    public const int SecondHalf = -3;

    [ThreadStatic]
    private static RtlTextFixer? fixer;

    [ThreadStatic]
    private static StringBuilder? fixedText;

    private readonly List<int> visualOrder = new(128);
    private readonly List<int> glyphOfIndex = new(128);
    private readonly List<bool> isLtrAt = new(128);
    private readonly List<float> caretXs = new(129);
    private readonly List<int> shapedOrder = new(128);
    private readonly List<bool> runFlags = new(128);
    private readonly List<bool> markFlags = new(128);
    private TextLayout? layout;
    private float originX;
    private int length;

    /// <summary>For each display position (glyph), the logical index shown there.</summary>
    public IReadOnlyList<int> VisualOrder => visualOrder;

    /// <summary>For each logical index its glyph, or <see cref="NoGlyph"/>, <see cref="DrawnByPrevious"/>, <see cref="SecondHalf"/>.</summary>
    public IReadOnlyList<int> GlyphOfIndex => glyphOfIndex;

    /// <summary>For each logical index, true when it stands in a left-to-right run.</summary>
    public IReadOnlyList<bool> IsLtrAt => isLtrAt;

    /// <summary>The caret x of every caret index 0 to the text's length (NaN inside a surrogate pair).</summary>
    public IReadOnlyList<float> CaretXs => caretXs;

    /// <summary>True when the maps match the display text.</summary>
    public bool MapsValid { get; private set; }

    /// <summary>Leftmost glyph edge and rightmost glyph edge (both <see cref="FallbackX"/> without glyphs).</summary>
    public float TextLeft { get; private set; }

    public float TextRight { get; private set; }

    /// <summary>Where the caret stands when no glyph tells: the right edge of the display text's rectangle.</summary>
    public float FallbackX { get; private set; }

    /// <summary>Number of glyphs of the layout the maps were built from.</summary>
    public int GlyphCount => layout?.GlyphCount ?? 0;

    /// <summary>
    /// Rebuilds everything for <paramref name="logical"/>, drawn as <paramref name="display"/>'s layout. Glyph x values
    /// are moved by <paramref name="localLeft"/> (the left edge of the display text's rectangle in its own space), so
    /// every x is local to the display text; <paramref name="fallbackX"/> is that rectangle's right edge. Returns
    /// <see cref="MapsValid"/>.
    /// </summary>
    public bool Rebuild(string logical, TextLayout display, bool rightToLeft, RtlFixOptions options, float localLeft, float fallbackX)
    {
        ArgumentNullException.ThrowIfNull(logical);
        ArgumentNullException.ThrowIfNull(display);
        layout = display;
        originX = localLeft;
        length = logical.Length;
        FallbackX = fallbackX;
        var builder = fixedText ??= new StringBuilder(RtlTextFixer.BufferSize);
        var fix = fixer ??= new RtlTextFixer();
        fix.Direction = rightToLeft ? BidiDirection.RightToLeft : BidiDirection.LeftToRight;
        fix.Options = options;
        builder.Clear();
        if (logical.Length <= RtlTextFixer.BufferSize && IsMappable(logical))
        {
            fix.Fix(logical, builder);
        }
        var ok = BuildIndexMaps(logical, builder, display);
        caretXs.Clear();
        if (ok)
        {
            for (var i = 0; i <= logical.Length; i++)
            {
                caretXs.Add(CaretXForIndex(i, logical.Length, display.GlyphCount));
            }
        }
        MapsValid = ok && visualOrder.Count == display.GlyphCount;
        TextLeft = TextRight = fallbackX;
        if (display.GlyphCount > 0)
        {
            var left = float.MaxValue;
            var right = float.MinValue;
            for (var g = 0; g < display.GlyphCount; g++)
            {
                left = Math.Min(left, GlyphLeft(g));
                right = Math.Max(right, GlyphRight(g));
            }
            TextLeft = left;
            TextRight = right;
        }
        return MapsValid;
    }

    /// <summary>
    /// Builds the index maps of <paramref name="logical"/> from the glyphs of <paramref name="display"/> and checks them
    /// against <paramref name="fixedText"/>, the package's right-to-left fix of the same text (a surrogate pair is one
    /// code point). Every failure leaves the maps invalid.
    /// </summary>
    public bool BuildIndexMaps(string logical, StringBuilder fixedText, TextLayout display)
    {
        ArgumentNullException.ThrowIfNull(logical);
        ArgumentNullException.ThrowIfNull(fixedText);
        ArgumentNullException.ThrowIfNull(display);
        visualOrder.Clear();
        glyphOfIndex.Clear();
        isLtrAt.Clear();
        shapedOrder.Clear();
        runFlags.Clear();
        markFlags.Clear();
        MapsValid = false;
        if (logical.Length == 0)
        {
            return fixedText.Length == 0 && display.GlyphCount == 0;
        }
        if (!IsMappable(logical) || !string.Equals(display.Text, logical, StringComparison.Ordinal) || display.LineCount > 1)
        {
            return false;
        }
        // Units: a surrogate pair is one, its second half never a caret stop.
        for (var i = 0; i < logical.Length; i++)
        {
            glyphOfIndex.Add(NoGlyph);
            isLtrAt.Add(false);
            markFlags.Add(false);
            if (char.IsHighSurrogate(logical[i]))
            {
                shapedOrder.Add(i);
                glyphOfIndex.Add(SecondHalf);
                isLtrAt.Add(false);
                markFlags.Add(false);
                i++;
            }
            else
            {
                shapedOrder.Add(i);
            }
        }
        // The display order is the one the layout drew; each glyph names its logical character.
        var glyphs = display.Glyphs;
        for (var p = 0; p < glyphs.Length; p++)
        {
            var source = glyphs[p].SourceIndex;
            if ((uint)source >= (uint)logical.Length || glyphOfIndex[source] == SecondHalf || markFlags[source])
            {
                return false;
            }
            markFlags[source] = true;
            visualOrder.Add(source);
            runFlags.Add(!glyphs[p].RightToLeft);
        }
        // The check: the package's fix of the same text must show the same code points in the same order.
        var position = 0;
        for (var k = 0; k < fixedText.Length; k++)
        {
            int codePoint = fixedText[k];
            if (char.IsHighSurrogate(fixedText[k]) && k + 1 < fixedText.Length && char.IsLowSurrogate(fixedText[k + 1]))
            {
                codePoint = char.ConvertToUtf32(fixedText[k], fixedText[k + 1]);
                k++;
            }
            if (position >= glyphs.Length)
            {
                return false;
            }
            var drawn = glyphs[position].CodePoint;
            if (codePoint != drawn && MirrorBracket(codePoint) != drawn)
            {
                return false;
            }
            position++;
        }
        if (position != glyphs.Length)
        {
            return false;
        }
        for (var p = 0; p < visualOrder.Count; p++)
        {
            var source = visualOrder[p];
            glyphOfIndex[source] = p;
            isLtrAt[source] = runFlags[p];
        }
        // Only the alef a lam-alef swallowed is drawn by the glyph before it; a joiner or another character that takes
        // no room keeps "no glyph", so the caret next to it stands at its neighbour's edge, not inside the letter.
        for (var u = 0; u < shapedOrder.Count; u++)
        {
            var index = shapedOrder[u];
            if (!markFlags[index] && index > 0 && IsSwallowedAlef(logical, index) && glyphOfIndex[index - 1] >= 0)
            {
                glyphOfIndex[index] = DrawnByPrevious;
            }
        }
        return true;
    }

    /// <summary>The caret x for caret index <paramref name="n"/> (between logical characters n − 1 and n).</summary>
    public float CaretXForIndex(int n, int textLength, int glyphCount)
    {
        if (textLength == 0 || glyphCount == 0)
        {
            return FallbackX;
        }
        if (glyphOfIndex.Count != textLength)
        {
            return TextLeft;
        }
        if (n < textLength && n >= 0 && glyphOfIndex[n] == SecondHalf)
        {
            return float.NaN;
        }
        if (n >= 1 && n < textLength && glyphOfIndex[n] == DrawnByPrevious && glyphOfIndex[n - 1] >= 0)
        {
            var g = glyphOfIndex[n - 1];
            return (GlyphLeft(g) + GlyphRight(g)) / 2;
        }
        var prev = -1;
        for (var k = Math.Min(n, textLength) - 1; k >= 0; k--)
        {
            if (glyphOfIndex[k] >= 0)
            {
                prev = k;
                break;
            }
        }
        var next = -1;
        for (var k = Math.Max(n, 0); k < textLength; k++)
        {
            if (glyphOfIndex[k] >= 0)
            {
                next = k;
                break;
            }
        }
        if (prev >= 0 && isLtrAt[prev])
        {
            return GlyphRight(glyphOfIndex[prev]);
        }
        if (next >= 0 && isLtrAt[next])
        {
            return GlyphLeft(glyphOfIndex[next]);
        }
        if (prev >= 0)
        {
            return GlyphLeft(glyphOfIndex[prev]);
        }
        if (next >= 0)
        {
            return GlyphRight(glyphOfIndex[next]);
        }
        return FallbackX;
    }

    /// <summary>The stored caret x of caret index <paramref name="i"/>; <see cref="FallbackX"/> when there is none.</summary>
    public float CaretXAt(int i)
    {
        if (i < 0 || i >= caretXs.Count)
        {
            return FallbackX;
        }
        var x = caretXs[i];
        return float.IsFinite(x) ? x : FallbackX;
    }

    /// <summary>
    /// The caret index whose x is nearest to <paramref name="localX"/>; of two equally near, the lower. Invalid maps
    /// give the end of the text.
    /// </summary>
    public int HitTest(float localX)
    {
        var count = caretXs.Count - 1;
        if (!MapsValid)
        {
            return length;
        }
        if (count < 1)
        {
            return Math.Max(count, 0);
        }
        var best = 0;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i <= count; i++)
        {
            var d = MathF.Abs(caretXs[i] - localX);
            // NaN (inside a surrogate pair) never compares as nearer.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Left edge of glyph <paramref name="g"/>: its origin.</summary>
    public float GlyphLeft(int g) => originX + layout!.Glyphs[g].X;

    /// <summary>Right edge of glyph <paramref name="g"/>: origin + scale × advance.</summary>
    public float GlyphRight(int g)
    {
        ref readonly var glyph = ref layout!.Glyphs[g];
        return originX + glyph.X + glyph.Scale * glyph.Advance;
    }

    /// <summary>Appends to <paramref name="spans"/> the (left, right) pairs that cover logical range [from, to).</summary>
    public void AddSelectionSpans(int from, int to, List<float> spans)
    {
        ArgumentNullException.ThrowIfNull(spans);
        if (!MapsValid)
        {
            spans.Add(TextLeft);
            spans.Add(TextRight);
            return;
        }
        for (var k = Math.Max(0, from); k < Math.Min(to, glyphOfIndex.Count); k++)
        {
            var g = glyphOfIndex[k];
            if (g == DrawnByPrevious && k > 0)
            {
                g = glyphOfIndex[k - 1];
            }
            if (g >= 0)
            {
                spans.Add(GlyphLeft(g));
                spans.Add(GlyphRight(g));
            }
        }
    }

    /// <summary>"(" and ")", "«" and "»" swapped; every other character as it is.</summary>
    public static int MirrorBracket(int c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '«' => '»',
        '»' => '«',
        _ => c,
    };

    /// <summary>True for U+06F0 to U+06F9 and ",".</summary>
    public static bool IsPersianDigitOrComma(int c) => c is >= 0x06F0 and <= 0x06F9 or ',';

    /// <summary>
    /// False for what the caret cannot map: markup ("&lt;"), a tashkeel mark (U+064B to U+065F, U+0670) or a
    /// surrogate that is not part of a high-low pair.
    /// </summary>
    public static bool IsMappable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<' || c is >= '\u064B' and <= '\u065F' or '\u0670')
            {
                return false;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsSwallowedAlef(string logical, int index) =>
        UnicodeProperties.GetLamAlefLigature(logical[index], false) != 0 && logical[index - 1] == '\u0644';
}
