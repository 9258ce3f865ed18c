using System.Text.Json.Serialization;
using Game.Core.Shared;

namespace Game.Story.Missions;

/// <summary>One mission of the board, as the server sends it. A plain record; absent members keep their defaults.</summary>
public sealed class MissionRecord
{
    /// <summary>The word in a title text that the mission's target wording replaces.</summary>
    public const string TargetPlaceholder = "{target}";

    [JsonPropertyName("slot")]
    public int slot { get; set; }

    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("group")]
    public string? group { get; set; }

    [JsonPropertyName("kind")]
    public string? kind { get; set; }

    [JsonPropertyName("target")]
    public string? target { get; set; }

    [JsonPropertyName("targetTitle")]
    public string? targetTitle { get; set; }

    [JsonPropertyName("textKey")]
    public string? textKey { get; set; }

    [JsonPropertyName("wordKey")]
    public string? wordKey { get; set; }

    [JsonPropertyName("character")]
    public string? character { get; set; }

    [JsonPropertyName("icon")]
    public string? icon { get; set; }

    [JsonPropertyName("count")]
    public int count { get; set; }

    [JsonPropertyName("progress")]
    public int progress { get; set; }

    [JsonPropertyName("unit")]
    public int unit { get; set; }

    [JsonPropertyName("done")]
    public bool done { get; set; }

    [JsonPropertyName("claimed")]
    public bool claimed { get; set; }

    [JsonPropertyName("coins")]
    public int coins { get; set; }

    [JsonPropertyName("xp")]
    public int xp { get; set; }

    [JsonPropertyName("stars")]
    public int stars { get; set; }

    [JsonPropertyName("gems")]
    public int gems { get; set; }

    [JsonPropertyName("passPoints")]
    public int passPoints { get; set; }

    /// <summary>
    /// The title as the player reads it: the localized <see cref="textKey"/> (else the server's <see cref="title"/>)
    /// with "{target}" replaced by the target wording — the localized <see cref="wordKey"/> when the server gave
    /// one, else <see cref="targetTitle"/>. Texts come from the server and are shown as plain text, never as markup.
    /// </summary>
    [JsonIgnore]
    public string DisplayTitle
    {
        get
        {
            var text = Localized(textKey) ?? title ?? name ?? string.Empty;
            var word = Localized(wordKey) ?? targetTitle ?? target ?? string.Empty;
            return text.Replace(TargetPlaceholder, word, StringComparison.Ordinal);
        }
    }

    /// <summary>The localized text of <paramref name="key"/>; null for no key or a key the tables lack.</summary>
    private static string? Localized(string? key)
    {
        if (string.IsNullOrEmpty(key) || ShareResource.IfPresent is null)
        {
            return null;
        }
        var text = ShareResource.Localize(key);
        return string.IsNullOrEmpty(text) || text == key ? null : text;
    }
}
