using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The single argument of "account.syncClientFlexData".</summary>
public sealed class SyncClientFlexDataArgs
{
    /// <summary>The changed paths of the client data, shaped like the client data itself.</summary>
    [JsonPropertyName("clientFlexData")]
    public JsonNode? ClientFlexData { get; set; }
}
