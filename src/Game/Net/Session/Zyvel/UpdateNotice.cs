using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Game.Core;
using Game.Net.Session;

namespace Zyvel.Core;

/// <summary>The optional "newUpdate" of the sign-in result: a newer client version and what the store page shows for it.</summary>
public sealed class UpdateNotice
{
    [JsonPropertyName("version")]
    public string Version { get; set; } = string.Empty;

    [JsonPropertyName("data")]
    public DataNode Data { get; set; } = new();

    /// <summary>Reads the notice from its JSON object; missing members give empty values.</summary>
    public static UpdateNotice From(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var notice = new UpdateNotice { Version = Json.Text(json["version"]) ?? string.Empty };
        if (json["data"] is JsonObject data)
        {
            notice.Data = new DataNode(DataNode.RootName, data);
        }
        return notice;
    }
}
