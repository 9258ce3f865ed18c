using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "data"."data" of "main"/"set-online".</summary>
public sealed class SignInResult
{
    /// <summary>Account id.</summary>
    [JsonPropertyName("accountId")]
    public string? AccountId { get; set; }

    /// <summary>Short unique id shown to players.</summary>
    [JsonPropertyName("uniqueId")]
    public string? UniqueId { get; set; }

    /// <summary>Nickname.</summary>
    [JsonPropertyName("nickname")]
    public string? Nickname { get; set; }

    /// <summary>The server's UTC time, ISO 8601 with Z.</summary>
    [JsonPropertyName("serverUtcTime")]
    public DateTime ServerUtcTime { get; set; }

    /// <summary>Optional {"version","data"} notice of a newer client.</summary>
    [JsonPropertyName("newUpdate")]
    public JsonNode? NewUpdate { get; set; }

    /// <summary>The account's client data.</summary>
    [JsonPropertyName("clientFlexData")]
    public JsonNode? ClientFlexData { get; set; }

    /// <summary>The remote configuration; its "catalog" member is the catalog JSON as text.</summary>
    [JsonPropertyName("remoteConfig")]
    public JsonNode? RemoteConfig { get; set; }
}
