using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The result of a wheel spin; no slot won reads as -1.</summary>
public sealed class SpinResultData
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("slotIndex")]
    public int slotIndex { get; set; } = -1;

    [JsonPropertyName("nextSpinTime")]
    public DateTime nextSpinTime { get; set; }

    [JsonPropertyName("remainSeconds")]
    public int remainSeconds { get; set; }
}
