using System.Text.Json.Serialization;

namespace Game.Data.Catalog;

/// <summary>One possible yield of a mine. A plain record parsed from the server's JSON; absent members keep their defaults.</summary>
public sealed class MineItemCatalogEntry
{
    [JsonPropertyName("resource")]
    public string? resource { get; set; }

    [JsonPropertyName("chance")]
    public float chance { get; set; }
}
