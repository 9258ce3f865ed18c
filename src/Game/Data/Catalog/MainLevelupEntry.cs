using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One row of the player level table (row i describes level i). A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class MainLevelupEntry
{
    [JsonPropertyName("xp")]
    public int xp { get; set; }

    [JsonPropertyName("maxEnergy")]
    public int maxEnergy { get; set; }

    [JsonPropertyName("dailyRevenue")]
    public int dailyRevenue { get; set; }

    [JsonPropertyName("backPackCap")]
    public int backPackCap { get; set; }
}
