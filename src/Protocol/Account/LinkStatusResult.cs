using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The reply of PhoneNumberV2 "Status" and the payload of the "phone_link" push.</summary>
public sealed class LinkStatusResult
{
    public const string Connected = "connected";
    public const string Same = "same";
    public const string Found = "found";
    public const string Pending = "pending";

    public const string ModeConnect = "connect";
    public const string ModeRecover = "recover";

    /// <summary>"connected", "same", "found", empty (nothing is waiting) or another value (still pending).</summary>
    [JsonPropertyName("status")]
    public string? Status { get; set; }

    /// <summary>The mode given to "Start": "connect" or "recover".</summary>
    [JsonPropertyName("mode")]
    public string? Mode { get; set; }

    /// <summary>A text the screen shows with the outcome.</summary>
    [JsonPropertyName("text")]
    public string? Text { get; set; }

    /// <summary>The account already bound to the number, when the status is "found".</summary>
    [JsonPropertyName("found")]
    public FoundAccount? Account { get; set; }
}
