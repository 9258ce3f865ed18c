using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.World;

/// <summary>
/// The body of a reply (server kind 18), sent as JSON text in a short string: {"id","value","error"}. "error" is
/// present, and not empty, only when the request failed.
/// </summary>
public sealed class WorldReplyMessage
{
    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("value")]
    public JsonNode? Value { get; set; }

    [JsonPropertyName("error")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Error { get; set; }
}
