using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>A toast pushed by the server: a localization key with its arguments, or plain text.</summary>
public sealed class ToastMessageData
{
    [JsonPropertyName("key")]
    public string key { get; set; } = "";

    [JsonPropertyName("text")]
    public string text { get; set; } = "";

    [JsonPropertyName("args")]
    public List<string> args { get; set; } = [];
}
