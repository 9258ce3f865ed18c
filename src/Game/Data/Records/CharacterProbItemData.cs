using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>One item of a character's prop slot in the fitting room.</summary>
public sealed class CharacterProbItemData
{
    [JsonPropertyName("name")]
    public string name { get; set; } = "";

    [JsonPropertyName("coinPrice")]
    public int coinPrice { get; set; }

    [JsonPropertyName("requiredCharacter")]
    public string requiredCharacter { get; set; } = "";

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }

    [JsonPropertyName("requirementMet")]
    public bool requirementMet { get; set; }

    [JsonPropertyName("unlocked")]
    public bool unlocked { get; set; }

    [JsonPropertyName("owned")]
    public bool owned { get; set; }

    /// <summary>Placement adjustment values; null when the item has none.</summary>
    [JsonPropertyName("adjust")]
    public int[]? adjust { get; set; }

    /// <summary>Whether the player must first play another character to get the item: a named item that is neither owned, unlocked nor within its requirement.</summary>
    [JsonIgnore]
    public bool NeedsCharacter => !string.IsNullOrEmpty(name) && !owned && !unlocked && !requirementMet;
}
