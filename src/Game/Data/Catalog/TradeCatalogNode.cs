using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>The city's shop stalls. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class TradeCatalogNode
{
    [JsonPropertyName("shops")]
    public List<InteractiveShopCatalogEntry>? shops { get; set; }
}
