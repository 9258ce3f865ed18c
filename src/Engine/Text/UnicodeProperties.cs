namespace Engine.Text;

/// <summary>
/// The character properties the text engine needs, read from tables generated from the Unicode
/// Character Database (see scripts/gen-text-tables.py). Pure functions, safe on any thread.
/// </summary>
public static class UnicodeProperties
{
    /// <summary>The Unicode Character Database version the tables were made from.</summary>
    public const string DataVersion = UnicodeTables.DataVersion;

    // The bidi class of every BMP code point, unpacked once from the range table: the bidi step asks
    // for one class per character and a binary search per character would dominate a short line.
    private static readonly byte[] BmpBidi = BuildBmpBidi();

    /// <summary>The joining type of a code point.</summary>
    public static JoiningType GetJoiningType(int codePoint)
    {
        if (codePoint < 0x0300)
        {
            // Latin and its neighbours hold nothing that joins; only the soft hyphen is a format character.
            return codePoint == 0x00AD ? JoiningType.Transparent : JoiningType.NonJoining;
        }
        var index = FindRange(UnicodeTables.JoiningRangeStarts, UnicodeTables.JoiningRangeEnds, codePoint);
        return index < 0 ? JoiningType.NonJoining : (JoiningType)UnicodeTables.JoiningRangeTypes[index];
    }

    /// <summary>The bidi class of a code point.</summary>
    public static BidiClass GetBidiClass(int codePoint)
    {
        if ((uint)codePoint < 0x10000)
        {
            return (BidiClass)BmpBidi[codePoint];
        }
        var index = FindRange(UnicodeTables.BidiRangeStarts, UnicodeTables.BidiRangeEnds, codePoint);
        return index < 0 ? BidiClass.L : (BidiClass)UnicodeTables.BidiRangeClasses[index];
    }

    /// <summary>True for the classes that make a run right to left (R and AL).</summary>
    public static bool IsStrongRightToLeft(int codePoint)
    {
        var c = GetBidiClass(codePoint);
        return c is BidiClass.R or BidiClass.AL;
    }

    /// <summary>The mirrored glyph of a character drawn right to left, or the character itself.</summary>
    public static int GetMirror(int codePoint)
    {
        var index = UnicodeTables.MirrorSources.BinarySearch(codePoint);
        return index < 0 ? codePoint : UnicodeTables.MirrorTargets[index];
    }

    /// <summary>
    /// The paired bracket of a bracket: 1 for an opening one, 2 for a closing one, 0 otherwise.
    /// </summary>
    public static int GetBracket(int codePoint, out int pair)
    {
        var index = UnicodeTables.BracketSources.BinarySearch(codePoint);
        if (index < 0)
        {
            pair = codePoint;
            return 0;
        }
        pair = UnicodeTables.BracketPairs[index];
        return UnicodeTables.BracketTypes[index];
    }

    /// <summary>
    /// The presentation form of a letter: <paramref name="form"/> 0 isolated, 1 final, 2 initial,
    /// 3 medial. 0 when the letter has no such form.
    /// </summary>
    public static int GetPresentationForm(int letter, int form)
    {
        var index = UnicodeTables.FormLetters.BinarySearch(letter);
        return index < 0 || (uint)form > 3 ? 0 : UnicodeTables.FormCodePoints[index * 4 + form];
    }

    /// <summary>The lam-alef ligature for an alef variant after lam (isolated or final form), or 0.</summary>
    public static int GetLamAlefLigature(int alef, bool final)
    {
        var index = UnicodeTables.LamAlefLetters.BinarySearch(alef);
        return index < 0 ? 0 : UnicodeTables.LamAlefForms[index * 2 + (final ? 1 : 0)];
    }

    /// <summary>
    /// True for a code point drawn as a picture rather than a letter: the emoji blocks, the emoji
    /// modifiers and the presentation selectors and joiners that hold emoji sequences together.
    /// </summary>
    public static bool IsEmoji(int codePoint) =>
        codePoint is >= 0x1F000 and <= 0x1FAFF
            or >= 0x2600 and <= 0x27BF
            or >= 0x1F1E6 and <= 0x1F1FF
            or 0xFE0F or 0xFE0E or 0x20E3
            or >= 0xE0020 and <= 0xE007F;

    private static int FindRange(ReadOnlySpan<int> starts, ReadOnlySpan<int> ends, int codePoint)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            if (codePoint < starts[mid])
            {
                hi = mid - 1;
            }
            else if (codePoint > ends[mid])
            {
                lo = mid + 1;
            }
            else
            {
                return mid;
            }
        }
        return -1;
    }

    private static byte[] BuildBmpBidi()
    {
        var table = new byte[0x10000];
        var starts = UnicodeTables.BidiRangeStarts;
        var ends = UnicodeTables.BidiRangeEnds;
        var classes = UnicodeTables.BidiRangeClasses;
        for (var i = 0; i < starts.Length && starts[i] < 0x10000; i++)
        {
            var end = Math.Min(ends[i], 0xFFFF);
            table.AsSpan(starts[i], end - starts[i] + 1).Fill(classes[i]);
        }
        return table;
    }
}
