using System.Text.Json.Serialization;

namespace Zyvel.Core;

/// <summary>An "account-restriction" message's value: why the account is restricted and until when.</summary>
/// <remarks>Read with <see cref="JsonConfig"/>'s settings, a "…Z" expiry stays a UTC date.</remarks>
public sealed class AccountRestriction
{
    [JsonPropertyName("reason")]
    public string Reason { get; set; } = string.Empty;

    [JsonPropertyName("expiryDateTime")]
    public DateTime ExpiryDateTime { get; set; }
}
