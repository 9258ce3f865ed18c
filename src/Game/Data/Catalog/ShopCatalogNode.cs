using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Coin packs. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ShopCatalogNode
{
    [JsonPropertyName("coinPacks")]
    public List<CoinPackCatalogEntry>? coinPacks { get; set; }
}
