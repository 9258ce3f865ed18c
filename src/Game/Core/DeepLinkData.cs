namespace Game.Core;

/// <summary>A link that opened the game: the text as received, its target ("t") and every query parameter, unescaped.</summary>
public sealed class DeepLinkData
{
    public string url { get; init; } = string.Empty;

    public string target { get; set; } = string.Empty;

    public Dictionary<string, string> @params { get; } = new(StringComparer.Ordinal);

    /// <summary>The parameter's value, empty when absent.</summary>
    public string Get(string key) => @params.TryGetValue(key, out var value) ? value : string.Empty;
}
