using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "value" of an "account-restriction" hint.</summary>
public sealed class AccountRestrictionValue
{
    /// <summary>Why the account is restricted.</summary>
    [JsonPropertyName("reason")]
    public string? Reason { get; set; }

    /// <summary>UTC end of the restriction, ISO 8601 with Z.</summary>
    [JsonPropertyName("expiryDateTime")]
    public DateTime ExpiryDateTime { get; set; }
}
