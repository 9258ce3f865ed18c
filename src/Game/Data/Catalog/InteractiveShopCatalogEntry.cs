using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One shop stall of the city and the resource kinds it deals in. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class InteractiveShopCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("systemShop")]
    public bool systemShop { get; set; }

    [JsonPropertyName("items")]
    public List<string>? items { get; set; }
}
