using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One card; its name is the member card. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class CardCatalogEntry
{
    [JsonPropertyName("card")]
    public string? card { get; set; }

    [JsonPropertyName("character")]
    public string? character { get; set; }

    [JsonPropertyName("rarity")]
    public string? rarity { get; set; }

    [JsonPropertyName("unlockLevel")]
    public int unlockLevel { get; set; }
}
