using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One card-ability effect. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class AbilityEffectCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("effect")]
    public string? effect { get; set; }

    [JsonPropertyName("amount")]
    public int amount { get; set; }

    [JsonPropertyName("minutes")]
    public int minutes { get; set; }
}
