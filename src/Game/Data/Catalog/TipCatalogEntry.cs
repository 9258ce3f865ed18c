using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One tip amount by kind. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class TipCatalogEntry
{
    [JsonPropertyName("kind")]
    public string? kind { get; set; }

    [JsonPropertyName("amount")]
    public int amount { get; set; }
}
