using System.Text.RegularExpressions;

namespace LocalServer;

/// <summary>Hides credentials in texts bound for the log.</summary>
internal static partial class LogRedaction
{
    public static string Redact(string text) => Secret().Replace(text, m => m.Groups[1].Value + "\"***\"");

    [GeneratedRegex("(\"(?:auth|refreshToken|apiKey|token)\"\\s*:\\s*)\"[^\"]*\"?", RegexOptions.IgnoreCase)]
    private static partial Regex Secret();
}
