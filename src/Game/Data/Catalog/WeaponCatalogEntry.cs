using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One weapon. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class WeaponCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("title")]
    public string? title { get; set; }

    [JsonPropertyName("category")]
    public string? category { get; set; }

    [JsonPropertyName("automatic")]
    public bool automatic { get; set; }

    [JsonPropertyName("coinCost")]
    public int coinCost { get; set; }
}
