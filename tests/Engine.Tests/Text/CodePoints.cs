/*
 * Converts between strings, code point arrays and spaced hex, so that shaping tests can state
 * input and expected output in one notation.
 */
namespace Engine.Tests.Text;

/// <summary>Writes and reads test texts as code point sequences ("0633 0644"), the way the tables are written.</summary>
internal static class CodePoints
{
    public static string Text(string hex) =>
        string.Concat(hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => char.ConvertFromUtf32(Convert.ToInt32(h, 16))));

    public static int[] Parse(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToInt32(h, 16)).ToArray();

    public static string Hex(string text)
    {
        var parts = new List<string>();
        for (var i = 0; i < text.Length; i++)
        {
            // A surrogate pair becomes one number, and ++i steps over its second half: D83D DC4B
            // gives 1F44B. A lone surrogate is written as it is.
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            parts.Add(cp.ToString("X4"));
        }
        return string.Join(' ', parts);
    }

    public static string Hex(ReadOnlySpan<int> codePoints)
    {
        var parts = new List<string>();
        foreach (var cp in codePoints)
        {
            parts.Add(cp.ToString("X4"));
        }
        return string.Join(' ', parts);
    }
}
