/*
 * Plain JSON record in which an empty object reads as no repair needed at a price of 0.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>A vehicle's repair price.</summary>
public sealed class RepairQuoteData
{
    [JsonPropertyName("vehicle")]
    public string vehicle { get; set; } = "";

    [JsonPropertyName("needsRepair")]
    public bool needsRepair { get; set; }

    [JsonPropertyName("price")]
    public int price { get; set; }
}
