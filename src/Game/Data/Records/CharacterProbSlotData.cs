using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>One prop slot of a character in the fitting room.</summary>
public sealed class CharacterProbSlotData
{
    [JsonPropertyName("slot")]
    public string slot { get; set; } = "";

    [JsonPropertyName("wears")]
    public bool wears { get; set; } = true;

    [JsonPropertyName("selected")]
    public string selected { get; set; } = "";

    [JsonPropertyName("items")]
    public List<CharacterProbItemData> items { get; set; } = [];
}
