using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One chest of the catalog. Card counts are fractional on the wire and stay so. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ChestCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("minCoin")]
    public float minCoin { get; set; }

    [JsonPropertyName("maxCoin")]
    public float maxCoin { get; set; }

    [JsonPropertyName("minGem")]
    public float minGem { get; set; }

    [JsonPropertyName("maxGem")]
    public float maxGem { get; set; }

    [JsonPropertyName("totalCards")]
    public float totalCards { get; set; }

    [JsonPropertyName("rareCards")]
    public float rareCards { get; set; }

    [JsonPropertyName("epicCards")]
    public float epicCards { get; set; }

    [JsonPropertyName("legendaryCards")]
    public float legendaryCards { get; set; }

    [JsonPropertyName("unlockDuration")]
    public int unlockDuration { get; set; }

    [JsonPropertyName("newCharacterChance")]
    public float newCharacterChance { get; set; }

    [JsonPropertyName("wearChance")]
    public float wearChance { get; set; }

    [JsonPropertyName("commonDifferentCards")]
    public int commonDifferentCards { get; set; }
}
