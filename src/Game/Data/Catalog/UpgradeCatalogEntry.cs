using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One row of the upgrade table (row i describes level i). A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class UpgradeCatalogEntry
{
    [JsonPropertyName("cards")]
    public int cards { get; set; }

    [JsonPropertyName("xp")]
    public int xp { get; set; }

    [JsonPropertyName("coin")]
    public int coin { get; set; }

    [JsonPropertyName("normalMultiplier")]
    public float normalMultiplier { get; set; }

    [JsonPropertyName("upgradePriceNormal")]
    public float upgradePriceNormal { get; set; }
}
