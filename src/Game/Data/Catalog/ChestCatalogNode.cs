using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Chests, arenas and the gem prices of chests in the shop. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ChestCatalogNode
{
    [JsonPropertyName("chests")]
    public List<ChestCatalogEntry>? chests { get; set; }

    [JsonPropertyName("arenas")]
    public List<ArenaCatalogEntry>? arenas { get; set; }

    [JsonPropertyName("shopChestGemPrice")]
    public Dictionary<string, int>? shopChestGemPrice { get; set; }
}
