using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One coin pack sold for gems. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CoinPackCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("amount")]
    public int amount { get; set; }

    [JsonPropertyName("gemPrice")]
    public int gemPrice { get; set; }
}
