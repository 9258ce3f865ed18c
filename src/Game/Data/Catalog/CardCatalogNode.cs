using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Cards and the rarity table. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CardCatalogNode
{
    [JsonPropertyName("cards")]
    public List<CardCatalogEntry>? cards { get; set; }

    [JsonPropertyName("rarities")]
    public Dictionary<string, RarityCatalogEntry>? rarities { get; set; }
}
