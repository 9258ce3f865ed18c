using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Game.Story.Missions;

/// <summary>A chest awarded by the mission board; handed whole to the chest-opening screen.</summary>
public sealed class ChestOpenReply
{
    [JsonPropertyName("error")]
    public string? error { get; set; }

    [JsonPropertyName("chest")]
    public string? chest { get; set; }

    [JsonPropertyName("items")]
    public JsonNode? items { get; set; }

    [JsonPropertyName("cycle")]
    public JsonNode? cycle { get; set; }
}
