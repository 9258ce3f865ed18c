using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The result of redeeming the daily code.</summary>
public sealed class DailyCodeResultData
{
    [JsonPropertyName("error")]
    public string? error { get; set; }
}
