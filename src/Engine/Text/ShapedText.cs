namespace Engine.Text;

/// <summary>
/// One paragraph of plain text (no line break inside) made ready for drawing: its code points, their
/// joined letter forms, their bidi levels for a paragraph direction, and the visual order of any
/// range of it. The same object serves display and caret placement, so both agree on where each
/// character is drawn. Buffers are reused; a warm instance allocates nothing. Not thread-safe.
/// </summary>
public sealed class ShapedText
{
    private readonly BidiResolver bidi = new();
    private int[] codePoints = new int[64];
    private int[] glyphs = new int[64];
    private int[] charStart = new int[65];
    // Per code point, the index of the first code point of the emoji sequence it belongs to (its own
    // index outside one): a base with its skin-tone modifier, presentation selector, keycap mark and
    // tag characters, the members joined to it by ZWJ, and pairs of regional indicators (flags).
    private int[] cluster = new int[64];
    private int count;
    private bool rightToLeftContent;

    /// <summary>Number of code points.</summary>
    public int Count => count;

    /// <summary>The code points in logical order (unpaired surrogates read as U+FFFD).</summary>
    public ReadOnlySpan<int> CodePoints => codePoints.AsSpan(0, count);

    /// <summary>
    /// What each code point is drawn as: its joined form, mirrored when it stands right to left,
    /// <see cref="ArabicShaper.LigaturePlaceholder"/> for the alef of a lam-alef.
    /// </summary>
    public ReadOnlySpan<int> Glyphs => glyphs.AsSpan(0, count);

    /// <summary>Index in the shaped string of the first UTF-16 unit of each code point (one extra entry: the length).</summary>
    public ReadOnlySpan<int> CharStart => charStart.AsSpan(0, count + 1);

    /// <summary>Resolved bidi level of each code point (<see cref="BidiResolver.Removed"/> for removed ones).</summary>
    public ReadOnlySpan<byte> Levels => bidi.Levels;

    /// <summary>The paragraph level (1 for right to left).</summary>
    public byte ParagraphLevel => bidi.ParagraphLevel;

    /// <summary>True when some character of the paragraph is drawn right to left.</summary>
    public bool HasRightToLeft => rightToLeftContent;

    /// <summary>Shapes one paragraph.</summary>
    public void Shape(ReadOnlySpan<char> text, BidiDirection direction, RtlFixOptions options)
    {
        Ensure(text.Length);
        count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            charStart[count] = i;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codePoints[count++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else
            {
                codePoints[count++] = char.IsSurrogate(c) ? 0xFFFD : c;
            }
        }
        charStart[count] = text.Length;

        var cps = codePoints.AsSpan(0, count);
        FindEmojiSequences(cps);
        ArabicShaper.Shape(cps, glyphs, (options & RtlFixOptions.PersianForms) != 0);
        bidi.Resolve(cps, direction);
        var levels = bidi.Levels;
        rightToLeftContent = false;
        var convertDigits = (options & RtlFixOptions.PreserveNumbers) == 0;
        var persianDigits = (options & RtlFixOptions.PersianForms) != 0;
        for (var i = 0; i < count; i++)
        {
            var level = levels[i];
            if (level == BidiResolver.Removed)
            {
                continue;
            }
            if ((level & 1) == 1)
            {
                rightToLeftContent = true;
                glyphs[i] = UnicodeProperties.GetMirror(glyphs[i]);
            }
            if (convertDigits && glyphs[i] is >= '0' and <= '9')
            {
                glyphs[i] = (persianDigits ? 0x06F0 : 0x0660) + (glyphs[i] - '0');
            }
        }
    }

    /// <summary>True when code point <paramref name="index"/> is drawn right to left.</summary>
    public bool IsRightToLeft(int index) => (bidi.Levels[index] & 1) == 1 && bidi.Levels[index] != BidiResolver.Removed;

