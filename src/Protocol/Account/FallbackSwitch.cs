using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "fallback" of a connection report: the address switch that led to the working connection.</summary>
public sealed class FallbackSwitch
{
    /// <summary>Address that failed.</summary>
    [JsonPropertyName("from")]
    public string? From { get; set; }

    /// <summary>Address that worked.</summary>
    [JsonPropertyName("to")]
    public string? To { get; set; }

    /// <summary>The working address was a remembered fallback.</summary>
    [JsonPropertyName("remembered")]
    public bool Remembered { get; set; }
}
