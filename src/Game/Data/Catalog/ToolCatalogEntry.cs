using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One tool. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ToolCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("character")]
    public string? character { get; set; }

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }
}
