/*
 * Carries one avatar's price, requirement and unlock and selection state, mapped to JSON by the
 * attribute names.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>A row of the avatar choice screen.</summary>
public sealed class AvatarViewData
{
    [JsonPropertyName("avatar")]
    public string avatar { get; set; } = "";

    [JsonPropertyName("costType")]
    public string costType { get; set; } = "coin";

    [JsonPropertyName("costAmount")]
    public int costAmount { get; set; }

    [JsonPropertyName("requiredValue")]
    public int requiredValue { get; set; }

    /// <summary>
    /// Starts true, unlike the other flags, so a row that omits it counts as meeting its
    /// requirement.
    /// </summary>
    [JsonPropertyName("requirementMet")]
    public bool requirementMet { get; set; } = true;

    [JsonPropertyName("isUnlock")]
    public bool isUnlock { get; set; }

    [JsonPropertyName("isSelected")]
    public bool isSelected { get; set; }
}
