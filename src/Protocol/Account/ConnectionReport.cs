using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The argument of "account.connectionReport". Empty members are left out.</summary>
public sealed class ConnectionReport
{
    /// <summary>The address switch that led to the working connection, or null.</summary>
    [JsonPropertyName("fallback")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public FallbackSwitch? Fallback { get; set; }

    /// <summary>The failed attempts kept on the device, or null.</summary>
    [JsonPropertyName("errors")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<ConnectError>? Errors { get; set; }
}
