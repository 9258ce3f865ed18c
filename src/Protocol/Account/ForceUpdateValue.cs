using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "value" of a "force-update" hint.</summary>
public sealed class ForceUpdateValue
{
    /// <summary>The version the client must update to.</summary>
    [JsonPropertyName("forceVersion")]
    public string? ForceVersion { get; set; }
}
