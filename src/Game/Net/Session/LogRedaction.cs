using System.Text;
using System.Text.RegularExpressions;

namespace Game.Net.Session;

/// <summary>
/// Makes server text fit for the log: the values of members that name a secret (tokens, tickets, keys, passwords)
/// are replaced before the text is cut to a short prefix, so no part of a secret reaches the log.
/// </summary>
public static partial class LogRedaction
{
    /// <summary>Most characters of a message that reach the log.</summary>
    public const int MaxLogged = 160;

    /// <summary>Stands in for a removed value.</summary>
    public const string Mask = "\"***\"";

    // Bytes decoded at most: enough to cover the logged prefix after redaction shrinks it.
    private const int MaxDecoded = 4096;

    /// <summary>The redacted, cut text of a UTF-8 message.</summary>
    public static string ForLog(ReadOnlySpan<byte> utf8)
    {
        var cut = utf8.Length > MaxDecoded;
        var text = Encoding.UTF8.GetString(cut ? utf8[..MaxDecoded] : utf8);
        return ForLog(text, cut);
    }

    /// <summary>The redacted, cut text.</summary>
    public static string ForLog(string text, bool alreadyCut = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var redacted = SecretMember().Replace(text, static m => "\"" + m.Groups["key"].Value + "\":" + Mask);
        if (redacted.Length > MaxLogged)
        {
            return redacted[..MaxLogged] + "…";
        }
        return alreadyCut ? redacted + "…" : redacted;
    }

    // A member whose name mentions a secret, with its value: a string (possibly cut short), or any bare value.
    [GeneratedRegex("\"(?<key>[^\"\\\\]{0,64}(?:token|auth|ticket|apikey|api_key|password|secret)[^\"\\\\]{0,64})\"\\s*:\\s*(?:\"(?:[^\"\\\\]|\\\\.)*(?:\"|$)|[^,}\\]\\s]*)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();
}
