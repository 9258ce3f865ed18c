using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The result of opening a chest, as the store screens show it; its items and cycle stay as the server sent them.</summary>
public sealed class ChestOpeningResultData
{
    [JsonPropertyName("error")]
    public string error { get; set; } = "";

    [JsonPropertyName("chest")]
    public string chest { get; set; } = "";

    [JsonPropertyName("items")]
    public JsonNode? items { get; set; }

    [JsonPropertyName("cycle")]
    public JsonNode? cycle { get; set; }
}
