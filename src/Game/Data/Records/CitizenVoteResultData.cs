using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>The result of a like or dislike of a citizen: the citizen's new score and counts and the voter's votes left.</summary>
public sealed class CitizenVoteResultData
{
    [JsonPropertyName("error")]
    public string? error { get; set; }

    [JsonPropertyName("score")]
    public int score { get; set; }

    [JsonPropertyName("likes")]
    public int likes { get; set; }

    [JsonPropertyName("dislikes")]
    public int dislikes { get; set; }

    [JsonPropertyName("votesLeft")]
    public int votesLeft { get; set; }
}
