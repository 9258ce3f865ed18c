using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One daily-deal slot. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class DailyDealSlotCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("minCount")]
    public int minCount { get; set; }

    [JsonPropertyName("maxCount")]
    public int maxCount { get; set; }

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }

    [JsonPropertyName("existPresent")]
    public int existPresent { get; set; }
}
