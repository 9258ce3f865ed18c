using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>The cost and reward of one interaction. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class InteractionCostCatalogEntry
{
    [JsonPropertyName("interaction")]
    public string? interaction { get; set; }

    [JsonPropertyName("costType")]
    public string? costType { get; set; }

    [JsonPropertyName("amount")]
    public int amount { get; set; }

    [JsonPropertyName("resource")]
    public string? resource { get; set; }

    [JsonPropertyName("reward")]
    public string? reward { get; set; }

    [JsonPropertyName("rewardCount")]
    public int rewardCount { get; set; }
}
