/*
 * Carries a score, the votes left and two nullable strings as JSON properties; like and dislike
 * stay null when the JSON omits them.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>Another player's panel.</summary>
public sealed class PlayerPanelInfoData
{
    [JsonPropertyName("score")]
    public int score { get; set; }

    [JsonPropertyName("votesLeft")]
    public int votesLeft { get; set; }

    [JsonPropertyName("like")]
    public string? like { get; set; }

    [JsonPropertyName("dislike")]
    public string? dislike { get; set; }
}
