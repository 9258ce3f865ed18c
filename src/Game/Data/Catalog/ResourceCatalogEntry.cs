using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One resource kind of the catalog. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ResourceCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("rarity")]
    public string? rarity { get; set; }

    [JsonPropertyName("price")]
    public float price { get; set; }

    [JsonPropertyName("edibleEnergy")]
    public int edibleEnergy { get; set; }

    [JsonPropertyName("maxCap")]
    public int maxCap { get; set; }

    [JsonPropertyName("sellStar")]
    public int sellStar { get; set; }

    /// <summary>Null when the server does not say, which is not the same as false.</summary>
    [JsonPropertyName("throwable")]
    public bool? throwable { get; set; }

    [JsonPropertyName("throwEnergy")]
    public int throwEnergy { get; set; }

    [JsonPropertyName("throwHitEnergy")]
    public int throwHitEnergy { get; set; }
}
