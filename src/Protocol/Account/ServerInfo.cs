using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>A game server as "AutoConnect" and "ServerListRequest" give it.</summary>
public sealed class ServerInfo
{
    /// <summary>The server's id.</summary>
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    /// <summary>Name shown to players.</summary>
    [JsonPropertyName("title")]
    public string? Title { get; set; }

    /// <summary>Public chat room of the server.</summary>
    [JsonPropertyName("chatRoomId")]
    public string? ChatRoomId { get; set; }

    /// <summary>Players on the server now.</summary>
    [JsonPropertyName("online")]
    public int Online { get; set; }

    /// <summary>Most players the server takes.</summary>
    [JsonPropertyName("cap")]
    public int Cap { get; set; }

    /// <summary>Least player level.</summary>
    [JsonPropertyName("requiredLevel")]
    public int RequiredLevel { get; set; }

    /// <summary>Reserved to royal-pass holders.</summary>
    [JsonPropertyName("requiredRoyalPass")]
    public bool RequiredRoyalPass { get; set; }
}