    /// <summary>
    /// The code points [start, end) in the order they are drawn from left to right, without the
    /// ones that draw nothing (formatting characters, ZWNJ, ZWJ, ligature placeholders). Returns the
    /// number written to <paramref name="visual"/>. <paramref name="scratch"/> must hold end − start
    /// entries.
    /// </summary>
    public int Reorder(int start, int end, Span<int> visual, Span<byte> scratch)
    {
        var n = bidi.ReorderLine(start, end, visual, scratch);
        KeepEmojiSequencesInOrder(visual[..n]);
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var index = visual[i];
            if (!DrawsNothing(glyphs[index]))
            {
                visual[kept++] = index;
            }
        }
        KeepMarksAfterTheirBase(visual[..kept]);
        return kept;
    }

    // A right-to-left run is reversed with its marks, which puts each mark before its letter; drawing
    // (and any renderer that places a mark on the glyph before it) wants the letter first, and the
    // marks after it in the order they were typed.
    private void KeepMarksAfterTheirBase(Span<int> visual)
    {
        var levels = bidi.Levels;
        for (var i = 0; i < visual.Length; i++)
        {
            if (!IsMark(visual[i]) || (levels[visual[i]] & 1) == 0)
            {
                continue;
            }
            var end = i;
            while (end < visual.Length && IsMark(visual[end]) && (levels[visual[end]] & 1) == 1)
            {
                end++;
            }
            if (end < visual.Length && visual[end] < visual[end - 1] && !IsMark(visual[end]))
            {
                // The letter first, then its marks as they were written, so several marks stack
                // outwards from the letter in their logical order.
                var letter = visual[end];
                visual[i..end].CopyTo(visual[(i + 1)..]);
                visual[i] = letter;
                visual[(i + 1)..(end + 1)].Reverse();
                ShaddaAndHamzaFirst(visual[(i + 1)..(end + 1)]);
            }
            i = end;
        }
    }

    // Arabic typesetting sets a shadda (and the hamza and other modifier marks) on the letter itself
    // and a vowel over or under it, whichever order the two were typed in (canonical order even puts
    // the fatha first): a stable move of those marks to the front of the letter's marks.
    private void ShaddaAndHamzaFirst(Span<int> marks)
    {
        for (var k = 1; k < marks.Length; k++)
        {
            var index = marks[k];
            if (!IsModifierMark(codePoints[index]))
            {
                continue;
            }
            var j = k;
            while (j > 0 && !IsModifierMark(codePoints[marks[j - 1]]))
            {
                marks[j] = marks[j - 1];
                j--;
            }
            marks[j] = index;
        }
    }

    private static bool IsModifierMark(int c) =>
        c is 0x0651 or 0x0654 or 0x0655 or 0x0658 or 0x06DC or 0x06E3 or 0x06E7 or 0x06E8 or 0x08D3 or 0x08F3
            or >= 0x08CA and <= 0x08CB or >= 0x08CD and <= 0x08CF;

    // A keycap's enclosing mark belongs to its emoji sequence, not to the letter drawn before it.
    private bool IsMark(int index) =>
        UnicodeProperties.GetJoiningType(codePoints[index]) == JoiningType.Transparent && !DrawsNothing(codePoints[index])
            && cluster[index] == index;

    private void FindEmojiSequences(ReadOnlySpan<int> cps)
    {
        var i = 0;
        while (i < cps.Length)
        {
            var start = i;
            cluster[i] = i;
            var c = cps[i++];
            if (IsRegionalIndicator(c))
            {
                if (i < cps.Length && IsRegionalIndicator(cps[i]))
                {
                    cluster[i++] = start;
                }
                continue;
            }
            var keycapBase = c is >= '0' and <= '9' or '#' or '*';
            if (!keycapBase && !UnicodeProperties.IsEmoji(c))
            {
                continue;
            }
            while (i < cps.Length)
            {
                var next = cps[i];
                if (IsEmojiExtender(next))
                {
                    cluster[i++] = start;
                }
                else if (next == 0x200D && !keycapBase && i + 1 < cps.Length && UnicodeProperties.IsEmoji(cps[i + 1]))
                {
                    cluster[i++] = start;
                    cluster[i++] = start;
                }
                else
                {
                    break;
                }
            }
        }
    }

    private static bool IsRegionalIndicator(int c) => c is >= 0x1F1E6 and <= 0x1F1FF;

    private static bool IsEmojiExtender(int c) =>
        c is 0xFE0E or 0xFE0F or 0x20E3 or >= 0x1F3FB and <= 0x1F3FF or >= 0xE0020 and <= 0xE007F;

    // A right-to-left run reverses whatever it holds; an emoji sequence is one picture whose parts
    // must stay in the order they were written (the skin tone after its emoji, a family's members
    // in their order), so its members are put back in logical order where the run turned them.
    private void KeepEmojiSequencesInOrder(Span<int> visual)
    {
        var i = 0;
        while (i < visual.Length)
        {
            var end = i + 1;
            var id = cluster[visual[i]];
            while (end < visual.Length && cluster[visual[end]] == id)
            {
                end++;
            }
            if (end - i > 1 && visual[i] > visual[end - 1])
            {
                visual[i..end].Reverse();
            }
            i = end;
        }
    }

    /// <summary>True for the characters that take no room and draw nothing.</summary>
    public static bool DrawsNothing(int codePoint) =>
        codePoint is < 0x20 and not '\t'
            or >= 0x7F and <= 0x9F
            or 0x00AD or 0x061C or 0x180E
            or >= 0x200B and <= 0x200F
            or >= 0x202A and <= 0x202E
            or >= 0x2060 and <= 0x206F
            or 0xFEFF
            or >= 0xFE00 and <= 0xFE0F
            or ArabicShaper.LigaturePlaceholder;

    private void Ensure(int n)
    {
        if (codePoints.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, codePoints.Length * 2);
        codePoints = new int[size];
        glyphs = new int[size];
        charStart = new int[size + 1];
        cluster = new int[size];
    }
}
