using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>One slot of a wheel of fortune.</summary>
public sealed class WheelSlotViewData
{
    [JsonPropertyName("index")]
    public int index { get; set; }

    [JsonPropertyName("type")]
    public string type { get; set; } = "coin";

    [JsonPropertyName("amount")]
    public int amount { get; set; }
}
