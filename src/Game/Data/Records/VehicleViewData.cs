/*
 * Carries one vehicle's state, costs and requirements as a flat JSON record with no logic; numbers
 * the JSON omits read as 0.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>A garage row.</summary>
public sealed class VehicleViewData
{
    [JsonPropertyName("vehicle")]
    public string vehicle { get; set; } = "";

    [JsonPropertyName("category")]
    public string category { get; set; } = "";

    [JsonPropertyName("isUnlocked")]
    public bool isUnlocked { get; set; }

    [JsonPropertyName("level")]
    public int level { get; set; }

    /// <summary>
    /// Fractional while fuelCap is whole, so dividing the two keeps the fraction: 12.5 of 50 gives
    /// 0.25.
    /// </summary>
    [JsonPropertyName("fuel")]
    public float fuel { get; set; }

    [JsonPropertyName("fuelCap")]
    public int fuelCap { get; set; }

    [JsonPropertyName("health")]
    public int health { get; set; }

    [JsonPropertyName("coinCost")]
    public int coinCost { get; set; }

    [JsonPropertyName("upgradeCoinCost")]
    public int upgradeCoinCost { get; set; }

    [JsonPropertyName("hasUpgrade")]
    public bool hasUpgrade { get; set; }

    [JsonPropertyName("requiredCharacter")]
    public string requiredCharacter { get; set; } = "";

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }

    /// <summary>
    /// Starts true so that a row sent without this field reads as meeting its requirement; the
    /// other flags read as false when absent.
    /// </summary>
    [JsonPropertyName("requirementMet")]
    public bool requirementMet { get; set; } = true;
}
