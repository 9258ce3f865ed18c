using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One motion (emote). A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class MotionCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("energy")]
    public int energy { get; set; }

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }

    [JsonPropertyName("defaultUnlock")]
    public bool defaultUnlock { get; set; }

    [JsonPropertyName("requiredCharacter")]
    public string? requiredCharacter { get; set; }

    [JsonPropertyName("requiredCharacterLevel")]
    public int requiredCharacterLevel { get; set; }
}
