using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The cost line of an interaction; free reads as the cost type "none".</summary>
public sealed class InteractionCostViewData
{
    [JsonPropertyName("interaction")]
    public string interaction { get; set; } = "";

    [JsonPropertyName("costType")]
    public string costType { get; set; } = "none";

    [JsonPropertyName("amount")]
    public int amount { get; set; }

    [JsonPropertyName("resource")]
    public string resource { get; set; } = "";

    [JsonPropertyName("reward")]
    public string reward { get; set; } = "";

    [JsonPropertyName("rewardCount")]
    public int rewardCount { get; set; }
}
