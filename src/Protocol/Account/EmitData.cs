using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "data"."data" of "main"/"emit": a named push.</summary>
public sealed class EmitData
{
    /// <summary>Push name.</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>Push payload.</summary>
    [JsonPropertyName("data")]
    public JsonNode? Data { get; set; }
}
