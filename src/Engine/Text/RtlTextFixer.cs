using System.Text;
using Engine.Diagnostics;

namespace Engine.Text;

/// <summary>
/// The right-to-left fix: turns a text as typed (logical order) into the text as drawn: letters in
/// their joined forms, each paragraph in the visual order the Unicode Bidirectional Algorithm gives
/// it, rich-text tags kept intact around the characters they style. A text with nothing right to
/// left comes back as the same string. Texts longer than <see cref="BufferSize"/> characters are cut
/// at a character boundary, with one logged line. Not thread-safe: one instance per thread (or use
/// <see cref="Shape(string)"/>, which keeps one per thread).
/// </summary>
public sealed class RtlTextFixer
{
    /// <summary>Longest text the fix works on.</summary>
    public const int BufferSize = 2048;

    [ThreadStatic]
    private static RtlTextFixer? perThread;

    private readonly RichText rich = new();
    private readonly ShapedText shaped = new();
    private readonly StringBuilder output = new(BufferSize);
    private readonly List<int> chainFrom = new();
    private readonly List<int> chainTo = new();
    private int[] visual = new int[BufferSize];
    private byte[] scratch = new byte[BufferSize];

    /// <summary>The options the fix runs with (all on by default).</summary>
    public RtlFixOptions Options { get; set; } = RtlFixOptions.Default;

    /// <summary>The paragraphs' base direction (right to left by default, as the game's texts are).</summary>
    public BidiDirection Direction { get; set; } = BidiDirection.RightToLeft;

    /// <summary>The fix with the default options, on this thread's own fixer.</summary>
    public static string Shape(string text) => (perThread ??= new RtlTextFixer()).Fix(text);

    /// <summary>True when the text holds anything the fix would change.</summary>
    public static bool NeedsFix(ReadOnlySpan<char> text) => BidiResolver.NeedsReordering(text);

    /// <summary>
    /// True when the text reads right to left: its first strong letter (outside tags and isolates) is
    /// right to left, as a text aligned to the right should be.
    /// </summary>
    public static bool IsRightToLeftInput(ReadOnlySpan<char> text)
    {
        var inTag = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<')
            {
                inTag = text[i..].IndexOf('>') > 0;
            }
            if (inTag)
            {
                inTag = c != '>';
                continue;
            }
            var cp = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? char.ConvertToUtf32(c, text[++i]) : c;
            switch (UnicodeProperties.GetBidiClass(cp))
            {
                case BidiClass.L:
                    return false;
                case BidiClass.R or BidiClass.AL:
                    return true;
            }
        }
        return false;
    }

    /// <summary>The text as drawn; the same instance when nothing in it is right to left.</summary>
    public string Fix(string text)
    {
        if (string.IsNullOrEmpty(text) || !NeedsFix(text))
        {
            return text;
        }
        output.Clear();
        Fix(text, output);
        return output.ToString();
    }

    /// <summary>Appends the text as drawn to <paramref name="destination"/>.</summary>
    public void Fix(ReadOnlySpan<char> text, StringBuilder destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (text.Length > BufferSize)
        {
            var cut = BufferSize;
            if (char.IsHighSurrogate(text[cut - 1]) && char.IsLowSurrogate(text[cut]))
            {
                cut--;
            }
            Log.Warning($"[Text] a text of {text.Length} characters was cut to {cut} for the right-to-left fix");
            text = text[..cut];
        }
        if (!NeedsFix(text))
        {
            destination.Append(text);
            return;
        }
        rich.Parse(text, (Options & RtlFixOptions.PreserveTags) != 0);
        var plain = rich.Plain;
        var start = 0;
        while (start <= plain.Length)
        {
            var end = start;
            while (end < plain.Length && !IsParagraphBreak(plain[end]))
            {
                end++;
            }
            AppendParagraph(plain, start, end, destination);
            if (end >= plain.Length)
            {
                break;
            }
            var breakLength = plain[end] == '\r' && end + 1 < plain.Length && plain[end + 1] == '\n' ? 2 : 1;
            destination.Append(plain.Slice(end, breakLength));
            start = end + breakLength;
        }
    }

    /// <summary>True for the characters that end a paragraph.</summary>
    public static bool IsParagraphBreak(char c) => c is '\n' or '\r' or '\u2029' or '\u0085';

    private void AppendParagraph(ReadOnlySpan<char> plain, int start, int end, StringBuilder destination)
    {
        shaped.Shape(plain[start..end], Direction, Options);
        var n = shaped.Count;
        if (visual.Length < n)
        {
            visual = new int[n];
            scratch = new byte[n];
        }
        var count = shaped.Reorder(0, n, visual, scratch);
        var glyphs = shaped.Glyphs;
        var charStart = shaped.CharStart;
        var tagOf = rich.TagOf;
        var current = -1;
        for (var v = 0; v < count; v++)
        {
            var index = visual[v];
            var tag = rich.HasTags ? tagOf[start + charStart[index]] : -1;
            if (tag != current)
            {
                SwitchTags(current, tag, destination);
                current = tag;
            }
            AppendCodePoint(destination, glyphs[index]);
        }
        SwitchTags(current, -1, destination);
    }

    private void SwitchTags(int from, int to, StringBuilder destination)
    {
        if (from == to)
        {
            return;
        }
        Chain(from, chainFrom);
        Chain(to, chainTo);
        var common = 0;
        while (common < chainFrom.Count && common < chainTo.Count && chainFrom[common] == chainTo[common])
        {
            common++;
        }
        for (var k = chainFrom.Count - 1; k >= common; k--)
        {
            destination.Append(rich.Tags[chainFrom[k]].Kind switch
            {
                RichTextTagKind.Color => "</color>",
                RichTextTagKind.Bold => "</b>",
                _ => "</size>",
            });
        }
        for (var k = common; k < chainTo.Count; k++)
        {
            var tag = rich.Tags[chainTo[k]];
            destination.Append(rich.Source.Slice(tag.SourceStart, tag.SourceLength));
        }
    }

    private void Chain(int tag, List<int> chain)
    {
        chain.Clear();
        while (tag >= 0)
        {
            chain.Add(tag);
            tag = rich.Tags[tag].Parent;
        }
        chain.Reverse();
    }

    private static void AppendCodePoint(StringBuilder destination, int codePoint)
    {
        if (codePoint < 0x10000)
        {
            destination.Append((char)codePoint);
        }
        else
        {
            codePoint -= 0x10000;
            destination.Append((char)(0xD800 + (codePoint >> 10)));
            destination.Append((char)(0xDC00 + (codePoint & 0x3FF)));
        }
    }
}
