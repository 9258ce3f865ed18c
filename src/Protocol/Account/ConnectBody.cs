using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "data" of a "connect" message; keys in this order. Registration is the same message with "auth" null and a "registerId".</summary>
public sealed class ConnectBody
{
    /// <summary>The refresh token; null when registering.</summary>
    [JsonPropertyName("auth")]
    public string? Auth { get; set; }

    /// <summary>The deployment key the client presents.</summary>
    [JsonPropertyName("apiKey")]
    public string? ApiKey { get; set; }

    /// <summary>Client version.</summary>
    [JsonPropertyName("version")]
    public string? Version { get; set; }

    /// <summary>Build name.</summary>
    [JsonPropertyName("buildName")]
    public string? BuildName { get; set; }

    /// <summary>The stored "_rrfx" counter.</summary>
    [JsonPropertyName("rrfx")]
    public int Rrfx { get; set; }

    /// <summary>The device record.</summary>
    [JsonPropertyName("deviceInfo")]
    public DeviceInfo? DeviceInfo { get; set; }

    /// <summary>The device's unique identifier.</summary>
    [JsonPropertyName("deviceId")]
    public string? DeviceId { get; set; }

    /// <summary>A second device identifier.</summary>
    [JsonPropertyName("deviceId2")]
    public string? DeviceId2 { get; set; }

    /// <summary>A 32-hex-digit id of this registration attempt when registering, else null.</summary>
    [JsonPropertyName("registerId")]
    public string? RegisterId { get; set; }
}
