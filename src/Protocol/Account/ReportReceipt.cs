using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The reply of ReportManager "Submit".</summary>
public sealed class ReportReceipt
{
    /// <summary>The report was stored.</summary>
    [JsonPropertyName("ok")]
    public bool Ok { get; set; }

    /// <summary>Id of the stored report.</summary>
    [JsonPropertyName("id")]
    public string? Id { get; set; }
}
