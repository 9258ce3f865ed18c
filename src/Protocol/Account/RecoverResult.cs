using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The reply of PhoneNumberV2 "Recover".</summary>
public sealed class RecoverResult
{
    /// <summary>The server restored the account.</summary>
    [JsonPropertyName("success")]
    public bool Success { get; set; }

    /// <summary>The restored account's refresh token. Secret: never logged.</summary>
    [JsonPropertyName("token")]
    public string? Token { get; set; }

    public override string ToString() => "RecoverResult { Success = " + Success + " }";
}
