using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "data"."data" of "main"/"sync-change".</summary>
public sealed class SyncChangeData
{
    /// <summary>What changed (see SyncChangeNames).</summary>
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    /// <summary>The new value.</summary>
    [JsonPropertyName("value")]
    public JsonNode? Value { get; set; }
}
