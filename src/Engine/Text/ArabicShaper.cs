namespace Engine.Text;

/// <summary>
/// Turns Arabic-script letters into their contextual presentation forms (isolated, final, initial,
/// medial) by the Unicode joining types, with the lam-alef ligatures. Works on logical order, one
/// output code point per input code point, so indices stay shared with the source text. Pure; safe
/// on any thread.
/// </summary>
public static class ArabicShaper
{
    /// <summary>Written in place of the alef that a lam-alef ligature swallowed: it draws nothing.</summary>
    public const int LigaturePlaceholder = 0xFFFF;

    private const int Lam = 0x0644;

    /// <summary>
    /// Shapes <paramref name="input"/> into <paramref name="output"/> (same length). With
    /// <paramref name="persianForms"/> the Arabic kaf and yeh take the Persian letters' shapes (no
    /// dots under a final yeh, the open kaf), as a Persian reader expects them.
    /// </summary>
    public static void Shape(ReadOnlySpan<int> input, Span<int> output, bool persianForms)
    {
        if (output.Length < input.Length)
        {
            throw new ArgumentException("the output is shorter than the input", nameof(output));
        }
        for (var i = 0; i < input.Length; i++)
        {
            output[i] = persianForms ? ToPersian(input[i]) : input[i];
        }
        for (var i = 0; i < input.Length; i++)
        {
            var c = output[i];
            if (c == LigaturePlaceholder)
            {
                continue;
            }
            var type = EffectiveType(c);
            if (type is not (JoiningType.DualJoining or JoiningType.RightJoining or JoiningType.LeftJoining))
            {
                continue;
            }
            var joinsBefore = type != JoiningType.LeftJoining && JoinsOnLeftSide(Neighbour(input, i, -1, persianForms, out _));
            var nextIndex = -1;
            var next = type == JoiningType.RightJoining ? -1 : Neighbour(input, i, 1, persianForms, out nextIndex);
            if (c == Lam && next >= 0 && UnicodeProperties.GetLamAlefLigature(next, false) != 0)
            {
                output[i] = UnicodeProperties.GetLamAlefLigature(next, joinsBefore);
                output[nextIndex] = LigaturePlaceholder;
                continue;
            }
            var joinsAfter = next >= 0 && JoinsOnRightSide(next);
            var form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            if (form == 0 && KeepsLetterWhenIsolated(c))
            {
                continue;
            }
            var shaped = UnicodeProperties.GetPresentationForm(c, form);
            if (shaped == 0 && form == 3)
            {
                shaped = UnicodeProperties.GetPresentationForm(c, 1);
            }
            if (shaped == 0 && form == 2)
            {
                shaped = UnicodeProperties.GetPresentationForm(c, 0);
            }
            if (shaped != 0)
            {
                output[i] = shaped;
            }
        }
    }

    /// <summary>The Persian letter drawn for an Arabic kaf or yeh; any other code point unchanged.</summary>
    public static int ToPersian(int codePoint) => codePoint switch
    {
        0x0643 => 0x06A9,
        0x064A => 0x06CC,
        _ => codePoint,
    };

    // Heh with yeh above: its isolated form (U+FBA4) is a compatibility copy that common Persian fonts
    // leave out, while the letter's own glyph already has the isolated shape.
    private static bool KeepsLetterWhenIsolated(int c) => c == 0x06C0;

    private static JoiningType EffectiveType(int c)
    {
        var type = UnicodeProperties.GetJoiningType(c);
        // A letter without presentation forms is drawn in its one shape, so its neighbours must not
        // reach for it; join-causing characters (tatweel, ZWJ) need no forms of their own.
        if (type is JoiningType.DualJoining or JoiningType.RightJoining or JoiningType.LeftJoining
            && !UnicodeProperties.HasPresentationForms(c))
        {
            return JoiningType.NonJoining;
        }
        return type;
    }

    // The nearest non-transparent code point in a direction (-1 when there is none).
    private static int Neighbour(ReadOnlySpan<int> text, int index, int step, bool persianForms, out int at)
    {
        for (var k = index + step; k >= 0 && k < text.Length; k += step)
        {
            var c = persianForms ? ToPersian(text[k]) : text[k];
            if (UnicodeProperties.GetJoiningType(c) != JoiningType.Transparent)
            {
                at = k;
                return c;
            }
        }
        at = -1;
        return -1;
    }

    // Whether the character before (in logical order) reaches forward to join us.
    private static bool JoinsOnLeftSide(int previous)
    {
        if (previous < 0)
        {
            return false;
        }
        return EffectiveType(previous) is JoiningType.DualJoining or JoiningType.LeftJoining or JoiningType.JoinCausing;
    }

    private static bool JoinsOnRightSide(int next) =>
        EffectiveType(next) is JoiningType.DualJoining or JoiningType.RightJoining or JoiningType.JoinCausing;
}
