using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>The level and upgrade tables, a new player's balances and the economy's ratios. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class EconomyCatalogNode
{
    [JsonPropertyName("mainLevelupData")]
    [PositionalTable]
    public List<MainLevelupEntry>? mainLevelupData { get; set; }

    [JsonPropertyName("upgradeData")]
    [PositionalTable]
    public List<UpgradeCatalogEntry>? upgradeData { get; set; }

    [JsonPropertyName("normalMultiplier")]
    [PositionalTable]
    public List<float>? normalMultiplier { get; set; }

    [JsonPropertyName("defaultGem")]
    public int defaultGem { get; set; }

    [JsonPropertyName("defaultCoins")]
    public int defaultCoins { get; set; }

    [JsonPropertyName("defaultEnergy")]
    public int defaultEnergy { get; set; }

    [JsonPropertyName("taxRate")]
    public float taxRate { get; set; }

    [JsonPropertyName("HourToGemRatio")]
    public float hourToGemRatio { get; set; }

    [JsonPropertyName("gemToCoinRatio")]
    public float gemToCoinRatio { get; set; }

    [JsonPropertyName("maxDailyDropItemCount")]
    public int maxDailyDropItemCount { get; set; }

    [JsonPropertyName("maxDailyPickItemCount")]
    public int maxDailyPickItemCount { get; set; }
}
