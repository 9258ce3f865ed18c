using System.Text.Json.Serialization;

namespace Game.Story.Missions;

/// <summary>The player's mission board, as the server sends it. A plain record; absent members keep their defaults.</summary>
public sealed class MissionBoard
{
    [JsonPropertyName("enabled")]
    public bool enabled { get; set; }

    [JsonPropertyName("nextResetSeconds")]
    public int nextResetSeconds { get; set; }

    /// <summary>Carried for the server; the client shows no reroll.</summary>
    [JsonPropertyName("rerollGemPrice")]
    public int rerollGemPrice { get; set; }

    /// <summary>Carried for the server; the client shows no reroll.</summary>
    [JsonPropertyName("freeRerolls")]
    public int freeRerolls { get; set; }

    [JsonPropertyName("resetGemPrice")]
    public int resetGemPrice { get; set; }

    [JsonPropertyName("bonusChest")]
    public string? bonusChest { get; set; }

    [JsonPropertyName("bonusReady")]
    public bool bonusReady { get; set; }

    [JsonPropertyName("bonusClaimed")]
    public bool bonusClaimed { get; set; }

    [JsonPropertyName("passBoardPoints")]
    public int passBoardPoints { get; set; }

    [JsonPropertyName("passBoardPaid")]
    public bool passBoardPaid { get; set; }

    [JsonPropertyName("slots")]
    public List<MissionRecord> slots { get; set; } = new();
}
