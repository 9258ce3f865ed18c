using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One avatar picture and its price and requirement. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class AvatarCatalogEntry
{
    [JsonPropertyName("name")]
    public string? name { get; set; }

    [JsonPropertyName("costType")]
    public string? costType { get; set; }

    [JsonPropertyName("costAmount")]
    public int costAmount { get; set; }

    [JsonPropertyName("required")]
    public string? required { get; set; }

    [JsonPropertyName("requiredValue")]
    public int requiredValue { get; set; }
}
