using System.Text.Json.Serialization;
using Game.Core;

namespace Zyvel.Core;

/// <summary>A "force-update" message's value: the version the client must update to, and the message's data.</summary>
public sealed class ForceUpdateInfo
{
    [JsonPropertyName("forceVersion")]
    public string ForceVersion { get; set; } = string.Empty;

    [JsonIgnore]
    public DataNode Data { get; set; } = new();
}
