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
    private static readonly byte[] BmpBidi = BuildBmp(UnicodeTables.BidiRangeStarts, UnicodeTables.BidiRangeEnds, UnicodeTables.BidiRangeClasses);

    // The same for joining types, which the shaper reads several times per letter (its own and its neighbours').
    private static readonly byte[] BmpJoining = BuildBmp(UnicodeTables.JoiningRangeStarts, UnicodeTables.JoiningRangeEnds, UnicodeTables.JoiningRangeTypes);

    // Index + 1 of each BMP letter in the form table (0: no forms): the shaper asks for every letter and its neighbours.
    private static readonly byte[] FormIndex = BuildFormIndex();

    // The generated int tables copied once into arrays. Each read of a generated table builds its span from the
    // assembly's data; optimised code does that in place, but unoptimised code (a debug build, where the allocation
    // tests run) allocates a field handle on every read, and right-to-left text reads these per character.
    // The byte tables need no copy: their spans point at the data directly in every build.
    private static readonly int[] JoiningStarts = UnicodeTables.JoiningRangeStarts.ToArray();
    private static readonly int[] JoiningEnds = UnicodeTables.JoiningRangeEnds.ToArray();
    private static readonly int[] BidiStarts = UnicodeTables.BidiRangeStarts.ToArray();
    private static readonly int[] BidiEnds = UnicodeTables.BidiRangeEnds.ToArray();
    private static readonly int[] FormLetters = UnicodeTables.FormLetters.ToArray();
    private static readonly int[] FormCodePoints = UnicodeTables.FormCodePoints.ToArray();
    private static readonly int[] LamAlefLetters = UnicodeTables.LamAlefLetters.ToArray();
    private static readonly int[] LamAlefForms = UnicodeTables.LamAlefForms.ToArray();
    private static readonly int[] MirrorSources = UnicodeTables.MirrorSources.ToArray();
    private static readonly int[] MirrorTargets = UnicodeTables.MirrorTargets.ToArray();
    private static readonly int[] BracketSources = UnicodeTables.BracketSources.ToArray();
    private static readonly int[] BracketPairs = UnicodeTables.BracketPairs.ToArray();

    // The letter of every presentation form (the forms all sit in U+FB50..U+FEFF), for drawing a form
    // no font has as its letter.
    private const int FirstForm = 0xFB50;
    private static readonly int[] FormBase = BuildFormBase();

    /// <summary>The joining type of a code point.</summary>
    public static JoiningType GetJoiningType(int codePoint)
    {
        if ((uint)codePoint < 0x10000)
        {
            return (JoiningType)BmpJoining[codePoint];
        }
        var index = FindRange(JoiningStarts, JoiningEnds, codePoint);
        return index < 0 ? JoiningType.NonJoining : (JoiningType)UnicodeTables.JoiningRangeTypes[index];
    }

    /// <summary>The bidi class of a code point.</summary>
    public static BidiClass GetBidiClass(int codePoint)
    {
        if ((uint)codePoint < 0x10000)
        {
            return (BidiClass)BmpBidi[codePoint];
        }
        var index = FindRange(BidiStarts, BidiEnds, codePoint);
        return index < 0 ? BidiClass.L : (BidiClass)UnicodeTables.BidiRangeClasses[index];
    }

    /// <summary>True for the classes that make a run right to left (R and AL).</summary>
    public static bool IsStrongRightToLeft(int codePoint)
    {
        var c = GetBidiClass(codePoint);
        return c is BidiClass.R or BidiClass.AL;
    }

    /// <summary>The class of a code point as a right-to-left caret sorts characters.</summary>
    public static TextCharacterClass Classify(int codePoint)
    {
        if (codePoint is >= '0' and <= '9' or >= 0x06F0 and <= 0x06F9 or >= 0x0660 and <= 0x0669)
        {
            return TextCharacterClass.Number;
        }
        if ((uint)codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF)
        {
            return TextCharacterClass.Other;
        }
        var bidi = GetBidiClass(codePoint);
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(codePoint);
        var letter = category is System.Globalization.UnicodeCategory.UppercaseLetter or System.Globalization.UnicodeCategory.LowercaseLetter
            or System.Globalization.UnicodeCategory.TitlecaseLetter or System.Globalization.UnicodeCategory.ModifierLetter
            or System.Globalization.UnicodeCategory.OtherLetter;
        if (letter)
        {
            return bidi is BidiClass.R or BidiClass.AL ? TextCharacterClass.RightToLeftLetter : TextCharacterClass.EnglishLetter;
        }
        return category switch
        {
            System.Globalization.UnicodeCategory.SpaceSeparator => TextCharacterClass.WhiteSpace,
            _ when bidi is BidiClass.WS or BidiClass.S or BidiClass.B => TextCharacterClass.WhiteSpace,
            System.Globalization.UnicodeCategory.ConnectorPunctuation or System.Globalization.UnicodeCategory.DashPunctuation
                or System.Globalization.UnicodeCategory.OpenPunctuation or System.Globalization.UnicodeCategory.ClosePunctuation
                or System.Globalization.UnicodeCategory.InitialQuotePunctuation or System.Globalization.UnicodeCategory.FinalQuotePunctuation
                or System.Globalization.UnicodeCategory.OtherPunctuation => TextCharacterClass.Punctuation,
            System.Globalization.UnicodeCategory.MathSymbol or System.Globalization.UnicodeCategory.CurrencySymbol
                or System.Globalization.UnicodeCategory.ModifierSymbol or System.Globalization.UnicodeCategory.OtherSymbol => TextCharacterClass.Symbol,
            _ => TextCharacterClass.Other,
        };
    }

    /// <summary>The mirrored glyph of a character drawn right to left, or the character itself.</summary>
    public static int GetMirror(int codePoint)
    {
        var index = Array.BinarySearch(MirrorSources, codePoint);
        return index < 0 ? codePoint : MirrorTargets[index];
    }

    /// <summary>
    /// The paired bracket of a bracket: 1 for an opening one, 2 for a closing one, 0 otherwise.
    /// </summary>
    public static int GetBracket(int codePoint, out int pair)
    {
        var index = Array.BinarySearch(BracketSources, codePoint);
        if (index < 0)
        {
            pair = codePoint;
            return 0;
        }
        pair = BracketPairs[index];
        return UnicodeTables.BracketTypes[index];
    }

    /// <summary>
    /// The presentation form of a letter: <paramref name="form"/> 0 isolated, 1 final, 2 initial,
    /// 3 medial. 0 when the letter has no such form.
    /// </summary>
    public static int GetPresentationForm(int letter, int form)
    {
        var index = (uint)letter < 0x10000 ? FormIndex[letter] - 1 : Array.BinarySearch(FormLetters, letter);
        return index < 0 || (uint)form > 3 ? 0 : FormCodePoints[index * 4 + form];
    }

    /// <summary>The letter a contextual presentation form stands for, or 0 when the code point is no such form.</summary>
    public static int GetFormLetter(int form)
    {
        var index = form - FirstForm;
        return (uint)index < (uint)FormBase.Length ? FormBase[index] : 0;
    }

    /// <summary>True when the letter has contextual presentation forms.</summary>
    public static bool HasPresentationForms(int letter) =>
        (uint)letter < 0x10000 ? FormIndex[letter] != 0 : Array.BinarySearch(FormLetters, letter) >= 0;

    /// <summary>The lam-alef ligature for an alef variant after lam (isolated or final form), or 0.</summary>
    public static int GetLamAlefLigature(int alef, bool final)
    {
        var index = Array.BinarySearch(LamAlefLetters, alef);
        return index < 0 ? 0 : LamAlefForms[index * 2 + (final ? 1 : 0)];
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

    private static int[] BuildFormBase()
    {
        var table = new int[0xFF00 - FirstForm];
        for (var i = 0; i < FormLetters.Length; i++)
        {
            for (var form = 0; form < 4; form++)
            {
                var code = FormCodePoints[i * 4 + form];
                if (code >= FirstForm && code < 0xFF00)
                {
                    table[code - FirstForm] = FormLetters[i];
                }
            }
        }
        return table;
    }

    private static byte[] BuildFormIndex()
    {
        var table = new byte[0x10000];
        var letters = UnicodeTables.FormLetters;
        for (var i = 0; i < letters.Length; i++)
        {
            if (letters[i] < 0x10000)
            {
                table[letters[i]] = checked((byte)(i + 1));
            }
        }
        return table;
    }

    private static byte[] BuildBmp(ReadOnlySpan<int> starts, ReadOnlySpan<int> ends, ReadOnlySpan<byte> classes)
    {
        var table = new byte[0x10000];
        for (var i = 0; i < starts.Length && starts[i] < 0x10000; i++)
        {
            var end = Math.Min(ends[i], 0xFFFF);
            table.AsSpan(starts[i], end - starts[i] + 1).Fill(classes[i]);
        }
        return table;
    }
}
