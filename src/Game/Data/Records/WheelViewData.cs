/*
 * Carries a wheel's texts, spin state and slots as one JSON record; each slot brings its own
 * index.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The wheel of fortune as its screen shows it.</summary>
public sealed class WheelViewData
{
    [JsonPropertyName("wheel")]
    public string wheel { get; set; } = "";

    [JsonPropertyName("title")]
    public string title { get; set; } = "";

    [JsonPropertyName("type")]
    public string type { get; set; } = "";

    [JsonPropertyName("canSpin")]
    public bool canSpin { get; set; }

    /// <summary>
    /// Stays at DateTime.MinValue when the JSON omits it, which compares as long past.
    /// </summary>
    [JsonPropertyName("nextSpinTime")]
    public DateTime nextSpinTime { get; set; }

    [JsonPropertyName("remainSeconds")]
    public int remainSeconds { get; set; }

    [JsonPropertyName("slots")]
    public List<WheelSlotViewData> slots { get; set; } = [];
}
