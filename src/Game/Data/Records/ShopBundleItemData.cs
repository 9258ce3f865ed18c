using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>One kind of good in a delivery.</summary>
public sealed class ShopBundleItemData
{
    [JsonPropertyName("type")]
    public string type { get; set; } = "";

    [JsonPropertyName("id")]
    public string id { get; set; } = "";

    [JsonPropertyName("amount")]
    public int amount { get; set; }
}
