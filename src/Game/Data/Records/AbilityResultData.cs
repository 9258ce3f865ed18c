using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The result of a card ability used.</summary>
public sealed class AbilityResultData
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("effect")]
    public string effect { get; set; } = "none";
}
