using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The short record of another player that the HUD's notices show.</summary>
public sealed class PlayerBriefData
{
    [JsonPropertyName("id")]
    public string id { get; set; } = "";

    [JsonPropertyName("nickname")]
    public string nickname { get; set; } = "";

    [JsonPropertyName("avatar")]
    public string avatar { get; set; } = "";

    [JsonPropertyName("level")]
    public int level { get; set; }

    /// <summary>Whether the player holds the royal pass.</summary>
    [JsonPropertyName("pass")]
    public bool pass { get; set; }
}
