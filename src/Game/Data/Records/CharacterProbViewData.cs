using System.Text.Json.Serialization;

namespace Game.Data.Records;

/// <summary>A character's prop slots as the fitting room shows them.</summary>
public sealed class CharacterProbViewData
{
    [JsonPropertyName("character")]
    public string character { get; set; } = "";

    [JsonPropertyName("slots")]
    public List<CharacterProbSlotData> slots { get; set; } = [];

    /// <summary>The first slot named <paramref name="slot"/> (ordinal), or null; null too when the server sent no slots.</summary>
    public CharacterProbSlotData? Find(string slot)
    {
        if (slots is null)
        {
            return null;
        }
        foreach (var s in slots)
        {
            if (s is not null && string.Equals(s.slot, slot, StringComparison.Ordinal))
            {
                return s;
            }
        }
        return null;
    }
}
