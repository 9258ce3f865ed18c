using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One job. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class JobCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("requiredCharacter")]
    public string? requiredCharacter { get; set; }

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }
}
