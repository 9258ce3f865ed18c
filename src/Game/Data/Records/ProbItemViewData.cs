/*
 * Plain JSON record held in the items of ProbViewData, whose Find picks one out by an ordinal
 * match on prob.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>One part of a vehicle's slot in the garage.</summary>
public sealed class ProbItemViewData
{
    [JsonPropertyName("prob")]
    public string prob { get; set; } = "";

    [JsonPropertyName("price")]
    public int price { get; set; }

    [JsonPropertyName("isUnlock")]
    public bool isUnlock { get; set; }

    [JsonPropertyName("isSelected")]
    public bool isSelected { get; set; }

    [JsonPropertyName("isDefault")]
    public bool isDefault { get; set; }

    [JsonPropertyName("requiredCharacter")]
    public string requiredCharacter { get; set; } = "";

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }

    /// <summary>
    /// Starts true, unlike the other flags here, so JSON that leaves it out reads as a requirement
    /// met.
    /// </summary>
    [JsonPropertyName("requirementMet")]
    public bool requirementMet { get; set; } = true;
}
