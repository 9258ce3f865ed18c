using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One arena: the trophies it begins at and its chest reward multiplier. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class ArenaCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("trophy")]
    public int trophy { get; set; }

    [JsonPropertyName("chestRewardMultiplier")]
    public float chestRewardMultiplier { get; set; }
}
