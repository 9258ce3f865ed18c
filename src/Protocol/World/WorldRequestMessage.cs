using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.World;

/// <summary>The body of a binary request (client kind 16), sent as JSON text in a short string: {"id","name","args"}.</summary>
public sealed class WorldRequestMessage
{
    [JsonPropertyName("id")]
    [JsonPropertyOrder(0)]
    public int Id { get; set; }

    [JsonPropertyName("name")]
    [JsonPropertyOrder(1)]
    public string Name { get; set; } = string.Empty;

    [JsonPropertyName("args")]
    [JsonPropertyOrder(2)]
    public JsonArray Args { get; set; } = [];
}
