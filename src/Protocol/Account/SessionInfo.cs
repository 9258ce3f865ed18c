using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The "info" of "join-to-session" and of "main"/"connection-info": where the world session is.</summary>
public sealed class SessionInfo
{
    /// <summary>World socket address.</summary>
    [JsonPropertyName("connectionString")]
    public string? ConnectionString { get; set; }

    /// <summary>Entry ticket.</summary>
    [JsonPropertyName("ticket")]
    public string? Ticket { get; set; }

    /// <summary>Spare ticket for one retry.</summary>
    [JsonPropertyName("spareTicket")]
    public string? SpareTicket { get; set; }
}
