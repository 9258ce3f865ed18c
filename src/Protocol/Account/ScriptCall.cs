using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Protocol.Account;

/// <summary>The single argument of "account.liveScriptRpc"; keys in this order.</summary>
public sealed class ScriptCall
{
    /// <summary>Script path with the script-file extension.</summary>
    [JsonPropertyName("path")]
    public string Path { get; set; } = string.Empty;

    /// <summary>Method name.</summary>
    [JsonPropertyName("method")]
    public string Method { get; set; } = string.Empty;

    /// <summary>Arguments in order; an empty array, never null.</summary>
    [JsonPropertyName("args")]
    public JsonArray Args { get; set; } = [];
}
