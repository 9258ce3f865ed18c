using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The account already bound to a phone number, as the recovery offer shows it.</summary>
public sealed class FoundAccount
{
    [JsonPropertyName("accountId")]
    public string AccountId { get; set; } = string.Empty;

    [JsonPropertyName("nickname")]
    public string Nickname { get; set; } = string.Empty;

    [JsonPropertyName("level")]
    public int Level { get; set; }

    [JsonPropertyName("avatar")]
    public string Avatar { get; set; } = string.Empty;

    [JsonPropertyName("citizen")]
    public int Citizen { get; set; }
}
