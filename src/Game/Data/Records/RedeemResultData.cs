using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The result of redeeming a code.</summary>
public sealed class RedeemResultData
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("toast")]
    public string toast { get; set; } = "";
}
