/*
 * Carries one character's values out of the catalog JSON and checks none of them, so a number the
 * server left out reads as 0, just like a 0 it sent.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One playable character. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CharacterCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    /// <summary>
    /// Plain text, not a CardData reference; CatalogStore.CardByName matches names case-sensitively
    /// and returns null for an unknown one.
    /// </summary>
    [JsonPropertyName("mainCard")]
    public string? mainCard { get; set; }

    [JsonPropertyName("job")]
    public string? job { get; set; }

    [JsonPropertyName("unlockLevel")]
    public int unlockLevel { get; set; }

    [JsonPropertyName("taskCount")]
    public int taskCount { get; set; }

    [JsonPropertyName("health")]
    public int health { get; set; }

    [JsonPropertyName("moveSpeed")]
    public int moveSpeed { get; set; }

    [JsonPropertyName("minCitizenScore")]
    public int minCitizenScore { get; set; }
}
