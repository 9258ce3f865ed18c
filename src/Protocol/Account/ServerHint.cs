using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>One entry of the "hints" of a "server-exception".</summary>
public sealed class ServerHint
{
    /// <summary>Hint name (see ServerHints).</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>Hint value.</summary>
    [JsonPropertyName("value")]
    public JsonNode? Value { get; set; }
}
