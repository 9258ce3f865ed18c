using System.Text.Json.Serialization;

namespace Game.Story.Missions;

/// <summary>The answer to a claim, a bonus claim or a reset: an error key (empty on success), a chest won, the board after.</summary>
public sealed class MissionClaimReply
{
    [JsonPropertyName("error")]
    public string? error { get; set; }

    [JsonPropertyName("chest")]
    public ChestOpenReply? chest { get; set; }

    [JsonPropertyName("board")]
    public MissionBoard? board { get; set; }

    /// <summary>A reply made on the client for a request that got no answer (not sent, timed out, unreadable).</summary>
    public static MissionClaimReply Failed(string error) => new() { error = error };
}
