using System.Globalization;
using Engine.Core;

namespace Engine.Text;

/// <summary>
/// A text split into its plain characters and the rich-text tags around them. Each plain character
/// remembers its index in the source and the innermost tag it stands in. With tags off the source is
/// taken as plain text: texts from other players are never parsed as markup. Buffers are reused
/// between parses. Not thread-safe.
/// </summary>
public sealed class RichText
{
    private char[] sourceBuffer = new char[64];
    private int sourceLength;
    private char[] plain = new char[64];
    private int[] sourceIndex = new int[64];
    private int[] tagOf = new int[64];
    private readonly List<RichTextTag> tags = new();
    private readonly List<int> open = new();
    private int length;

    /// <summary>The text last parsed, tags included.</summary>
    public ReadOnlySpan<char> Source => sourceBuffer.AsSpan(0, sourceLength);

    /// <summary>The text without its tags.</summary>
    public ReadOnlySpan<char> Plain => plain.AsSpan(0, length);

    /// <summary>Index in the source of each plain character.</summary>
    public ReadOnlySpan<int> SourceIndex => sourceIndex.AsSpan(0, length);

    /// <summary>Innermost tag of each plain character (-1 for none).</summary>
    public ReadOnlySpan<int> TagOf => tagOf.AsSpan(0, length);

    /// <summary>The tags opened in the source, in source order.</summary>
    public IReadOnlyList<RichTextTag> Tags => tags;

    /// <summary>True when the last parse found at least one tag.</summary>
    public bool HasTags => tags.Count > 0;

    /// <summary>Splits <paramref name="source"/>; with <paramref name="parseTags"/> off every character is plain.</summary>
    public void Parse(ReadOnlySpan<char> source, bool parseTags)
    {
        tags.Clear();
        open.Clear();
        length = 0;
        Ensure(source.Length);
        source.CopyTo(sourceBuffer);
        sourceLength = source.Length;
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (parseTags && c == '<')
            {
                var close = source[i..].IndexOf('>');
                if (close > 0 && TryTag(source, i, i + close + 1))
                {
                    i += close;
                    continue;
                }
            }
            plain[length] = c;
            sourceIndex[length] = i;
            tagOf[length] = open.Count == 0 ? -1 : open[^1];
            length++;
        }
    }

    /// <summary>Whether a tag or one of its parents is of <paramref name="kind"/>; the nearest one in <paramref name="found"/>.</summary>
    public bool TryFind(int tag, RichTextTagKind kind, out RichTextTag found)
    {
        while (tag >= 0)
        {
            var t = tags[tag];
            if (t.Kind == kind)
            {
                found = t;
                return true;
            }
            tag = t.Parent;
        }
        found = default;
        return false;
    }

    private bool TryTag(ReadOnlySpan<char> source, int start, int end)
    {
        var body = source[(start + 1)..(end - 1)];
        if (body.Length > 1 && body[0] == '/')
        {
            var name = body[1..];
            var kind = name.Equals("color", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Color
                : name.Equals("b", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Bold
                : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? RichTextTagKind.Size
                : (RichTextTagKind?)null;
            if (kind is null)
            {
                return false;
            }
            // Close the innermost open tag of that kind and everything opened inside it; a closing tag
            // with nothing to close is drawn as written.
            for (var k = open.Count - 1; k >= 0; k--)
            {
                if (tags[open[k]].Kind == kind)
                {
                    open.RemoveRange(k, open.Count - k);
                    return true;
                }
            }
            return false;
        }
        var parent = open.Count == 0 ? -1 : open[^1];
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            Open(new RichTextTag(RichTextTagKind.Bold, parent, start, end - start, default, 0, false));
            return true;
        }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(Unquote(body[6..]), out var color))
        {
            Open(new RichTextTag(RichTextTagKind.Color, parent, start, end - start, color, 0, false));
            return true;
        }
        if (body.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(body[5..]);
            var percent = value.EndsWith('%');
            if (percent)
            {
                value = value[..^1];
            }
            else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            {
                value = value[..^2];
            }
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0 && size <= 1000)
            {
                Open(new RichTextTag(RichTextTagKind.Size, parent, start, end - start, default, size, percent));
                return true;
            }
        }
        return false;
    }

    private void Open(RichTextTag tag)
    {
        tags.Add(tag);
        open.Add(tags.Count - 1);
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#'
            || !uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgba))
        {
            return false;
        }
        if (value.Length == 7)
        {
            rgba = (rgba << 8) | 0xFF;
        }
        color = new Color(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        return true;
    }

    private void Ensure(int n)
    {
        if (plain.Length >= n)
        {
            return;
        }
        var size = Math.Max(n, plain.Length * 2);
        sourceBuffer = new char[size];
        plain = new char[size];
        sourceIndex = new int[size];
        tagOf = new int[size];
    }
}
