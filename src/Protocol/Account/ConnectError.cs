using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>One failed connection attempt of a connection report; keys in this order.</summary>
public sealed class ConnectError
{
    /// <summary>UTC time of the failure, ISO 8601 ("o").</summary>
    [JsonPropertyName("at")]
    public string? At { get; set; }

    /// <summary>The address that failed.</summary>
    [JsonPropertyName("address")]
    public string? Address { get; set; }

    /// <summary>"silent", "closed" or a failure kind.</summary>
    [JsonPropertyName("reason")]
    public string? Reason { get; set; }

    /// <summary>The failure text.</summary>
    [JsonPropertyName("detail")]
    public string? Detail { get; set; }

    /// <summary>Close code.</summary>
    [JsonPropertyName("code")]
    public int Code { get; set; }

    /// <summary>Close reason given by the socket.</summary>
    [JsonPropertyName("closeReason")]
    public string? CloseReason { get; set; }

    /// <summary>"wifi", "carrier" or "none".</summary>
    [JsonPropertyName("network")]
    public string? Network { get; set; }

    /// <summary>Milliseconds from the start of the attempt to the failure.</summary>
    [JsonPropertyName("elapsedMs")]
    public long ElapsedMs { get; set; }

    /// <summary>Client version.</summary>
    [JsonPropertyName("version")]
    public string? Version { get; set; }
}
