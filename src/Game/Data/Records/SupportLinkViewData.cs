using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The support link the server gives.</summary>
public sealed class SupportLinkViewData
{
    [JsonPropertyName("url")]
    public string url { get; set; } = "";

    [JsonPropertyName("error")]
    public string error { get; set; } = "";
}
