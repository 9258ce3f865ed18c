using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "data"."data" of "main"/"registered".</summary>
public sealed class RegisteredData
{
    /// <summary>The token the client keeps and sends as "auth" from then on.</summary>
    [JsonPropertyName("refreshToken")]
    public string? RefreshToken { get; set; }
}
