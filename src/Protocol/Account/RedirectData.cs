using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "data"."data" of "main"/"redirect": connect again to this instance.</summary>
public sealed class RedirectData
{
    /// <summary>Account server address.</summary>
    [JsonPropertyName("address")]
    public string? Address { get; set; }

    /// <summary>Instance id, sent back as the "instanceId" URL parameter.</summary>
    [JsonPropertyName("instanceId")]
    public string? InstanceId { get; set; }
}
