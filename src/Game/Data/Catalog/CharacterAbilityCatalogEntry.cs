using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One character ability. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CharacterAbilityCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("requiredCharacterLevel")]
    public int requiredCharacterLevel { get; set; }

    [JsonPropertyName("energy")]
    public int energy { get; set; }

    [JsonPropertyName("decreesTasks")]
    public bool decreesTasks { get; set; }

    [JsonPropertyName("coinSalary")]
    public int coinSalary { get; set; }

    [JsonPropertyName("star")]
    public int star { get; set; }

    [JsonPropertyName("minCitizenScore")]
    public int minCitizenScore { get; set; }
}
