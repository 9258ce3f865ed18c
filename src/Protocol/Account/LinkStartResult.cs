using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The reply of PhoneNumberV2 "Start": where to send the SMS and what it must say.</summary>
public sealed class LinkStartResult
{
    /// <summary>The number the SMS must be sent to.</summary>
    [JsonPropertyName("sendTo")]
    public string SendTo { get; set; } = string.Empty;

    /// <summary>The text the screen keeps as the message to send.</summary>
    [JsonPropertyName("message")]
    public string Message { get; set; } = string.Empty;

    /// <summary>The text the SMS carries.</summary>
    [JsonPropertyName("code")]
    public string Code { get; set; } = string.Empty;

    /// <summary>The SMS link the screen opens: "SMSTO:" number ":" code.</summary>
    public string SmsLink() => "SMSTO:" + SendTo + ":" + Code;
}
