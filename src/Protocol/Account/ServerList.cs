using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The reply of "ServerListRequest": the servers in the order the server sends them.</summary>
public sealed class ServerList
{
    /// <summary>The servers.</summary>
    [JsonPropertyName("serverInfos")]
    public List<ServerInfo> ServerInfos { get; set; } = [];
}
