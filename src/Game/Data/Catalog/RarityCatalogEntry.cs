using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One row of the card rarity table. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class RarityCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("rarity")]
    public int rarity { get; set; }

    [JsonPropertyName("startLevel")]
    public int startLevel { get; set; }

    [JsonPropertyName("coinPrice")]
    public int coinPrice { get; set; }
}
