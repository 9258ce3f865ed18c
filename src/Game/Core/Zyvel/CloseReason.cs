using System.Globalization;
using System.Text.Json.Serialization;

namespace Zyvel.Core;

/// <summary>Why the account connection closed or failed: a close status code (or 0) and its name.</summary>
public sealed class CloseReason
{
    public CloseReason()
    {
    }

    public CloseReason(int code, string reason)
    {
        Code = code;
        Reason = reason;
    }

    [JsonPropertyName("code")]
    public int Code { get; set; }

    [JsonPropertyName("reason")]
    public string Reason { get; set; } = string.Empty;

    public override string ToString() => Code.ToString(CultureInfo.InvariantCulture) + " " + Reason;
}
