/*
 * Carries one mine's values out of the catalog JSON, with its possible yields nested as a list,
 * and checks none of them.
 */
using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One mine. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class MineCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    /// <summary>
    /// A float, so 2.5 keeps its fraction.
    /// </summary>
    [JsonPropertyName("generateTime")]
    public float generateTime { get; set; }

    [JsonPropertyName("stars")]
    public int stars { get; set; }

    [JsonPropertyName("energy")]
    public int energy { get; set; }

    /// <summary>
    /// Stays null when the JSON has no such member, so test for null before looping.
    /// </summary>
    [JsonPropertyName("items")]
    public List<MineItemCatalogEntry>? items { get; set; }

    [JsonPropertyName("requiredCharacter")]
    public string? requiredCharacter { get; set; }

    [JsonPropertyName("requiredLevel")]
    public int requiredLevel { get; set; }
}
