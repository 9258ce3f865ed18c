using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>Daily-deal slots and the gem price of a refresh. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class DailyDealCatalogNode
{
    [JsonPropertyName("slots")]
    public List<DailyDealSlotCatalogEntry>? slots { get; set; }

    [JsonPropertyName("RefreshGemPrice")]
    public int refreshGemPrice { get; set; }
}
