/*
 * Groups an order's seller, goods and chest results into one JSON record; the seller and both
 * lists start empty rather than null.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>Goods bought from a player's shop, delivered.</summary>
public sealed class ShopDeliveryData
{
    [JsonPropertyName("orderId")]
    public string orderId { get; set; } = "";

    [JsonPropertyName("title")]
    public string title { get; set; } = "";

    [JsonPropertyName("dateTime")]
    public DateTime dateTime { get; set; }

    /// <summary>
    /// The @ is only C# escaping: the property's name and its JSON name are both from.
    /// </summary>
    [JsonPropertyName("from")]
    public ShopDeliveryFromData @from { get; set; } = new();

    [JsonPropertyName("items")]
    public List<ShopBundleItemData> items { get; set; } = [];

    [JsonPropertyName("chests")]
    public List<ChestOpeningResultData> chests { get; set; } = [];
}
