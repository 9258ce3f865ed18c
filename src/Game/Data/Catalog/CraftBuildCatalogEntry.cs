using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One craft build. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CraftBuildCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("energy")]
    public int energy { get; set; }

    [JsonPropertyName("duration")]
    public int duration { get; set; }

    [JsonPropertyName("stars")]
    public int stars { get; set; }

    [JsonPropertyName("productQuantity")]
    public int productQuantity { get; set; }

    [JsonPropertyName("product")]
    public string? product { get; set; }
}
